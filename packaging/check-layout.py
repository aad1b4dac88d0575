"""Checks a Windows or macOS package's layout: the program, the game's files and assets, and a native
raylib library built for the package's processor. Prints one line a check: "ok: ..." or "FAILED: ...".

    python3 packaging/check-layout.py PACKAGE.zip win-x64|osx-arm64|osx-x64 VERSION
"""
import struct, sys, zipfile

package, rid, version = sys.argv[1], sys.argv[2], sys.argv[3]
failed = 0

def check(ok, what):
    global failed
    print(("ok: " if ok else "FAILED: ") + what)
    failed += 0 if ok else 1

z = zipfile.ZipFile(package)
names = set(z.namelist())

def mode(name):
    return (z.getinfo(name).external_attr >> 16) & 0o777

# the processor a native library or program was built for
def pe_machine(data):
    offset = struct.unpack_from("<I", data, 0x3C)[0]
    return {0x8664: "x64", 0x14C: "x86", 0xAA64: "arm64"}.get(struct.unpack_from("<H", data, offset + 4)[0], "?") if data[offset:offset + 4] == b"PE\0\0" else "?"

# 2: a windowed program, started without a console window of its own; 3: a console program
def pe_subsystem(data):
    offset = struct.unpack_from("<I", data, 0x3C)[0]
    return struct.unpack_from("<H", data, offset + 24 + 68)[0]

def macho_cpu(data):
    magic, cpu = struct.unpack_from("<Ii", data, 0)
    return {0x01000007: "x64", 0x0100000C: "arm64"}.get(cpu, "?") if magic == 0xFEEDFACF else "?"

if rid == "win-x64":
    top = f"quadrelle-{version}-win-x64/"
    for f in ["Quadrelle.exe", "Quadrelle.dll", "Quadrelle.Game.dll", "Quadrelle.Platform.dll", "Raylib-cs.dll", "raylib.dll",
              "coreclr.dll", "hostfxr.dll", "System.Private.CoreLib.dll", "PayCenterSandbox.exe", "PayCenterSandbox.dll",
              "Microsoft.AspNetCore.dll", "assets/fonts/DejaVuSans.ttf", "assets/levels/first-steps/level_1.json", "assets/icons/quadrelle-32.png"]:
        check(top + f in names, f"{top}{f} is there")
    for f in ["raylib.dll", "Quadrelle.exe", "coreclr.dll"]:
        if top + f in names:
            check(pe_machine(z.read(top + f)) == "x64", f"{f} is built for x64")
    for f in ["Quadrelle.exe"]:
        if top + f in names:
            check(pe_subsystem(z.read(top + f)) == 2, f"{f} opens no console window beside the game's")
    # a self-contained program names no shared runtime to look for
    if top + "Quadrelle.runtimeconfig.json" in names:
        check(b"includedFrameworks" in z.read(top + "Quadrelle.runtimeconfig.json"), "the game carries its runtime")
else:
    arch = rid.split("-")[1]
    top = "Quadrelle.app/Contents/"
    for f in ["Info.plist", "Resources/Quadrelle.icns", "MacOS/Quadrelle", "MacOS/Quadrelle.dll", "MacOS/Quadrelle.Game.dll",
              "MacOS/Raylib-cs.dll", "MacOS/libraylib.dylib", "MacOS/libcoreclr.dylib", "MacOS/libhostfxr.dylib",
              "MacOS/PayCenterSandbox", "MacOS/Microsoft.AspNetCore.dll", "MacOS/assets/fonts/DejaVuSans.ttf",
              "MacOS/assets/levels/first-steps/level_1.json"]:
        check(top + f in names, f"{top}{f} is there")
    for f in ["MacOS/Quadrelle", "MacOS/PayCenterSandbox"]:
        if top + f in names:
            check(mode(top + f) & 0o111 == 0o111, f"{f} is executable")
    for f in ["MacOS/libraylib.dylib", "MacOS/Quadrelle", "MacOS/libcoreclr.dylib"]:
        if top + f in names:
            check(macho_cpu(z.read(top + f)) == arch, f"{f} is built for {arch}")
    if top + "Info.plist" in names:
        plist = z.read(top + "Info.plist").decode()
        check(f"<string>{version}</string>" in plist and "<string>Quadrelle</string>" in plist, "Info.plist names the program and the version")
    if top + "Resources/Quadrelle.icns" in names:
        check(z.read(top + "Resources/Quadrelle.icns")[:4] == b"icns", "the bundle's icon is an .icns")

sys.exit(1 if failed else 0)
