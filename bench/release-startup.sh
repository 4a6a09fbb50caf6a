#!/usr/bin/env bash
# How long a player waits: `hollowmere --version` and the window's first frame, the released game
# (the tar.gz of dist/, unpacked) beside ./hollowmere from the source tree, and the downloads'
# sizes. Each time is the median of RUNS starts (default 9 and 5), measured from the command's
# start to its end (--version) or to the log line of the first frame. Needs a display or Xvfb.
#
#   bench/release-startup.sh [RUNS_VERSION] [RUNS_WINDOW]      (after ./hollowmere release)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs_version="${1:-9}" runs_window="${2:-5}"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/App/Hollowmere.App.csproj" | head -n 1)
tarball="$root/dist/hollowmere-$version-linux-x64.tar.gz"
deb="$root/dist/hollowmere_${version}_amd64.deb"
[ -f "$tarball" ] || { echo "no $tarball: run ./hollowmere release first" >&2; exit 1; }

scratch=$(mktemp -d /tmp/hollowmere-startup.XXXXXX)
xvfb_pid=""
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"; rm -rf "$scratch"' EXIT
tar -xzf "$tarball" -C "$scratch"
packaged="$scratch/hollowmere-$version/hollowmere"
# A player of its own: no saved window size or fullscreen.
export HOME="$scratch/home" XDG_CONFIG_HOME="$scratch/home/.config" XDG_STATE_HOME="$scratch/home/.local/state" \
    XDG_DATA_HOME="$scratch/home/.local/share" XDG_CACHE_HOME="$scratch/home/.cache"
if [ -z "${DISPLAY:-}" ]; then
    n=150
    while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY=":$n"
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
fi

now_ms() { echo $(($(date +%s%N) / 1000000)); }
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

version_ms() {   # COMMAND...: one --version, in ms
    local start
    start=$(now_ms)
    "$@" --version >/dev/null
    echo $(($(now_ms) - start))
}

# COMMAND...: ms from the start to the first frame's log line, then the game's own count (ms after its process began).
first_frame_ms() {
    local start line
    start=$(now_ms)
    "$@" --windowed --size 1280x720 --frames 3 2>&1 | while IFS= read -r line; do
        case "$line" in *"window: first frame"*)
            echo "$(($(now_ms) - start)) $(sed -n 's/.*first frame \([0-9]*\) ms.*/\1/p' <<<"$line")" ;;
        esac
    done
}

measure() {   # NAME COMMAND...
    local name="$1" i
    shift
    "$@" --version >/dev/null   # a first start warms the disk cache and, in the source tree, its build check
    for i in $(seq "$runs_version"); do version_ms "$@"; done | median >"$scratch/v"
    for i in $(seq "$runs_window"); do first_frame_ms "$@"; done >"$scratch/w"
    printf '%-22s --version %5s ms   first frame %5s ms (in the process: %s ms)\n' "$name" "$(cat "$scratch/v")" \
        "$(cut -d' ' -f1 "$scratch/w" | median)" "$(cut -d' ' -f2 "$scratch/w" | median)"
}

echo "hollowmere $version, medians of $runs_version (--version) and $runs_window (window) starts, $(nproc) cores"
measure "released (tar.gz)" "$packaged"
measure "./hollowmere (source)" "$root/hollowmere"
echo "sizes: tar.gz $(du -h "$tarball" | cut -f1), .deb $(du -h "$deb" 2>/dev/null | cut -f1), unpacked $(du -sh --apparent-size "$scratch/hollowmere-$version" | cut -f1) (content $(du -sh --apparent-size "$scratch/hollowmere-$version/lib/content" | cut -f1), game and runtime $(du -sh --apparent-size --exclude=content "$scratch/hollowmere-$version/lib" | cut -f1))"
