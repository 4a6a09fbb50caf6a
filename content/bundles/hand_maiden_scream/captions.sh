#!/usr/bin/env bash
# weight: 1
# The captions of this bundle's sounds, carried beside its clips as the text asset "captions".
set -euo pipefail
cp "$(dirname "$0")/captions.txt" "$1/captions.txt"
