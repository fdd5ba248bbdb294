#!/usr/bin/env bash
# Runs the app: installs what is missing, builds, starts. Arguments go to the app (see --help in README).
set -euo pipefail
cd "$(dirname "$0")/.."
command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
bash scripts/packages.sh
dotnet build src/Selvaren.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly
exec dotnet src/Selvaren.Desktop/bin/Release/net10.0/selvaren.dll "$@"
