#!/bin/sh
# Builds resources/Fonts/SIMHEI.ttf: the first face of WenQuanYi Micro Hei (Debian package
# fonts-wqy-microhei) cut down to the characters the game uses (tools/Font/chars.txt).
# Needs: apt-get install fonts-wqy-microhei python3-fonttools. Run again when texts change.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
source_font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
/usr/bin/python3 "$here/collect_chars.py" > "$here/chars.txt"
mkdir -p "$root/resources/Fonts"
/usr/bin/python3 -m fontTools.subset "$source_font" --font-number=0 \
    --text-file="$here/chars.txt" --output-file="$root/resources/Fonts/SIMHEI.ttf" \
    --layout-features='*' --no-hinting --desubroutinize
wc -c "$root/resources/Fonts/SIMHEI.ttf"
