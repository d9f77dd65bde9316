"""Drawing helpers and the cuts of the generated wardrobe (600x1300 character canvas).

Style of the hand-drawn art: every piece is an outline pass (#3a2a4a, a wide stroke under the
shape) and then the fill with a soft shade towards the right, then details. All outlines of one
picture are drawn before all fills, so overlapping parts of one piece never show a seam.
"""
import colorsys
import math

OUT = "#3a2a4a"
PUPIL = "#2a1a30"


# ---- colours -------------------------------------------------------------------------------

def rgb(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4))


def hexc(c):
    return "#%02x%02x%02x" % tuple(max(0, min(255, round(v * 255))) for v in c)


def mix(a, b, t):
    ca, cb = rgb(a), rgb(b)
    return hexc(tuple(x + (y - x) * t for x, y in zip(ca, cb)))


def dark(c, t=0.22):
    return mix(c, "#2a1a40", t)


def light(c, t=0.45):
    return mix(c, "#ffffff", t)


def recolour(text, base, target):
    """Moves every colour of the base's hue family to the target, keeping lightness steps."""
    import re
    bh, bl, bs = colorsys.rgb_to_hls(*rgb(base))
    th, tl, ts = colorsys.rgb_to_hls(*rgb(target))

    def one(m):
        c = m.group(0)
        h, l, s = colorsys.rgb_to_hls(*rgb(c))
        if c.lower() in (OUT, PUPIL):  # the outline and pupils
            return c
        if l < 0.28 and s < 0.5 and bl >= 0.4:  # other near-black details of a light piece
            return c
        if s < 0.12 and l > 0.85:     # white highlights, lace
            return c
        dh = min(abs(h - bh), 1 - abs(h - bh))
        if dh > 0.09 and s > 0.12:    # accents of another colour stay
            return c
        nl = max(0.05, min(0.97, tl + (l - bl) * (0.8 if tl < 0.3 else 1.0)))
        ns = max(0.0, min(1.0, ts * (min(1.25, s / bs) if bs > 0.05 else 1.0)))
        return hexc(colorsys.hls_to_rgb(th, nl, ns))

    return re.sub(r"#[0-9a-fA-F]{6}\b", one, text)


# ---- picture builder ---------------------------------------------------------------------

