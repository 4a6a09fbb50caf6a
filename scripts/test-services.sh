#!/usr/bin/env bash
# Services the tests need on a machine without a display or a sound card: an X server for the
# window tests and a sound server with a null sink that records what the game played.

start_test_services() {
    if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
        source "$(dirname "${BASH_SOURCE[0]}")/xvfb.sh"
        xvfb_start 1280x720x24 && HOLLOWMERE_XVFB_PID=$XVFB_PID
    fi
    # A sound server of the run's own, its socket in the run's folder: another run on the machine
    # that stops the server it started never takes this one away in the middle of a test.
    if command -v pulseaudio >/dev/null 2>&1 && [ -z "${PULSE_SERVER:-}" ]; then
        export PULSE_RUNTIME_PATH="${HOLLOWMERE_STAMP_DIR:-${TMPDIR:-/tmp}}/pulse"
        rm -rf "$PULSE_RUNTIME_PATH"
        mkdir -p "$PULSE_RUNTIME_PATH"
        pulseaudio --daemonize=yes --exit-idle-time=-1 -n \
            --load="module-null-sink sink_name=game" --load=module-native-protocol-unix \
            >/dev/null 2>&1 && HOLLOWMERE_STARTED_PULSE=1
    fi
    return 0
}

stop_test_services() {
    [ -n "${HOLLOWMERE_XVFB_PID:-}" ] && XVFB_PID="$HOLLOWMERE_XVFB_PID" xvfb_stop
    [ -n "${HOLLOWMERE_STARTED_PULSE:-}" ] && pulseaudio --kill 2>/dev/null
    return 0
}
