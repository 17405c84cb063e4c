#!/usr/bin/env bash
# Start-up time and peak memory of the Linux release beside the bare Raylib-cs window:
#
#   tools/startup-cost.sh [RUNS] [ARCHIVE]      (RUNS default 9; ARCHIVE default: the newest
#                                                out/packages/knotfall-*-linux-x64.tar.gz)
#
# Publishes tools/Knotfall.BareWindow twice (as the repository runs it, framework-dependent, and
# Native AOT like the release), unpacks the archive, then inside one xvfb-run starts each RUNS
# times, interleaved (the AOT bare window also without MSAA, as the game draws), each with one frame (the game: its first start, the consent
# screen, data in a scratch folder), under /usr/bin/time -v. Prints the median wall time (the
# whole process: start-up to the first frame, and closing) and the median peak resident memory.
set -euo pipefail
runs=${1:-9}
root=$(cd "$(dirname "$0")/.." && pwd)
archive=${2:-$(ls -t "$root"/out/packages/knotfall-*-linux-x64.tar.gz 2>/dev/null | head -1)}
[ -f "$archive" ] || { echo "startup-cost.sh: no Linux archive; make one with tools/package.sh VERSION" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet publish "$root/tools/Knotfall.BareWindow" -c Release --artifacts-path "$work/a1" -o "$work/bare" -nologo -v:q >/dev/null
dotnet publish "$root/tools/Knotfall.BareWindow" -c Release -r linux-x64 -p:PublishAot=true --artifacts-path "$work/a2" -o "$work/bare-aot" -nologo -v:q >/dev/null
mkdir -p "$work/game" && tar -xzf "$archive" -C "$work/game"
game=$(ls -d "$work"/game/knotfall-*/)knotfall

cat > "$work/inner.sh" <<'INNER'
set -euo pipefail
runs=$1 work=$2; shift 2
declare -A wall rss
for ((i = 0; i < runs; i++)); do
    for entry in "$@"; do
        name=${entry%%=*} cmd=${entry#*=}
        rm -rf "$work/data"
        /usr/bin/time -v -o "$work/time.txt" sh -c "$cmd" >/dev/null 2>&1
        wall[$name]+="$(awk -F': ' '/Elapsed \(wall/ {n = split($2, t, ":"); s = 0; for (k = 1; k <= n; k++) s = s * 60 + t[k]; print s}' "$work/time.txt") "
        rss[$name]+="$(awk -F': ' '/Maximum resident/ {print $2}' "$work/time.txt") "
    done
done
median() { tr ' ' '\n' | grep . | sort -g | awk '{v[NR] = $1} END {print v[int((NR + 1) / 2)]}'; }
for entry in "$@"; do
    name=${entry%%=*}
    printf '%-36s start-up %.2f s   peak memory %.1f MB   (%s runs)\n' "$name" \
        "$(echo "${wall[$name]}" | median)" "$(echo "${rss[$name]}" | median | awk '{print $1 / 1024}')" "$runs"
done
INNER

# The game's window on a 1280x1024 screen is 489 x 870 (85% of the height at 9:16): the bare
# window opens at that size too, so that neither is flattered by a smaller framebuffer.
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/inner.sh" "$runs" "$work" \
    "bare window (dotnet)=$work/bare/bare-window 1 --size 489x870" \
    "bare window (Native AOT)=$work/bare-aot/bare-window 1 --size 489x870" \
    "bare window (Native AOT, no MSAA)=$work/bare-aot/bare-window 1 --size 489x870 --no-msaa" \
    "knotfall $(basename "$archive" .tar.gz | sed 's/^knotfall-//')=$game --frames 1 --data-dir $work/data"
