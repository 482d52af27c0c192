#!/usr/bin/env bash
# Makes a self-contained ReadyToRun folder of the app for one runtime: scripts/publish.sh <runtime-id> [out-dir]
# (default artifacts/publish/<runtime-id>), e.g. linux-x64, win-x64, osx-arm64. The demo town is part of the
# app, so the folder runs alone. A third argument publishes another project the same way (the benchmark uses it).
set -euo pipefail
cd "$(dirname "$0")/.."
export AVALONIA_TELEMETRY_OPTOUT=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rid=${1:?usage: scripts/publish.sh <runtime-id> [out-dir] [project]}
out=${2:-artifacts/publish/$rid}
project=${3:-src/Arkenza.Desktop}
rm -rf "$out"
dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -p:DebugType=none -o "$out" -v q -nologo
echo "publish: $project for $rid in $out"
