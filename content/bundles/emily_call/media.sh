#!/usr/bin/env bash
# weight: 3
# Emily on the line: a small girl on a bad phone line, water gurgling, the line cutting out; then
# her voice right behind the player, "found you", a wet giggle drowning into bubbles.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"

girl_voice "$t/v.wav" "it's cold down here... why did you call it... it's standing behind you now" 110
# The line hisses on after she stops, up to the click where it goes dead.
sox "$t/v.wav" "$t/v2.wav" pad 1.2 8
phone_line "$t/v2.wav" "$t/line.wav"
water "$t/gurgle.wav" 12 500
sox "$t/gurgle.wav" "$t/gq.wav" gain -8
sox -n $SR -c 1 "$t/cut.wav" synth 0.04 square 800 gain -n -6
# An open line's hiss under the whole call, so her pauses are the line's and not dead air.
sox -n $SR -c 1 "$t/hiss.wav" synth 14 brownnoise highpass 300 lowpass 3400 gain -n -26
mix "$t/call.wav" "$t/line.wav" "$t/gq.wav" "$t/hiss.wav"
hm_fit "$t/call.wav" "$t/call13.wav" 13.2
# Dead: a faint hiss of an open line that dies away, not digital silence.
sox -n $SR -c 1 "$t/dead.wav" synth 0.76 brownnoise highpass 300 fade 0 0.76 0.3 gain -n -24
sox "$t/call13.wav" "$t/cut.wav" "$t/dead.wav" "$t/call14.wav"
hm_ogg "$t/call14.wav" "$out/emily-on-the-line.ogg"

girl_voice "$t/found.wav" "found you" 90
sox "$t/found.wav" "$t/found2.wav" reverb 8 gain -n -2
hm_voice "$t/gig.wav" en-us+f5 170 99 "hee hee hee" pitch 450 tremolo 12 50
sox -n $SR -c 1 "$t/bub.wav" synth 3 brownnoise synth 3 sine amod 7 lowpass 900 tremolo 13 90 fade q 0.2 3 1.5 gain -n -4
sox "$t/gig.wav" "$t/gig-wet.wav" lowpass 2500 reverb 20
at "$t/gigp.wav" "$t/gig-wet.wav" 1.3; at "$t/bubp.wav" "$t/bub.wav" 2.6
mix "$t/behind.wav" "$t/found2.wav" "$t/gigp.wav" "$t/bubp.wav"
hm_fit "$t/behind.wav" "$t/b7.wav" 7 && hm_ogg "$t/b7.wav" "$out/emily-behind-you.ogg"
