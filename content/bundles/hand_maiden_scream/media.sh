#!/usr/bin/env bash
# weight: 4
# The hand maiden's sounds: her lullaby hummed from the next room, coming nearer and stopping
# mid-note; and her scream: a wet click of the jaw, a long shriek over a lower voice, sobbing.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"

# maid-humming (16 s): tuneless and slow through a wall, drifting closer, cut off mid-note.
hm_voice "$t/hum.wav" en-us+f2 70 30 "mmmm mmm mmmmm. mmm mmmm mmmm mmmmmmm. mmmm mmm" pitch -150 tempo 0.62
sox "$t/hum.wav" "$t/far.wav" lowpass 700 reverb 60 gain -12
sox "$t/hum.wav" "$t/near.wav" lowpass 2600 reverb 25
sox -m -v 1 "$t/far.wav" -v 0.6 "$t/near.wav" "$t/hm.wav" fade q 3 gain -n -2
hm_fit "$t/hm.wav" "$t/hm16.wav" 14.8
silence "$t/after.wav" 1.2
sox "$t/hm16.wav" "$t/after.wav" "$t/humming.wav"
hm_ogg "$t/humming.wav" "$out/maid-humming.ogg"

# hand-maiden-scream-audio (9 s): held silence, the jaw unhinging, the scream, sobbing.
sox -n $SR -c 1 "$t/click.wav" synth 0.05 whitenoise synth 0.05 sine mix 180 bandpass 900 600h fade 0 0.05 0.04 gain -n -6
scream "$t/scr.wav" 3.4 640
scream "$t/low.wav" 3.4 210
hm_voice "$t/sob.wav" en-us+f2 95 20 "ah. hah. ahh. hhah" pitch -100 tremolo 8 60 reverb 40
at "$t/clickp.wav" "$t/click.wav" 1.9; at "$t/clickp2.wav" "$t/click.wav" 2.05
at "$t/scrp.wav" "$t/scr.wav" 2.4; sox "$t/low.wav" "$t/lowq.wav" gain -8; at "$t/lowp.wav" "$t/lowq.wav" 2.45
sox "$t/sob.wav" "$t/sobq.wav" gain -n -10; at "$t/sobp.wav" "$t/sobq.wav" 6.1
mix "$t/all.wav" "$t/clickp.wav" "$t/clickp2.wav" "$t/scrp.wav" "$t/lowp.wav" "$t/sobp.wav"
hm_fit "$t/all.wav" "$t/all9.wav" 9 && hm_ogg "$t/all9.wav" "$out/hand-maiden-scream-audio.ogg"
