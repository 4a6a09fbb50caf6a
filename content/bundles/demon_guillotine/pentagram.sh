#!/usr/bin/env bash
# weight: 30
# pentagram-burn (20 s, 720x720, VP9 with alpha): seen from above, a pentagram scratched into the
# boards catches fire line by line, the old letters in its ring glow, embers rise; it flares and
# burns down to smoking black grooves.
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
hm_scratch
t="$HM_TMP"
S=720 C=360 R=300
# The star's points, from the top, clockwise; each line is drawn point k to point k+2.
pts=()
for k in 0 1 2 3 4; do
    pts+=("$(awk -v k=$k -v c=$C -v r=282 'BEGIN { a = -3.14159265/2 + k * 2 * 3.14159265 / 5; printf "%d,%d", c + r * cos(a), c + r * sin(a) }')")
done
lines=("${pts[0]} ${pts[2]}" "${pts[2]} ${pts[4]}" "${pts[4]} ${pts[1]}" "${pts[1]} ${pts[3]}" "${pts[3]} ${pts[0]}")
# Letters round the ring: old, angular, not quite any alphabet.
runes=""
for k in $(seq 0 19); do
    a=$(awk -v k=$k 'BEGIN { print k * 18 + 9 }')
    runes="$runes translate $(awk -v a=$a -v c=$C 'BEGIN { r = 323; printf "%d,%d", c + r * cos(a * 3.14159265 / 180), c + r * sin(a * 3.14159265 / 180) }') rotate $(awk -v a=$a 'BEGIN { print a + 90 }') text -9,8 '$(printf '%s' "XVIHTRNMAEKZSLOWQYUP" | cut -c$((k + 1)))' rotate -$(awk -v a=$a 'BEGIN { print a + 90 }') translate -$(awk -v a=$a -v c=$C 'BEGIN { r = 323; printf "%d,%d", c + r * cos(a * 3.14159265 / 180), c + r * sin(a * 3.14159265 / 180) }')"
done
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
# Grooves: charred, rough-edged, always there.
all=""
for l in "${lines[@]}"; do all="$all line $l"; done
convert -size ${S}x${S} xc:none -fill none -stroke '#0b0604' -strokewidth 13 -draw "$all circle $C,$C $C,$((C - R)) circle $C,$C $C,$((C - R - 46))" \
    -fill '#0b0604' -stroke none -font "$font" -pointsize 22 -draw "$runes" \
    \( +clone -alpha extract -blur 0x1.2 -threshold 40% -spread 2 \) -alpha off -compose copy_opacity -composite "PNG32:$t/grooves.png"
# Fire along each line, the ring and the letters: a hot core, an orange glow.
fire() { # fire OUT DRAW [RUNES]
    convert -size ${S}x${S} xc:none \
        \( -size ${S}x${S} xc:none -fill none -stroke '#ff5a10' -strokewidth 22 -draw "$2" -blur 0x9 \) -compose over -composite \
        \( -size ${S}x${S} xc:none -fill none -stroke '#ffb040' -strokewidth 8 -draw "$2" -blur 0x2 \) -compose over -composite \
        \( -size ${S}x${S} xc:none -fill none -stroke '#fff2c0' -strokewidth 3 -draw "$2" \) -compose over -composite "PNG32:$1"
}
for k in 0 1 2 3 4; do fire "$t/f$k.png" "line ${lines[k]}"; done
fire "$t/ring.png" "circle $C,$C $C,$((C - R)) circle $C,$C $C,$((C - R - 46))"
convert -size ${S}x${S} xc:none -fill '#ff9a30' -stroke none -font "$font" -pointsize 22 -draw "$runes" \( +clone -blur 0x5 \) -compose over -composite "PNG32:$t/runes.png"
convert -size 10x10 xc:none -fill '#ffc060' -draw "circle 5,5 5,2" -blur 0x1 "PNG32:$t/ember.png"

graph="[0]format=rgba[g];"
last="g"
for k in 0 1 2 3 4; do
    st=$(awk -v k=$k 'BEGIN { print 1 + k * 1.5 }')
    graph="$graph[$((k + 1))]format=rgba,fade=in:st=$st:d=0.9:alpha=1,fade=out:st=$(awk -v k=$k 'BEGIN { print 13.5 + k * 0.4 }'):d=4.5:alpha=1[f$k];[$last][f$k]overlay=format=auto[o$k];"
    last="o$k"
done
graph="$graph[6]format=rgba,fade=in:st=8.6:d=1.2:alpha=1,fade=out:st=13:d=5:alpha=1[ring];[$last][ring]overlay=format=auto[or];"
graph="$graph[7]format=rgba,fade=in:st=9.4:d=1.5:alpha=1,fade=out:st=12.8:d=4:alpha=1[run];[or][run]overlay=format=auto[oru];"
last="oru"
for e in 0 1 2 3 4 5 6 7; do
    x="$C+$((e * 67 % 560 - 280))*0.9+14*sin(t*1.3+$e)"; y="$((700 - e * 53 % 300))-mod(t*$((40 + e * 7))+$((e * 97)),620)"
    graph="$graph[8]format=rgba,fade=in:st=$((3 + e)):d=1:alpha=1,fade=out:st=$((14 + e % 4)):d=2:alpha=1[em$e];[$last][em$e]overlay=x='$x':y='$y':format=auto[oe$e];"
    last="oe$e"
done
# The whole fire breathes; at twelve seconds it flares white-hot.
graph="$graph[$last]format=yuva420p,eq=brightness='0.05*sin(t*29)*sin(t*11)+if(between(t,11.6,12.8),0.3*sin((t-11.6)/1.2*PI),0)':saturation=1.15:eval=frame[v]"
ins=(-loop 1 -framerate 30 -t 20 -i "$t/grooves.png")
for k in 0 1 2 3 4; do ins+=(-loop 1 -framerate 30 -t 20 -i "$t/f$k.png"); done
ins+=(-loop 1 -framerate 30 -t 20 -i "$t/ring.png" -loop 1 -framerate 30 -t 20 -i "$t/runes.png" -loop 1 -framerate 30 -t 20 -i "$t/ember.png")
ff "${ins[@]}" -filter_complex "$graph" -map "[v]" $(hm_vp9_alpha 32) -frames:v 600 "$out/pentagram-burn.webm"
