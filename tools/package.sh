#!/usr/bin/env bash
# Makes the release archives of Knotfall for players:
#
#   tools/package.sh VERSION [OUTDIR]        (OUTDIR defaults to out/packages)
#
# writes OUTDIR/knotfall-VERSION-linux-x64.tar.gz, knotfall-VERSION-win-x64.zip and
# knotfall-VERSION-osx-arm64.tar.gz. Each holds one folder, knotfall-VERSION-SYSTEM/, with the game
# (a self-contained build: no .NET needed on the player's machine, raylib's native library beside
# it, the content), the player's README.txt, the game's LICENSE.txt and the licences of what ships.
# Linux: a Native AOT build (KNOTFALL_AOT=0 for a single-file one), a desktop entry, the icon and
# install-desktop-entry.sh. Windows: a trimmed single-file knotfall.exe, a windowed program with the
# game's icon and version resource. macOS: Knotfall.app (the program, the library and the content in
# the bundle, Info.plist, the icon), signed ad hoc. The playtester's chart drawing (and its native
# Skia) stays out of all three. The runtime packs come from the package registry.
# KNOTFALL_SYSTEMS="linux-x64" (any of linux-x64 win-x64 osx-arm64) makes only those.
# Builds go to a scratch folder, never into the checkout's bin/ and obj/.
# Exit codes: 0 done, 1 a build or archive step failed, 2 bad arguments or a missing tool.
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
builds=()
# Builds still running in the background are stopped before their scratch folder goes.
trap 'for pid in $forge_build "${builds[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done; rm -rf "$work"' EXIT
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
systems=${KNOTFALL_SYSTEMS:-linux-x64 win-x64 osx-arm64}
for rid in $systems; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: KNOTFALL_SYSTEMS names '$rid'; the systems are linux-x64, win-x64 and osx-arm64" >&2; exit 2 ;; esac
done

fail() { echo "package.sh: $*" >&2; exit 1; }

# What the builds need, checked before the first one starts rather than minutes into it.
missing() { echo "package.sh: $*" >&2; exit 2; }
command -v dotnet >/dev/null 2>&1 || missing "needs the .NET 10 SDK ('dotnet' is not on PATH)"
for rid in $systems; do
    case "$rid" in
        win-x64) command -v zip >/dev/null 2>&1 \
            || missing "the Windows archive needs 'zip', which is not installed (Debian or Ubuntu: sudo apt-get install zip; Fedora: sudo dnf install zip); or leave win-x64 out of KNOTFALL_SYSTEMS" ;;
        linux-x64) [ "${KNOTFALL_AOT:-1}" = 0 ] || command -v gcc >/dev/null 2>&1 || command -v clang >/dev/null 2>&1 \
            || missing "the Native AOT build for Linux needs a C toolchain, and neither gcc nor clang is installed (Debian or Ubuntu: sudo apt-get install gcc libc6-dev; Fedora: sudo dnf install gcc); or set KNOTFALL_AOT=0 for a single-file build" ;;
    esac
