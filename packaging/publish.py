"""Builds a publisher's product from its profile into one package per platform.

Called by publish.sh (which documents the command line). Everything the package needs comes from
the profile: the product's name (program, folders, window), its version ("version", default
1.0.0), whether it has its own content server ("server": then no built-in one is shipped), and
its logo (the icons). The profile and its logo go into the package, where the app finds them.
"""

import json
import os
import plistlib
import re
import shutil
import struct
import subprocess
import sys
import tarfile
import unicodedata
import zipfile

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PROJECT = os.path.join(REPO, "src", "Readlet.Desktop")
DEFAULT_LOGO = os.path.join(REPO, "src", "Readlet", "Resources", "Product", "logo.png")
RIDS = ("linux-x64", "win-x64", "osx-x64", "osx-arm64")
ICON_SIZES = (48, 128, 256)
# The built-in server's own program files; its library code stays, the app starts it inside itself.
STRAY_SERVER_FILES = ("ContentServer", "ContentServer.exe", "ContentServer.runtimeconfig.json",
                      "ContentServer.staticwebassets.endpoints.json")


def fail(message):
    print(f"publish: {message}", file=sys.stderr)
    sys.exit(64)


def read_profile(path):
    try:
        with open(path, encoding="utf-8") as f:
            profile = json.load(f)
    except OSError as e:
        fail(f"the product profile {path} cannot be read: {e.strerror}")
    except json.JSONDecodeError as e:
        fail(f"the product profile {path} is not JSON (line {e.lineno}, column {e.colno})")
    if not isinstance(profile, dict):
        fail(f"the product profile {path} must be a JSON object")
    name = profile.get("productName")
    if not isinstance(name, str) or not name.strip():
        fail('the product profile needs "productName"')
    version = profile.get("version", "1.0.0")
    if not isinstance(version, str) or not re.fullmatch(r"\d+\.\d+\.\d+", version):
        fail(f'"version" must read like 1.2.0, not {version!r}')
    server = profile.get("server")
    if server is not None and (not isinstance(server, str) or not re.match(r"https?://", server)):
        fail('"server" must be an http or https address')
    logo = profile.get("logo")
    folder = os.path.dirname(os.path.abspath(path))
    logo_path = os.path.join(folder, logo) if isinstance(logo, str) and logo else DEFAULT_LOGO
    if not os.path.isfile(logo_path):
        fail(f"the logo {logo_path} is missing")
    return profile, name.strip(), version, bool(server), logo_path


def program_name(product):
    """The product's name as a file name every platform and shell takes: ASCII letters, digits and dashes."""
    text = product.replace("ß", "ss")
    for umlaut, spelled in (("ä", "ae"), ("ö", "oe"), ("ü", "ue"), ("Ä", "Ae"), ("Ö", "Oe"), ("Ü", "Ue")):
        text = text.replace(umlaut, spelled)
    text = unicodedata.normalize("NFKD", text).encode("ascii", "ignore").decode()
    text = re.sub(r"[^A-Za-z0-9]+", "-", text).strip("-")
    return text or "App"


def bundle_name(product):
    """The name of the macOS bundle: the product's own, without the characters a file name cannot hold."""
    text = re.sub(r'[/\\:*?"<>|\x00-\x1f]', "_", product).strip().strip(".")
    return text or "App"


def make_icons(logo, work):
    pngs = {}
    for size in ICON_SIZES + (512,):
        out = os.path.join(work, f"icon-{size}.png")
        subprocess.run(["convert", logo, "-background", "none", "-resize", f"{size}x{size}",
                        "-gravity", "center", "-extent", f"{size}x{size}", f"PNG32:{out}"], check=True)
        pngs[size] = out
    return pngs


def write_ico(pngs, path):
    """A Windows icon whose pictures are PNGs, as Windows reads them since Vista."""
    sizes = [s for s in (48, 128, 256) if s in pngs]
    blobs = [open(pngs[s], "rb").read() for s in sizes]
    header = struct.pack("<HHH", 0, 1, len(sizes))
    offset = 6 + 16 * len(sizes)
    entries = b""
    for size, blob in zip(sizes, blobs):
        side = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(blob), offset)
        offset += len(blob)
    with open(path, "wb") as f:
        f.write(header + entries + b"".join(blobs))


