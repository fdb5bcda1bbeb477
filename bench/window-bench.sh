#!/usr/bin/env bash
# The game in a real window against a bare Raylib-cs program (bench/BareRaylib) that draws what a bare board draws
# (a cleared background and a full board of tile pictures), both at the same window size, under one Xvfb server on
# this machine, in interleaved pairs (bare, then game, measure by measure), so that the machine's load falls on
# both. Prints one table per window size with every run's figures and ratios.
#
#   bench/window-bench.sh                      build both, run, print the tables
#   WINDOW_BENCH_RUNS=3 WINDOW_BENCH_SIZES="540x960 1080x1920" bench/window-bench.sh   (the defaults)
#   WINDOW_BENCH_SECONDS=5 bench/window-bench.sh
#   WINDOW_BENCH_GAME=/other/build/Pawpath.dll bench/window-bench.sh   measure another build of the game
#
# CPU is user + system time of the program's own process (Mesa's llvmpipe rasterises inside it); peak memory is
# its maximum resident set. "Steady" CPU leaves out the start: a run of 1 s is taken from the run of the full
# length, so it is the cost of the remaining frames alone. Launch is from the process's start to the end of its
# first drawn frame, the median of five starts. The starts run with a null ALSA sound device (a private HOME with
# an .asoundrc), so the game opens its sound device and loads its sounds as on a machine with sound
# (WINDOW_BENCH_SOUND=0: no device); the timed runs have no sound device, because the null device's mixer spins a
# core and would swamp the CPU figures. Peak memory is the largest of all of a program's runs at that size.
# "Every frame drawn" is --draw-every-frame: every frame is shown, and what changed in it redrawn; "drawn whole"
# adds PAWPATH_FULL_REDRAW=1, which redraws the whole window every frame (the cost of a frame where everything moves).
# The game runs level 7 (14 x 8, full) in a fresh data folder after one warm-up start there,
# so no first-start tutorial or continue question is on screen.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
SECS=${WINDOW_BENCH_SECONDS:-10}
FRAMES=$((SECS * 60))

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "needs xvfb-run (Debian: xvfb)" >&2; exit 1; }
  exec xvfb-run -a -s "-screen 0 1200x2000x24" "$0" "$@"
fi
[ -x /usr/bin/time ] || { echo "needs /usr/bin/time (Debian: time)" >&2; exit 1; }

GAME=${WINDOW_BENCH_GAME:-}
if [ -z "$GAME" ]; then
  dotnet build src/Pawpath.App -c Release -nologo -v quiet >/dev/null
  GAME="$ROOT/src/Pawpath.App/bin/Release/net10.0/Pawpath.dll"
fi
dotnet build bench/BareRaylib -c Release -nologo -v quiet >/dev/null
BARE="$ROOT/bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll"

TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
export PAWPATH_FRAME_STATS=1
SOUND_HOME=$HOME
if [ "${WINDOW_BENCH_SOUND:-1}" != 0 ]; then
  SOUND_HOME="$TMP/home"
  mkdir -p "$SOUND_HOME"
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$SOUND_HOME/.asoundrc"
fi

# run NAME COMMAND...: leaves NAME.out (stdout) and NAME.time ("user sys maxrss_kib").
run() {
  local name=$1
  shift
  /usr/bin/time -f "%U %S %M" -o "$TMP/$name.time" "$@" >"$TMP/$name.out" 2>"$TMP/$name.err" || {
    echo "$name failed:" >&2
    tail -5 "$TMP/$name.err" >&2
    exit 1
  }
}

fresh_data() {
  local dir="$TMP/data-$1"
  rm -rf "$dir"
  # The first start in a data folder shows the tutorial; level 1 untouched saves no game to continue.
  dotnet "$GAME" --data-dir "$dir" --scene Game --level 1 --frames 1 >/dev/null 2>&1
  echo "$dir"
}

game() {
  local name=$1
  shift
  run "$name" dotnet "$GAME" --data-dir "$(fresh_data "$name")" --scene Game --level 7 "$@"
}

cpu() { awk '{ printf "%.2f", $1 + $2 }' "$TMP/$1.time"; }
rss_mib() { awk '{ printf "%.0f", $3 / 1024 }' "$TMP/$1.time"; }
first_ms() { sed -n 's/^first frame \([0-9]*\) ms$/\1/p' "$TMP/$1.out" | head -1; }
# Frames drawn over the run, from the game's per-60-frame lines.
drawn() { awk '$1 == "frames" { d += $4 } END { print d + 0 }' "$TMP/$1.out"; }
# Bytes per frame in the steady part: the median of the windows after the first two.
alloc() { awk '$1 == "frames" { n++; if (n > 2) print $6 }' "$TMP/$1.out" | sort -n | awk '{ a[NR] = $1 } END { print (NR ? a[int((NR + 1) / 2)] : "?") }'; }
median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }'; }

RUNS=${WINDOW_BENCH_RUNS:-3}
SIZES=${WINDOW_BENCH_SIZES:-540x960 1080x1920}
uptime_load() { awk '{ print $1 }' /proc/loadavg; }

