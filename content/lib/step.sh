#!/usr/bin/env bash
# One step of the content build, as make runs it (content/lib/bundles.mk): the step's work and
# the line the build's progress is read from (the game's first screen reads them).
#
#   step.sh generate BUNDLE/SCRIPT.sh   runs a generator into build/gen/BUNDLE/SCRIPT/
#   step.sh pack BUNDLE TARGET          gathers the bundle's assets into build/src/BUNDLE/, packs them
#   step.sh story                       copies the story script
#   step.sh review                      writes the contact sheet and the listening list
#
# Environment (from content/build.sh): TOOLS (this folder), CONTENT, OUT (as make sees them),
# CONTENT_REAL and OUT_REAL (the folders themselves), ROOT_SHOWN (the source tree),
# HOLLOWMERE_DLL, HOLLOWMERE_CONTENT_TOTAL (the generators this build runs) and
# HOLLOWMERE_CONTENT_QUIET=1 for failures only.
set -uo pipefail
# make works through links without spaces; the steps work on the folders themselves, so that a
# generator finds the source tree from its own path as it expects.
link_out="$OUT"
OUT="${OUT_REAL:-$OUT}" CONTENT="${CONTENT_REAL:-$CONTENT}"
logs="$OUT/logs"
mkdir -p "$logs"

# Lines of parallel steps never mix: each says its lines holding the build's lock.
say_locked() {
    {
        flock 8
        printf 'content: %s\n' "$1"
        [ $# -lt 2 ] || tail -n 5 "$2" | sed 's/^/    /'
    } 8>>"$logs/.lock"
}
quiet() { [ "${HOLLOWMERE_CONTENT_QUIET:-0}" = 1 ]; }
failed() { { flock 8; printf '%s\n' "$1" >>"$logs/failed"; } 8>>"$logs/.lock"; }
# A path as the person reading the build knows it: within the source tree, from its top.
shown() { printf '%s' "${1#"${ROOT_SHOWN:-}/"}"; }

generate() {
    local job="$1" b="${1%%/*}" script="${1#*/}"
    local dir="$OUT/gen/$b/${script%.sh}" log="$logs/${b}__${script%.sh}.log"
    rm -rf "$dir" "$dir.done"
    mkdir -p "$dir"
    local started=$SECONDS status=0
    ( cd "$CONTENT/bundles/$b" && exec bash "$CONTENT/bundles/$job" "$dir" ) >"$log" 2>&1 || status=$?
    local took=$((SECONDS - started)) n
    # The count goes up under the same lock as the line, so "[n/N]" lines come in order.
    {
        flock 8
        n=$(( $(cat "$logs/.done" 2>/dev/null || echo 0) + 1 ))
        echo "$n" >"$logs/.done"
        if [ $status -eq 0 ]; then
            quiet || printf 'content: [%d/%d] %s (%d s)\n' "$n" "${HOLLOWMERE_CONTENT_TOTAL:-0}" "$job" "$took"
        else
            printf 'content: [%d/%d] %s FAILED (see %s):\n' "$n" "${HOLLOWMERE_CONTENT_TOTAL:-0}" "$job" "$(shown "$log")"
            tail -n 5 "$log" | sed 's/^/    /'
            printf '%s\n' "$b" >>"$logs/failed"
        fi
    } 8>>"$logs/.lock"
    [ $status -eq 0 ] || exit 1
    touch "$dir.done"
}

# The bundle's folder for the packer (and the contact sheet): every current generator's assets,
# linked, not copied. Two generators making one asset name is an author's slip: said, not guessed.
gather() {
    local b="$1" src="$OUT/src/$1" script stem
    rm -rf "$src"
    mkdir -p "$src"
    for script in "$CONTENT/bundles/$b"/*.sh; do
        stem="$(basename "$script" .sh)"
        [ -d "$OUT/gen/$b/$stem" ] || continue
        cp -al "$OUT/gen/$b/$stem/." "$src/" 2>/dev/null || cp -a "$OUT/gen/$b/$stem/." "$src/"
    done
    local twice
    twice="$(for script in "$CONTENT/bundles/$b"/*.sh; do
        stem="$(basename "$script" .sh)"; [ -d "$OUT/gen/$b/$stem" ] && ls -A "$OUT/gen/$b/$stem"; done | sort | uniq -d | tr '\n' ' ')"
    [ -z "$twice" ] || { echo "more than one generator of $b makes: $twice" >&2; return 1; }
    # What generators no longer there made is not the bundle's any more.
    for dir in "$OUT/gen/$b"/*/; do
        [ -d "$dir" ] && [ ! -f "$CONTENT/bundles/$b/$(basename "$dir").sh" ] && rm -rf "$dir" "${dir%/}.done"
    done
    return 0
}

pack() {
    local b="$1" target="${2/#"$link_out"/"$OUT"}" log="$logs/${1}__bundle.log"
    mkdir -p "$(dirname "$target")"
    if gather "$b" >"$log" 2>&1 && dotnet "$HOLLOWMERE_DLL" bundle build "$OUT/src/$b" "$target.tmp" >>"$log" 2>&1; then
        mv "$target.tmp" "$target"
        quiet || say_locked "bundle $b: $(find "$OUT/src/$b" -maxdepth 1 -type f | wc -l) assets, $(du -h "$target" | cut -f1)"
    else
        rm -f "$target.tmp"
        say_locked "bundle $b could not be packed (see $(shown "$log")):" "$log"
        failed "$b"
        exit 1
    fi
}

story() {
    cp "$CONTENT/story/story.xml" "$OUT/story.xml.tmp" && mv "$OUT/story.xml.tmp" "$OUT/story.xml" || exit 1
    quiet || say_locked "story.xml copied"
}

review() {
    quiet || say_locked "writing the contact sheet and the listening list"
    bash "$TOOLS/review.sh" "$OUT" >"$logs/review.log" 2>&1 \
        || { say_locked "the contact sheet could not be made (see $(shown "$logs/review.log"))"; exit 1; }
}

what="$1"; shift
case "$what" in
    generate|pack|story|review) "$what" "$@" ;;
    *) echo "step.sh: no step $what" >&2; exit 2 ;;
esac
