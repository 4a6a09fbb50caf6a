#!/usr/bin/env bash
# weight: 5
# The sounds every chapter may use: the bed under everything once the name is spoken, nails
# under the bed, a circling whisper, slow drips, a breath at the neck, crows at the window, a
# child buried in phone static, and the fail scene's drowning scream.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"

# hollow-room-tone (90 s, loops): wind over black water, a far drip now and then, the house settling.
drone "$t/d.wav" 95 36.7
sox -n $SR -c 1 "$t/wind.wav" synth 95 pinknoise bandpass 420 300h tremolo 0.047 75 tremolo 0.013 50 gain -n -16
water "$t/w.wav" 95 380
drip "$t/drip.wav" 900
creak "$t/settle.wav" 1.6 30:24
parts=("$t/d.wav" "$t/wind.wav" "$t/w.wav")
for s in 7 23 41 58 77; do at "$t/drip$s.wav" "$t/drip.wav" "$s"; sox "$t/drip$s.wav" "$t/dq$s.wav" gain -14; parts+=("$t/dq$s.wav"); done
for s in 31 66; do at "$t/set$s.wav" "$t/settle.wav" "$s"; sox "$t/set$s.wav" "$t/sq$s.wav" gain -12; parts+=("$t/sq$s.wav"); done
# A bed under everything: about -38 LUFS, so that what the story says over it stands out.
sox -m "${parts[@]}" "$t/tone-long.wav" gain -n -18
# The last 5 s fade into the first 5 s, so that the bed loops without a seam.
sox "$t/tone-long.wav" "$t/head.wav" trim 0 5
sox "$t/tone-long.wav" "$t/body.wav" trim 5 85
sox "$t/tone-long.wav" "$t/tail.wav" trim 90 5
sox "$t/head.wav" "$t/hi.wav" fade t 5 0 0
sox "$t/tail.wav" "$t/to.wav" fade t 0 5 5
sox -m -v 1 "$t/to.wav" -v 1 "$t/hi.wav" "$t/seam.wav"
sox "$t/seam.wav" "$t/body.wav" "$t/tone.wav"
hm_ogg "$t/tone.wav" "$out/hollow-room-tone.ogg"

# nails-under-bed (6 s): slow nails dragged across boards, a stop, three quick scratches, an exhale.
sox -n $SR -c 1 "$t/drag.wav" synth 2.6 whitenoise synth 2.6 sine amod 31 bandpass 2400 1600h tremolo 17 70 fade q 0.3 2.6 0.4 gain -n -4
sox -n $SR -c 1 "$t/scr.wav" synth 0.16 whitenoise bandpass 3000 2000h fade 0.01 0.16 0.08 gain -n -3
silence "$t/g1.wav" 0.7; silence "$t/g2.wav" 0.09
breath "$t/ex.wav" 0.05 1.3
sox "$t/drag.wav" "$t/g1.wav" "$t/scr.wav" "$t/g2.wav" "$t/scr.wav" "$t/g2.wav" "$t/scr.wav" "$t/g1.wav" "$t/ex.wav" "$t/nails.wav" lowpass 5000 reverb 25 gain -n -1.5
hm_fit "$t/nails.wav" "$t/nails6.wav" 6 && hm_ogg "$t/nails6.wav" "$out/nails-under-bed.ogg"

# whisper-come-closer (10 s): a reversed whisper wandering about the listener, then "closer" at the ear.
whisper_voice "$t/wr.wav" "you should not have called it. it hears you now. it knows your room" -300 100
sox "$t/wr.wav" "$t/wrr.wav" reverse reverb 70 50 100 tremolo 0.4 60 gain -n -3
whisper_voice "$t/close.wav" "closer" -200 80
sox "$t/close.wav" "$t/close2.wav" pad 0.2 0.8 reverb 10
sox "$t/wrr.wav" "$t/close2.wav" "$t/wcc.wav" gain -n -1.5
hm_fit "$t/wcc.wav" "$t/wcc10.wav" 10 && hm_ogg "$t/wcc10.wav" "$out/whisper-come-closer.ogg"

# drip-slow (8 s): heavy drops from a height, slowing, each echoing.
parts=(); s=0
for gap in 0.45 0.55 0.7 0.9 1.15 1.45 1.8; do
    drip "$t/dr.wav" "$(awk -v s="$s" 'BEGIN { printf "%d", 1250 - s * 60 }')"
    at "$t/drp$s.wav" "$t/dr.wav" "$(awk -v s="$s" -v g="$gap" 'BEGIN { printf "%.2f", (s == 0 ? 0 : 0) }')"
    parts+=("$t/drp$s.wav"); silence "$t/dg$s.wav" "$gap"; parts+=("$t/dg$s.wav"); s=$((s + 1))
