#!/usr/bin/env bash
# Builds the Linux .deb with release.sh, installs it through apt (which resolves its dependencies), runs the
# installed `pawpath` under Xvfb as a throwaway ordinary user whose PATH holds no dotnet, and checks the
# picture, the data folder, the package's file list and that removing it leaves nothing behind.
# Root only: it installs a package and creates a user. Everything it adds is removed when it ends.
#
#   tests/install/deb-install.sh                 builds with release.sh --rid linux-x64, then installs and checks;
#                                                prints "ok"/"FAIL" lines, exits 1 when a check failed
#   tests/install/deb-install.sh --deb FILE      the same with a .deb release.sh made already
#   PAWPATH_INSTALL_BENCH=5 tests/install/...    also times launch to first frame, installed build against
#                                                src/Pawpath.App/bin/Release/net10.0/Pawpath (median of 5)
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)
here="$root/tests/install"

given=""
if [[ "${1:-}" == --deb ]]; then
  [[ -f "${2:-}" ]] || { echo "--deb needs the .deb release.sh made" >&2; exit 2; }
  given=$(cd "$(dirname "$2")" && pwd)/$(basename "$2")
fi

if [[ "$(id -u)" != 0 ]]; then
  echo "deb install test skipped: it needs root (it installs the package and creates a user)."
  exit 0
fi

failures=0
check() { # check CONDITION-STATUS TEXT
  if [[ "$1" == 0 ]]; then echo "ok   $2"; else echo "FAIL $2"; failures=$((failures + 1)); fi
}
ok() { local what=$1; shift; if "$@"; then check 0 "$what"; else check 1 "$what"; fi; }

work=$(mktemp -d "${TMPDIR:-/tmp}/pawpath-deb.XXXXXX")
chmod 0755 "$work"
user="pawpath-try-$$"
xvfb_pid=""
installed_here=0
cleanup() {
  set +e
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null && wait "$xvfb_pid" 2>/dev/null
  if (( installed_here )) && dpkg-query -W -f='${Status}' pawpath 2>/dev/null | grep -q installed; then
    DEBIAN_FRONTEND=noninteractive apt-get purge -y -qq pawpath >/dev/null 2>&1
  fi
  if id -u "$user" >/dev/null 2>&1; then
    local pid
    for pid in $(pgrep -u "$user"); do kill -KILL "$pid" 2>/dev/null; done
    userdel -r "$user" >/dev/null 2>&1
  fi
  rm -rf "$work"
}
trap cleanup EXIT

if dpkg-query -W -f='${Status}' pawpath 2>/dev/null | grep -q "ok installed"; then
  echo "FAIL pawpath is installed on this machine already; remove it first (apt-get remove pawpath)."
  exit 1
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
if [[ -n "$given" ]]; then
  dist=$(dirname "$given")
else
  dist="$work/dist"
  t0=$SECONDS
  if ! ./release.sh --rid linux-x64 --out "$dist" >"$work/release.log" 2>&1; then
    cat "$work/release.log"
    echo "FAIL release.sh --rid linux-x64"
    exit 1
  fi
  echo "release.sh --rid linux-x64 took $((SECONDS - t0)) s"
fi
deb="$dist/pawpath_${version}_amd64.deb"
ok "the package is named pawpath_${version}_amd64.deb" test -f "$deb"
ok "its checksum is listed and right" bash -c "cd '$dist' && grep -q ' pawpath_${version}_amd64.deb\$' SHA256SUMS && sha256sum -c --quiet --ignore-missing SHA256SUMS"
echo "package size: $(du -k "$deb" | cut -f1) KiB (.deb), $(du -k "$dist/pawpath-$version-linux-x64.tar.gz" | cut -f1) KiB (.tar.gz)"

tarball="$dist/pawpath-$version-linux-x64.tar.gz"
mkdir -p "$work/tar"
tar -xzf "$tarball" -C "$work/tar"
ok "the .tar.gz unpacks to one folder whose launcher says Pawpath $version" \
  test "$("$work/tar/pawpath-$version-linux-x64/pawpath" --version 2>/dev/null)" = "Pawpath $version"
ok "the .tar.gz holds the same program folder as the .deb" \
  bash -c "diff <(dpkg-deb -c '$deb' | awk '{ print \$6 }' | sed -n 's:^\./usr/lib/pawpath/::p' | sed 's:/\$::' | grep . | sort) \
                <(tar -tzf '$tarball' | sed 's:^pawpath-$version-linux-x64/::; s:/\$::' | grep . | sort) >/dev/null"

depends=$(dpkg-deb -f "$deb" Depends)
for lib in libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
  ok "Depends names $lib" grep -qw "$lib" <<<"$depends"
done
ok "Recommends chromium" grep -qw chromium <<<"$(dpkg-deb -f "$deb" Recommends)"

