#!/usr/bin/env bash
# weight: 4
# The noose (a 3D object) and its sounds: a taut rope creaking overhead as a weight swings, the
# beam groaning; the drop: a rope snapping tight, the beam cracking, a laugh behind stitches.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"
hm_content model hanging-noose "$out/hanging-noose.glb"

# rope-creak (12 s): one creak per swing, the beam groaning under each.
creak "$t/rc.wav" 1.4 48:30
creak "$t/beam.wav" 1.8 20:16
parts=()
for i in 0 1 2 3 4; do
    at "$t/r$i.wav" "$t/rc.wav" "$(awk -v i=$i 'BEGIN { printf "%.2f", 0.3 + i * 2.35 }')"; parts+=("$t/r$i.wav")
    sox "$t/beam.wav" "$t/bq.wav" gain -7; at "$t/bm$i.wav" "$t/bq.wav" "$(awk -v i=$i 'BEGIN { printf "%.2f", 1.0 + i * 2.35 }')"; parts+=("$t/bm$i.wav")
done
mix "$t/rope.wav" "${parts[@]}"
hm_fit "$t/rope.wav" "$t/r12.wav" 12 && hm_ogg "$t/r12.wav" "$out/rope-creak.ogg"

# executioner-drop-audio (8 s).
sox -n $SR -c 1 "$t/snap.wav" synth 0.2 brownnoise synth 0.2 sine mix 60 fade 0 0.2 0.18 overdrive 20 gain -n -1
sox -n $SR -c 1 "$t/crack.wav" synth 0.5 whitenoise synth 0.5 sine amod 90 bandpass 1200 1600h fade 0 0.5 0.45 reverb 40 gain -n -4
hm_voice "$t/laugh.wav" en-us+m3 120 5 "hm hm hm. hmmm hm hm" pitch -500 lowpass 600 overdrive 5 reverb 30 gain -n -4
creak "$t/sway.wav" 3.2 42:28
at "$t/crackp.wav" "$t/crack.wav" 0.55; at "$t/laughp.wav" "$t/laugh.wav" 4.4; at "$t/swayp.wav" "$t/sway.wav" 1.3
at "$t/snapp.wav" "$t/snap.wav" 0.45
mix "$t/drop.wav" "$t/snapp.wav" "$t/crackp.wav" "$t/laughp.wav" "$t/swayp.wav"
hm_fit "$t/drop.wav" "$t/d8.wav" 8 && hm_ogg "$t/d8.wav" "$out/executioner-drop-audio.ogg"
