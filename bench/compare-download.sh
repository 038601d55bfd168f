#!/usr/bin/env bash
# Runs the download benchmarks: a 200 MB file through the update engine beside curl and a plain
# HttpClient copy, and 500 files of 40 KB at 60 frames a second, all against the content server
# on loopback. Extra arguments go to BenchmarkDotNet (e.g. --filter '*UpdateEngine*').
set -euo pipefail
command -v curl >/dev/null || { echo "curl is needed for the comparison" >&2; exit 1; }
cd "$(dirname "$0")/Readlet.Bench"
if [ "$#" -eq 0 ]; then
  set -- --filter '*DownloadBenchmarks*'
fi
exec dotnet run -c Release -- "$@"
