#!/usr/bin/env bash
# weight: 6
# The demon's night: the guillotine (a 3D object), the chant under the burning pentagram, the
# blade winched up, and the demon's own words as the blade falls.
source "$(dirname "$0")/../../lib/media.sh"
source "$HM_LIB/sounds.sh"
out="$1"
hm_scratch
t="$HM_TMP"
hm_content model guillotine "$out/guillotine.glb"

# pentagram-chant (20 s): many voices in no language, building, a drum under it, knocks answering.
parts=()
i=0
for p in -900 -600 -350 -100 150; do
    hm_voice "$t/ch$p.wav" en-us+m3 70 20 "oh na kha ra zu. eh mo tha na. oh na kha ra zu. ul tha mo re" pitch "$p" tempo 0.8
    sox "$t/ch$p.wav" "$t/chl$p.wav" repeat 2 fade q 6 gain "$(( -4 - i * 2 ))"
    at "$t/chp$p.wav" "$t/chl$p.wav" "$(awk -v i=$i 'BEGIN { print i * 1.7 }')"; parts+=("$t/chp$p.wav"); i=$((i + 1))
done
sox -n $SR -c 1 "$t/drum.wav" synth 0.5 sine 52:38 fade 0 0.5 0.45 gain -n -2
for k in $(seq 0 15); do at "$t/dr$k.wav" "$t/drum.wav" "$(awk -v k=$k 'BEGIN { printf "%.2f", 1 + k * (1.3 - k * 0.035) }')"; parts+=("$t/dr$k.wav"); done
knock "$t/kn.wav" -8
for s in 7.3 7.6 12.1 12.4 12.7 16.9; do at "$t/kn$s.wav" "$t/kn.wav" "$s"; parts+=("$t/kn$s.wav"); done
mix "$t/chant.wav" "${parts[@]}"
sox "$t/chant.wav" "$t/chant-r.wav" chorus 0.5 0.9 50 0.4 0.25 2 -t reverb 70 50 100 fade q 4 gain -n -1.5
hm_fit "$t/chant-r.wav" "$t/c20.wav" 20 && hm_ogg "$t/c20.wav" "$out/pentagram-chant.ogg"

# blade-rising (10 s): ratchet clicks, the rope straining, then silence at the top.
sox -n $SR -c 1 "$t/click.wav" synth 0.03 whitenoise synth 0.03 sine mix 1800 bandpass 2500 1500h fade 0 0.03 0.025 gain -n -5
parts=()
for k in $(seq 0 27); do at "$t/cl$k.wav" "$t/click.wav" "$(awk -v k=$k 'BEGIN { printf "%.2f", 0.3 + k * 0.29 + (k % 3) * 0.02 }')"; parts+=("$t/cl$k.wav"); done
creak "$t/strain.wav" 8 40:55
sox "$t/strain.wav" "$t/sq.wav" gain -6; parts+=("$t/sq.wav")
mix "$t/blade.wav" "${parts[@]}"
sox "$t/blade.wav" "$t/blade-r.wav" reverb 35
hm_fit "$t/blade-r.wav" "$t/b10.wav" 8.6; silence "$t/top.wav" 1.4
sox "$t/b10.wav" "$t/top.wav" "$t/rise.wav" && hm_ogg "$t/rise.wav" "$out/blade-rising.ogg"

# demon-guillotine-audio (12 s): "you called me... so I came", the blade down its rails, the thud, a laugh.
demon_voice "$t/words.wav" "you called me. so i came"
sox -n $SR -c 1 "$t/whoosh.wav" synth 0.4 sawtooth 2400:600 synth 0.4 whitenoise mix bandpass 1800 2000h fade q 0.3 0.4 0.05 gain -n -4
sox -n $SR -c 1 "$t/thud.wav" synth 1.2 sine 55:30 synth 1.2 brownnoise mix fade 0 1.2 1.1 lowpass 400 gain -n -1
demon_voice "$t/laugh.wav" "ha. ha. ha. haaa"
at "$t/wordsp.wav" "$t/words.wav" 4.6; at "$t/whp.wav" "$t/whoosh.wav" 9.2; at "$t/thp.wav" "$t/thud.wav" 9.6; at "$t/lp.wav" "$t/laugh.wav" 9.95
mix "$t/dg.wav" "$t/wordsp.wav" "$t/whp.wav" "$t/thp.wav" "$t/lp.wav"
hm_fit "$t/dg.wav" "$t/dg12.wav" 12 && hm_ogg "$t/dg12.wav" "$out/demon-guillotine-audio.ogg"
