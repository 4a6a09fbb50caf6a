#!/usr/bin/env bash
# Tests the downloads that scripts/release.sh made (dist/) the way a player's machine runs them:
# unpacked into an empty folder away from the source tree, with no `dotnet` on the PATH (and,
# where a private mount namespace can be had, the SDK's folder hidden and the game's folder
# mounted read-only), HOME and the XDG folders in a scratch folder of their own.
#
#   scripts/release-check.sh        (after ./hollowmere release; .ci/run runs both)
#
# The tar.gz: its layout, the menu entry and the icons, --version, a headless playthrough from
# the start screen on that plays exactly as the source tree's build does, and the window under
# Xvfb (the start screen, and play, whose new game saves its settings). The .deb: its fields and
# files, lintian without errors, then, unpacked into a scratch root with dpkg -x, --version and
# a headless playthrough through /usr/bin/hollowmere. Nothing may write into the game's folder.
# The screenshots, reports and logs stay in .build/release-check/.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/setup.sh"
root="$HOLLOWMERE_ROOT"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/App/Hollowmere.App.csproj" | head -n 1)
name="hollowmere-$version"
tarball="$root/dist/$name-linux-x64.tar.gz"
deb="$root/dist/hollowmere_${version}_amd64.deb"
out="$HOLLOWMERE_STAMP_DIR/release-check"

checks=0
ok() { checks=$((checks + 1)); printf 'release check: ok: %s\n' "$*"; }
fail() { printf 'release check: FAILED: %s\n' "$*" >&2; exit 1; }
for f in "$tarball" "$deb"; do [ -f "$f" ] || fail "$f is missing: run ./hollowmere release first"; done
ensure_packages "${HOLLOWMERE_RUN_PACKAGES[@]}" "${HOLLOWMERE_RELEASE_PACKAGES[@]}" imagemagick

rm -rf "$out"
mkdir -p "$out"
scratch=$(mktemp -d /tmp/hollowmere-release-check.XXXXXX)
xvfb_pid=""
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
    chmod -R u+w "$scratch" 2>/dev/null || true
    rm -rf "$scratch"
}
trap cleanup EXIT

# A PATH with every command of this machine but dotnet.
mkdir -p "$scratch/bin"
for dir in /usr/local/bin /usr/bin /bin; do
    for cmd in "$dir"/*; do
        base=${cmd##*/}
        [ "$base" = dotnet ] || [ -e "$scratch/bin/$base" ] || ln -s "$cmd" "$scratch/bin/$base"
    done
done
# A private mount namespace where the machine allows one (root): the SDK's folder is hidden and
# the game's folder read-only there. Elsewhere the folder loses its write permissions instead.
namespaces=0
if [ "$(id -u)" -eq 0 ] && unshare -m --propagation private true 2>/dev/null; then namespaces=1; fi
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet 2>/dev/null || echo /usr/share/dotnet/dotnet)")")

# as_player GAME_DIR [OPT_DIR] -- COMMAND...: runs COMMAND as on a player's machine, GAME_DIR
# read-only; with OPT_DIR, that folder is also seen as /opt/hollowmere (the .deb's place).
as_player() {
    local game="$1" opt=""
    shift
    if [ "$1" != -- ]; then opt="$1"; shift; fi
    shift
    local home="$scratch/home"
    mkdir -p "$home"
    local environment=(env -i HOME="$home" PATH="$scratch/bin" LANG=C.UTF-8 TMPDIR="$scratch/tmp"
        XDG_CONFIG_HOME="$home/.config" XDG_STATE_HOME="$home/.local/state"
        XDG_DATA_HOME="$home/.local/share" XDG_CACHE_HOME="$home/.cache" ${DISPLAY:+DISPLAY="$DISPLAY"})
    mkdir -p "$scratch/tmp"
    if [ $namespaces = 1 ]; then
        unshare -m --propagation private sh -c '
            set -e
            [ -d "$1" ] && mount -t tmpfs -o size=1m tmpfs "$1"
            mount --bind "$2" "$2" && mount -o remount,bind,ro "$2"
            if [ -n "$3" ]; then
                mount -t tmpfs -o size=1m tmpfs /opt && mkdir /opt/hollowmere
                mount --bind "$3" /opt/hollowmere && mount -o remount,bind,ro /opt/hollowmere
            fi
            shift 3
            exec "$@"' sh "$dotnet_home" "$game" "$opt" "${environment[@]}" "$@"
    else
        chmod -R a-w "$game"
        local status=0
        "${environment[@]}" "$@" || status=$?
        chmod -R u+w "$game"
        return $status
    fi
}

