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
# Minimising, the title bar's close and focus moves are tried under openbox, on a display of their own.
wm_filter=""
if ! command -v openbox >/dev/null 2>&1 || ! command -v wmctrl >/dev/null 2>&1; then
  if [[ "$(id -u)" == 0 ]]; then
    need_install+=(openbox wmctrl)
  else
    wm_filter="FullyQualifiedName!~WindowManagerWindowTests"
    echo "Window manager tests skipped: openbox or wmctrl is missing (apt-get install openbox wmctrl, or run this script as root)."
  fi
fi
# The sandbox's https tests make their certificates with openssl.
command -v openssl >/dev/null 2>&1 || need_install+=(openssl)
# release.sh packs the Windows and macOS archives with zip.
command -v zip >/dev/null 2>&1 || need_install+=(zip)
# The checkout and sandbox page tests drive Debian's Chromium; PuppeteerSharp is never let download one.
# Without it (and not root to install it) those tests are left out and the system-browser path still runs.
chromium_filter=""
if [[ ! -x /usr/bin/chromium ]]; then
  if [[ "$(id -u)" == 0 ]]; then
    need_install+=(chromium)
  else
    chromium_filter="FullyQualifiedName!~ChromiumWebViewTests&FullyQualifiedName!~BrowserTests&FullyQualifiedName!~BrowserOnPostgresTests&FullyQualifiedName!~CheckoutWebViewWindowTests"
    echo "Chromium tests skipped: /usr/bin/chromium is missing (apt-get install chromium, or run this script as root)."
  fi
fi
# The sandbox tests run on PostgreSQL as well as SQLite, on a throwaway server from Debian's packages.
pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }
postgres_filter=""
if [[ ! -x "$(pg_bin)/initdb" ]]; then
  if [[ "$(id -u)" == 0 ]]; then
    need_install+=(postgresql)
  else
    postgres_filter="FullyQualifiedName!~OnPostgres"
    echo "PostgreSQL tests skipped: no initdb under /usr/lib/postgresql (apt-get install postgresql, or run this script as root)."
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
    apt-get install -y -qq xvfb xauth xdotool openbox wmctrl openssl zip libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 >/dev/null
    [[ -x /usr/bin/chromium ]] || apt-get install -y -qq chromium >/dev/null
    [[ -x "$(pg_bin)/initdb" ]] || apt-get install -y -qq postgresql >/dev/null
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

# initdb into a temporary folder owned by an unprivileged user (root may not run a PostgreSQL server), a free port
# on 127.0.0.1, the socket in that folder too; stopped and removed however the script ends.
pg_dir=""
pg_run=()
stop_postgres() {
  [[ -n "$pg_dir" ]] || return 0
  "${pg_run[@]}" "$(pg_bin)/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$pg_dir"
  pg_dir=""
}
if [[ -z "$postgres_filter" ]]; then
  pg_dir="$(mktemp -d "${TMPDIR:-/tmp}/pawpath-pg.XXXXXX")"
  trap stop_postgres EXIT
  if [[ "$(id -u)" == 0 ]]; then
    pg_user=postgres
    id -u "$pg_user" >/dev/null 2>&1 || { pg_user=pawpath-pg; id -u "$pg_user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$pg_user"; }
    chown "$pg_user" "$pg_dir"
    pg_run=(runuser -u "$pg_user" --)
  fi
  mkdir -p "$pg_dir/run"
  [[ "$(id -u)" != 0 ]] || chown "$pg_user" "$pg_dir/run"
  if ! "${pg_run[@]}" "$(pg_bin)/initdb" -D "$pg_dir/data" -U postgres -A trust -E UTF8 --no-sync >"$pg_dir/initdb.log" 2>&1; then
    cat "$pg_dir/initdb.log"
    echo "PostgreSQL for the sandbox tests: initdb failed."
    echo "0 passed, 1 failed"
    exit 1
  fi
  pg_port=""
  for _ in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 40000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
    if "${pg_run[@]}" "$(pg_bin)/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
        -o "-p $port -k $pg_dir/run -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c max_connections=400" start >/dev/null; then
      pg_port="$port"
      break
    fi
  done
  if [[ -z "$pg_port" ]]; then
    cat "$pg_dir/server.log" 2>/dev/null || true
    echo "PostgreSQL for the sandbox tests did not start."
    echo "0 passed, 1 failed"
    exit 1
  fi
  export PAWPATH_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=postgres"
  echo "PostgreSQL $("$(pg_bin)/postgres" --version | awk '{print $3}') for the sandbox tests on 127.0.0.1:$pg_port"
