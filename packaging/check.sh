#!/usr/bin/env bash
# Publishes two products and checks what a publisher would ship, from folders outside the
# repository: a product with its own server (linux-x64, win-x64, osx-arm64) and the sample
# product with the built-in server (linux-x64). Needs what publish.sh needs, plus xvfb-run and
# desktop-file-validate (Debian: xvfb, desktop-file-utils). Prints the package sizes and the
# start times; exits 1 on the first failed check.
#
#   packaging/check.sh            (about two minutes the first time)
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
for tool in xvfb-run desktop-file-validate; do
    command -v "$tool" >/dev/null || { echo "check: $tool is needed" >&2; exit 1; }
done
work="$(mktemp -d /tmp/readlet-packages-XXXXXX)"
trap 'rm -rf "$work"' EXIT
export READLET_PACKAGES="$work/out"

fail() { echo "check: FAILED: $*" >&2; exit 1; }
ok() { echo "check: ok: $*"; }

# A product of its own: a name that is no plain file name, a version, its own (unreachable) server.
mkdir -p "$work/profile"
cp "$repo/src/Readlet/Resources/Product/logo.png" "$work/profile/logo.png"
cat > "$work/profile/kinder.json" <<'JSON'
{ "productName": "Bücher für Kinder", "publisherName": "Verlag am Fluss", "version": "2.3.1",
  "server": "http://127.0.0.1:9/", "brandColor": "#1F5F8B", "accentColor": "#F2A93B", "logo": "logo.png" }
JSON
"$repo/packaging/publish.sh" "$work/profile/kinder.json" linux-x64 win-x64 osx-arm64
"$repo/packaging/publish.sh" "$repo/src/Readlet/Resources/Product/lesewelt.json" linux-x64

out="$READLET_PACKAGES"
program="Buecher-fuer-Kinder"
linux="$program-2.3.1-linux-x64"
windows="$program-2.3.1-win-x64"
mac="$program-2.3.1-osx-arm64"
sample="Lesewelt-1.0.0-linux-x64"

# Linux: unpacked far from the repository, it runs on its own.
mkdir -p "$work/unpacked"
tar -xzf "$out/$linux.tar.gz" -C "$work/unpacked"
tar -xzf "$out/$sample.tar.gz" -C "$work/unpacked"
app="$work/unpacked/$linux"
version="$("$app/$program" --version)"
[ "$version" = "${version#Bücher für Kinder 2.3.1 (Readlet }" ] && fail "--version said: $version"
ok "--version: $version"
ls "$app" | grep -qi '^Microsoft\.AspNetCore' && fail "ASP.NET Core in a package whose product names a server"
ls "$app" | grep -q '^ContentServer' && fail "the content server in a package whose product names a server"
[ -d "$app/library" ] && fail "the sample library in a package whose product names a server"
ok "no built-in server, no ASP.NET Core in $linux"
desktop-file-validate "$app/$program.desktop" || fail "the .desktop file does not validate"
ok ".desktop file validates"
for size in 48 128 256; do
    icon="$app/icons/hicolor/${size}x${size}/apps/buecher-fuer-kinder.png"
    python3 - "$icon" "$size" <<'PY' || fail "icon $icon"
import struct, sys
data = open(sys.argv[1], "rb").read(24)
assert data[:8] == b"\x89PNG\r\n\x1a\n"
assert struct.unpack(">II", data[16:24]) == (int(sys.argv[2]),) * 2
PY
done
ok "icons 48, 128, 256 px"

shoot() { # folder program data-dir screenshot
    local start end
    start=$(date +%s%N)
    xvfb-run -a -s "-screen 0 1280x1400x24" "$1/$2" --data-dir "$3" --frames 5 --screenshot "$4" > "$3.log" 2>&1 \
        || { cat "$3.log" >&2; fail "$2 did not draw 5 frames"; }
    end=$(date +%s%N)
    [ -s "$4" ] || fail "no screenshot from $2"
    [ -s "$3/logs/"*.log ] || fail "no log file in $3/logs"
    echo "$(( (end - start) / 1000000 ))"
}
ms=$(shoot "$app" "$program" "$work/data-kinder" "$work/kinder.png")
ok "$linux draws its window (5 frames and screenshot, Xvfb included: $ms ms)"

sample_app="$work/unpacked/$sample"
[ -d "$sample_app/library" ] && [ -f "$sample_app/ContentServer.dll" ] || fail "the sample product lost its built-in server"
[ -e "$sample_app/ContentServer" ] && fail "a stray ContentServer program in $sample"
ms=$(shoot "$sample_app" Lesewelt "$work/data-sample" "$work/sample.png")
ok "$sample starts its built-in server and draws (5 frames and screenshot: $ms ms)"

# Windows: a windowed program (PE subsystem 2, not the console's 3) with the product's icon.
python3 - "$out/$windows/$program.exe" "$out/.work/$program.ico" <<'PY' || fail "the Windows program"
import struct, sys
exe = open(sys.argv[1], "rb").read()
pe = struct.unpack_from("<I", exe, 0x3C)[0]
assert exe[pe:pe + 4] == b"PE\0\0"
subsystem = struct.unpack_from("<H", exe, pe + 24 + 68)[0]
assert subsystem == 2, f"subsystem {subsystem}"
ico = open(sys.argv[2], "rb").read()
assert ico[54:118] in exe, "no icon in the program"
PY
ls "$out/$windows" | grep -qi '^Microsoft\.AspNetCore' && fail "ASP.NET Core in $windows"
ok "$windows: windowed program with icon, no ASP.NET Core"

# macOS: a bundle with a well-formed Info.plist naming the product and its version.
tar -xzf "$out/$mac.tar.gz" -C "$work/unpacked"
python3 - "$work/unpacked/$mac/Bücher für Kinder.app" "$program" <<'PY' || fail "the macOS bundle"
import os, plistlib, sys
bundle, program = sys.argv[1], sys.argv[2]
with open(os.path.join(bundle, "Contents", "Info.plist"), "rb") as f:
    info = plistlib.load(f)
assert info["CFBundleName"] == "Bücher für Kinder", info["CFBundleName"]
assert info["CFBundleShortVersionString"] == "2.3.1"
assert info["CFBundlePackageType"] == "APPL"
executable = os.path.join(bundle, "Contents", "MacOS", info["CFBundleExecutable"])
assert os.access(executable, os.X_OK), executable
assert open(os.path.join(bundle, "Contents", "Resources", info["CFBundleIconFile"]), "rb").read(4) == b"icns"
PY
ok "$mac: Info.plist well-formed with name and version, program and icon in place"

echo "check: sizes (archive / unpacked):"
for name in "$linux.tar.gz" "$windows.zip" "$mac.tar.gz" "$sample.tar.gz"; do
    unpacked="${name%.tar.gz}"; unpacked="${unpacked%.zip}"
    dir="$out/$unpacked"; [ -d "$dir" ] || dir="$work/unpacked/$unpacked"
    printf '  %-40s %6s MB / %4s, %s files\n' "$name" "$(( $(stat -c %s "$out/$name") / 1000000 ))" \
        "$(du -sh "$dir" | cut -f1)" "$(find "$dir" -type f | wc -l)"
done
echo "check: all passed"
