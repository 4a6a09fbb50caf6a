#!/usr/bin/env bash
# Shared set-up of ./hollowmere and ./test: installs the Debian packages the game needs when they
# are missing, then restores and builds the solution when a source changed since the last build.
# Sourced, not run: callers use ensure_packages and ensure_built.

HOLLOWMERE_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
HOLLOWMERE_STAMP_DIR="$HOLLOWMERE_ROOT/.build"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Packages the game itself uses at run time.
HOLLOWMERE_RUN_PACKAGES=(libopenal1 ffmpeg pulseaudio-utils libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)
# Packages only the tests, the content generators and the screenshots need.
HOLLOWMERE_TEST_PACKAGES=(xvfb xauth libgl1-mesa-dri pulseaudio espeak-ng sox imagemagick fonts-dejavu-core xdotool)

log_setup() { printf 'setup: %s\n' "$*" >&2; }

ensure_packages() {
    local missing=() p
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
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
    if ! { "${sudo[@]}" apt-get update -qq && DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"; } >"$HOLLOWMERE_STAMP_DIR/apt.log" 2>&1; then
        log_setup "apt-get could not install: ${missing[*]} (see .build/apt.log)"
        return 1
    fi
}

# True when a file that feeds the build is newer than the stamp of the last good build.
sources_changed() {
    local stamp="$1"
    [ -f "$stamp" ] || return 0
    [ -n "$(find "$HOLLOWMERE_ROOT/src" "$HOLLOWMERE_ROOT/tests" "$HOLLOWMERE_ROOT/bench" \
        "$HOLLOWMERE_ROOT/Directory.Build.props" "$HOLLOWMERE_ROOT/Directory.Packages.props" \
        "$HOLLOWMERE_ROOT/Hollowmere.slnx" \
        \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]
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
    local project="$HOLLOWMERE_ROOT/Hollowmere.slnx"
    [ "$target" = app ] && project="$HOLLOWMERE_ROOT/src/App/Hollowmere.App.csproj"
    log_setup "building ($target)"
    local started=$SECONDS
    touch "$stamp.pending"
    if ! dotnet build "$project" -c Release -nologo -v quiet -clp:ErrorsOnly >"$HOLLOWMERE_STAMP_DIR/build-$target.log" 2>&1; then
        cat "$HOLLOWMERE_STAMP_DIR/build-$target.log" >&2
        rm -f "$stamp.pending"
        return 1
    fi
    # The stamp takes the time the build began, so an edit made during the build is seen next time.
    mv "$stamp.pending" "$stamp"
    log_setup "built in $((SECONDS - started)) s"
}
