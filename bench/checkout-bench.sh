#!/usr/bin/env bash
# The checkout in a real window: from the click on PayPal in the deposit panel to the PayPal page loaded in the
# checkout's Chromium window, as the app reports it ("webview page .../sandbox/paypal/..." hook line, written when
# the page's load event reaches the game). Three ways, each a fresh start of the app with its in-process sandbox:
#
#   panel  the deposit panel opened on its own (no shop, so no browser started ahead): the browser starts on the click
#   cold   the shop opened, Buy and PayPal clicked as soon as the shop's buttons are in place
#   warm   the shop open for a second before Buy and PayPal
#
#   bench/checkout-bench.sh                 build, 5 runs of each, print every run and the medians
#   CHECKOUT_BENCH_RUNS=3 bench/checkout-bench.sh
#   CHECKOUT_BENCH_WINDOW=1280x720 bench/checkout-bench.sh
#   CHECKOUT_BENCH_GAME=/other/build/Pawpath bench/checkout-bench.sh   measure another build
#
# Needs xvfb-run (started when there is no DISPLAY), xdotool and /usr/bin/chromium (Debian: xvfb, xdotool, chromium).
# Times come from the script's own clock: the click's release, and each output line as it arrives.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
RUNS=${CHECKOUT_BENCH_RUNS:-5}
WINDOW=${CHECKOUT_BENCH_WINDOW:-540x960}

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "needs xvfb-run (Debian: xvfb)" >&2; exit 1; }
  exec xvfb-run -a -n $((100 + RANDOM % 800)) -s "-noreset -screen 0 1280x1024x24" "$0" "$@"
fi
command -v xdotool >/dev/null || { echo "needs xdotool (Debian: xdotool)" >&2; exit 1; }
[ -x /usr/bin/chromium ] || { echo "needs /usr/bin/chromium (Debian: chromium)" >&2; exit 1; }

GAME=${CHECKOUT_BENCH_GAME:-}
if [ -z "$GAME" ]; then
  dotnet build src/Pawpath.App -c Release -nologo -v quiet >/dev/null
  GAME="$ROOT/src/Pawpath.App/bin/Release/net10.0/Pawpath"
fi

TMP=$(mktemp -d)
APP_PID=
cleanup() {
  [ -n "$APP_PID" ] && kill "$APP_PID" 2>/dev/null || true
  rm -rf "$TMP"
}
trap cleanup EXIT

# wait_line FILE REGEX SECONDS [FROM]: prints the first matching line after line FROM (its time first), or fails.
wait_line() {
  local file=$1 re=$2 secs=$3 from=${4:-0} i found
  for ((i = 0; i < secs * 50; i++)); do
    found=$(tail -n +"$((from + 1))" "$file" | grep -m1 -E "$re" || true)
    if [ -n "$found" ]; then
      printf '%s\n' "$found"
      return 0
    fi
    sleep 0.02
  done
  echo "no line /$re/ within ${secs}s; the app wrote:" >&2
  tail -20 "$file" >&2
  return 1
}

lines() { wc -l <"$1"; }

# click X Y: a real press and release at window pixel X,Y of the game's window.
click() {
  xdotool mousemove --sync $((OX + $1)) $((OY + $2)) mousedown 1 sleep 0.05 mouseup 1
}

at_of() { sed -E 's/.* at ([0-9]+),([0-9]+)$/\1 \2/' <<<"$1"; }

# run MODE N: one start of the app; prints the click-to-page time in milliseconds.
run() {
  local mode=$1 n=$2 dir="$TMP/$1-$2" popup out line
  mkdir -p "$dir/data" "$dir/bin"
  printf '{"version":1,"values":{"session_count":{"t":"i","v":1}}}' >"$dir/data/persistent.json"
  printf '{}' >"$dir/settings.json"
  printf '#!/bin/sh\necho "$1" >>"%s/opened.txt"\n' "$dir" >"$dir/bin/xdg-open"
  chmod +x "$dir/bin/xdg-open"
  popup=PopupShopIap
  [ "$mode" = panel ] && popup=DepositInfoUI
  out="$dir/out"
  : >"$out"
  PATH="$dir/bin:$PATH" PAWPATH_TEST_HOOKS=1 PAWPATH_OPEN_POPUP=$popup \
    "$GAME" --data-dir "$dir/data" --scene Game --settings "$dir/settings.json" --window "$WINDOW" \
    > >(while IFS= read -r l; do printf '%s %s\n' "$EPOCHREALTIME" "$l"; done >"$out") 2>&1 &
  APP_PID=$!
  wait_line "$out" "Sandbox pay center ready" 60 >/dev/null
  local wid geo
  wid=$(xdotool search --sync --onlyvisible --name '^Pawpath$' | head -1)
  geo=$(xdotool getwindowgeometry --shell "$wid")
  OX=$(sed -n 's/^X=//p' <<<"$geo")
  OY=$(sed -n 's/^Y=//p' <<<"$geo")
  if [ "$mode" != panel ]; then
    # The shop's rows, once its open animation is over: the second is the Saga Pack.
    local i=0
    while [ "$(grep -c ' button Buy at ' "$out" || true)" -lt 7 ]; do
      sleep 0.02
      i=$((i + 1))
      [ $i -lt 1000 ] || { echo "no shop in $mode run $n" >&2; tail -20 "$out" >&2; return 1; }
    done
    [ "$mode" = warm ] && sleep 1
    line=$(grep ' button Buy at ' "$out" | sed -n 2p)
    local from
    from=$(lines "$out")
    # shellcheck disable=SC2046
    click $(at_of "$line")
  fi
  line=$(wait_line "$out" ' deposit paypal at ' 20 "${from:-0}")
  local before
  before=$(lines "$out")
  # shellcheck disable=SC2046
  click $(at_of "$line")
  local clicked=$EPOCHREALTIME
  line=$(wait_line "$out" ' webview page .*/sandbox/paypal/' 40 "$before")
  local loaded=${line%% *}
  awk -v a="$clicked" -v b="$loaded" 'BEGIN { printf "%d\n", (b - a) * 1000 }'
  if [ -n "${CHECKOUT_BENCH_SHOT:-}" ]; then
    sleep 1.5
    import -window root "${CHECKOUT_BENCH_SHOT}-$mode-$n.png" 2>/dev/null || true
  fi
  kill -TERM "$APP_PID" 2>/dev/null || true
  wait "$APP_PID" 2>/dev/null || true
  APP_PID=
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : int((v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }

echo "PayPal click to PayPal page loaded, ms ($RUNS runs each, window $WINDOW, $(date -u +%F), $(git rev-parse --short HEAD))"
for mode in panel cold warm; do
  : >"$TMP/$mode.ms"
  for ((n = 1; n <= RUNS; n++)); do run "$mode" "$n" >>"$TMP/$mode.ms"; done
  printf '%-6s runs: %s  median %s\n' "$mode" "$(tr '\n' ' ' <"$TMP/$mode.ms")" "$(median <"$TMP/$mode.ms")"
done
