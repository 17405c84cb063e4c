#!/usr/bin/env bash
# Processor time of the game left alone beside the bare Raylib-cs window of the same size:
#
#   tools/idle-cost.sh [RUNS] [FRAMES] [LEVEL]   (RUNS default 5; FRAMES default 600, 10 s at 60 fps;
#                                                LEVEL a level of levels.json's first list, e.g.
#                                                tangle: the game starts in that level, in play;
#                                                without it, on its consent screen)
#
# Builds both in Release, then inside one xvfb-run (a 1280x1024 screen) starts each RUNS times,
# interleaved, for FRAMES frames (the game: data in a scratch folder, its first start or, with
# LEVEL, a player who has settled the consent and finished the levels before LEVEL), under
# /usr/bin/time -v. The bare window opens at the game's window size on that screen (489 x 870:
# 85% of the screen's height at 9:16). Prints the median user + system time of each, the median
# wall time, the game's frames drawn (the others kept the picture on screen) and the ratio of the
# medians. Both cap at 60 fps; the bare window asks for 4x MSAA, the game for none (it draws its
# own smooth edges); under Xvfb the drawing is Mesa's software renderer, where nearly all of the
# time goes.
set -euo pipefail
runs=${1:-5}
frames=${2:-600}
level=${3:-}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

prefs=""
if [ -n "$level" ]; then
    # The level's place in levels.json's first list: the levels finished before it.
    index=$(tr -d '\n' < "$root/content/levels.json" | sed 's/.*"initialLevels"[^[]*\[\([^]]*\)\].*/\1/' | tr ',' '\n' \
        | sed 's/[" ]//g' | grep -n -x -F "$level" | cut -d: -f1 || true)
    [ -n "$index" ] || { echo "idle-cost.sh: no level '$level' in content/levels.json's initialLevels" >&2; exit 2; }
    prefs="{\"LevelsFinishedKey\": $((index - 1)), \"AnalyticsConsent\": 0, \"AdConsent\": 0}"
fi

dotnet build "$root/tools/Knotfall.BareWindow" -c Release -nologo -v:q >/dev/null
dotnet build "$root/src/Knotfall" -c Release -nologo -v:q >/dev/null
bare="dotnet $root/tools/Knotfall.BareWindow/bin/Release/net10.0/bare-window.dll $frames --size 489x870"
game="dotnet $root/src/Knotfall/bin/Release/net10.0/knotfall.dll --frames $frames --data-dir $work/data"

cat > "$work/inner.sh" <<'INNER'
set -euo pipefail
runs=$1 work=$2 prefs=$3; shift 3
declare -A cpu wall drawn
for ((i = 0; i < runs; i++)); do
    for entry in "$@"; do
        name=${entry%%=*} cmd=${entry#*=}
        rm -rf "$work/data"
        mkdir -p "$work/data"
        [ -z "$prefs" ] || echo "$prefs" > "$work/data/prefs.json"
        /usr/bin/time -v -o "$work/time.txt" sh -c "$cmd" >/dev/null 2>&1
        cpu[$name]+="$(awk -F': ' '/User time|System time/ {s += $2} END {print s}' "$work/time.txt") "
        wall[$name]+="$(awk -F': ' '/Elapsed \(wall/ {n = split($2, t, ":"); s = 0; for (k = 1; k <= n; k++) s = s * 60 + t[k]; print s}' "$work/time.txt") "
        drawn[$name]+="$( (grep -ho 'window: [0-9]* of' "$work/data/knotfall.log" 2>/dev/null || true) | awk '{print $2}' | tail -1) "
    done
done
median() { tr ' ' '\n' | { grep . || true; } | sort -g | awk '{v[NR] = $1} END {print v[int((NR + 1) / 2)]}'; }
for entry in "$@"; do
    name=${entry%%=*}
    frames_drawn=$(echo "${drawn[$name]}" | median)
    printf '%-12s processor %6.2f s   wall %6.2f s%s   (median of %s runs: %s)\n' "$name" \
        "$(echo "${cpu[$name]}" | median)" "$(echo "${wall[$name]}" | median)" \
        "${frames_drawn:+   frames drawn $frames_drawn}" "$runs" "${cpu[$name]% }"
done
first=${1%%=*} second=${2%%=*}
echo "${cpu[$second]}" | median > "$work/b"; echo "${cpu[$first]}" | median > "$work/a"
awk -v a="$(cat "$work/a")" -v b="$(cat "$work/b")" 'BEGIN {printf "game ÷ bare window: %.2f\n", b / a}'
INNER

xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/inner.sh" "$runs" "$work" "$prefs" "bare window=$bare" "knotfall=$game"
