#!/usr/bin/env bash
# weight: 20
# hand-maiden-scream (9 s, VP9 with alpha): the hand maiden lifts her eyeless face, steps in and
# screams with her jaw too wide; rendered by the game over transparency.
source "$(dirname "$0")/../../lib/media.sh"
hm_render hand-maiden-scream "$1/hand-maiden-scream.webm" alpha 22
