#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the server's tests and benchmarks, on 127.0.0.1 only and a free port,
# run as an unprivileged user.
#   throwaway.sh start DIR   -> starts (or finds running) a cluster in DIR, prints its connection string
#   throwaway.sh stop DIR    -> stops it and removes DIR
set -euo pipefail
cmd=${1:?start or stop}
dir=${2:?cluster folder}

initdb=$(command -v initdb 2>/dev/null || ls -d /usr/lib/postgresql/*/bin/initdb 2>/dev/null | sort -V | tail -1 || true)
[ -n "$initdb" ] && [ -x "$initdb" ] || { echo "initdb not found: install postgresql" >&2; exit 3; }
bin=$(dirname "$(readlink -f "$initdb")")

as_owner() {
  if [ "$(id -u)" = 0 ]; then
    local user=postgres
    id "$user" >/dev/null 2>&1 || user=nobody
    runuser -u "$user" -- "$@"
  else
    "$@"
  fi
}

case "$cmd" in
  start)
    if [ -f "$dir/port" ] && as_owner "$bin/pg_ctl" -D "$dir/data" status >/dev/null 2>&1; then
      echo "Host=127.0.0.1;Port=$(cat "$dir/port");Username=pothole;Database=postgres"
      exit 0
    fi
    rm -rf "$dir"
    mkdir -p "$dir"
    [ "$(id -u)" = 0 ] && { id postgres >/dev/null 2>&1 && chown postgres "$dir" || chown nobody "$dir"; }
    # Trust is for this cluster alone: it listens on 127.0.0.1 and lives as long as the test run.
    as_owner "$bin/initdb" -D "$dir/data" -U pothole --auth=trust -E UTF8 >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    for attempt in 1 2 3 4 5 6 7 8; do
      port=$(( 20000 + RANDOM % 40000 ))
      (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null && continue # taken
      if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
           -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=on" start >/dev/null 2>&1; then
        echo "$port" >"$dir/port"
        echo "Host=127.0.0.1;Port=$port;Username=pothole;Database=postgres"
        exit 0
      fi
    done
    echo "PostgreSQL did not start:" >&2
    tail -20 "$dir/server.log" >&2 || true
    exit 1
    ;;
  stop)
    [ -d "$dir/data" ] && as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$dir"
    ;;
  *) echo "start or stop" >&2; exit 2 ;;
esac
