#!/usr/bin/env bash
# The sandbox pay center under load: the whole order flow (launch, page, Pay, query) from 200 clients for 30 s on one
# instance on SQLite, one on PostgreSQL and four on one PostgreSQL; then four again with one killed by SIGKILL at 10 s,
# and the database checked afterwards. Run by hand (it is not part of test.sh):
#   bench/sandbox-load.sh            CLIENTS=200 SECONDS_EACH=30 KILL_AT=10 to change the defaults
# PG_OPTS adds server settings to the throwaway PostgreSQL (default: its durable defaults, as SQLite's are).
set -euo pipefail
cd "$(dirname "$0")/.."
CLIENTS="${CLIENTS:-200}"
SECONDS_EACH="${SECONDS_EACH:-30}"
KILL_AT="${KILL_AT:-10}"
PG_OPTS="${PG_OPTS:-}"
# DB_EXTRA is added to the servers' Npgsql connection string, e.g. "Maximum Pool Size=300".
DB_EXTRA="${DB_EXTRA:-}"

dotnet build src/Pawpath.SandboxServers -c Release -nologo -v quiet >/dev/null
dotnet build bench/SandboxLoad -c Release -nologo -v quiet >/dev/null
SERVER_DLL="$(pwd)/src/Pawpath.SandboxServers/bin/Release/net10.0/Pawpath.SandboxServers.dll"
LOAD_DLL="$(pwd)/bench/SandboxLoad/bin/Release/net10.0/SandboxLoad.dll"

pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }
[[ -x "$(pg_bin)/initdb" ]] || { echo "No initdb under /usr/lib/postgresql: apt-get install postgresql" >&2; exit 1; }

