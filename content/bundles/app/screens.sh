#!/usr/bin/env bash
# weight: 150
# The screens' media for the app bundle: the logo, the start screen's background loop and music,
# the hit, the laugh and the click, the intro cards and the story intro with its voice, the
# ritual's captions, sounds, voice and videos, the bloody fingerprint, the mirror portal and
# prison 360-degree videos, and the share picture. Everything is made here from noise, tones,
# espeak-ng voices and drawn text: dark, grainy and low-lit.
# Usage: screens.sh OUT_DIR   (every file is named "screen-…"; its extension is its kind)
set -euo pipefail
out="${1:?usage: screens.sh OUT_DIR}"
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

ff() { ffmpeg -nostdin -hide_banner -loglevel error -y "$@"; }
# Debian's ImageMagick (a convert earlier on the PATH may be something else).
im() { if [ -x /usr/bin/convert ]; then /usr/bin/convert "$@"; else convert "$@"; fi; }
serif=/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf
[ -f "$serif" ] || serif="$root/src/Platform/UI/Fonts/DejaVuSans.ttf"
vp9() { echo -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf "$1" -deadline realtime -cpu-used 8 -row-mt 1; }
seconds() { soxi -D "$1"; }

# --- pictures ----------------------------------------------------------------------------------

# Text burnt into the dark: pale letters with a blood-red smear behind, roughened by noise.
# caption FILE WIDTH HEIGHT POINTSIZE TEXT
caption() {
    local file="$1" w="$2" h="$3" size="$4" text="$5"
    im -size "${w}x${h}" xc:none -font "$serif" -pointsize "$size" -gravity center \
        -fill '#5a0a06' -annotate +3+4 "$text" -blur 0x9 \
        \( -size "${w}x${h}" xc:none -font "$serif" -pointsize "$size" -gravity center -fill '#d8cfc2' -annotate +0+0 "$text" \
           \( +clone -alpha extract -attenuate 0.6 +noise Impulse -threshold 25% \) -compose CopyOpacity -composite \) \
        -compose Over -composite "$file"
}

captions=(
    "Something in this house has been waiting for you."
    "It wears no face. It answers only to a name."
    "Press your finger to the glass and hold it there."
    "Say her name aloud: Hollowmere."
    "Say it as though you mean to be heard."
)
for i in "${!captions[@]}"; do caption "$out/screen-caption-$((i + 1)).png" 1100 160 40 "${captions[$i]}"; done

# A fingertip pressed in blood: whorled ridges in an oval, patchy where the blood ran thin.
rings=()
for r in $(seq 12 14 190); do rings+=(-draw "ellipse 150,205 $r,$((r * 5 / 4)) 0,360"); done
im -size 300x380 xc:black -fill none -stroke white -strokewidth 7 "${rings[@]}" -swirl 160 -blur 0x1.2 \
    \( -size 300x380 xc:black -fill white -draw "ellipse 150,190 128,170 0,360" -blur 0x14 \) -compose Multiply -composite \
    \( -size 300x380 xc: -seed 7 +noise Random -colorspace gray -blur 0x6 -normalize -threshold 35% -blur 0x2 \) -compose Multiply -composite \
    "$work/print-mask.png"
im \( -size 300x380 gradient:'#8a0c07-#4a0403' \) \( "$work/print-mask.png" -colorspace gray \) -alpha off -compose CopyOpacity -composite \
    -resize 150x190 "$work/print.png"
cp "$work/print.png" "$out/screen-fingerprint.png"

# The share picture: the name over a dark, stained ground with the print pressed into it.
im -size 512x512 radial-gradient:'#2a1410-#050303' \( -size 512x512 xc: +noise Random -colorspace gray -blur 0x2 \) \
    -compose Overlay -composite \( "$out/screen-fingerprint.png" -resize 260x330 -background none -rotate -12 \) -gravity center -geometry +0-30 -compose Over -composite \
    -font "$serif" -pointsize 58 -fill '#d8cfc2' -gravity south -annotate +0+46 'HOLLOWMERE' "$out/screen-share-icon.png"

# --- sounds ------------------------------------------------------------------------------------