# measure SIZE RUN: one interleaved pass at one window size; leaves its figures in $TMP/fig-SIZE-RUN.
measure() {
  local size=$1 n=$2 w=${1%x*} h=${1#*x} p="$1-$2"
  echo "run $n at $size: full board, still board, 1 s starts, 5 launches each (load $(uptime_load)) ..." >&2
  run "bare-full-$p" dotnet "$BARE" "$ROOT/assets" "$FRAMES" "$w" "$h"
  game "full-$p" --window "$size" --frames "$FRAMES" --draw-every-frame
  PAWPATH_FULL_REDRAW=1 game "whole-$p" --window "$size" --frames "$FRAMES" --draw-every-frame
  run "bare-short-$p" dotnet "$BARE" "$ROOT/assets" 60 "$w" "$h"
  game "still-$p" --window "$size" --frames "$FRAMES"
  game "short-$p" --window "$size" --frames 60
  local bl=() gl=() i
  for i in 1 2 3 4 5; do
    HOME=$SOUND_HOME run "bare-l$i-$p" dotnet "$BARE" "$ROOT/assets" 1 "$w" "$h"
    bl+=("$(first_ms "bare-l$i-$p")")
    HOME=$SOUND_HOME game "game-l$i-$p" --window "$size" --frames 60
    gl+=("$(first_ms "game-l$i-$p")")
  done
  local pg=0 pb=0 r
  for r in full whole still short game-l1 game-l2 game-l3 game-l4 game-l5; do
    [ "$(rss_mib "$r-$p")" -gt "$pg" ] && pg=$(rss_mib "$r-$p")
  done
  for r in full short l1 l2 l3 l4 l5; do
    [ "$(rss_mib "bare-$r-$p")" -gt "$pb" ] && pb=$(rss_mib "bare-$r-$p")
  done
  local bare_steady still_steady
  bare_steady=$(awk -v a="$(cpu "bare-full-$p")" -v b="$(cpu "bare-short-$p")" 'BEGIN { printf "%.2f", a - b }')
  still_steady=$(awk -v a="$(cpu "still-$p")" -v b="$(cpu "short-$p")" 'BEGIN { printf "%.2f", a - b }')
  {
    echo "full $(cpu "full-$p") $(cpu "bare-full-$p")"
    echo "whole $(cpu "whole-$p") $(cpu "bare-full-$p")"
    echo "still $(cpu "still-$p") $(cpu "bare-full-$p")"
    echo "steady $still_steady $bare_steady"
    echo "drawn $(drawn "still-$p") $FRAMES"
    echo "launch $(median "${gl[@]}") $(median "${bl[@]}")"
    echo "memory $pg $pb"
    echo "alloc $(alloc "full-$p") -"
    echo "launches ${gl[*]} / ${bl[*]}"
    echo "load $(uptime_load)"
  } >"$TMP/fig-$p"
}

for n in $(seq 1 "$RUNS"); do
  for size in $SIZES; do measure "$size" "$n"; done
done

# col SIZE KEY FIELD: the field (2 game, 3 bare) of KEY over the runs, joined with " / ".
col() { local out="" n; for n in $(seq 1 "$RUNS"); do out+="${out:+ / }$(awk -v k="$2" -v f="$3" '$1 == k { print $f }' "$TMP/fig-$1-$n")"; done; echo "$out"; }
ratios() { local out="" n; for n in $(seq 1 "$RUNS"); do out+="${out:+ / }$(awk -v k="$2" '$1 == k { if ($3 > 0) printf "%.2f", $2 / $3; else print "-" }' "$TMP/fig-$1-$n")"; done; echo "$out"; }

echo
echo "Window benchmark, $SECS s runs ($FRAMES frames at 60 fps), $RUNS runs of interleaved pairs, starts with sound device: $([ "${WINDOW_BENCH_SOUND:-1}" != 0 ] && echo null || echo none), $(date -u +%F), $(nproc) cores"
for size in $SIZES; do
  echo
  echo "### $size (runs 1 / 2 / 3; load average at each run's end: $(col "$size" load 2))"
  echo
  echo "| measure | Pawpath | bare Raylib-cs | ratio |"
  echo "|---|---:|---:|---:|"
  echo "| CPU, full board ${SECS} s, every frame drawn (s) | $(col "$size" full 2) | $(col "$size" full 3) | $(ratios "$size" full) |"
  echo "| CPU, full board ${SECS} s, every frame drawn whole (PAWPATH_FULL_REDRAW=1) (s) | $(col "$size" whole 2) | $(col "$size" whole 3) | $(ratios "$size" whole) |"
  echo "| CPU, still board ${SECS} s, against the bare full board (s) | $(col "$size" still 2) | $(col "$size" still 3) | $(ratios "$size" still) |"
  echo "| CPU, still board, steady ($((SECS - 1)) s, start left out) (s) | $(col "$size" steady 2) | $(col "$size" steady 3) | $(ratios "$size" steady) |"
  echo "| frames drawn, still board ${SECS} s | $(col "$size" drawn 2) | $(col "$size" drawn 3) | $(ratios "$size" drawn) |"
  echo "| launch to first frame, median of 5 (ms) | $(col "$size" launch 2) | $(col "$size" launch 3) | $(ratios "$size" launch) |"
  echo "| peak memory (MiB) | $(col "$size" memory 2) | $(col "$size" memory 3) | $(ratios "$size" memory) |"
  echo "| managed bytes per steady frame, full board | $(col "$size" alloc 2) | - | - |"
  echo
  for n in $(seq 1 "$RUNS"); do echo "run $n launches, game / bare (ms): $(sed -n 's/^launches //p' "$TMP/fig-$size-$n")"; done
done
