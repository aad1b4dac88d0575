"""Zips a folder with its files' modes kept (the programs stay executable when unpacked on a Mac or Linux).

    python3 packaging/zipdir.py OUT.zip FOLDER    the archive holds FOLDER's name and everything under it
"""
import os, sys, zipfile

out, folder = sys.argv[1], sys.argv[2].rstrip("/")
base = os.path.dirname(folder)
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(root, name)
            info = zipfile.ZipInfo(os.path.relpath(path, base), date_time=(2000, 1, 1, 0, 0, 0))
            info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
            info.create_system = 3  # unix, so the modes are read back
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
