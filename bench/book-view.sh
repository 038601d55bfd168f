#!/usr/bin/env bash
# The book view's figures with a generated book of 2,000 entries in 40 chapters: a scrolling
# frame headless (goal under 2 ms) and in the real window with software GL (goal under 16.7 ms),
# tap to first sample (goal under 100 ms), page pictures alive (at most 2) and the managed heap
# over 50 open/close cycles (flat). Runs under xvfb-run when no display is set.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1400x24" "$0" "$@"
fi
dotnet build -c Release -v q "$repo/bench/Readlet.Bench" >/dev/null
bench="$repo/bench/Readlet.Bench/bin/Release/net10.0/Readlet.Bench.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# No sound card is needed for frame times: the null device keeps the audio quiet.
export ALSA_CONFIG_PATH="$work/alsa.conf"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$ALSA_CONFIG_PATH"
dotnet "$bench" book-figures
dotnet "$bench" book-window "${FRAMES:-900}" 2>/dev/null | grep "window frame"
