#!/usr/bin/env bash
# Compares how soon programs show their first frame: a bare Raylib-cs window (the benchmarks'
# `first-frame`) and each game program given, started in turn, round after round (interleaved, so a
# change in the machine's load falls on all of them alike). Prints each round's milliseconds from the
# process start to the first frame, then the medians and each program's median over the bare window's.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/first-frame.sh 7 dist/linux-x64/Crumbwick
#   bench/first-frame.sh 7 native=dist/linux-x64/Crumbwick "dotnet=dotnet src/Crumbwick/bin/Release/net10.0/Crumbwick.dll"
#
# A program is "LABEL=COMMAND" or just a command. Each start gets a fresh data folder; the game reads its
# time from its own "First frame shown N ms after the process started." line (written with --frame-times).
set -euo pipefail
cd "$(dirname "$0")/.."
# shellcheck source=bench/common.sh
. bench/common.sh
rounds=${1:?rounds}
shift
[ $# -gt 0 ] || { echo "first-frame: name at least one program" >&2; exit 2; }

dotnet build -c Release bench/Crumbwick.Bench -v quiet -nologo >/dev/null
bench=bench/Crumbwick.Bench/bin/Release/net10.0/Crumbwick.Bench.dll
labels=(bare)
commands=("")
for program in "$@"; do
  if [[ "$program" == *=* ]]; then labels+=("${program%%=*}"); commands+=("${program#*=}"); else labels+=("$(basename "${program%% *}")"); commands+=("$program"); fi
done

declare -A runs
echo "load at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq 1 "$rounds"); do
  line="round $round:"
  for i in "${!labels[@]}"; do
    if [ "$i" = 0 ]; then
      ms=$(dotnet "$bench" first-frame | grep -o 'shown [0-9]*' | grep -o '[0-9]*')
    else
      data=$(mktemp -d)
      # shellcheck disable=SC2086
      ${commands[$i]} --data-dir "$data" --frame-times "$data/frames.csv" --frames 3 --verbose 2> "$data/log.txt" >/dev/null || true
      ms=$(grep -o 'First frame shown [0-9]*' "$data/log.txt" | grep -o '[0-9]*$' || echo "?")
      rm -rf "$data"
    fi
    runs[$i]="${runs[$i]:-} $ms"
    line="$line ${labels[$i]} $ms"
  done
  echo "$line"
done
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

bare=$(echo "${runs[0]}" | median)
for i in "${!labels[@]}"; do
  m=$(echo "${runs[$i]}" | median)
  ratio=$(awk -v m="$m" -v b="$bare" 'BEGIN { if (m ~ /^[0-9.]+$/ && b > 0) printf "%.2f", m / b; else print "?" }')
  echo "${labels[$i]}: median $m ms (${ratio}× the bare window) — runs:${runs[$i]}"
done
