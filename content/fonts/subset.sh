#!/bin/sh
# Makes the Chinese, Japanese and Korean subsets in this folder from Debian's fonts-noto-cjk:
# every ideograph and Hangul syllable the game's texts use, plus CJK punctuation, full-width
# forms and (in the Japanese face) all kana. Run it again after adding texts (needs
# fonts-noto-cjk and fonttools).
# Usage: content/fonts/subset.sh
set -eu
here=$(cd "$(dirname "$0")" && pwd)
content=$(dirname "$here")
src=${NOTO_CJK:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# the characters at or above U+2E80 in every text file of the content folder
find "$content" -type f \( -name '*.json' -o -name '*.yaml' -o -name '*.yml' -o -name '*.txt' \) -exec cat {} + \
  | python3 -c 'import sys; print("".join(sorted({c for c in sys.stdin.read() if ord(c) >= 0x2E80})))' > "$work/text.txt"
ranges=U+3000-303F,U+FF01-FF5E
# face numbers in the collection: 0 JP, 1 KR, 2 SC
for face in 0:JP 1:KR 2:SC; do
  n=${face%%:*}; region=${face#*:}
  # all of the kana in the Japanese face, so a new Japanese text mostly needs no new subset
  extra=; [ "$region" = JP ] && extra=,U+3040-30FF
  pyftsubset "$src" --font-number="$n" --text-file="$work/text.txt" --unicodes="$ranges$extra" \
    --layout-features='*' --no-hinting --desubroutinize \
    --output-file="$here/NotoSansCJK$region-Regular.subset.otf"
done
ls -l "$here"/NotoSansCJK*-Regular.subset.otf
