#!/usr/bin/env python3
"""Makes the downloads: one archive per system and a SHA256SUMS file beside them.

  Beltworks-VERSION-linux-x64.tar.gz   the published folder (start ./Beltworks)
  Beltworks-VERSION-win-x64.zip        the published folder (start Beltworks.exe)
  Beltworks-VERSION-macos-arm64.zip    Beltworks.app (an application bundle)
  SHA256SUMS                           "HASH  NAME" lines, as sha256sum -c reads them

Each system is published with its profile (src/App/Properties/PublishProfiles: self-contained, precompiled,
the runtime's libraries trimmed). VERSION is the one number of Directory.Build.props.

Usage, from anywhere:
  python3 tools/make_downloads.py [--out DIR] [--only linux-x64,win-x64,osx-arm64]
  python3 tools/make_downloads.py --bundle PUBLISHED_MACOS_FOLDER --out DIR   (only the .app, from a published folder)
The default DIR is downloads/ at the repository root.
"""
import argparse
import hashlib
import os
import plistlib
import re
import shutil
import stat
import subprocess
import sys
import tarfile
import tempfile
import zipfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
TARGETS = ["linux-x64", "win-x64", "osx-arm64"]
# The name a download carries for each target.
SYSTEM = {"linux-x64": "linux-x64", "win-x64": "win-x64", "osx-arm64": "macos-arm64"}
BUNDLE_ID = "io.beltworks.game"
# The oldest macOS the .NET 10 runtime supports.
MIN_MACOS = "14.0"
# A fixed time for every entry of an archive, so the same files make the same archive.
EPOCH = (2026, 1, 1, 0, 0, 0)


def version():
    with open(os.path.join(ROOT, "Directory.Build.props"), encoding="utf-8") as f:
        m = re.search(r"<Version>([^<]+)</Version>", f.read())
    if not m:
        sys.exit("make_downloads: no <Version> in Directory.Build.props")
    return m.group(1).strip()


