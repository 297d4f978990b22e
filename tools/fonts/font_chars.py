"""Writes the character lists of the three interface fonts: latin.txt, japanese.txt, korean.txt.

Usage: font_chars.py CONTENT_DIR OUT_DIR
       font_chars.py --check CONTENT_DIR   (every text character is in its built font; needs fonttools)
"""
import csv
import sys
from pathlib import Path


def span(first, last):
    return "".join(chr(c) for c in range(first, last + 1))


# Everything a label may show in a Latin-script language: ASCII, Latin-1, Latin Extended-A/B (Vietnamese horn
# letters), combining marks, Vietnamese precomposed letters, Cyrillic, general punctuation and a few symbols.
LATIN = (span(0x20, 0x7E) + span(0xA0, 0x24F) + span(0x300, 0x36F) + span(0x400, 0x45F) + span(0x1EA0, 0x1EF9)
         + span(0x2010, 0x2027) + span(0x2030, 0x203A) + "\u20ac\u2122\u2190\u2191\u2192\u2193\u221e\u00d7")
# ASCII, Latin-1 (song names such as "Für Elise" show in every language), CJK punctuation, kana and full-width
# forms; kanji and Hangul only as the texts use them.
JAPANESE = (span(0x20, 0x7E) + span(0xA0, 0xFF) + span(0x3000, 0x303F) + span(0x3040, 0x30FF) + span(0xFF01, 0xFF5E)
            + "\u30fb\u2026")
KOREAN = span(0x20, 0x7E) + span(0xA0, 0xFF) + span(0x3000, 0x3003) + span(0x3131, 0x318E) + span(0xFF01, 0xFF5E) + "\u2026"


def is_cjk(ch):
    c = ord(ch)
    return 0x2E80 <= c <= 0x9FFF or 0xAC00 <= c <= 0xD7AF or 0xF900 <= c <= 0xFAFF or 0xFF00 <= c <= 0xFFEF or 0x3000 <= c <= 0x30FF


def read_texts(content):
    rows = list(csv.reader((content / "Localization.csv").open(encoding="utf-8-sig")))
    header = rows[0]
    columns = {name: header.index(name) for name in header}
    texts = {name: "".join(row[i] for row in rows[1:] if i < len(row)) for name, i in columns.items()}

    # Song names and authors come from the catalogue; any script may appear there.
    catalogue = ""
    for name in ("store.csv", "store.txt"):
        if (content / name).exists():
            catalogue += (content / name).read_text(encoding="utf-8-sig")
    return texts, catalogue


def check(content):
    from fontTools.ttLib import TTFont

    texts, catalogue = read_texts(content)
    faces = (("fontLatin.ttf", ("English", "Vietnamese", "Russian")), ("fontJapanese.otf", ("Japanese",)),
             ("fontKorean.otf", ("Korean",)))
    bad = False
    for font, languages in faces:
        cmap = TTFont(content / "Fonts" / font).getBestCmap()
        wanted = set(catalogue).union(*(texts.get(language, "") for language in languages))
        missing = sorted(ch for ch in wanted if ch.isprintable() and ord(ch) not in cmap)
        if missing:
            bad = True
            print(f"{font} lacks: {''.join(missing)}", file=sys.stderr)
    sys.exit(1 if bad else 0)


def main():
    if sys.argv[1] == "--check":
        check(Path(sys.argv[2]))
    content, out = Path(sys.argv[1]), Path(sys.argv[2])
    texts, catalogue = read_texts(content)

    latin = set(LATIN) | set(texts.get("English", "") + texts.get("Vietnamese", "") + texts.get("Russian", ""))
    # Song names show whatever the language, so every face takes every character of the catalogue it holds.
    latin |= {ch for ch in catalogue if not is_cjk(ch)}
    japanese = set(JAPANESE) | set(texts.get("Japanese", "")) | set(catalogue)
    korean = set(KOREAN) | set(texts.get("Korean", "")) | set(catalogue)
    for name, chars in (("latin", latin), ("japanese", japanese), ("korean", korean)):
        chars = sorted(ch for ch in chars if ch.isprintable() or ch == " ")
        (out / (name + ".txt")).write_text("".join(chars), encoding="utf-8")
        print(f"{name}: {len(chars)} characters")


if __name__ == "__main__":
    main()
