#!/usr/bin/env bash
# Idle cost: the CPU a program uses while nothing is played, the game in three idle states against a bare
# Raylib-cs window at the same frame cap (the benchmarks' `bare-idle`: 540 × 960, 60 fps, one label), run
# in turns round after round so the shared machine's load falls on all alike. Each run starts the program
# (the game in a 540 × 960 window on a fresh data folder), lets it settle 5 s, brings it into the state and
# then reads the process's user + system CPU time from /proc over SECONDS: cores = CPU seconds / SECONDS.
# Each run ends with SIGTERM; the milliseconds until the process has gone are printed too ("stuck": not
# gone within 10 s, then killed).
#   start      the start screen, untouched
#   popup      the settings pop-up open over it (a click on the gear)
#   unfocused  another window focused: the game pauses
#   minimised  the window minimised (needs a window manager: run openbox on the display first)
# With a second game command (BEFORE="COMMAND"), that one is measured in the same states in the same rounds
# (labelled before-STATE), for a before-and-after comparison. Needs an X display (run it under xvfb-run)
# and xdotool. Prints each round, the medians and each state's median over the bare window's.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/idle.sh 5 10 "dotnet src/Crumbwick/bin/Release/net10.0/Crumbwick.dll"
#   STATES="start popup unfocused minimised" xvfb-run -a -s "-screen 0 1280x1024x24" sh -c 'openbox & sleep 1; bench/idle.sh 5 10 dist/linux-x64/Crumbwick'
set -euo pipefail
cd "$(dirname "$0")/.."
# shellcheck source=bench/common.sh
. bench/common.sh
rounds=${1:?rounds}
seconds=${2:?seconds}
game=${3:-dist/linux-x64/Crumbwick}
states=${STATES:-start popup unfocused}
dotnet build -c Release bench/Crumbwick.Bench -v quiet -nologo >/dev/null
bench="dotnet bench/Crumbwick.Bench/bin/Release/net10.0/Crumbwick.Bench.dll"
tick=$(getconf CLK_TCK)

cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# One measurement: LABEL COMMAND...; prints the cores used.
measure() {
  local state=$1 program=$game data pid window other="" c0 c1
  if [[ "$state" == before-* ]]; then state=${state#before-}; program=$BEFORE; fi
  data=$(mktemp -d)
  printf '{"version":1,"int":{"WindowFullscreen":0,"WindowHeight":960,"WindowWidth":540,"WindowX":0,"WindowY":0},"float":{},"string":{}}' > "$data/prefs.json"
  if [ "$state" = bare ]; then
    $bench bare-idle 100000 540 960 >/dev/null 2>&1 &
  else
    # shellcheck disable=SC2086
    $program --data-dir "$data" >/dev/null 2>&1 &
  fi
  pid=$!
  window=$(xdotool search --sync --onlyvisible --pid "$pid" | head -1)
  sleep 5
  case "$state" in
    popup) xdotool mousemove --window "$window" 49 49 mousedown 1 sleep 0.1 mouseup 1 ;;
    unfocused)
      xdotool windowfocus --sync "$window"
      sleep 0.5
      $bench bare-idle 100000 200 200 Other >/dev/null 2>&1 &
      other=$!
      xdotool windowfocus --sync "$(xdotool search --sync --onlyvisible --pid "$other" | head -1)" ;;
    minimised) xdotool windowminimize --sync "$window" ;;
  esac
  sleep 1
  c0=$(cpu "$pid")
  sleep "$seconds"
  c1=$(cpu "$pid")
  # Ended by SIGTERM, as a desktop's log-out would: how long it takes to go (a program that has not gone
  # after 10 s is killed, and its time shown as "stuck").
  local t0 t1 gone=stuck
  t0=$(date +%s%N)
  kill "$pid" 2>/dev/null || true
  for _ in $(seq 1 500); do kill -0 "$pid" 2>/dev/null || { t1=$(date +%s%N); gone=$(( (t1 - t0) / 1000000 )); break; }; sleep 0.02; done
  [ "$gone" = stuck ] && kill -9 "$pid" 2>/dev/null
  [ -n "$other" ] && kill "$other" 2>/dev/null
  wait "$pid" ${other:+"$other"} 2>/dev/null || true
  rm -rf "$data"
  echo "$gone" >> "$quits/$1"
  awk -v a="$c0" -v b="$c1" -v t="$tick" -v s="$seconds" 'BEGIN { printf "%.3f", (b - a) / t / s }'
}

quits=$(mktemp -d)
trap 'rm -rf "$quits"' EXIT
labels=(bare $states)
if [ -n "${BEFORE:-}" ]; then for state in $states; do labels+=("before-$state"); done; fi
declare -A runs
echo "load at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq 1 "$rounds"); do
  line="round $round:"
  for label in "${labels[@]}"; do
    cores=$(measure "$label")
    runs[$label]="${runs[$label]:-} $cores"
    line="$line $label $cores"
  done
  echo "$line"
done
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)"

bare=$(echo "${runs[bare]}" | median)
for label in "${labels[@]}"; do
  m=$(echo "${runs[$label]}" | median)
  echo "$label: median $m cores ($(awk -v m="$m" -v b="$bare" 'BEGIN { printf "%.2f", m / b }')× the bare window) — runs:${runs[$label]}; ms from SIGTERM to exit: $(tr '\n' ' ' < "$quits/$label")"
done
