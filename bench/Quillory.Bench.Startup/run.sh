#!/usr/bin/env bash
# Process start to "GAME READY." of the Release app with its embedded server; medians of several runs.
# With --window every run opens its window on one virtual display started once for the whole benchmark.
# Usage: bench/Quillory.Bench.Startup/run.sh [runs] [--window]
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Quillory.App >/dev/null
dotnet build -c Release bench/Quillory.Bench.Startup >/dev/null
bench=(dotnet bench/Quillory.Bench.Startup/bin/Release/net10.0/Quillory.Bench.Startup.dll src/Quillory.App/bin/Release/net10.0/Quillory.dll "$@")
if [[ " $* " == *" --window "* ]]; then
  xvfb-run -a -s "-screen 0 1080x1920x24" "${bench[@]}"
else
  "${bench[@]}"
fi
