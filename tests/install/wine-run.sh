#!/usr/bin/env bash
# The Windows build run for real under Wine, with the runtime's and Wine's default settings: a prefix of its own in
# a temporary folder and an X display of its own. The board must come up and be seen in a screenshot, a real click
# on a pair must score 20, the data must land under the prefix's user profile, and the program must close cleanly.
#
#   tests/install/wine-run.sh [WIN_X64_FOLDER]
#
# Without a folder it publishes the win-x64 build first (windows_build below). Prints "wine run passed" or the reason
# it failed, and exits 0 or 1.
set -euo pipefail
cd "$(dirname "$0")/../.."
here="$(pwd)"

# The one place that makes the Windows build this script runs.
windows_build() {
  ./release.sh --rid win-x64 --out "$1/release" && mv "$1/release/build/win-x64/publish" "$1/app"
}

fail() {
  echo "wine run failed: $*"
  if [[ -n "${out:-}" && -f "$out" ]]; then echo "--- the program's output:"; grep -v '^ALSA lib' "$out" | tail -40; fi
  exit 1
}

for tool in wine Xvfb xdotool python3; do
  command -v "$tool" >/dev/null 2>&1 || fail "$tool is missing"
done

work="$(mktemp -d "${TMPDIR:-/tmp}/pawpath-wine.XXXXXX")"
xvfb_pid=""
app_pid=""
cleanup() {
  [[ -n "$app_pid" ]] && kill "$app_pid" 2>/dev/null || true
  # Only this prefix's server: other Wine sessions on the machine are left alone.
  [[ -d "$work/prefix" ]] && WINEPREFIX="$work/prefix" wineserver -k 2>/dev/null || true
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

build="${1:-}"
if [[ -z "$build" ]]; then
  echo "Publishing the win-x64 build..."
  windows_build "$work" >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; fail "the win-x64 build did not publish"; }
  build="$work/app"
fi
[[ -f "$build/Pawpath.exe" ]] || fail "no Pawpath.exe in $build"

# The runtime's defaults: nothing from this shell may switch its settings.
while read -r name; do unset "$name"; done < <(compgen -e | grep -E '^(DOTNET_|COMPlus_)' || true)
unset XDG_DATA_HOME
export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEARCH=win64
# No debugger to hang in if it crashes, and no Gecko download prompt.
export WINEDLLOVERRIDES="mshtml=;winedbg.exe=d"

# A display of its own; a random number, since test runs on one machine may start together.
for _ in 1 2 3 4 5; do
  display=$((100 + RANDOM % 800))
  [[ -e "/tmp/.X11-unix/X$display" || -e "/tmp/.X$display-lock" ]] && continue
  Xvfb ":$display" -noreset -screen 0 1280x1024x24 >"$work/xvfb.log" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [[ -e "/tmp/.X11-unix/X$display" ]] && break; sleep 0.1; done
  kill -0 "$xvfb_pid" 2>/dev/null && [[ -e "/tmp/.X11-unix/X$display" ]] && break
  xvfb_pid=""
done
[[ -n "$xvfb_pid" ]] || fail "no Xvfb display started"
export DISPLAY=":$display"

echo "Wine $(wine --version) on display $DISPLAY; prefix in $WINEPREFIX"
timeout 120 wineboot -i >"$work/wineboot.log" 2>&1 || fail "wineboot did not make the prefix"

winpath() { echo "Z:${1//\//\\}"; }
shots="$work/shots"
mkdir -p "$shots"
out="$work/out.log"

# The hook lines come on the program's stdout, which Wine hands to this file.
PAWPATH_TEST_HOOKS=1 PAWPATH_SHOT_DIR="$(winpath "$shots")" \
  wine "$build/Pawpath.exe" --window 540x960 --seed 5 >"$out" 2>&1 &
app_pid=$!