sox -n -r 44100 -c 1 "$out/screen-click.wav" synth 0.09 brownnoise synth 0.09 sine amod 900 fade 0 0.09 0.08 lowpass 2500 vol 0.5
# The hit: a low blow with a crack of noise on top, in a big room.
sox -n -r 44100 -c 1 "$work/hit-low.wav" synth 2.5 sine 58:34 fade 0 2.5 2.3 vol 0.9
sox -n -r 44100 -c 1 "$work/hit-crack.wav" synth 0.4 brownnoise fade 0 0.4 0.38 vol 0.7
sox -m "$work/hit-low.wav" "$work/hit-crack.wav" "$out/screen-hit.wav" reverb 70 50 100 gain -n -2
# The start screen's music: a minute of low drones that beat against each other, wind and a far tone.
# It loops: 68 s are made without fades and the last 4 s are laid, fading out, over the first 4
# fading in, so that the end runs on into the start (a fade at both ends left a hole at each turn).
sox -n -r 44100 -c 2 "$work/drone.wav" synth 68 sine 55 sine 55.7 tremolo 0.09 40 vol 0.35
sox -n -r 44100 -c 2 "$work/wind.wav" synth 68 pinknoise lowpass 420 tremolo 0.05 70 vol 0.18
sox -n -r 44100 -c 2 "$work/far.wav" synth 68 sine 440 tremolo 0.13 95 lowpass 900 vol 0.04
sox -m "$work/drone.wav" "$work/wind.wav" "$work/far.wav" "$work/music-raw.wav" reverb 60 gain -n -14
sox "$work/music-raw.wav" "$work/music-head.wav" trim 0 4 fade t 4 0 0
sox "$work/music-raw.wav" "$work/music-body.wav" trim 4 60
sox "$work/music-raw.wav" "$work/music-tail.wav" trim 64 4 fade t 0 4 4
sox -m -v 1 "$work/music-tail.wav" -v 1 "$work/music-head.wav" "$work/music-seam.wav"
sox "$work/music-seam.wav" "$work/music-body.wav" "$out/screen-music.ogg"
# A child's laugh, thinned and played backwards into an echo.
espeak-ng -v en-us+f5 -s 150 -p 92 -w "$work/laugh.wav" "heh heh heh. ha ha ha ha."
sox "$work/laugh.wav" -r 44100 "$out/screen-laugh.wav" reverse pitch 250 echo 0.8 0.7 90 0.4 reverb 50 reverse gain -n -3

# A whispered voice: espeak-ng's whisper, lowered, in a small dead room.
whisper() {
    espeak-ng -v en-us+whisper -s "${3:-105}" -p 18 -w "$work/w.wav" "$2"
    sox "$work/w.wav" -r 44100 -c 1 "$1" pitch -280 reverb 45 30 60 gain -n -3 pad 0.3 0.6
}
whisper "$out/screen-ritual-voice.wav" "Say her name. Say it aloud, so that she hears you. Hollowmere." 95
whisper "$work/story-voice.wav" "Three nights ago, something came to live in this house. It knocks at night. It learns the names of the people who sleep here. Tonight it learned yours. Walk slowly. Keep the light on. And when she asks, say her name." 110
sox -n -r 44100 -c 1 "$work/story-bed.wav" synth "$(seconds "$work/story-voice.wav")" pinknoise lowpass 300 vol 0.05
sox -m "$work/story-voice.wav" "$work/story-bed.wav" "$out/screen-story-intro-voice.ogg" gain -n -2
story_seconds="$(seconds "$out/screen-story-intro-voice.ogg")"

# The intro cards' sound: a swell out of silence with a heartbeat under it.
sox -n -r 44100 -c 1 "$work/swell.wav" synth 15 sine 41 sine 61.5 fade q 6 15 3 vol 0.5
sox -n -r 44100 -c 1 "$work/beat1.wav" synth 0.12 sine 48 fade 0 0.12 0.1 pad 0 0.14
sox -n -r 44100 -c 1 "$work/beat2.wav" synth 0.12 sine 44 fade 0 0.12 0.1 pad 0 0.62
sox "$work/beat1.wav" "$work/beat2.wav" "$work/beat.wav"
sox "$work/beat.wav" "$work/beats.wav" repeat 11 vol 0.8
sox "$work/beats.wav" "$work/beats12.wav" trim 0 12 fade 2 12 1
# The swell holds past the cards' 12 s (the sound dies away as the ritual begins), so the two
# screens meet without a silence.
sox -m "$work/swell.wav" "$work/beats12.wav" "$out/screen-intro-cards-sound.ogg" reverb 40 gain -n -4
# The ritual: an intro that rises, then a loop that holds (its ends meet).
sox -n -r 44100 -c 1 "$work/rit-a.wav" synth 6 sine 36:55 sine 54:82 fade q 2.5 6 0.01 vol 0.5
sox -n -r 44100 -c 1 "$work/rit-b.wav" synth 6 pinknoise lowpass 500 fade q 2.5 6 0.01 vol 0.2
sox -m "$work/rit-a.wav" "$work/rit-b.wav" "$out/screen-ritual-intro.ogg" reverb 50 gain -n -4
sox -n -r 44100 -c 1 "$work/loop-a.wav" synth 8 sine 55 sine 82 tremolo 0.5 60 vol 0.45
sox -n -r 44100 -c 1 "$work/loop-b.wav" synth 8 pinknoise lowpass 500 tremolo 0.25 50 vol 0.2
sox "$work/beat.wav" "$work/loop-beats.wav" repeat 8
sox "$work/loop-beats.wav" "$work/loop-beats8.wav" trim 0 8
sox -m "$work/loop-a.wav" "$work/loop-b.wav" "$work/loop-beats8.wav" "$out/screen-ritual-loop.ogg" gain -n -4

