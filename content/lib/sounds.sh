#!/usr/bin/env bash
# Sound recipes shared by the story's bundles, each writing a mono 48 kHz WAV: voices (a whisper,
# the drowned girl, the demon), a phone line, knocks, creaks, breath, drips, a music box and water.
# Sourced after media.sh; scratch files go to $HM_TMP.

SR="-r 48000"

# silence OUT SECONDS
silence() { sox -n $SR -c 1 "$1" trim 0 "$2"; }

# whisper_voice OUT "TEXT" [PITCH] [SPEED]: breathy, close, a little lower than a person.
whisper_voice() { hm_voice "$1" en-us+whisper "${4:-105}" 25 "$2" pitch "${3:--250}" highpass 160 gain -n -2; }

# girl_voice OUT "TEXT" [SPEED]: a small girl, thin and breathless.
girl_voice() { hm_voice "$1" en-us+f5 "${3:-125}" 92 "$2" pitch 380 tremolo 6 18 highpass 200 gain -n -2; }

# demon_voice OUT "TEXT": slow and deep, doubled an octave lower, wet with reverb.
demon_voice() {
    local out="$1" text="$2"
    hm_voice "$HM_TMP/dv1.wav" en-us+m3 95 10 "$text" pitch -650 overdrive 6 lowpass 3200 gain -n -3
    hm_voice "$HM_TMP/dv2.wav" en-us+m3 95 10 "$text" pitch -1300 lowpass 900 gain -n -6
    sox -m "$HM_TMP/dv1.wav" "$HM_TMP/dv2.wav" "$out" pad 0 1.2 reverb 60 50 100 gain -n -1.5
}

# phone_line IN OUT: squeezed into a bad line's band, with crackle and drop-outs.
phone_line() {
    local len
    len=$(soxi -D "$1")
    sox -n $SR -c 1 "$HM_TMP/crackle.wav" synth "$len" whitenoise synth "$len" square amod 7 gain -n -30 highpass 1500
    sox "$1" "$HM_TMP/band.wav" sinc 320-3300 overdrive 12 tremolo 0.7 35 gain -n -4
    sox -m "$HM_TMP/band.wav" "$HM_TMP/crackle.wav" "$2" gain -n -2
}

# knock OUT [LEVEL]: one knuckle on a wooden door.
knock() { sox -n $SR -c 1 "$1" synth 0.22 brownnoise synth 0.22 sine mix 95 fade 0 0.22 0.2 bandpass 380 600h gain -n "${2:--3}"; }

# creak OUT SECONDS [FROM:TO Hz]: wood taking a weight, the stick-slip of old boards.
creak() {
    sox -n $SR -c 1 "$1" synth "$2" square "${3:-36:22}" synth "$2" sine amod 2.1 bandpass 760 500h bandpass 1500 900h \
        tremolo 1.9 55 fade q 0.3 "$2" 0.7 reverb 35 gain -n -2
}

# breath OUT IN_SECONDS OUT_SECONDS: one breath drawn in and let out, close to the ear.
breath() {
    sox -n $SR -c 1 "$HM_TMP/bi.wav" synth "$2" pinknoise bandpass 900 1000h lowpass 2400 fade q "$(awk -v s="$2" 'BEGIN { print s * 0.7 }')" "$2" 0.3 gain -n -6
    sox -n $SR -c 1 "$HM_TMP/bo.wav" synth "$3" pinknoise synth "$3" sine amod 85 bandpass 650 700h lowpass 1800 fade q 0.25 "$3" "$(awk -v s="$3" 'BEGIN { print s * 0.7 }')" gain -n -3
    silence "$HM_TMP/bh.wav" 0.3
    sox "$HM_TMP/bi.wav" "$HM_TMP/bh.wav" "$HM_TMP/bo.wav" "$1" reverb 12 gain -n -2
}

# drip OUT PITCH: a drop of water landing on wood in a small room.
drip() { sox -n $SR -c 1 "$1" synth 0.09 sine "${2:-1300}:380" fade 0.002 0.09 0.07 pad 0 0.6 reverb 70 40 60 gain -n -4; }

# music_box OUT SLOWING [DETUNE]: a lullaby plucked too slowly, each note later and flatter; the
# last never comes.
music_box() {
    local out="$1" slow="$2" parts=() i=0 f sag
    local notes=(1318.5 1174.7 1046.5 1174.7 1318.5 1318.5 1318.5 1174.7 1174.7 1174.7 1318.5 1568 1568)
    for f in "${notes[@]}"; do
        sag=$(awk -v f="$f" -v i=$i 'BEGIN { printf "%.1f", f * (1 - i * 0.008) }')
        sox -n $SR -c 1 "$HM_TMP/mb$i.wav" synth 1.1 sine "$sag" synth 1.1 sine mix "$(awk -v f="$sag" 'BEGIN { print f * 2.76 }')" fade 0.003 1.1 1.05 gain -n -6
        silence "$HM_TMP/mg$i.wav" "$(awk -v i=$i -v s="$slow" 'BEGIN { printf "%.2f", 0.12 + i * i * s }')"
        parts+=("$HM_TMP/mb$i.wav" "$HM_TMP/mg$i.wav")
        i=$((i + 1))
    done
    sox "${parts[@]}" "$out" reverb 65 50 100 gain -n -2
}

# water OUT SECONDS [CUTOFF]: slow water moving, lapping and gurgling.
water() {
    sox -n $SR -c 1 "$1" synth "$2" brownnoise synth "$2" sine amod 0.45 lowpass "${3:-600}" tremolo 3.2 40 tremolo 0.31 60 \
        fade q 0.5 "$2" 0.5 gain -n -4
}

# drone OUT SECONDS ROOT: a low, beating drone.
drone() {
    local r="$3"
    sox -n $SR -c 1 "$1" synth "$2" sine "$r" sine "$(awk -v r="$r" 'BEGIN { print r * 1.0094 }')" sine "$(awk -v r="$r" 'BEGIN { print r * 1.498 }')" \
        remix - lowpass 300 tremolo 0.09 40 fade q 2 "$2" 2 gain -n -4
}

# scream OUT SECONDS PITCH: a long scream, a voice torn into noise.
scream() {
    sox -n $SR -c 1 "$HM_TMP/sc1.wav" synth "$2" sawtooth "$3:$(awk -v p="$3" 'BEGIN { print p * 1.5 }')" synth "$2" sine fmod 6.5 \
        bandpass 1500 1400h overdrive 18 tremolo 7 25 fade q 0.15 "$2" 1.2 gain -n -3
    sox -n $SR -c 1 "$HM_TMP/sc2.wav" synth "$2" pinknoise bandpass 2600 1800h fade q 0.1 "$2" 1.2 gain -n -9
    sox -m "$HM_TMP/sc1.wav" "$HM_TMP/sc2.wav" "$1" reverb 50 50 100 gain -n -1
}

# mix OUT IN... : mixed and normalised to -1.5 dB.
mix() { local out="$1"; shift; sox -m "$@" "$out" gain -n -1.5; }

# at OUT IN SECONDS: IN delayed by SECONDS (to lay sounds along a timeline before mixing).
at() { sox "$2" "$1" pad "$3"; }
