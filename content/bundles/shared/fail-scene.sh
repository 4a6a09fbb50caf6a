#!/usr/bin/env bash
# weight: 20
# fail-scene (7 s, 1280x720): the room tears sideways and goes black, then a grey drowned face
# rushes up out of the dark into the lens, mouth open; it ends on black.
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
hm_scratch
hm_render fail-scene "$HM_TMP/raw.webm" flat 24
# The tear: bands of the picture thrown sideways, worse towards the cut to black.
tear="if(between(T,0.75,1.4),(30+220*(T-0.75))*gt(sin(Y/11+T*53)*sin(Y/37-T*17),0.35)*sin(Y/5+T*90),0)"
ff -c:v libvpx-vp9 -i "$HM_TMP/raw.webm" -vf "format=yuv444p,geq=lum='lum(X+$tear,Y)':cb='cb(X+$tear,Y)':cr='cr(X+$tear,Y)',format=yuv420p" \
    $(hm_vp9 34) "$out/fail-scene.webm"