t0=$SECONDS
export DEBIAN_FRONTEND=noninteractive
cp "$deb" "$work/"
if ! (cd "$work" && apt-get install -y -qq "./$(basename "$deb")" >"$work/apt.log" 2>&1); then
  # A stale package list can miss a dependency: refresh once and try again.
  apt-get update -qq >>"$work/apt.log" 2>&1 || true
  (cd "$work" && apt-get install -y -qq "./$(basename "$deb")" >>"$work/apt.log" 2>&1) || { cat "$work/apt.log"; echo "FAIL apt-get install ./$(basename "$deb")"; exit 1; }
fi
installed_here=1
echo "apt-get install took $((SECONDS - t0)) s"
ok "dpkg says pawpath $version is installed" test "$(dpkg-query -W -f='${Status} ${Version}' pawpath)" = "install ok installed $version"

# The package's files, and every folder above them that dpkg lists as well.
dpkg -L pawpath | sort >"$work/files"
allowed='^(/usr/lib/pawpath(/.*)?|/usr/bin/pawpath|/usr/share/applications/pawpath\.desktop|/usr/share/icons/hicolor/[0-9]+x[0-9]+/apps/pawpath\.png|/usr/share/doc/pawpath(/.*)?|/usr/share/man/man6/pawpath\.6\.gz)$'
parents='^(/\.|/usr|/usr/lib|/usr/bin|/usr/share|/usr/share/applications|/usr/share/icons|/usr/share/icons/hicolor|/usr/share/icons/hicolor/[0-9]+x[0-9]+|/usr/share/icons/hicolor/[0-9]+x[0-9]+/apps|/usr/share/doc|/usr/share/man|/usr/share/man/man6)$'
outside=$(grep -Ev "$allowed" "$work/files" | grep -Ev "$parents" || true)
check "$([[ -z "$outside" ]]; echo $?)" "dpkg -L lists nothing outside the package's folders${outside:+: $outside}"
for size in 16 24 32 48 64 128 256; do
  ok "the fox icon at ${size}x${size}" test -f "/usr/share/icons/hicolor/${size}x${size}/apps/pawpath.png"
done
ok "a manual page" test -f /usr/share/man/man6/pawpath.6.gz
ok "a .desktop entry that starts pawpath with the fox" grep -qx 'Exec=pawpath' /usr/share/applications/pawpath.desktop
if command -v desktop-file-validate >/dev/null; then
  ok "desktop-file-validate accepts it" desktop-file-validate /usr/share/applications/pawpath.desktop
fi
ok "the copyright file names the art's and the font's licences" \
  bash -c "grep -q 'License: MIT' /usr/share/doc/pawpath/copyright && grep -q 'License: OFL-1.1' /usr/share/doc/pawpath/copyright"
ok "no file from another platform in the program folder" \
  bash -c '[[ -z "$(find /usr/lib/pawpath \( -name "*.dylib" -o -name "*.exe" -o -name "raylib.dll" -o -name "coreclr.dll" \) -print -quit)" ]]'
ok "no folder of the package is writable by others" \
  bash -c '[[ -z "$(find /usr/lib/pawpath -perm -o+w -print -quit)" ]]'
ok "pawpath is on the usual PATH" test "$(env -i PATH=/usr/bin:/bin sh -c 'command -v pawpath')" = /usr/bin/pawpath
find /usr/lib/pawpath | sort >"$work/program-before"

