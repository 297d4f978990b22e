#!/usr/bin/env bash
# Builds content/Fonts/{fontLatin.ttf,fontJapanese.otf,fontKorean.otf} and content/Fonts/OFL.txt.
# Each font is a subset of a Noto face (SIL Open Font License 1.1) holding the characters the interface needs:
# fixed script ranges plus every character of the localisation table and of the catalogue, so run this again
# after adding texts or songs.
# Needs Debian's fonts-noto-core, fonts-noto-cjk and fonttools (pyftsubset).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/content/Fonts"
latin_src=/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf
cjk_src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
for f in "$latin_src" "$cjk_src"; do
  [ -f "$f" ] || { echo "missing $f: apt-get install fonts-noto-core fonts-noto-cjk fonttools" >&2; exit 1; }
done
command -v pyftsubset >/dev/null || { echo "missing pyftsubset: apt-get install fonttools" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
python3 "$here/font_chars.py" "$root/content" "$work"

# Layout features for vertical text and locale variants are not used by the game; dropping them keeps the files small.
common=(--layout-features-='vert,vrt2,vkrn,vpal,vhal' --name-IDs='*' --name-languages='*' --notdef-outline --no-hinting --desubroutinize)
pyftsubset "$latin_src" --text-file="$work/latin.txt" "${common[@]}" --output-file="$out/fontLatin.ttf"
pyftsubset "$cjk_src" --font-number=0 --text-file="$work/japanese.txt" "${common[@]}" --output-file="$out/fontJapanese.otf"
pyftsubset "$cjk_src" --font-number=1 --text-file="$work/korean.txt" "${common[@]}" --output-file="$out/fontKorean.otf"

# The licence travels with the fonts: the copyright lines of both upstream sets, then the OFL text as Debian ships it.
{
  echo "fontLatin.ttf is a subset of Noto Sans Regular: Copyright 2015-2020 Google LLC."
  echo "fontJapanese.otf and fontKorean.otf are subsets of Noto Sans CJK JP and KR Regular: Copyright 2014-2021 Adobe (http://www.adobe.com/)."
  echo "The subsets were made with pyftsubset (fonttools) by tools/fonts/build-fonts.sh; they are licensed under the same licence:"
  echo
  echo "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007"
  echo
  # The stand-alone licence paragraph of Debian's copyright file: "License: OFL-1.1" followed by indented lines.
  awk 'grab && /^[^ ]/ {exit}
       grab {sub(/^ /, ""); if ($0 == ".") $0 = ""; print; next}
       prev == "License: OFL-1.1" && /^ / {grab=1; sub(/^ /, ""); print}
       {prev = $0}' /usr/share/doc/fonts-noto-core/copyright
} > "$out/OFL.txt"
grep -q "PERMISSION & CONDITIONS" "$out/OFL.txt" || { echo "could not extract the OFL text" >&2; exit 1; }
# Debian's python holds fonttools; a character the upstream face lacks would show as a blank box.
/usr/bin/python3 "$here/font_chars.py" --check "$root/content"
ls -l "$out"
