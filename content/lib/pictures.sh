#!/usr/bin/env bash
# Picture recipes: dark floorboards seen from above under a torch, the torch's pool of light, and
# the film's grain and vignette. Sourced after media.sh; scratch files go to $HM_TMP.

# floorboards OUT W H SEED: old planks running away from the viewer, grain and gaps.
floorboards() {
    local out="$1" w="$2" h="$3" seed="$4"
    # Grain: noise stretched along the planks.
    convert -size "${w}x$((h / 24))" -seed "$seed" xc: +noise Random -colorspace gray -resize "${w}x${h}!" -auto-level \
        \( -size "$((w / 8))x$((h / 8))" -seed "$((seed + 1))" plasma:'#7a5636-#2e1c10' -resize "${w}x${h}!" \) -compose overlay -composite \
        -fill '#5a3a22' -colorize 35% "$HM_TMP/boards.png"
    # Gaps between the planks, each plank a touch different.
    local draw="" x=0 i=0
    while [ "$x" -lt "$w" ]; do
        draw="$draw line $x,0 $x,$h"
        x=$((x + w / 7 + (i * 37) % 23 - 11)); i=$((i + 1))
    done
    convert "$HM_TMP/boards.png" -stroke '#050302' -strokewidth 5 -draw "$draw" -stroke '#3a281a' -strokewidth 1 -draw "$draw" "$out"
}

# torchlit IN OUT CX CY RADIUS GRAIN: a torch's pool of light on it, falling off to black, grain.
torchlit() {
    local in="$1" out="$2" cx="$3" cy="$4" r="$5" grain="${6:-18}" w h
    read -r w h < <(identify -format '%w %h\n' "$in")
    convert -size "${w}x${h}" xc:'#0c0c0c' \( -size "$((r * 2))x$((r * 2))" radial-gradient:'#ffffff-#0c0c0c' \) \
        -geometry "+$((cx - r))+$((cy - r))" -compose lighten -composite -level 0%,80% "$HM_TMP/light.png"
    convert "$in" "$HM_TMP/light.png" -compose multiply -composite \
        -modulate 95,60 -fill '#0a1018' -colorize 8% \
        -attenuate 0.9 +noise Gaussian -blur 0x0.5 \
        \( -size "${w}x${h}" radial-gradient:'#ffffff-#303030' \) -compose multiply -composite \
        -attenuate "$(awk -v g="$grain" 'BEGIN { print g / 40 }')" +noise Gaussian "$out"
}
