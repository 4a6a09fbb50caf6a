#!/usr/bin/env bash
# The content build: GNU make runs every generator content/bundles/<bundle>/*.sh that is out of
# date (in parallel, the slowest first) into content/build/gen/<bundle>/<generator>/, packs each
# bundle whose assets changed with `hollowmere bundle build`, copies the story script, and
# writes the contact sheet and the listening list. The graph is content/lib/bundles.mk: a
# generator is run again when it, a file of its folder it names, content/lib/, a media program
# or (for renders) the game's renderer is newer than what it made; nothing else is.
#
#   content/build.sh [--force] [--jobs N] [--quiet] [--no-review]
#   (--no-review: no contact sheet or listening list, which only a person reviewing needs)
#
# Outputs (all under content/build/, never committed):
#   story.xml, StreamingAssets/Android/<bundle>, app, contact-sheet.png, listening.txt
# Environment: HOLLOWMERE_CONTENT (the content folder), HOLLOWMERE_CONTENT_OUT (its build folder),
# HOLLOWMERE_DLL (the game's built hollowmere.dll; when set, nothing is compiled).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/.." && pwd)"
content="$(cd "${HOLLOWMERE_CONTENT:-$here}" && pwd)"
out="${HOLLOWMERE_CONTENT_OUT:-$content/build}"
force=0 quiet=0 review=1 jobs="$(nproc 2>/dev/null || echo 4)"
while [ $# -gt 0 ]; do
    case "$1" in
        --force) force=1 ;;
        --quiet) quiet=1 ;;
        --no-review) review=0 ;;
        --jobs) jobs="$2"; shift ;;
        -h|--help) sed -n '2,15p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "content: unknown option $1" >&2; exit 2 ;;
    esac
    shift
done
say() { printf 'content: %s\n' "$*"; }
started=$SECONDS
command -v make >/dev/null 2>&1 || { say "needs GNU make (Debian make)"; exit 1; }
mkdir -p "$out/logs"
out="$(cd "$out" && pwd)"

# make takes no spaces in file names: it sees the folders through links that have none. They are
# named by the build's process; those of builds that were killed (a closed window) go here.
for stale in "${TMPDIR:-/tmp}"/hollowmere-content-links.*; do
    case "${stale##*.}" in ''|*[!0-9]*) continue ;; esac
    [ -d "$stale" ] && ! kill -0 "${stale##*.}" 2>/dev/null && rm -rf "$stale"
done
links="${TMPDIR:-/tmp}/hollowmere-content-links.$$"
rm -rf "$links"
mkdir "$links"
source "$root/scripts/xvfb.sh"
finish() { xvfb_stop; rm -rf "$links"; }
trap finish EXIT
ln -s "$here/lib" "$links/tools"
ln -s "$content" "$links/content"
ln -s "$out" "$links/out"
ln -s "$(cd "$content/.." && pwd)" "$links/root"
export TOOLS="$links/tools" CONTENT="$links/content" OUT="$links/out" CONTENT_REAL="$content" OUT_REAL="$out" ROOT_SHOWN="$root"
make_args=(--no-print-directory -k -f "$here/lib/bundles.mk" TOOLS="$TOOLS" CONTENT="$CONTENT" OUT="$OUT" ROOT="$links/root")
[ $force = 0 ] || make_args+=(-B)

# What is out of date, from make's own dry run: a line per step it would take.
plan="$(make -n "${make_args[@]}" 2>&1)" || { say "the build's graph could not be read:"; printf '%s\n' "$plan" | sed 's/^/    /'; exit 1; }
steps=$(grep -c 'step.sh ' <<<"$plan" || true)
generators=$(grep -c 'step.sh generate ' <<<"$plan" || true)
packs=$(grep -c 'step.sh pack ' <<<"$plan" || true)
review_args=(--no-print-directory -f "$here/lib/review.mk" TOOLS="$TOOLS" OUT="$OUT")
if [ "$steps" -eq 0 ] && { [ $review = 0 ] || make -q "${review_args[@]}" 2>/dev/null; }; then
    [ $quiet = 1 ] || say "up to date"
    exit 0
fi

# The game's own commands (bundle build, the 3D models and renders) and a display for the renders.
if [ $((generators + packs)) -gt 0 ]; then
    if [ -z "${HOLLOWMERE_DLL:-}" ]; then
        source "$root/scripts/setup.sh"
        ensure_built app
        HOLLOWMERE_DLL="$root/src/App/bin/Release/net10.0/hollowmere.dll"
    fi
    if [ -z "${DISPLAY:-}" ] && [ "$generators" -gt 0 ] && command -v Xvfb >/dev/null 2>&1; then
        xvfb_start 1920x1080x24 || say "no X server for the renders: they will fail"
    fi
fi
export HOLLOWMERE_DLL="${HOLLOWMERE_DLL:-}" HOLLOWMERE_CONTENT="$content" HOLLOWMERE_CONTENT_OUT="$out"
export HOLLOWMERE_CONTENT_TOTAL="$generators" HOLLOWMERE_CONTENT_QUIET="$quiet"
rm -f "$out/logs/failed" "$out/logs/.done"

[ "$generators" -eq 0 ] || [ $quiet = 1 ] || say "making $packs bundle(s) from $generators generator(s), $jobs at a time"
# make's own word on a failed step repeats what the step said of itself.
not_make_noise() { grep -Ev '^make: (\*\*\* \[.*\] Error [0-9]+|Target .* not remade because of errors\.)$' "$1" >&2 || true; }
status=0
if [ "$steps" -gt 0 ]; then
    make -j "$jobs" "${make_args[@]}" 2>"$out/logs/make.log" || status=$?
    not_make_noise "$out/logs/make.log"
fi
# What a person looks at and listens to, over whatever was built.
if [ $review = 1 ]; then
    make "${review_args[@]}" 2>"$out/logs/make.log" || true
    not_make_noise "$out/logs/make.log"
fi

if [ $status -ne 0 ]; then
    failed="$(sort -u "$out/logs/failed" 2>/dev/null | paste -sd' ')"
    say "failed: ${failed:-the build (see above)} (after $((SECONDS - started)) s)"
    exit 1
fi
[ $quiet = 1 ] || say "done in $((SECONDS - started)) s: $(du -sh --exclude=src --exclude=gen --exclude=logs --exclude=review "$out" | cut -f1) of content"