# Waits for a line matching an extended regex (from line $2 on) for at most $3 seconds; prints it.
wait_line() {
  local pattern="$1" from="$2" seconds="$3" line
  local deadline=$((SECONDS + seconds))
  while (( SECONDS < deadline )); do
    line="$(tail -n +"$from" "$out" | tr -d '\r' | grep -E -m1 "$pattern" || true)"
    [[ -n "$line" ]] && { echo "$line"; return 0; }
    kill -0 "$app_pid" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}
line_count() { wc -l <"$out"; }

pair="$(wait_line '^pair ' 1 90)" || fail "the board did not come up"
echo "Board up: $pair"
if grep -q 'Fatal error' "$out"; then fail "the runtime died"; fi

window="$(timeout 30 xdotool search --sync --onlyvisible --name '^Pawpath$' | head -1 || true)"
[[ -n "$window" ]] || fail "no window named Pawpath on $DISPLAY"
eval "$(xdotool getwindowgeometry --shell "$window")"
read -r x1 y1 x2 y2 < <(sed -E 's/^pair [0-9]+,[0-9]+ [0-9]+,[0-9]+ at (-?[0-9]+),(-?[0-9]+) (-?[0-9]+),(-?[0-9]+)$/\1 \2 \3 \4/' <<<"$pair")

from=$(( $(line_count) + 1 ))
for point in "$x1 $y1" "$x2 $y2"; do
  read -r px py <<<"$point"
  timeout 10 xdotool mousemove --sync $((X + px)) $((Y + py)) mousedown 1 sleep 0.1 mouseup 1 sleep 0.2 || fail "xdotool could not click"
done
wait_line '^matched$' "$from" 20 >/dev/null || fail "the clicks at $x1,$y1 and $x2,$y2 did not match the pair"
score="$(wait_line '^score [0-9]+$' "$from" 20)" || fail "no score after the match"
[[ "$score" == "score 20" ]] || fail "the first pair scored '${score#score }', not 20"
echo "Clicked the pair: $score"

# Some frames later, the picture of the board the click left.
from=$(( $(line_count) + 1 ))
printf 'scored 30\n' >"$shots/shot-request.tmp"
mv "$shots/shot-request.tmp" "$shots/shot-request"
shot="$(wait_line '^shot scored ' "$from" 20)" || fail "the program did not answer the screenshot request"
[[ -f "$shots/scored.png" ]] || fail "no screenshot: $shot"
python3 "$here/tests/install/board_picture.py" "$shots/scored.png" || fail "the screenshot shows no board"
cp "$shots/scored.png" "${PAWPATH_SHOTS:-$work}/wine-board.png" 2>/dev/null || true

# Closed as a player closes it, from its window. With no window manager on the display, Wine's X11 driver waits
# 2 s for one to withdraw the hidden window before it is destroyed, so the close takes about 2 s here.
closing_at=$(date +%s%N)
timeout 10 xdotool windowfocus --sync "$window" key --clearmodifiers alt+F4 || true
for _ in $(seq 150); do kill -0 "$app_pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$app_pid" 2>/dev/null; then fail "the program did not close within 15 s of Alt+F4"; fi
rc=0
wait "$app_pid" || rc=$?
app_pid=""
closed_ms=$(( ($(date +%s%N) - closing_at) / 1000000 ))
(( rc == 0 )) || fail "the program exited with $rc"
if grep -q 'Fatal error' "$out"; then fail "the runtime died"; fi

profile="$(ls -d "$WINEPREFIX"/drive_c/users/*/ 2>/dev/null | grep -v '/Public/$' | head -1)"
data=""
for place in AppData/Roaming AppData/Local; do
  [[ -f "$profile$place/Pawpath/pawpath.log" ]] && { data="$profile$place/Pawpath"; break; }
done
[[ -n "$data" ]] || fail "no Pawpath data folder with a log under ${profile}AppData"
echo "Data folder: ${data#"$WINEPREFIX/drive_c/"}"
grep -q 'Pawpath closed' "$data/pawpath.log" || fail "the log does not end with 'Pawpath closed'"
echo "Closed in $closed_ms ms, exit code 0"
echo "wine run passed"