def publish(rid, folder):
    cmd = ["dotnet", "publish", os.path.join(ROOT, "src", "App", "App.csproj"), "-p:PublishProfile=" + rid,
           "-p:PublishDir=" + folder.rstrip("/") + "/", "-nologo"]
    print("publishing", rid, flush=True)
    done = subprocess.run(cmd, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if done.returncode != 0:
        sys.exit("make_downloads: publish %s failed:\n%s" % (rid, done.stdout[-4000:]))


def files_under(folder):
    """Every file under folder as (absolute path, path inside it with "/"), sorted."""
    out = []
    for base, dirs, names in os.walk(folder):
        dirs.sort()
        for name in sorted(names):
            full = os.path.join(base, name)
            out.append((full, os.path.relpath(full, folder).replace(os.sep, "/")))
    return out


def executable(path):
    return bool(os.stat(path).st_mode & stat.S_IXUSR)


def make_zip(archive, folder, top):
    """A zip of folder's files under top/, keeping the executable bits for systems that read them."""
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for full, rel in files_under(folder):
            info = zipfile.ZipInfo(top + "/" + rel, EPOCH)
            info.create_system = 3  # unix: the mode bits below count
            info.external_attr = ((0o755 if executable(full) else 0o644) | stat.S_IFREG) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(full, "rb") as f:
                z.writestr(info, f.read())


def make_tar(archive, folder, top):
    def clean(info):
        info.uid = info.gid = 0
        info.uname = info.gname = ""
        info.mtime = 1767225600  # EPOCH
        if info.isfile():
            info.mode = 0o755 if info.mode & 0o100 else 0o644
        else:
            info.mode = 0o755
        return info
    with tarfile.open(archive, "w:gz", compresslevel=9) as t:
        t.add(folder, arcname=top, filter=clean)


def bundle(published, out_dir, ver):
    """Beltworks.app in out_dir from a published macOS folder: the program and its libraries in Contents/MacOS,
    the assets and the icon in Contents/Resources, Info.plist in Contents."""
    app = os.path.join(out_dir, "Beltworks.app")
    if os.path.exists(app):
        shutil.rmtree(app)
    contents = os.path.join(app, "Contents")
    macos = os.path.join(contents, "MacOS")
    resources = os.path.join(contents, "Resources")
    shutil.copytree(published, macos, symlinks=True, ignore=shutil.ignore_patterns("assets"))
    os.makedirs(resources)
    if os.path.isdir(os.path.join(published, "assets")):
        shutil.copytree(os.path.join(published, "assets"), os.path.join(resources, "assets"))
    shutil.copy(os.path.join(ROOT, "src", "App", "packaging", "beltworks.icns"), os.path.join(resources, "beltworks.icns"))
    os.chmod(os.path.join(macos, "Beltworks"), 0o755)
    info = {
        "CFBundleName": "Beltworks",
        "CFBundleDisplayName": "Beltworks",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleExecutable": "Beltworks",
        "CFBundleIconFile": "beltworks",
        "CFBundlePackageType": "APPL",
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleShortVersionString": ver,
        "CFBundleVersion": ver,
        "LSMinimumSystemVersion": MIN_MACOS,
        "LSApplicationCategoryType": "public.app-category.simulation-games",
        "NSHighResolutionCapable": True,
        "NSHumanReadableCopyright": "Copyright © 2026 the Beltworks developers",
    }
    with open(os.path.join(contents, "Info.plist"), "wb") as f:
        plistlib.dump(info, f, sort_keys=True)
    with open(os.path.join(contents, "PkgInfo"), "w", encoding="ascii") as f:
        f.write("APPL????")
    return app


def sha256(path):
    h = hashlib.sha256()
    with open(path, "rb") as f:
        for block in iter(lambda: f.read(1 << 20), b""):
            h.update(block)
    return h.hexdigest()


def main():
    ap = argparse.ArgumentParser(description="Makes the downloadable archives and their SHA256SUMS.")
    ap.add_argument("--out", default=os.path.join(ROOT, "downloads"))
    ap.add_argument("--only", default=",".join(TARGETS), help="comma-separated targets: " + ", ".join(TARGETS))
    ap.add_argument("--bundle", metavar="PUBLISHED", help="only make Beltworks.app from a published macOS folder")
    args = ap.parse_args()
    ver = version()
    out = os.path.abspath(args.out)
    os.makedirs(out, exist_ok=True)
    if args.bundle:
        print(bundle(os.path.abspath(args.bundle), out, ver))
        return
    targets = [t.strip() for t in args.only.split(",") if t.strip()]
    for t in targets:
        if t not in TARGETS:
            sys.exit("make_downloads: unknown target %s (known: %s)" % (t, ", ".join(TARGETS)))
    made = []
    with tempfile.TemporaryDirectory(prefix="beltworks-downloads-") as work:
        for rid in targets:
            published = os.path.join(work, rid)
            publish(rid, published)
            top = "Beltworks-%s-%s" % (ver, SYSTEM[rid])
            if rid.startswith("linux"):
                archive = os.path.join(out, top + ".tar.gz")
                make_tar(archive, published, top)
            elif rid.startswith("win"):
                archive = os.path.join(out, top + ".zip")
                make_zip(archive, published, top)
            else:
                staged = os.path.join(work, rid + "-app")
                os.makedirs(staged)
                app = bundle(published, staged, ver)
                archive = os.path.join(out, top + ".zip")
                make_zip(archive, app, "Beltworks.app")
            made.append(archive)
    # The sums cover every archive in the folder, made now or before.
    names = sorted(n for n in os.listdir(out) if n.startswith("Beltworks-") and (n.endswith(".zip") or n.endswith(".tar.gz")))
    with open(os.path.join(out, "SHA256SUMS"), "w", encoding="ascii", newline="\n") as f:
        for n in names:
            f.write("%s  %s\n" % (sha256(os.path.join(out, n)), n))
    for a in made:
        print("%-44s %6.1f MB" % (os.path.basename(a), os.path.getsize(a) / 1e6))
    print("SHA256SUMS: %d archives" % len(names))


if __name__ == "__main__":
    main()