# --- videos ------------------------------------------------------------------------------------

# Film grain and a flickering, vignetted dark over every flat video.
grain="noise=alls=22:allf=t+u,vignette=PI/4,eq=brightness='-0.02+0.02*sin(37*t)*sin(11*t)'"

# Text cards for the flat videos (1280x720, transparent around the words).
card() { caption "$1" 1280 720 "$2" "$3"; }
card "$work/logo.png" 120 "HOLLOWMERE"
card "$work/logo-sub.png" 30 "say her name"
im "$work/logo.png" \( "$work/logo-sub.png" -geometry +0+110 \) -composite "$work/logo-card.png"

# The logo: out of a dark fog, the name burns in and fades again (5 s).
ff -f lavfi -i "color=c=0x070504:s=1280x720:r=30:d=5" -loop 1 -i "$work/logo-card.png" \
   -filter_complex "[1:v]format=rgba,fade=t=in:st=0.6:d=1.6:alpha=1,fade=t=out:st=3.8:d=1:alpha=1[t];[0:v][t]overlay=0:0:shortest=1,$grain,fade=t=in:st=0:d=0.5,fade=t=out:st=4.5:d=0.5" \
   -t 5 $(vp9 34) "$out/screen-logo.webm"

# The start screen's loop: fog drifting to and fro across a dim doorway of light (10 s; its ends meet).
im -size 1600x900 plasma:'#2a2420-#050404' -blur 0x18 -colorspace gray -level 0%,70% \
   \( -size 1600x900 xc:black -fill '#6a5a48' -draw "rectangle 720,170 900,900" -blur 0x40 \) -compose Screen -composite \
   -fill '#2a1a12' -colorize 18% "$work/fog.png"
ff -loop 1 -framerate 24 -i "$work/fog.png" \
   -vf "crop=1280:720:'160+150*sin(2*PI*t/10)':'90+40*sin(2*PI*t/10+1)',$grain" -t 10 $(vp9 40) "$out/screen-background.webm"

# The intro cards: three cards, each out of the dark and back (12 s).
card "$work/card1.png" 52 "Three nights."
card "$work/card2.png" 44 "Something has learned the names\nof the people who sleep here."
card "$work/card3.png" 52 "Tonight, it asks for yours."
ff -f lavfi -i "color=c=0x050404:s=1280x720:r=30:d=12" -loop 1 -i "$work/card1.png" -loop 1 -i "$work/card2.png" -loop 1 -i "$work/card3.png" \
   -filter_complex "[1:v]format=rgba,fade=t=in:st=0.3:d=0.9:alpha=1,fade=t=out:st=3.0:d=0.8:alpha=1[a];[2:v]format=rgba,fade=t=in:st=4.2:d=0.9:alpha=1,fade=t=out:st=7.0:d=0.8:alpha=1[b];[3:v]format=rgba,fade=t=in:st=8.2:d=0.9:alpha=1,fade=t=out:st=11.0:d=0.8:alpha=1[c];[0:v][a]overlay=shortest=1[ab];[ab][b]overlay=shortest=1[abc];[abc][c]overlay=shortest=1,$grain" \
   -t 12 $(vp9 34) "$out/screen-intro-cards.webm"

