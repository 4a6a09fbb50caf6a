#!/usr/bin/env bash
# weight: 50
# pentagram-burn (20 s, 720x720, VP9 with alpha): seen from above, a pentagram gouged into the
# boards catches fire: the flame runs along the star in one stroke, then round both rings and
# the old letters; the wood scorches round it, embers glow and crawl in the grooves, sparks and
# smoke rise; it flares white-hot and burns down to smoking black grooves.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/pictures.sh"
out="$1"
here="$(cd "$(dirname "$0")" && pwd)"
hm_scratch
t="$HM_TMP"
S=720 C=360
font=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
# Letters round the ring: old, angular, not quite any alphabet.
runes=""
for k in $(seq 0 19); do
    a=$(awk -v k=$k 'BEGIN { print k * 18 + 9 }')
    xy=$(awk -v a=$a -v c=$C 'BEGIN { r = 323; printf "%d,%d", c + r * cos(a * 3.14159265 / 180), c + r * sin(a * 3.14159265 / 180) }')
    runes="$runes push graphic-context translate $xy rotate $(awk -v a=$a 'BEGIN { print a + 90 }') text -9,8 '$(printf '%s' "XVIHTRNMAEKZSLOWQYUP" | cut -c$((k + 1)))' pop graphic-context"
done
convert -size ${S}x${S} xc:black -fill white -font "$font" -pointsize 24 -draw "$runes" -spread 1 -blur 0x0.8 "$t/runes.png"

# The grooves and when each point of them catches (the runes catch between 9.6 and 10.5 s).
awk -v what=groove -f "$here/pentagram-map.awk" | convert - -resize ${S}x${S}\! "$t/lines.png"
convert "$t/lines.png" "$t/runes.png" -compose lighten -composite "$t/groove.png"
awk -v what=ign -f "$here/pentagram-map.awk" | convert - -morphology Erode Disk:9 -resize ${S}x${S}\! \
    \( "$t/runes.png" -threshold 10% -morphology Dilate Disk:8 -blur 0x3 -negate +level 81.5%,100% \) -compose darken -composite \
    -resize 50% "$t/ign.png"
# Roughness: charred wood breaks up the lines; spots where the embers sit.
convert -size ${S}x${S} -seed 21 xc: +noise Random -colorspace gray -blur 0x1.5 -auto-level "$t/rough.png"
convert -size $((S / 12))x$((S / 12)) -seed 4 xc: +noise Random -colorspace gray -resize ${S}x${S}\! -blur 0x4 -auto-level "$t/patch.png"
convert -size $((S / 8))x$((S / 8)) -seed 8 plasma:grey50-grey50 -colorspace gray -resize ${S}x${S}\! -blur 0x6 -auto-level "$t/blot.png"
floorboards "$t/boards.png" $S $S 31

# The scratched grooves, there from the start: dark splintered cuts.
convert "$t/groove.png" \( "$t/rough.png" -level 20%,80% \) -compose multiply -composite -level 25%,70% "$t/scratch-a.png"
convert -size ${S}x${S} xc:'#140c07' "$t/scratch-a.png" -alpha off -compose copy_opacity -composite "PNG32:$t/scratch.png"
# The scorch: the wood round each groove blackened, its grain still showing, a brown edge.
convert "$t/groove.png" -blur 0x14 -level 0%,45% \( "$t/blot.png" -level 10%,90% \) -compose multiply -composite \
    "$t/groove.png" -compose lighten -composite -level 0%,90% "$t/char-a.png"
convert "$t/boards.png" -modulate 35,40 \( "$t/groove.png" -blur 0x6 -negate -level 0%,100% -evaluate multiply 0.7 -evaluate add 0.3 \) -compose multiply -composite \
    "$t/char-a.png" -alpha off -compose copy_opacity -composite "PNG32:$t/char.png"
# The embers: hot where the groove is deepest and the wood gives most, through red to black.
convert "$t/groove.png" -level 30%,100% \( "$t/patch.png" -level 10%,80% \) -compose multiply -composite \
    \( "$t/rough.png" -level 20%,90% \) -compose multiply -composite -level 0%,40% \
    \( "$t/groove.png" -level 55%,100% -evaluate multiply 0.55 \) -compose lighten -composite "$t/heat.png"
