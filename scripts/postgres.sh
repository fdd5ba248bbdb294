#!/usr/bin/env bash
# Starts a PostgreSQL server for the tests and prints its connection string.
set -euo pipefail
if [ "$(id -u)" -eq 0 ]; then
  service postgresql start >/dev/null
  for i in $(seq 1 30); do su postgres -c "pg_isready -q" && break; sleep 1; done
  su postgres -c "psql -qtAc \"SELECT 1 FROM pg_roles WHERE rolname='selvaren'\"" | grep -q 1 ||
    su postgres -c "psql -qc \"CREATE ROLE selvaren LOGIN SUPERUSER PASSWORD 'selvaren'\""
  su postgres -c "psql -qtAc \"SELECT 1 FROM pg_database WHERE datname='selvaren_test'\"" | grep -q 1 ||
    su postgres -c "createdb -O selvaren selvaren_test"
  echo "Host=127.0.0.1;Username=selvaren;Password=selvaren;Database=selvaren_test"
else
  # Without root: a private throwaway cluster owned by this user.
  bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
  dir=${TMPDIR:-/tmp}/selvaren-pg-$(id -u)
  port=55432
  if ! "$bin/pg_ctl" -D "$dir" status >/dev/null 2>&1; then
    rm -rf "$dir"; "$bin/initdb" -D "$dir" -U selvaren --auth=trust >/dev/null
    "$bin/pg_ctl" -D "$dir" -o "-p $port -k $dir -c listen_addresses=127.0.0.1" -l "$dir/log" -w start >/dev/null
    "$bin/createdb" -h 127.0.0.1 -p $port -U selvaren selvaren_test
  fi
  echo "Host=127.0.0.1;Port=$port;Username=selvaren;Database=selvaren_test"
fi
