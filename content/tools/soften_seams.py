#!/usr/bin/env python3
"""Softens the hard light/dark split in the hand-drawn art.

Many pieces shade their right side with a two-colour gradient whose two stops sit at the same
offset; at full size that reads as a seam down the middle of hair, dresses and limbs. Such a
gradient (exactly four stops: A, A | B, B) gets a wide ramp instead. Stripes and other
many-stop gradients are left alone. Safe to run again: a softened gradient no longer matches.

    python3 content/tools/soften_seams.py            # rewrites content/art/{items,dolls}/*.svg
"""
import glob
import os
import re
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "art")
GRAD = re.compile(r'(<linearGradient\b[^>]*>)(.*?)(</linearGradient>)', re.S)
STOP = re.compile(r'<stop\b[^>]*/>')
OFF = re.compile(r'offset="([0-9.]+)"')


def soften(stops):
    offs = [float(OFF.search(s).group(1)) for s in stops]
    if len(stops) != 4 or offs[0] != 0 or offs[3] != 1 or offs[1] != offs[2] or not 0 < offs[1] < 1:
        return None
    strip = lambda s: OFF.sub('offset="X"', s)
    if strip(stops[0]) != strip(stops[1]) or strip(stops[2]) != strip(stops[3]):
        return None
    o = offs[1]
    a, b = max(0.0, o - 0.22), min(1.0, o + 0.26)
    with_off = lambda s, v: OFF.sub(f'offset="{v:.3f}"', s)
    return [with_off(stops[0], 0), with_off(stops[0], a), with_off(stops[3], b), with_off(stops[3], 1)]


def fix_text(text):
    count = 0

    def one(m):
        nonlocal count
        stops = STOP.findall(m.group(2))
        new = soften(stops)
        if new is None:
            return m.group(0)
        count += 1
        return m.group(1) + "".join(new) + m.group(3)

    return GRAD.sub(one, text), count


NECK_OLD = "M272 340 L272 440 L328 440 L328 340Z"
# a neck that widens into the shoulders instead of a flat box, drawn in the face's own tone
NECK_NEW = "M270 340 C274 380 272 412 256 444 L344 444 C328 412 326 380 330 340Z"
HEAD = re.compile(r'<path d="M300 62 C404 62[^"]*" fill="(#[0-9a-fA-F]{6})"/>')


def fix_neck(text):
    if NECK_OLD not in text:
        return text, 0
    head = HEAD.search(text)
    if head is None:
        return text, 0
    tone = head.group(1)
    text = re.sub(r'(<path d="' + re.escape(NECK_OLD) + r'" fill=")#[0-9a-fA-F]{6}("/>)',
                  lambda m: m.group(1) + tone + m.group(2)
                  + f'<path d="M272 372 Q300 398 328 372 L330 400 Q300 424 270 400Z" fill="#3a2a4a" opacity="0.10"/>', text)
    return text.replace(NECK_OLD, NECK_NEW), 1


def main():
    total = 0
    for f in sorted(glob.glob(os.path.join(ROOT, "dolls", "*.svg"))):
        text = open(f, encoding="utf-8").read()
        new, n = fix_neck(text)
        if n:
            open(f, "w", encoding="utf-8").write(new)
            print(f"{os.path.relpath(f, ROOT)}: neck redrawn")
    for f in sorted(glob.glob(os.path.join(ROOT, "items", "*.svg")) + glob.glob(os.path.join(ROOT, "dolls", "*.svg"))):
        text = open(f, encoding="utf-8").read()
        new, n = fix_text(text)
        if n:
            open(f, "w", encoding="utf-8").write(new)
            total += n
            print(f"{os.path.relpath(f, ROOT)}: {n} gradient(s) softened")
    print(f"{total} gradient(s) softened")


if __name__ == "__main__":
    sys.exit(main())
