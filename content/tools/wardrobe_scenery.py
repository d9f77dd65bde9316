"""Generated backgrounds (2400x1600, opaque), decorations (same canvas, transparent, drawn in place)
and the icons of the new groups. Same rounded style as the hand-drawn scenery: soft vertical sky
gradients, fat outlines, round shapes. The character stands at x 1200, y ~1160."""
import math
import os

from wardrobe_art import OUT, dark, light, star_d, heart_d

W, H = 2400, 1600


def grad(gid, top, bottom):
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/>'
            f'<stop offset="1" stop-color="{bottom}"/></linearGradient>')


def svg(defs, body, opaque=True):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {W} {H}" width="{W}" height="{H}"><defs>{defs}</defs>'
            + (f'<rect x="0" y="0" width="{W}" height="{H}" fill="url(#sky)"/>' if opaque else "") + body + "</svg>")


def shadow():
    return '<ellipse cx="1200" cy="1170" rx="260" ry="46" fill="#3a2a4a" opacity="0.16"/>'


def blob(cx, cy, rx, ry, fill, sw=14):
    return f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="{fill}" stroke="{OUT}" stroke-width="{sw}"/>'


def cloud(cx, cy, s=1.0, fill="#ffffff"):
    parts = "".join(f'<circle cx="{cx + dx * s:.0f}" cy="{cy + dy * s:.0f}" r="{r * s:.0f}" fill="{fill}"/>'
                    for dx, dy, r in ((-90, 20, 60), (-20, -20, 80), (70, 10, 64), (0, 40, 60)))
    return f'<g opacity="0.95">{parts}</g>'


def stars(n, seed, y1=900, col="#fff6c2"):
    out = []
    for i in range(n):
        x = (i * 379 + seed * 131) % W
        y = (i * 211 + seed * 97) % y1
        out.append(f'<path d="{star_d(x, y, 14 + (i % 3) * 8)}" fill="{col}"/>')
    return "".join(out)


def bg_space():
    b = stars(40, 3)
    b += blob(400, 360, 170, 170, "#ff9ad5") + '<path d="M210 380 Q400 300 590 380" fill="none" stroke="#ffd166" stroke-width="26"/>'
    b += blob(2020, 300, 110, 110, "#7fd1ff") + blob(1960, 270, 24, 24, "#5ab0e8", 6)
    b += f'<path d="M0 1180 Q600 1040 1200 1120 Q1800 1200 2400 1080 L2400 1600 L0 1600Z" fill="#b9b3d8" stroke="{OUT}" stroke-width="14"/>'
    for x, y, r in ((420, 1300, 70), (900, 1420, 46), (1700, 1300, 80), (2100, 1460, 50)):
        b += blob(x, y, r, r * 0.45, "#9f98c4", 10)
    return svg(grad("sky", "#1d1a4a", "#5a3f95"), b + shadow())


def pine(x, base, h, snow=True):
    w = h * 0.42
    out = f'<path d="M{x} {base} L{x} {base - 40}" stroke="{OUT}" stroke-width="44"/><path d="M{x} {base} L{x} {base - 40}" stroke="#9a6a44" stroke-width="26"/>'
    for k in range(3):
        top = base - 40 - h * (0.32 + k * 0.3)
        y0 = base - 40 - h * k * 0.3
        ww = w * (1 - k * 0.25)
        out += f'<path d="M{x} {top:.0f} L{x + ww:.0f} {y0:.0f} Q{x} {y0 + 26:.0f} {x - ww:.0f} {y0:.0f}Z" fill="#3f9a6a" stroke="{OUT}" stroke-width="12" stroke-linejoin="round"/>'
        if snow:
            out += f'<path d="M{x} {top:.0f} L{x + ww * 0.45:.0f} {top + (y0 - top) * 0.45:.0f} Q{x} {top + (y0 - top) * 0.55:.0f} {x - ww * 0.45:.0f} {top + (y0 - top) * 0.45:.0f}Z" fill="#ffffff"/>'
    return out


