#!/usr/bin/env bash
# weight: 3
# wet-footprints: a small child's bare wet footprints on dark boards, seen from above under the
# torch, coming towards the viewer and stopping just short; black water pooled in the toes.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/pictures.sh"
out="$1"
hm_scratch
t="$HM_TMP"
W=1024 H=1024
floorboards "$t/floor.png" $W $H 5

# The prints, far (top, small) to near (bottom): left, right, left ... the last pair side by side.
draw=""
toes=""
i=0
for y in 110 230 360 500 650 805 805; do
    s=$(awk -v y=$y 'BEGIN { printf "%.2f", 0.55 + y / 1100 }')
    side=$(( i % 2 == 0 ? -1 : 1 )); [ $i -eq 6 ] && side=1; [ $i -eq 5 ] && side=-1
    x=$(awk -v s=$s -v d=$side 'BEGIN { printf "%d", 512 + d * 48 * s }')
    # Heel, the ball of the foot, the arch between, five toes pressed in.
    draw="$draw ellipse $x,$(awk -v y=$y -v s=$s 'BEGIN { printf "%d", y + 48*s }') $(awk -v s=$s 'BEGIN { printf "%d,%d", 20*s, 26*s }') 0,360"
    draw="$draw ellipse $(awk -v x=$x -v d=$side -v s=$s 'BEGIN { printf "%d", x + d*3*s }'),$(awk -v y=$y -v s=$s 'BEGIN { printf "%d", y - 5*s }') $(awk -v s=$s 'BEGIN { printf "%d,%d", 27*s, 30*s }') 0,360"
    draw="$draw ellipse $(awk -v x=$x -v d=$side -v s=$s 'BEGIN { printf "%d", x - d*10*s }'),$(awk -v y=$y -v s=$s 'BEGIN { printf "%d", y + 22*s }') $(awk -v s=$s 'BEGIN { printf "%d,%d", 12*s, 26*s }') 0,360"
    for k in 0 1 2 3 4; do
        tx=$(awk -v x=$x -v d=$side -v s=$s -v k=$k 'BEGIN { printf "%d", x + d*(-22 + k*11)*s }')
        ty=$(awk -v y=$y -v s=$s -v k=$k 'BEGIN { printf "%d", y - (40 - (k-1)*(k-1)*1.6)*s }')
        r=$(awk -v s=$s -v k=$k 'BEGIN { printf "%d", (k == 0 ? 9 : 7 - k*0.5)*s }')
        toes="$toes circle $tx,$ty $((tx + r)),$ty"
    done
    i=$((i + 1))
done
# Wet wood darkens and shines at the rim; black water stands in the toes.
convert -size ${W}x${H} xc:black -fill white -draw "$draw" -draw "$toes" -blur 0x3 -threshold 45% -blur 0x1.5 "$t/mask.png"
convert "$t/mask.png" -morphology EdgeOut Disk:2 -blur 0x2 "$t/rim.png"
convert -size ${W}x${H} xc:black -fill white -draw "$toes" -blur 0x1 "$t/toes.png"
convert "$t/floor.png" \( "$t/mask.png" -negate -level 0%,100%,1 -evaluate multiply 0.55 -evaluate add 0.45 \) -compose multiply -composite \
    \( "$t/rim.png" -level 0%,180% -fill '#8c96a0' -tint 100 \) -compose screen -composite \
    \( -size ${W}x${H} xc:'#020305' \) \( "$t/toes.png" \) -compose over -composite "$t/prints.png" 2>/dev/null \
  || convert "$t/floor.png" "$t/prints.png"
convert "$t/prints.png" \( -size ${W}x${H} xc:'#020305' \) "$t/toes.png" -composite "$t/prints2.png"
torchlit "$t/prints2.png" "$out/wet-footprints.png" 512 600 560 20
