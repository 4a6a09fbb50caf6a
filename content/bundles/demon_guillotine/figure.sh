#!/usr/bin/env bash
# weight: 30
# demon-guillotine (12 s, VP9 with alpha): the demon rises behind the guillotine, rests its
# fingers on the rope, smiles at the viewer and lets the blade fall.
source "$(dirname "$0")/../../lib/media.sh"
hm_render demon-guillotine "$1/demon-guillotine.webm" alpha 22
