#!/usr/bin/env bash
# The one test command: builds once, runs every test project, window tests on a real (virtual) display.
set -euo pipefail
cd "$(dirname "$0")"

CONFIG=Release
RESULTS="$(pwd)/TestResults/run"
rm -rf "$RESULTS"
mkdir -p "$RESULTS"
# The window tests leave their screenshots here to look at.
export PAWPATH_SHOTS="$(pwd)/TestResults/shots"

need_install=()
# One window test starts an X server of its own (one without OpenGL), so Xvfb is needed even on a desktop.
command -v Xvfb >/dev/null 2>&1 || need_install+=(xvfb)
if [[ -z "${DISPLAY:-}" ]]; then
  command -v xvfb-run >/dev/null 2>&1 || need_install+=(xvfb)
  command -v xauth >/dev/null 2>&1 || need_install+=(xauth)
fi
command -v xdotool >/dev/null 2>&1 || need_install+=(xdotool)
# The sandbox's https tests make their certificates with openssl.
command -v openssl >/dev/null 2>&1 || need_install+=(openssl)
# The checkout and sandbox page tests drive Debian's Chromium; PuppeteerSharp is never let download one.
# Without it (and not root to install it) those tests are left out and the system-browser path still runs.
chromium_filter=""
if [[ ! -x /usr/bin/chromium ]]; then
  if [[ "$(id -u)" == 0 ]]; then
    need_install+=(chromium)
  else
    chromium_filter="FullyQualifiedName!~ChromiumWebViewTests&FullyQualifiedName!~BrowserTests&FullyQualifiedName!~CheckoutWebViewWindowTests"
    echo "Chromium tests skipped: /usr/bin/chromium is missing (apt-get install chromium, or run this script as root)."
  fi
fi
# raylib's GLFW loads these at run time; ldd on the bundled library cannot show them.
for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1; do
  ldconfig -p 2>/dev/null | grep -q "$lib" || { need_install+=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1); break; }
done
if (( ${#need_install[@]} > 0 )); then
  if [[ "$(id -u)" == 0 ]]; then
    echo "Installing ${need_install[*]} for the window tests..."
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq xvfb xauth xdotool openssl libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 >/dev/null
    [[ -x /usr/bin/chromium ]] || apt-get install -y -qq chromium >/dev/null
  else
    echo "The window tests need: ${need_install[*]} (apt-get install them, or run this script as root)." >&2
    echo "0 passed, 1 failed"
    exit 1
  fi
fi

if ! dotnet build Pawpath.sln -c "$CONFIG" -nologo -v quiet; then
  echo "Build failed."
  echo "0 passed, 1 failed"
  exit 1
fi

status=0
crashed=0
for proj in tests/*/*.csproj; do
  name="$(basename "$proj" .csproj)"
  cmd=(dotnet test "$proj" --no-build -c "$CONFIG" --logger "trx;LogFileName=$name.trx" --results-directory "$RESULTS")
  [[ -n "$chromium_filter" ]] && cmd+=(--filter "$chromium_filter")
  if [[ "$name" == "Pawpath.Window.Tests" && -z "${DISPLAY:-}" ]]; then
    # -noreset: Xvfb otherwise resets whenever its last client leaves, and a window opened during that reset fails.
    # A random first display number: runs started together on one machine otherwise race for :99.
    cmd=(xvfb-run -a -n $((100 + RANDOM % 800)) -s "-noreset -screen 0 1280x1024x24" "${cmd[@]}")
  fi
  echo "== $name"
  set +e
  "${cmd[@]}" >"$RESULTS/$name.log" 2>&1
  rc=$?
  set -e
  # The sound library's complaints about a missing sound card are noise here.
  grep -v '^ALSA lib' "$RESULTS/$name.log" || true
  if (( rc != 0 )); then
    status=1
    [[ -f "$RESULTS/$name.trx" ]] || crashed=$((crashed + 1))
  fi
done

passed=0 failed=0 total=0
for trx in "$RESULTS"/*.trx; do
  [[ -f "$trx" ]] || continue
  counters="$(grep -o '<Counters [^>]*' "$trx" | head -1)"
  get() { sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p" <<<"$counters"; }
  t="$(get total)"; p="$(get passed)"; f="$(get failed)"; e="$(get error)"
  total=$((total + ${t:-0})); passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0} + ${e:-0}))
done
failed=$((failed + crashed))
skipped=$((total - passed - failed))
(( skipped < 0 )) && skipped=0
(( failed > 0 )) && status=1
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