fi

status=0
crashed=0
for proj in tests/*/*.csproj; do
  name="$(basename "$proj" .csproj)"
  cmd=(dotnet test "$proj" --no-build -c "$CONFIG" --logger "trx;LogFileName=$name.trx" --results-directory "$RESULTS")
  filter="$chromium_filter"
  [[ -n "$postgres_filter" ]] && filter="${filter:+$filter&}$postgres_filter"
  [[ -n "$wm_filter" ]] && filter="${filter:+$filter&}$wm_filter"
  [[ -n "$filter" ]] && cmd+=(--filter "$filter")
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

# The downloads: release.sh builds all four (checking the Windows and macOS archives as it packs them), then the
# .deb is installed through apt and played as an ordinary user (root only). The builds are removed afterwards.
release_passed=0 release_failed=0 release_skipped=0
echo "== release.sh and the .deb install"
if ./release.sh --out "$RESULTS/release" >"$RESULTS/release.log" 2>&1; then
  release_passed=$((release_passed + 1))
  sed -n '/^Release /,$p' "$RESULTS/release.log"
  cat "$RESULTS"/release/build/*/check.txt >>"$RESULTS/release.log" 2>/dev/null || true
  if [[ "$(id -u)" == 0 ]]; then
    if tests/install/deb-install.sh --deb "$RESULTS/release/pawpath_$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)_amd64.deb" >"$RESULTS/deb-install.log" 2>&1; then
      release_passed=$((release_passed + 1))
    else
      release_failed=$((release_failed + 1)); status=1
    fi
    grep -v '^ok ' "$RESULTS/deb-install.log" || true
  else
    release_skipped=$((release_skipped + 1))
    echo "deb install test skipped: it needs root (it installs the package and creates a user)."
  fi
else
  release_failed=$((release_failed + 1)); status=1
  tail -30 "$RESULTS/release.log"
fi
# The Windows build played under Wine; root installs Wine when it is missing.
wine_passed=0 wine_failed=0
if ! command -v wine >/dev/null 2>&1 && [[ "$(id -u)" == 0 ]]; then
  echo "Installing wine for the Windows build's run..."
  (export DEBIAN_FRONTEND=noninteractive; apt-get update -qq && apt-get install -y -qq wine wine64 >/dev/null) || true
fi
if command -v wine >/dev/null 2>&1; then
  echo "== Windows build under Wine"
  # The build release.sh made above, when it got that far; else the script makes its own.
  win_build="$RESULTS/release/build/win-x64/publish"
  [[ -f "$win_build/Pawpath.exe" ]] || win_build=""
  if tests/install/wine-run.sh $win_build >"$RESULTS/wine-run.log" 2>&1; then wine_passed=1; else wine_failed=1; fi
  grep -v '^ALSA lib' "$RESULTS/wine-run.log" | tail -12
else
  echo "Wine run skipped: wine is missing (apt-get install wine wine64, or run this script as root)."
fi
rm -rf "$RESULTS/release"

passed=0 failed=0 total=0
for trx in "$RESULTS"/*.trx; do
  [[ -f "$trx" ]] || continue
  counters="$(grep -o '<Counters [^>]*' "$trx" | head -1)"
  get() { sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p" <<<"$counters"; }
  t="$(get total)"; p="$(get passed)"; f="$(get failed)"; e="$(get error)"
  total=$((total + ${t:-0})); passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0} + ${e:-0}))
done
failed=$((failed + crashed))
passed=$((passed + release_passed)); failed=$((failed + release_failed)); total=$((total + release_passed + release_failed + release_skipped))
total=$((total + wine_passed + wine_failed)); passed=$((passed + wine_passed)); failed=$((failed + wine_failed))
skipped=$((total - passed - failed))
(( skipped < 0 )) && skipped=0
(( failed > 0 )) && status=1
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
