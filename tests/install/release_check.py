#!/usr/bin/env python3
"""Checks the Windows and macOS release archives for what can be checked off those systems.

  release_check.py windows ZIP VERSION ICO     (ICO: the icon Pawpath.exe must carry)
  release_check.py macos ZIP VERSION ARCH      (ARCH: x64 or arm64)

Prints one line per check and exits 1 when any fails.
"""
import plistlib
import struct
import sys
import zipfile

failures = []


def check(ok, what):
    print(("ok   " if ok else "FAIL ") + what)
    if not ok:
        failures.append(what)


# --- Windows: the PE header and the resource tree -------------------------------------------------

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16
GUI_SUBSYSTEM = 2


def pe_sections(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("no PE signature")
    machine, count = struct.unpack_from("<HH", data, pe + 4)
    optional_size = struct.unpack_from("<H", data, pe + 20)[0]
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    # The data directories follow the PE32+ optional header's fixed part (112 bytes).
    rsrc_rva, rsrc_size = struct.unpack_from("<II", data, optional + (112 if magic == 0x20B else 96) + 2 * 8)
    sections = []
    at = optional + optional_size
    for i in range(count):
        name, vsize, va, raw_size, raw_at = struct.unpack_from("<8sIIII", data, at + 40 * i)
        sections.append((name.rstrip(b"\0").decode(), va, max(vsize, raw_size), raw_at))
    return machine, magic, subsystem, rsrc_rva, rsrc_size, sections


def rva_to_offset(sections, rva):
    for _, va, size, raw_at in sections:
        if va <= rva < va + size:
            return raw_at + rva - va
    raise ValueError(f"RVA {rva:#x} in no section")


def resources(data):
    """{type: [(id, bytes)]} from the .rsrc tree (type / name / language)."""
    _, _, _, rsrc_rva, _, sections = pe_sections(data)
    if rsrc_rva == 0:
        return {}
    base = rva_to_offset(sections, rsrc_rva)

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, base + offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, base + offset + 16 + 8 * i)
            yield name, target

    found = {}
    for rtype, t in entries(0):
        for rid, n in entries(t & 0x7FFFFFFF):
            for _, leaf in entries(n & 0x7FFFFFFF):
                rva, size = struct.unpack_from("<II", data, base + (leaf & 0x7FFFFFFF))
                at = rva_to_offset(sections, rva)
                found.setdefault(rtype, []).append((rid, data[at:at + size]))
    return found


def version_strings(block):
    """The StringFileInfo values of a VS_VERSIONINFO block, as a dict."""
    text = block.decode("utf-16-le", errors="replace")
    values = {}
    for key in ("ProductVersion", "FileVersion", "ProductName", "FileDescription"):
        at = text.find(key + "\0")
        if at >= 0:
            rest = text[at + len(key) + 1:].lstrip("\0")
            values[key] = rest.split("\0", 1)[0]
    return values


def ico_pictures(path):
    data = open(path, "rb").read()
    count = struct.unpack_from("<H", data, 4)[0]
    pictures = []
    for i in range(count):
        size, offset = struct.unpack_from("<II", data, 6 + 16 * i + 8)
        pictures.append(data[offset:offset + size])
    return pictures


def check_windows(path, version, ico):
    with zipfile.ZipFile(path) as z:
        names = z.namelist()
        exe = [n for n in names if n.endswith("/Pawpath.exe") or n == "Pawpath.exe"]
        check(len(exe) == 1, f"one Pawpath.exe in {path}")
        if not exe:
            return
        folder = exe[0][: -len("Pawpath.exe")]
        data = z.read(exe[0])
        machine, magic, subsystem, _, _, _ = pe_sections(data)
        check(machine == 0x8664 and magic == 0x20B, "Pawpath.exe is a 64-bit x86 PE32+ program")
        check(subsystem == GUI_SUBSYSTEM, f"Pawpath.exe uses the Windows GUI subsystem, so no console opens (subsystem {subsystem})")
        res = resources(data)
        icons = res.get(RT_ICON, [])
        check(RT_GROUP_ICON in res and len(icons) >= 4, f"Pawpath.exe carries an icon group ({len(icons)} pictures)")
        pictures = ico_pictures(ico)
        check(bool(pictures) and all(any(p == b for _, b in icons) for p in pictures),
              f"the icon's pictures are the {len(pictures)} of {ico}")
        versions = [version_strings(b) for _, b in res.get(RT_VERSION, [])]
        info = versions[0] if versions else {}
        check(info.get("ProductVersion") == version, f"version resource ProductVersion {info.get('ProductVersion')!r} == {version!r}")
        check(info.get("ProductName") == "Pawpath", f"version resource ProductName {info.get('ProductName')!r}")
        for native in ("raylib.dll", "e_sqlite3.dll", "coreclr.dll"):
            check(folder + native in names, f"{native} beside Pawpath.exe")
        dll = z.read(folder + "raylib.dll") if folder + "raylib.dll" in names else b""
        check(bool(dll) and pe_sections(dll)[0] == 0x8664, "raylib.dll is built for x64")
        check(folder + "assets/tiles/fox.png" in names, "the assets are beside Pawpath.exe")
        foreign = [n for n in names if n.endswith((".so", ".dylib")) or "/runtimes/" in n]
        check(not foreign, f"no file from another platform ({foreign[:3]})")


