#!/bin/sh
# Starts Hollowmere from the folder it was unpacked or installed to; arguments go to the game
# (hollowmere --help lists them). Found through a link too (the package's /usr/bin/hollowmere).
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/hollowmere" "$@"
