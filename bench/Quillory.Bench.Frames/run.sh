#!/usr/bin/env bash
# Frame p95 of the widget gallery against a bare frame, in one window under a virtual display.
# Usage: bench/Quillory.Bench.Frames/run.sh [blocks] [frames-per-block]
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/Quillory.Bench.Frames >/dev/null
xvfb-run -a -s "-screen 0 1080x1920x24" dotnet bench/Quillory.Bench.Frames/bin/Release/net10.0/Quillory.Bench.Frames.dll "$@"
