#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for tests and benchmarks: initdb in a folder of its own, listening on 127.0.0.1 on a
# free port, run as an unprivileged user (PostgreSQL refuses to run as root; as root a dedicated system user is made).
#   pg-scratch.sh start DIR   prints the connection string (password auth) on stdout; the reason on stderr when it cannot
#   pg-scratch.sh stop DIR    stops the cluster and removes DIR
set -euo pipefail

cmd=${1:-}
dir=${2:-}
[[ -n "$cmd" && -n "$dir" ]] || { echo "usage: $0 start|stop DIR" >&2; exit 2; }

pg_bin() {
  if command -v pg_ctl >/dev/null && command -v initdb >/dev/null; then dirname "$(command -v pg_ctl)"; return; fi
  local newest
  newest=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  [[ -n "$newest" && -x "$newest/pg_ctl" ]] && echo "$newest"
}

run_as=()
pg_user=velvora-pg
as_owner() {
  "${run_as[@]}" "$@"
}

if [[ $(id -u) -eq 0 ]]; then
  if ! id "$pg_user" >/dev/null 2>&1; then
    useradd --system --no-create-home --home-dir /nonexistent --shell /usr/sbin/nologin "$pg_user" >/dev/null 2>&1 \
      || { echo "cannot create the unprivileged user $pg_user that PostgreSQL needs when run as root" >&2; exit 3; }
  fi
  command -v runuser >/dev/null || { echo "running as root without runuser to start PostgreSQL as $pg_user" >&2; exit 3; }
  run_as=(runuser -u "$pg_user" --)
fi

case "$cmd" in
  start)
    bin=$(pg_bin) || true
    [[ -n "${bin:-}" ]] || { echo "PostgreSQL's server programs (initdb, pg_ctl) are not installed" >&2; exit 3; }
    mkdir -p "$dir"
    data="$dir/data"
    pw=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
    printf '%s\n' "$pw" >"$dir/pw"
    if ((${#run_as[@]})); then chown -R "$pg_user" "$dir"; fi
    chmod 700 "$dir"
    as_owner "$bin/initdb" -D "$data" -U velvora --pwfile="$dir/pw" --auth-local=trust --auth-host=scram-sha-256 \
      -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 || { echo "initdb failed:" >&2; cat "$dir/initdb.log" >&2; exit 3; }
    rm -f "$dir/pw"
    for _ in 1 2 3 4 5 6 7 8 9 10; do
      port=$((20000 + RANDOM % 40000))
      # The socket sits in the cluster's own folder; only loopback TCP is opened.
      if as_owner "$bin/pg_ctl" -D "$data" -l "$dir/server.log" -w -t 30 \
           -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=200 -c shared_buffers=128MB" start >/dev/null 2>&1; then
        echo "$port" >"$dir/port"
        echo "Host=127.0.0.1;Port=$port;Username=velvora;Password=$pw;Database=postgres"
        exit 0
      fi
      # A port taken meanwhile: try another.
      grep -q "could not bind\|Address already in use" "$dir/server.log" 2>/dev/null || { echo "PostgreSQL did not start:" >&2; tail -n 20 "$dir/server.log" >&2; exit 3; }
    done
    echo "no free port found for PostgreSQL" >&2
    exit 3
    ;;
  stop)
    bin=$(pg_bin) || true
    if [[ -n "${bin:-}" && -d "$dir/data" ]]; then as_owner "$bin/pg_ctl" -D "$dir/data" -m immediate -w stop >/dev/null 2>&1 || true; fi
    rm -rf "$dir"
    ;;
  *) echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
