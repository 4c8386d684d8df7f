#!/usr/bin/env bash
# Process start to "GAME READY." of the Release app with its embedded server; medians of several runs.
# Measures the app as published (ReadyToRun images of our assemblies); --plain-build measures the build output instead,
# whose code is all compiled by the JIT at start-up.
# With --window every run opens its window on one virtual display started once for the whole benchmark.
# Usage: bench/Quillory.Bench.Startup/run.sh [runs] [--window] [--plain-build]
set -euo pipefail
cd "$(dirname "$0")/../.."
args=()
plain=false
for arg in "$@"; do
  if [[ "$arg" == "--plain-build" ]]; then plain=true; else args+=("$arg"); fi
done
if $plain; then
  dotnet build -c Release src/Quillory.App >/dev/null
  app=src/Quillory.App/bin/Release/net10.0/Quillory.dll
else
  published=bench/Quillory.Bench.Startup/bin/app
  dotnet publish -c Release -r linux-x64 --self-contained false src/Quillory.App -o "$published" >/dev/null
  app=$published/Quillory.dll
fi
dotnet build -c Release bench/Quillory.Bench.Startup >/dev/null
bench=(dotnet bench/Quillory.Bench.Startup/bin/Release/net10.0/Quillory.Bench.Startup.dll "$app" "${args[@]}")
if [[ " ${args[*]} " == *" --window "* ]]; then
  xvfb-run -a -s "-screen 0 1080x1920x24" "${bench[@]}"
else
  "${bench[@]}"
fi
