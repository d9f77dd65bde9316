#!/usr/bin/env python3
"""Writes the scenes and scripts that contact_sheets.sh plays (run that one, not this).

    python3 contact_sheets.py WARDROBE_TSV CONTENT_COPY SCRIPT_DIR

For every character a sheet scene: one cell per item (the character's body with that one item
on, drawn by the game from the item's own template), a row per group. One scenery scene: every
background with the first character in front, every decoration over the park. And for every
character a script that opens each group in the real interface and takes a screenshot.
Prints one line per sheet: scene, screen size, output name.
"""
import math
import os
import sys

CELL_W, CELL_H = 6.0, 13.4     # world units of one character cell (the 600x1300 canvas and a margin)
COLS = 12
PX_PER_UNIT = 16               # sheet pixels per world unit


def sheet_scene(char, groups, skin):
    rows = []
    for g, items in groups:
        for k in range(0, len(items), COLS):
            rows.append((g, items[k:k + COLS]))
    w, h = COLS * CELL_W, len(rows) * CELL_H
    objs = [f"""  - name: Main Camera
    tag: MainCamera
    position: [0, 0, -10]
    components:
      - type: Camera
        orthographicSize: {h / 2}
        backgroundColor: "#eef2f8"
"""]
    for r, (g, items) in enumerate(rows):
        y = h / 2 - (r + 0.5) * CELL_H
        for c, (template) in enumerate(items):
            x = -w / 2 + (c + 0.5) * CELL_W
            objs.append(f"""  - name: Cell_{r}_{c}
    position: [{x:.2f}, {y:.2f}, 0]
    children:
      - use: {skin}
      - use: {template}
""")
    return "objects:\n" + "".join(objs), (int(w * PX_PER_UNIT), int(h * PX_PER_UNIT))


def scenery_scene(backgrounds, decor, skin):
    cw, ch, cols = 24 * 1.4, 16 * 1.4, 4
    cells = [(b, None) for b in backgrounds] + [(backgrounds[0], d) for d in decor]
    nrows = math.ceil(len(cells) / cols)
    w, h = cols * cw, nrows * ch
    objs = [f"""  - name: Main Camera
    tag: MainCamera
    position: [0, 0, -10]
    components:
      - type: Camera
        orthographicSize: {h / 2}
        backgroundColor: "#eef2f8"
"""]
    for i, (bg, d) in enumerate(cells):
        x = -w / 2 + (i % cols + 0.5) * cw
        y = h / 2 - (i // cols + 0.5) * ch
        kids = f"      - use: {bg}\n      - use: {skin}\n"
        if d:
            kids += f"      - use: {d}\n"
        objs.append(f"  - name: Cell_{i}\n    position: [{x:.2f}, {y:.2f}, 0]\n    children:\n{kids}")
    px = 12
    return "objects:\n" + "".join(objs), (int(w * px), int(h * px))


def ui_script(char, groups, out_dir):
    lines = ["wait 30 frames", f"tap BtnDoll_{char}", "wait 1 s"]
    for i, (g, _) in enumerate(groups):
        lines += [f"tap BtnItemGroup{i}", "wait 0.6 s", f"screenshot {out_dir}/ui_{char}_{i:02d}.png"]
    return "\n".join(lines) + "\nquit\n"


def main():
    tsv, content, script_dir = sys.argv[1:4]
    per_char = {}
    for line in open(tsv, encoding="utf-8"):
        parts = line.rstrip("\n").split("\t")
        if len(parts) != 4:
            continue
        char, group, saved, _ = parts
        per_char.setdefault(char, {}).setdefault(group, []).append(saved.split("/", 1)[1])
    os.makedirs(os.path.join(content, "scenes"), exist_ok=True)
    first = None
    for char, groups in per_char.items():
        first = first or char
        own = [(g, [f"game/items/{char}/{n}" for n in items]) for g, items in groups.items() if g.startswith(char + "_")]
        skin = f"game/items/{char}/Skin_Tone1"
        text, (w, h) = sheet_scene(char, own, skin)
        open(os.path.join(content, "scenes", f"Sheet_{char}.yaml"), "w").write(text)
        print(f"scenes/Sheet_{char}\t{w}x{h}\twardrobe_{char}.png")
        clothes = [(g, i) for g, i in groups.items() if g.startswith(char + "_") and not g.endswith("_Body")]
        open(os.path.join(script_dir, f"ui_{char}.txt"), "w").write(ui_script(char, clothes, script_dir))
        print(f"ui\t{char}\t{len(clothes)}")
    groups = per_char[first]
    bgs = [f"game/items/Scene/{n}" for n in groups.get("Backgrounds", [])]
    dec = [f"game/items/Scene/{n}" for n in groups.get("Decor", [])]
    text, (w, h) = scenery_scene(bgs, dec, f"game/items/{first}/Skin_Tone1")
    open(os.path.join(content, "scenes", "Sheet_Scenery.yaml"), "w").write(text)
    print(f"scenes/Sheet_Scenery\t{w}x{h}\tscenery.png")


if __name__ == "__main__":
    main()
