#!/usr/bin/env bash
# The content build: runs every generator content/bundles/<bundle>/*.sh (in parallel) into
# content/build/src/<bundle>/, packs each bundle with `hollowmere bundle build`, copies the story
# script, and writes the contact sheet and the listening list. A bundle is made again only when a
# file of its folder, of content/lib/ or a tool it uses is newer than its output.
#
#   content/build.sh [--force] [--jobs N] [--quiet]
#
# Outputs (all under content/build/, never committed):
#   story.xml, StreamingAssets/Android/<bundle>, app, contact-sheet.png, listening.txt
# Environment: HOLLOWMERE_CONTENT (the content folder), HOLLOWMERE_CONTENT_OUT (its build folder),
# HOLLOWMERE_DLL (the game's built hollowmere.dll; when set, nothing is compiled).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/.." && pwd)"
content="${HOLLOWMERE_CONTENT:-$here}"
out="${HOLLOWMERE_CONTENT_OUT:-$content/build}"
force=0 quiet=0 jobs="$(nproc 2>/dev/null || echo 4)"
while [ $# -gt 0 ]; do
    case "$1" in
        --force) force=1 ;;
        --quiet) quiet=1 ;;
        --jobs) jobs="$2"; shift ;;
        -h|--help) sed -n '2,12p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "content: unknown option $1" >&2; exit 2 ;;
    esac
    shift
done
say() { printf 'content: %s\n' "$*"; }
started=$SECONDS

source "$here/lib/plan.sh"
mkdir -p "$out"

# The story script the game reads.
if [ -f "$content/story/story.xml" ] && { [ $force = 1 ] || [ ! -f "$out/story.xml" ] || [ "$content/story/story.xml" -nt "$out/story.xml" ]; }; then
    cp "$content/story/story.xml" "$out/story.xml.tmp" && mv "$out/story.xml.tmp" "$out/story.xml"
    [ $quiet = 1 ] || say "story.xml copied"
fi

stale=()
for b in $(plan_bundles "$content"); do
    if [ $force = 1 ] || plan_bundle_stale "$content" "$out" "$b"; then stale+=("$b"); fi
done

if [ ${#stale[@]} -eq 0 ]; then
    if [ ! -f "$out/contact-sheet.png" ] || [ ! -f "$out/listening.txt" ]; then :; else
        [ $quiet = 1 ] || say "up to date"
        exit 0
    fi
fi

# The game's own commands: bundle build, and the 3D models and renders.
if [ -z "${HOLLOWMERE_DLL:-}" ]; then
    source "$root/scripts/setup.sh"
    ensure_built app
    HOLLOWMERE_DLL="$root/src/App/bin/Release/net10.0/hollowmere.dll"
fi
export HOLLOWMERE_DLL HOLLOWMERE_CONTENT="$content" HOLLOWMERE_CONTENT_OUT="$out"

# Renders need a display: a private X server when there is none.
source "$root/scripts/xvfb.sh"
trap xvfb_stop EXIT
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
    xvfb_start 1920x1080x24 || say "no X server for the renders: they will fail"
fi

logs="$out/logs"
mkdir -p "$logs"
# Every generator of every stale bundle goes into one pool, the slowest known ones first.
queue=()
for b in ${stale[@]+"${stale[@]}"}; do
    rm -rf "$out/src/$b"
    mkdir -p "$out/src/$b"
    for script in "$content/bundles/$b"/*.sh; do queue+=("$b/$(basename "$script")"); done
done
mapfile -t queue < <(printf '%s\n' ${queue[@]+"${queue[@]}"} | plan_order "$content")

total=${#queue[@]} done_count=0 failed=()
declare -A job_of=() started_at=()
run_one() {
    local job="$1" b="${1%%/*}" script="${1#*/}"
    local log="$logs/${b}__${script%.sh}.log"
    ( cd "$content/bundles/$b" && exec bash "$content/bundles/$b/$script" "$out/src/$b" ) >"$log" 2>&1
}
finish_one() {
    local pid="$1" status="$2" job="${job_of[$1]}"
    unset "job_of[$pid]"
    done_count=$((done_count + 1))
    local took=$((SECONDS - ${started_at[$job]}))
    if [ "$status" -eq 0 ]; then
        [ $quiet = 1 ] || say "[$done_count/$total] $job (${took} s)"
    else
        failed+=("$job")
        say "[$done_count/$total] $job FAILED (see ${logs#"$root/"}/${job%%/*}__$(basename "${job#*/}" .sh).log):"
        tail -n 5 "$logs/${job%%/*}__$(basename "${job#*/}" .sh).log" | sed 's/^/    /'
    fi
}
wait_any() {
    local pid status=0
    wait -n -p pid "${!job_of[@]}" || status=$?
    finish_one "$pid" "$status"
}
[ $total -gt 0 ] && [ $quiet = 0 ] && say "making ${#stale[@]} bundle(s) from $total generator(s), $jobs at a time"
for job in ${queue[@]+"${queue[@]}"}; do
    while [ ${#job_of[@]} -ge "$jobs" ]; do wait_any; done
    started_at[$job]=$SECONDS
    run_one "$job" &
    job_of[$!]="$job"
done
while [ ${#job_of[@]} -gt 0 ]; do wait_any; done

# Pack each bundle whose generators all succeeded.
bundle_failed=()
for b in ${stale[@]+"${stale[@]}"}; do
    skip=0
    for f in ${failed[@]+"${failed[@]}"}; do [ "${f%%/*}" = "$b" ] && skip=1; done
    [ $skip = 1 ] && { bundle_failed+=("$b"); continue; }
    target="$(plan_output "$out" "$b")"
    mkdir -p "$(dirname "$target")"
    (
        if dotnet "$HOLLOWMERE_DLL" bundle build "$out/src/$b" "$target.tmp" >"$logs/${b}__bundle.log" 2>&1; then
            mv "$target.tmp" "$target"
        else
            rm -f "$target.tmp"; exit 1
        fi
    ) &
    job_of[$!]="$b"
done
for pid in "${!job_of[@]}"; do
    b="${job_of[$pid]}"
    if wait "$pid"; then
        target="$(plan_output "$out" "$b")"
        n=$(find "$out/src/$b" -maxdepth 1 -type f | wc -l)
        [ $quiet = 1 ] || say "bundle $b: $n assets, $(du -h "$target" | cut -f1)"
    else
        bundle_failed+=("$b")
        say "bundle $b could not be packed (see ${logs#"$root/"}/${b}__bundle.log):"
        tail -n 5 "$logs/${b}__bundle.log" | sed 's/^/    /'
    fi
done
job_of=()

# What a person looks at and listens to.
if [ -n "$(ls -A "$out/src" 2>/dev/null)" ]; then
    [ $quiet = 1 ] || say "writing the contact sheet and the listening list"
    bash "$here/lib/review.sh" "$out" >"$logs/review.log" 2>&1 || say "the contact sheet could not be made (see ${logs#"$root/"}/review.log)"
fi

if [ ${#bundle_failed[@]} -gt 0 ]; then
    say "failed: ${bundle_failed[*]} (after $((SECONDS - started)) s)"
    exit 1
fi
[ $quiet = 1 ] || say "done in $((SECONDS - started)) s: $(du -sh --exclude=src --exclude=logs --exclude=review "$out" | cut -f1) of content"
