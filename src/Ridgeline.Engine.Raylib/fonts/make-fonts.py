#!/usr/bin/python3
"""Rebuilds the shipped font subsets from Debian's Noto fonts (fonts-noto-core, fonts-noto-cjk,
fonttools): every character of the phrase tables and of the game's source texts, plus ASCII,
Latin-1, Latin Extended-A, Cyrillic and common punctuation. Run from the repository root after
adding phrases; the font coverage test names any character the shipped fonts miss."""
import glob, json, subprocess, sys

LATIN = '/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf'
CJK = '/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc'
OUT = 'src/Ridgeline.Engine.Raylib/fonts/'

used = set()
def walk(x):
    if isinstance(x, str): used.update(x)
    elif isinstance(x, dict):
        for k, v in x.items(): walk(v)
    elif isinstance(x, list):
        for v in x: walk(v)
for f in glob.glob('src/Ridgeline.Game/localization/phrases/**/*.json', recursive=True):
    walk(json.load(open(f, encoding='utf-8-sig')))
for f in glob.glob('src/**/*.cs', recursive=True):
    used.update(c for c in open(f, encoding='utf-8').read() if ord(c) > 126)

base = set(range(0x20, 0x7F)) | set(range(0xA0, 0x180)) | set(range(0x400, 0x460)) \
     | set(range(0x2010, 0x2027)) | set(range(0x2030, 0x203B)) | {0x20AC, 0x2122}
latin = base | {ord(c) for c in used if ord(c) < 0x2E80}
def common(encoding, lead_lo, lead_hi, lo=0x3000, hi=0xA000):
    """Characters of a two-byte national set whose lead byte lies in the given range (its common level)."""
    out = set()
    for cp in range(lo, hi):
        try: b = chr(cp).encode(encoding)
        except UnicodeEncodeError: continue
        if len(b) == 2 and lead_lo <= b[0] <= lead_hi: out.add(cp)
    return out

# beyond today's texts, the common characters of each script, so that new phrases rarely need a rebuild:
# GB 2312 level 1 hanzi, JIS X 0208 level 1 kanji, the 2350 hangul of KS X 1001, kana and CJK punctuation
cjk = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100)) | {ord(c) for c in used if ord(c) >= 0x2000} \
    | common('gb2312', 0xB0, 0xD7) | common('euc_jp', 0xB0, 0xCF) | common('euc_kr', 0xB0, 0xC8, 0xAC00, 0xD7A4) \
    | set(range(0x3000, 0x3100)) | set(range(0xFF01, 0xFF5F))

def subset(src, number, codes, out):
    args = ['pyftsubset', src, '--font-number=%d' % number, '--output-file=' + OUT + out,
            '--unicodes=' + ','.join('U+%04X' % c for c in sorted(codes)),
            '--layout-features=', '--no-hinting', '--name-IDs=*', '--notdef-outline']
    subprocess.run(args, check=True)

subset(LATIN, 0, latin, 'NotoSans-Bold.ttf')
subset(CJK, 0, cjk, 'NotoSansCJKjp-Bold.otf')
print('characters used:', len(used), file=sys.stderr)
