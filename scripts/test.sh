#!/usr/bin/env bash
# Runs every test: installs what is missing, starts PostgreSQL, runs the suite under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2; exit 1; }
bash scripts/packages.sh --tests
# A server that cannot be started stops the run here: without one the PostgreSQL cases would only be skipped.
if [ -z "${SELVAREN_TEST_PG:-}" ]; then
  SELVAREN_TEST_PG=$(bash scripts/postgres.sh) || { echo "PostgreSQL could not be started for the tests." >&2; exit 1; }
fi
export SELVAREN_TEST_PG
# A private sound server with a silent sink, so raylib's real audio path plays in the tests.
sound=$(mktemp -d)
trap 'kill "$(cat "$sound/pid" 2>/dev/null)" 2>/dev/null || true; rm -rf "$sound"' EXIT
if server=$(bash scripts/sound.sh "$sound"); then
  export PULSE_SERVER="$server" SELVAREN_TEST_SINK=selvaren_test
fi
dotnet build Selvaren.sln -c Release -nologo -v quiet -clp:ErrorsOnly
# The house style of .editorconfig: a formatting fault fails the run, after the tests have had their say.
style=0
dotnet format Selvaren.sln --verify-no-changes -v quiet || style=$?
[ $style -eq 0 ] || echo "Formatting differs from .editorconfig: run 'dotnet format Selvaren.sln' and commit the result." >&2
# A test run changes no file of the repository: what git sees before the tests is what it sees after them.
repo_state() { git status --porcelain=v1 --untracked-files=all 2>/dev/null; git diff 2>/dev/null; }
before=$(repo_state | sha256sum)
run=(dotnet test Selvaren.sln -c Release --no-build -nologo)
log=$(mktemp)
status=0
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" 2>&1 | tee "$log" || status=$?
else
  "${run[@]}" 2>&1 | tee "$log" || status=$?
fi
# One closing line over every test assembly.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# A crashed host ends its assembly early: its unrun tests are in no count, so the line says it.
crashed=$(grep -c 'Test host process crashed' "$log" || true)
rm -f "$log"
changed=0
if [ "$(repo_state | sha256sum)" != "$before" ]; then
  changed=1
  echo "The tests changed files of the repository (a test must check a file, not write it):" >&2
  git status --short >&2
fi
echo "$passed passed, $failed failed, $skipped skipped$([ "$crashed" -eq 0 ] || echo ", $crashed test host(s) crashed")"
[ $status -ne 0 ] || status=$style
[ $status -ne 0 ] || status=$changed
exit $status
