#!/usr/bin/env bash
# weight: 90
# the-mere-below (25 s, 360 degrees): the room flooded to the chest with black water under a dead
# grey light, pale faces just under the surface, hands breaking it one by one, the household at
# the far wall.
source "$(dirname "$0")/../../lib/media.sh"
hm_render the-mere-below "$1/the-mere-below.webm" 360 20
