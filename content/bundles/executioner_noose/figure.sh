#!/usr/bin/env bash
# weight: 20
# executioner-drop (8 s, VP9 with alpha): the executioner drops into view upside down, hanging by
# his ankles, swaying; his hood slips and shows a grin stitched shut.
source "$(dirname "$0")/../../lib/media.sh"
hm_render executioner-drop "$1/executioner-drop.webm" alpha 22
