#!/usr/bin/env bash
# The launcher's content step: runs the content build (with its progress) when a source is newer
# than its output. The game in a window runs this script itself (./hollowmere names it in
# HOLLOWMERE_CONTENT_BUILD) and shows the build's lines on its first screen as they come.

content_build() {
    local content="$HOLLOWMERE_ROOT/content"
    [ -x "$content/build.sh" ] || return 0
    local missing=() tool
    for tool in make ffmpeg sox espeak-ng convert; do command -v "$tool" >/dev/null 2>&1 || missing+=("$tool"); done
    if [ ${#missing[@]} -gt 0 ]; then
        log_setup "the game's content needs ${missing[*]} (Debian: make ffmpeg sox espeak-ng imagemagick); playing with what was built before"
        return 0
    fi
    # A player's first start makes what the game plays, not the contact sheet a reviewer looks at.
    # Two starts at once build the content once: the second waits, then finds it up to date.
    setup_lock
    HOLLOWMERE_SETUP_LOCK_HELD=1 "$content/build.sh" --no-review 9>&- \
        || log_setup "some of the game's content did not build (see content/build/logs/); playing with what there is"
    setup_unlock
}

# Run as a program (by the game), not sourced.
if [ "${BASH_SOURCE[0]}" = "$0" ]; then
    set -euo pipefail
    source "$(dirname "${BASH_SOURCE[0]}")/setup.sh"
    content_build
fi
