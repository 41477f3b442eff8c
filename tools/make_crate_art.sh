#!/bin/sh
# Draws the crate of an item that carries several goods and the badge of its count
# (src/Game/assets/sprites/crate/) with ImageMagick. Original art of this project.
set -e
out="$(dirname "$0")/../src/Game/assets/sprites/crate"
mkdir -p "$out"
convert -size 96x96 xc:none \
  -fill '#00000030' -draw "roundrectangle 8,14 90,94 10,10" \
  -fill '#8a5220' -draw "roundrectangle 4,6 88,88 10,10" \
  -fill '#c98a3e' -draw "roundrectangle 4,4 88,84 10,10" \
  -fill '#e3a95c' -draw "roundrectangle 14,14 78,74 5,5" \
  -stroke '#b5762f' -strokewidth 9 -draw "line 18,18 74,70" -draw "line 74,18 18,70" \
  -stroke none -fill '#8a5220' -draw "rectangle 4,40 88,48" \
  -strip -depth 8 PNG32:"$out/crate.png"
convert -size 64x64 xc:none -fill '#2E3A59' -draw "circle 32,32 32,3" \
  -fill none -stroke '#FFFFFF' -strokewidth 4 -draw "circle 32,32 32,6" \
  -strip -depth 8 PNG32:"$out/count_badge.png"
