#!/usr/bin/env bash
# weight: 8
# The room's sound: ambient-bed (75 s, loops without a seam: a beating sub drone, the house's
# own rumble, wind through a gap, a faint dissonant shimmer) and ambient-swell-1..4 (5-12 s
# swells that rise over the ducked bed: a bowed cluster, a reversed rush into a boom, a choir of
# held breaths, a falling groan). The swells sit 18 dB under full scale (about -32 LUFS): they colour the room,
# and a scare that comes while one plays must still stand out.
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
hm_scratch
t="$HM_TMP"
S="-r 48000"

# seamless IN OUT X: the last X seconds of IN fade out over its first X seconds fading in, so the
# end of OUT runs on into its start.
seamless() {
    local in="$1" res="$2" x="$3" len
    len=$(soxi -D "$in")
    sox "$in" "$t/head.wav" trim 0 "$x"
    sox "$in" "$t/body.wav" trim "$x" "=$(awk -v l="$len" -v x="$x" 'BEGIN { print l - x }')"
    sox "$in" "$t/tail.wav" trim "=$(awk -v l="$len" -v x="$x" 'BEGIN { print l - x }')"
    sox "$t/head.wav" "$t/head-in.wav" fade t "$x" 0 0
    sox "$t/tail.wav" "$t/tail-out.wav" fade t 0 "$x" "$x"
    sox -m -v 1 "$t/tail-out.wav" -v 1 "$t/head-in.wav" "$t/seam.wav"
    sox "$t/seam.wav" "$t/body.wav" "$res"
}

# --- The bed: 80 s made, 75 s kept.
L=80
sox -n $S -c 1 "$t/drone.wav" synth $L sine 41.2 sine 41.55 sine 61.8 sine 82.6 remix - tremolo 0.1 35 lowpass 240 gain -n -9
sox -n $S -c 1 "$t/rumble.wav" synth $L brownnoise lowpass 160 lowpass 160 tremolo 0.0625 45 gain -n -14
sox -n $S -c 2 "$t/wind.wav" synth $L pinknoise pinknoise bandpass 520 300h tremolo 0.05 80 phaser 0.8 0.74 3 0.4 0.15 -t gain -n -20
sox -n $S -c 1 "$t/shimmer.wav" synth $L sine 1661 sine 1760 sine 2489 remix - tremolo 0.125 90 tremolo 0.0375 70 gain -n -34
sox -n $S -c 1 "$t/hiss.wav" synth $L whitenoise vol 0.3 highpass 4000 gain -n -44
sox -m "$t/drone.wav" "$t/rumble.wav" "$t/shimmer.wav" "$t/hiss.wav" -c 1 "$t/mono.wav"
sox "$t/mono.wav" -c 2 "$t/mono2.wav" remix 1 1
# About -36 LUFS: the room's air, well under the scares that are laid over it.
sox -m "$t/mono2.wav" "$t/wind.wav" "$t/bed-raw.wav" reverb 50 50 100 gain -n -18
seamless "$t/bed-raw.wav" "$t/bed.wav" 5
hm_ogg "$t/bed.wav" "$out/ambient-bed.ogg"

# --- Swell 1 (8 s): a bowed cluster a semitone apart, swelling then let go.
sox -n $S -c 1 "$t/s1.wav" synth 8 sawtooth 110 sawtooth 116.5 sawtooth 155.6 sine 55 remix - lowpass 900 lowpass 1400 \
    tremolo 5.5 12 fade q 6 8 1.8 reverb 70 50 100 gain -n -2
sox "$t/s1.wav" -c 2 "$t/s1s.wav" remix 1 1 gain -18 && hm_ogg "$t/s1s.wav" "$out/ambient-swell-1.ogg"

# --- Swell 2 (10 s): a rush of air sucked backwards into a low boom that rings away.
sox -n $S -c 1 "$t/rush.wav" synth 3 pinknoise bandpass 1200 1500h fade 0 3 2.7 pad 0 4 reverb 95 50 100 100 0 8 reverse trim 0.5 6.5
sox -n $S -c 1 "$t/boom.wav" synth 3.5 sine 48 sine 36 brownnoise remix - lowpass 180 fade 0 3.5 3.4 gain -n -3 reverb 60
sox "$t/rush.wav" "$t/boom.wav" "$t/s2.wav" gain -n -2
sox "$t/s2.wav" -c 2 "$t/s2s.wav" remix 1 1 gain -18 && hm_ogg "$t/s2s.wav" "$out/ambient-swell-2.ogg"

# --- Swell 3 (7 s): a choir of held, breathy "oh"s, pitched apart, that rises and closes in.
for p in -500 -200 100 300; do
    hm_voice "$t/ch$p.wav" en-us+whisper 60 30 "ooooooooooooohhhhhhh" pitch "$p" tempo 0.32 fade t 1.5 0 1.5
done
sox -m "$t/ch-500.wav" "$t/ch-200.wav" "$t/ch100.wav" "$t/ch300.wav" "$t/choir.wav" chorus 0.6 0.9 55 0.4 0.25 2 -t reverb 85 50 100 gain -n -3
sox "$t/choir.wav" "$t/s3.wav" trim 0 7 fade q 2.5 7 2
sox "$t/s3.wav" -c 2 "$t/s3s.wav" remix 1 1 gain -18 && hm_ogg "$t/s3s.wav" "$out/ambient-swell-3.ogg"

# --- Swell 4 (11 s): a deep groan that bends downwards under a thin whistle.
sox -n $S -c 1 "$t/groan.wav" synth 11 sawtooth 98:70 sawtooth 98.7:69 sine 49:35 remix - lowpass 500 tremolo 0.9 40 fade q 3 11 3
sox -n $S -c 1 "$t/whistle.wav" synth 11 sine 2350:2110 tremolo 6 30 fade q 5 11 3 gain -24
sox -m "$t/groan.wav" "$t/whistle.wav" "$t/s4.wav" reverb 80 50 100 gain -n -2
sox "$t/s4.wav" -c 2 "$t/s4s.wav" remix 1 1 gain -18 && hm_ogg "$t/s4s.wav" "$out/ambient-swell-4.ogg"
