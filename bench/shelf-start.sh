#!/usr/bin/env bash
# Start-up of the real window with a stored shelf of 100 covers: milliseconds from launching the
# program to the frame that fills the shelf (its "Regal: 100 Bücher" log line), five runs, median.
# The content server address points at a closed loopback port, so the background check fails
# silently and measures nothing. Runs under xvfb-run when no display is set.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
covers="${COVERS:-100}"
runs="${RUNS:-5}"
if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1400x24" "$0" "$@"
fi
dotnet build -c Release -v q "$repo/src/Readlet.Desktop" >/dev/null
dotnet build -c Release -v q "$repo/bench/Readlet.Bench" >/dev/null
app="$repo/src/Readlet.Desktop/bin/Release/net10.0/Readlet.Desktop.dll"
bench="$repo/bench/Readlet.Bench/bin/Release/net10.0/Readlet.Bench.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export ALSA_CONFIG_PATH="$work/alsa.conf"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$ALSA_CONFIG_PATH"

times=()
for run in $(seq 1 "$runs"); do
    data="$work/data$run"
    dotnet "$bench" make-shelf "$data" "$covers"
    start=$(date +%s%N)
    dotnet "$app" --server http://127.0.0.1:9/ --data-dir "$data" --log-level info > "$work/log$run" 2>&1 &
    pid=$!
    for _ in $(seq 1 600); do
        if grep -q "Regal: $covers Bücher" "$work/log$run"; then break; fi
        sleep 0.005
    done
    end=$(date +%s%N)
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    grep -q "Regal: $covers Bücher" "$work/log$run" || { echo "run $run: the shelf never filled"; cat "$work/log$run"; exit 1; }
    times+=($(( (end - start) / 1000000 )))
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
echo "start to first shelf frame with $covers stored covers: ${times[*]} ms; median ${sorted[$((runs / 2))]} ms (goal under 1500 ms)"
