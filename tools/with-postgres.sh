#!/usr/bin/env bash
# Runs a command beside a throwaway PostgreSQL cluster: TESSERA_TEST_PG holds its connection string
# (a superuser "tessera", database "postgres"). The cluster lives in a temporary folder on a free port
# and is stopped and removed when the command ends, however it ends. Several copies may run at once.
# Extra server settings: TESSERA_PG_OPTIONS (for example "-c fsync=off" for tests).
#
#   tools/with-postgres.sh dotnet test tests/Tessera.Server.Tests
#
# When no cluster can be started the command still runs, without TESSERA_TEST_PG: the tests that need
# PostgreSQL then fail and say why, while the others still run.
set -uo pipefail

newest_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }
bin=$(newest_bin)
if [ -z "$bin" ]; then
  echo "installing postgresql for the service tests"
  { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql; } >/dev/null ||
    echo "could not install postgresql"
  bin=$(newest_bin)
fi

# initdb and pg_ctl refuse to run as root: as root they run as the postgres user, on a folder it owns.
as_pg() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

dir=$(mktemp -d "${TMPDIR:-/tmp}/tessera-pg.XXXXXX")
stop() {
  if [ -n "$bin" ] && [ -f "$dir/data/postmaster.pid" ]; then
    as_pg "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 ||
      as_pg "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1
  fi
  rm -rf "$dir"
}
trap stop EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

started=""
if [ -n "$bin" ]; then
  [ "$(id -u)" -eq 0 ] && chown postgres "$dir"
  if as_pg "$bin/initdb" -D "$dir/data" -A trust -U tessera -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1; then
    # A port nobody listens on now; should another program take it first, the start fails and the next try picks again.
    for attempt in 1 2 3 4 5 6 7 8; do
      port=$((20000 + RANDOM % 40000))
      ss -Hltn "sport = :$port" 2>/dev/null | grep -q . && continue
      if as_pg "$bin/pg_ctl" -D "$dir/data" -l "$dir/data/log" -w -t 30 \
        -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=400 ${TESSERA_PG_OPTIONS:-}" start >/dev/null 2>&1; then
        started=yes
        break
      fi
    done
  else
    cat "$dir/initdb.log"
  fi
fi

if [ -n "$started" ]; then
  export TESSERA_TEST_PG="Host=127.0.0.1;Port=$port;Username=tessera;Database=postgres"
else
  echo "!!! PostgreSQL could not be started: the tests on PostgreSQL will fail" >&2
  [ -f "$dir/data/log" ] && tail -5 "$dir/data/log" >&2
  unset TESSERA_TEST_PG
fi

"$@"
