#!/usr/bin/env bash
# What the content build must make: the bundles, where each goes and whether it is out of date.
# Sourced by content/build.sh and scripts/content-build.sh (the launcher's quick check).

# The bundles: every folder of content/bundles/ that holds a generator.
plan_bundles() {
    local content="$1" d
    for d in "$content"/bundles/*/; do
        [ -d "$d" ] || continue
        compgen -G "$d*.sh" >/dev/null && basename "$d"
    done
    return 0
}

# Where a bundle is written: the game's own scene media apart, the story's bundles in the app
# package's streaming-assets folder.
plan_output() {
    local out="$1" b="$2"
    if [ "$b" = app ]; then printf '%s/app\n' "$out"; else printf '%s/StreamingAssets/Android/%s\n' "$out" "$b"; fi
}

# The files a bundle depends on besides its own folder: the shared helpers, the media programs,
# and for generators that call the game's content command, that command's sources.
plan_inputs() {
    local content="$1" b="$2" tool root
    root="$(cd "$content/.." && pwd)"
    printf '%s\n' "$content/lib"
    for tool in ffmpeg sox espeak-ng convert; do
        if grep -qs -- "$tool" "$content/bundles/$b"/*.sh "$content"/lib/*.sh; then
            tool="$(command -v "$tool" 2>/dev/null)" && readlink -f "$tool"
        fi
    done
    if grep -qs -- 'hm_content' "$content/bundles/$b"/*.sh; then
        [ -d "$root/src/App/Content" ] && printf '%s\n' "$root/src/App/Content"
        [ -d "$root/src/Platform/Rendering" ] && printf '%s\n' "$root/src/Platform/Rendering"
    fi
    return 0
}

# True (0) when the bundle's output is missing or older than any of its inputs.
plan_bundle_stale() {
    local content="$1" out="$2" b="$3" target
    target="$(plan_output "$out" "$b")"
    [ -f "$target" ] || return 0
    local inputs=("$content/bundles/$b")
    mapfile -t -O 1 inputs < <(plan_inputs "$content" "$b")
    [ -n "$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$target" -print -quit 2>/dev/null)" ]
}

# Orders jobs ("bundle/script.sh" lines) so that the long ones start first: a generator may say
# "# weight: N" (a rough count of seconds); the rest keep their order after them.
plan_order() {
    local content="$1" job w
    while read -r job; do
        [ -n "$job" ] || continue
        w="$(grep -m1 -o '^# weight: [0-9]*' "$content/bundles/$job" 2>/dev/null | grep -o '[0-9]*$')" || true
        printf '%s\t%s\n' "${w:-1}" "$job"
    done | sort -s -t$'\t' -k1,1nr | cut -f2
}