# Every file of the folder with its size, time and mode: the same before and after play.
listing() { find "$1" -printf '%P %s %T@ %m\n' | sort | md5sum; }

# A report without its "frames" object: the frame times are the machine's, not the play's. The
# object is written last but one at the top level, its members one a line.
without_frame_times() { awk '/^  "frames": \{/ { skip = 1 } skip && /^  \}/ { skip = 0; next } !skip' "$1"; }

played_same() {   # REPORT: the report says complete and matches the source tree's for the same play
    grep -q '"completed": true' "$1" || fail "$1: the playthrough did not complete"
    cmp -s <(without_frame_times "$1") <(without_frame_times "$out/source-tree-report.json") \
        || fail "$1 differs from the source tree's playthrough (diff it with $out/source-tree-report.json; frame times aside)"
}

# The source tree's own build plays the story first: the packaged game must play it alike.
ensure_built app
play_args=(play --headless --from-start --seed 7)
dotnet "$root/src/App/bin/Release/net10.0/hollowmere.dll" "${play_args[@]}" --content "$root/content/build" \
    --report "$out/source-tree-report.json" >"$out/source-tree-play.log" 2>&1 \
    || fail "the source tree's playthrough failed (see $out/source-tree-play.log)"

# --- The tar.gz -------------------------------------------------------------------------------
mkdir -p "$scratch/unpacked"
tar -xzf "$tarball" -C "$scratch/unpacked"
game="$scratch/unpacked/$name"
[ "$(ls "$scratch/unpacked")" = "$name" ] || fail "the tar.gz holds more than the folder $name"
for f in hollowmere README.txt lib/hollowmere lib/content/story.xml lib/content/app lib/content/StreamingAssets/Android/shared \
    share/applications/hollowmere.desktop share/icons/hicolor/scalable/apps/hollowmere.svg; do
    [ -e "$game/$f" ] || fail "the tar.gz lacks $name/$f"
done
[ -x "$game/hollowmere" ] && [ -x "$game/lib/hollowmere" ] || fail "the start script or the game is not executable"
if find "$game/lib" -name '*.so' -perm /111 | grep -q .; then fail "shared libraries with execute bits"; fi
grep -q "$version" "$game/README.txt" || fail "README.txt does not name version $version"
desktop-file-validate "$game/share/applications/hollowmere.desktop" || fail "the menu entry does not validate"
for size in 16 22 24 32 48 64 128 256 512; do
    icon="$game/share/icons/hicolor/${size}x$size/apps/hollowmere.png"
    [ "$(identify -format '%wx%h' "$icon" 2>/dev/null)" = "${size}x$size" ] || fail "$icon is not ${size}x$size"
done
ok "tar.gz layout, menu entry and icons (16 to 512)"

PATH="$scratch/bin" command -v dotnet >/dev/null && fail "dotnet is still on the player's PATH"
before=$(listing "$game")
[ "$(as_player "$game" -- "$game/hollowmere" --version)" = "$version" ] || fail "the tar.gz's hollowmere --version does not print $version"
ok "tar.gz: hollowmere --version prints $version without dotnet"
if as_player "$game" -- sh -c 'touch "$1/lib/written" 2>/dev/null' sh "$game"; then fail "the game's folder could be written to: the read-only test does not hold"; fi
as_player "$game" -- "$game/hollowmere" "${play_args[@]}" --report "$scratch/tar-report.json" --timeline "$scratch/tar-timeline.png" \
    >"$out/tar-play.log" 2>&1 || fail "the tar.gz's playthrough failed (see $out/tar-play.log)"
cp "$scratch/tar-report.json" "$scratch/tar-timeline.png" "$out/"
played_same "$out/tar-report.json"
as_player "$game" -- "$game/hollowmere" story check "$game/lib/content/story.xml" --content "$game/lib/content" \
    >"$out/tar-story-check.log" 2>&1 || fail "the packaged story does not check (see $out/tar-story-check.log)"
ok "tar.gz: a headless playthrough from a read-only folder plays as the source tree does; its story checks"

# The window, on an X server of its own: the start screen, then play (whose new game saves settings).
source "$root/scripts/xvfb.sh"
xvfb_start 1280x720x24 "$out/xvfb.log" || fail "no X server for the window (see $out/xvfb.log)"
xvfb_pid=$XVFB_PID
# window NAME ARGS...: one windowed run into window-NAME.log. A start that dies of a signal is
# tried again, up to three times: raylib's InitWindow now and then calls a GL function it has not
# loaded under Xvfb (the source tree's build as often: 6 starts in 40 on a loaded machine).
window() {
    local shot="$1" attempt status
    shift
    for attempt in 1 2 3; do
        status=0
        as_player "$game" -- "$game/hollowmere" "$@" >"$out/window-$shot.log" 2>&1 || status=$?
        [ $status -lt 128 ] && break
        printf 'release check: the window died of signal %d at its start (try %d)\n' $((status - 128)) $attempt >&2
    done
    return $status
}
window start --windowed --size 1280x720 --screenshot "$scratch/window-start.png" --after 4 \
    || fail "the window did not run (see $out/window-start.log)"
