#!/usr/bin/env bash
# weight: 4
# The butcher's table and his chopping block with its cleaver (3D objects) and their sounds: a cleaver on meat and bone, eight blows, a
# pause, a ninth; something heavy and wet dragged nearer, chains clinking, then stillness.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"
hm_content model butcher-table "$out/butcher-table.glb"
hm_content model chopping-block "$out/chopping-block.glb"

# cleaver-chops (12 s).
sox -n $SR -c 1 "$t/chop.wav" synth 0.35 brownnoise synth 0.35 sine mix 70 fade 0 0.35 0.3 lowpass 1800 gain -n -2
sox -n $SR -c 1 "$t/wet.wav" synth 0.25 pinknoise synth 0.25 sine amod 40 bandpass 700 800h fade 0.005 0.25 0.2 gain -n -9
sox -n $SR -c 1 "$t/bone.wav" synth 0.06 whitenoise bandpass 2600 1500h fade 0 0.06 0.05 gain -n -8
mix "$t/blow.wav" "$t/chop.wav" "$t/wet.wav" "$t/bone.wav"
parts=()
for i in 0 1 2 3 4 5 6 7; do at "$t/b$i.wav" "$t/blow.wav" "$(awk -v i=$i 'BEGIN { printf "%.2f", 0.4 + i * 1.05 }')"; parts+=("$t/b$i.wav"); done
at "$t/b8.wav" "$t/blow.wav" 10.9; parts+=("$t/b8.wav")
mix "$t/chops.wav" "${parts[@]}"
sox "$t/chops.wav" "$t/chops-r.wav" reverb 40 50 70
hm_fit "$t/chops-r.wav" "$t/c12.wav" 12 && hm_ogg "$t/c12.wav" "$out/cleaver-chops.ogg"

# meat-drag (8 s).
sox -n $SR -c 1 "$t/drag.wav" synth 5.5 brownnoise synth 5.5 sine amod 0.7 lowpass 900 tremolo 9 50 fade q 1.5 5.5 0.4 gain -n -3
sox -n $SR -c 1 "$t/squelch.wav" synth 5.5 pinknoise synth 5.5 sine amod 3.3 bandpass 500 400h tremolo 4.1 80 fade q 1.5 5.5 0.4 gain -n -10
sox -n $SR -c 1 "$t/link.wav" synth 0.1 sine 2900 sine 4100 remix - fade 0 0.1 0.09 gain -n -14
parts=("$t/drag.wav" "$t/squelch.wav")
for s in 0.6 1.1 1.9 2.4 3.3 4.0 4.8; do at "$t/l$s.wav" "$t/link.wav" "$s"; parts+=("$t/l$s.wav"); done
mix "$t/md.wav" "${parts[@]}"
sox "$t/md.wav" "$t/md-r.wav" reverb 30
hm_fit "$t/md-r.wav" "$t/md8.wav" 8 && hm_ogg "$t/md8.wav" "$out/meat-drag.ogg"
