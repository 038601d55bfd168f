#!/usr/bin/env bash
# Makes the MP3 decoder's fixtures in tests/Platform.Tests/Fixtures/mp3: one short file of each
# kind lame writes (MPEG-1, -2 and -2.5; stereo, joint stereo, dual channel and mono; CBR, ABR
# and VBR; with and without CRC), each beside the reference decoder's PCM of it (mpg123, 16-bit
# little-endian, interleaved, every frame decoded: no gapless trimming).
#
# Needs: python3, lame, mpg123.   apt-get update && apt-get install -y lame mpg123
# Run from anywhere:  tools/make-mp3-fixtures.sh
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$here/../tests/Platform.Tests/Fixtures/mp3"
for tool in python3 lame mpg123; do
    command -v "$tool" >/dev/null || { echo "missing tool: $tool" >&2; exit 1; }
done
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# A source that keeps the encoder busy: chords that change, noise bursts and clicks (so that VBR
# frames differ in size and borrow from the bit reservoir), and a different signal on the right.
source() { # rate channels seconds file
    python3 - "$@" <<'PY'
import math, random, struct, sys, wave
rate, channels, seconds, path = int(sys.argv[1]), int(sys.argv[2]), float(sys.argv[3]), sys.argv[4]
rnd = random.Random(24)
n = int(rate * seconds)
frames = bytearray()
for i in range(n):
    t = i / rate
    seg = int(t * 4)
    base = [220, 330, 262, 392, 175, 440][seg % 6]
    left = 0.3 * math.sin(2 * math.pi * base * t) + 0.15 * math.sin(2 * math.pi * base * 2.01 * t)
    if seg % 3 == 1:
        left += 0.25 * (rnd.random() * 2 - 1) * math.exp(-((t * 4) % 1) * 6)
    if i % (rate // 3) < 20:
        left += 0.5
    right = 0.35 * math.sin(2 * math.pi * (base * 1.5) * t + 1) + 0.1 * (rnd.random() * 2 - 1)
    for v in ([left] if channels == 1 else [left, right]):
        frames += struct.pack('<h', max(-32767, min(32767, int(v * 32767))))
with wave.open(path, 'wb') as w:
    w.setnchannels(channels); w.setsampwidth(2); w.setframerate(rate); w.writeframes(bytes(frames))
PY
}

make() { # name rate channels seconds lame-options...
    local name="$1" rate="$2" channels="$3" seconds="$4"
    shift 4
    source "$rate" "$channels" "$seconds" "$work/$name.wav"
    lame --quiet --noreplaygain "$@" "$work/$name.wav" "$out/$name.mp3"
    mpg123 --quiet --no-gapless --encoding s16 -s "$out/$name.mp3" > "$out/$name.pcm"
}

make v1-cbr128-joint     44100 2 0.8 -b 128 -m j
make v1-cbr192-stereo-crc 48000 2 0.8 -b 192 -m s -p
make v1-cbr96-dual       32000 2 0.8 -b 96 -m d --resample 32
make v2-cbr64-dual       32000 2 0.8 -b 64 -m d   # lame resamples this to 24 kHz
make v1-vbr-joint        44100 2 2.0 -V 2 -m j
make v1-abr-mono         44100 1 1.0 --abr 64 -m m
make v2-cbr32-mono       22050 1 1.0 -b 32 -m m
make v2-vbr-joint        24000 2 1.5 -V 4 -m j
make v2-cbr48-stereo     16000 2 1.0 -b 48 -m s
make v25-cbr16-mono       8000 1 1.5 -b 16 -m m
make v25-vbr-mono        11025 1 1.5 -V 5 -m m
make v25-cbr32-joint     12000 2 1.0 -b 32 -m j
# Tags before and after the frames, as publishing tools write them. The end tag's title starts
# with bytes that read as the header of a short frame ("ÿû" and two more in Latin-1).
make v1-vbr-tagged       44100 1 0.6 -V 4 -m m --id3v2-only --tt "Übung 1" --ta "Verlag"
python3 - "$out/v1-vbr-tagged.mp3" <<'PY'
import sys
tag = b'TAG' + (b'\xff\xfb\x10\xc4 Einheit 1').ljust(30, b'\0') + b'Verlag'.ljust(30, b'\0') + bytes(30) + b'2027' + bytes(30) + b'\x65'
assert len(tag) == 128
open(sys.argv[1], 'ab').write(tag)
PY
mpg123 --quiet --no-gapless --encoding s16 -s "$out/v1-vbr-tagged.mp3" > "$out/v1-vbr-tagged.pcm"
ls -l "$out"
