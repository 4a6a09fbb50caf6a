#!/usr/bin/env bash
# weight: 6
# The sounds of standing still: scare-prompt-1..3 (a whisper at the ear that pulls the player on),
# scare-1..8 (knocks at a door, breath at the neck, a creaking board, a child's laugh run
# backwards, something dragged overhead, "behind you" said both ways at once, slow steps in the
# next room, a music box winding down out of tune) and battery-drain (the phone dying: a warning
# chirp, then a whine that sinks and stutters).
source "$(dirname "$0")/../../lib/media.sh"
out="$1"
hm_scratch
t="$HM_TMP"
S="-r 48000"

# A whisper close to the ear, with its own reversed ghost underneath.
whisper() { # whisper NAME "TEXT" PITCH
    local name="$1" text="$2" pitch="$3"
    hm_voice "$t/$name-dry.wav" en-us+whisper 115 25 "$text" pitch "$pitch" highpass 180 gain -n -2
    sox "$t/$name-dry.wav" "$t/$name-ghost.wav" reverb 90 50 100 100 0 0 reverse gain -n -16 pad 0.3
    sox "$t/$name-dry.wav" "$t/$name-wet.wav" pad 0.6 1.4 reverb 35 50 60
    sox -m "$t/$name-wet.wav" "$t/$name-ghost.wav" "$t/$name.wav" gain -n -1.5
    hm_ogg "$t/$name.wav" "$out/$name.ogg"
}
whisper scare-prompt-1 "keep walking" -250
whisper scare-prompt-2 "don't stop. it is closer when you stop." -320
whisper scare-prompt-3 "go on. go on. it's waiting for you" -200

# 1. Knocks: three on a wooden door, a wait, one more.
knock() { sox -n $S -c 1 "$1" synth 0.22 brownnoise synth 0.22 sine mix 95 fade 0 0.22 0.2 bandpass 380 600h gain -n -3; }
knock "$t/k.wav"
sox "$t/k.wav" "$t/k-soft.wav" gain -4
sox -n $S -c 1 "$t/rest.wav" trim 0 0.16
sox -n $S -c 1 "$t/pause.wav" trim 0 1.35
sox "$t/k.wav" "$t/rest.wav" "$t/k.wav" "$t/rest.wav" "$t/k-soft.wav" "$t/pause.wav" "$t/k.wav" "$t/knocks.wav" pad 0 1.2 reverb 45 50 70 gain -n -1
hm_ogg "$t/knocks.wav" "$out/scare-1.ogg"

# 2. Breath at the neck: two slow, wet breaths in and out.
sox -n $S -c 1 "$t/in.wav" synth 1.3 pinknoise bandpass 900 1000h lowpass 2400 fade q 0.9 1.3 0.35 gain -n -6
sox -n $S -c 1 "$t/outb.wav" synth 1.8 pinknoise synth 1.8 sine amod 85 bandpass 650 700h lowpass 1800 fade q 0.25 1.8 1.3 gain -n -3
sox -n $S -c 1 "$t/hold.wav" trim 0 0.35
sox "$t/in.wav" "$t/hold.wav" "$t/outb.wav" "$t/hold.wav" "$t/in.wav" "$t/hold.wav" "$t/outb.wav" "$t/breath.wav" reverb 15 gain -n -1.5
hm_ogg "$t/breath.wav" "$out/scare-2.ogg"

# 3. A board creaking under a weight that is not yours: stick-slip pulses through the wood.
sox -n $S -c 1 "$t/creak.wav" synth 2.6 square 34:21 synth 2.6 sine amod 2.2 bandpass 780 500h bandpass 1600 900h \
    tremolo 2.1 60 fade q 0.25 2.6 0.6 reverb 30 gain -n -1.5
hm_ogg "$t/creak.wav" "$out/scare-3.ogg"

# 4. A child's laugh, backwards: the reverb runs into it instead of away.
hm_voice "$t/laugh.wav" en-us+f4 175 99 "ha ha ha haa. hee hee hee" pitch 500 tremolo 9 30
sox "$t/laugh.wav" "$t/laugh-rev.wav" pad 0 1.5 reverb 80 50 100 100 0 4 reverse highpass 250 gain -n -1.5
hm_ogg "$t/laugh-rev.wav" "$out/scare-4.ogg"

