#!/usr/bin/env bash
# Regenerates the item and icon pictures (src/Game/assets/sprites/items, .../icons) from the
# Noto Emoji pictures of the npm package emoji-datasource-google (Apache-2.0 pictures).
# Needs: npm, Debian python3. The package goes into a temporary folder; only the pictures the
# game uses are copied into the repository.
set -euo pipefail
cd "$(dirname "$0")/.."
VERSION=16.0.0
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
(cd "$tmp" && npm init -y >/dev/null && npm install --no-audit --no-fund "emoji-datasource-google@$VERSION" >/dev/null)
/usr/bin/python3 tools/icons/pictures.py "$tmp/node_modules/emoji-datasource-google"
ls src/Game/assets/sprites/items | wc -l
