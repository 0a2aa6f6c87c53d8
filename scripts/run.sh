#!/usr/bin/env bash
# Runs the sample game in a window. Without a display it runs under a virtual one (add --screenshot FILE
# to see what it drew). Extra arguments go to the player; see `scripts/run.sh --help`.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
# Published ahead-of-time compiled (see the player's project file): it starts much sooner than a plain build.
published=src/Quorvel.Player/bin/Release/publish
dotnet publish src/Quorvel.Player -c Release --use-current-runtime -o "$published" -v quiet -nologo >/dev/null
player=(dotnet "$published/quorvel.dll")
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${player[@]}" "$@"
fi
exec "${player[@]}" "$@"
