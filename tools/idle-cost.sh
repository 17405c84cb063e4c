#!/usr/bin/env bash
# Processor time of the game idling on its consent screen beside the bare Raylib-cs window:
#
#   tools/idle-cost.sh [RUNS] [FRAMES]      (RUNS default 5; FRAMES default 600, 10 s at 60 fps)
#
# Builds both in Release, then inside one xvfb-run starts each RUNS times, interleaved, for FRAMES
# frames (the game: its first start, so the consent screen waits for the player; data in a scratch
# folder), under /usr/bin/time -v. Prints the median user + system time of each, the median wall
# time and the ratio of the medians. Both windows cap at 60 fps and ask for 4x MSAA; under Xvfb the
# drawing is Mesa's software renderer, which is where nearly all of the time goes.
set -euo pipefail
runs=${1:-5}
frames=${2:-600}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/tools/Knotfall.BareWindow" -c Release -nologo -v:q >/dev/null
dotnet build "$root/src/Knotfall" -c Release -nologo -v:q >/dev/null
bare="dotnet $root/tools/Knotfall.BareWindow/bin/Release/net10.0/bare-window.dll $frames"
game="dotnet $root/src/Knotfall/bin/Release/net10.0/knotfall.dll --frames $frames --data-dir $work/data"

cat > "$work/inner.sh" <<'INNER'
set -euo pipefail
runs=$1 work=$2; shift 2
declare -A cpu wall
for ((i = 0; i < runs; i++)); do
    for entry in "$@"; do
        name=${entry%%=*} cmd=${entry#*=}
        rm -rf "$work/data"
        /usr/bin/time -v -o "$work/time.txt" sh -c "$cmd" >/dev/null 2>&1
        cpu[$name]+="$(awk -F': ' '/User time|System time/ {s += $2} END {print s}' "$work/time.txt") "
        wall[$name]+="$(awk -F': ' '/Elapsed \(wall/ {n = split($2, t, ":"); s = 0; for (k = 1; k <= n; k++) s = s * 60 + t[k]; print s}' "$work/time.txt") "
    done
done
median() { tr ' ' '\n' | grep . | sort -g | awk '{v[NR] = $1} END {print v[int((NR + 1) / 2)]}'; }
for entry in "$@"; do
    name=${entry%%=*}
    printf '%-12s processor %6.2f s   wall %6.2f s   (median of %s runs: %s)\n' "$name" \
        "$(echo "${cpu[$name]}" | median)" "$(echo "${wall[$name]}" | median)" "$runs" "${cpu[$name]% }"
done
first=${1%%=*} second=${2%%=*}
echo "${cpu[$second]}" | median > "$work/b"; echo "${cpu[$first]}" | median > "$work/a"
awk -v a="$(cat "$work/a")" -v b="$(cat "$work/b")" 'BEGIN {printf "game ÷ bare window: %.2f\n", b / a}'
INNER

xvfb-run -a bash "$work/inner.sh" "$runs" "$work" "bare window=$bare" "knotfall=$game"
