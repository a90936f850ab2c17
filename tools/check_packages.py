"""What every player's package must hold, checked without running it (a Windows or macOS program
cannot run here). Used by tools/check-packages.sh."""
import json
import os
import plistlib
import re
import shutil
import struct
import subprocess
import sys
import tarfile
import zipfile

failures = []


def check(ok, message):
    print(("ok    " if ok else "FAIL  ") + message)
    if not ok:
        failures.append(message)


def version():
    text = open("src/Concentric.Desktop/Concentric.Desktop.csproj", encoding="utf-8").read()
    return re.search(r"<Version>([^<]+)</Version>", text).group(1)


def common(root, app, rid):
    """What every package holds, in the folder the program is in (app) and the licences' folder (root)."""
    stray = [os.path.join(d, f) for d, _, files in os.walk(root) for f in files if f.endswith((".pdb", ".xml", ".dbg"))]
    check(not stray, f"{rid}: no .pdb, .xml or .dbg file ({len(stray)} found{': ' + stray[0] if stray else ''})")
    for name in ["LICENSE", "THIRD-PARTY-NOTICES.txt", "licenses/dotnet-LICENSE.txt", "licenses/dotnet-THIRD-PARTY-NOTICES.txt"]:
        check(os.path.isfile(os.path.join(root, name)), f"{rid}: {name}")
    notices = open(os.path.join(root, "THIRD-PARTY-NOTICES.txt"), encoding="utf-8").read() if os.path.isfile(os.path.join(root, "THIRD-PARTY-NOTICES.txt")) else ""
    for part in [".NET runtime", "raylib", "Raylib-cs", "NVorbis", "Tmds.DBus.Protocol", "DejaVu Sans", "Noto Sans Thai"]:
        check(part in notices, f"{rid}: the notices name {part}")
    for name in ["DejaVuSans.ttf", "LICENSE-DejaVu.txt", "NotoSansThai-Regular.ttf", "LICENSE-NotoSansThai.txt"]:
        check(os.path.isfile(os.path.join(app, "content", "fonts", name)), f"{rid}: content/fonts/{name}")
    check(os.path.isfile(os.path.join(app, "content", "icons", "concentric.png")), f"{rid}: the window icon content/icons/concentric.png")
    config = os.path.join(app, "Concentric.Desktop.runtimeconfig.json")
    invariant = os.path.isfile(config) and json.load(open(config))["runtimeOptions"]["configProperties"].get("System.Globalization.Invariant") is True
    check(invariant, f"{rid}: invariant globalization, so no ICU is needed")
    check(not any(f.startswith("Concentric.Desktop") and not f.endswith((".dll", ".json")) for f in os.listdir(app)), f"{rid}: no executable left under its build name")


def png_size(path):
    with open(path, "rb") as file:
        head = file.read(24)
    return struct.unpack(">II", head[16:24]) if head[:8] == b"\x89PNG\r\n\x1a\n" else None


def linux(dist, name, rid):
    package = os.path.join(dist, name)
    exe = os.path.join(package, "concentric")
    check(os.path.isfile(exe) and os.access(exe, os.X_OK) and open(exe, "rb").read(4) == b"\x7fELF", f"{rid}: concentric is an ELF executable")
    common(package, package, rid)
    desktop = os.path.join(package, "concentric.desktop")
    check(os.path.isfile(desktop), f"{rid}: concentric.desktop")
    if shutil.which("desktop-file-validate") and os.path.isfile(desktop):
        result = subprocess.run(["desktop-file-validate", desktop], capture_output=True, text=True)
        check(result.returncode == 0 and not result.stdout.strip(), f"{rid}: desktop-file-validate passes {result.stdout.strip()}")
    else:
        print(f"skip  {rid}: desktop-file-validate is not installed (apt-get install desktop-file-utils)")
    check(png_size(os.path.join(package, "concentric.png")) == (256, 256), f"{rid}: concentric.png, 256 x 256")
    svg = os.path.join(package, "concentric.svg")
    check(os.path.isfile(svg) and "<svg" in open(svg, encoding="utf-8").read(), f"{rid}: concentric.svg")
    check(os.access(os.path.join(package, "install.sh"), os.X_OK), f"{rid}: install.sh")
    archive = os.path.join(dist, name + ".tar.gz")
    if os.path.isfile(archive):
        with tarfile.open(archive) as tar:
            members = {m.name: m for m in tar.getmembers()}
        entry = members.get(f"{name}/concentric")
        check(entry is not None and entry.mode & 0o111 != 0, f"{rid}: the archive keeps concentric executable")
    else:
        check(False, f"{rid}: {name}.tar.gz")