# 5. Something heavy dragged across the floor above: a scrape in fits and starts.
sox -n $S -c 1 "$t/drag.wav" synth 3.4 brownnoise synth 3.4 sine amod 0.9 lowpass 700 lowpass 500 tremolo 13 55 fade q 0.3 3.4 0.8 \
    reverb 40 gain -n -2
hm_ogg "$t/drag.wav" "$out/scare-5.ogg"

# 6. "Behind you", said forwards and backwards over itself.
hm_voice "$t/behind.wav" en-us+whisper 95 20 "behind you" pitch -420 gain -n -2
sox "$t/behind.wav" "$t/behind-rev.wav" reverse reverb 60
sox -m "$t/behind.wav" "$t/behind-rev.wav" "$t/behind-both.wav" pad 0 1 reverb 55 50 100 gain -n -1.5
hm_ogg "$t/behind-both.wav" "$out/scare-6.ogg"

# 7. Slow, heavy steps in the next room, coming nearer, then stopping.
step() { sox -n $S -c 1 "$1" synth 0.3 sine 62 synth 0.3 brownnoise mix fade 0 0.3 0.28 lowpass 300 gain -n "$2"; }
parts=()
i=0
for level in -20 -16 -12 -8 -4 -1; do
    step "$t/step$i.wav" "$level"
    sox -n $S -c 1 "$t/sgap$i.wav" trim 0 "$(awk -v i=$i 'BEGIN { printf "%.2f", 0.78 - i * 0.03 }')"
    parts+=("$t/step$i.wav" "$t/sgap$i.wav")
    i=$((i + 1))
done
sox "${parts[@]}" "$t/steps.wav" pad 0 1.4 reverb 55 50 90 gain -n -1
hm_ogg "$t/steps.wav" "$out/scare-7.ogg"

# 8. A music box running down: a nursery phrase whose notes slow and sag out of tune.
notes=(1318.5 1174.7 1046.5 1174.7 1318.5 1318.5 1318.5 987.8)
parts=()
i=0
for f in "${notes[@]}"; do
    sag=$(awk -v f="$f" -v i=$i 'BEGIN { printf "%.1f", f * (1 - i * 0.012) }')
    sox -n $S -c 1 "$t/n$i.wav" synth 0.9 sine "$sag" synth 0.9 sine mix "$(awk -v f="$sag" 'BEGIN { print f * 2.76 }')" fade 0.003 0.9 0.85 gain -n -6
    sox -n $S -c 1 "$t/ngap$i.wav" trim 0 "$(awk -v i=$i 'BEGIN { printf "%.2f", 0.05 + i * i * 0.012 }')"
    parts+=("$t/n$i.wav" "$t/ngap$i.wav")
    i=$((i + 1))
done
sox "${parts[@]}" "$t/box.wav" pad 0 1 reverb 70 50 100 gain -n -2
hm_ogg "$t/box.wav" "$out/scare-8.ogg"

# The battery dying: two falling chirps (under the whine, so they do not click out of the mix), then a thin whine that sinks, stutters and gives out.
sox -n $S -c 1 "$t/chirp.wav" synth 0.16 sine 1480 fade 0.005 0.16 0.05 gain -n -14
sox -n $S -c 1 "$t/chirp2.wav" synth 0.22 sine 988 fade 0.005 0.22 0.08 gain -n -14
sox -n $S -c 1 "$t/cgap.wav" trim 0 0.12
sox -n $S -c 1 "$t/whine.wav" synth 4.2 sine 3150:1900 synth 4.2 square amod 50 tremolo 11 45 fade 0.4 4.2 1.4 gain -n -9
sox -n $S -c 1 "$t/buzz.wav" synth 4.2 sawtooth 100 lowpass 900 tremolo 0.7 80 fade q 0.5 4.2 2 gain -n -26
sox -m "$t/whine.wav" "$t/buzz.wav" "$t/whine-all.wav"
# The whine rises under the second chirp, so the chirps do not stop dead into a gap.
sox "$t/chirp.wav" "$t/cgap.wav" "$t/chirp2.wav" "$t/chirps.wav"
sox "$t/whine-all.wav" "$t/whine-late.wav" pad 0.3 0
sox -m "$t/chirps.wav" "$t/whine-late.wav" "$t/battery.wav" reverb 20 gain -n -2
hm_ogg "$t/battery.wav" "$out/battery-drain.ogg"
