#!/usr/bin/env bash
# Regenerates src/Game/assets/fonts/ from the Debian font packages.
# Needs: apt-get install fonts-noto-cjk fonts-noto-core fonttools
# Re-run whenever the text table (src/Game/assets/Android/language.assetbundle) changes;
# it exits non-zero when some character of the table is in none of the fonts.
set -euo pipefail
cd "$(dirname "$0")/.."
# Debian's python3, where the fonttools package is installed (not a version-manager shim).
exec /usr/bin/python3 tools/fonts/build_fonts.py "$@"
