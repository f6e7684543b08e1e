#!/usr/bin/env bash
# Plays many headless sessions at once against one standalone game server, several times over, and reports every
# session whose summary counts an error, a grid or HUD mismatch or a stuck round. Under load no session may differ
# from a quiet one: exits 1 when any count is non-zero (or a session printed no summary).
#
#   scripts/headless-load.sh            16 sessions of 100 rounds, three runs
#   SESSIONS=4 ROUNDS=30 RUNS=1 scripts/headless-load.sh
#   KEEP=1 ...                          keep the work folder (server log, each session's output)
set -euo pipefail
cd "$(dirname "$0")/.."

sessions=${SESSIONS:-16}
rounds=${ROUNDS:-100}
runs=${RUNS:-3}
fields=(errors grid_mismatches hud_mismatches stuck)

echo "building..."
dotnet build src/Velvora/Velvora.csproj -c Release -nologo -v q >/dev/null
dll=$(dotnet msbuild src/Velvora/Velvora.csproj -p:Configuration=Release -nologo -getProperty:TargetPath)
[[ -f "$dll" ]] || { echo "no build output at $dll" >&2; exit 1; }

work=$(mktemp -d -t velvora-load.XXXXXX)
server_pid=""
cleanup() {
  if [[ -n "$server_pid" ]]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
  if [[ -z "${KEEP:-}" ]]; then rm -rf "$work"; else echo "work folder kept: $work"; fi
}
trap cleanup EXIT

# A fresh signing key for this run only; the server and every session read it from the environment.
key=$(head -c 300 /dev/urandom | base64 -w0 | tr -dc 'A-Za-z0-9')
export VELVORA_AUTH_KEY=${key:0:32}

# Port 0: the server picks a free port and names it on its "velvora-serve-listening" line.
XDG_DATA_HOME="$work/server" dotnet "$dll" serve --urls http://127.0.0.1:0 --db "$work/server.db" >"$work/server.log" 2>&1 &
server_pid=$!
url=""
for _ in $(seq 1 100); do
  url=$(sed -n 's/^velvora-serve-listening \([^ ]*\).*/\1/p' "$work/server.log" | head -n 1)
  [[ -n "$url" ]] && break
  kill -0 "$server_pid" 2>/dev/null || { echo "the server did not start:" >&2; cat "$work/server.log" >&2; exit 1; }
  sleep 0.1
done
[[ -n "$url" ]] || { echo "the server named no address within 10 s" >&2; exit 1; }
echo "server at $url; $runs runs of $sessions sessions x $rounds rounds"

# The value of a numeric member of the one-line JSON summary (absent = empty).
member() { grep -o "\"$1\":[0-9]*" <<<"$2" | head -n 1 | cut -d: -f2; }

declare -A total=()
for f in "${fields[@]}"; do total[$f]=0; done
bad_sessions=0
for run in $(seq 1 "$runs"); do
  pids=()
  for s in $(seq 1 "$sessions"); do
    dir="$work/run$run/s$s"
    mkdir -p "$dir"
    # Each session is its own device: own preferences (installation id, authorization) and data folder.
    XDG_CONFIG_HOME="$dir/config" XDG_DATA_HOME="$dir/data" \
      dotnet "$dll" --headless --rounds "$rounds" --server "$url/" >"$dir/out" 2>"$dir/err" &
    pids+=($!)
  done
  for i in "${!pids[@]}"; do
    s=$((i + 1))
    rc=0
    wait "${pids[$i]}" || rc=$?
    dir="$work/run$run/s$s"
    summary=$(tail -n 1 "$dir/out")
    line=""
    if [[ "$summary" != \{* ]]; then
      line=" no summary (exit $rc)"
      bad_sessions=$((bad_sessions + 1))
    else
      played=$(member rounds "$summary")
      [[ "$played" == "$rounds" ]] || line+=" rounds=${played:-?}"
      for f in "${fields[@]}"; do
        v=$(member "$f" "$summary")
        v=${v:-0}
        if ((v != 0)); then line+=" $f=$v"; total[$f]=$((total[$f] + v)); fi
      done
      [[ -z "$line" ]] || bad_sessions=$((bad_sessions + 1))
    fi
    [[ -z "$line" ]] || echo "run $run session $s:$line"
  done
done

printf 'total over %d sessions:' $((runs * sessions))
for f in "${fields[@]}"; do printf ' %s=%d' "$f" "${total[$f]}"; done
printf '; sessions with a problem: %d\n' "$bad_sessions"
((bad_sessions == 0))
