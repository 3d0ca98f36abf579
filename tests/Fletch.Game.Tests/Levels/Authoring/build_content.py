"""Writes content/ (materials, templates, levels, main scene), then has the engine load and save
each file so that the committed text is canonical.

    dotnet run --project <canon tool> -- fields > /tmp/fields.json   (the built component fields)
    python3 build_content.py

Fields or components that are not built yet are left out and listed ("gaps").
"""
import os
import subprocess
import sys

sys.path.insert(0, os.path.dirname(__file__))
import scenekit
import prefabs
import levels
import mainscene
import stickmen

prefabs.write_materials()
files = prefabs.write_prefabs()
files += levels.write_levels()
files.append(mainscene.build())
for g in sorted(set(scenekit.GAPS)):
    print("gap:", g)
canon = os.environ.get("FLETCH_CANON")
if canon:
    r = subprocess.run(canon.split() + ["canon", scenekit.CONTENT] + files)
    sys.exit(r.returncode)
