#!/usr/bin/env bash
# weight: 90
# the-mere-below (25 s, 360 degrees): the room flooded to the chest with black water under a dead
# grey light, pale faces just under the surface, hands breaking it one by one, the household at
# the far wall. Over the render: the light thrown up off the water, wavering on the walls and the
# ceiling, and a low fog lying on the surface.
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
hm_scratch
t="$HM_TMP"
read -r w h fps n cube < <(hm_content render the-mere-below --info)
# Caustics: a small wavering net of light (made small and scaled up, so it costs little), strongest
# on the walls just above the water line (the middle rows of the panorama), none below it.
caustic="geq=lum='255*pow(abs(sin(X/7+T*0.9+2*sin(Y/11+T*0.5))*sin(Y/6-T*0.7+2*sin(X/13-T*0.4))),6)',format=gray"
convert \( -size 1440x360 gradient:black-white -evaluate pow 2.5 \) \( -size 1440x22 gradient:white-black \) \( -size 1440x338 xc:black \) \
    -append -colorspace gray "$t/walls.png"
# Fog: a pale band lying on the water, thinning upwards and downwards.
convert -size 1440x720 xc:black -fill white -draw "rectangle 0,396 1440,410" -blur 0x22 -colorspace gray "$t/fog.png"
hm_content render the-mere-below | ff -f rawvideo -pix_fmt rgba -s "${w}x${h}" -r "$fps" -i - \
    -f lavfi -i "color=black:s=360x180:r=$fps,format=gray,$caustic" -loop 1 -i "$t/walls.png" -loop 1 -i "$t/fog.png" -filter_complex \
    "[0]v360=input=c3x2:output=e:w=1440:h=720,format=gbrp[room];\
[1]scale=1440:720,boxblur=2,format=gray[c];[2]format=gray[wm];[c][wm]blend=all_mode=multiply:shortest=1,format=gbrp,colorchannelmixer=rr=0.5:gg=0.62:bb=0.7[cau];\
[3]format=gbrp,colorchannelmixer=rr=0.45:gg=0.5:bb=0.55[fog];\
[room][cau]blend=all_mode=screen:shortest=1[lit];[lit][fog]blend=all_mode=screen:shortest=1,format=yuv420p,eq=gamma=1.45:brightness=0.03,$(hm_film_look 20 | sed 's/,vignette=[^,]*$//')" \
    -frames:v "$n" -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf 38 -row-mt 1 -deadline realtime -cpu-used 7 "$out/the-mere-below.webm"
