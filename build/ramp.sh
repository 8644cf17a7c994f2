#!/usr/bin/env bash
# The difficulty ramp: the autopilot's player style (a person's lag, overshoot and tremor) plays every
# shipped level once per seed, and the share of runs that earned three, two and one stars is printed
# per level as a Markdown table (the one in docs/levels.md).
#
#   build/ramp.sh            seeds 1 to 20
#   build/ramp.sh 40         seeds 1 to 40
#   RAMP_JOBS=8 build/ramp.sh   runs 8 seeds at a time (default 4)
set -euo pipefail
seeds="${1:-20}"
jobs="${RAMP_JOBS:-4}"
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Crumbwick" -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
program="$root/src/Crumbwick/bin/Release/net10.0/Crumbwick.dll"
levels=$(ls "$root/src/Crumbwick.Game/content/LevelFiles/"*.json | wc -l)

seq 1 "$seeds" | xargs -P "$jobs" -I{} sh -c \
    'dotnet "$0" --autoplay --headless --style player --seed {} --levels "$1" --data-dir "$2/data-{}" > "$2/seed-{}.txt"' \
    "$program" "$levels" "$work"

cat "$work"/seed-*.txt | awk -v seeds="$seeds" '
    match($0, /level=[0-9]+/) { n = substr($0, RSTART + 6, RLENGTH - 6) + 0 }
    match($0, /scenario=[^ ]+/) { name[n] = substr($0, RSTART + 9, RLENGTH - 9) }
    match($0, /stars=[0-9]/) { s = substr($0, RSTART + 6, 1); count[n, s]++; runs[n]++; if (n > last) last = n }
    END {
        printf "| # | Level | 3★ | 2★ | 1★ |\n|---|---|---|---|---|\n"
        for (i = 1; i <= last; i++)
            printf "| %d | %s | %d %% | %d %% | %d %% |\n", i, name[i], 100 * count[i, 3] / runs[i] + 0.5, 100 * count[i, 2] / runs[i] + 0.5, 100 * count[i, 1] / runs[i] + 0.5
        printf "\n%d seeds per level.\n", seeds
    }'