def bg_snow():
    b = '<circle cx="2000" cy="240" r="110" fill="#fff6c2"/><circle cx="2000" cy="240" r="150" fill="#fff6c2" opacity="0.35"/>'
    b += cloud(520, 230, 1.2) + cloud(1400, 160, 0.9)
    b += f'<path d="M0 860 Q400 700 800 820 Q1200 930 1600 780 Q2000 660 2400 820 L2400 1600 L0 1600Z" fill="#e6f3ff" stroke="{OUT}" stroke-width="12"/>'
    for x, h in ((180, 520), (420, 420), (1880, 460), (2170, 560), (700, 300), (1620, 320)):
        b += pine(x, 1060 - (0 if h > 350 else 60), h)
    b += ('<rect x="880" y="760" width="300" height="220" rx="12" fill="#c98a52" stroke="#3a2a4a" stroke-width="14"/>'
          '<path d="M850 780 L1030 640 L1210 780Z" fill="#ffffff" stroke="#3a2a4a" stroke-width="14" stroke-linejoin="round"/>'
          '<rect x="920" y="820" width="70" height="60" rx="8" fill="#ffd166" stroke="#3a2a4a" stroke-width="8"/>'
          '<rect x="1060" y="860" width="70" height="120" rx="8" fill="#8a5230" stroke="#3a2a4a" stroke-width="8"/>')
    b += f'<path d="M0 1040 Q600 980 1200 1050 Q1800 1110 2400 1000 L2400 1600 L0 1600Z" fill="#f6fbff" stroke="{OUT}" stroke-width="14"/>'
    b += "".join(f'<ellipse cx="{x}" cy="{y}" rx="{r}" ry="{r * 0.35:.0f}" fill="#dcecff"/>' for x, y, r in ((300, 1300, 120), (760, 1460, 90), (1700, 1380, 140), (2150, 1500, 80)))
    b += "".join(f'<circle cx="{(i * 263) % W}" cy="{(i * 157) % 1000}" r="{8 + i % 3 * 4}" fill="#ffffff" opacity="0.9"/>' for i in range(60))
    return svg(grad("sky", "#9fd7ff", "#e4f4ff"), b + shadow())

def bg_pirate_ship():
    b = cloud(500, 260, 1.3) + cloud(1900, 200, 1.0)
    b += f'<path d="M0 900 Q300 870 600 900 T1200 900 T1800 900 T2400 900 L2400 1600 L0 1600Z" fill="#3c9ee0"/>'
    b += (f'<path d="M1700 200 L1700 880" stroke="{OUT}" stroke-width="40"/><path d="M1700 200 L1700 880" stroke="#a0643c" stroke-width="24"/>'
          f'<path d="M1720 240 Q1960 420 1720 700Z" fill="#fff6e6" stroke="{OUT}" stroke-width="14" stroke-linejoin="round"/>'
          f'<path d="M1700 200 L1820 170 L1700 140Z" fill="#2f2a3a" stroke="{OUT}" stroke-width="8"/>')
    b += f'<path d="M0 1000 L2400 1000 L2400 1600 L0 1600Z" fill="#c98a52" stroke="{OUT}" stroke-width="14"/>'
    for x in range(0, W, 200):
        b += f'<path d="M{x} 1000 L{x} 1600" stroke="#a86c3c" stroke-width="8"/>'
    b += f'<path d="M0 980 L2400 980" stroke="{OUT}" stroke-width="40"/><path d="M0 980 L2400 980" stroke="#8a5230" stroke-width="24"/>'
    for x in range(100, W, 220):
        b += f'<path d="M{x} 980 L{x} 860" stroke="{OUT}" stroke-width="30"/><path d="M{x} 980 L{x} 860" stroke="#8a5230" stroke-width="16"/>'
    b += f'<path d="M0 860 L2400 860" stroke="{OUT}" stroke-width="34"/><path d="M0 860 L2400 860" stroke="#8a5230" stroke-width="18"/>'
    return svg(grad("sky", "#7fd0ff", "#dff6ff"), b + shadow())


def bg_sports_field():
    b = cloud(400, 220) + cloud(1900, 300, 1.2)
    b += (f'<path d="M0 700 L2400 700 L2400 820 L0 820Z" fill="#ff7a8a" stroke="{OUT}" stroke-width="12"/>'
          + "".join(f'<circle cx="{x}" cy="{730 + (x // 60 % 2) * 40}" r="22" fill="{["#ffd166", "#5ab8ff", "#ffffff", "#6fd672"][x // 60 % 4]}"/>' for x in range(40, W, 60)))
    b += f'<path d="M0 820 L2400 820 L2400 1600 L0 1600Z" fill="#59c35b" stroke="{OUT}" stroke-width="12"/>'
    for i in range(6):
        b += f'<path d="M{i * 400} 820 L{i * 400 + 200} 820 L{i * 400 + 300} 1600 L{i * 400 + 60} 1600Z" fill="#6bd46c"/>'
    b += (f'<path d="M240 1100 L240 880 L760 880 L760 1100" fill="none" stroke="{OUT}" stroke-width="34"/>'
          f'<path d="M240 1100 L240 880 L760 880 L760 1100" fill="none" stroke="#ffffff" stroke-width="20"/>')
    b += f'<ellipse cx="1200" cy="1200" rx="420" ry="90" fill="none" stroke="#ffffff" stroke-width="14"/>'
    return svg(grad("sky", "#6ccaff", "#d9f5ff"), b + shadow())