convert -size 1x20 xc:black -size 1x50 gradient:black-'#6a0a00' -size 1x60 gradient:'#6a0a00'-'#e04008' -size 1x70 gradient:'#e04008'-'#ffa838' -size 1x56 gradient:'#ffa838'-'#fff0c8' -append "$t/clut.png"
convert "$t/heat.png" "$t/clut.png" -clut \( "$t/heat.png" -level 0%,30% \) -alpha off -compose copy_opacity -composite "PNG32:$t/ember.png"
# The glow the embers throw on the wood round them.
convert -size ${S}x${S} xc:'#ff5a14' \( "$t/heat.png" -blur 0x10 -level 0%,22% -evaluate multiply 0.8 \) -alpha off -compose copy_opacity -composite "PNG32:$t/glow.png"
# Embers moving in the grooves: a crawling pattern, twice the frame's height so it can scroll.
convert -size $((S / 10))x$((S / 5)) -seed 13 xc: +noise Random -colorspace gray -resize ${S}x$((S * 2))\! -blur 0x5 -auto-level -level 0%,100%,1.6 -level 0%,85% "$t/crawl.png"
# Smoke: soft grey plumes where the grooves are, drifting up the frame.
convert -size $((S / 16))x$((S / 8)) -seed 17 plasma:grey50-grey50 -colorspace gray -resize ${S}x$((S * 2))\! -blur 0x16 -auto-level -level 40%,100% "$t/smoke.png"
convert "$t/groove.png" -blur 0x30 -level 0%,30% -evaluate multiply 0.75 "$t/smoke-where.png"
convert -size 8x8 xc:none -fill '#ffd070' -draw "circle 4,4 4,2" -blur 0x0.8 "PNG32:$t/spark.png"

# When the wood catches (i: seconds), how bright its embers burn: a flash, a slow settle, the
# flare at 11.4-13.4 s lights everything again, then it all dies to black by 19 s.
i="(p(X,Y)/254*12)"
flare="if(between(T,11.4,13.4),sin((T-11.4)/2*PI),0)"
burnt="clip((T-$i)*1.5,0,1)"
ember="255*$burnt*clip(max(0.3+0.7*clip(1-(T-$i-2.5)/4,0,1),$flare),0,1)*clip((19-T)/5,0,1)"
scorch="255*clip((T-$i)*0.6,0,1)"
graph="[4]format=gray,split[i1][i2];[i1]geq=lum='$ember',scale=$S:$S[em];[i2]geq=lum='$scorch',scale=$S:$S[sc];"
graph="$graph[5]format=gray,crop=$S:$S:0:'$S-mod(t*45,$S)'[cr];[em][cr]blend=all_mode=multiply[emc];[emc]split[em1][em2];"
graph="$graph[1]format=rgba,split[cc][ca];[ca]alphaextract[ca1];[ca1][sc]blend=all_mode=multiply[ca2];[cc][ca2]alphamerge[charl];"
graph="$graph[2]format=rgba,split[ec][ea];[ea]alphaextract[ea1];[ea1][em1]blend=all_mode=multiply[ea2];[ec][ea2]alphamerge[emberl];"
graph="$graph[3]format=rgba,split[gc][ga];[ga]alphaextract[ga1];[ga1][em2]blend=all_mode=multiply[ga2];[gc][ga2]alphamerge[glowl];"
# Smoke thickens as the wood burns and hangs heaviest once the fire is out.
graph="$graph[6]format=gray,crop=$S:$S:0:'mod(t*38,$S)'[sm];[sm][7]blend=all_mode=multiply,fade=in:st=0:d=15[sma];"
graph="$graph color=c=0x4e4a47:s=${S}x${S}:r=30:d=20,format=rgba[smc];[smc][sma]alphamerge[smoke];"
graph="$graph[0]format=rgba[s0];[s0][charl]overlay=format=auto[l1];[l1][glowl]overlay=format=auto[l2];[l2][emberl]overlay=format=auto[l3];[l3][smoke]overlay=format=auto[l4];"
last="l4"
for e in $(seq 0 13); do
    x="$C+$((e * 67 % 560 - 280))*0.9+14*sin(t*1.3+$e)"; y="$((700 - e * 53 % 300))-mod(t*$((40 + e * 7))+$((e * 97)),620)"
    graph="$graph[8]format=rgba,fade=in:st=$((2 + e * 2 / 3)):d=1:alpha=1,fade=out:st=$((14 + e % 4)):d=2:alpha=1[sp$e];[$last][sp$e]overlay=x='$x':y='$y':format=auto[os$e];"
    last="os$e"
done
# The whole fire breathes and gutters.
graph="$graph[$last]format=yuva420p,eq=brightness='0.025*sin(t*29)*sin(t*11)+0.012*sin(t*53)':eval=frame,noise=c0s=8:allf=t[v]"
ins=()
for f in scratch char ember glow ign crawl smoke smoke-where spark; do ins+=(-loop 1 -framerate 30 -t 20 -i "$t/$f.png"); done
ff "${ins[@]}" -filter_complex "$graph" -map "[v]" $(hm_vp9_alpha 32) -frames:v 600 "$out/pentagram-burn.webm"
