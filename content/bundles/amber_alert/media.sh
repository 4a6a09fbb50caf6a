#!/usr/bin/env bash
# weight: 4
# The household gathers: many people breathing in one room, a music box winding down, water
# rising, then all of them whispering one word together; and the music box alone, too slow.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"

music_box "$t/box.wav" 0.011
hm_fit "$t/box.wav" "$t/box10.wav" 10 && hm_ogg "$t/box10.wav" "$out/music-box-slow.ogg"

parts=()
for i in 0 1 2 3 4; do
    breath "$t/br$i.wav" "$(awk -v i=$i 'BEGIN { print 1.1 + i * 0.2 }')" "$(awk -v i=$i 'BEGIN { print 1.5 + i * 0.25 }')"
    sox "$t/br$i.wav" "$t/brl$i.wav" repeat 7 gain "$(( -6 - i * 2 ))" pitch "$(( -200 + i * 90 ))"
    at "$t/brp$i.wav" "$t/brl$i.wav" "$(awk -v i=$i 'BEGIN { print i * 0.6 }')"; parts+=("$t/brp$i.wav")
done
sox "$t/box.wav" "$t/boxq.wav" gain -9; at "$t/boxp.wav" "$t/boxq.wav" 3; parts+=("$t/boxp.wav")
water "$t/rise.wav" 20 300; sox "$t/rise.wav" "$t/riseq.wav" fade q 14 20 1 gain -6; parts+=("$t/riseq.wav")
for p in -400 -200 0 150 300; do whisper_voice "$t/word$p.wav" "hollowmere" "$p" 80; done
sox -m "$t/word-400.wav" "$t/word-200.wav" "$t/word0.wav" "$t/word150.wav" "$t/word300.wav" "$t/word.wav" reverb 50 gain -n -1
at "$t/wordp.wav" "$t/word.wav" 21.2; parts+=("$t/wordp.wav")
mix "$t/gather.wav" "${parts[@]}"
hm_fit "$t/gather.wav" "$t/g24.wav" 24 && hm_ogg "$t/g24.wav" "$out/household-gathers-audio.ogg"
