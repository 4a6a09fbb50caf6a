#!/usr/bin/env bash
# weight: 45
# mirror-fog-face (10 s, 1280x720): a dark mirror fogs from its edges; a finger writes
# "HOLLOWMERE" backwards in the fog; the fog clears in streaks and the reflection is not alone: a
# drowned grey face stands behind it, then lunges. The reflection is rendered by the game; the fog
# is laid over it here.
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
hm_scratch
t="$HM_TMP"
hm_render mirror-reflection "$t/reflection.webm" flat 16
W=640 H=360
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
# One picture whose channels steer the fog: red, how far from the frame's edge; green, the
# writing (mirrored); blue, when each column's streak of clearing starts.
convert -size ${W}x${H} xc:black -fill white -draw "rectangle 40,30 600,330" -blur 0x60 -level 0%,70% "$t/edge.png"
convert -size ${W}x${H} xc:black -fill white -font "$font" -pointsize 70 -gravity center -annotate +0-20 HOLLOWMERE -flop -blur 0x2.5 -level 20%,60% "$t/text.png"
convert -size 64x1 xc: -seed 3 +noise Random -colorspace gray -resize ${W}x${H}\! -blur 6x0 -auto-level "$t/streaks.png"
convert "$t/edge.png" "$t/text.png" "$t/streaks.png" -combine "$t/steer.png"
fog_in="clip((T/2.4-r(X,Y)/255)*5,0,1)"
written="(g(X,Y)/255)*gt(X,W*(1-(T-2.8)/2.4))"
cleared="lt(Y/H,(T-5.6-(b(X,Y)/255)*1.4)*0.9)"
ff -loop 1 -framerate 30 -t 10 -i "$t/steer.png" -c:v libvpx-vp9 -i "$t/reflection.webm" -filter_complex \
    "[0]format=rgba,geq=r='178':g='184':b='190':a='205*$fog_in*(1-$written)*(1-$cleared)',scale=1280:720,boxblur=4[fog];\
[1]format=rgba[m];[m][fog]overlay=format=auto,noise=alls=10:allf=t,format=yuv420p" $(hm_vp9 34) -frames:v 300 "$out/mirror-fog-face.webm"