# --- macOS: the bundle, Info.plist and the Mach-O headers ------------------------------------------

MACHO_64 = 0xFEEDFACF
CPU = {"x64": 0x01000007, "arm64": 0x0100000C}
LC_CODE_SIGNATURE = 0x1D


def macho(data):
    """(cpu type, load command ids) of a thin 64-bit Mach-O file, or None."""
    if len(data) < 32 or struct.unpack_from("<I", data, 0)[0] != MACHO_64:
        return None
    cpu, _, _, ncmds = struct.unpack_from("<iiII", data, 4)
    commands, at = [], 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        commands.append(cmd)
        at += size
    return cpu, commands


def check_macos(path, version, arch):
    with zipfile.ZipFile(path) as z:
        names = z.namelist()
        check(all(n.startswith("Pawpath.app/") for n in names), "everything is inside Pawpath.app")
        contents = "Pawpath.app/Contents/"
        plist_name = contents + "Info.plist"
        check(plist_name in names, "Contents/Info.plist")
        if plist_name not in names:
            return
        plist = plistlib.loads(z.read(plist_name))
        check(plist.get("CFBundleShortVersionString") == version and plist.get("CFBundleVersion") == version,
              f"Info.plist version {plist.get('CFBundleShortVersionString')!r} == {version!r}")
        check(plist.get("CFBundleIdentifier") == "org.pawpath.Pawpath", f"bundle id {plist.get('CFBundleIdentifier')!r}")
        check(plist.get("CFBundlePackageType") == "APPL", "package type APPL")
        exe = contents + "MacOS/" + plist.get("CFBundleExecutable", "?")
        check(exe in names, f"the executable {exe}")
        icon = contents + "Resources/" + plist.get("CFBundleIconFile", "?")
        check(icon in names and z.read(icon)[:4] == b"icns", f"the icon {icon} is an icns file")
        if exe in names:
            mode = z.getinfo(exe).external_attr >> 16
            check(mode & 0o111 != 0, f"the executable keeps its execute bit ({oct(mode)})")
            header = macho(z.read(exe))
            check(header is not None and header[0] == CPU[arch], f"the executable is built for {arch}")
            # Apple silicon refuses to run code without at least an ad-hoc signature.
            if arch == "arm64":
                check(header is not None and LC_CODE_SIGNATURE in header[1], "the arm64 executable is ad-hoc signed")
        for native in ("libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib"):
            name = contents + "MacOS/" + native
            header = macho(z.read(name)) if name in names else None
            check(header is not None and header[0] == CPU[arch], f"{native} is there and built for {arch}")
        check(contents + "MacOS/assets/tiles/fox.png" in names, "the assets are beside the executable")
        foreign = [n for n in names if n.endswith((".so", ".dll.so", ".exe")) or n.endswith("raylib.dll") or "/runtimes/" in n]
        check(not foreign, f"no file from another platform ({foreign[:3]})")
        other = "arm64" if arch == "x64" else "x64"
        wrong = [n for n in names if (h := macho(z.read(n)) if n.endswith(".dylib") else None) and h[0] == CPU[other]]
        check(not wrong, f"no library built for {other} ({wrong[:3]})")


def main():
    kind = sys.argv[1]
    if kind == "windows":
        check_windows(sys.argv[2], sys.argv[3], sys.argv[4])
    elif kind == "macos":
        check_macos(sys.argv[2], sys.argv[3], sys.argv[4])
    else:
        sys.exit(__doc__)
    print(f"{len(failures)} failed" if failures else "all checks passed")
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
