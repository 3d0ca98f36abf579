#!/usr/bin/env bash
# Re-records content/replays/level-N.replay by flying each level's route with the autopilot.
# ./record-replays.sh          every level file under content/levels
# ./record-replays.sh 3,7      only levels 3 and 7
# Fails (and names the levels) when the autopilot does not complete one of them.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build tests/Fletch.Game.Tests -c Release -nologo -v q
FLETCH_WRITE_REPLAYS="${1:-all}" dotnet test tests/Fletch.Game.Tests -c Release --no-build -nologo \
  --filter "FullyQualifiedName~ReplayAuthoring" --logger "console;verbosity=detailed" | grep -E "^level [0-9]+:|Failed|Test Run"
