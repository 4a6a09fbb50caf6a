#!/usr/bin/env bash
# Shell helpers of the content generators: FFmpeg with the game's film look, VP9 encodes (with
# and without alpha), voices from espeak-ng shaped with sox, and the game's content command.
# Sourced by every generator: `source "$(dirname "$0")/../../lib/media.sh"` (or through lib).
set -euo pipefail
HM_LIB="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
HM_CONTENT="$(cd "$HM_LIB/.." && pwd)"

ff() { ffmpeg -nostdin -hide_banner -loglevel error -y "$@"; }

# A scratch folder of the calling generator, removed when it exits.
hm_scratch() {
    HM_TMP="$(mktemp -d "${TMPDIR:-/tmp}/hollowmere-content.XXXXXX")"
    trap 'rm -rf "$HM_TMP"' EXIT
}

# The film look over a picture stream: crushed, desaturated low light, a cold cast, moving grain,
# a lamp-like flicker and a heavy vignette. Arguments: grain strength (default 22).
hm_film_look() {
    local grain="${1:-22}"
    printf '%s' "eq=brightness=-0.06:contrast=1.18:saturation=0.55:gamma=0.9,colorbalance=bs=0.05:bm=0.03:rh=-0.02,"
    printf '%s' "eq=brightness='-0.02+0.025*sin(2*PI*t*0.7)*sin(2*PI*t*5.3)':eval=frame,"
    printf '%s' "noise=alls=${grain}:allf=t+u,vignette=angle=PI/3.6:mode=forward"
}

# VP9 encodes: opaque, and with alpha (yuva420p; FFmpeg's own VP9 decoder would drop the alpha,
# the game decodes it with libvpx).
hm_vp9() { printf '%s\n' -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf "${1:-36}" -row-mt 1 -deadline good -cpu-used 5; }
hm_vp9_alpha() { printf '%s\n' -c:v libvpx-vp9 -pix_fmt yuva420p -b:v 0 -crf "${1:-34}" -auto-alt-ref 0 -row-mt 1 -deadline good -cpu-used 5; }

# hm_voice OUT.wav VOICE SPEED PITCH "TEXT" [SOX EFFECT...]: espeak-ng speaks TEXT, sox shapes it.
hm_voice() {
    local out="$1" voice="$2" speed="$3" pitch="$4" text="$5"; shift 5
    local raw="$out.raw.wav"
    espeak-ng -v "$voice" -s "$speed" -p "$pitch" -w "$raw" "$text"
    sox "$raw" -r 48000 "$out" "$@"
    rm -f "$raw"
}

# hm_ogg IN.wav OUT.ogg: Vorbis at a quality that keeps breath and grain.
hm_ogg() { sox "$1" -C 5 "$2"; }

# hm_content ARGS...: the game's hidden content command (models, offscreen renders).
hm_content() {
    if [ -n "${HOLLOWMERE_DLL:-}" ]; then dotnet "$HOLLOWMERE_DLL" content "$@"
    else "$HM_CONTENT/../hollowmere" content "$@"; fi
}
