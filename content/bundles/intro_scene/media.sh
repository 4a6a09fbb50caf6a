#!/usr/bin/env bash
# weight: 10
# The first night: knocks inside the wardrobe, a giggle that flits about the room, a wet handprint
# smeared down the panelling, a board creaking behind the player.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
source "$HM_LIB/pictures.sh"
out="$1"
hm_scratch
t="$HM_TMP"

# three-knocks (5 s): slow and heavy from inside a wardrobe, the last one softer, tired.
knock "$t/k1.wav" -2; knock "$t/k3.wav" -9
sox "$t/k1.wav" "$t/kbox.wav" lowpass 900 reverb 20 50 30
sox "$t/k3.wav" "$t/kbox3.wav" lowpass 700 reverb 20 50 30
silence "$t/g.wav" 0.95; silence "$t/g2.wav" 1.3
sox "$t/kbox.wav" "$t/g.wav" "$t/kbox.wav" "$t/g2.wav" "$t/kbox3.wav" "$t/knocks.wav" pad 0.2 0 reverb 35 gain -n -1.5
hm_fit "$t/knocks.wav" "$t/k5.wav" 5 && hm_ogg "$t/k5.wav" "$out/three-knocks.ogg"

# wisp-giggle (12 s): a tiny breathy giggle darting high and low, now far, now at the ear.
parts=()
for i in 0 1 2 3 4 5; do
    hm_voice "$t/gg$i.wav" en-us+f5 "$((170 + i * 15))" 99 "hee hee. hi hi" pitch "$((600 + (i % 3) * 250))" tremolo 11 40
    sox "$t/gg$i.wav" "$t/ggr$i.wav" gain "$(( -((i * 5) % 14) ))" reverb "$(( 20 + (i * 23) % 60 ))"
    at "$t/ggp$i.wav" "$t/ggr$i.wav" "$(awk -v i=$i 'BEGIN { printf "%.2f", 0.3 + i * 1.8 + (i % 2) * 0.4 }')"
    parts+=("$t/ggp$i.wav")
done
mix "$t/giggle.wav" "${parts[@]}"
hm_fit "$t/giggle.wav" "$t/g12.wav" 12 && hm_ogg "$t/g12.wav" "$out/wisp-giggle.ogg"

# wood-creak-behind (6 s): a board takes someone's weight, creaks long and slow, then lets go.
creak "$t/c1.wav" 3.4 30:19
creak "$t/c2.wav" 1.2 24:34
silence "$t/cg.wav" 0.6
sox "$t/c1.wav" "$t/cg.wav" "$t/c2.wav" "$t/creak.wav" gain -n -1.5
hm_fit "$t/creak.wav" "$t/c6.wav" 6 && hm_ogg "$t/c6.wav" "$out/wood-creak-behind.ogg"

# wet-handprint: a dark, wet handprint pressed on old panelling and dragged down a little before
# it lifted; water runs from it in drips; fingers far too long; a grey silt rim; the torch catches
# the wet film and the beads standing on it.
W=1024 H=1024
floorboards "$t/boards.png" $W $H 11
convert "$t/boards.png" -modulate 150,80 "$t/wall.png"
# The hand's shape: palm, four jointed fingers (long, thin, a little crooked) and a thumb.
hand="polygon 430,600 600,600 640,700 620,800 560,850 470,850 410,790 400,690"
hand="$hand stroke-width 38 polyline 440,610 420,470 400,340 392,240"
hand="$hand stroke-width 40 polyline 495,600 490,430 485,280 482,150"
hand="$hand stroke-width 38 polyline 555,600 566,445 574,300 586,190"
hand="$hand stroke-width 32 polyline 610,630 636,520 660,420 676,340"
hand="$hand stroke-width 44 polyline 420,760 360,700 300,640 262,612"
convert -size ${W}x${H} xc:black -fill white -stroke white -draw "stroke-linecap round stroke-linejoin round $hand" \
    -blur 0x5 -threshold 50% "$t/shape.png"
