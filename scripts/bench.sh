#!/usr/bin/env bash
# Every yardstick in one run: the published app against plain programs doing the same visible work, then the
# backend against a bare Kestrel server on SQLite and PostgreSQL. Each part prints its own table of ratios
# (min/median/max over interleaved rounds, the goal, the machine's load). --rounds N goes to both.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=()
case "${1:-}" in
  --rounds) [ $# -ge 2 ] || { echo "usage: scripts/bench.sh [--rounds N]" >&2; exit 2; }; rounds=(--rounds "$2") ;;
  "") ;;
  *) echo "usage: scripts/bench.sh [--rounds N]" >&2; exit 2 ;;
esac
echo "== the app (scripts/bench-app.sh)"
bash scripts/bench-app.sh "${rounds[@]}"
echo "== the backend (scripts/bench-backend.sh --cpus-per-instance 2)"
bash scripts/bench-backend.sh --cpus-per-instance 2 "${rounds[@]}"
