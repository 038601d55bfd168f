#!/usr/bin/env bash
# Makes the picture decoder's JPEG fixtures in tests/Platform.Tests/Fixtures: a 24×16 picture of
# four coloured quarters (red, green / blue, white) as baseline, progressive and arithmetic-coded
# JPEG. The tests add EXIF segments and other coding processes to these bytes themselves.
#
# Needs: ImageMagick (convert), libjpeg-turbo's jpegtran.
#   apt-get update && apt-get install -y imagemagick libjpeg-turbo-progs
# Run from anywhere:  tools/make-image-fixtures.sh
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$here/../tests/Platform.Tests/Fixtures"
for tool in convert jpegtran; do
    command -v "$tool" >/dev/null || { echo "missing tool: $tool" >&2; exit 1; }
done

convert -size 12x8 xc:red -size 12x8 xc:lime +append \( -size 12x8 xc:blue -size 12x8 xc:white +append \) -append \
    -strip -quality 95 -sampling-factor 1x1 "$out/quarters-24x16.jpg"
jpegtran -progressive -copy none "$out/quarters-24x16.jpg" > "$out/quarters-24x16-progressive.jpg"
jpegtran -arithmetic -copy none "$out/quarters-24x16.jpg" > "$out/quarters-24x16-arithmetic.jpg"
ls -l "$out"/quarters-24x16*.jpg
