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
hm_vp9() { printf '%s\n' -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf "${1:-36}" -row-mt 1 -deadline realtime -cpu-used 8; }
hm_vp9_alpha() { printf '%s\n' -c:v libvpx-vp9 -pix_fmt yuva420p -b:v 0 -crf "${1:-34}" -auto-alt-ref 0 -row-mt 1 -deadline realtime -cpu-used 8; }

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

# hm_content ARGS...: the game's hidden content command (models, offscreen renders). Under a
# loaded display server the renderer's window now and then fails to open, or the process dies
# by a signal; the work is the same each time, so it is tried up to three times.
hm_content() {
    local attempt status
    for attempt in 1 2 3; do
        status=0
        if [ -n "${HOLLOWMERE_DLL:-}" ]; then dotnet "$HOLLOWMERE_DLL" content "$@" || status=$?
        else "$HM_CONTENT/../hollowmere" content "$@" || status=$?; fi
        # 0 is done, 1 a real error (said by the command); 2 (no window) and signals are worth another go.
        if [ "$status" -eq 0 ] || [ "$status" -eq 1 ]; then return "$status"; fi
        echo "content: the renderer stopped (status $status) on attempt $attempt: trying again" >&2
    done
    return "$status"
}

# hm_fit IN.wav OUT.wav SECONDS: pads with silence or trims (with a short fade) to the length the
# story counts on.
hm_fit() {
    local len
    len=$(soxi -D "$1")
    if awk -v l="$len" -v s="$3" 'BEGIN { exit !(l > s) }'; then
        sox "$1" "$2" trim 0 "$3" fade t 0 "$3" 0.25
    else
        sox "$1" "$2" pad 0 "$(awk -v l="$len" -v s="$3" 'BEGIN { printf "%.3f", s - l }')"
    fi
}

# hm_render SHOT OUT.webm MODE [GRAIN]: the game renders the shot offscreen, FFmpeg encodes it.
# MODE: alpha (a figure over the room: VP9 with alpha, the look on its colour only), flat (a
# full-screen clip with the whole film look) or 360 (six cube faces turned equirectangular).
hm_render() {
    local shot="$1" res="$2" mode="$3" grain="${4:-20}" w h fps n cube
    read -r w h fps n cube < <(hm_content render "$shot" --info)
    [ -n "$cube" ] || { echo "hm_render: no shot $shot" >&2; return 1; }
    local input=(-f rawvideo -pix_fmt rgba -s "${w}x${h}" -r "$fps" -i -)
    case "$mode" in
        alpha)
            # The figure's feet sink into the dark: its coverage fades out over the frame's lowest
            # fifth; its colour gets the flicker, the vignette and the grain.
            local fade; fade="$(mktemp "${TMPDIR:-/tmp}/hollowmere-fade.XXXXXX.png")"
            convert -size "${w}x$((h / 5))" gradient:white-black \( -size "${w}x$((h - h / 5))" xc:white \) +swap -append -colorspace gray "$fade"
            hm_content render "$shot" | ff "${input[@]}" -loop 1 -i "$fade" -filter_complex \
                "[0]format=rgba,split[c][a];[a]alphaextract[m0];[1]format=gray[f];[m0][f]blend=all_mode=multiply:shortest=1[m];[c]format=yuv420p,eq=contrast=1.12:saturation=0.55:gamma=0.92,colorbalance=bs=0.04:bm=0.02,eq=brightness='-0.015+0.03*sin(2*PI*t*0.7)*sin(2*PI*t*5.3)':eval=frame,vignette=angle=PI/4:mode=forward,noise=alls=${grain}:allf=t+u[l];[l][m]alphamerge,format=yuva420p" \
                $(hm_vp9_alpha 33) "$res"
            rm -f "$fade" ;;
        flat)
            hm_content render "$shot" | ff "${input[@]}" -vf "format=yuv420p,$(hm_film_look "$grain")" $(hm_vp9 34) "$res" ;;
        360)
            hm_content render "$shot" | ff "${input[@]}" -vf \
                "v360=input=c3x2:output=e:w=1440:h=720,format=yuv420p,$(hm_film_look "$grain" | sed 's/,vignette=[^,]*$//')" \
                -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf 38 -row-mt 1 -deadline realtime -cpu-used 7 "$res" ;;
        *) echo "hm_render: unknown mode $mode" >&2; return 2 ;;
    esac
}
