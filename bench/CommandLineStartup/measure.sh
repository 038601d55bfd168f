#!/usr/bin/env bash
# Reads the same command line in fresh processes, the program's own reader and System.CommandLine
# taking turns, and prints the median time of each from the process's start of Main and for the
# whole process.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
rounds="${1:-30}"
dotnet build -c Release "$here" -nologo -v quiet >/dev/null
exe="$here/bin/Release/net10.0/CommandLineStartup"
declare -A inner whole
for i in $(seq "$rounds"); do
    for kind in own library; do
        start=$(date +%s%N)
        read -r _ ms _ < <("$exe" "$kind")
        end=$(date +%s%N)
        inner[$kind]+="$ms "
        whole[$kind]+="$(( (end - start) / 1000 )) "
    done
done
median() { tr ' ' '\n' | grep . | sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
for kind in own library; do
    echo "$kind: parse $(median <<<"${inner[$kind]}") ms, process $(( $(median <<<"${whole[$kind]}") / 1000 )) ms (median of $rounds)"
done
