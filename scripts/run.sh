#!/usr/bin/env bash
# Runs the sample game in a window. Without a display it runs under a virtual one (add --screenshot FILE
# to see what it drew). Extra arguments go to the player; see `scripts/run.sh --help`.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Quorvel.Player -c Release -v quiet -nologo >/dev/null
player=(dotnet src/Quorvel.Player/bin/Release/net10.0/quorvel.dll)
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${player[@]}" "$@"
fi
exec "${player[@]}" "$@"
