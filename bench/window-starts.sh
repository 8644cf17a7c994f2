#!/usr/bin/env bash
# Starts the game's window N times in a row and counts the starts that failed (an exit code other
# than 0, or no first frame). Each start gets a fresh data folder; with "reopen" that folder remembers
# the other kind of renderer than this machine has, so every start opens its window a second time
# (for multisampling, or to leave it under a software renderer).
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/window-starts.sh 50 reopen
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/window-starts.sh 50 fresh [PROGRAM...]
#
# PROGRAM defaults to the Debug build (`dotnet build` first). Prints one line per failed start with its
# error lines, then "starts=N failed=F".
set -uo pipefail
cd "$(dirname "$0")/.."
count=${1:?count}
mode=${2:-reopen}
shift 2 2>/dev/null || shift $#
program=("$@")
[ ${#program[@]} -gt 0 ] || program=(dotnet src/Crumbwick/bin/Debug/net10.0/Crumbwick.dll)

# The renderer this machine has: read from a first start's remembered answer.
probe=$(mktemp -d)
"${program[@]}" --frames 2 --data-dir "$probe" >/dev/null 2>&1
card=$(grep -o '"WindowGraphicsCard": [01]' "$probe/prefs.json" 2>/dev/null | grep -o '[01]$')
rm -rf "$probe"
[ -n "$card" ] || { echo "window-starts: the first start remembered no renderer" >&2; exit 1; }
wrong=$((1 - card))

failed=0
for i in $(seq 1 "$count"); do
  data=$(mktemp -d)
  if [ "$mode" = reopen ]; then
    printf '{ "version": 1, "int": { "WindowGraphicsCard": %d }, "float": {}, "string": {} }\n' "$wrong" > "$data/prefs.json"
  fi
  "${program[@]}" --frames 3 --frame-times "$data/frames.csv" --verbose --data-dir "$data" > "$data/out.txt" 2> "$data/err.txt"
  code=$?
  if [ $code -ne 0 ] || ! grep -q 'First frame shown' "$data/err.txt"; then
    failed=$((failed + 1))
    echo "start $i: exit $code: $(cat "$data/out.txt" "$data/err.txt" | grep -v "^Register\|^Load\|^INFO" | tr '\n' ' ' | cut -c1-400)"
  fi
  rm -rf "$data"
done
echo "starts=$count failed=$failed mode=$mode"
[ $failed -eq 0 ]
