#!/usr/bin/env bash
# Pipes in the game's window like a player for a while and summarises the frame times by the pieces on
# the tray: the game starts in a 540 × 960 window (a fresh data folder with that size remembered) with
# --frame-times and --debug (endless dough), xdotool taps "Tap to start", holds the button and circles over
# the tray, then the CSV is grouped by pieces (the first 300 frames, the start screen and the level's
# intro, left out). Needs an X display (run it under xvfb-run), xdotool and python3.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/pipe-in-window.sh 100 frames.csv dist/linux-x64/Crumbwick
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/pipe-in-window.sh 100 frames.csv "dotnet src/Crumbwick/bin/Release/net10.0/Crumbwick.dll"
#
# WIDTH and HEIGHT choose another window size (the pointer's path is scaled with it; FULLSCREEN=1 makes it
# the borderless fullscreen of the remembered size), VIEW_RESOLUTION=1 asks for the 3D view at full resolution.
#   WIDTH=1080 HEIGHT=1920 xvfb-run -a -s "-screen 0 1200x2000x24" bench/pipe-in-window.sh 60 big.csv dist/linux-x64/Crumbwick
set -euo pipefail
seconds=${1:?seconds}
csv=${2:?csv file}
game=${3:-dist/linux-x64/Crumbwick}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
width=${WIDTH:-540}
height=${HEIGHT:-960}
printf '{"version":1,"int":{"WindowFullscreen":%d,"WindowHeight":%d,"WindowWidth":%d,"WindowX":0,"WindowY":0,"ViewResolution":%d},"float":{},"string":{}}' \
  "${FULLSCREEN:-0}" "$height" "$width" "${VIEW_RESOLUTION:-0}" > "$data/prefs.json"

# shellcheck disable=SC2086
$game --data-dir "$data" --frame-times "$csv" --debug > "$data/game.log" 2>&1 &
pid=$!
window=$(xdotool search --sync --onlyvisible --pid "$pid" --name '^Crumbwick$' | head -1)
sleep 2
# The game's layout follows the window's shorter side: positions are those of a 540 × 960 window, scaled.
sx=$(awk -v w="$width" 'BEGIN { print w / 540 }')
sy=$(awk -v h="$height" 'BEGIN { print h / 960 }')
at() { awk -v x="$1" -v y="$2" -v sx="$sx" -v sy="$sy" 'BEGIN { printf "%d %d", x * sx, y * sy }'; }
# shellcheck disable=SC2046
xdotool mousemove --window "$window" $(at 270 480) mousedown 1 sleep 0.1 mouseup 1
sleep 1.5
# shellcheck disable=SC2046
xdotool mousemove --window "$window" $(at 270 560) mousedown 1
python3 - "$((seconds * 30))" "$sx" "$sy" <<'PY' | while read -r line; do xdotool $line; done
import math, sys
steps = int(sys.argv[1])
sx, sy = float(sys.argv[2]), float(sys.argv[3])
moves = []
for i in range(steps):
    a = i / 45.0
    r = 70 + 40 * math.sin(i / 400.0)
    moves.append(f"mousemove {int((270 + r * math.cos(a)) * sx)} {int((560 + r * math.sin(a) * 0.9) * sy)} sleep 0.033")
for k in range(0, len(moves), 60):
    print(" ".join(moves[k:k + 60]))
PY
xdotool mouseup 1
sleep 0.5
kill "$pid"
wait "$pid" 2>/dev/null || true

python3 - "$csv" <<'PY'
import csv, sys
rows = list(csv.DictReader(open(sys.argv[1])))[300:]
def pct(values, p):
    values = sorted(values)
    return values[min(len(values) - 1, max(0, -(-int(p * len(values)) // 1) - 1))]
groups = {}
for r in rows:
    groups.setdefault(int(r["static_sections"]) // 25 * 25, []).append(r)
print("pieces    frames  p50 total  p99 total  p50 draw  p50 update  draw calls  triangles  mean total")
for g in sorted(groups):
    rs = groups[g]
    total = [float(r["total_ms"]) for r in rs]
    print(f"{g:>3}-{g + 24:<4} {len(rs):>7} {pct(total, .5):>10.1f} {pct(total, .99):>10.1f} {pct([float(r['draw_ms']) for r in rs], .5):>9.1f}"
          f" {pct([float(r['update_ms']) for r in rs], .5):>11.2f} {pct([int(r['draw_calls']) for r in rs], .5):>11} {pct([int(r['triangles']) for r in rs], .5):>10} {sum(total) / len(total):>11.2f}")
PY
