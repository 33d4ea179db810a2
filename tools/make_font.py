#!/usr/bin/python3
"""Builds the game's font: a subset of Noto Sans CJK SC (OFL) holding ASCII, common punctuation, every
character of the language table and the extra list beside this script. Re-run whenever texts change:
    bash tools/make_font.sh
Writes src/Quillet/assets/fonts/Quillet-Sans.otf and its licence next to it."""
import json
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE = os.environ.get("QUILLET_FONT_SOURCE", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
FACE = "Noto Sans CJK SC"
OUT_DIR = os.path.join(ROOT, "src", "Quillet", "assets", "fonts")
OUT = os.path.join(OUT_DIR, "Quillet-Sans.otf")
CONFIG_DIR = os.path.join(ROOT, "src", "Quillet", "data", "Config")
CODE_DIR = os.path.join(ROOT, "src", "Quillet")
CJK = re.compile(r"[\u2e80-\u9fff\uf900-\ufaff\uff00-\uffef]")
EXTRA = os.path.join(ROOT, "tools", "font_extra_chars.txt")

PUNCT = ("，。、；：？！…—～·“”‘’「」『』（）【】《》〈〉％＋－＝×÷¥￥©®°±№→←↑↓★☆●○◆◇■□▲△♥♡✓"
         "\u00a0\u3000\u00b7\u2022\u2013\u2014\u2018\u2019\u201c\u201d\u2026")


def strings_in(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for k, v in node.items():
            yield k
            yield from strings_in(v)
    elif isinstance(node, list):
        for v in node:
            yield from strings_in(v)


def wanted_chars():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update(PUNCT)
    # the main table and every feature's Language.*.json
    tables = sorted(n for n in os.listdir(CONFIG_DIR) if n.startswith("Language") and n.endswith(".json")) \
        if os.path.isdir(CONFIG_DIR) else []
    if not tables:
        print("note: no language table yet in", CONFIG_DIR, file=sys.stderr)
    for name in tables:
        with open(os.path.join(CONFIG_DIR, name), encoding="utf-8-sig") as f:
            for s in strings_in(json.load(f)):
                chars.update(s)
    # literal texts written in the code ("等级{0}" and the like)
    for dirpath, dirnames, filenames in os.walk(CODE_DIR):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for n in filenames:
            if n.endswith(".cs"):
                with open(os.path.join(dirpath, n), encoding="utf-8-sig") as f:
                    chars.update(CJK.findall(f.read()))
    with open(EXTRA, encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                chars.update(line)
    # texts quoted in the design notes, when a copy of them is around (not needed for a rebuild)
    notes = os.environ.get("QUILLET_TEXT_NOTES")
    if notes and os.path.exists(notes):
        with open(notes, encoding="utf-8") as f:
            for lit in re.findall(r'"([^"\n]*)"', f.read()):
                chars.update(lit)
    return sorted(c for c in chars if c.isprintable() or c in "\u00a0\u3000")


def find_face(path):
    coll = TTCollection(path)
    for i, font in enumerate(coll.fonts):
        if font["name"].getDebugName(1) == FACE or font["name"].getDebugName(16) == FACE:
            return i, font
    raise SystemExit("face %r not found in %s" % (FACE, path))


def main():
    chars = wanted_chars()
    index, face = find_face(SOURCE)
    cmap = face.getBestCmap()
    missing = [c for c in chars if ord(c) not in cmap and c not in "\u00a0\u3000"]
    if missing:
        print("warning: the source font lacks", "".join(missing), file=sys.stderr)
    copyright_line = face["name"].getDebugName(0) or ""

    options = subset.Options()
    options.font_number = index
    options.layout_features = []          # drawn glyph by glyph: no shaping tables
    options.name_IDs = ["*"]
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.glyph_names = False
    font = subset.load_font(SOURCE, options)
    sub = subset.Subsetter(options)
    sub.populate(unicodes=[ord(c) for c in chars if ord(c) in cmap])
    sub.subset(font)

    # a modified version gets its own name
    name = font["name"]
    for rec in list(name.names):
        if rec.nameID in (1, 3, 4, 6, 16, 17, 18, 21, 22):
            name.removeNames(nameID=rec.nameID)
    for nid, text in ((1, "Quillet Sans"), (2, "Bold"), (3, "Quillet Sans Bold; subset"), (4, "Quillet Sans Bold"),
                      (6, "QuilletSans-Bold")):
        name.setName(text, nid, 3, 1, 0x409)
        name.setName(text, nid, 1, 0, 0)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = ["QuilletSans-Bold"]
        top = cff.topDictIndex[0]
        for attr in ("FullName", "FamilyName"):
            if hasattr(top, attr):
                setattr(top, attr, "Quillet Sans Bold" if attr == "FullName" else "Quillet Sans")

    os.makedirs(OUT_DIR, exist_ok=True)
    subset.save_font(font, OUT, options)

    with open(os.path.join(OUT_DIR, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write("Quillet-Sans.otf is a subset of Noto Sans CJK SC Bold, made by tools/make_font.py.\n")
        f.write(copyright_line.strip() + "\n\n")
        f.write(ofl_text())
    print("wrote %s: %d characters, %d bytes" % (OUT, len(chars), os.path.getsize(OUT)))


def ofl_text():
    path = "/usr/share/doc/fonts-noto-cjk/copyright"
    with open(path, encoding="utf-8") as f:
        text = f.read()
    block = text.split("License: SIL-1.1\n", 2)[-1].split("\nLicense:", 1)[0]
    lines = []
    for line in block.splitlines():
        line = line[1:] if line.startswith(" ") else line
        lines.append("" if line == "." else line)
    return "\n".join(lines).strip() + "\n"


if __name__ == "__main__":
    main()
