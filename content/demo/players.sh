#!/usr/bin/env bash
# Builds the "players" demo bundle: a flat video with its sound, a 360-degree clip, a pentagram
# video with alpha and the pixie's buzz, for content/demo/players.xml. Outputs go to
# content/demo/out/ (not kept in git). Usage: content/demo/players.sh [OUT_DIR]
#   ./hollowmere element play content/demo/players.xml demo-flat-video --bundle content/demo/out/players
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$here/out}"
src="$out/players-src"
rm -rf "$src"
mkdir -p "$src"

ff() { ffmpeg -nostdin -hide_banner -loglevel error -y "$@"; }

# Flat video (6 s, 1280x720): a pale figure that drifts closer out of a dark, noisy room.
ff -f lavfi -i "color=c=0x101014:s=1280x720:r=30:d=6,format=yuv420p,geq=lum='16+18*random(1)+190*lt(hypot((X-640)/(60+20*T),(Y-420)/(170+55*T)),1)':cb=128:cr=132" \
   -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 0 -crf 38 -row-mt 1 -deadline realtime -cpu-used 8 "$src/demo-figure.webm"
# Its sound, a separate clip: a low hum that swells, then a scrape.
sox -n -r 44100 -c 1 "$out/hum.wav" synth 6 sine 70 sine 105 tremolo 3 60 fade 0.5 6 1 vol 0.5
sox -n -r 44100 -c 1 "$out/scrape.wav" synth 1.2 brownnoise lowpass 900 fade 0.05 1.2 0.6 vol 0.6 pad 4.3
sox -m "$out/hum.wav" "$out/scrape.wav" "$src/demo-figure-audio.wav"
rm -f "$out/hum.wav" "$out/scrape.wav"

# 360-degree clip (5 s, equirectangular 2048x1024): coloured bands by longitude with the test
# card in front (longitude 0 at the middle), so that a turn of the head shows as a turn of the sky.
ff -f lavfi -i "testsrc2=s=512x384:r=30:d=5" \
   -f lavfi -i "color=c=black:s=2048x1024:r=30:d=5,format=rgb24,geq=r='128+120*sin(2*PI*X/W)':g='128+120*sin(2*PI*X/W+2.1)':b='128+120*sin(2*PI*X/W+4.2)'" \
   -filter_complex "[1][0]overlay=(W-w)/2:(H-h)/2,drawgrid=w=256:h=128:t=2:c=white@0.6,format=yuv420p" \
   -c:v libvpx-vp9 -b:v 0 -crf 40 -row-mt 1 -deadline realtime -cpu-used 8 "$src/demo-around.webm"

# Pentagram (8 s, 720x720 with alpha): a red star in a circle on a transparent ground, turning slowly.
convert -size 720x720 xc:none -stroke '#b00010' -strokewidth 14 -fill none \
   -draw "circle 360,360 360,80" \
   -draw "polyline 360,90 519,579 103,276 617,276 201,579 360,90" "$out/pentagram.png"
ff -loop 1 -framerate 30 -t 8 -i "$out/pentagram.png" \
   -vf "format=rgba,rotate=2*PI*t/40:c=none:ow=720:oh=720,format=yuva420p" \
   -c:v libvpx-vp9 -pix_fmt yuva420p -b:v 0 -crf 34 -auto-alt-ref 0 -row-mt 1 -deadline realtime -cpu-used 8 "$src/demo-pentagram.webm"
rm -f "$out/pentagram.png"
# The chant under it, and the pixie's buzz.
sox -n -r 44100 -c 1 "$src/demo-chant.wav" synth 8 sine 110 sine 164.8 sine 220 tremolo 0.5 40 fade 1 8 2 vol 0.4
sox -n -r 44100 -c 1 "$src/demo-pixie-buzz.wav" synth 5 sine 880 sine 1320 tremolo 18 80 fade 0.2 5 0.5 vol 0.3

cd "$root"
./hollowmere bundle build "$src" "$out/players"
