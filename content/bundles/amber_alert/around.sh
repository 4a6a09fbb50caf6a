#!/usr/bin/env bash
# weight: 90
# household-gathers (24 s, 360 degrees): the player's dim room with the maid in the corner, the
# executioner by the door and the drowned girl right behind the viewer; their heads turn to the
# viewer while black water seeps across the floor.
source "$(dirname "$0")/../../lib/media.sh"
hm_render household-gathers "$1/household-gathers.webm" 360 20
