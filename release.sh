#!/usr/bin/env bash
# Builds the player's downloads from a clean copy of this checkout: for each runtime a self-contained,
# ReadyToRun Release build with its assets, packed the way that platform installs programs, and a SHA-256
# checksum for every file.
#
#   ./release.sh [VERSION]                  all four: linux-x64, win-x64, osx-x64, osx-arm64
#   ./release.sh --rid win-x64 [VERSION]    one runtime (--rid may be given more than once)
#   ./release.sh --out DIR ...              write to DIR instead of dist/
#
# VERSION, when given, must be the <Version> in Directory.Build.props, the one place the version lives.
# Out: pawpath_VERSION_amd64.deb, pawpath-VERSION-linux-x64.tar.gz, Pawpath-VERSION-win-x64.zip,
# Pawpath-VERSION-osx-x64.zip, Pawpath-VERSION-osx-arm64.zip, each with NAME.sha256, and SHA256SUMS for all.
# The unpacked builds stay in DIR/build/RID/publish (DIR/build/win-x64/publish is what the zip holds).
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=()
out="$root/dist"
wanted=""
while (( $# > 0 )); do
  case "$1" in
    --rid) [[ $# -ge 2 ]] || { echo "--rid needs a runtime: ${all_rids[*]}" >&2; exit 2; }
           [[ " ${all_rids[*]} " == *" $2 "* ]] || { echo "Unknown runtime '$2' (one of ${all_rids[*]})." >&2; exit 2; }
           rids+=("$2"); shift 2 ;;
    --out) [[ $# -ge 2 ]] || { echo "--out needs a folder" >&2; exit 2; }
           mkdir -p "$2"; out=$(cd "$2" && pwd); shift 2 ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "Unknown option $1" >&2; exit 2 ;;
    *) [[ -z "$wanted" ]] || { echo "One version only." >&2; exit 2; }
       wanted=$1; shift ;;
  esac
done
(( ${#rids[@]} > 0 )) || rids=("${all_rids[@]}")

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[[ -n "$version" ]] || { echo "No <Version> in Directory.Build.props." >&2; exit 1; }
if [[ -n "$wanted" && "$wanted" != "$version" ]]; then
  echo "Asked for $wanted, but Directory.Build.props says $version: change <Version> there first." >&2
  exit 1
fi
for tool in dotnet dpkg-deb zip python3 sha256sum; do
  command -v "$tool" >/dev/null || { echo "release.sh needs $tool." >&2; exit 1; }
done

build="$out/build"
tree="$build/tree"
mkdir -p "$build"
# A clean checkout: the files git knows (committed, or new and not ignored), nothing from bin/, obj/ or test runs.
rm -rf "$tree"
mkdir -p "$tree"
if git -C "$root" rev-parse --is-inside-work-tree >/dev/null 2>&1; then
  git -C "$root" ls-files -z --cached --others --exclude-standard \
    | while IFS= read -r -d '' f; do [[ -e "$f" ]] && printf '%s\0' "$f"; done \
    | tar --null -T - -cf - | tar -xf - -C "$tree"
else
  echo "release.sh builds from a git checkout." >&2
  exit 1
fi

started=$SECONDS
log="$build/publish.log"
: >"$log"

publish() {
  local rid=$1 dir=$2
  rm -rf "$dir"
  echo "== $rid: publishing"
  if ! dotnet publish "$tree/src/Pawpath.App/Pawpath.App.csproj" -c Release -r "$rid" --self-contained true \
      -p:PublishReadyToRun=true -o "$dir" -nologo -v quiet >>"$log" 2>&1; then
    tail -30 "$log" >&2
    echo "Publishing $rid failed (whole log: $log)." >&2
    exit 1
  fi
  # A player needs neither the debugger's files, nor symbols, nor the crash-dump writer, nor the tracing hook.
  find "$dir" -maxdepth 1 \( -name '*.pdb' -o -name 'createdump' -o -name 'createdump.exe' \
    -o -name 'libmscordaccore.*' -o -name 'libmscordbi.*' -o -name 'mscordaccore*.dll' -o -name 'mscordbi.dll' \
    -o -name 'libcoreclrtraceptprovider.so' -o -name 'Microsoft.DiaSymReader.Native.*.dll' \) -delete
  # NuGet's natives come as 0744; a program folder is readable by everyone.
  find "$dir" -type d -exec chmod 0755 {} +
  find "$dir" -type f -exec chmod 0644 {} +
  local exe
  for exe in Pawpath Pawpath.SandboxServers; do [[ -f "$dir/$exe" ]] && chmod 0755 "$dir/$exe"; done
  return 0
}

checksum() {
  (cd "$out" && sha256sum -- "$1" >"$1.sha256")
}

pack_linux() {
  local pub=$1 stage="$build/linux-x64/deb"
  rm -rf "$stage"
  local lib="$stage/usr/lib/pawpath"
  install -d "$lib" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/doc/pawpath" "$stage/DEBIAN"
  cp -a "$pub/." "$lib/"
  install -m 0755 "$tree/packaging/linux/pawpath" "$lib/pawpath"
  ln -s ../lib/pawpath/pawpath "$stage/usr/bin/pawpath"
  install -m 0644 "$tree/packaging/linux/pawpath.desktop" "$stage/usr/share/applications/pawpath.desktop"
  local size
  for size in "$tree"/packaging/icons/hicolor/*; do
    install -D -m 0644 "$size/pawpath.png" "$stage/usr/share/icons/hicolor/$(basename "$size")/apps/pawpath.png"
  done
  install -m 0644 "$tree/packaging/linux/copyright" "$stage/usr/share/doc/pawpath/copyright"
  gzip -9n <"$tree/CHANGELOG.md" >"$stage/usr/share/doc/pawpath/CHANGELOG.md.gz"
  # Debian's own changelog, which its tools expect beside the player's one.
  printf 'pawpath (%s) unstable; urgency=medium\n\n  * Release %s; CHANGELOG.md.gz says what changed for players.\n\n -- Pawpath authors <pawpath@example.org>  %s\n' \
    "$version" "$version" "$(git -C "$root" log -1 --format=%aD 2>/dev/null || date -R)" | gzip -9n >"$stage/usr/share/doc/pawpath/changelog.gz"
  chmod 0644 "$stage/usr/share/doc/pawpath/changelog.gz"
  install -d "$stage/usr/share/man/man6"
  gzip -9n <"$tree/packaging/linux/pawpath.6" >"$stage/usr/share/man/man6/pawpath.6.gz"
  chmod 0644 "$stage/usr/share/doc/pawpath/CHANGELOG.md.gz" "$stage/usr/share/man/man6/pawpath.6.gz"
  # The natives from NuGet keep their symbols, which the player has no use for.
  if command -v strip >/dev/null; then
    strip --strip-unneeded "$lib/libraylib.so" "$lib/libe_sqlite3.so"
  fi
  local installed
  installed=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
  # GLFW loads OpenGL and the X libraries at run time, so no linker can list them: they are named here.
  # The rest is what the .NET runtime itself needs (ICU, OpenSSL, the C++ runtime, zlib, Kerberos).
  cat >"$stage/DEBIAN/control" <<EOF
Package: pawpath
Version: $version
Architecture: amd64
Maintainer: Pawpath authors <pawpath@example.org>
Installed-Size: $installed
Section: games
Priority: optional
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libgssapi-krb5-2, libssl3 | libssl3t64, libicu72 | libicu76 | libicu74 | libicu71 | libicu70 | libicu67, libgl1, libglx-mesa0, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: chromium, libgl1-mesa-dri, libasound2 | libasound2t64
Description: portrait tile-matching puzzle with animal tiles
 Click two tiles of the same animal: they are removed when a path of at most
 three straight segments joins them. Timed levels, boosters, rockets, score
 and praise, and a saved game. The shop pays the game's own sandbox servers,
 where no real money moves; its checkout opens in Chromium when installed.
EOF
  local deb="pawpath_${version}_amd64.deb"
  rm -f "$out/$deb"
  dpkg-deb --root-owner-group -Zxz --build "$stage" "$out/$deb" >/dev/null
  checksum "$deb"

  # The same folder with the launcher, for systems without dpkg.
  local name="pawpath-$version-linux-x64"
  rm -f "$out/$name.tar.gz"
  tar --owner=0 --group=0 --numeric-owner --sort=name -C "$stage/usr/lib" \
    --transform "s:^pawpath:$name:" -cf - pawpath | gzip -9n >"$out/$name.tar.gz"
  checksum "$name.tar.gz"
}

pack_windows() {
  local pub=$1 stage="$build/win-x64/zip"
  rm -rf "$stage"
  mkdir -p "$stage"
  cp -a "$pub" "$stage/Pawpath"
  local name="Pawpath-$version-win-x64.zip"
  rm -f "$out/$name"
  (cd "$stage" && zip -q -9 -r -X "$out/$name" Pawpath)
  checksum "$name"
  python3 "$tree/tests/install/release_check.py" windows "$out/$name" "$version" "$tree/packaging/icons/pawpath.ico" >"$build/win-x64/check.txt" \
    || { cat "$build/win-x64/check.txt" >&2; echo "The Windows zip failed its checks." >&2; exit 1; }
}

pack_macos() {
  local rid=$1 pub=$2 stage="$build/$rid/app"
  rm -rf "$stage"
  local contents="$stage/Pawpath.app/Contents"
  mkdir -p "$contents/Resources"
  cp -a "$pub" "$contents/MacOS"
  install -m 0644 "$tree/packaging/icons/pawpath.icns" "$contents/Resources/Pawpath.icns"
  printf 'APPL????' >"$contents/PkgInfo"
  sed "s/@VERSION@/$version/g" "$tree/packaging/macos/Info.plist" >"$contents/Info.plist"
  local name="Pawpath-$version-$rid.zip"
  rm -f "$out/$name"
  (cd "$stage" && zip -q -9 -r -y -X "$out/$name" Pawpath.app)
  checksum "$name"
  python3 "$tree/tests/install/release_check.py" macos "$out/$name" "$version" "${rid#osx-}" >"$build/$rid/check.txt" \
    || { cat "$build/$rid/check.txt" >&2; echo "The $rid app failed its checks." >&2; exit 1; }
}

for rid in "${rids[@]}"; do
  t0=$SECONDS
  pub="$build/$rid/publish"
  publish "$rid" "$pub"
  case "$rid" in
    linux-x64) pack_linux "$pub" ;;
    win-x64) pack_windows "$pub" ;;
    osx-*) pack_macos "$rid" "$pub" ;;
  esac
  echo "== $rid: done in $((SECONDS - t0)) s"
done

# One list for every download of this version, whichever runs made them.
(cd "$out" && cat -- $(ls -1 ./*"$version"*.sha256 | sort) >SHA256SUMS)
(cd "$out" && sha256sum -c --quiet SHA256SUMS)
echo "Release $version in $out ($((SECONDS - started)) s):"
(cd "$out" && ls -l --block-size=K -- $(sed 's/^[0-9a-f]*  //' SHA256SUMS) | awk '{ print "  " $5 "  " $9 }')