# Skin ridges and patchy contact: the print is never solid.
convert -size ${W}x${H} -seed 5 xc: +noise Random -colorspace gray -blur 0x2.2 -auto-level -level 35%,65% "$t/patch.png"
convert -size $((W/8))x$((H/8)) -seed 9 plasma:grey50-grey50 -colorspace gray -resize ${W}x${H}\! -blur 0x8 -auto-level "$t/blot.png"
convert "$t/shape.png" \( "$t/patch.png" "$t/blot.png" -compose multiply -composite -level 0%,55% \) -compose multiply -composite "$t/press.png"
# The drag: the hand slid down a hand's breadth before it lifted.
convert "$t/shape.png" -resize 25% -motion-blur 0x22-90 -resize 400% -level 0%,45% -evaluate multiply 0.55 "$t/smear.png"
# Drips from the print's lower edges: thin runs of water, each ending in a bead.
drips=""
for i in $(seq 0 13); do
    x=$(( 400 + (i * 83) % 250 )); y0=$(( 700 + (i * 37) % 150 ))
    # The first four leave the finger pads and run down over the print.
    [ $i -lt 4 ] && { fx=(402 486 576 660); fy=(330 260 300 430); x=${fx[i]}; y0=${fy[i]}; }
    len=$(( 90 + (i * 149) % 260 )); w=$(( 3 + i % 4 ))
    wob=$(( (i * 13) % 13 - 6 ))
    drips="$drips stroke-width $w line $x,$y0 $((x + wob)),$((y0 + len / 2)) line $((x + wob)),$((y0 + len / 2)) $((x - wob / 2)),$((y0 + len))"
    drips="$drips stroke-width 1 circle $((x - wob / 2)),$((y0 + len + 2)) $((x - wob / 2 + w + 3)),$((y0 + len + 2))"
done
convert -size ${W}x${H} xc:black -fill white -stroke white -draw "stroke-linecap round $drips" -blur 0x1.2 "$t/drips.png"
# Each run of water holds a thin line of light down its left side.
convert "$t/drips.png" -morphology Erode Disk:1 -roll -2-1 -level 40%,100% "$t/dripspec.png"
# Wetness: how much water lies where (the print, its smear, the runs).
convert "$t/press.png" "$t/smear.png" -compose lighten -composite "$t/drips.png" -compose lighten -composite "$t/wet.png"
# Where water lies the wood goes almost black; along the print's edge the silt dries grey.
convert "$t/shape.png" -morphology EdgeIn Disk:3 -blur 0x2 \( "$t/patch.png" -level 30%,70% \) -compose multiply -composite "$t/rim.png"
# Sheen: the wet film catches the torch from above left.
convert "$t/wet.png" -blur 0x3 -shade 125x40 -auto-level -level 66%,100% \( "$t/wet.png" -blur 0x1 \) -compose multiply -composite "$t/spec.png"
# Beads of water standing on and around the print.
beads=""
for i in $(seq 1 90); do
    x=$(( (i * 7919) % 560 + 240 )); y=$(( (i * 104729) % 820 + 120 ))
    beads="$beads circle $x,$y $((x + 2 + i % 5)),$y"
done
convert -size ${W}x${H} xc:black -fill white -draw "$beads" -blur 0x1 "$t/beads.png"
convert "$t/beads.png" -shade 125x35 -auto-level -level 70%,100% "$t/beads.png" -compose multiply -composite "$t/beadspec.png"
convert "$t/wall.png" \( "$t/wet.png" -negate -evaluate multiply 0.68 -evaluate add 0.32 \) -compose multiply -composite \
    -fill '#1a2420' -tint 40 \
    \( "$t/rim.png" -level 0%,80% -fill '#6f7670' -colorize 100% "$t/rim.png" -compose multiply -composite -evaluate multiply 0.6 \) -compose screen -composite \
    \( "$t/spec.png" -fill '#c8d8e0' -colorize 100% "$t/spec.png" -compose multiply -composite -evaluate multiply 1.1 \) -compose screen -composite \
    \( "$t/dripspec.png" -fill '#aebcc4' -colorize 100% "$t/dripspec.png" -compose multiply -composite -blur 0x0.8 -evaluate multiply 0.42 \) -compose screen -composite \
    \( "$t/beadspec.png" -fill '#d8e4ea' -colorize 100% "$t/beadspec.png" -compose multiply -composite \) -compose screen -composite "$t/print.png"
torchlit "$t/print.png" "$out/wet-handprint.png" 505 600 640 20
