#!/usr/bin/env bash
# Measures the backend against a minimal Kestrel baseline on the same store, SQLite and PostgreSQL.
# Extra arguments go to the benchmark (for example --seconds 10 --rounds 3 --store sqlite).
set -euo pipefail
cd "$(dirname "$0")/.."
command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
bash scripts/packages.sh --tests
export SELVAREN_BENCH_PG="${SELVAREN_BENCH_PG:-$(bash scripts/postgres.sh)}"
dotnet build bench/Selvaren.BackendBench -c Release -nologo -v quiet -clp:ErrorsOnly
exec dotnet bench/Selvaren.BackendBench/bin/Release/net10.0/Selvaren.BackendBench.dll "$@"