def fish(x, y, c, s=1.0, flip=False):
    k = -1 if flip else 1
    return (f'<path d="M{x} {y} Q{x + 80 * s * k} {y - 60 * s} {x + 150 * s * k} {y} Q{x + 80 * s * k} {y + 60 * s} {x} {y}Z" fill="{c}" stroke="{OUT}" stroke-width="10"/>'
            f'<path d="M{x + 150 * s * k} {y} L{x + 200 * s * k} {y - 40 * s} L{x + 200 * s * k} {y + 40 * s}Z" fill="{c}" stroke="{OUT}" stroke-width="10" stroke-linejoin="round"/>'
            f'<circle cx="{x + 40 * s * k}" cy="{y - 8 * s}" r="{9 * s}" fill="{OUT}"/><path d="M{x + 70 * s * k} {y - 30 * s} Q{x + 90 * s * k} {y} {x + 70 * s * k} {y + 30 * s}" fill="none" stroke="#ffffff" stroke-width="6" opacity="0.7"/>')


def bg_underwater():
    b = "".join(f'<path d="M{x} 0 L{x + 160} 0 L{x + 420} 1100 L{x + 200} 1100Z" fill="#ffffff" opacity="0.10"/>' for x in (200, 900, 1700))
    b += "".join(f'<circle cx="{(i * 331) % W}" cy="{(i * 173) % 1000 + 80}" r="{10 + i % 4 * 6}" fill="none" stroke="#ffffff" stroke-width="6" opacity="0.7"/>' for i in range(30))
    b += fish(700, 380, "#ffd166") + fish(1600, 300, "#ff9a3c", 1.2, True) + fish(420, 700, "#ff8fc8", 0.8) + fish(2000, 620, "#7fd1ff", 0.9, True)
    b += f'<path d="M0 1000 Q300 900 600 980 Q900 1060 1200 1000 L1200 1600 L0 1600Z" fill="#3fa6c0" opacity="0.5"/>'
    for x, c in ((160, "#ff7fa8"), (460, "#ffb347"), (1900, "#b58cff"), (2230, "#6fd672")):
        b += "".join(f'<path d="M{x + dx} 1120 Q{x + dx - 40} {940 - abs(dx)} {x + dx + 10} {780 - abs(dx)}" fill="none" stroke="{OUT}" stroke-width="40" stroke-linecap="round"/>'
                     f'<path d="M{x + dx} 1120 Q{x + dx - 40} {940 - abs(dx)} {x + dx + 10} {780 - abs(dx)}" fill="none" stroke="{c}" stroke-width="24" stroke-linecap="round"/>' for dx in (-60, 0, 60))
    b += f'<path d="M0 1060 Q600 1000 1200 1070 Q1800 1130 2400 1040 L2400 1600 L0 1600Z" fill="#ffe0a8" stroke="{OUT}" stroke-width="14"/>'
    b += f'<path d="{star_d(520, 1320, 60, 0.5)}" fill="#ff9a3c" stroke="{OUT}" stroke-width="10" stroke-linejoin="round"/>'
    b += f'<path d="{star_d(1880, 1420, 48, 0.5)}" fill="#ff5a9e" stroke="{OUT}" stroke-width="10" stroke-linejoin="round"/>'
    b += ('<path d="M1600 1260 Q1640 1180 1700 1260Z" fill="#fff0f8" stroke="#3a2a4a" stroke-width="8"/>'
          '<path d="M760 1460 Q800 1380 860 1460Z" fill="#ffb8dc" stroke="#3a2a4a" stroke-width="8"/>')
    b += "".join(f'<circle cx="{(i * 389) % W}" cy="{1150 + (i * 131) % 420}" r="{6 + i % 3 * 3}" fill="#f2c98a"/>' for i in range(30))
    return svg(grad("sky", "#2fb3d8", "#9fe8f2"), b + shadow())

