#!/usr/bin/env bash
# Builds a publisher's product from its profile, one self-contained package per platform:
#
#   packaging/publish.sh PROFILE.json RID...     RID: linux-x64 win-x64 osx-x64 osx-arm64
#
# Packages go to packaging/out (or $READLET_PACKAGES), named <program>-<version>-<rid>:
# a Linux tarball with a .desktop file, icons and install.sh; a Windows folder (and zip) whose
# program is a windowed one with the product's icon; a macOS .app bundle (in a tarball).
# A profile that names a "server" gets no built-in content server (and no ASP.NET Core). The
# program is precompiled (ReadyToRun, set in src/Readlet.Desktop for every publish with a RID).
# Needs the .NET 10 SDK, python3 and ImageMagick's convert (for the icons).
set -euo pipefail

for tool in dotnet python3 convert; do
    command -v "$tool" >/dev/null || { echo "publish: $tool is needed (see the comment at the top of $0)" >&2; exit 1; }
done
exec python3 "$(dirname "${BASH_SOURCE[0]}")/publish.py" "$@"
