#!/usr/bin/env python3
"""Cut the game's Chinese UI font from the system Noto Sans CJK collection.

raylib loads .ttf/.otf only (not the .ttc collection Debian ships), and its
SDF path mangles cubic CFF outlines, so the subset is written as a plain
TrueType font with quadratic glyf outlines.

Re-run after changing any text under src/Content/Resources/ or any Chinese
string in the C# sources:

    python3 tools/font/subset_font.py
"""

import argparse
import bz2
import gzip
import io
import os
import re
import sys
import unicodedata
import zipfile

try:
    from fontTools import subset
    from fontTools.pens.cu2quPen import Cu2QuPen
    from fontTools.pens.ttGlyphPen import TTGlyphPen
    from fontTools.ttLib import TTCollection, TTFont, newTable
except ImportError:
    # A pyenv or venv python earlier on PATH does not see Debian's
    # python3-fonttools; hand over to the system interpreter once.
    import shutil
    system_python = shutil.which("python3", path=os.defpath) or ""
    if system_python and os.path.realpath(sys.executable) != os.path.realpath(system_python) \
            and not os.environ.get("SUBSET_FONT_REEXEC"):
        os.environ["SUBSET_FONT_REEXEC"] = "1"
        os.execv(system_python, [system_python] + sys.argv)
    sys.exit("fontTools not found: apt-get install python3-fonttools")

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
RESOURCES = os.path.join(REPO, "src", "Content", "Resources")
DEFAULT_OUT = os.path.join(RESOURCES, "Fonts", "NotoSansSC-Subset.ttf")
DEFAULT_OFL = os.path.join(RESOURCES, "Fonts", "OFL.txt")
EXTRA_FILE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "extra_chars.txt")

# The system's shared data folders, as the XDG base directory rules define them; set XDG_DATA_DIRS to look
# elsewhere.
DATA_DIRS = [d for d in os.environ.get("XDG_DATA_DIRS", "/usr/local/share:/usr/share").split(os.pathsep) if d]
FONT_DIRS = [os.path.join(d, "fonts") for d in DATA_DIRS]
UNIHAN_DIRS = [os.path.join(d, *sub) for d in DATA_DIRS for sub in (("unicode",), ("unicode-data",), ("unicode", "unihan"))]
NOTO_COPYRIGHT_FILE = next(
    (f for f in (os.path.join(d, "doc", "fonts-noto-cjk", "copyright") for d in DATA_DIRS) if os.path.exists(f)),
    os.path.join(DATA_DIRS[-1] if DATA_DIRS else ".", "doc", "fonts-noto-cjk", "copyright"))

SOURCE_FAMILY = "Noto Sans CJK SC"
# The subset is a Modified Version under the OFL; it does not present itself
# under the upstream family name (Noto is a trademark, and upstream reserves
# names for derivatives).
FAMILY = "Racing Sans SC"
POSTSCRIPT = "RacingSansSC-Regular"

# 1.0 unit at 1000 upem is invisible at UI sizes and keeps the file small.
MAX_ERR = 1.0

TEXT_EXTENSIONS = (".xml", ".txt", ".json")
SKIP_DIRS = {"bin", "obj", ".git", ".vs", ".idea"}

# Punctuation and everyday signs that texts, names and numbers may use.
EXTRA_CHARS = (
    "。，、；：？！“”‘’（）《》〈〉【】〔〕〖〗「」『』…—–·～‧・"
    "\u3000¥£€¢°×÷±§©®™‰′″℃℉№※←↑→↓↔①②③④⑤⑥⑦⑧⑨⑩"
    "★☆●○■□▲△▼▽◆◇✓√∞≈≠≤≥−¹²³½¼¾µ¬¦¨¯´¸ª º«»¡¿"
)
EXTRA_RANGES = [
    (0x20, 0x7E),      # printable ASCII
    (0xFF01, 0xFF5E),  # full-width ASCII forms
    (0xFFE0, 0xFFE6),  # full-width signs (￠￡￢￣￤￥￦)
    (0x3001, 0x3003),  # ideographic comma, full stop, ditto
    (0x3008, 0x3011),  # CJK brackets
]
# Box the renderer draws for missing glyphs, and the replacement character.
MISSING_BOX = 0x25A1
REPLACEMENT = 0xFFFD

