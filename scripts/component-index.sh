#!/usr/bin/env bash
# Writes scenes/components.md from the code: the component index test, told to write the index instead of checking it.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/Selvaren.App.Tests -c Release -nologo -v quiet -clp:ErrorsOnly
SELVAREN_WRITE_COMPONENT_INDEX=1 dotnet test tests/Selvaren.App.Tests -c Release --no-build -nologo \
  --filter "FullyQualifiedName~ComponentIndexTests" >/dev/null
echo "scenes/components.md written from the code."
git diff --stat -- scenes/components.md 2>/dev/null || true
