#!/usr/bin/env bash
# weight: 5
# The mirror and the mere: breath fogging the glass and a fingertip writing; the mirror's sounds
# (drips, the squeak of writing, a held breath, a crash of water and a scream); the flooded
# room's pressure, voices calling one name, a heartbeat that stops; the demon's last word.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"

squeak() { sox -n $SR -c 1 "$1" synth "$2" sine 2300:3100 synth "$2" sine amod 23 tremolo 31 60 fade 0.02 "$2" 0.05 gain -n -8; }

# fog-breath (8 s).
breath "$t/b.wav" 1.2 2.2
sox "$t/b.wav" "$t/bg.wav" lowpass 1500 reverb 15
squeak "$t/sq.wav" 0.45
at "$t/b1.wav" "$t/bg.wav" 0.2; at "$t/b2.wav" "$t/bg.wav" 3.9; at "$t/sqp.wav" "$t/sq.wav" 7.1
mix "$t/fog.wav" "$t/b1.wav" "$t/b2.wav" "$t/sqp.wav"
hm_fit "$t/fog.wav" "$t/f8.wav" 8 && hm_ogg "$t/f8.wav" "$out/fog-breath.ogg"

# mirror-fog-face-audio (10 s): drips, the writing from 2.8 to 5.2 s, a held breath, the lunge at 8.2 s.
parts=()
for s in 0.4 1.7 3.3 5.9; do drip "$t/d$s.wav" 1150; sox "$t/d$s.wav" "$t/dq$s.wav" gain -8; at "$t/dp$s.wav" "$t/dq$s.wav" "$s"; parts+=("$t/dp$s.wav"); done
for s in 2.8 3.3 3.75 4.2 4.7; do squeak "$t/w$s.wav" 0.32; at "$t/wp$s.wav" "$t/w$s.wav" "$s"; parts+=("$t/wp$s.wav"); done
sox -n $SR -c 1 "$t/gasp.wav" synth 0.6 pinknoise bandpass 1300 1200h fade q 0.4 0.6 0.05 gain -n -6
at "$t/gaspp.wav" "$t/gasp.wav" 6.9; parts+=("$t/gaspp.wav")
water "$t/crash.wav" 1.8 3000; sox "$t/crash.wav" "$t/crash2.wav" overdrive 15 fade 0 1.8 1.2 gain -n -1
scream "$t/scr.wav" 1.7 700
at "$t/crashp.wav" "$t/crash2.wav" 8.2; at "$t/scrp.wav" "$t/scr.wav" 8.25; parts+=("$t/crashp.wav" "$t/scrp.wav")
mix "$t/mirror.wav" "${parts[@]}"
hm_fit "$t/mirror.wav" "$t/m10.wav" 10 && hm_ogg "$t/m10.wav" "$out/mirror-fog-face-audio.ogg"

# the-mere-below-audio (25 s).
sox -n $SR -c 1 "$t/press.wav" synth 25 brownnoise lowpass 140 tremolo 0.11 40 gain -n -6
water "$t/slosh.wav" 25 700; sox "$t/slosh.wav" "$t/sloshq.wav" fade q 3 25 2 gain -8
parts=("$t/press.wav" "$t/sloshq.wav")
for i in 0 1 2 3 4 5 6; do
    whisper_voice "$t/call$i.wav" "hollowmere" "$(( -500 + i * 130 ))" "$(( 70 + i * 8 ))"
    sox "$t/call$i.wav" "$t/callw$i.wav" lowpass 700 reverb 70 gain "$(( -4 - (i * 3) % 8 ))"
    at "$t/callp$i.wav" "$t/callw$i.wav" "$(awk -v i=$i 'BEGIN { printf "%.2f", 2 + i * 2.7 + (i % 2) * 0.8 }')"; parts+=("$t/callp$i.wav")
done
sox -n $SR -c 1 "$t/beat.wav" synth 0.12 sine 48 fade 0 0.12 0.1 gain -n -2
for k in $(seq 0 17); do at "$t/hb$k.wav" "$t/beat.wav" "$(awk -v k=$k 'BEGIN { printf "%.2f", 1 + k * (1.0 + k * 0.022) }')"; parts+=("$t/hb$k.wav"); done
mix "$t/mere.wav" "${parts[@]}"
hm_fit "$t/mere.wav" "$t/mere25.wav" 25 && hm_ogg "$t/mere25.wav" "$out/the-mere-below-audio.ogg"

# last-word (6 s): "now I know your name", then a door closing somewhere in the house.
demon_voice "$t/name.wav" "now i know your name"
sox -n $SR -c 1 "$t/door.wav" synth 0.6 brownnoise synth 0.6 sine mix 70 fade 0 0.6 0.55 lowpass 500 reverb 60 gain -n -8
sox -n $SR -c 1 "$t/latch.wav" synth 0.05 square 1400 fade 0 0.05 0.04 gain -n -16
at "$t/doorp.wav" "$t/door.wav" 4.4; at "$t/latchp.wav" "$t/latch.wav" 4.5
mix "$t/last.wav" "$t/name.wav" "$t/doorp.wav" "$t/latchp.wav"
hm_fit "$t/last.wav" "$t/l6.wav" 6 && hm_ogg "$t/l6.wav" "$out/last-word.ogg"