TGH_LEVEL1 = 3500


def find_source_font(explicit=None):
    """Return (path, face index) of the Simplified Chinese Noto Sans CJK face."""
    candidates = []
    if explicit:
        candidates.append(explicit)
    else:
        for top in FONT_DIRS:
            for root, dirs, files in os.walk(top):
                dirs.sort()
                for name in sorted(files):
                    low = name.lower()
                    if "notosanscjk" in low.replace("-", "") and low.endswith((".ttc", ".otc", ".otf")) \
                            and "mono" not in low:
                        candidates.append(os.path.join(root, name))
        # Regular before Medium; other weights are not wanted for body text.
        def weight_rank(path):
            low = os.path.basename(path).lower()
            return 0 if "regular" in low else 1 if "medium" in low else 9
        candidates = [c for c in candidates if weight_rank(c) < 9]
        candidates.sort(key=lambda p: (weight_rank(p), p))

    for path in candidates:
        if path.lower().endswith((".ttc", ".otc")):
            faces = TTCollection(path, lazy=True).fonts
        else:
            faces = [TTFont(path, lazy=True)]
        for index, face in enumerate(faces):
            name = face["name"]
            family = name.getDebugName(16) or name.getDebugName(1)
            if family == SOURCE_FAMILY:
                return path, index
    sys.exit("no '%s' face found under %s (apt-get install fonts-noto-cjk)" % (SOURCE_FAMILY, ", ".join(FONT_DIRS)))


def open_text(path):
    if path.endswith(".bz2"):
        return io.TextIOWrapper(bz2.open(path), encoding="utf-8")
    if path.endswith(".gz"):
        return io.TextIOWrapper(gzip.open(path), encoding="utf-8")
    return open(path, encoding="utf-8")


def iter_unihan_lines():
    """Yield lines of every Unihan file found, whether zipped, compressed or plain."""
    seen = False
    for top in UNIHAN_DIRS:
        if not os.path.isdir(top):
            continue
        for root, dirs, files in os.walk(top):
            dirs.sort()
            for name in sorted(files):
                path = os.path.join(root, name)
                if name.lower() == "unihan.zip":
                    seen = True
                    with zipfile.ZipFile(path) as z:
                        for member in sorted(z.namelist()):
                            if member.endswith(".txt"):
                                with z.open(member) as f:
                                    for line in io.TextIOWrapper(f, encoding="utf-8"):
                                        yield line
                elif re.match(r"Unihan.*\.txt(\.bz2|\.gz)?$", name):
                    seen = True
                    with open_text(path) as f:
                        for line in f:
                            yield line
    if not seen:
        sys.exit("no Unihan database under %s (apt-get install unicode-data)" % ", ".join(UNIHAN_DIRS))


def common_hanzi():
    """First level (indices 1..3500) of the 2013 General Standard Chinese Characters table."""
    by_index = {}
    for line in iter_unihan_lines():
        if line.startswith("#"):
            continue
        parts = line.rstrip("\n").split("\t")
        if len(parts) < 3 or parts[1] != "kTGH":
            continue
        cp = int(parts[0][2:], 16)
        for value in parts[2].split():
            year, _, index = value.partition(":")
            if year == "2013" and 1 <= int(index) <= TGH_LEVEL1:
                by_index[int(index)] = cp
    if len(by_index) != TGH_LEVEL1:
        sys.exit("Unihan kTGH gave %d of %d first-level characters" % (len(by_index), TGH_LEVEL1))
    return set(by_index.values())


def wanted_char(ch):
    # Drop controls, format marks (BOM), surrogates, private use and unassigned.
    return unicodedata.category(ch) not in ("Cc", "Cf", "Cs", "Co", "Cn", "Zl", "Zp")


