#!/usr/bin/env bash
# weight: 25
# The cracked screen: three impacts in the phone's glass. glass-crack-N.webm (VP9 with alpha,
# 1280x720, 1 s) shows the cracks so far and the new one bursting from its impact point and
# running out over the glass; glass-crack-N-still.png is the screen once it has settled (still 2
# holds cracks 1 and 2), which the overlay keeps showing after the video.
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
here="$(cd "$(dirname "$0")" && pwd)"
hm_scratch

# Impact points (x y size seed): upper right, lower left, then one near the middle, the worst.
impacts=("905 238 1.0 11" "338 512 0.9 23" "612 356 1.25 37")
W=1280 H=720

layer() { # layer OUT.png X Y SIZE SEED: the lines of one impact, lit glass over transparency
    local png="$1" x="$2" y="$3" size="$4" seed="$5" mvg="$HM_TMP/$seed"
    awk -v cx="$x" -v cy="$y" -v size="$size" -v seed="$seed" -v layer=main -f "$here/crack-lines.awk" >"$mvg.main.mvg"
    awk -v cx="$x" -v cy="$y" -v size="$size" -v seed="$seed" -v layer=shade -f "$here/crack-lines.awk" >"$mvg.shade.mvg"
    awk -v cx="$x" -v cy="$y" -v size="$size" -v seed="$seed" -v layer=crush -f "$here/crack-lines.awk" >"$mvg.crush.mvg"
    # A soft pale bloom where the glass refracts, a dark edge one pixel down-right, the bright line.
    convert -size ${W}x${H} xc:none \
        \( -size ${W}x${H} xc:none -stroke 'rgba(190,205,225,0.55)' -draw "$(cat "$mvg.main.mvg")" -morphology Dilate Disk:2 -blur 0x3 -channel A -evaluate multiply 0.35 +channel \) -composite \
        \( -size ${W}x${H} xc:none -stroke 'rgba(0,0,0,0.7)' -draw "$(cat "$mvg.shade.mvg")" -geometry +1+1 \) -composite \
        \( -size ${W}x${H} xc:none -stroke 'rgba(232,238,244,0.92)' -draw "$(cat "$mvg.main.mvg")" \) -composite \
        \( -size ${W}x${H} xc:none -draw "$(cat "$mvg.crush.mvg")" -blur 0x0.4 \) -composite \
        "$png"
}

prev="$HM_TMP/none.png"
convert -size ${W}x${H} xc:none "$prev"
for i in 1 2 3; do
    read -r x y size seed <<<"${impacts[i - 1]}"
    layer "$HM_TMP/crack-$i.png" "$x" "$y" "$size" "$seed"
    convert "$prev" "$HM_TMP/crack-$i.png" -composite "PNG32:$out/glass-crack-$i-still.png"

    # The video: the earlier cracks stand; the new one is revealed outward from its impact
    # (fast, then slowing as the glass gives), after a white flash at the point of impact.
    reach=$(awk -v s="$size" 'BEGIN { printf "%d", 720 * s }')
    D="hypot(X-$x,Y-$y)"
    shown="alpha(X,Y)*lte($D,$reach*(1-pow(1-min(T/0.6,1),3)))"
    flash="235*exp(-$D/(28+160*T))*max(0,1-T/0.16)"
    ff -loop 1 -framerate 30 -t 1 -i "$HM_TMP/crack-$i.png" -loop 1 -framerate 30 -t 1 -i "$prev" -filter_complex "\
[0]format=rgba,geq=r='if(gt($shown,$flash),r(X,Y),255)':g='if(gt($shown,$flash),g(X,Y),250)':b='if(gt($shown,$flash),b(X,Y),240)':a='max($shown,$flash)'[new];\
[1]format=rgba[old];[old][new]overlay=format=auto,format=yuva420p" \
        $(hm_vp9_alpha 30) -frames:v 30 "$out/glass-crack-$i.webm" &
    cp "$out/glass-crack-$i-still.png" "$HM_TMP/prev-$i.png"
    prev="$HM_TMP/prev-$i.png"
done
wait