def bg_forest():
    b = '<circle cx="2050" cy="230" r="100" fill="#ffe066"/>' + cloud(500, 200, 1.2) + cloud(1350, 150, 0.9)
    b += f'<path d="M0 820 Q500 700 1000 800 Q1500 900 2400 760 L2400 1600 L0 1600Z" fill="#a8e08c" stroke="{OUT}" stroke-width="12"/>'
    for x, h in ((700, 500), (1000, 420), (1450, 460), (1700, 520)):
        b += (f'<path d="M{x} 1000 L{x} {1000 - h * 0.5}" stroke="{OUT}" stroke-width="46"/><path d="M{x} 1000 L{x} {1000 - h * 0.5}" stroke="#b07a50" stroke-width="30"/>'
              + blob(x, 1000 - h * 0.72, 150, 160, "#8fd47c", 12))
    for x, h, c in ((120, 700, "#3f9a5a"), (440, 820, "#4fae6a"), (1960, 760, "#4fae6a"), (2280, 680, "#3f9a5a")):
        b += (f'<path d="M{x} 1100 L{x} {1100 - h * 0.5}" stroke="{OUT}" stroke-width="70"/><path d="M{x} 1100 L{x} {1100 - h * 0.5}" stroke="#9a6a44" stroke-width="50"/>'
              + blob(x, 1100 - h * 0.7, 220, 240, c) + blob(x - 90, 1100 - h * 0.62, 110, 100, c, 0) + f'<circle cx="{x - 60}" cy="{1100 - h * 0.8:.0f}" r="16" fill="#ff5a6e" stroke="{OUT}" stroke-width="5"/>'
              f'<circle cx="{x + 70}" cy="{1100 - h * 0.66:.0f}" r="16" fill="#ff5a6e" stroke="{OUT}" stroke-width="5"/>')
    b += f'<path d="M0 1080 Q600 1040 1200 1090 Q1800 1140 2400 1060 L2400 1600 L0 1600Z" fill="#7ccf6c" stroke="{OUT}" stroke-width="14"/>'
    b += f'<path d="M1080 1600 Q1140 1300 1160 1100 L1240 1100 Q1260 1300 1320 1600Z" fill="#f2d49a" stroke="{OUT}" stroke-width="12"/>'
    for x in (760, 900, 1560, 1700):
        b += (f'<path d="M{x} 1190 L{x} 1130" stroke="{OUT}" stroke-width="26"/><path d="M{x} 1190 L{x} 1130" stroke="#fff3e0" stroke-width="14"/>'
              f'<path d="M{x - 60} 1140 Q{x} 1060 {x + 60} 1140Z" fill="#ff5a6e" stroke="{OUT}" stroke-width="10"/>'
              f'<circle cx="{x - 20}" cy="1116" r="9" fill="#ffffff"/><circle cx="{x + 22}" cy="1124" r="7" fill="#ffffff"/>')
    for i in range(24):
        x, y = (i * 331) % W, 1200 + (i * 97) % 380
        if 1040 < x < 1360:
            continue
        b += f'<circle cx="{x}" cy="{y}" r="12" fill="{["#ffffff", "#ffd166", "#ff8fc8"][i % 3]}" stroke="{OUT}" stroke-width="4"/>'
    return svg(grad("sky", "#8fd8ff", "#e8fbff"), b + shadow())

def bg_party_room():
    b = "".join(f'<path d="M{x} 0 L{x} 1000" stroke="#ffd1e6" stroke-width="70"/>' for x in range(60, W, 180))
    b += "".join(f'<path d="M{x} 120 L{x + 60} 220 L{x + 120} 120" fill="{["#ff5a6e", "#ffd166", "#5ab8ff", "#6fd672"][(x // 120) % 4]}" stroke="{OUT}" stroke-width="8" stroke-linejoin="round"/>' for x in range(0, W, 120))
    b += f'<path d="M0 120 Q1200 200 2400 120" fill="none" stroke="{OUT}" stroke-width="8"/>'
    b += ('<path d="M1200 0 L1200 250" stroke="#3a2a4a" stroke-width="8"/><circle cx="1200" cy="330" r="90" fill="#dfe6f5" stroke="#3a2a4a" stroke-width="12"/>'
          + "".join(f'<rect x="{1200 + dx - 18}" y="{330 + dy - 18}" width="36" height="36" fill="{c}" opacity="0.9"/>'
                    for dx, dy, c in ((-40, -40, "#ffffff"), (20, -50, "#b8c4e0"), (-50, 20, "#b8c4e0"), (30, 30, "#ffffff"), (-5, -5, "#e8eefa"))))
    for x, y, c in ((240, 420, "#ff5a6e"), (380, 360, "#ffd166"), (2040, 400, "#5ab8ff"), (2180, 340, "#b58cff")):
        b += (f'<path d="M{x} {y + 100} Q{x - 20} {y + 300} {x + 10} {y + 480}" fill="none" stroke="#3a2a4a" stroke-width="5"/>'
              f'<ellipse cx="{x}" cy="{y}" rx="80" ry="96" fill="{c}" stroke="#3a2a4a" stroke-width="12"/><path d="M{x - 40} {y - 40} Q{x - 20} {y - 70} {x + 10} {y - 70}" fill="none" stroke="#ffffff" stroke-width="12" stroke-linecap="round" opacity="0.8"/>')
    b += ('<rect x="1700" y="860" width="520" height="40" rx="14" fill="#ffffff" stroke="#3a2a4a" stroke-width="12"/>'
          '<path d="M1740 900 L1760 1060 M2180 900 L2160 1060" stroke="#3a2a4a" stroke-width="18"/>'
          '<rect x="1800" y="760" width="160" height="100" rx="20" fill="#ffb8dc" stroke="#3a2a4a" stroke-width="10"/>'
          '<rect x="2000" y="790" width="90" height="70" rx="14" fill="#7fd1ff" stroke="#3a2a4a" stroke-width="8"/>'
          '<path d="M2000 790 L2090 790 L2045 750Z" fill="#ff5a6e" stroke="#3a2a4a" stroke-width="8"/>')
    b += f'<path d="M0 1000 L2400 1000 L2400 1600 L0 1600Z" fill="#c9a0ff" stroke="{OUT}" stroke-width="14"/>'
    for x in range(0, W, 160):
        b += f'<path d="M{x} 1000 L{x + 80} 1600" stroke="#b58cff" stroke-width="10"/>'
    b += "".join(f'<rect x="{(i * 283) % W}" y="{(i * 191) % 900 + 260}" width="18" height="18" rx="4" fill="{["#ff5a6e", "#ffd166", "#5ab8ff", "#6fd672"][i % 4]}" transform="rotate({i * 33} {(i * 283) % W} {(i * 191) % 900 + 260})"/>' for i in range(50))
    return svg(grad("sky", "#ffb8dc", "#ffe6f2"), b + shadow())