def scan_files(top, extensions, non_ascii_only):
    """Characters used in the matching files under top; missing folders give nothing."""
    found = {}
    if not os.path.isdir(top):
        return found
    for root, dirs, files in os.walk(top):
        dirs[:] = sorted(d for d in dirs if d not in SKIP_DIRS)
        for name in sorted(files):
            if not name.lower().endswith(extensions):
                continue
            path = os.path.join(root, name)
            try:
                with open(path, encoding="utf-8-sig") as f:
                    text = f.read()
            except UnicodeDecodeError:
                print("warning: %s is not UTF-8, skipped" % os.path.relpath(path, REPO), file=sys.stderr)
                continue
            for ch in set(text):
                if (non_ascii_only and ord(ch) < 0x80) or not wanted_char(ch):
                    continue
                found.setdefault(ord(ch), os.path.relpath(path, REPO))
    return found


def requested_codepoints():
    """Map each wanted code point to where it came from."""
    wanted = {}

    def add(cps, why):
        for cp in cps:
            wanted.setdefault(cp, why)

    for lo, hi in EXTRA_RANGES:
        add(range(lo, hi + 1), "base set")
    add((ord(c) for c in EXTRA_CHARS), "base set")
    add((MISSING_BOX, REPLACEMENT), "base set")
    add(sorted(common_hanzi()), "2013 table level 1")
    if os.path.exists(EXTRA_FILE):
        with open(EXTRA_FILE, encoding="utf-8-sig") as f:
            text = "".join(line for line in f if not line.startswith("#"))
        add(sorted(ord(c) for c in set(text) if ord(c) >= 0x80 and wanted_char(c)), os.path.relpath(EXTRA_FILE, REPO))
    for cp, path in sorted(scan_files(RESOURCES, TEXT_EXTENSIONS, non_ascii_only=False).items()):
        wanted.setdefault(cp, path)
    for cp, path in sorted(scan_files(os.path.join(REPO, "src"), (".cs",), non_ascii_only=True).items()):
        wanted.setdefault(cp, path)
    return wanted


def cff_to_glyf(font):
    """Replace the CFF outlines with quadratic TrueType ones, in place."""
    glyph_order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in glyph_order:
        tt_pen = TTGlyphPen(glyph_set)
        # CFF contours run counter-clockwise, TrueType ones clockwise.
        glyph_set[name].draw(Cu2QuPen(tt_pen, MAX_ERR, reverse_direction=True))
        glyphs[name] = tt_pen.glyph()

    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = glyph_order
    glyf.glyphs = glyphs
    del font["CFF "]
    glyf.compile(font)

    # TrueType wants lsb == xMin.
    hmtx = font["hmtx"]
    for name, glyph in glyphs.items():
        if hasattr(glyph, "xMin"):
            hmtx.metrics[name] = (hmtx.metrics[name][0], glyph.xMin)

    maxp = font["maxp"] = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.maxZones = 1
    for field in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.compile(font)

    post = font["post"]
    post.formatType = 3.0  # no glyph names: raylib never asks for them
    post.extraNames = []
    post.mapping = {}
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def rename(font):
    name = font["name"]
    source_unique = name.getDebugName(3) or ""
    for record in list(name.names):
        if record.nameID in (7, 11, 16, 17, 21, 22):
            name.removeNames(nameID=record.nameID)
    version = font["head"].fontRevision
    name.setName(FAMILY, 1, 3, 1, 0x409)
    name.setName("Regular", 2, 3, 1, 0x409)
    name.setName("%.3f;%s;subset of %s" % (version, POSTSCRIPT, source_unique.split(";")[2] if source_unique.count(";") >= 2 else SOURCE_FAMILY), 3, 3, 1, 0x409)
    name.setName(FAMILY, 4, 3, 1, 0x409)
    name.setName(POSTSCRIPT, 6, 3, 1, 0x409)
    name.setName("Subset of %s, converted to TrueType outlines." % SOURCE_FAMILY, 10, 3, 1, 0x409)


