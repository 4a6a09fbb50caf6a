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
# One picture whose channels steer the fog: red, how far from the frame's edge (the fog creeps in
# from the edges and the bottom, unevenly); green, the finger's writing (mirrored, with runs of
# water down from each letter); blue, when each column's streak of clearing starts.
convert -size ${W}x${H} xc:black -fill white -draw "rectangle 40,20 600,300" -blur 0x60 -level 0%,70% \
    \( -size $((W / 16))x$((H / 16)) -seed 6 plasma:grey50-grey50 -colorspace gray -resize ${W}x${H}\! -blur 0x10 -auto-level -level -30%,130% \) -compose multiply -composite "$t/edge.png"
runs=""
for i in $(seq 0 17); do
    x=$(( 130 + (i * 131) % 380 )); y=$(( 150 + (i * 17) % 14 )); len=$(( 20 + (i * 53) % 110 ))
    runs="$runs line $x,$y $((x + (i % 3) - 1)),$((y + len)) circle $x,$((y + len)) $((x + 2)),$((y + len))"
done
convert -size ${W}x${H} xc:black -fill white -font "$font" -pointsize 70 -gravity center -annotate +0-30 HOLLOWMERE -flop \
    -morphology Erode Disk:2 -spread 2 -blur 0x1.5 -gravity northwest -stroke white -strokewidth 2 -draw "$runs" -blur 0x1 -level 15%,55% "$t/text.png"
convert -size 64x1 xc: -seed 3 +noise Random -colorspace gray -resize ${W}x${H}\! -blur 6x0 -auto-level "$t/streaks.png"
convert "$t/edge.png" "$t/text.png" "$t/streaks.png" -combine "$t/steer.png"
# The condensation itself: uneven, thicker low down, beaded with droplets that catch the lamp,
# a few that have run and left clear trails.
F=1280x720
convert -size $F gradient:'#a3aaa8'-'#c2c8c6' \( -size 80x45 -seed 12 plasma:grey60-grey40 -colorspace gray -resize $F\! -blur 0x12 \) -compose overlay -composite "$t/fog-colour.png"
convert -size $F gradient:'#b0b0b0'-'#f4f4f4' \( -size 160x90 -seed 2 xc: +noise Random -colorspace gray -resize $F\! -blur 0x6 -auto-level -level -40%,140% \) -compose multiply -composite "$t/fog-dense.png"
drops="" trails=""
for i in $(seq 1 700); do
    x=$(( (i * 7919) % 1280 )); y=$(( (i * 104729) % 720 )); r=$(( 1 + (i * 31) % 4 ))
    drops="$drops circle $x,$y $((x + r)),$y"
    [ $((i % 37)) -eq 0 ] && trails="$trails line $x,$((y - 60 - i % 90)) $x,$y"
done
convert -size $F xc:black -fill white -stroke none -draw "$drops" "$t/drops.png"
convert -size $F xc:black -stroke white -strokewidth 3 -draw "$trails" -blur 0x1 "$t/trails.png"
# Droplets are clearer than the fog round them, with a bright point where the lamp sits in each.
convert "$t/fog-dense.png" \( "$t/drops.png" "$t/trails.png" -compose lighten -composite -negate -evaluate multiply 0.55 -evaluate add 0.45 \) -compose multiply -composite "$t/fog-a.png"
convert "$t/drops.png" -morphology Erode Disk:1 -roll -1-1 -blur 0x0.6 "$t/glints.png"
convert "$t/fog-colour.png" \( "$t/glints.png" -evaluate multiply 0.8 \) -compose screen -composite "$t/fog-a.png" -alpha off -compose copy_opacity -composite "PNG32:$t/fog.png"
fog_in="clip((T/2.4-r(X,Y)/255)*5,0,1)"
written="(g(X,Y)/255)*gt(X,W*(1-(T-2.8)/2.4))"
cleared="lt(Y/H,(T-5.6-(b(X,Y)/255)*1.4)*0.9)"
ff -loop 1 -framerate 30 -t 10 -i "$t/steer.png" -c:v libvpx-vp9 -i "$t/reflection.webm" -loop 1 -framerate 30 -t 10 -i "$t/fog.png" -filter_complex \
    "[0]format=rgba,geq=r='255*$fog_in*(1-$written)*(1-$cleared)':g='0':b='0':a='255',format=gbrp,extractplanes=r,scale=1280:720,boxblur=3[m];\
[2]format=rgba,split[fc][fa];[fa]alphaextract[fa1];[fa1][m]blend=all_mode=multiply[fa2];[fc][fa2]alphamerge[fog];\
[1]format=rgba[r];[r][fog]overlay=format=auto,noise=alls=10:allf=t,vignette=angle=PI/5,format=yuv420p" $(hm_vp9 34) -frames:v 300 "$out/mirror-fog-face.webm"
