#!/usr/bin/env bash
# weight: 10
# The first night: knocks inside the wardrobe, a giggle that flits about the room, a waterlogged
# handprint on the floor, a board creaking behind the player.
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

# wet-handprint: one grey waterlogged handprint, long thin fingers, a nail missing, water beading.
W=1024 H=1024
floorboards "$t/floor.png" $W $H 11
draw="ellipse 512,600 105,125 0,360 ellipse 470,690 70,60 0,360"
nails=""
for f in 0 1 2 3; do
    a=$(awk -v f=$f 'BEGIN { printf "%.3f", (-0.42 + f * 0.27) }')
    len=$(awk -v f=$f 'BEGIN { print (f == 0 || f == 3) ? 200 : 250 }')
    x0=$(awk -v a=$a 'BEGIN { printf "%d", 512 + sin(a) * 90 }'); y0=$(awk -v a=$a 'BEGIN { printf "%d", 520 - cos(a) * 70 }')
    x1=$(awk -v a=$a -v l=$len 'BEGIN { printf "%d", 512 + sin(a) * (90 + l) }'); y1=$(awk -v a=$a -v l=$len 'BEGIN { printf "%d", 520 - cos(a) * (70 + l) }')
    draw="$draw stroke-width 34 line $x0,$y0 $x1,$y1"
    [ $f -eq 2 ] || nails="$nails ellipse $x1,$y1 11,15 0,360"
done
draw="$draw stroke-width 40 line 420,640 300,540"
convert -size ${W}x${H} xc:black -fill white -stroke white -draw "stroke-linecap round $draw" -blur 0x4 -threshold 50% -blur 0x2 "$t/hand.png"
convert -size ${W}x${H} xc:black -fill white -draw "$nails" -blur 0x1 "$t/nails.png"
# Beads of water round the print: small bright points.
beads=""
for i in $(seq 1 60); do
    x=$(( (i * 7919) % 700 + 160 )); y=$(( (i * 104729) % 760 + 130 ))
    beads="$beads circle $x,$y $((x + 2 + i % 4)),$y"
done
convert -size ${W}x${H} xc:black -fill white -draw "$beads" -blur 0x1.2 "$t/beads.png"
convert "$t/floor.png" \( "$t/hand.png" -negate -evaluate multiply 0.6 -evaluate add 0.4 \) -compose multiply -composite \
    \( "$t/hand.png" -fill '#7d8790' -colorize 100% "$t/hand.png" -compose multiply -composite -evaluate multiply 0.55 \) -compose screen -composite \
    \( "$t/nails.png" -fill '#3a3630' -colorize 100% "$t/nails.png" -compose multiply -composite \) -compose screen -composite \
    \( "$t/beads.png" -evaluate multiply 0.8 \) -compose screen -composite "$t/print.png"
torchlit "$t/print.png" "$out/wet-handprint.png" 520 560 520 20