def read_ofl():
    """Copy the OFL text and the Noto CJK copyright from Debian's copyright file."""
    try:
        with open(NOTO_COPYRIGHT_FILE, encoding="utf-8") as f:
            text = f.read()
    except OSError:
        print("warning: %s missing, OFL.txt left as it is" % NOTO_COPYRIGHT_FILE, file=sys.stderr)
        return None
    stanzas = text.split("\n\n")
    copyright_line = None
    licence = None
    for stanza in stanzas:
        fields = stanza.strip("\n").split("\n")
        if fields[0] == "Files: *":
            for line in fields:
                if line.startswith("Copyright:"):
                    copyright_line = line[len("Copyright:"):].strip()
        if fields[0].startswith("License: SIL") and len(fields) > 1:
            licence = "\n".join("" if l.strip() == "." else l[1:] for l in fields[1:])
    if not copyright_line or not licence:
        print("warning: could not read the OFL from %s, OFL.txt left as it is" % NOTO_COPYRIGHT_FILE, file=sys.stderr)
        return None
    return copyright_line, licence


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("--source", help="font file to cut from (default: search %s)" % FONT_DIRS[0])
    parser.add_argument("--out", default=DEFAULT_OUT)
    args = parser.parse_args()

    source_path, face = find_source_font(args.source)
    print("source: %s face %d (%s)" % (source_path, face, SOURCE_FAMILY))

    wanted = requested_codepoints()
    font = TTFont(source_path, fontNumber=face, recalcTimestamp=False)
    cmap = font.getBestCmap()
    covered = sorted(cp for cp in wanted if cp in cmap)
    missing = sorted(cp for cp in wanted if cp not in cmap)

    options = subset.Options()
    options.layout_features = []
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "VORG", "vhea", "vmtx", "DSIG", "meta"]
    options.hinting = False
    options.desubroutinize = True
    options.notdef_outline = True
    options.glyph_names = False
    options.name_IDs = ["*"]
    options.name_languages = [0x409]
    options.name_legacy = False
    options.prune_unicode_ranges = True
    options.recalc_timestamp = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=covered)
    subsetter.subset(font)

    cff_to_glyf(font)

    # The source has no U+FFFD; show it as the same box as any missing glyph.
    if REPLACEMENT not in cmap and MISSING_BOX in cmap:
        for table in font["cmap"].tables:
            if table.isUnicode() and table.format != 14:
                table.cmap[REPLACEMENT] = table.cmap[MISSING_BOX]
        covered.append(REPLACEMENT)
        missing.remove(REPLACEMENT)
        aliased = True
    else:
        aliased = False

    rename(font)
    # Keep the source's timestamps so re-runs give the same bytes.
    font.recalcTimestamp = False
    out = os.path.abspath(args.out)
    os.makedirs(os.path.dirname(out), exist_ok=True)
    font.save(out, reorderTables=True)

    ofl = read_ofl()
    if ofl and os.path.dirname(out) == os.path.dirname(DEFAULT_OFL):
        copyright_line, licence = ofl
        source_copyright = TTFont(source_path, fontNumber=face, lazy=True)["name"].getDebugName(0)
        with open(DEFAULT_OFL, "w", encoding="utf-8", newline="\n") as f:
            f.write("Copyright %s\n" % copyright_line)
            if source_copyright:
                f.write("Font name table copyright: %s\n" % source_copyright)
            f.write("\nThis Font Software is licensed under the SIL Open Font License, Version 1.1.\n")
            f.write("This license is copied below, and is also available with a FAQ at:\n")
            f.write("http://scripts.sil.org/OFL\n\n")
            f.write(licence.rstrip("\n") + "\n")

    print("requested code points: %d" % len(wanted))
    print("covered by the font:   %d%s" % (len(covered), " (U+FFFD drawn as U+25A1)" if aliased else ""))
    print("glyphs in the subset:  %d" % font["maxp"].numGlyphs)
    if missing:
        print("not in the source font (%d):" % len(missing))
        for cp in missing:
            print("  U+%04X %s  from %s" % (cp, chr(cp), wanted[cp]))
    print("wrote %s: %d bytes (%.2f MB)" % (os.path.relpath(out, REPO), os.path.getsize(out), os.path.getsize(out) / 1e6))


if __name__ == "__main__":
    main()