work="$(mktemp -d "${TMPDIR:-/tmp}/pawpath-load.XXXXXX")"
# Its own folder: the PostgreSQL user must reach it, and not the servers' keys.
pg_dir="$(mktemp -d "${TMPDIR:-/tmp}/pawpath-load-pg.XXXXXX")"
pg_run=()
servers=()
cleanup() {
  # KEEP_LOGS=DIR keeps the servers' output and PostgreSQL's log there.
  if [[ -n "${KEEP_LOGS:-}" ]]; then
    mkdir -p "$KEEP_LOGS"
    for f in "$work"/*/server.log; do [[ -f "$f" ]] && cp "$f" "$KEEP_LOGS/$(basename "$(dirname "$f")").log"; done
    [[ -f "$pg_dir/server.log" ]] && cp "$pg_dir/server.log" "$KEEP_LOGS/postgres.log"
  fi
  for pid in "${servers[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${servers[@]}"; do wait "$pid" 2>/dev/null || true; done
  [[ -d "$pg_dir/data" ]] && "${pg_run[@]}" "$(pg_bin)/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$work" "$pg_dir"
}
trap cleanup EXIT

# PostgreSQL as test.sh starts it: initdb in the temporary folder as an unprivileged user, a free port on 127.0.0.1.
mkdir -p "$pg_dir/run"
if [[ "$(id -u)" == 0 ]]; then
  pg_user=postgres
  id -u "$pg_user" >/dev/null 2>&1 || { pg_user=pawpath-pg; id -u "$pg_user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$pg_user"; }
  chown -R "$pg_user" "$pg_dir"
  pg_run=(runuser -u "$pg_user" --)
fi
"${pg_run[@]}" "$(pg_bin)/initdb" -D "$pg_dir/data" -U postgres -A trust -E UTF8 >"$pg_dir/initdb.log" 2>&1 || { cat "$pg_dir/initdb.log"; exit 1; }
pg_port=""
for _ in 1 2 3 4 5; do
  port=$((20000 + RANDOM % 40000))
  (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
  if "${pg_run[@]}" "$(pg_bin)/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
      -o "-p $port -k $pg_dir/run -c listen_addresses=127.0.0.1 -c max_connections=500 $PG_OPTS" start >/dev/null; then
    pg_port="$port"; break
  fi
done
[[ -n "$pg_port" ]] || { cat "$pg_dir/server.log"; exit 1; }
psql=("$(pg_bin)/psql" -X -q -v ON_ERROR_STOP=1 -h 127.0.0.1 -p "$pg_port" -U postgres)
"${psql[@]}" -d postgres -c "CREATE DATABASE one" -c "CREATE DATABASE four" -c "CREATE DATABASE kill"
db() { echo "Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=$1${DB_EXTRA:+;$DB_EXTRA}"; }

free_port() {
  local p
  while :; do p=$((20000 + RANDOM % 40000)); (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null || { echo "$p"; return; }; done
}
# Starts N servers on one store; the first makes the keys, the others start with a copy of its settings file.
# Sets urls (comma-separated) and pids.
start_servers() {
  local name="$1" count="$2" database="$3" i port dir
  urls="" pids=()
  for ((i = 0; i < count; i++)); do
    dir="$work/$name-$i"
    mkdir -p "$dir"
    if ((i > 0)); then cp -p "$work/$name-0/sandbox-settings.json" "$dir/"; fi
    # Another program may take the free port first: then another port.
    for _ in 1 2 3 4 5; do
      port="$(free_port)"
      args=(--urls "http://127.0.0.1:$port" --data-dir "$dir")
      [[ -n "$database" ]] && args+=(--database "$database")
      # setsid: a SIGKILL'd child is then not reported by this shell as "Killed".
      setsid dotnet "$SERVER_DLL" "${args[@]}" >"$dir/server.log" 2>&1 &
      pid=$!
      for _ in $(seq 150); do
        grep -q "Pay center: " "$dir/server.log" && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
      done
      grep -q "Pay center: " "$dir/server.log" && break
      kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true
      grep -q "address already in use" "$dir/server.log" || break
    done
    grep -q "Pay center: " "$dir/server.log" || { cat "$dir/server.log"; echo "$name-$i did not start" >&2; exit 1; }
    pids+=("$pid"); servers+=("$pid")
    urls+="${urls:+,}http://127.0.0.1:$port"
  done
  app_key="$(sed -n 's/.*"appKey": *"\([^"]*\)".*/\1/p' "$work/$name-0/sandbox-settings.json")"
  app_secret="$(sed -n 's/.*"appSecret": *"\([^"]*\)".*/\1/p' "$work/$name-0/sandbox-settings.json")"
}
stop_servers() {
  local pid
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
}
# CPU seconds (user + system) a process used so far, from /proc.
cpu_of() { awk -v hz="$(getconf CLK_TCK)" '{print ($14 + $15) / hz}' "/proc/$1/stat" 2>/dev/null || echo 0; }
# This run's PostgreSQL only: its postmaster and the processes it started (not any other PostgreSQL on the machine).
pg_cpu() {
  local sum=0 p main
  main="$(head -1 "$pg_dir/data/postmaster.pid")"
  for p in "$main" $(pgrep -P "$main" || true); do sum=$(awk -v a="$sum" -v b="$(cpu_of "$p")" 'BEGIN{print a+b}'); done
  echo "$sum"
}
# Samples what PostgreSQL's sessions wait on, every second, while a run goes.
sample_waits() {
  local database="$1" out="$2"
  while :; do
    "${psql[@]}" -d "$database" -At -F ' ' -c "SELECT coalesce(wait_event_type,'-')||':'||coalesce(wait_event,'-'), state FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()" >>"$out" 2>/dev/null || true
    for p in "${pids[@]}"; do awk '/^Threads:/{print $2}' "/proc/$p/status" 2>/dev/null; done | paste -sd' ' >>"$out.threads"
    sleep 1
  done
}
load() {
  local label="$1"; shift
  local before_pg after_pg s
  local -a before=()
  before_pg="$(pg_cpu)"
  for s in "${pids[@]}"; do before+=("$(cpu_of "$s")"); done
  dotnet "$LOAD_DLL" --urls "$urls" --app-key "$app_key" --app-secret "$app_secret" --clients "$CLIENTS" --seconds "$SECONDS_EACH" --label "$label" "$@"
  after_pg="$(pg_cpu)"
  local line="[$label] CPU seconds over the run: servers"
  local i=0
  for s in "${pids[@]}"; do
    if kill -0 "$s" 2>/dev/null; then line+=" $(awk -v a="${before[$i]}" -v b="$(cpu_of "$s")" 'BEGIN{printf "%.1f", b-a}')"; else line+=" (killed)"; fi
    i=$((i + 1))
  done
  line+=", PostgreSQL $(awk -v a="$before_pg" -v b="$after_pg" 'BEGIN{printf "%.1f", b-a}')"
  echo "$line"
}
waits_summary() {
  [[ -s "$1" ]] || return 0
  echo "[$2] PostgreSQL sessions by wait (samples each second; wait_type:event state):"
  sort "$1" | uniq -c | sort -rn | head -8 | sed 's/^/    /'
  echo "[$2] threads of each server, first and last sample: $(head -1 "$1.threads") / $(tail -1 "$1.threads")"
}

extra_note=""
[[ -z "$DB_EXTRA" ]] || extra_note=" (the servers' connection string + $DB_EXTRA)"
[[ -z "${DOTNET_ThreadPool_ForceMinWorkerThreads:-}" ]] || extra_note+=" (DOTNET_ThreadPool_ForceMinWorkerThreads=$DOTNET_ThreadPool_ForceMinWorkerThreads)"
echo "Machine: $(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), $(free -g | awk '/Mem:/{print $2}') GB; PostgreSQL $("$(pg_bin)/postgres" --version | awk '{print $3}')${PG_OPTS:+ ($PG_OPTS)}; .NET $(dotnet --version)$extra_note"

start_servers sqlite 1 ""
load sqlite-1
stop_servers

start_servers pg1 1 "$(db one)"
sample_waits one "$work/waits-one" & sampler=$!
load postgres-1
kill "$sampler"; wait "$sampler" 2>/dev/null || true
stop_servers
waits_summary "$work/waits-one" postgres-1

start_servers pg4 4 "$(db four)"
sample_waits four "$work/waits-four" & sampler=$!
load postgres-4
kill "$sampler"; wait "$sampler" 2>/dev/null || true
stop_servers
waits_summary "$work/waits-four" postgres-4

# Four again; the third is killed by SIGKILL during the run. Then the database itself is asked.
start_servers kill 4 "$(db kill)"
load postgres-4-kill --kill-pid "${pids[2]}" --kill-at "$KILL_AT" --paid-file "$work/paid-answered.txt"
stop_servers
"${psql[@]}" -d kill -c "CREATE TABLE answered(order_no text PRIMARY KEY)" -c "\\copy answered FROM '$work/paid-answered.txt'"
"${psql[@]}" -d kill -At -F ' ' -c "
  SELECT 'answered Pay: ' || (SELECT count(*) FROM answered)
      || ', of them paid in the database: ' || (SELECT count(*) FROM answered a JOIN orders o USING (order_no) WHERE o.state = 3 AND o.paid_at IS NOT NULL)
      || ', not paid or missing: ' || (SELECT count(*) FROM answered a LEFT JOIN orders o USING (order_no) WHERE o.state IS DISTINCT FROM 3)
      || ', orders in the database: ' || (SELECT count(*) FROM orders)
      || ', paid: ' || (SELECT count(*) FROM orders WHERE state = 3)
      || ', app order ids with more than one order: ' || (SELECT count(*) FROM (SELECT 1 FROM orders GROUP BY app_key, app_user_id, app_order_id HAVING count(*) > 1) d)
      || ', paid without an answer (Pay lost with the killed instance): ' || (SELECT count(*) FROM orders o WHERE state = 3 AND NOT EXISTS (SELECT 1 FROM answered a WHERE a.order_no = o.order_no))" \
  | sed 's/^/[postgres-4-kill] /'
