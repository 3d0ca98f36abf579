"""Writes content/ (materials, templates, levels, main scene), then has the engine load and save
each scene, level and template file so that the committed text is canonical.

From the repository root, after a build of the desktop program:

    dotnet build -c Release src/Fletch.Desktop
    python3 tests/Fletch.Game.Tests/Levels/Authoring/build_content.py
    dotnet src/Fletch.Desktop/bin/Release/net10.0/fletch.dll validate content

Each written file goes through `fletch edit FILE --frames 0`: the engine loads it as an editor
would (a component or field that does not exist, a broken reference, a bad value stops the run
with the file and the object named) and writes it back with its own scene writer. FLETCH names
another command for the program (for example "dotnet run --project src/Fletch.Desktop --").
The stickman templates are written by their own test (StickmanTemplateTests) and the replays
by ReplayAuthoring; rerun those when a level changes.
"""
import os
import shlex
import subprocess
import sys

sys.path.insert(0, os.path.dirname(__file__))
import scenekit
import prefabs
import levels
import mainscene
import segments
import stickmen  # noqa: F401  (the stickman helpers the levels place)

REPO = os.path.dirname(scenekit.CONTENT)


def fletch_command():
    cmd = os.environ.get("FLETCH")
    if cmd:
        return shlex.split(cmd)
    dll = os.path.join(REPO, "src", "Fletch.Desktop", "bin", "Release", "net10.0", "fletch.dll")
    if not os.path.exists(dll):
        sys.exit(f"build the desktop program first (dotnet build -c Release src/Fletch.Desktop), or set FLETCH; no {dll}")
    return ["dotnet", dll]


prefabs.write_materials()
files = prefabs.write_prefabs()
files += levels.write_levels()
files.append(mainscene.build())
segments.write_segments()  # data for the level generator, not a scene file

fletch = fletch_command()
failed = 0
for f in files:
    r = subprocess.run(fletch + ["edit", os.path.join(scenekit.CONTENT, f), "--frames", "0"],
                       capture_output=True, text=True)
    if r.returncode != 0:
        failed += 1
        sys.stderr.write(r.stderr)
sys.exit(1 if failed else 0)