done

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
    if [ "$rid" = win-x64 ]; then
        # The exe's icon: compiled into the program's resources, which the build copies into knotfall.exe.
        tools_ready
        "${forge[@]}" ico "$work/knotfall.ico" || fail "could not paint the Windows icon"
        build+=(-p:KnotfallIcon="$work/knotfall.ico")
    fi
    echo "== $name (${build[*]})"
    dotnet publish "$root/src/Knotfall" -c Release -r "$rid" --self-contained -p:Version="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
        -p:KnotfallPlot=false "${build[@]}" --artifacts-path "$work/artifacts-$rid" -o "$work/$rid" -nologo -v:q \
        || fail "the $rid build failed (see above)$hint"

    # Where the program, its library and the content go: the folder itself, or the macOS app's bundle.
    local code="$stage" resources="$stage"
    if [ "$rid" = osx-arm64 ]; then
        code="$stage/Knotfall.app/Contents/MacOS"
        resources="$stage/Knotfall.app/Contents/Resources"
    fi
    mkdir -p "$code" "$resources" "$stage/licenses"
    cp "$work/$rid/$exe" "$work/$rid/$native" "$code/"
    cp -r "$work/$rid/content" "$resources/"
    cp "$root/LICENSE" "$stage/LICENSE.txt"
    cp "$root/tools/packaging/licenses/"*.txt "$stage/licenses/"
    cp "$root/content/fonts/LICENSE-DejaVu.txt" "$stage/licenses/DejaVu-fonts.txt"
    # The .NET runtime's licence and notices, from the runtime pack the build used.
    local pack
    pack=$(ls -d "$nuget/$runtime"/*/ 2>/dev/null | sort -V | tail -1)
    [ -n "$pack" ] || fail "no .NET runtime pack for $rid under $nuget"
    cp "$pack/LICENSE.TXT" "$stage/licenses/dotnet-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"

    # The atlas painted beforehand, so that the game need not paint it at every start.
    mkdir -p "$resources/content/art"
    tools_ready
    "${forge[@]}" sheet "$resources/content/art/atlas.sheet" || fail "could not paint the atlas"
    local system="" glibc="" macos=""
    case "$rid" in
        linux-x64)
            system=linux
            cp "$root/tools/packaging/knotfall.desktop" "$root/tools/packaging/install-desktop-entry.sh" "$stage/"
            "${forge[@]}" icon "$stage/knotfall.png" 256 || fail "could not paint the icon"
            glibc=$("${kit[@]}" glibc "$stage/$exe" "$stage/$native") || fail "could not read the glibc versions of the Linux build"
            ;;
        win-x64) system=windows ;;
        osx-arm64)
            system=macos
            "${forge[@]}" icns "$resources/knotfall.icns" || fail "could not paint the macOS icon"
            macos=$("${kit[@]}" macos-minimum "$stage/Knotfall.app") || fail "could not read the macOS versions of the build"
            ;;
    esac
    # The player's readme: the common text and this system's parts, with the version and minimums filled in.
    awk -v want="$system" -v version="$version" -v glibc="${glibc:-}" -v macos="${macos:-}" '
        /^\[(linux|windows|macos)\]$/ { part = substr($0, 2, length($0) - 2); next }
        /^\[\/(linux|windows|macos)\]$/ { part = ""; next }
        part == "" || part == want { gsub(/@VERSION@/, version); gsub(/@GLIBC@/, glibc); gsub(/@MACOS@/, macos); print }
    ' "$root/tools/packaging/README.txt" > "$stage/README.txt"
    if [ "$rid" = win-x64 ]; then
        sed -i 's/\r*$/\r/' "$stage/README.txt" "$stage/LICENSE.txt" "$stage/licenses/"*.txt
    fi

    # Plain permissions whatever the files had in the package cache: programs 755, the rest 644.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f -exec chmod 644 {} +
    chmod 755 "$code/$exe" "$code/$native"
    [ ! -e "$stage/install-desktop-entry.sh" ] || chmod 755 "$stage/install-desktop-entry.sh"
    # The macOS bundle is sealed last: its seal holds every file's hash, so nothing may change after it.
    if [ "$rid" = osx-arm64 ]; then
        "${kit[@]}" macos-finish "$stage/Knotfall.app" "$version" || fail "could not finish Knotfall.app"
    fi

    if [ "$rid" = win-x64 ]; then
        rm -f "$out/$name.zip"
        (cd "$work" && zip -qr -X "$out/$name.zip" "$name") || fail "could not write $out/$name.zip"
    else
        tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name" || fail "could not write $out/$name.tar.gz"
    fi
}

# The tools that paint the pictures ahead of time and read the built binaries, built once, in the
# background while the systems build (in a scratch folder of their own, so that the builds share no
# files). A system's build waits for them only where it needs them; the marker files say when.
((dotnet build "$root/tools/Knotfall.ArtForge" -c Release --artifacts-path "$work/tools" -nologo -v:q \
    && dotnet build "$root/tools/Knotfall.ReleaseKit" -c Release --artifacts-path "$work/tools" -nologo -v:q) >"$work/tools.log" 2>&1 \
    && touch "$work/tools.built" || touch "$work/tools.failed") &
forge_build=$!
forge=(dotnet "$work/tools/bin/Knotfall.ArtForge/release/art-forge.dll")
kit=(dotnet "$work/tools/bin/Knotfall.ReleaseKit/release/release-kit.dll")
tools_ready() {
    until [ -e "$work/tools.built" ]; do
        [ ! -e "$work/tools.failed" ] || { cat "$work/tools.log" >&2; fail "could not build tools/Knotfall.ArtForge and tools/Knotfall.ReleaseKit"; }
        sleep 0.2
    done
}

# The systems build side by side, each in scratch folders of its own; what each one printed is
# shown once all are done, system by system, and any failure fails the whole.
archives=()
for rid in $systems; do
    case "$rid" in
        linux-x64) package linux-x64 knotfall libraylib.so >"$work/$rid.out" 2>"$work/$rid.err" & archives+=("knotfall-$version-linux-x64.tar.gz") ;;
        win-x64) package win-x64 knotfall.exe raylib.dll >"$work/$rid.out" 2>"$work/$rid.err" & archives+=("knotfall-$version-win-x64.zip") ;;
        osx-arm64) package osx-arm64 knotfall libraylib.dylib >"$work/$rid.out" 2>"$work/$rid.err" & archives+=("knotfall-$version-osx-arm64.tar.gz") ;;
    esac
    builds+=("$!")
done
failed=0
i=0
for rid in $systems; do
    wait "${builds[$i]}" || failed=1
    cat "$work/$rid.out"
    cat "$work/$rid.err" >&2
    i=$((i + 1))
done
builds=()
[ "$failed" -eq 0 ] || exit 1

echo "== archives in $out"
for f in "${archives[@]}"; do
    printf "%10s bytes  %s\n" "$(wc -c < "$out/$f" | tr -d " ")" "$f"
done
