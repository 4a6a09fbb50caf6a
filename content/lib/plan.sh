#!/usr/bin/env bash
# What the content build's graph (content/lib/bundles.mk) asks of the content folder, each in one
# pass over it (make asks on every build, a build with nothing to do among them):
#
#   plan.sh order CONTENT    every generator as BUNDLE/SCRIPT.sh, the slowest known first (a
#                            generator may say "# weight: N", a rough count of seconds; the rest
#                            keep their order after them)
#   plan.sh named CONTENT    JOB=FILE for each file of a generator's folder that it names (its
#                            data: captions.txt, a map's .awk), which it is made again after
#   plan.sh renders CONTENT  the generators that call the game's renderer (hm_render, hm_content)
set -uo pipefail

order() {
    cd "$1/bundles" 2>/dev/null || return 0
    compgen -G '*/*.sh' >/dev/null || return 0
    awk 'FNR == 1 { if (f != "") print w "\t" f; f = FILENAME; w = 1; seen = 0 }
         !seen && /^# weight: [0-9]+/ { w = $3; seen = 1 }
         END { if (f != "") print w "\t" f }' */*.sh | sort -s -t$'\t' -k1,1nr | cut -f2
}

named() {
    local content="$1" f b job
    cd "$content/bundles" 2>/dev/null || return 0
    for f in */*; do
        case "$f" in *.sh) continue ;; esac
        [ -f "$f" ] || continue
        b="${f%%/*}"
        for job in $(grep -lsF -- "${f#*/}" "$b"/*.sh); do printf '%s=%s\n' "$job" "$content/bundles/$f"; done
    done
    return 0
}

renders() {
    cd "$1/bundles" 2>/dev/null || return 0
    grep -lsE 'hm_(content|render)\b' */*.sh
    return 0
}

"$@"