def windows(dist, name, rid):
    package = os.path.join(dist, name)
    exe = os.path.join(package, "Concentric.exe")
    data = open(exe, "rb").read() if os.path.isfile(exe) else b""
    subsystem = None
    if data[:2] == b"MZ":
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if data[pe:pe + 4] == b"PE\0\0":
            # The optional header follows the 20-byte file header; its subsystem field is at offset 68.
            subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
    check(subsystem == 2, f"{rid}: Concentric.exe is a GUI program (subsystem {subsystem})")
    ico = open("packaging/windows/concentric.ico", "rb").read()
    count = struct.unpack_from("<H", ico, 4)[0]
    images = [ico[o:o + n] for n, o in (struct.unpack_from("<II", ico, 6 + 16 * i + 8) for i in range(count))]
    check(count > 0 and all(image in data for image in images), f"{rid}: Concentric.exe carries the {count} images of concentric.ico")
    common(package, package, rid)
    check(os.path.isfile(os.path.join(dist, name + ".zip")), f"{rid}: {name}.zip")


def has_code_signature(path):
    """Whether a 64-bit Mach-O file has the load command of a code signature (LC_CODE_SIGNATURE, 0x1d)."""
    if not os.path.isfile(path):
        return False
    data = open(path, "rb").read()
    if data[:4] != b"\xcf\xfa\xed\xfe":
        return False
    count = struct.unpack_from("<I", data, 16)[0]
    at = 32
    for _ in range(count):
        command, size = struct.unpack_from("<II", data, at)
        if command == 0x1D:
            return True
        at += size
    return False


def macos(dist, name, rid):
    contents = os.path.join(dist, name, "Concentric.app", "Contents")
    plist_path = os.path.join(contents, "Info.plist")
    try:
        plist = plistlib.load(open(plist_path, "rb"))
    except Exception as error:  # noqa: BLE001 - any reason makes the bundle unusable
        check(False, f"{rid}: Info.plist reads ({error})")
        return
    for key in ["CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundleIconFile", "CFBundlePackageType", "CFBundleShortVersionString", "CFBundleVersion", "LSMinimumSystemVersion"]:
        check(key in plist, f"{rid}: Info.plist has {key}")
    check(plist.get("CFBundlePackageType") == "APPL", f"{rid}: the bundle is an application")
    check(plist.get("CFBundleShortVersionString") == version(), f"{rid}: the bundle's version is {version()}")
    exe = os.path.join(contents, "MacOS", plist.get("CFBundleExecutable", "?"))
    head = open(exe, "rb").read(8) if os.path.isfile(exe) else b""
    # A 64-bit Mach-O for arm64: magic 0xfeedfacf, CPU type 0x0100000c.
    check(head == b"\xcf\xfa\xed\xfe\x0c\x00\x00\x01" and os.access(exe, os.X_OK), f"{rid}: Contents/MacOS/{plist.get('CFBundleExecutable')} is an arm64 executable")
    check(plist.get("CFBundleExecutable") == "concentric", f"{rid}: the bundle starts concentric")
    # Apple silicon runs no unsigned code: the program and the native libraries carry (ad-hoc) signatures.
    for signed in ["concentric", "libraylib.dylib", "libcoreclr.dylib"]:
        check(has_code_signature(os.path.join(contents, "MacOS", signed)), f"{rid}: {signed} carries a code signature")
    icon = plist.get("CFBundleIconFile", "?")
    icns = os.path.join(contents, "Resources", icon if icon.endswith(".icns") else icon + ".icns")
    data = open(icns, "rb").read() if os.path.isfile(icns) else b""
    check(data[:4] == b"icns" and struct.unpack(">I", data[4:8])[0] == len(data), f"{rid}: Resources/{os.path.basename(icns)} is an icns file of the right length")
    check(os.path.isfile(os.path.join(contents, "MacOS", "libraylib.dylib")), f"{rid}: libraylib.dylib beside the program")
    common(os.path.join(contents, "Resources"), os.path.join(contents, "MacOS"), rid)
    archive = os.path.join(dist, name + ".zip")
    if os.path.isfile(archive):
        with zipfile.ZipFile(archive) as z:
            info = z.getinfo("Concentric.app/Contents/MacOS/concentric")
        check((info.external_attr >> 16) & 0o111 != 0, f"{rid}: the archive keeps the program executable")
    else:
        check(False, f"{rid}: {name}.zip")


def main():
    dist = sys.argv[1] if len(sys.argv) > 1 else "dist"
    rids = sys.argv[2:] or ["linux-x64", "win-x64", "osx-arm64"]
    for rid in rids:
        name = f"concentric-{version()}-{rid}"
        if not os.path.isdir(os.path.join(dist, name)):
            check(False, f"{rid}: {dist}/{name} exists")
            continue
        {"linux": linux, "win": windows, "osx": macos}[rid.split("-")[0]](dist, name, rid)
    print(f"{len(failures)} problem(s)")
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
