#!/usr/bin/env bash
# Builds everything and runs every test; the window tests need a display, so they run under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Fletch.slnx -c Release -nologo -v q
# Content is checked like code: every scene, level and template must load and be canonical.
dotnet src/Fletch.Desktop/bin/Release/net10.0/fletch.dll validate content
# The code is checked against the house style in .editorconfig; `dotnet format Fletch.slnx` fixes it.
dotnet format Fletch.slnx --verify-no-changes -v q
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Fletch.slnx -c Release --no-build -nologo -v q
fi
exec dotnet test Fletch.slnx -c Release --no-build -nologo -v q
