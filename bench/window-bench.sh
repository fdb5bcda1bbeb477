#!/usr/bin/env bash
# The game in a real window against a bare Raylib-cs program (bench/BareRaylib) that draws the same full board,
# both under one Xvfb server on this machine, one after the other. Prints a table with ratios.
#
#   bench/window-bench.sh                      build both, run, print the table
#   WINDOW_BENCH_SECONDS=5 bench/window-bench.sh
#   WINDOW_BENCH_GAME=/other/build/Pawpath.dll bench/window-bench.sh   measure another build of the game
#
# CPU is user + system time of the program's own process (Mesa's llvmpipe rasterises inside it); peak memory is
# its maximum resident set. Launch is from the process's start to the end of its first drawn frame, the median
# of five starts. The starts run with a null ALSA sound device (a private HOME with an .asoundrc), so the game
# opens its sound device and loads its sounds as on a machine with sound (WINDOW_BENCH_SOUND=0: no device); the
# 10 s runs have no sound device, because the null device's mixer spins a core and would swamp the CPU figures.
# Peak memory is the largest of all the game's runs.
# The game runs level 7 (14 x 8, full) in a fresh data folder after one warm-up start there,
# so no first-start tutorial or continue question is on screen.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
SECS=${WINDOW_BENCH_SECONDS:-10}
FRAMES=$((SECS * 60))

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "needs xvfb-run (Debian: xvfb)" >&2; exit 1; }
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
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

echo "running: bare full board, game full board (drawn every frame), game still board, 5 launches each ..." >&2
run bare dotnet "$BARE" "$ROOT/assets" "$FRAMES"
game full --frames "$FRAMES" --draw-every-frame
game still --frames "$FRAMES"
bare_launch=() game_launch=()
for i in 1 2 3 4 5; do
  HOME=$SOUND_HOME run "bare-l$i" dotnet "$BARE" "$ROOT/assets" 1
  bare_launch+=("$(first_ms "bare-l$i")")
  HOME=$SOUND_HOME game "game-l$i" --frames 60
  game_launch+=("$(first_ms "game-l$i")")
done
bl=$(median "${bare_launch[@]}")
gl=$(median "${game_launch[@]}")
peak_game=0
for r in full still game-l1 game-l2 game-l3 game-l4 game-l5; do
  [ "$(rss_mib "$r")" -gt "$peak_game" ] && peak_game=$(rss_mib "$r")
done

echo
echo "Window benchmark, $SECS s runs ($FRAMES frames at 60 fps), starts with sound device: $([ "${WINDOW_BENCH_SOUND:-1}" != 0 ] && echo null || echo none), $(date -u +%F), $(nproc) cores"
echo
echo "| measure | Pawpath | bare Raylib-cs | ratio |"
echo "|---|---:|---:|---:|"
echo "| CPU, full board ${SECS} s, every frame drawn | $(cpu full) s | $(cpu bare) s | $(ratio "$(cpu full)" "$(cpu bare)") |"
echo "| CPU, still board ${SECS} s | $(cpu still) s | $(cpu bare) s | $(ratio "$(cpu still)" "$(cpu bare)") |"
echo "| frames drawn, still board ${SECS} s | $(drawn still) | $FRAMES | $(ratio "$(drawn still)" "$FRAMES") |"
echo "| launch to first frame (median of 5) | $gl ms | $bl ms | $(ratio "$gl" "$bl") |"
echo "| peak memory | $peak_game MiB | $(rss_mib bare) MiB | $(ratio "$peak_game" "$(rss_mib bare)") |"
echo "| managed bytes per steady frame (full board) | $(alloc full) B | - | - |"
echo
echo "game launches: ${game_launch[*]} ms; bare launches: ${bare_launch[*]} ms; still board vs full board CPU: $(ratio "$(cpu still)" "$(cpu full)")"