# The story intro: the house at night (a window of weak light in the fog) under the narration.
card "$work/story1.png" 40 "Three nights ago, something came to live in this house."
card "$work/story2.png" 40 "Walk slowly. Keep the light on."
half="$(awk -v s="$story_seconds" 'BEGIN { printf "%.2f", s / 2 }')"
end="$(awk -v s="$story_seconds" 'BEGIN { printf "%.2f", s - 1.2 }')"
ff -f lavfi -i "nullsrc=s=320x180:r=24:d=$story_seconds" -loop 1 -i "$work/story1.png" -loop 1 -i "$work/story2.png" \
   -filter_complex "[0:v]geq=lum='10+40*exp(-pow((X-210)/14,2))*exp(-pow((Y-80)/18,2))+10*sin(2*PI*(X/70+T/14))*sin(2*PI*(Y/50+T/20))':cb=120:cr=134,scale=1280:720,gblur=sigma=4[bg];[1:v]format=rgba,fade=t=in:st=0.8:d=1:alpha=1,fade=t=out:st=$(awk -v h="$half" 'BEGIN{print h-1}'):d=1:alpha=1[a];[2:v]format=rgba,fade=t=in:st=$half:d=1:alpha=1,fade=t=out:st=$end:d=1:alpha=1[b];[bg][a]overlay=shortest=1[x];[x][b]overlay=shortest=1,$grain" \
   -t "$story_seconds" $(vp9 36) "$out/screen-story-intro.webm"

# The ritual: a sigil scratched in blood comes up out of the dark (4 s), then breathes (6 s, looping).
im -size 720x720 xc:none -fill none -stroke '#7a0c08' -strokewidth 9 \
   -draw "circle 360,360 360,80" -draw "circle 360,360 360,110" \
   -draw "polyline 360,110 507,562 123,284 597,284 213,562 360,110" -blur 0x1.5 \
   \( +clone -background '#3a0000' -shadow 90x14+0+0 \) +swap -layers merge +repage \
   -gravity center -extent 1280x720 "$work/sigil.png"
ff -f lavfi -i "color=c=0x060303:s=1280x720:r=30:d=4" -loop 1 -i "$work/sigil.png" \
   -filter_complex "[1:v]format=rgba,fade=t=in:st=0.2:d=2.8:alpha=1[s];[0:v][s]overlay=shortest=1,$grain" \
   -t 4 $(vp9 34) "$out/screen-ritual-start.webm"
ff -f lavfi -i "color=c=0x060303:s=1280x720:r=30:d=6" -loop 1 -i "$work/sigil.png" \
   -filter_complex "[1:v]format=rgba,colorchannelmixer=aa='1'[s];[0:v][s]overlay=shortest=1,eq=brightness='0.05*sin(2*PI*t/3)':saturation='1.1+0.25*sin(2*PI*t/3)',$grain" \
   -t 6 $(vp9 34) "$out/screen-ritual-loop-video.webm"

# 360-degree videos (equirectangular 2048x1024): a still panorama drawn once, brought to life by
# light that breathes or stutters, and grain.
# The mirror portal: a vortex of silvered dark ahead of the player, its pale core breathing (8 s).
im -size 2048x1024 plasma:'#8a9498-#020304' -blur 0x6 -colorspace gray -swirl 540 \
   \( -size 2048x1024 radial-gradient:'#ffffff-#000000' -level 0%,60% \) -compose Multiply -composite \
   -fill '#0a1418' -colorize 20% "$work/portal.png"
ff -loop 1 -framerate 24 -i "$work/portal.png" \
   -vf "scale=w='2048*(1.06+0.05*sin(2*PI*t/4))':h=-2:eval=frame,crop=2048:1024,eq=brightness='0.04*sin(2*PI*t/2)':eval=frame,noise=alls=16:allf=t+u,fade=t=in:st=0:d=1,fade=t=out:st=7:d=1" \
   -t 8 $(vp9 40) "$out/screen-mirror-portal.webm"
# The prison: wet stone all round, bars on every side, a bulb overhead that stutters (24 s).
bars=()
for x in $(seq 20 64 2048); do bars+=(-draw "rectangle $x,0 $((x + 14)),1024"); done
im -size 2048x1024 plasma:'#7a6a5a-#1c1612' -blur 0x2 -colorspace gray -fill '#2a1a10' -colorize 25% \
   \( -size 2048x1024 gradient:'#f0e0c0-#202020' \) -compose Multiply -composite \
   -fill '#0b0a09' "${bars[@]}" -fill '#2a2622' -draw "rectangle 0,880 2048,890" "$work/cell.png"
ff -loop 1 -framerate 24 -i "$work/cell.png" \
   -vf "eq=brightness='-0.18*lt(sin(t*23)*sin(t*7),-0.55)-0.03*sin(t*3)':eval=frame,noise=alls=18:allf=t+u,fade=t=in:st=0:d=1.5" \
   -t 24 $(vp9 42) "$out/screen-prison.webm"

echo "screens: $(ls "$out"/screen-* | wc -l) files in $out"
