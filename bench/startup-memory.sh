#!/usr/bin/env bash
# Start-up and memory against a bare window: the bare Raylib-cs window of bench/BareWindow compiled to
# native code and run through .NET, and the game's two builds, started in turns round after round. Each
# run: milliseconds from the process start to the first frame (the program's own "First frame shown" line;
# the game prints it with --frame-times) and the resident memory (VmRSS) 3 s later, at the start screen
# (the game on a fresh data folder that remembers a 540 × 960 window drawn by a software renderer).
# Needs an X display (xvfb-run), the game's native build (build/publish.sh linux-x64) and its Release build.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/startup-memory.sh 5
set -euo pipefail
cd "$(dirname "$0")/.."
# shellcheck source=bench/common.sh
. bench/common.sh
rounds=${1:?rounds}
native_game=${NATIVE_GAME:-dist/linux-x64/Crumbwick}
dotnet_game=${DOTNET_GAME:-dotnet src/Crumbwick/bin/Release/net10.0/Crumbwick.dll}
bare=$(mktemp -d)
trap 'rm -rf "$bare"' EXIT
dotnet publish bench/BareWindow -c Release -r linux-x64 -o "$bare/native" -v quiet -nologo >/dev/null
dotnet build bench/BareWindow -c Release -o "$bare/dotnet" -v quiet -nologo >/dev/null

# One run: LABEL; prints "MS KB".
run() {
  local label=$1 data out pid ms kb
  data=$(mktemp -d)
  printf '{"version":1,"int":{"WindowFullscreen":0,"WindowHeight":960,"WindowWidth":540,"WindowX":0,"WindowY":0,"WindowGraphicsCard":0},"float":{},"string":{}}' > "$data/prefs.json"
  out="$data/out.txt"
  case "$label" in
    bare-native) "$bare/native/BareWindow" 3 > "$out" 2>&1 ;;
    bare-dotnet) dotnet "$bare/dotnet/BareWindow.dll" 3 > "$out" 2>&1 ;;
    game-*)
      # shellcheck disable=SC2086
      if [ "$label" = game-native ]; then $native_game --data-dir "$data" --frame-times "$data/f.csv" --verbose > "$out" 2>&1 & else $dotnet_game --data-dir "$data" --frame-times "$data/f.csv" --verbose > "$out" 2>&1 & fi
      pid=$!
      for _ in $(seq 1 300); do grep -q "First frame shown" "$out" 2>/dev/null && break; sleep 0.05; done
      sleep 3
      grep VmRSS "/proc/$pid/status" | awk '{print "Resident memory " $2 " kB"}' > "$data/memory.txt"
      kill "$pid"; wait "$pid" 2>/dev/null || true ;;
  esac
  ms=$(grep -o 'First frame shown [0-9]*' "$out" | grep -o '[0-9]*$' || echo "?")
  kb=$(cat "$out" "$data/memory.txt" 2>/dev/null | grep -o 'Resident memory [0-9]*' | grep -o '[0-9]*$' || echo "?")
  rm -rf "$data"
  echo "$ms $kb"
}

labels=(bare-native bare-dotnet game-native game-dotnet)
declare -A firsts mems
echo "load at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq 1 "$rounds"); do
  line="round $round:"
  for label in "${labels[@]}"; do
    read -r ms kb < <(run "$label")
    firsts[$label]="${firsts[$label]:-} $ms"
    mems[$label]="${mems[$label]:-} $kb"
    line="$line $label ${ms} ms ${kb} kB;"
  done
  echo "$line"
done
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
base_ms=$(echo "${firsts[bare-native]}" | median)
base_kb=$(echo "${mems[bare-native]}" | median)
for label in "${labels[@]}"; do
  ms=$(echo "${firsts[$label]}" | median)
  kb=$(echo "${mems[$label]}" | median)
  awk -v l="$label" -v ms="$ms" -v kb="$kb" -v bm="$base_ms" -v bk="$base_kb" \
    'BEGIN { printf "%s: first frame median %s ms (%.2f× the native bare window), memory median %.0f MB (%.2f×)\n", l, ms, ms / bm, kb / 1024, kb / bk }'
done
