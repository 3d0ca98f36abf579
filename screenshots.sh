#!/usr/bin/env bash
# Replays chosen levels in the window and saves the moments worth a picture: start, multi-kill,
# explosion, tower, meter, landing and stars (DIR/NAME.png). A later level fills in only the
# shots the earlier ones did not give. Needs a display; without one:
#   xvfb-run -a -s "-screen 0 1280x1024x24" ./screenshots.sh
# ./screenshots.sh [DIR [LEVEL ...]]      (default: docs/screenshots, levels 3 and 8)
# FLETCH_NO_BUILD=1 skips the build and FLETCH_DLL names the program to run (the window test uses both).
set -euo pipefail
cd "$(dirname "$0")"
out="${1:-docs/screenshots}"
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(3 8)
[ -n "${FLETCH_NO_BUILD:-}" ] || dotnet build src/Fletch.Desktop -c Release -nologo -v q >/dev/null
mkdir -p "$out"
for name in start multi-kill explosion tower meter landing stars; do rm -f "$out/$name.png"; done
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for n in "${levels[@]}"; do
  rm -rf "$data"/*
  dotnet "${FLETCH_DLL:-src/Fletch.Desktop/bin/Release/net10.0/fletch.dll}" --data-dir "$data" --level "$n" \
    --replay "content/replays/level-$n.replay" --shots "$out" | tail -1
done
for name in start multi-kill explosion tower meter landing stars; do
  [ -f "$out/$name.png" ] || { echo "no '$name' shot in the levels ${levels[*]}" >&2; exit 1; }
done
echo "seven shots in $out"
