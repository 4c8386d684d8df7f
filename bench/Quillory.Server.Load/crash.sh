#!/usr/bin/env bash
# Kills a standalone server with SIGKILL under a write load, restarts it on the same data and reconciles
# (see README.md). Loopback only; stops by itself. Extra arguments go to the driver: --kills, --players, --seed.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release -v q src/Quillory.Server
exec timeout 600 dotnet run -c Release --project bench/Quillory.Server.Load -- crash \
    --server src/Quillory.Server/bin/Release/net10.0/Quillory.Server.dll "$@"
