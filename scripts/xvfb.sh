#!/usr/bin/env bash
# An X server of the caller's own. Xvfb picks a display no other server holds and says which
# (-displayfd) once it listens, so two callers starting at once never take the same number and
# nobody has to poll for the socket. Sourced:
#
#   source scripts/xvfb.sh
#   xvfb_start [SCREEN] [LOG]   # e.g. 1920x1080x24 (default 1280x720x24); LOG gets Xvfb's output
#   ...                         # DISPLAY is exported, XVFB_PID is the server
#   xvfb_stop
#
# Run as a program (`scripts/xvfb.sh [SCREEN]`) it starts one, prints ":N PID" and leaves it running.

xvfb_start() {
    local screen="${1:-1280x720x24}" log="${2:-/dev/null}" dir n=""
    XVFB_PID=""
    command -v Xvfb >/dev/null 2>&1 || { echo "xvfb: Xvfb is not installed (Debian xvfb)" >&2; return 1; }
    dir="$(mktemp -d "${TMPDIR:-/tmp}/hollowmere-xvfb.XXXXXX")" || return 1
    mkfifo "$dir/display" || { rm -rf "$dir"; return 1; }
    # The server writes its number down the pipe when it is ready; if it dies first the pipe
    # closes and the read comes back empty.
    Xvfb -displayfd 3 -screen 0 "$screen" -nolisten tcp 3>"$dir/display" >"$log" 2>&1 &
    XVFB_PID=$!
    read -r -t 30 n <"$dir/display" || true
    rm -rf "$dir"
    if [ -z "$n" ]; then
        kill "$XVFB_PID" 2>/dev/null; wait "$XVFB_PID" 2>/dev/null
        XVFB_PID=""
        echo "xvfb: the X server did not start${log:+ (see $log)}" >&2
        return 1
    fi
    export DISPLAY=":$n"
}

xvfb_stop() {
    if [ -n "${XVFB_PID:-}" ]; then
        kill "$XVFB_PID" 2>/dev/null
        wait "$XVFB_PID" 2>/dev/null
    fi
    XVFB_PID=""
    return 0
}

if [ "${BASH_SOURCE[0]}" = "$0" ]; then
    set -uo pipefail
    xvfb_start "${1:-1280x720x24}" || exit 1
    printf '%s %s\n' "$DISPLAY" "$XVFB_PID"
fi