def tower(x, top, w, roof="#ff8fc8"):
    return (f'<rect x="{x - w / 2}" y="{top}" width="{w}" height="{1000 - top}" fill="#f4e6ff" stroke="{OUT}" stroke-width="14"/>'
            f'<path d="M{x - w / 2 - 30} {top} L{x} {top - w * 1.3} L{x + w / 2 + 30} {top}Z" fill="{roof}" stroke="{OUT}" stroke-width="14" stroke-linejoin="round"/>'
            f'<path d="M{x} {top - w * 1.3} L{x} {top - w * 1.3 - 70}" stroke="{OUT}" stroke-width="8"/><path d="M{x} {top - w * 1.3 - 70} L{x + 60} {top - w * 1.3 - 50} L{x} {top - w * 1.3 - 30}Z" fill="#ffd166" stroke="{OUT}" stroke-width="6"/>'
            f'<rect x="{x - 22}" y="{top + 60}" width="44" height="70" rx="22" fill="#b58cff" stroke="{OUT}" stroke-width="8"/>')


def bg_castle_garden():
    b = cloud(360, 240, 1.2) + cloud(2050, 200) + cloud(1250, 120, 0.8)
    b += f'<path d="M0 880 Q600 780 1200 860 Q1800 940 2400 820 L2400 1600 L0 1600Z" fill="#b6e69a" stroke="{OUT}" stroke-width="12"/>'
    b += '<rect x="760" y="560" width="880" height="440" fill="#f4e6ff" stroke="#3a2a4a" stroke-width="14"/>'
    b += "".join(f'<rect x="{x}" y="520" width="60" height="50" fill="#f4e6ff" stroke="#3a2a4a" stroke-width="10"/>' for x in range(770, 1620, 110))
    b += tower(760, 420, 180) + tower(1640, 420, 180) + tower(1200, 300, 200, "#b58cff")
    b += '<path d="M1110 1000 L1110 820 Q1200 720 1290 820 L1290 1000Z" fill="#ff8fc8" stroke="#3a2a4a" stroke-width="12"/>'
    b += f'<path d="M0 1000 Q600 960 1200 1010 Q1800 1060 2400 980 L2400 1600 L0 1600Z" fill="#8ad67a" stroke="{OUT}" stroke-width="14"/>'
    b += f'<path d="M1060 1600 Q1140 1300 1140 1010 L1260 1010 Q1260 1300 1340 1600Z" fill="#f2d49a" stroke="{OUT}" stroke-width="12"/>'
    for x in list(range(60, 1000, 150)) + list(range(1480, 2400, 150)):
        b += blob(x, 1040, 74, 62, "#5fb65a", 10) + f'<circle cx="{x + 20}" cy="1020" r="14" fill="#ff7fb3"/><circle cx="{x - 26}" cy="1046" r="11" fill="#ffd166"/>'
    for i in range(20):
        x, y = (i * 331) % W, 1200 + (i * 97) % 380
        if 1000 < x < 1400:
            continue
        b += f'<circle cx="{x}" cy="{y}" r="12" fill="{["#ffffff", "#ffd166", "#ff8fc8"][i % 3]}" stroke="{OUT}" stroke-width="4"/>'
    return svg(grad("sky", "#a8dcff", "#fff0f8"), b + shadow())

def acc(body):
    return svg("", body, opaque=False)


