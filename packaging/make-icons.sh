#!/usr/bin/env bash
# Makes the installers' icons from the fox tile (assets/tiles/fox.png, 128 px): the hicolor PNGs, the Windows
# .ico and the macOS .icns. Run by hand after the fox changes (needs ImageMagick's convert and python3); the
# results are committed so that a release needs neither.
set -euo pipefail
cd "$(dirname "$0")"
src=../assets/tiles/fox.png
out=icons
rm -rf "$out"
mkdir -p "$out"
for size in 16 24 32 48 64 128 256; do
  mkdir -p "$out/hicolor/${size}x${size}"
  # 256 is drawn up from 128: the source art exists at 128 px only.
  convert "$src" -background none -gravity center -filter Lanczos -resize "${size}x${size}" -extent "${size}x${size}" \
    -strip "PNG32:$out/hicolor/${size}x${size}/pawpath.png"
done
convert $(for s in 16 24 32 48 64 128 256; do echo "$out/hicolor/${s}x${s}/pawpath.png"; done) "$out/pawpath.ico"
python3 - "$out" <<'PY'
import struct, sys, pathlib
out = pathlib.Path(sys.argv[1])
# ICNS entries that hold PNG data, by pixel size.
kinds = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256)]
body = b""
for kind, size in kinds:
    data = (out / "hicolor" / f"{size}x{size}" / "pawpath.png").read_bytes()
    body += kind.encode() + struct.pack(">I", len(data) + 8) + data
(out / "pawpath.icns").write_bytes(b"icns" + struct.pack(">I", len(body) + 8) + body)
PY