# An ordinary user, and a PATH with everything of /usr/bin and /bin except dotnet.
useradd -m -s /bin/sh "$user"
home=$(getent passwd "$user" | cut -d: -f6)
nodotnet="$work/path"
mkdir -p "$nodotnet"
for f in /usr/bin/* /bin/*; do
  name=$(basename "$f")
  [[ "$name" == dotnet || -e "$nodotnet/$name" ]] || ln -s "$f" "$nodotnet/$name"
done
chmod -R a+rX "$nodotnet"
ok "that PATH holds no dotnet" bash -c "! env -i PATH='$nodotnet' sh -c 'command -v dotnet' >/dev/null"

display=$((200 + RANDOM % 600))
while [[ -e "/tmp/.X$display-lock" ]]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp -noreset >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [[ -S "/tmp/.X11-unix/X$display" ]] && break; sleep 0.1; done

as_user() { runuser -u "$user" -- env -i PATH="$nodotnet" HOME="$home" DISPLAY=":$display" "$@"; }

ok "pawpath --version says Pawpath $version" test "$(as_user pawpath --version)" = "Pawpath $version"

# The first start: a fresh player, in the data folder the game picks for itself.
as_user PAWPATH_FRAME_STATS=1 pawpath --scene Game --seed 5 --window 540x960 --frames 120 --screenshot "$home/first-start.png" >"$work/run.out" 2>"$work/run.err" &
run_pid=$!
# What the running program maps: its runtime must be the package's own, not a .NET on this machine.
maps="$work/maps"
: >"$maps"
while kill -0 "$run_pid" 2>/dev/null; do
  for pid in $(pgrep -u "$user" -x Pawpath || true); do cat "/proc/$pid/maps" >>"$maps" 2>/dev/null || true; done
  sleep 0.2
done
set +e
wait "$run_pid"
rc=$?
set -e
check "$rc" "the installed game ran 120 frames as $user and exited 0 (exit $rc)"
(( rc == 0 )) || { tail -20 "$work/run.err"; tail -20 "$work/run.out"; }
ok "it ran on the package's own .NET runtime" \
  bash -c "grep -q '/usr/lib/pawpath/libcoreclr.so' '$maps' && ! grep -q '/usr/share/dotnet\|/usr/lib/dotnet' '$maps'"
first=$(sed -n 's/^first frame \([0-9]*\) ms$/\1/p' "$work/run.out" | head -1)
echo "installed build: first frame after ${first:-?} ms"
# The second start: the first one's tutorial hint, which dims the board, is over.
shot="$home/board.png"
set +e
as_user pawpath --scene Game --seed 5 --window 540x960 --frames 120 --screenshot "$shot" >"$work/run2.out" 2>&1
rc=$?
set -e
check "$rc" "a second start ran 120 frames and exited 0 (exit $rc)"
ok "its screenshot shows the board" python3 "$here/board_picture.py" "$shot"
[[ -z "${PAWPATH_SHOTS:-}" ]] || { mkdir -p "$PAWPATH_SHOTS"; cp "$home/first-start.png" "$PAWPATH_SHOTS/installed-first-start.png" 2>/dev/null; cp "$shot" "$PAWPATH_SHOTS/installed-board.png" 2>/dev/null; } || true
data="$home/.local/share/pawpath"
ok "the data folder is $user's ~/.local/share/pawpath" \
  bash -c "[[ -f '$data/pawpath.log' && \$(stat -c %U '$data') == '$user' ]] && grep -q 'data folder $data\$' '$data/pawpath.log'"
ok "the game wrote its saves there" test -f "$data/prefs.json"
find /usr/lib/pawpath | sort >"$work/program-after"
ok "the game wrote nothing next to its program files" cmp -s "$work/program-before" "$work/program-after"

if [[ -n "${PAWPATH_INSTALL_BENCH:-}" ]]; then
  dev="$root/src/Pawpath.App/bin/Release/net10.0/Pawpath"
  median() { sort -n | awk '{ a[NR] = $1 } END { print (NR ? a[int((NR + 1) / 2)] : "?") }'; }
  launch() { # launch LABEL PROGRAM: median launch to first frame over PAWPATH_INSTALL_BENCH starts
    local label=$1 program=$2 i all=()
    as_user "$program" --data-dir "$home/bench-$label" --scene Game --level 7 --frames 1 >/dev/null 2>&1 || true
    for i in $(seq "$PAWPATH_INSTALL_BENCH"); do
      all+=("$(as_user PAWPATH_FRAME_STATS=1 "$program" --data-dir "$home/bench-$label" --scene Game --level 7 --frames 30 2>/dev/null \
        | sed -n 's/^first frame \([0-9]*\) ms$/\1/p' | head -1)")
    done
    echo "launch to first frame, $label: median $(printf '%s\n' "${all[@]}" | median) ms of ${all[*]}"
  }
  if [[ -x "$dev" ]]; then
    launch installed /usr/lib/pawpath/Pawpath
    # The build ./test.sh runs needs a dotnet: it gets the machine's PATH.
    nodotnet="/usr/bin:/bin" launch test-build "$dev"
  else
    echo "launch figures skipped: no $dev (dotnet build Pawpath.sln -c Release first)"
  fi
fi

# Removing: every file the package brought is gone, and the program folder with it.
apt-get remove -y -qq pawpath >"$work/remove.log" 2>&1 || { cat "$work/remove.log"; check 1 "apt-get remove pawpath"; }
left=""
while IFS= read -r f; do
  [[ -d "$f" && ! -L "$f" ]] && continue
  [[ -e "$f" || -L "$f" ]] && left+=" $f"
done <"$work/files"
[[ -e /usr/lib/pawpath ]] && left+=" /usr/lib/pawpath/"
[[ -e /usr/share/doc/pawpath ]] && left+=" /usr/share/doc/pawpath/"
check "$([[ -z "$left" ]]; echo $?)" "apt-get remove leaves no file of the package behind${left:+:$left}"
ok "dpkg no longer lists pawpath as installed" bash -c "! dpkg-query -W -f='\${Status}' pawpath 2>/dev/null | grep -q 'ok installed'"

if (( failures > 0 )); then
  echo "deb install test: $failures checks failed"
  exit 1
fi
echo "deb install test: all checks passed"
