# Subsets the two shipped fonts to what the game shows: every character of the language
# texts plus what a player may type in a name. Output is deterministic (no timestamp change).
import glob, gzip, os, sys
from fontTools import subset
from fontTools.ttLib import TTFont, TTCollection

ROUNDED_SRC = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf"
CJK_SRC = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"

def text_chars(resources, langs=None):
    chars = set()
    for fn in sorted(glob.glob(os.path.join(resources, "*.txt"))):
        name = os.path.splitext(os.path.basename(fn))[0]
        # The corner's texts of a language ("Corner_Japanese") are drawn in that language's face.
        if name.startswith("Corner_"): name = name[len("Corner_"):]
        if langs is None or name in langs:
            with open(fn, encoding="utf-8") as f:
                chars.update(ord(c) for c in f.read() if c != "\n")
    return chars

def typed_chars():
    # Names typed by players: printable ASCII, the Latin blocks (Vietnamese and Romanian among them),
    # combining marks, Greek and Cyrillic; make() keeps what the source font has.
    s = set(range(0x20, 0x7F)) | set(range(0xA0, 0x250)) | set(range(0x300, 0x370)) | set(range(0x370, 0x400))
    s |= set(range(0x400, 0x530)) | set(range(0x1E00, 0x1F00))
    s |= {0x2014, 0x2013, 0x2019, 0x2018, 0x201C, 0x201D, 0x2026, 0x00AB, 0x00BB, 0x20AC}
    return s

def decodable(codec, leads, trails):
    # The characters a legacy double-byte character set can encode: the ones names are written in.
    chars = set()
    for a in leads:
        for b in trails:
            try:
                chars.update(ord(c) for c in bytes([a, b]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars

def name_hanzi():
    # Simplified Chinese (GB 2312's two levels), Japanese kanji (JIS X 0208's two levels) and the common
    # traditional characters (Big5's first level): about ten thousand, enough for children's names.
    gb = decodable("gb2312", range(0xB0, 0xF8), range(0xA1, 0xFF))
    jis = decodable("euc_jp", range(0xB0, 0xF5), range(0xA1, 0xFF))
    big5 = decodable("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
    return {c for c in gb | jis | big5 if 0x4E00 <= c <= 0x9FFF}

def rename_family(font, old, new):
    # The licence reserves the original family name for unmodified fonts, and a subset is a
    # modified font, so every naming record that carries the family name gets ours instead.
    for rec in font["name"].names:
        if rec.nameID in (1, 3, 4, 6, 16, 17, 18, 21, 22):
            text = rec.toUnicode()
            if old in text:
                newtext = text.replace(old, new if rec.nameID != 6 else new.replace(" ", ""))
                rec.string = newtext
    if "CFF " in font:
        raise SystemExit("expected TrueType outlines")

def make(src, font_number, unicodes, out, rename=None):
    opts = subset.Options()
    opts.font_number = font_number
    opts.hinting = False
    opts.desubroutinize = True
    opts.layout_features = ["kern", "liga", "locl", "ccmp", "mark", "mkmk", "vert"]
    opts.name_IDs = ["*"]
    opts.notdef_outline = True
    opts.recalc_timestamp = False
    opts.drop_tables += ["FFTM"]
    if src.endswith(".ttc"):
        font = TTCollection(src, recalcTimestamp=False).fonts[font_number]
    else:
        font = TTFont(src, recalcTimestamp=False)
    have = font.getBestCmap()
    wanted = sorted(u for u in unicodes if u in have)
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=wanted)
    sub.subset(font)
    if rename:
        rename_family(font, *rename)
    font.save(out, reorderTables=True)
    return len(wanted)

def main(resources):
    fonts = os.path.join(resources, "Fonts")
    os.makedirs(fonts, exist_ok=True)
    latin = text_chars(resources, {"English", "French", "German", "Spanish", "Portuguese", "Russian", "Italian"}) | typed_chars()
    n1 = make(ROUNDED_SRC, 0, latin, os.path.join(fonts, "Rounded.ttf"), ("Comfortaa", "Blockwalk Rounded"))
    cjk = text_chars(resources, {"Chinese", "Japanese"}) | set(range(0x20, 0x7F)) | set(range(0x3000, 0x3100)) | set(range(0xFF01, 0xFF5F))
    # The game rasterises only the texts' characters up front; the others are there for names.
    cjk |= name_hanzi()
    # The CJK face also carries the Latin set, so a mixed line never needs a second font.
    n2 = make(CJK_SRC, 0, cjk | latin, os.path.join(fonts, "CJK.ttf"))
    with open(os.path.join(fonts, "Rounded-OFL.txt"), "wb") as f:
        f.write(gzip.open("/usr/share/doc/fonts-comfortaa/OFL.txt.gz").read())
        f.write(b"\n---\nBlockwalk ships a subset of Comfortaa Bold (Debian package fonts-comfortaa), renamed\n"
                b"\"Blockwalk Rounded\" as the Reserved Font Name clause above asks of modified versions.\n")
    with open(os.path.join(fonts, "CJK-LICENSE.txt"), "wb") as f:
        f.write(b"Blockwalk ships a subset of WenQuanYi Micro Hei (Debian package fonts-wqy-microhei),\n"
                b"used under the Apache License 2.0 (one of the two licences it is offered under).\n\n")
        f.write(open("/usr/share/doc/fonts-wqy-microhei/copyright", "rb").read())
        f.write(b"\n---\nFull text of the Apache License, Version 2.0:\n\n")
        f.write(open("/usr/share/common-licenses/Apache-2.0", "rb").read())
    print("fonts: Rounded.ttf %d chars, CJK.ttf %d chars" % (n1, n2))

if __name__ == "__main__":
    main(sys.argv[1])