def acc_snowman():  # floor left
    return acc(blob(520, 1300, 170, 150, "#ffffff") + blob(520, 1080, 120, 110, "#ffffff") + blob(520, 900, 90, 86, "#ffffff")
               + '<path d="M520 910 L600 930 L520 936Z" fill="#ff9a3c" stroke="#3a2a4a" stroke-width="6"/>'
               + '<circle cx="490" cy="880" r="10" fill="#3a2a4a"/><circle cx="550" cy="880" r="10" fill="#3a2a4a"/>'
               + '<path d="M420 980 Q520 1030 620 980" stroke="#ff5a6e" stroke-width="34" fill="none" stroke-linecap="round"/>'
               + '<rect x="450" y="770" width="140" height="60" rx="10" fill="#4a5fc1" stroke="#3a2a4a" stroke-width="10"/>')


def acc_treasure():  # floor left
    return acc('<rect x="340" y="1180" width="380" height="220" rx="24" fill="#b0723c" stroke="#3a2a4a" stroke-width="14"/>'
               '<path d="M340 1190 Q530 1040 720 1190Z" fill="#c98a52" stroke="#3a2a4a" stroke-width="14"/>'
               '<path d="M340 1230 L720 1230" stroke="#ffd166" stroke-width="22"/><rect x="500" y="1210" width="60" height="70" rx="10" fill="#ffd166" stroke="#3a2a4a" stroke-width="8"/>'
               + "".join(f'<circle cx="{x}" cy="{1170 - (x % 3) * 10}" r="22" fill="#ffd166" stroke="#3a2a4a" stroke-width="6"/>' for x in (420, 470, 600, 650)))


def acc_rocket():  # floor right
    return acc('<path d="M1850 860 C1960 960 1970 1160 1930 1320 L1770 1320 C1730 1160 1740 960 1850 860Z" fill="#ffffff" stroke="#3a2a4a" stroke-width="14"/>'
               '<circle cx="1850" cy="1060" r="50" fill="#5ab8ff" stroke="#3a2a4a" stroke-width="12"/>'
               '<path d="M1770 1220 L1690 1380 L1780 1330Z M1930 1220 L2010 1380 L1920 1330Z" fill="#ff5a6e" stroke="#3a2a4a" stroke-width="12" stroke-linejoin="round"/>'
               '<path d="M1790 1330 Q1850 1460 1910 1330Z" fill="#ffb347" stroke="#3a2a4a" stroke-width="10"/>'
               '<path d="M1790 900 Q1850 860 1910 900" fill="none" stroke="#ff5a6e" stroke-width="20"/>')


def acc_puppy():  # floor right
    return acc(blob(1850, 1300, 150, 110, "#e8b07a") + blob(1850, 1120, 110, 100, "#e8b07a")
               + '<ellipse cx="1750" cy="1140" rx="40" ry="80" fill="#a0643c" stroke="#3a2a4a" stroke-width="12"/>'
               + '<ellipse cx="1950" cy="1140" rx="40" ry="80" fill="#a0643c" stroke="#3a2a4a" stroke-width="12"/>'
               + '<circle cx="1815" cy="1100" r="12" fill="#3a2a4a"/><circle cx="1885" cy="1100" r="12" fill="#3a2a4a"/>'
               + '<ellipse cx="1850" cy="1150" rx="24" ry="16" fill="#3a2a4a"/><path d="M1820 1180 Q1850 1210 1880 1180" stroke="#3a2a4a" stroke-width="8" fill="none"/>'
               + '<path d="M1780 1210 Q1850 1240 1920 1210" stroke="#5ab8ff" stroke-width="20" fill="none"/>')


def acc_cake():  # floor right
    return acc('<rect x="1680" y="1200" width="340" height="180" rx="30" fill="#ffb8dc" stroke="#3a2a4a" stroke-width="14"/>'
               '<rect x="1740" y="1060" width="220" height="150" rx="26" fill="#fff0f8" stroke="#3a2a4a" stroke-width="14"/>'
               '<path d="M1680 1250 Q1720 1290 1760 1250 Q1800 1290 1840 1250 Q1880 1290 1920 1250 Q1960 1290 2020 1250" fill="none" stroke="#ffffff" stroke-width="18"/>'
               + "".join(f'<rect x="{x - 8}" y="990" width="16" height="70" rx="6" fill="#7fd1ff" stroke="#3a2a4a" stroke-width="5"/>'
                         f'<path d="M{x} 960 Q{x + 14} 980 {x} 992 Q{x - 14} 980 {x} 960Z" fill="#ffd166"/>' for x in (1800, 1850, 1900)))


def acc_planets():  # top left
    sts = "".join(f'<path d="{star_d(x, y, r)}" fill="#ffd166" stroke="#3a2a4a" stroke-width="6" stroke-linejoin="round"/>'
                  for x, y, r in ((160, 560, 40), (560, 200, 34), (420, 720, 28), (660, 420, 30)))
    return acc(blob(320, 320, 170, 170, "#ffb347") + '<path d="M110 350 Q320 250 530 350" fill="none" stroke="#ff7fa8" stroke-width="30"/>'
               + blob(260, 260, 30, 24, "#ff9a3c", 0) + blob(580, 620, 100, 100, "#7fd1ff") + blob(560, 590, 26, 22, "#5ab0e8", 0) + sts)


