#!/usr/bin/env bash
# Builds the demo bundle from generated media: two test clips (one with alpha), tones, a
# whispered voice, a picture and the hand-written cube. Outputs go to content/demo/out/ (not kept
# in git). Usage: content/demo/build.sh [OUT_DIR]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$here/out}"
src="$out/src"
rm -rf "$src"
mkdir -p "$src"

ff() { ffmpeg -nostdin -hide_banner -loglevel error -y "$@"; }

# A clip with alpha: a pale disc that breathes on a transparent ground (VP9, yuva420p).
ff -f lavfi -i "color=c=black@0.0:s=320x240:r=30:d=3,format=yuva420p,geq=lum='200':cb=128:cr=128:a='255*lt(hypot(X-160,Y-120),60+30*sin(2*PI*T))'" \
   -c:v libvpx-vp9 -pix_fmt yuva420p -b:v 0 -crf 30 -auto-alt-ref 0 "$src/apparition.webm"
# A clip without alpha, with sound.
ff -f lavfi -i "testsrc2=s=320x240:r=30:d=3" -f lavfi -i "sine=f=220:d=3" \
   -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf 35 -c:a libopus "$src/static.webm"

# Tones and a whisper.
sox -n -r 44100 -c 1 "$src/drone.wav" synth 4 sine 55 sine 82.5 fade 0.5 4 0.5 vol 0.5
sox -n -r 44100 -c 1 "$src/sting.wav" synth 0.6 square 440-880 fade 0 0.6 0.3 vol 0.4
espeak-ng -v en-us+whisper -s 110 -p 20 -w "$out/voice-raw.wav" "I can see you. Turn around."
sox "$out/voice-raw.wav" "$src/whisper.wav" pitch -300 reverb 60
rm -f "$out/voice-raw.wav"

# A picture.
convert -size 256x256 radial-gradient:'#e8e0d0-#1a0f0a' -fill '#5a0000' -draw "circle 128,128 128,40" "$src/sigil.png"

cp "$here/cube.gltf" "$src/cube.gltf"

cd "$root"
./hollowmere bundle build "$src" "$out/demo"