def write_icns(pngs, path):
    """A macOS icon with PNG pictures of 128, 256 and 512 pixels (types ic07, ic08, ic09)."""
    body = b""
    for kind, size in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
        blob = open(pngs[size], "rb").read()
        body += kind + struct.pack(">I", 8 + len(blob)) + blob
    with open(path, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


def publish(rid, out, program, version, has_server, ico, work):
    args = ["dotnet", "publish", PROJECT, "-c", "Release", "-r", rid, "--self-contained",
            "--artifacts-path", os.path.join(work, "build", "without-server" if has_server else "with-server"),
            "-o", out, "-nologo", "-v", "quiet",
            f"-p:ProductProgramName={program}", f"-p:ProductVersion={version}",
            "-p:DebugType=none", "-p:GenerateDocumentationFile=false",
            # The built-in server's program comes twice (for the app's platform and for none); only its library is kept.
            "-p:ErrorOnDuplicatePublishOutputFiles=false"]
    if has_server:
        args.append("-p:BuiltInServer=false")
    if rid.startswith("win"):
        args.append(f"-p:ProductIcon={ico}")
    print(f"publish: {rid} ...", flush=True)
    subprocess.run(args, check=True)
    for name in STRAY_SERVER_FILES:
        stray = os.path.join(out, name)
        if os.path.exists(stray):
            os.remove(stray)


def add_profile(profile, logo, app_dir):
    folder = os.path.join(app_dir, "product")
    os.makedirs(folder, exist_ok=True)
    packaged = dict(profile)
    logo_name = "logo" + os.path.splitext(logo)[1].lower()
    shutil.copyfile(logo, os.path.join(folder, logo_name))
    packaged["logo"] = logo_name
    with open(os.path.join(folder, "profile.json"), "w", encoding="utf-8") as f:
        json.dump(packaged, f, ensure_ascii=False, indent=2)


def desktop_entry(product, publisher, program, icon):
    return "\n".join([
        "[Desktop Entry]",
        "Type=Application",
        f"Name={product}",
        f"Comment=Die Bücher von {publisher} hören und lesen" if publisher else "Comment=Bücher hören und lesen",
        f"Exec={program}",
        f"TryExec={program}",
        f"Icon={icon}",
        "Terminal=false",
        "Categories=Education;Literature;",
        "",
    ])


INSTALL_SH = """#!/bin/sh
# Installs {product} for this user: the program into ~/.local/opt, a link into ~/.local/bin,
# the menu entry and the icons into ~/.local/share.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${{XDG_DATA_HOME:-$HOME/.local/share}}"
target="$HOME/.local/opt/{folder}"
mkdir -p "$target" "$HOME/.local/bin" "$data/applications"
cp -R "$here/." "$target/"
ln -sf "$target/{program}" "$HOME/.local/bin/{program}"
cp -R "$here/icons/." "$data/icons/"
sed "s|^Exec=.*|Exec=$target/{program}|; s|^TryExec=.*|TryExec=$target/{program}|" \\
    "$here/{program}.desktop" > "$data/applications/{program}.desktop"
echo "{product} ist installiert: $target"
"""


def package_linux(app_dir, product, publisher, program, pngs, dist):
    icon = program.lower()
    with open(os.path.join(app_dir, f"{program}.desktop"), "w", encoding="utf-8") as f:
        f.write(desktop_entry(product, publisher, program, icon))
    for size in ICON_SIZES:
        folder = os.path.join(app_dir, "icons", "hicolor", f"{size}x{size}", "apps")
        os.makedirs(folder, exist_ok=True)
        shutil.copyfile(pngs[size], os.path.join(folder, f"{icon}.png"))
    folder = os.path.basename(app_dir)
    install = os.path.join(app_dir, "install.sh")
    with open(install, "w", encoding="utf-8") as f:
        f.write(INSTALL_SH.format(product=product, program=program, folder=folder))
    os.chmod(install, 0o755)
    archive = os.path.join(dist, f"{folder}.tar.gz")
    with tarfile.open(archive, "w:gz") as tar:
        tar.add(app_dir, arcname=folder)
    return archive


def package_windows(app_dir, ico, program, dist):
    shutil.copyfile(ico, os.path.join(app_dir, f"{program}.ico"))
    folder = os.path.basename(app_dir)
    archive = os.path.join(dist, f"{folder}.zip")
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
        for root, _, files in os.walk(app_dir):
            for name in files:
                full = os.path.join(root, name)
                z.write(full, os.path.join(folder, os.path.relpath(full, app_dir)))
    return archive


def package_macos(staging, product, program, version, icns, dist, rid, identifier):
    folder = os.path.basename(staging)
    bundle = os.path.join(dist, folder, bundle_name(product) + ".app")
    if os.path.exists(os.path.dirname(bundle)):
        shutil.rmtree(os.path.dirname(bundle))
    contents = os.path.join(bundle, "Contents")
    shutil.copytree(staging, os.path.join(contents, "MacOS"))
    os.makedirs(os.path.join(contents, "Resources"))
    shutil.copyfile(icns, os.path.join(contents, "Resources", f"{program}.icns"))
    info = {
        "CFBundleName": product,
        "CFBundleDisplayName": product,
        "CFBundleIdentifier": identifier,
        "CFBundleExecutable": program,
        "CFBundleIconFile": f"{program}.icns",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "CFBundleInfoDictionaryVersion": "6.0",
        "LSMinimumSystemVersion": "12.0",
        "NSHighResolutionCapable": True,
    }
    with open(os.path.join(contents, "Info.plist"), "wb") as f:
        plistlib.dump(info, f)
    archive = os.path.join(dist, f"{folder}.tar.gz")
    with tarfile.open(archive, "w:gz") as tar:
        tar.add(os.path.dirname(bundle), arcname=folder)
    return archive


def main(argv):
    if len(argv) < 2 or argv[0] in ("-h", "--help"):
        print(__doc__.strip().splitlines()[0])
        print("usage: packaging/publish.sh PROFILE.json RID... (RIDs: " + ", ".join(RIDS) + ")")
        return 0 if argv and argv[0] in ("-h", "--help") else 64
    profile_path, rids = argv[0], argv[1:]
    for rid in rids:
        if rid not in RIDS:
            fail(f"unknown platform {rid}; known are {', '.join(RIDS)}")
    profile, product, version, has_server, logo = read_profile(profile_path)
    program = program_name(product)
    identifier = profile.get("bundleId") or f"app.readlet.{program.lower()}"
    dist = os.path.abspath(os.environ.get("READLET_PACKAGES", os.path.join(REPO, "packaging", "out")))
    work = os.path.join(dist, ".work")
    os.makedirs(work, exist_ok=True)
    pngs = make_icons(logo, work)
    ico = os.path.join(work, f"{program}.ico")
    icns = os.path.join(work, f"{program}.icns")
    write_ico(pngs, ico)
    write_icns(pngs, icns)

    made = []
    for rid in rids:
        app_dir = os.path.join(dist if rid.startswith(("linux", "win")) else work, f"{program}-{version}-{rid}")
        if os.path.exists(app_dir):
            shutil.rmtree(app_dir)
        publish(rid, app_dir, program, version, has_server, ico, work)
        add_profile(profile, logo, app_dir)
        if rid.startswith("linux"):
            publisher = profile.get("publisherName") if isinstance(profile.get("publisherName"), str) else ""
            made.append(package_linux(app_dir, product, publisher.strip(), program, pngs, dist))
        elif rid.startswith("win"):
            made.append(package_windows(app_dir, ico, program, dist))
        else:
            made.append(package_macos(app_dir, product, program, version, icns, dist, rid, identifier))
    for archive in made:
        print(f"{archive}  {os.path.getsize(archive) / 1e6:.1f} MB")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