def acc_snowflakes():  # top right
    out = []
    for x, y, r in ((1820, 220, 110), (2140, 420, 130), (1900, 650, 80), (2240, 130, 60)):
        for a in range(0, 180, 60):
            dx, dy = r * math.cos(math.radians(a)), r * math.sin(math.radians(a))
            out.append(f'<path d="M{x - dx:.0f} {y - dy:.0f} L{x + dx:.0f} {y + dy:.0f}" stroke="#3a2a4a" stroke-width="20" stroke-linecap="round"/>'
                       f'<path d="M{x - dx:.0f} {y - dy:.0f} L{x + dx:.0f} {y + dy:.0f}" stroke="#ffffff" stroke-width="10" stroke-linecap="round"/>')
    return acc("".join(out))


def acc_hearts():  # top right
    return acc("".join(f'<path d="{heart_d(x, y, s)}" fill="{c}" stroke="#3a2a4a" stroke-width="10"/>'
                       for x, y, s, c in ((1900, 260, 130, "#ff5a9e"), (2180, 480, 90, "#ff8fc8"), (1820, 620, 70, "#ffb8dc"), (2230, 150, 60, "#ff5a6e"))))


def acc_stars_garland():  # top
    b = '<path d="M640 120 Q1200 420 1760 120" fill="none" stroke="#3a2a4a" stroke-width="10"/>'
    for i in range(9):
        t = i / 8
        x = 640 + 1120 * t
        y = 120 + 300 * 4 * t * (1 - t) + 40
        b += f'<path d="{star_d(x, y, 44)}" fill="{["#ffd166", "#ff8fc8", "#7fd1ff"][i % 3]}" stroke="#3a2a4a" stroke-width="8" stroke-linejoin="round"/>'
    return acc(b)


BACKGROUNDS = [("Bg_Space", "bg_space", bg_space), ("Bg_Snow", "bg_snow", bg_snow), ("Bg_PirateShip", "bg_pirate_ship", bg_pirate_ship),
               ("Bg_SportsField", "bg_sports_field", bg_sports_field), ("Bg_Underwater", "bg_underwater", bg_underwater),
               ("Bg_Forest", "bg_forest", bg_forest), ("Bg_PartyRoom", "bg_party_room", bg_party_room), ("Bg_CastleGarden", "bg_castle_garden", bg_castle_garden)]
DECOR = [("Decor_Snowman", "acc_snowman", acc_snowman, "FloorLeft", (300, 740, 800, 1440)),
         ("Decor_Treasure", "acc_treasure", acc_treasure, "FloorLeft", (300, 1000, 760, 1440)),
         ("Decor_Rocket", "acc_rocket", acc_rocket, "FloorRight", (1660, 840, 2040, 1480)),
         ("Decor_Puppy", "acc_puppy", acc_puppy, "FloorRight", (1680, 1000, 2020, 1440)),
         ("Decor_Cake", "acc_cake", acc_cake, "FloorRight", (1660, 940, 2040, 1400)),
         ("Decor_Planets", "acc_planets", acc_planets, "BgExtraTopLeft", (80, 60, 720, 800)),
         ("Decor_Snowflakes", "acc_snowflakes", acc_snowflakes, "BgExtraTopRight", (1680, 60, 2320, 800)),
         ("Decor_Hearts", "acc_hearts", acc_hearts, "BgExtraTopRight", (1680, 60, 2320, 800)),
         ("Decor_StarGarland", "acc_stars_garland", acc_stars_garland, "BgExtraTop", (600, 40, 1800, 700))]


def scene_yaml(name, slots, locked, sprite, order, icon):
    # a decoration stands where the camera shows it (StagePlacement); a background fills the scene
    placed = "    - type: StagePlacement\n" if slots != "BackgroundPicture" else ""
    return (f"object:\n  name: {name}\n  components:\n    - type: EquippableItem\n      neededSlots: [{slots}]\n"
            f"      manualIconSprite: {icon}\n      locking: {'true' if locked else 'false'}\n{placed}"
            f"  children:\n    - name: Art\n      position: [0, -0.72, 0]\n      scale: [1.4, 1.4, 1]\n      components:\n"
            f"        - type: SpriteRenderer\n          sprite: {sprite}\n          sortingOrder: {order}\n        - type: SpriteShapeCollider2D\n")


