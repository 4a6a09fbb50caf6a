#!/usr/bin/env bash
# A long windowed run of the game, sampled every 10 s: open descriptors, threads, child processes
# (the FFmpeg decoders among them) and resident memory go to a CSV, then first / last / max.
#
#   scripts/soak-window.sh [--minutes N] [--out FILE.csv] [--interval S] [--content DIR] [-- GAME ARGS]
#
# GAME ARGS default to `play --windowed --size 1280x720`; `-- demo` soaks the demo room instead.
# Without DISPLAY it starts an Xvfb of its own (scripts/xvfb.sh); without a sound server
# that answers `pactl info` it starts PulseAudio with a null sink, when PulseAudio is there. The
# game gets settings, log, data and cache folders of its own (a returning player "Robin"), so the
# player's files are never touched. With xdotool, a simple player walks (W/A/S/D), turns (mouse
# moves) and taps now and then.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

minutes=30
interval=10
out="$root/.build/soak-window.csv"
content=""
game_args=()
while [ $# -gt 0 ]; do
    case "$1" in
        --minutes) minutes="$2"; shift 2 ;;
        --interval) interval="$2"; shift 2 ;;
        --out) out="$2"; shift 2 ;;
        --content) content="$2"; shift 2 ;;
        --) shift; game_args=("$@"); break ;;
        -h|--help) sed -n '2,11p' "$0"; exit 0 ;;
        *) echo "soak-window: unknown argument $1" >&2; exit 1 ;;
    esac