class Pic:
    def __init__(self, w=600, h=1300):
        self.w, self.h = w, h
        self.defs, self.outl, self.fill, self.det = [], [], [], []
        self.n = 0
        self.box = None  # x0, y0, x1, y1 of what is drawn (for the icon)

    def grow(self, x0, y0, x1, y1):
        b = self.box
        self.box = (x0, y0, x1, y1) if b is None else (min(b[0], x0), min(b[1], y0), max(b[2], x1), max(b[3], y1))

    def shade(self, c, x0=150, x1=450, vertical=False, y0=0, y1=0):
        """A soft shade from the colour to a little darker: no hard stop anywhere."""
        self.n += 1
        gid = f"s{self.n}"
        a = (f'x1="0" y1="{y0}" x2="0" y2="{y1}"' if vertical else f'x1="{x0}" y1="0" x2="{x1}" y2="0"')
        self.defs.append(f'<linearGradient id="{gid}" {a} gradientUnits="userSpaceOnUse">'
                         f'<stop offset="0" stop-color="{light(c, 0.12)}"/><stop offset="0.45" stop-color="{c}"/>'
                         f'<stop offset="1" stop-color="{dark(c, 0.16)}"/></linearGradient>')
        return f"url(#{gid})"

    def shape(self, d, c, box, sw=16, flat=False, opacity=None):
        op = f' opacity="{opacity}"' if opacity is not None else ""
        self.outl.append(f'<path d="{d}" fill="{OUT}" stroke="{OUT}" stroke-width="{sw}" stroke-linejoin="round"{op}/>')
        f = c if flat else self.shade(c, box[0], box[2])
        self.fill.append(f'<path d="{d}" fill="{f}"{op}/>')
        self.grow(box[0] - sw, box[1] - sw, box[2] + sw, box[3] + sw)

    def limb(self, d, c, w, box, cap="round"):
        self.outl.append(f'<path d="{d}" fill="none" stroke="{OUT}" stroke-width="{w + 16}" stroke-linecap="{cap}" stroke-linejoin="round"/>')
        self.fill.append(f'<path d="{d}" fill="none" stroke="{self.shade(c, box[0], box[2])}" stroke-width="{w}" stroke-linecap="{cap}" stroke-linejoin="round"/>')
        self.grow(box[0] - w / 2 - 8, box[1] - w / 2 - 8, box[2] + w / 2 + 8, box[3] + w / 2 + 8)

    def circle(self, cx, cy, r, c, sw=12, flat=False):
        self.outl.append(f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{OUT}" stroke="{OUT}" stroke-width="{sw}"/>')
        f = c if flat else self.shade(c, cx - r, cx + r)
        self.fill.append(f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{f}"/>')
        self.grow(cx - r - sw, cy - r - sw, cx + r + sw, cy + r + sw)

    def ellipse(self, cx, cy, rx, ry, c, sw=12):
        self.outl.append(f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="{OUT}" stroke="{OUT}" stroke-width="{sw}"/>')
        self.fill.append(f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="{self.shade(c, cx - rx, cx + rx)}"/>')
        self.grow(cx - rx - sw, cy - ry - sw, cx + rx + sw, cy + ry + sw)

    def line(self, d, c, w=6, opacity=None, box=None):
        op = f' opacity="{opacity}"' if opacity is not None else ""
        self.det.append(f'<path d="{d}" fill="none" stroke="{c}" stroke-width="{w}" stroke-linecap="round" stroke-linejoin="round"{op}/>')
        if box:
            self.grow(*box)

    def dot(self, cx, cy, r, c, opacity=None, outline=False):
        op = f' opacity="{opacity}"' if opacity is not None else ""
        st = f' stroke="{OUT}" stroke-width="4"' if outline else ""
        self.det.append(f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{c}"{st}{op}/>')
        self.grow(cx - r - 2, cy - r - 2, cx + r + 2, cy + r + 2)

    def raw(self, s, box=None):
        self.det.append(s)
        if box:
            self.grow(*box)

    def body(self):
        return (f'<defs>{"".join(self.defs)}</defs><g>{"".join(self.outl)}{"".join(self.fill)}</g>{"".join(self.det)}')

    def svg(self):
        return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {self.w} {self.h}" width="{self.w}" height="{self.h}">'
                f'{self.body()}</svg>')


def mirror_d(d):
    """Mirrors a path about x = 300; paths here use only M L C Q Z, so numbers run in x y pairs."""
    res, k = [], 0
    import re
    for t in re.findall(r"[A-Za-z]|-?[0-9]*\.?[0-9]+", d):
        if t[0].isalpha():
            res.append(t)
        else:
            v = float(t)
            res.append(f"{(600 - v) if k % 2 == 0 else v:g}")
            k += 1
    return " ".join(res)


def star_d(cx, cy, r, k=0.45, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        a = math.radians(rot + i * 180 / n)
        rr = r if i % 2 == 0 else r * k
        pts.append(f"{cx + rr * math.cos(a):.1f} {cy + rr * math.sin(a):.1f}")
    return "M" + " L".join(pts) + "Z"


def heart_d(cx, cy, s):
    return (f"M{cx} {cy + s * 0.9} C{cx - s * 1.4} {cy} {cx - s * 0.9} {cy - s * 1.0} {cx} {cy - s * 0.35} "
            f"C{cx + s * 0.9} {cy - s * 1.0} {cx + s * 1.4} {cy} {cx} {cy + s * 0.9}Z")


def motif(p, kind, cx, cy, c):
    if kind == "heart":
        p.raw(f'<path d="{heart_d(cx, cy, 26)}" fill="{c}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>')
    elif kind == "star":
        p.raw(f'<path d="{star_d(cx, cy, 32)}" fill="{c}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>')
    elif kind == "flower":
        for i in range(5):
            a = math.radians(i * 72 - 90)
            p.raw(f'<circle cx="{cx + 17 * math.cos(a):.1f}" cy="{cy + 17 * math.sin(a):.1f}" r="13" fill="{c}" stroke="{OUT}" stroke-width="5"/>')
        p.raw(f'<circle cx="{cx}" cy="{cy}" r="10" fill="#ffd166" stroke="{OUT}" stroke-width="5"/>')
    elif kind == "rocket":
        p.raw(f'<path d="M{cx} {cy - 34} C{cx + 16} {cy - 20} {cx + 16} {cy + 10} {cx + 10} {cy + 24} L{cx - 10} {cy + 24} '
              f'C{cx - 16} {cy + 10} {cx - 16} {cy - 20} {cx} {cy - 34}Z" fill="#ffffff" stroke="{OUT}" stroke-width="6"/>'
              f'<circle cx="{cx}" cy="{cy - 6}" r="7" fill="{c}" stroke="{OUT}" stroke-width="4"/>'
              f'<path d="M{cx - 8} {cy + 26} L{cx} {cy + 42} L{cx + 8} {cy + 26}Z" fill="#ff9a3c"/>')
    elif kind.isdigit():
        p.raw(f'<text x="{cx}" y="{cy + 22}" font-family="DejaVu Sans, sans-serif" font-weight="bold" font-size="64" '
              f'text-anchor="middle" fill="{c}" stroke="{OUT}" stroke-width="4">{kind}</text>')


# ---- bodies of the two fits --------------------------------------------------------------
# Boys: squarer, broader shoulders and a straight hem. Girls: rounder shoulders, a little waist
# and a hem that flares. Both sit on the shared body (shoulders ~ y 440, waist ~ 700).

def torso_d(fit, hem=756):
    if fit == "boy":
        return (f"M300 454C282 454 266 446 262 430C244 432 208 432 192 450C180 478 198 520 204 560C212 610 216 660 214 700"
                f"C212 720 196 732 194 {hem - 4}Q250 {hem + 2} 300 {hem + 2}Q350 {hem + 2} 406 {hem - 4}C404 732 388 720 386 700"
                f"C384 660 388 610 396 560C402 520 420 478 408 450C392 432 356 432 338 430C334 446 318 454 300 454Z")
    return (f"M300 456C282 456 268 448 264 432C248 434 218 436 204 452C194 476 208 520 214 560C222 610 226 650 222 690"
            f"C218 716 200 734 196 {hem - 4}Q250 {hem + 6} 300 {hem + 6}Q350 {hem + 6} 404 {hem - 4}C400 734 382 716 378 690"
            f"C374 650 378 610 386 560C392 520 406 476 396 452C382 436 352 434 336 432C332 448 318 456 300 456Z")


ARM_L_SHORT = "M212 452 L182 545 L178.4 567.9"
ARM_L_LONG = "M212 452 L182 545 L167 640 L160 708"
ARM_L_ELBOW = "M212 452 L182 545 L172 610"


def sleeves(p, c, kind, fit):
    w = 86 if fit == "boy" else 80
    d = {"short": ARM_L_SHORT, "long": ARM_L_LONG, "elbow": ARM_L_ELBOW}[kind]
    for dd in (d, mirror_d(d)):
        p.limb(dd, c, w, (150, 440, 450, 720 if kind == "long" else 580), cap="butt")
    r = 34
    if fit == "boy":
        # a plain set-in sleeve: a seam at the shoulder, no rounded cap
        for x, k in ((226, -1), (374, 1)):
            p.raw(f'<path d="M{x} 446 Q{x + 10 * k} 500 {x + 2 * k} 560" fill="none" stroke="{dark(c, 0.25)}" stroke-width="8" stroke-linecap="round"/>')
    elif kind == "short":
        # a small puff at the shoulder
        p.circle(208, 456, r + 4, c, sw=14)
        p.circle(392, 456, r + 4, c, sw=14)
    else:
        p.circle(212, 452, r, c, sw=14)
        p.circle(388, 452, r, c, sw=14)
    if kind == "long":
        for x, y in ((160, 708), (440, 708)):
            p.raw(f'<path d="M{x - 40} {y - 4} L{x + 40} {y + 4}" stroke="{dark(c, 0.3)}" stroke-width="10" stroke-linecap="round"/>')


def top(p, fit, c, kind="tee", accent="#ffffff", mot=None, stripes=None):
    if kind == "tank":
        d = ("M300 488C270 488 246 478 232 468C222 520 224 560 226 600C228 640 228 670 222 700C216 724 204 738 202 752"
             "Q250 760 300 760Q350 760 398 752C396 738 384 724 378 700C372 670 372 640 374 600C376 560 378 520 368 468C354 478 330 488 300 488Z")
        p.shape(d, c, (200, 460, 400, 760))
        for x in (238, 362):
            p.limb(f"M{x} 472 L{x + (6 if x < 300 else -6)} 436", c, 16, (x - 10, 430, x + 10, 480))
    else:
        p.shape(torso_d(fit), c, (190, 428, 410, 762))
        sleeves(p, c, "short" if kind in ("tee", "polo", "jersey") else "long", fit)
    if stripes:
        for y in range(500, 750, 44):
            p.line(f"M214 {y} L386 {y}", stripes, 18, box=None)
    if kind == "polo":
        p.raw(f'<path d="M262 430 L300 478 L338 430 L318 428 L300 452 L282 428Z" fill="{accent}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>'
              f'<circle cx="300" cy="496" r="6" fill="{OUT}"/><circle cx="300" cy="520" r="6" fill="{OUT}"/>')
    elif kind == "sweater":
        p.line("M266 436 Q300 470 334 436", dark(c, 0.3), 12)
        p.line("M204 740 Q300 756 396 740", dark(c, 0.3), 12)
    elif kind == "hoodie":
        p.raw(f'<path d="M246 432 Q300 500 354 432 Q300 470 246 432Z" fill="{dark(c, 0.25)}" stroke="{OUT}" stroke-width="6"/>'
              f'<path d="M246 640 L354 640 L366 712 L234 712Z" fill="{dark(c, 0.12)}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>'
              f'<path d="M286 460 L282 540 M314 460 L318 540" stroke="{accent}" stroke-width="6" stroke-linecap="round"/>')
    elif kind == "bowtie":
        p.raw(f'<path d="M300 452 L264 436 L264 472Z M300 452 L336 436 L336 472Z" fill="{accent}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>'
              f'<circle cx="300" cy="454" r="10" fill="{accent}" stroke="{OUT}" stroke-width="5"/>'
              f'<circle cx="300" cy="540" r="6" fill="{OUT}"/><circle cx="300" cy="600" r="6" fill="{OUT}"/><circle cx="300" cy="660" r="6" fill="{OUT}"/>')
    else:
        if kind != "tank":
            p.line("M266 434 Q300 462 334 434", accent, 10)
    if kind == "jersey":
        for x in (186, 414):
            p.line(f"M{x - 20} 562 L{x + 20} 570", accent, 12)
    if mot:
        motif(p, mot, 300, 590, accent)


def skirt(p, c, length="short", accent=None, flare=1.0):
    hem = {"short": 860, "midi": 1000, "long": 1150}[length]
    spread = {"short": 54, "midi": 100, "long": 150}[length] * flare
    d = (f"M222 688 C214 740 {222 - spread} {hem - 70} {222 - spread - 8} {hem} Q300 {hem + 26} {378 + spread + 8} {hem} "
         f"C{378 + spread} {hem - 70} 386 740 378 688Z")
    p.shape(d, c, (214 - spread - 8, 684, 386 + spread + 8, hem + 26))
    p.raw(f'<rect x="214" y="682" width="172" height="30" rx="10" fill="{dark(c, 0.18)}" stroke="{OUT}" stroke-width="7"/>')
    for i in range(1, 4):
        x0 = 222 + 39 * i
        p.line(f"M{x0} 720 L{x0 + (x0 - 300) * 0.5:.0f} {hem}", dark(c, 0.2), 5, opacity=0.5)
    if accent:
        p.line(f"M{228 - spread} {hem - 26} Q300 {hem} {372 + spread} {hem - 26}", accent, 12)


def trousers(p, c, length="long", width=86, accent=None):
    end = {"long": 1184, "shorts": 900, "capri": 1060}[length]
    y2 = min(end, 1000)
    for sgn in (-1, 1):
        x0, x1, x2 = 300 + 42 * sgn, 300 + 46 * sgn, 300 + 48.8 * sgn
        d = f"M{x0} 760 L{x1} {y2}" + (f" L{x2} {end}" if end > 1000 else "")
        p.limb(d, c, width, (min(x0, x2) - 10, 760, max(x0, x2) + 10, end), cap="butt")
    p.shape("M300 688L216 688C212 718 206 740 210 790L300 800L390 790C394 740 388 718 384 688L300 688Z", c, (206, 684, 394, 800))
    p.raw(f'<rect x="212" y="684" width="176" height="30" rx="9" fill="{dark(c, 0.2)}" stroke="{OUT}" stroke-width="7"/>')
    p.line(f"M300 770 L300 {end - 6}", OUT, 5)
    if accent:
        for sgn in (-1, 1):
            x = 300 + 86 * sgn
            p.line(f"M{x} 740 L{x + 4 * sgn} {end - 10}", accent, 10)


def dress(p, c, length="midi", sleeve=None, accent="#ffffff", fit="girl", mot=None, layers=0):
    hem = {"short": 880, "midi": 1000, "gown": 1190}[length]
    spread = {"short": 60, "midi": 104, "gown": 176}[length]
    bod = ("M300 470C272 470 246 462 230 452C220 500 224 560 226 600C228 640 228 668 224 700"
           f"C210 760 {220 - spread} {hem - 90} {214 - spread} {hem} Q300 {hem + 30} {386 + spread} {hem}"
           f"C{380 + spread} {hem - 90} 390 760 376 700C372 668 372 640 374 600C376 560 380 500 370 452C354 462 328 470 300 470Z")
    if sleeve:
        sleeves(p, c, sleeve, fit)
    else:
        for x in (240, 360):
            p.limb(f"M{x} 466 L{x + (6 if x < 300 else -6)} 434", c, 18, (x - 12, 428, x + 12, 474))
    p.shape(bod, c, (200 - spread, 440, 400 + spread, hem + 30))
    for k in range(layers):
        y = hem - 70 - k * 70
        s = spread - 26 - k * 30
        p.raw(f'<path d="M{214 - s} {y} Q300 {y + 36} {386 + s} {y}" fill="none" stroke="{light(c, 0.35)}" stroke-width="14" stroke-linecap="round"/>')
    p.raw(f'<path d="M226 690 Q300 708 374 690 L374 712 Q300 730 226 712Z" fill="{accent}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>')
    p.line(f"M{218 - spread} {hem - 6} Q300 {hem + 22} {382 + spread} {hem - 6}", light(c, 0.5), 8)
    if mot:
        motif(p, mot, 300, 560, accent)


def jacket(p, c, fit, length="short", accent=None, collar=None):
    hem = 770 if length == "short" else 960
    sleeves(p, c, "long", fit)
    wide = 8 if fit == "boy" else 0
    for sgn in (-1, 1):
        d = (f"M264 430 C246 432 {212 - wide} 432 {196 - wide} 450 C184 476 200 520 206 560 C212 620 212 680 {208 - (30 if length == 'long' else 0)} {hem} "
             f"L284 {hem + 6} L284 520 Z")
        if sgn > 0:
            d = mirror_d(d)
        p.shape(d, c, (150, 428, 450, hem + 6))
    lap = accent or dark(c, 0.2)
    p.raw(f'<path d="M264 430 L284 520 L250 480Z M336 430 L316 520 L350 480Z" fill="{lap}" stroke="{OUT}" stroke-width="6" stroke-linejoin="round"/>')
    for y in (560, 640, 720) if length == "short" else (560, 660, 760, 860):
        p.dot(272, y, 7, accent or light(c, 0.5), outline=True)
    if collar == "fur":
        for x in range(250, 360, 18):
            p.dot(x, 436 + abs(x - 300) * 0.1, 16, "#fff8f0", outline=False)


def shoes(p, c, kind="sneaker", accent="#ffffff"):
    for sgn in (-1, 1):
        cx = 300 + 62 * sgn
        if kind in ("boot", "snow", "pirate", "moon"):
            top_y = {"boot": 1060, "snow": 1090, "pirate": 1020, "moon": 1110}[kind]
            w = 80 if kind != "moon" else 96
            p.shape(f"M{cx - w / 2} {top_y} L{cx + w / 2} {top_y} L{cx + w / 2 + 4} 1200 L{cx - w / 2 - 4} 1200Z", c, (cx - w / 2 - 4, top_y, cx + w / 2 + 4, 1200))
        d = {"sneaker": f"M{cx - 56} 1234 C{cx - 56} 1196 {cx - 30} 1180 {cx} 1180 C{cx + 30} 1180 {cx + 56} 1198 {cx + 56} 1232 C{cx + 56} 1252 {cx + 34} 1260 {cx} 1260 C{cx - 34} 1260 {cx - 56} 1252 {cx - 56} 1234Z",
             "mary": f"M{cx - 54} 1236 C{cx - 54} 1212 {cx - 30} 1204 {cx} 1204 C{cx + 30} 1204 {cx + 54} 1212 {cx + 54} 1236 C{cx + 54} 1252 {cx + 34} 1258 {cx} 1258 C{cx - 34} 1258 {cx - 54} 1252 {cx - 54} 1236Z"}.get(
            kind, f"M{cx - 58} 1232 C{cx - 58} 1196 {cx - 40} 1188 {cx} 1188 C{cx + 40} 1188 {cx + 58} 1198 {cx + 58} 1232 C{cx + 58} 1252 {cx + 36} 1262 {cx} 1262 C{cx - 36} 1262 {cx - 58} 1252 {cx - 58} 1232Z")
        p.shape(d, c, (cx - 60, 1180, cx + 60, 1262))
        if kind == "sneaker":
            p.line(f"M{cx - 52} 1244 Q{cx} 1254 {cx + 52} 1244", accent, 10)
            for k in range(3):
                p.line(f"M{cx - 18} {1192 + k * 12} L{cx + 18} {1192 + k * 12}", accent, 5)
        elif kind == "mary":
            p.line(f"M{cx - 44} 1206 Q{cx} 1186 {cx + 44} 1206", OUT, 14)
            p.line(f"M{cx - 44} 1206 Q{cx} 1186 {cx + 44} 1206", c, 8)
            p.dot(cx + 40 * sgn, 1206, 7, accent, outline=True)
        elif kind == "snow":
            for x in range(int(cx) - 40, int(cx) + 44, 16):
                p.dot(x, 1090, 13, "#fffaf2")
        elif kind == "pirate":
            p.raw(f'<rect x="{cx - 16}" y="1130" width="32" height="24" rx="4" fill="none" stroke="#ffd166" stroke-width="7"/>')
            p.line(f"M{cx - 44} 1030 L{cx + 44} 1030", dark(c, 0.3), 16)
        elif kind == "moon":
            p.line(f"M{cx - 48} 1150 L{cx + 48} 1150", accent, 14)
        elif kind == "glass":
            p.line(f"M{cx - 30} 1214 L{cx - 10} 1236", "#ffffff", 8, opacity=0.9)


def socks(p, c, top_y=1120, accent=None, stripes=False):
    for sgn in (-1, 1):
        x0, x1 = 300 + 46 * sgn, 300 + 49 * sgn
        p.limb(f"M{x0} {top_y} L{x1} 1200", c, 62, (min(x0, x1), top_y, max(x0, x1), 1200), cap="butt")
        p.ellipse(300 + 62 * sgn, 1226, 52, 29, c)
        if stripes:
            for y in range(top_y + 24, 1190, 40):
                p.line(f"M{x0 - 28} {y} L{x0 + 28} {y}", accent, 14)
        p.line(f"M{x0 - 30} {top_y + 10} L{x0 + 30} {top_y + 10}", accent or dark(c, 0.25), 12)


# ---- hair --------------------------------------------------------------------------------

def fringe_d(y_mid, lo=186, hi=414, n=5, dip=26, ears=250):
    """The cap over the head: a rounded crown and a scalloped fringe edge from right to left."""
    d = f"M134 {ears} C116 118 200 34 300 34 C400 34 484 118 466 {ears} L452 {ears} C450 214 440 194 {hi} 180 "
    step = (hi - lo) / n
    for i in range(n):
        x1 = hi - step * (i + 1)
        xm = hi - step * (i + 0.5)
        d += f"Q{xm:.0f} {y_mid + dip} {x1:.0f} {y_mid - (4 if i % 2 else 0)} "
    d += f"C170 194 152 214 148 {ears} Z"
    return d


def hair(p, style, c, fit):
    hl = light(c, 0.35)
    if style == "long_straight":
        side = "M178 168 C130 196 110 256 110 340 L108 618 Q110 660 148 664 Q184 660 186 618 L184 320 C184 262 184 214 194 190Z"
        p.shape(side, c, (108, 168, 194, 664))
        p.shape(mirror_d(side), c, (406, 168, 492, 664))
        p.shape(fringe_d(190, n=5, dip=16), c, (120, 34, 480, 260))
        for x in (134, 160):
            p.line(f"M{x} 330 C{x - 4} 420 {x + 4} 520 {x} 620", dark(c, 0.22), 5, opacity=0.7)
            p.line(f"M{600 - x} 330 C{604 - x} 420 {596 - x} 520 {600 - x} 620", dark(c, 0.22), 5, opacity=0.7)
    elif style == "bun":
        p.circle(300, 44, 64, c)
        p.shape(fringe_d(176, n=3, dip=30), c, (120, 34, 480, 260))
        p.raw(f'<path d="M244 86 Q300 64 356 86" fill="none" stroke="#ff7fb3" stroke-width="14" stroke-linecap="round"/>')
    elif style == "space_buns":
        for x in (176, 424):
            p.circle(x, 86, 56, c)
        p.shape(fringe_d(184, n=4), c, (120, 34, 480, 260))
    elif style == "pixie":
        p.shape(fringe_d(170, n=3, dip=40, ears=300), c, (116, 34, 484, 300))
        p.line("M170 120 Q240 170 330 150", dark(c, 0.2), 6)
    elif style == "afro_puff":
        pts = []
        for i in range(16):
            a = math.radians(180 + i * 12)
            pts.append((300 + 200 * math.cos(a), 210 + 180 * math.sin(a)))
        d = f"M112 260 "
        for (x, y) in pts[1:]:
            d += f"Q{(x + 300) / 2 + (x - 300) * 0.6:.0f} {(y + 210) / 2 + (y - 210) * 0.6:.0f} {x:.0f} {y:.0f} "
        d += "L488 260 L452 260 C450 212 424 186 300 180 C176 186 150 212 148 260Z"
        p.shape(d, c, (92, 18, 508, 270))
    elif style == "high_ponytail":
        p.shape("M420 90 C520 90 540 220 512 340 C496 420 520 500 482 560 C470 480 456 420 470 330 C484 240 470 150 420 140Z", c, (420, 80, 540, 570))
        p.shape(fringe_d(182, n=4), c, (120, 34, 480, 260))
        p.dot(440, 112, 18, "#7fd1ff", outline=True)
    elif style == "buzz":
        p.shape("M146 230 C136 120 206 52 300 52 C394 52 464 120 454 230 L440 226 C430 186 390 176 300 174 C210 176 170 186 160 226Z", c, (136, 50, 464, 236))
    elif style == "side_part":
        p.shape("M140 236 C122 112 200 40 300 40 C400 40 478 112 460 236 L446 230 C440 196 420 178 392 170 Q300 196 210 150 C180 172 162 200 154 232Z", c, (120, 38, 480, 240))
        p.line("M360 60 Q330 110 330 160", dark(c, 0.25), 6)
    elif style == "mohawk":
        p.shape("M150 232 C140 130 206 64 300 64 C394 64 460 130 450 232 L436 228 C430 190 390 180 300 178 C210 180 170 190 164 228Z", c, (140, 62, 460, 236), sw=8, opacity=0.35)
        d = "M250 170 L236 60 L270 90 L282 10 L304 76 L326 14 L334 88 L366 56 L352 170 Z"
        p.shape(d, c, (230, 8, 370, 176))
    elif style == "surfer":
        p.shape("M128 300 C104 120 196 34 300 34 C404 34 496 120 472 300 L452 300 C452 240 440 200 418 184 Q386 210 356 176 Q330 210 296 178 Q262 214 232 180 Q206 206 178 190 C160 214 150 250 148 300Z", c, (104, 34, 496, 306))
    p.line("M200 96 Q250 64 300 62", hl, 10, opacity=0.85)


# ---- face and accessories ----------------------------------------------------------------

def irises(p, c):
    for cx, sgn in ((242, -1), (358, 1)):
        p.n += 1
        gid = f"i{p.n}"
        p.defs.append(f'<radialGradient id="{gid}" cx="0.5" cy="0.8" r="0.7"><stop offset="0" stop-color="{light(c, 0.45)}"/><stop offset="1" stop-color="{dark(c, 0.2)}"/></radialGradient>')
        p.raw(f'<ellipse cx="{cx}" cy="267" rx="26" ry="34" fill="url(#{gid})"/><ellipse cx="{cx}" cy="270" rx="13" ry="17" fill="{PUPIL}"/>'
              f'<circle cx="{cx - 10 if sgn < 0 else cx - 10}" cy="253" r="10" fill="#ffffff"/><circle cx="{cx + 10}" cy="278" r="5" fill="#ffffff"/>',
              box=(208, 226, 392, 308))


def freckles(p, c, hearts=False):
    for sgn in (-1, 1):
        for (dx, dy) in ((88, 300), (72, 312), (96, 318), (80, 326), (104, 304)):
            x = 300 + dx * sgn
            if hearts:
                p.raw(f'<path d="{heart_d(x, dy, 6)}" fill="{c}"/>')
            else:
                p.dot(x, dy, 4, c)
    p.grow(186, 290, 414, 336)


def face_paint(p, kind, c):
    if kind == "heart":
        p.raw(f'<path d="{heart_d(392, 318, 22)}" fill="{c}" stroke="#ffffff" stroke-width="4"/>', box=(360, 290, 424, 345))
    elif kind == "star":
        p.raw(f'<path d="{star_d(392, 316, 26)}" fill="{c}" stroke="#ffffff" stroke-width="4" stroke-linejoin="round"/>', box=(362, 286, 422, 346))
    elif kind == "butterfly":
        # a small butterfly on the cheek, clear of the eye
        for sgn in (-1, 1):
            x = 392 + 4 * sgn
            p.raw(f'<path d="M392 318 C{392 + 40 * sgn} 282 {392 + 46 * sgn} 312 {392 + 30 * sgn} 322 C{392 + 44 * sgn} 340 {392 + 22 * sgn} 352 392 326Z" '
                  f'fill="{c}" stroke="#ffffff" stroke-width="4" stroke-linejoin="round"/>')
        p.raw(f'<path d="M392 304 L392 340" stroke="{OUT}" stroke-width="6" stroke-linecap="round"/>', box=(346, 290, 438, 352))
    elif kind == "cat":
        p.raw(f'<path d="M290 296 Q300 290 310 296 Q300 312 290 296Z" fill="{c}"/>')
        for sgn in (-1, 1):
            for k, y in enumerate((300, 314, 328)):
                p.line(f"M{300 + 40 * sgn} {310 + k * 4} L{300 + 120 * sgn} {y - 6 + k * 6}", c, 5)
        p.grow(170, 284, 430, 340)
    elif kind == "tiger":
        for sgn in (-1, 1):
            for y in (296, 318):
                p.raw(f'<path d="M{300 + 150 * sgn} {y} Q{300 + 110 * sgn} {y + 4} {300 + 96 * sgn} {y + 12} Q{300 + 116 * sgn} {y + 14} {300 + 152 * sgn} {y + 10}Z" fill="{c}"/>')
        p.raw(f'<path d="M280 120 L300 160 L320 120 Z" fill="{c}"/>', box=(140, 110, 460, 340))
    elif kind == "rainbow":
        for k, col in enumerate(("#ff5a6e", "#ffb347", "#ffe066", "#6fd672", "#5ab8ff")):
            r = 40 - k * 7
            p.raw(f'<path d="M{392 - r} 334 A{r} {r} 0 0 1 {392 + r} 334" fill="none" stroke="{col}" stroke-width="7"/>')
        p.grow(346, 286, 438, 340)
    elif kind == "confetti":
        for i, (x, y) in enumerate(((372, 300), (396, 318), (410, 296), (382, 332), (204, 300), (188, 318), (214, 330))):
            col = (c, "#ffd166", "#5ab8ff", "#6fd672")[i % 4]
            p.raw(f'<rect x="{x - 5}" y="{y - 5}" width="10" height="10" rx="2" fill="{col}" transform="rotate({i * 37} {x} {y})"/>')
        p.grow(176, 286, 420, 342)


def glasses(p, kind, c):
    if kind == "round":
        for cx in (240, 360):
            p.raw(f'<circle cx="{cx}" cy="262" r="50" fill="#ffffff" fill-opacity="0.18" stroke="{OUT}" stroke-width="18"/>'
                  f'<circle cx="{cx}" cy="262" r="50" fill="none" stroke="{c}" stroke-width="9"/>')
        p.raw(f'<path d="M290 256 Q300 246 310 256" fill="none" stroke="{c}" stroke-width="9"/>', box=(180, 202, 420, 322))
    elif kind == "square":
        for cx in (240, 360):
            p.raw(f'<rect x="{cx - 52}" y="218" width="104" height="86" rx="20" fill="#ffffff" fill-opacity="0.18" stroke="{OUT}" stroke-width="18"/>'
                  f'<rect x="{cx - 52}" y="218" width="104" height="86" rx="20" fill="none" stroke="{c}" stroke-width="9"/>')
        p.raw(f'<path d="M292 250 L308 250" stroke="{c}" stroke-width="9"/>', box=(178, 208, 422, 314))
    elif kind == "goggles":
        p.raw(f'<path d="M140 250 L460 250" stroke="{dark(c, 0.3)}" stroke-width="26"/>'
              f'<rect x="180" y="206" width="240" height="100" rx="48" fill="{OUT}"/>'
              f'<rect x="190" y="216" width="220" height="80" rx="40" fill="{c}" opacity="0.85"/>'
              f'<path d="M214 236 Q250 222 290 230" fill="none" stroke="#ffffff" stroke-width="10" stroke-linecap="round"/>', box=(134, 200, 466, 312))
    elif kind == "eyepatch":
        p.raw(f'<path d="M160 176 L440 330" stroke="{OUT}" stroke-width="10"/>'
              f'<path d="M312 224 Q360 210 404 224 Q414 290 360 312 Q306 290 312 224Z" fill="{c}" stroke="{OUT}" stroke-width="8"/>', box=(156, 170, 444, 334))


def hat(p, kind, c, accent="#ffd166"):
    if kind == "tiara":
        d = "M220 120 L236 60 L262 98 L300 36 L338 98 L364 60 L380 120 Q300 100 220 120Z"
        p.shape(d, c, (216, 34, 384, 124), sw=12)
        for x, y, col in ((300, 78, "#ff5a9e"), (248, 100, "#7fd1ff"), (352, 100, "#7fd1ff")):
            p.dot(x, y, 10, col, outline=True)
    elif kind == "cone":
        p.shape("M226 118 L316 -2 L384 100 Q304 140 226 118Z", c, (220, 0, 388, 140), sw=12)
        for k in range(3):
            y = 40 + k * 28
            p.line(f"M{300 - 30 + k * -18} {y + 20} L{330 + k * 14} {y}", accent, 10)
        p.dot(316, 0, 20, accent, outline=True)
    elif kind == "pirate":
        p.shape("M112 170 Q150 60 300 40 Q450 60 488 170 Q400 132 300 150 Q200 132 112 170Z", c, (108, 36, 492, 176))
        p.raw('<circle cx="300" cy="96" r="20" fill="#ffffff" stroke="#3a2a4a" stroke-width="5"/>'
              '<path d="M276 124 L324 140 M276 140 L324 124" stroke="#ffffff" stroke-width="7" stroke-linecap="round"/>'
              '<circle cx="293" cy="94" r="4" fill="#3a2a4a"/><circle cx="307" cy="94" r="4" fill="#3a2a4a"/>')
        p.line("M150 150 Q300 110 450 150", accent, 8)
    elif kind == "helmet":
        p.raw(f'<circle cx="300" cy="226" r="206" fill="#dff4ff" fill-opacity="0.30" stroke="{OUT}" stroke-width="16"/><circle cx="300" cy="226" r="196" fill="none" stroke="#ffffff" stroke-width="6" opacity="0.7"/>'
              f'<path d="M176 112 Q240 56 320 52" fill="none" stroke="#ffffff" stroke-width="18" stroke-linecap="round" opacity="0.9"/>'
              f'<path d="M150 380 Q300 470 450 380 L450 420 Q300 500 150 420Z" fill="{c}" stroke="{OUT}" stroke-width="10" stroke-linejoin="round"/>'
              f'<circle cx="440" cy="260" r="14" fill="{accent}" stroke="{OUT}" stroke-width="5"/>', box=(82, 8, 518, 480))
    elif kind == "earmuffs":
        p.raw(f'<path d="M146 230 C146 60 454 60 454 230" fill="none" stroke="{OUT}" stroke-width="30"/>'
              f'<path d="M146 230 C146 60 454 60 454 230" fill="none" stroke="{dark(c, 0.2)}" stroke-width="16"/>', box=(126, 60, 474, 240))
        for x in (146, 454):
            p.circle(x, 252, 50, c)
            p.dot(x - 14, 236, 12, "#ffffff", opacity=0.6)
    elif kind == "crown":
        d = "M196 150 L186 50 L240 100 L300 30 L360 100 L414 50 L404 150 Q300 130 196 150Z"
        p.shape(d, c, (180, 28, 420, 154))
        p.line("M198 140 Q300 120 402 140", accent, 10)
        for x in (240, 300, 360):
            p.dot(x, 124, 10, "#ff5a6e", outline=True)


def necklace(p, c, kind="beads"):
    if kind == "beads":
        for i in range(11):
            t = i / 10
            a = math.radians(200 - 220 * t)
            x = 300 + 70 * math.cos(math.radians(180 + 180 * t))
            y = 448 + 44 * math.sin(math.radians(180 * t))
            p.dot(round(x), round(y), 11, c if i % 2 else light(c, 0.4), outline=True)
    elif kind == "pendant":
        p.line("M234 440 Q300 500 366 440", OUT, 10)
        p.line("M234 440 Q300 500 366 440", "#ffd166", 5)
        p.raw(f'<path d="{star_d(300, 496, 20)}" fill="{c}" stroke="{OUT}" stroke-width="5"/>', box=(226, 430, 374, 520))


def earrings(p, c, kind="stud"):
    for x in (140, 460):
        if kind == "stud":
            p.dot(x, 286, 10, c, outline=True)
        else:
            p.line(f"M{x} 280 L{x} 304", "#ffd166", 5)
            p.raw(f'<path d="M{x} 302 L{x + 12} 322 L{x} 344 L{x - 12} 322Z" fill="{c}" stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>')
    p.grow(124, 272, 476, 348)


def wristband(p, c, accent="#ffffff"):
    p.raw(f'<rect x="416" y="700" width="58" height="36" rx="12" fill="{c}" stroke="{OUT}" stroke-width="7" transform="rotate(8 445 718)"/>'
          f'<path d="M420 718 L470 724" stroke="{accent}" stroke-width="6" transform="rotate(8 445 718)"/>', box=(408, 692, 482, 746))


def mittens(p, c, accent="#ffffff"):
    for cx in (155, 445):
        p.shape(f"M{cx - 32} 740 C{cx - 36} 700 {cx + 36} 700 {cx + 32} 740 L{cx + 32} 770 C{cx + 30} 800 {cx - 30} 800 {cx - 32} 770Z", c, (cx - 38, 704, cx + 38, 800), sw=14)
        p.line(f"M{cx - 30} 730 L{cx + 30} 730", accent, 10)


def ball(p, kind):
    cx, cy, r = 505, 800, 56
    if kind == "football":
        p.raw(f'<circle cx="{cx}" cy="{cy}" r="{r + 8}" fill="{OUT}"/><circle cx="{cx}" cy="{cy}" r="{r}" fill="#ffffff"/>'
              f'<path d="{star_d(cx, cy, 22, 0.8, 5)}" fill="{OUT}"/>'
              + "".join(f'<circle cx="{cx + 44 * math.cos(math.radians(a)):.1f}" cy="{cy + 44 * math.sin(math.radians(a)):.1f}" r="10" fill="{OUT}"/>' for a in range(-90, 270, 72)),
              box=(cx - r - 8, cy - r - 8, cx + r + 8, cy + r + 8))
    else:
        p.raw(f'<circle cx="{cx}" cy="{cy}" r="{r + 8}" fill="{OUT}"/><circle cx="{cx}" cy="{cy}" r="{r}" fill="#ff8a3c"/>'
              f'<path d="M{cx - r} {cy} L{cx + r} {cy} M{cx} {cy - r} L{cx} {cy + r}" stroke="{OUT}" stroke-width="5"/>'
              f'<path d="M{cx - 38} {cy - 40} Q{cx - 10} {cy} {cx - 38} {cy + 40} M{cx + 38} {cy - 40} Q{cx + 10} {cy} {cx + 38} {cy + 40}" fill="none" stroke="{OUT}" stroke-width="5"/>',
              box=(cx - r - 8, cy - r - 8, cx + r + 8, cy + r + 8))


def astronaut(p, fit):
    c = "#f4f7fb"
    sleeves(p, c, "long", fit)
    trousers(p, c, "long", 90)
    p.shape(torso_d(fit, hem=800), c, (190, 428, 410, 806))
    p.raw('<rect x="250" y="520" width="100" height="70" rx="14" fill="#5ab8ff" stroke="#3a2a4a" stroke-width="6"/>'
          '<circle cx="272" cy="555" r="9" fill="#ff5a6e"/><circle cx="300" cy="555" r="9" fill="#ffd166"/><circle cx="328" cy="555" r="9" fill="#6fd672"/>'
          '<path d="M206 700 L394 700" stroke="#ff9a3c" stroke-width="14"/>')
    for x in (255, 345):
        p.line(f"M{x - 40} 980 L{x + 40} 980", "#ff9a3c", 12)
