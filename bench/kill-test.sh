#!/usr/bin/env bash
# Kills the app's update engine with SIGKILL at random moments while it downloads a book (three
# 8 MB files and a package of hundreds of files) and updates it to a second version, from the
# content server on loopback; restarts it until it completes and checks the device after every
# kill and every completion. Then it kills the download of a 50 MB file at 60-90 % and completes it,
# checking that the bytes fetched again stay under 45 % of the file, summed over those runs.
# Options: --kills N (default 100), --seed S, --time-limit SECONDS, --large-runs N (default 10).
set -euo pipefail
cd "$(dirname "$0")/Readlet.KillTest"
dotnet build -c Release --nologo -v quiet >/dev/null
exec dotnet bin/Release/net10.0/Readlet.KillTest.dll "$@"