def icon_of(text, box):
    import re
    x0, y0, x1, y1 = box
    side = max(x1 - x0, y1 - y0)
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    inner = re.search(r"<svg[^>]*>(.*)</svg>", text, re.S).group(1)
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{cx - side / 2:.0f} {cy - side / 2:.0f} {side:.0f} {side:.0f}" width="128" height="128">'
            f'{inner}</svg>')


def make_all(content, write, item_yaml, append_lines):
    n = 0
    items_dir = os.path.join(content, "game", "items", "Scene")
    lines = []
    for i, (name, pic, fn) in enumerate(BACKGROUNDS):
        text = fn()
        write(os.path.join(content, "art", "backgrounds", pic + ".svg"), text)
        write(os.path.join(content, "art", "icons", pic + ".svg"), icon_of(text, (300, 0, 2100, 1600)))
        write(os.path.join(items_dir, name + ".yaml"), scene_yaml(name, "BackgroundPicture", i % 8 == 4, f"art/backgrounds/{pic}", -100, f"art/icons/{pic}"))
        lines.append(f"@game/items/Scene/{name}:EquippableItem")
        n += 1
    append_lines(os.path.join(content, "game", "groups", "Scene", "Backgrounds.yaml"), lines)
    lines = []
    for i, (name, pic, fn, slot, box) in enumerate(DECOR):
        text = fn()
        write(os.path.join(content, "art", "backgrounds", pic + ".svg"), text)
        write(os.path.join(content, "art", "icons", pic + ".svg"), icon_of(text, box))
        write(os.path.join(items_dir, name + ".yaml"), scene_yaml(name, slot, i % 8 == 4, f"art/backgrounds/{pic}", -50, f"art/icons/{pic}"))
        lines.append(f"@game/items/Scene/{name}:EquippableItem")
        n += 1
    append_lines(os.path.join(content, "game", "groups", "Scene", "Decor.yaml"), lines)
    # icons of the hand-drawn scenery
    for f in sorted(os.listdir(items_dir)):
        p = os.path.join(items_dir, f)
        t = open(p, encoding="utf-8").read()
        if "manualIconSprite" in t:
            continue
        import re
        sprite = re.search(r"sprite: (art/\S+)", t).group(1)
        pic = sprite.split("/")[-1]
        art = open(os.path.join(content, sprite + ".svg"), encoding="utf-8").read()
        box = (300, 0, 2100, 1600) if pic.startswith("bg_") else {
            "acc_flower_pot": (300, 900, 800, 1440), "acc_toy_blocks": (300, 900, 800, 1440), "acc_teddy_bear": (1600, 880, 2100, 1440),
            "acc_kitten": (1600, 880, 2100, 1440), "acc_balloons": (80, 60, 720, 800), "acc_sparkles": (80, 60, 720, 800),
            "acc_rainbow": (640, 40, 1760, 700), "acc_bunting": (640, 40, 1760, 700)}.get(pic, (0, 0, 2400, 1600))
        write(os.path.join(content, "art", "icons", pic + ".svg"), icon_of(art, box))
        write(p, t.replace("      locking:", f"      manualIconSprite: art/icons/{pic}\n      locking:", 1))
    return n


def make_group_icons(content, write):
    icons = {
        "icon_socks": '<path d="M70 30 L130 30 L130 120 Q130 170 90 172 L50 172 Q24 170 26 146 Q30 124 70 118Z" fill="#ff8fc8" stroke="#3a2a4a" stroke-width="10" stroke-linejoin="round"/>'
                      '<path d="M70 54 L130 54 M70 82 L130 82" stroke="#ffffff" stroke-width="12"/>',
        "icon_glasses": '<circle cx="62" cy="104" r="40" fill="#dff4ff" stroke="#3a2a4a" stroke-width="12"/><circle cx="138" cy="104" r="40" fill="#dff4ff" stroke="#3a2a4a" stroke-width="12"/>'
                        '<path d="M96 96 Q100 88 104 96" fill="none" stroke="#3a2a4a" stroke-width="10"/><path d="M40 86 Q56 74 72 80" fill="none" stroke="#ffffff" stroke-width="8" stroke-linecap="round"/>',
        "icon_jewellery": '<path d="M40 50 Q100 150 160 50" fill="none" stroke="#3a2a4a" stroke-width="10"/>'
                          + "".join(f'<circle cx="{100 + 60 * math.cos(math.radians(a)):.0f}" cy="{50 + 70 * math.sin(math.radians(a)):.0f}" r="12" fill="#ffd166" stroke="#3a2a4a" stroke-width="5"/>' for a in range(20, 170, 30))
                          + '<path d="M100 126 L124 150 L100 178 L76 150Z" fill="#ff8fc8" stroke="#3a2a4a" stroke-width="8" stroke-linejoin="round"/>',
    }
    for name, body in icons.items():
        write(os.path.join(content, "art", "ui", name + ".svg"),
              f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 200" width="200" height="200">{body}</svg>')