window play play --windowed --size 1280x720 --screenshot "$scratch/window-play.png" --after 6 \
    || fail "play in the window did not run (see $out/window-play.log)"
cp "$scratch"/window-*.png "$out/"
for shot in start play; do
    png="$out/window-$shot.png"
    [ "$(identify -format '%wx%h' "$png")" = 1280x720 ] || fail "$png is not 1280x720"
    spread=$(convert "$png" -colorspace Gray -format '%[fx:standard_deviation]' info:)
    awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }' || fail "$png is one flat colour (spread $spread)"
    grep -q 'window: first frame' "$out/window-$shot.log" || fail "the window's log has no first frame"
done
grep -q StartDateTime "$scratch/home/.config/hollowmere/settings.json" || fail "play in the window saved no settings in the XDG config folder"
[ -s "$scratch/home/.local/state/hollowmere/hollowmere.log" ] || fail "the window wrote no log in the XDG state folder"
kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null || true; xvfb_pid=""
unset DISPLAY
[ "$(listing "$game")" = "$before" ] || fail "something was written into the game's folder"
ok "tar.gz: the window under Xvfb (start screen and play), settings and log in the XDG folders, the game's folder untouched"

# --- The .deb ---------------------------------------------------------------------------------
field() { dpkg-deb -f "$deb" "$1"; }
[ "$(field Package)" = hollowmere ] && [ "$(field Version)" = "$version" ] && [ "$(field Architecture)" = amd64 ] \
    || fail "the .deb's Package, Version or Architecture"
for dep in libopenal1 ffmpeg; do field Depends | grep -qw "$dep" || fail "the .deb does not depend on $dep"; done
for rec in pocketsphinx pocketsphinx-en-us; do field Recommends | grep -qw "$rec" || fail "the .deb does not recommend $rec"; done
contents=$(dpkg-deb -c "$deb")
for f in ./opt/hollowmere/hollowmere ./opt/hollowmere/lib/hollowmere ./opt/hollowmere/lib/content/story.xml \
    "./usr/bin/hollowmere -> /opt/hollowmere/hollowmere" ./usr/share/applications/hollowmere.desktop \
    ./usr/share/icons/hicolor/48x48/apps/hollowmere.png ./usr/share/doc/hollowmere/copyright; do
    grep -qF -- "$f" <<<"$contents" || fail "the .deb lacks $f"
done
ok "the .deb's fields (Depends libopenal1, ffmpeg; Recommends the recogniser) and files"
lintian --fail-on error "$deb" >"$out/lintian.txt" 2>&1 || { cat "$out/lintian.txt" >&2; fail "lintian finds errors in the .deb"; }
ok "lintian: no errors ($(grep -c '^W:' "$out/lintian.txt" || true) warnings, in $out/lintian.txt)"

deb_root="$scratch/deb-root"
dpkg -x "$deb" "$deb_root"
opt="$deb_root/opt/hollowmere"
before=$(listing "$opt")
if [ $namespaces = 1 ]; then
    # /opt/hollowmere of the namespace is the scratch root's: the command runs through its real link.
    command_path="$deb_root/usr/bin/hollowmere"
else
    command_path="$opt/hollowmere"
fi
[ "$(as_player "$opt" "$opt" -- "$command_path" --version)" = "$version" ] || fail "the .deb's hollowmere --version does not print $version"
as_player "$opt" "$opt" -- "$command_path" "${play_args[@]}" --report "$scratch/deb-report.json" \
    >"$out/deb-play.log" 2>&1 || fail "the .deb's playthrough failed (see $out/deb-play.log)"
cp "$scratch/deb-report.json" "$out/"
played_same "$out/deb-report.json"
[ "$(listing "$opt")" = "$before" ] || fail "something was written into /opt/hollowmere"
ok "the .deb in a scratch root: $( [ $namespaces = 1 ] && echo /usr/bin/hollowmere || echo /opt/hollowmere/hollowmere) --version and a headless playthrough, read-only"

echo "release check: all $checks checks of $name passed (screenshots and reports in $out)"
