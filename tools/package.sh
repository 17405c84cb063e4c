#!/usr/bin/env bash
# Makes the release archives of Knotfall for players:
#
#   tools/package.sh VERSION [OUTDIR]        (OUTDIR defaults to out/packages)
#
# writes OUTDIR/knotfall-VERSION-linux-x64.tar.gz, knotfall-VERSION-win-x64.zip and
# knotfall-VERSION-osx-arm64.tar.gz. Each holds one folder, knotfall-VERSION-SYSTEM/, with the
# self-contained executable (no .NET needed on the player's machine), raylib's native library
# beside it, the content, the README and the licences of what ships; the Linux one also a desktop
# entry and the icon. Linux gets a Native AOT build (set KNOTFALL_AOT=0 for a single-file one);
# Windows and macOS get trimmed single-file builds; the playtester's chart drawing (and its
# native Skia) stays out of all three. The runtime packs come from the package registry. KNOTFALL_SYSTEMS="linux-x64" (any of linux-x64 win-x64 osx-arm64) makes only those.
# Builds go to a scratch folder, never into the checkout's bin/ and obj/.
# Exit codes: 0 done, 1 a build or archive step failed, 2 bad arguments.
set -euo pipefail

usage="usage: tools/package.sh VERSION [OUTDIR]   (VERSION like 1.2.0 or 1.2.0-beta.1; OUTDIR default out/packages)"
if [ "$#" -lt 1 ] || [ "$#" -gt 2 ] || [ "$1" = "--help" ] || [ "$1" = "-h" ]; then
    [ "${1:-}" = "--help" ] || [ "${1:-}" = "-h" ] && { echo "$usage"; exit 0; }
    echo "$usage" >&2
    exit 2
fi
version=$1
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
    echo "package.sh: VERSION must look like 1.2.0 or 1.2.0-beta.1, got '$version'" >&2
    exit 2
fi
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${2:-$root/out/packages}")
mkdir -p "$out" || { echo "package.sh: cannot make the output folder '$out'" >&2; exit 2; }
work=$(mktemp -d)
forge_build=""
# A build still running in the background is stopped before its scratch folder goes.
trap '[ -z "$forge_build" ] || { kill "$forge_build" 2>/dev/null; wait "$forge_build" 2>/dev/null; }; rm -rf "$work"' EXIT
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
systems=${KNOTFALL_SYSTEMS:-linux-x64 win-x64 osx-arm64}
for rid in $systems; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: KNOTFALL_SYSTEMS names '$rid'; the systems are linux-x64, win-x64 and osx-arm64" >&2; exit 2 ;; esac
done

fail() { echo "package.sh: $*" >&2; exit 1; }

# One system's build into $work/$rid, then its folder and archive.
package() {
    local rid=$1 exe=$2 native=$3
    local name="knotfall-$version-$rid" stage="$work/knotfall-$version-$rid"
    local build=(-p:PublishSingleFile=true -p:PublishTrimmed=true) runtime=microsoft.netcore.app.runtime.$rid hint=""
    if [ "$rid" = linux-x64 ] && [ "${KNOTFALL_AOT:-1}" != 0 ]; then
        build=(-p:PublishAot=true)
        runtime=microsoft.netcore.app.runtime.nativeaot.$rid
        hint="; the Native AOT build needs a C toolchain (gcc or clang), and KNOTFALL_AOT=0 makes a single-file build instead"
    fi
    echo "== $name (${build[*]})"
    dotnet publish "$root/src/Knotfall" -c Release -r "$rid" --self-contained -p:Version="$version" \
        -p:KnotfallPlot=false "${build[@]}" --artifacts-path "$work/artifacts" -o "$work/$rid" -nologo -v:q \
        || fail "the $rid build failed (see above)$hint"

    mkdir -p "$stage/licenses"
    cp "$work/$rid/$exe" "$work/$rid/$native" "$stage/"
    cp -r "$work/$rid/content" "$stage/"
    cp "$root/README.md" "$stage/"
    cp "$root/tools/packaging/licenses/"*.txt "$stage/licenses/"
    cp "$root/content/fonts/LICENSE-DejaVu.txt" "$stage/licenses/DejaVu-fonts.txt"
    # The .NET runtime's licence and notices, from the runtime pack the build used.
    local pack
    pack=$(ls -d "$nuget/$runtime"/*/ 2>/dev/null | sort -V | tail -1)
    [ -n "$pack" ] || fail "no .NET runtime pack for $rid under $nuget"
    cp "$pack/LICENSE.TXT" "$stage/licenses/dotnet-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"

    # The atlas painted beforehand, so that the game need not paint it at every start.
    mkdir -p "$stage/content/art"
    forge_ready
    "${forge[@]}" sheet "$stage/content/art/atlas.sheet" || fail "could not paint the atlas"
    if [ "$rid" = linux-x64 ]; then
        cp "$root/tools/packaging/knotfall.desktop" "$root/tools/packaging/install-desktop-entry.sh" "$stage/"
        "${forge[@]}" icon "$stage/knotfall.png" 256 || fail "could not paint the icon"
    fi
    # Plain permissions whatever the files had in the package cache: programs 755, the rest 644.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f -exec chmod 644 {} +
    chmod 755 "$stage/$exe" "$stage/$native"
    [ ! -e "$stage/install-desktop-entry.sh" ] || chmod 755 "$stage/install-desktop-entry.sh"

    if [ "$rid" = win-x64 ]; then
        rm -f "$out/$name.zip"
        (cd "$work" && zip -qr -X "$out/$name.zip" "$name") || fail "could not write $out/$name.zip (is 'zip' installed?)"
    else
        tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name" || fail "could not write $out/$name.tar.gz"
    fi
}

# The tool that paints the pictures ahead of time, built once, in the background while the first
# system builds (in a scratch folder of its own, so that the two builds share no files).
dotnet build "$root/tools/Knotfall.ArtForge" -c Release --artifacts-path "$work/forge" -nologo -v:q >"$work/forge.log" 2>&1 &
forge_build=$!
forge=(dotnet "$work/forge/bin/Knotfall.ArtForge/release/art-forge.dll")
forge_ready() {
    [ -n "$forge_build" ] || return 0
    local status=0
    wait "$forge_build" || status=$?
    forge_build=""
    [ "$status" -eq 0 ] || { cat "$work/forge.log" >&2; fail "could not build tools/Knotfall.ArtForge"; }
}

archives=()
for rid in $systems; do
    case "$rid" in
        linux-x64) package linux-x64 knotfall libraylib.so; archives+=("knotfall-$version-linux-x64.tar.gz") ;;
        win-x64) package win-x64 knotfall.exe raylib.dll; archives+=("knotfall-$version-win-x64.zip") ;;
        osx-arm64) package osx-arm64 knotfall libraylib.dylib; archives+=("knotfall-$version-osx-arm64.tar.gz") ;;
    esac
done

echo "== archives in $out"
for f in "${archives[@]}"; do
    printf "%10s bytes  %s\n" "$(wc -c < "$out/$f" | tr -d " ")" "$f"
done
