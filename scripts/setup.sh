#!/usr/bin/env bash
# Shared set-up of ./hollowmere and ./test: installs the Debian packages the game needs when they
# are missing, then restores and builds the solution when a source changed since the last build.
# Sourced, not run: callers use ensure_packages and ensure_built.

HOLLOWMERE_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
HOLLOWMERE_STAMP_DIR="$HOLLOWMERE_ROOT/.build"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Packages the game itself uses at run time.
HOLLOWMERE_RUN_PACKAGES=(libopenal1 ffmpeg pulseaudio-utils libpocketsphinx3 pocketsphinx-en-us libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)
# Packages the content build uses to make the game's pictures, voices and sounds on a fresh machine.
HOLLOWMERE_CONTENT_PACKAGES=(make espeak-ng sox imagemagick fonts-dejavu-core)
# Packages the release (scripts/release.sh) and its check need besides the content build's: the
# icons' renderer, the renders' X server, and the checkers of the .deb and the menu entry.
HOLLOWMERE_RELEASE_PACKAGES=(librsvg2-bin xvfb xauth libgl1-mesa-dri lintian desktop-file-utils)
# Packages only the tests and the screenshots need (the content build's among them).
HOLLOWMERE_TEST_PACKAGES=(make xvfb xauth x11-utils libgl1-mesa-dri pulseaudio espeak-ng sox imagemagick fonts-dejavu-core xdotool libpocketsphinx3 pocketsphinx-en-us nginx-light)

log_setup() { printf 'setup: %s\n' "$*" >&2; }

# A lock shared by every ./hollowmere and ./test of this checkout, so that two started at once do
# not build (or install, or make the demo bundle) over each other. Held on file descriptor 9,
# which setup_unlock closes again before anything is run.
setup_lock() {
    # A step run while a parent holds the lock (the demo bundle's own ./hollowmere) goes on.
    [ -n "${HOLLOWMERE_SETUP_LOCK_HELD:-}" ] && return 0
    mkdir -p "$HOLLOWMERE_STAMP_DIR"
    exec 9>"$HOLLOWMERE_STAMP_DIR/setup.lock"
    if command -v flock >/dev/null 2>&1; then flock 9; fi
}
setup_unlock() { [ -n "${HOLLOWMERE_SETUP_LOCK_HELD:-}" ] || exec 9>&-; }

# Installs what is missing. The check itself is skipped while the stamp of the last good check is
# newer than dpkg's status file, which changes whenever a package is installed or removed.
ensure_packages() {
    mkdir -p "$HOLLOWMERE_STAMP_DIR"
    local stamp="$HOLLOWMERE_STAMP_DIR/packages-ok-$(printf '%s\n' "$@" | cksum | cut -d' ' -f1)"
    local status=/var/lib/dpkg/status
    if [ -f "$stamp" ] && { [ ! -e "$status" ] || [ "$stamp" -nt "$status" ]; }; then return 0; fi
    local missing=() p installed
    # One dpkg-query for every package: those it does not list as installed are missing.
    installed=" $(dpkg-query -W -f='${Package}:${Status}\n' "$@" 2>/dev/null | awk -F: '/install ok installed$/ { printf "%s ", $1 }' || true)"
    for p in "$@"; do
        case "$installed" in *" $p "*) ;; *) missing+=("$p") ;; esac
    done
    if [ ${#missing[@]} -eq 0 ]; then touch "$stamp"; return 0; fi
    local sudo=()
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
            sudo=(sudo)
        else
            log_setup "missing Debian packages: ${missing[*]}"
            log_setup "install them with: sudo apt-get install -y ${missing[*]}"
            return 1
        fi
    fi
    log_setup "installing ${missing[*]}"
    setup_lock
    if ! { "${sudo[@]}" apt-get update -qq && DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"; } >"$HOLLOWMERE_STAMP_DIR/apt.log" 2>&1; then
        setup_unlock
        log_setup "apt-get could not install: ${missing[*]} (see .build/apt.log)"
        return 1
    fi
    setup_unlock
    touch "$stamp"
}

# True when a file that feeds the build is newer than the stamp of the last good build.
sources_changed() {
    local stamp="$1"
    [ -f "$stamp" ] || return 0
    [ -n "$(find "$HOLLOWMERE_ROOT/src" "$HOLLOWMERE_ROOT/tests" "$HOLLOWMERE_ROOT/bench" \
        "$HOLLOWMERE_ROOT/Directory.Build.props" "$HOLLOWMERE_ROOT/Directory.Packages.props" \
        "$HOLLOWMERE_ROOT/Hollowmere.slnx" "$HOLLOWMERE_ROOT/.editorconfig" "$HOLLOWMERE_ROOT/analyzers" \
        \( -name bin -o -name obj -o -name BenchmarkDotNet.Artifacts -o -name TestResults \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]
}

# ensure_built TARGET: builds the App (TARGET=app) or the whole solution (TARGET=all) in Release.
ensure_built() {
    local target="$1" stamp="$HOLLOWMERE_STAMP_DIR/built-$1"
    mkdir -p "$HOLLOWMERE_STAMP_DIR"
    if ! command -v dotnet >/dev/null 2>&1; then
        log_setup "the .NET SDK (dotnet) is not on PATH; install the .NET 10 SDK first"
        return 1
    fi
    sources_changed "$stamp" || return 0
    setup_lock
    # Another start may have built while this one waited for the lock.
    if ! sources_changed "$stamp"; then setup_unlock; return 0; fi
    local project="$HOLLOWMERE_ROOT/Hollowmere.slnx"
    [ "$target" = app ] && project="$HOLLOWMERE_ROOT/src/App/Hollowmere.App.csproj"
    log_setup "building ($target)"
    local started=$SECONDS pending="$stamp.pending.$$"
    touch "$pending"
    if ! dotnet build "$project" -c Release -nologo -v quiet -clp:ErrorsOnly >"$HOLLOWMERE_STAMP_DIR/build-$target.log" 2>&1; then
        cat "$HOLLOWMERE_STAMP_DIR/build-$target.log" >&2
        rm -f "$pending"
        setup_unlock
        return 1
    fi
    # The stamp takes the time the build began, so an edit made during the build is seen next time.
    mv "$pending" "$stamp"
    setup_unlock
    log_setup "built in $((SECONDS - started)) s"
}
