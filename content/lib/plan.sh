#!/usr/bin/env bash
# What the content build's graph (content/lib/bundles.mk) asks of the content folder:
#
#   plan.sh order CONTENT        every generator as BUNDLE/SCRIPT.sh, the slowest known first (a
#                                generator may say "# weight: N", a rough count of seconds; the
#                                rest keep their order after them)
#   plan.sh named CONTENT JOB    the files of the generator's folder that it names (its data:
#                                captions.txt, a map's .awk), which it is made again after
set -uo pipefail

order() {
    local content="$1" job w
    ( cd "$content/bundles" 2>/dev/null && for job in */*.sh; do
        [ -f "$job" ] || continue
        w="$(grep -m1 -o '^# weight: [0-9]*' "$job" | grep -o '[0-9]*$')"
        printf '%s\t%s\n' "${w:-1}" "$job"
    done ) | sort -s -t$'\t' -k1,1nr | cut -f2
}

named() {
    local content="$1" job="$2" f
    local dir="$content/bundles/${job%%/*}"
    for f in "$dir"/*; do
        case "$f" in *.sh) continue ;; esac
        [ -f "$f" ] && grep -qsF -- "$(basename "$f")" "$content/bundles/$job" && printf '%s\n' "$f"
    done
    return 0
}

"$@"