done
[ ${#game_args[@]} -gt 0 ] || game_args=(play --windowed --size 1280x720)
[ -n "$content" ] && game_args+=(--content "$content")

source "$root/scripts/setup.sh"
mkdir -p "$HOLLOWMERE_STAMP_DIR" "$(dirname "$out")"
ensure_built app

work="$(mktemp -d "${TMPDIR:-/tmp}/hollowmere-soak-window-XXXXXX")"
xvfb_pid="" pulse_started="" game_pid="" player_pid="" app=""
cleanup() {
    [ -n "$player_pid" ] && kill "$player_pid" 2>/dev/null
    [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null
    [ -n "$pulse_started" ] && pactl exit 2>/dev/null
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
    rm -rf "$work"
    [ -n "$app" ] && rm -rf "$app"
    return 0
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
    source "$(dirname "${BASH_SOURCE[0]}")/xvfb.sh"
    xvfb_start 1280x720x24 "$work/xvfb.log" || exit 1
    xvfb_pid=$XVFB_PID
fi
if ! pactl info >/dev/null 2>&1; then
    if command -v pulseaudio >/dev/null 2>&1 &&
        pulseaudio --daemonize=yes --exit-idle-time=-1 -n \
            --load="module-null-sink sink_name=soak" --load=module-native-protocol-unix >/dev/null 2>&1; then
        pulse_started=1
        echo "soak-window: sound on a PulseAudio null sink"
    else
        echo "soak-window: no sound server; the game runs without sound"
    fi
fi

# Folders of the run's own, and a returning player so that play goes straight into the story.
export XDG_CONFIG_HOME="$work/config" XDG_STATE_HOME="$work/state" XDG_DATA_HOME="$work/data" XDG_CACHE_HOME="$work/cache"
mkdir -p "$XDG_CONFIG_HOME/hollowmere"
printf '{\n  "Name": "Robin",\n  "Birthday": "10/31/2004"\n}\n' >"$XDG_CONFIG_HOME/hollowmere/settings.json"

# The game runs from a copy, so that a build during the run cannot change it underneath; the copy
# lies in the checkout, where the game finds its content.
app="$HOLLOWMERE_STAMP_DIR/soak-app-$$"
cp -r "$root/src/App/bin/Release/net10.0" "$app"
cd "$root"
dotnet "$app/hollowmere.dll" "${game_args[@]}" >"$work/game.log" 2>&1 &
game_pid=$!
echo "soak-window: ${game_args[*]} (pid $game_pid) on $DISPLAY for $minutes min, a sample every $interval s into $out"

# The player: walk a little in each direction, look round, tap; the window has the focus under Xvfb.
if command -v xdotool >/dev/null 2>&1; then
    (
        sleep 5
        while kill -0 "$game_pid" 2>/dev/null; do
            for key in w a s d; do
                xdotool keydown "$key" 2>/dev/null; sleep 2; xdotool keyup "$key" 2>/dev/null
                xdotool mousemove_relative -- 250 0 2>/dev/null
                sleep 1
            done
            # A tap held a moment, as a finger is: a click quicker than a frame can fall between two polls.
            xdotool mousedown 1 2>/dev/null; sleep 0.4; xdotool mouseup 1 2>/dev/null
            xdotool mousemove_relative -- -1000 0 2>/dev/null
            sleep 2
        done
    ) >/dev/null 2>&1 &
    player_pid=$!
else
    echo "soak-window: no xdotool; the game runs without input"
fi

# One sample: seconds, descriptors, threads, children, ffmpeg children, resident KiB.
sample() {
    local pid="$1" elapsed="$2"
    local fds threads rss children decoders
    # A process with no children is no failure here.
    set +o pipefail
    fds=$(ls "/proc/$pid/fd" 2>/dev/null | wc -l)
    threads=$(awk '/^Threads:/ {print $2}' "/proc/$pid/status" 2>/dev/null)
    rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null)
    children=$(pgrep -P "$pid" 2>/dev/null | wc -l)
    decoders=$(pgrep -P "$pid" -x ffmpeg 2>/dev/null | tee -a "$work/decoders" | wc -l)
    set -o pipefail
    echo "$elapsed,$fds,${threads:-0},$children,$decoders,${rss:-0}"
}

echo "seconds,fds,threads,children,ffmpeg,rss_kib" >"$out"
started=$SECONDS
end=$((started + minutes * 60))
while [ $SECONDS -lt $end ]; do
    if ! kill -0 "$game_pid" 2>/dev/null; then
        echo "soak-window: the game ended after $((SECONDS - started)) s; its log:" >&2
        tail -20 "$work/game.log" >&2
        exit 1
    fi
    sample "$game_pid" $((SECONDS - started)) >>"$out"
    sleep "$interval"
done
sample "$game_pid" $((SECONDS - started)) >>"$out"

# Quit as a player does (Ctrl+Q, then Enter on "Quit?"), else ask the process to end.
kill "$player_pid" 2>/dev/null; player_pid=""
# Keys held a moment, as a hand does: a press quicker than a frame can fall between two polls.
xdotool keydown ctrl keydown q 2>/dev/null; sleep 0.3; xdotool keyup q keyup ctrl 2>/dev/null; sleep 1
xdotool keydown Return 2>/dev/null; sleep 0.3; xdotool keyup Return 2>/dev/null
for _ in $(seq 100); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$game_pid" 2>/dev/null; then
    echo "soak-window: the game did not quit on Ctrl+Q; ending it"
    kill "$game_pid" 2>/dev/null || true
    wait "$game_pid" 2>/dev/null || true
fi
game_pid=""
left=0
for pid in $(sort -u "$work/decoders" 2>/dev/null); do
    [ "$(cat "/proc/$pid/comm" 2>/dev/null)" = ffmpeg ] && left=$((left + 1))
done

awk -F, 'NR == 1 { for (i = 1; i <= NF; i++) name[i] = $i; next }
    NR == 2 { for (i = 2; i <= NF; i++) { first[i] = $i; max[i] = $i } }
    { for (i = 2; i <= NF; i++) { last[i] = $i; if ($i + 0 > max[i] + 0) max[i] = $i } n++ }
    END {
        printf "%-9s %10s %10s %10s\n", "", "first", "last", "max"
        for (i = 2; i <= length(name); i++) printf "%-9s %10s %10s %10s\n", name[i], first[i], last[i], max[i]
        printf "%d samples\n", n
    }' "$out"
echo "decoders seen: $(sort -u "$work/decoders" 2>/dev/null | wc -l); still running after the game quit: $left"
echo "exceptions in the game's log: $(grep -c Exception "$work/game.log" || true)"