done
sox "${parts[@]}" "$t/drips.wav" gain -n -1.5
hm_fit "$t/drips.wav" "$t/drips8.wav" 8 && hm_ogg "$t/drips8.wav" "$out/drip-slow.ogg"

# breath-on-neck (5 s): one long rattling breath drawn in right behind the head, then held.
sox -n $SR -c 1 "$t/rat.wav" synth 2.8 pinknoise synth 2.8 square amod 23 bandpass 600 500h fade q 2.2 2.8 0.1 gain -n -5
sox -n $SR -c 1 "$t/air.wav" synth 2.8 pinknoise bandpass 1400 1500h fade q 2.4 2.8 0.1 gain -n -7
sox -m "$t/rat.wav" "$t/air.wav" "$t/in.wav" reverb 10 gain -n -1.5
hm_fit "$t/in.wav" "$t/neck.wav" 5 && hm_ogg "$t/neck.wav" "$out/breath-on-neck.ogg"

# crows-outside (9 s): crows erupting, wings beating on glass, one caw very close.
caw() { sox -n $SR -c 1 "$1" synth 0.32 sawtooth "$2:$(awk -v f="$2" 'BEGIN { print f * 0.7 }')" synth 0.32 sine fmod 55 bandpass 1200 900h overdrive 20 fade 0.02 0.32 0.12 gain -n "$3"; }
parts=()
for i in $(seq 0 13); do
    caw "$t/c$i.wav" "$((700 + (i * 137) % 400))" "$((-10 - (i * 7) % 12))"
    at "$t/cp$i.wav" "$t/c$i.wav" "$(awk -v i=$i 'BEGIN { printf "%.2f", 0.3 + i * 0.45 + (i % 3) * 0.13 }')"; parts+=("$t/cp$i.wav")
done
caw "$t/near.wav" 820 -1; at "$t/nearp.wav" "$t/near.wav" 6.6; parts+=("$t/nearp.wav")
sox -n $SR -c 1 "$t/wings.wav" synth 8 brownnoise synth 8 square amod 11 bandpass 300 400h tremolo 0.5 60 fade q 0.5 8 2 gain -n -6
sox -n $SR -c 1 "$t/glass.wav" synth 0.08 whitenoise bandpass 3500 2000h fade 0 0.08 0.07 gain -n -8
for s in 1.2 2.0 2.3 3.1 4.4 5.0; do at "$t/gl$s.wav" "$t/glass.wav" "$s"; parts+=("$t/gl$s.wav"); done
mix "$t/crows.wav" "${parts[@]}" "$t/wings.wav"
sox "$t/crows.wav" "$t/crows-r.wav" reverb 30 gain -n -1.5
hm_fit "$t/crows-r.wav" "$t/crows9.wav" 9 && hm_ogg "$t/crows9.wav" "$out/crows-outside.ogg"

# static-call (6 s): line static with a child's voice buried inside it, not quite words.
girl_voice "$t/kid.wav" "where are you. i can't. it's so cold here. help" 140
sox "$t/kid.wav" "$t/kid-r.wav" reverse
phone_line "$t/kid-r.wav" "$t/kid-line.wav"
sox -n $SR -c 1 "$t/static.wav" synth 6 whitenoise synth 6 sine amod 0.8 highpass 600 tremolo 13 50 gain -n -8
mix "$t/sc.wav" "$t/kid-line.wav" "$t/static.wav"
hm_fit "$t/sc.wav" "$t/sc6.wav" 6 && hm_ogg "$t/sc6.wav" "$out/static-call.ogg"

# fail-scene-audio (7 s): a choked underwater scream rising to a shriek, glass and water roaring, cut dead.
scream "$t/scr1.wav" 3.6 420
sox "$t/scr1.wav" "$t/scr-under.wav" lowpass 700 gain -n -3
scream "$t/scr2.wav" 2.2 900
water "$t/roar.wav" 4.2 1800
sox "$t/roar.wav" "$t/roar2.wav" gain -n -2 overdrive 10
at "$t/scr2p.wav" "$t/scr2.wav" 3.2; at "$t/roarp.wav" "$t/roar2.wav" 2.4; at "$t/scr-up.wav" "$t/scr-under.wav" 1.6
mix "$t/fail.wav" "$t/scr-up.wav" "$t/scr2p.wav" "$t/roarp.wav"
sox "$t/fail.wav" "$t/fail-cut.wav" trim 0 6.55 pad 0 0.45
hm_ogg "$t/fail-cut.wav" "$out/fail-scene-audio.ogg"
