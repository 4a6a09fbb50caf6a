#!/usr/bin/env bash
# What a person reviews after a content build: contact-sheet.png (a still from the middle of every
# video, every picture, every 3D object rendered by the game) and listening.txt (every sound's
# length and levels, with a word where it is silent, clipped or flat), plus a sheet of the
# sounds' spectrograms in review/. Usage: review.sh BUILD_DIR
set -euo pipefail
out="$1"
tiles="$out/review/tiles" spectra="$out/review/spectra"
rm -rf "$tiles" "$spectra"
mkdir -p "$tiles" "$spectra"
ff() { ffmpeg -nostdin -hide_banner -loglevel error -y "$@"; }
duration() { ffprobe -v error -show_entries format=duration -of csv=p=0 "$1" 2>/dev/null | head -n1; }

# A checkerboard behind pictures with alpha, so that what is transparent shows as such.
convert -size 320x180 pattern:checkerboard -fill '#00000099' -draw 'color 0,0 reset' -resize 320x180\! "$out/review/checker.png" 2>/dev/null \
    || convert -size 320x180 xc:'#333' "$out/review/checker.png"

models=()
n=0
for dir in "$out"/src/*/; do
    b="$(basename "$dir")"
    for f in "$dir"*; do
        [ -f "$f" ] || continue
        name="$(basename "$f")"; ext="${name##*.}"; stem="${name%.*}"
        n=$((n + 1)); tile="$tiles/$(printf '%04d' $n)-$b-$stem.png"
        case "$ext" in
            webm|mp4|mkv|mov)
                d="$(duration "$f")"; mid="$(awk -v d="${d:-0}" 'BEGIN { printf "%.3f", d / 2 }')"
                size="$(ffprobe -v error -select_streams v:0 -show_entries stream=width,height -of csv=s=x:p=0 "$f" | head -n1)"
                ff -c:v libvpx-vp9 -ss "$mid" -i "$f" -frames:v 1 "$tiles/frame.png" 2>/dev/null || ff -ss "$mid" -i "$f" -frames:v 1 "$tiles/frame.png"
                convert "$out/review/checker.png" \( "$tiles/frame.png" -resize 320x180 \) -gravity center -composite \
                    -set label "$b/$stem  ${size} ${d%.*}s" "$tile"
                rm -f "$tiles/frame.png" ;;
            png|jpg|jpeg)
                size="$(identify -format '%wx%h' "$f" 2>/dev/null || true)"
                convert "$out/review/checker.png" \( "$f" -resize 320x180 \) -gravity center -composite \
                    -set label "$b/$stem  picture ${size}" "$tile" ;;
            glb|gltf)
                models+=("$f" "$tile") ;;
            *) n=$((n - 1)) ;;
        esac
    done
done

# Objects: rendered by the game's own renderer, one process for all of them.
if [ ${#models[@]} -gt 0 ] && [ -n "${HOLLOWMERE_DLL:-}" ]; then
    if dotnet "$HOLLOWMERE_DLL" content still "${models[@]}"; then
        for ((i = 0; i < ${#models[@]}; i += 2)); do
            f="${models[i]}" tile="${models[i + 1]}"
            [ -f "$tile" ] || continue
            b="$(basename "$(dirname "$f")")"; stem="$(basename "${f%.*}")"
            convert "$tile" -resize 320x180 -set label "$b/$stem  3D object" "$tile"
        done
    fi
fi

sheet=("$tiles"/*.png)
if [ -e "${sheet[0]}" ]; then
    montage "${sheet[@]}" -tile 6x -geometry 320x180+6+6 -background '#0b0b0d' -fill '#c9c2b8' -font DejaVu-Sans \
        -pointsize 13 "$out/contact-sheet.png"
else
    convert -size 640x80 xc:'#0b0b0d' -font DejaVu-Sans -fill '#c9c2b8' -pointsize 16 -annotate +16+44 'no pictures, videos or objects' "$out/contact-sheet.png"
fi

# The listening list.
{
    printf '# Every sound of the content build: length, peak and RMS level (dBFS), integrated loudness\n'
    printf '# (LUFS, FFmpeg ebur128), the loudness range between the loudest and quietest 50 ms windows,\n'
    printf '# and a word where a sound needs a listen.\n'
    printf '%-42s %8s %7s %7s %7s %7s  %s\n' "sound" "seconds" "peak" "rms" "lufs" "range" "note"
    for dir in "$out"/src/*/; do
        b="$(basename "$dir")"
        for f in "$dir"*; do
            [ -f "$f" ] || continue
            name="$(basename "$f")"; ext="${name##*.}"; stem="${name%.*}"
            case "$ext" in
                ogg|wav) src="$f" ;;
                webm|mp4|mkv|mov)
                    ffprobe -v error -select_streams a -show_entries stream=index -of csv=p=0 "$f" | grep -q . || continue
                    src="$spectra/$stem-track.wav"; ff -i "$f" -vn -ac 1 "$src" ;;
                *) continue ;;
            esac
            stats="$(sox "$src" -n stats -w 0.05 2>&1 || true)"
            peak="$(awk '/^Pk lev dB/ { print $4 }' <<<"$stats")"
            rms="$(awk '/^RMS lev dB/ { print $4 }' <<<"$stats")"
            hi="$(awk '/^RMS Pk dB/ { print $4 }' <<<"$stats")"
            lo="$(awk '/^RMS Tr dB/ { print $4 }' <<<"$stats")"
            secs="$(awk '/^Length s/ { print $3 }' <<<"$stats")"
            note="$(awk -v p="$peak" -v r="$rms" -v hi="$hi" -v lo="$lo" -v s="$secs" 'BEGIN {
                if (p == "-inf" || r == "-inf" || r + 0 < -50) { print "SILENT"; exit }
                if (p + 0 > -0.1) { print "CLIPPED"; exit }
                if (lo == "-inf") lo = -120
                if (s + 0 > 2 && hi - lo < 3) { print "FLAT"; exit }
                print "ok" }')"
            range="$(awk -v hi="$hi" -v lo="$lo" 'BEGIN { if (lo == "-inf") lo = -120; printf "%.1f", hi - lo }')"
            # Integrated loudness, as the game's mix is measured (a clip under 400 ms has none: -70).
            lufs="$(ffmpeg -nostdin -hide_banner -nostats -i "$src" -af ebur128 -f null - 2>&1 | awk '/^ *I: / { v = $2 } END { print (v == "" ? "-70.0" : v) }')"
            printf '%-42s %8.2f %7s %7s %7s %7s  %s\n' "$b/$stem" "${secs:-0}" "$peak" "$rms" "$lufs" "$range" "$note"
            sox "$src" -n remix - rate 22050 spectrogram -x 480 -y 160 -t "$b/$stem" -o "$spectra/$b-$stem.png" 2>/dev/null || true
        done
    done
} >"$out/listening.txt"

pics=("$spectra"/*.png)
[ -e "${pics[0]}" ] && montage "${pics[@]}" -tile 4x -geometry +4+4 -background '#0b0b0d' "$out/review/spectrograms.png"
rm -f "$spectra"/*-track.wav
exit 0
