#!/usr/bin/env bash
# Measures the published app against plain programs doing the same visible work: start to first frame and
# memory against an empty raylib window, CPU with the view turning against bare raylib drawing the same scene,
# CPU with a film playing against cvlc in a window of the same size. Prints a table of ratios over interleaved
# rounds and the machine's load. Extra arguments go to the benchmark (for example --rounds 5).
set -euo pipefail
cd "$(dirname "$0")/.."
command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
bash scripts/packages.sh --bench
out=out/bench-app
dotnet publish src/Selvaren.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/app"
dotnet publish bench/Selvaren.BareWindow -c Release -nologo -v quiet -clp:ErrorsOnly -o "$out/bare"
dotnet build bench/Selvaren.Bench -c Release -nologo -v quiet -clp:ErrorsOnly
run=(dotnet bench/Selvaren.Bench/bin/Release/net10.0/Selvaren.Bench.dll --app-yardsticks --app "$out/app/selvaren" --bare "$out/bare/Selvaren.BareWindow" "$@")
# One virtual display for every program, the app's window size; a desktop's own display would add its compositor.
exec xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
