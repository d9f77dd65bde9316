#!/usr/bin/env python3
"""Makes the generated part of the wardrobe: pictures, icons, item templates and group lines.

    python3 content/tools/make_wardrobe.py

Writes
  art/items/gen/*.svg      item pictures on the 600x1300 character canvas
  art/icons/*.svg          one 128x128 button icon per item (generated and hand-drawn ones)
  art/backgrounds/*.svg    the generated backgrounds and decorations (bg_*/acc_* of SCENERY)
  game/items/<Char>/*.yaml one template per generated item (hand-made templates are only given an icon)
  game/groups, game/lists  generated item lines appended at the end of their group, new groups at
                           the end of their list; lines already there are kept, so saved outfits and
                           unlocked buttons stay where they are.
Running it again gives the same files. The catalogue below is the place to add cuts and colours:
a colour variant is one more entry in a palette.
"""
import os
import re
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import wardrobe_art as A  # noqa: E402
import wardrobe_scenery as S  # noqa: E402

CONTENT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
GIRLS = ("Girl_1", "Girl_2")
BOYS = ("Boy_1", "Boy_2")

HAIR = {"Blonde": "#ffd86b", "Brown": "#8a5a36", "Black": "#3b3346", "Ginger": "#e8763a", "Pink": "#ff8fc8"}
BOY_HAIR = {"Blonde": "#f2c75c", "Brown": "#7a4e2e", "Black": "#34303f", "Ginger": "#d9682e"}
BRIGHT = {"Pink": "#ff8fc8", "Blue": "#5ab8ff", "Mint": "#6fdcb4", "Lilac": "#b58cff", "Yellow": "#ffd166",
          "Red": "#ff5a6e", "Orange": "#ff9a3c", "Navy": "#4a5fc1", "Green": "#6fd672", "White": "#f4f4f8"}


def pal(*names):
    return {n: BRIGHT[n] for n in names}


# ---- the catalogue -------------------------------------------------------------------------
# (fits, group, item name, slots, sorting order, picture maker)
# fits: "girl", "boy" or "all"; a picture maker gets the fit and returns a Pic or SVG text.
CAT = []


def add(fits, group, name, slots, order, make, pic=None):
    CAT.append(dict(fits=fits, group=group, name=name, slots=slots, order=order, make=make, pic=pic))


def drawn(fn):
    def make(fit):
        p = A.Pic()
        fn(p, fit)
        return p
    return make


def recoloured(src, target, base=None):
    def make(fit):
        text = open(os.path.join(CONTENT, "art", "items", src + ".svg"), encoding="utf-8").read()
        return A.recolour(text, base or main_colour(text), target)
    return make


def main_colour(text):
    counts = {}
    for c in re.findall(r"#[0-9a-fA-F]{6}\b", text):
        h, l, s = __import__("colorsys").rgb_to_hls(*A.rgb(c))
        if c.lower() in ("#3a2a4a", "#2a1a30"):
            continue
        if s > 0.2 and 0.3 < l < 0.92:
            counts[c.lower()] = counts.get(c.lower(), 0) + 1
    return max(counts, key=counts.get) if counts else "#888888"


def snake(s):
    return re.sub(r"_+", "_", re.sub(r"(?<!^)(?=[A-Z])", "_", s)).lower()


def variants(fits, group, stem, slots, order, palette, fn, pic_stem=None):
    for cname, c in palette.items():
        add(fits, group, f"{stem}_{cname}", slots, order, drawn(lambda p, fit, c=c: fn(p, fit, c)),
            pic=f"{pic_stem or snake(stem)}_{cname.lower()}")


def recolours(fits, group, stem, slots, order, src, palette, base=None):
    """Colour variants of a hand-drawn piece; base names its own colour where the most used one is an accent."""
    for cname, c in palette.items():
        add(fits, group, f"{stem}_{cname}", slots, order, recoloured(src, c, base), pic=f"{snake(stem)}_{cname.lower()}")


# hair: new cuts in every colour, and the hand-drawn cuts in more colours
for style, stem in (("long_straight", "Hair_LongStraight"), ("bun", "Hair_Bun"), ("space_buns", "Hair_SpaceBuns"),
                    ("pixie", "Hair_Pixie"), ("afro_puff", "Hair_AfroPuff"), ("high_ponytail", "Hair_HighPonytail")):
    variants("girl", "Hair", stem, ["Hair"], 20, HAIR, lambda p, fit, c, st=style: A.hair(p, st, c, fit))
for src, stem, keep, base in (("hair_long_wavy", "Hair_LongWavy", "Blonde", None), ("hair_ponytail", "Hair_Ponytail", "Ginger", None),
                              ("hair_bob", "Hair_Bob", "Black", "#3b2c3f"), ("hair_pigtails", "Hair_Pigtails", "Brown", None),
                              ("hair_braid", "Hair_Braid", "Pink", None)):
    recolours("girl", "Hair", stem, ["Hair"], 20, src, {k: v for k, v in HAIR.items() if k != keep}, base)
for style, stem in (("buzz", "Hair_Buzz"), ("side_part", "Hair_SidePart"), ("mohawk", "Hair_Mohawk"), ("surfer", "Hair_Surfer")):
    variants("boy", "Hair", stem, ["Hair"], 20, BOY_HAIR, lambda p, fit, c, st=style: A.hair(p, st, c, fit))
for src, stem, keep, base in (("hair_short_boy", "Hair_ShortBoy", "Brown", None), ("hair_curly_boy", "Hair_CurlyBoy", "Black", "#5c4a66"),
                              ("hair_spiky", "Hair_Spiky", "Ginger", None)):
    recolours("boy", "Hair", stem, ["Hair"], 20, src, {k: v for k, v in BOY_HAIR.items() if k != keep}, base)

# tops: one picture per fit, so the shoulders sit right on girls and on boys
for fit in ("girl", "boy"):
    sfx = "" if fit == "girl" else "_b"
    mot = "heart" if fit == "girl" else "star"
    variants(fit, "Tops", "Top_Tee", ["Top"], 12, pal("Pink", "Blue", "Mint", "Yellow", "Lilac") if fit == "girl" else pal("Blue", "Red", "Green", "Yellow", "Navy"),
             lambda p, f, c, m=mot: A.top(p, f, c, "tee", "#ffffff", m), pic_stem="top_tee" + sfx)
    variants(fit, "Tops", "Top_Sweater", ["Top"], 12, pal("Red", "Navy", "Mint", "Lilac"),
             lambda p, f, c: A.top(p, f, c, "sweater"), pic_stem="top_sweater" + sfx)
    variants(fit, "Tops", "Top_Jersey", ["Top"], 12, pal("Red", "Blue", "Green"),
             lambda p, f, c: A.top(p, f, c, "jersey", "#ffffff", "7"), pic_stem="top_jersey" + sfx)
    add(fit, "Tops", "Top_PirateStripes", ["Top"], 12, drawn(lambda p, f: A.top(p, f, "#ffffff", "tee", "#ff5a6e", None, "#ff5a6e")),
        pic="top_pirate_stripes" + sfx)
variants("girl", "Tops", "Top_Tank", ["Top"], 12, pal("Pink", "Yellow", "Blue", "Mint"), lambda p, f, c: A.top(p, f, c, "tank", "#ffffff", "flower"))
variants("boy", "Tops", "Top_Polo", ["Top"], 12, pal("Blue", "Green", "Red", "White"), lambda p, f, c: A.top(p, f, c, "polo", "#ffffff"), pic_stem="top_polo_b")
variants("boy", "Tops", "Top_Hoodie", ["Top"], 12, pal("Navy", "Red", "Green"), lambda p, f, c: A.top(p, f, c, "hoodie", "#ffffff"), pic_stem="top_hoodie_b")
variants("boy", "Tops", "Top_BowTie", ["Top"], 12, {"Red": BRIGHT["Red"], "Blue": BRIGHT["Blue"]},
         lambda p, f, c: A.top(p, f, "#ffffff", "bowtie", c), pic_stem="top_bowtie_b")
add("boy", "Tops", "Top_Rocket", ["Top"], 12, drawn(lambda p, f: A.top(p, f, "#4a5fc1", "tee", "#ffd166", "rocket")), pic="top_rocket_b")
recolours("girl", "Tops", "Top_Blouse", ["Top"], 12, "top_blouse_pink", pal("Lilac", "Mint", "Yellow"))

# bottoms
variants("girl", "Bottoms", "Skirt_Aline", ["Skirt"], 10, pal("Pink", "Navy", "Mint", "Yellow", "Red"), lambda p, f, c: A.skirt(p, c, "short", "#ffffff"))
variants("girl", "Bottoms", "Skirt_Midi", ["Skirt"], 10, pal("Lilac", "Blue", "Orange"), lambda p, f, c: A.skirt(p, c, "midi"))
recolours("girl", "Bottoms", "Skirt_Tutu", ["Skirt"], 10, "skirt_tutu_pink", pal("Lilac", "Blue", "Yellow"))
recolours("girl", "Bottoms", "Skirt_Pleated", ["Skirt"], 10, "skirt_pleated_red", pal("Navy", "Green"))
for fit in ("girl", "boy"):
    variants(fit, "Bottoms", "Pants_Trousers", ["Skirt"], 10, pal("Navy", "Red", "Green") if fit == "boy" else pal("Lilac", "Pink", "Navy"),
             lambda p, f, c: A.trousers(p, c, "long"), pic_stem="pants_trousers")
    variants(fit, "Bottoms", "Pants_SportShorts", ["Skirt"], 10, pal("Red", "Blue", "Green"),
             lambda p, f, c: A.trousers(p, c, "shorts", 92, "#ffffff"), pic_stem="pants_sport_shorts")
variants("boy", "Bottoms", "Pants_Cargo", ["Skirt"], 10, {"Khaki": "#b9a26a", "Grey": "#9aa3b5"}, lambda p, f, c: A.trousers(p, c, "long", 94), pic_stem="pants_cargo")
variants("girl", "Bottoms", "Pants_Leggings", ["Skirt"], 10, pal("Pink", "Mint"), lambda p, f, c: A.trousers(p, c, "long", 74))
add("all", "Bottoms", "Pants_PirateShorts", ["Skirt"], 10, drawn(lambda p, f: A.trousers(p, "#7a5a40", "capri", 90, "#ffd166")), pic="pants_pirate_shorts")

# dresses (girls)
variants("girl", "Dresses", "Dress_Sun", ["Top", "Skirt"], 13, pal("Yellow", "Mint", "Blue", "Pink"), lambda p, f, c: A.dress(p, c, "short", None, "#ffffff", mot="flower"))
variants("girl", "Dresses", "Dress_Party", ["Top", "Skirt"], 13, pal("Lilac", "Red", "Navy"), lambda p, f, c: A.dress(p, c, "midi", "short", "#ffd166", layers=2))
variants("girl", "Dresses", "Dress_PrincessGown", ["Top", "Skirt"], 13, {"Lilac": BRIGHT["Lilac"], "Blue": "#8fd0ff", "Gold": "#ffd166"},
         lambda p, f, c: A.dress(p, c, "gown", "short", "#ffffff", layers=3))
recolours("girl", "Dresses", "Dress_Polka", ["Top", "Skirt"], 13, "dress_polka_red", pal("Blue", "Green"))
add("girl", "Dresses", "Dress_Astronaut", ["Top", "Skirt"], 13, drawn(lambda p, f: A.astronaut(p, f)), pic="dress_astronaut")
add("boy", "Tops", "Suit_Astronaut", ["Top", "Skirt"], 13, drawn(lambda p, f: A.astronaut(p, f)), pic="suit_astronaut_b")

# jackets and winter wear
for fit in ("girl", "boy"):
    sfx = "" if fit == "girl" else "_b"
    variants(fit, "Jackets", "Jacket_Open", ["Jacket"], 15, pal("Red", "Navy", "Mint", "Pink") if fit == "girl" else pal("Red", "Navy", "Green", "Orange"),
             lambda p, f, c: A.jacket(p, c, f), pic_stem="jacket_open" + sfx)
    variants(fit, "Jackets", "Coat_Winter", ["Jacket", "Coat"], 15, pal("Blue", "Red", "Lilac"),
             lambda p, f, c: A.jacket(p, c, f, "long", "#ffffff", "fur"), pic_stem="coat_winter" + sfx)
    add(fit, "Jackets", "Jacket_PirateVest", ["Jacket"], 15, drawn(lambda p, f: A.jacket(p, "#8a3a3a", f, "short", "#ffd166")), pic="jacket_pirate_vest" + sfx)
add("boy", "Jackets", "Jacket_Prince", ["Jacket"], 15, drawn(lambda p, f: A.jacket(p, "#4a5fc1", f, "short", "#ffd166")), pic="jacket_prince_b")
recolours("girl", "Jackets", "Jacket_Puffer", ["Jacket"], 15, "jacket_puffer_pink", pal("Blue", "Mint", "Yellow"))
variants("girl", "Jackets", "Mittens", ["Hand_Left", "Hand_Right"], 30, pal("Red", "Blue"), lambda p, f, c: A.mittens(p, c))
variants("boy", "Jackets", "Mittens", ["Gloves"], 30, pal("Red", "Blue", "Green"), lambda p, f, c: A.mittens(p, c))
recolours("all", "Jackets", "Scarf_Knit", ["Scarf"], 18, "scarf_knit_blue", pal("Red", "Mint", "Yellow"))

# shoes
variants("all", "Shoes", "Shoes_Sneakers", ["Shoes"], 6, pal("Blue", "Pink", "Green", "Yellow", "White"), lambda p, f, c: A.shoes(p, c, "sneaker"))
variants("all", "Shoes", "Shoes_Boots", ["Shoes"], 6, {"Black": "#4a4458", "Red": BRIGHT["Red"], "Tan": "#c98f5a"}, lambda p, f, c: A.shoes(p, c, "boot"))
variants("girl", "Shoes", "Shoes_MaryJane", ["Shoes"], 6, pal("Red", "Pink", "Navy", "Yellow"), lambda p, f, c: A.shoes(p, c, "mary", "#ffd166"))
add("girl", "Shoes", "Shoes_GlassSlippers", ["Shoes"], 6, drawn(lambda p, f: A.shoes(p, "#bfe8ff", "glass")), pic="shoes_glass_slippers")
add("all", "Shoes", "Shoes_MoonBoots", ["Shoes"], 6, drawn(lambda p, f: A.shoes(p, "#f4f7fb", "moon", "#ff9a3c")), pic="shoes_moon_boots")
add("all", "Shoes", "Shoes_SnowBoots", ["Shoes"], 6, drawn(lambda p, f: A.shoes(p, "#7fb8e8", "snow")), pic="shoes_snow_boots")
add("all", "Shoes", "Shoes_PirateBoots", ["Shoes"], 6, drawn(lambda p, f: A.shoes(p, "#4a3a3a", "pirate")), pic="shoes_pirate_boots")
recolours("girl", "Shoes", "Shoes_Party", ["Shoes"], 6, "shoes_party_purple", pal("Pink", "Yellow", "Blue"), base="#b48cff")

# socks (new group)
variants("all", "Socks", "Socks_Ankle", ["Socks"], 5, pal("White", "Pink", "Blue", "Yellow", "Green"), lambda p, f, c: A.socks(p, c, 1130))
variants("all", "Socks", "Socks_Knee", ["Socks"], 5, pal("Navy", "Red", "Lilac"), lambda p, f, c: A.socks(p, c, 1000))
variants("all", "Socks", "Socks_KneeStripes", ["Socks"], 5, pal("Blue", "Mint", "Orange"), lambda p, f, c: A.socks(p, "#ffffff", 1000, c, True))
recolours("girl", "Socks", "Tights", ["Socks", "Tights"], 5, "socks_tights_pink", pal("Lilac", "Blue"))

# hats
recolours("all", "Hats", "Hat_Cap", ["Hat"], 25, "hat_cap_blue", pal("Red", "Green", "Yellow"))
recolours("all", "Hats", "Hat_Beanie", ["Hat"], 25, "hat_beanie_red", pal("Blue", "Mint", "Lilac"), base="#dd3d55")
variants("girl", "Hats", "Hat_Tiara", ["Hat"], 25, {"Gold": "#ffd166", "Silver": "#d8e2f0"}, lambda p, f, c: A.hat(p, "tiara", c))
variants("all", "Hats", "Hat_PartyCone", ["Hat"], 25, pal("Pink", "Blue", "Yellow"), lambda p, f, c: A.hat(p, "cone", c, "#ffffff"))
add("all", "Hats", "Hat_Pirate", ["Hat"], 25, drawn(lambda p, f: A.hat(p, "pirate", "#3f3a4f")), pic="hat_pirate")
add("all", "Hats", "Hat_SpaceHelmet", ["Hat"], 25, drawn(lambda p, f: A.hat(p, "helmet", "#f4f7fb", "#ff9a3c")), pic="hat_space_helmet")
variants("all", "Hats", "Hat_Earmuffs", ["Hat"], 25, pal("Pink", "Blue"), lambda p, f, c: A.hat(p, "earmuffs", c))
add("boy", "Hats", "Hat_PrinceCrown", ["Hat"], 25, drawn(lambda p, f: A.hat(p, "crown", "#ffd166", "#5ab8ff")), pic="hat_prince_crown")

# glasses (new group)
variants("all", "Glasses", "Glasses_RoundFrame", ["Glasses"], 26, pal("Red", "Blue", "Lilac"), lambda p, f, c: A.glasses(p, "round", c))
variants("all", "Glasses", "Glasses_Square", ["Glasses"], 26, {"Black": "#4a4458", "Green": BRIGHT["Green"], "Orange": BRIGHT["Orange"]}, lambda p, f, c: A.glasses(p, "square", c))
variants("all", "Glasses", "Glasses_SkiGoggles", ["Glasses"], 26, pal("Orange", "Blue"), lambda p, f, c: A.glasses(p, "goggles", c))
add("all", "Glasses", "Glasses_Eyepatch", ["Glasses"], 26, drawn(lambda p, f: A.glasses(p, "eyepatch", "#2f2a3a")), pic="glasses_eyepatch")
recolours("girl", "Glasses", "Glasses_Heart", ["Glasses"], 26, "glasses_heart_pink", pal("Red", "Lilac"))

# jewellery (new group)
variants("girl", "Jewellery", "Necklace_Beads", ["Necklace"], 18, pal("Pink", "Blue", "Mint", "Lilac"), lambda p, f, c: A.necklace(p, c, "beads"))
variants("all", "Jewellery", "Necklace_Star", ["Necklace"], 18, pal("Yellow", "Blue"), lambda p, f, c: A.necklace(p, c, "pendant"))
variants("girl", "Jewellery", "Earrings_Stud", ["Earrings"], 21, pal("Pink", "Blue", "Mint"), lambda p, f, c: A.earrings(p, c, "stud"))
variants("girl", "Jewellery", "Earrings_Drop", ["Earrings"], 21, pal("Lilac", "Red"), lambda p, f, c: A.earrings(p, c, "drop"))
recolours("girl", "Jewellery", "Bracelet_Bangle", ["Bracelet_Right"], 29, "bracelet_gold", {"Silver": "#d8e2f0", "Rose": "#f7a8b8"})
variants("all", "Jewellery", "Wristband", ["Bracelet_Right"], 29, pal("Red", "Blue", "Green"), lambda p, f, c: A.wristband(p, c))
# balls are held in the hand: with the gloves and the beach ball (they were jewellery once, see MOVED)
add("boy", "Accessories", "Ball_Football", ["Ball"], 31, drawn(lambda p, f: A.ball(p, "football")), pic="ball_football")
add("boy", "Accessories", "Ball_Basketball", ["Ball"], 31, drawn(lambda p, f: A.ball(p, "basketball")), pic="ball_basketball")

# face
variants("all", "Face", "Eyes", ["Irises"], 1, {"Blue": "#4f9bff", "Green": "#4cbf6b", "Brown": "#9a5a2e", "Violet": "#9a6bff", "Grey": "#8f9bb0", "Amber": "#e0a030"},
         lambda p, f, c: A.irises(p, c))
recolours("girl", "Face", "Lips", ["Lips"], 28, "lips_pink", {"Berry": "#c8408a", "Peach": "#ffae8a", "Lilac": "#c08cf0"})
recolours("girl", "Face", "Blush", ["Blusher"], 27, "blush_pink", {"Peach": "#ffb08a", "Rose": "#ff6f91"})
add("all", "Face", "Freckles", ["FaceExtra_1"], 27, drawn(lambda p, f: A.freckles(p, "#c98a5e")), pic="freckles")
add("all", "Face", "Freckles_Hearts", ["FaceExtra_1"], 27, drawn(lambda p, f: A.freckles(p, "#ff6f91", True)), pic="freckles_hearts")
for kind, c in (("heart", "#ff5a9e"), ("star", "#ffd166"), ("butterfly", "#b58cff"), ("cat", "#3a2a4a"), ("tiger", "#ff9a3c"), ("rainbow", "#ffffff"), ("confetti", "#ff5a6e")):
    stem = "FacePaint_" + kind.capitalize()
    add("all", "Face", stem, ["FaceExtra_2"], 28, drawn(lambda p, f, k=kind, c=c: A.face_paint(p, k, c)), pic=snake(stem))

# the group of each hand-made item that gets an icon (name prefix -> slot family for framing)
GROUP_FILES = {
    "Hair": "Hair", "Tops": "Tops", "Bottoms": "Bottoms", "Dresses": "Dresses", "Jackets": "Jackets", "Shoes": "Shoes",
    "Hats": "Hats", "Socks": "Socks", "Glasses": "Glasses", "Jewellery": "Jewellery", "Face": "Face",
}
# new groups: icon, camera framing per fit (x, y, size, then the width and height of the area that
# must show between the panels, centred on x, y); appended to the clothes list in this order
NEW_GROUPS = {
    "Socks": ("art/ui/icon_socks", {"girl": (0, -3.29, 4.0, 3.0, 6.3), "boy": (0, -4.8, 4.0, 2.9, 3.1)}),
    "Glasses": ("art/ui/icon_glasses", {"girl": (0, 3.97, 3.2, 3.7, 2.2), "boy": (0, 3.97, 3.2, 3.7, 2.2)}),
    "Jewellery": ("art/ui/icon_jewellery", {"girl": (0, 1.42, 5.2, 4.1, 5.2), "boy": (0.99, 0.01, 5.2, 3.9, 4.8)}),
    "Face": ("art/ui/icon_face", {"girl": (0, 4.08, 3.2, 3.6, 3.0), "boy": (0, 4.19, 3.2, 3.6, 2.8)}),
}
# items that left a group for the one a child looks in: (fits, item, from group, to group). The item
# keeps its former id (formerIds) so a saved outfit finds it, and both groups keep their former order
# (formerItems) so unlocks, kept by button position, move with their items.
MOVED = [
    ("girl", "Socks_StripedKnee", "Shoes", "Socks"), ("girl", "Socks_FrillyWhite", "Shoes", "Socks"),
    ("girl", "Tights_Pink", "Shoes", "Socks"),
    ("girl", "Glasses_Round", "Accessories", "Glasses"), ("girl", "Glasses_StarSun", "Accessories", "Glasses"),
    ("girl", "Glasses_HeartPink", "Accessories", "Glasses"),
    ("boy", "Socks_StripedKnee", "Shoes", "Socks"),
    ("boy", "Glasses_Round", "Accessories", "Glasses"), ("boy", "Glasses_StarSun", "Accessories", "Glasses"),
    ("boy", "Ball_Football", "Jewellery", "Accessories"), ("boy", "Ball_Basketball", "Jewellery", "Accessories"),
]
LOCK_EVERY = 8
# icons are drawn at button size (about 128 px on a 720x1280 screen; the window rasterises at its
# own density on top), not at the 200 of the interface art: a long list stays light
ICON_PX = 128


# ---- icons ---------------------------------------------------------------------------------

ICON_FRAME = {  # slot family -> square on the character canvas (x, y, side) for hand-drawn items
    "Hair": (60, 10, 480), "Top": (150, 400, 300), "Skirt": (130, 640, 420), "Jacket": (110, 400, 420),
    "Coat": (110, 400, 420), "Shoes": (160, 1060, 280), "Socks": (150, 940, 340), "Hat": (110, 0, 380), "Glasses": (170, 180, 260),
    "Necklace": (210, 400, 180), "Scarf": (170, 380, 260), "Earrings": (70, 170, 200), "Bracelet_Right": (395, 670, 110),
    "Blusher": (170, 260, 260), "Lips": (240, 290, 120), "Swimsuit": (150, 400, 480), "Gloves": (360, 670, 170),
    "Hand_Left": (360, 670, 170),
    "Ball": (430, 720, 170), "Skin": (120, 40, 360), "Irises": (190, 200, 220), "Tights": (150, 700, 560),
}


def icon_svg(inner, frame, face=False, ear=False, skin="#ffe1cc"):
    x, y, s = frame
    back = ""
    if ear:
        back = ('<ellipse cx="146" cy="252" rx="28" ry="36" fill="#ffe1cc" stroke="#3a2a4a" stroke-width="8"/>'
                '<path d="M170 120 C150 200 150 320 190 380 L260 380 L260 120Z" fill="#ffe1cc" stroke="#3a2a4a" stroke-width="8"/>')
    elif face:
        back = ('<path d="M300 62 C404 62 458 140 458 238 C458 332 392 386 300 386 C208 386 142 332 142 238 C142 140 196 62 300 62Z" '
                'fill="#ffe1cc" stroke="#3a2a4a" stroke-width="10"/>'
                '<ellipse cx="240" cy="262" rx="33" ry="43" fill="#ffffff" stroke="#3a2a4a" stroke-width="6"/>'
                '<ellipse cx="360" cy="262" rx="33" ry="43" fill="#ffffff" stroke="#3a2a4a" stroke-width="6"/>')
    back = back.replace("#ffe1cc", skin)
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{x:.0f} {y:.0f} {s:.0f} {s:.0f}" width="{ICON_PX}" height="{ICON_PX}">'
            f'{back}{inner}</svg>')


def on_face(fam, group=""):
    """Icons drawn on a face or an ear: made per character, on that character's own skin."""
    return group == "Face" or fam in ("Lips", "Blusher", "Earrings", "Irises")


def face_icon(pic, char):
    return f"{pic}_{char.lower()}"


def square(box, pad=0.1, min_side=90):
    x0, y0, x1, y1 = box
    side = max(x1 - x0, y1 - y0, min_side) * (1 + 2 * pad)
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    return (cx - side / 2, cy - side / 2, side)


def inner_of(svg_text):
    m = re.search(r"<svg[^>]*>(.*)</svg>", svg_text, re.S)
    return m.group(1)


# ---- templates -----------------------------------------------------------------------------

def item_yaml(name, slots, locked, sprite, order, icon, former=()):
    ids = f"      formerIds: [{', '.join(former)}]\n" if former else ""
    return (f"object:\n  name: {name}\n  components:\n    - type: EquippableItem\n"
            f"      neededSlots: [{', '.join(slots)}]\n      manualIconSprite: {icon}\n      locking: {'true' if locked else 'false'}\n{ids}"
            f"  children:\n    - name: Art\n      components:\n        - type: SpriteRenderer\n"
            f"          sprite: {sprite}\n          sortingOrder: {order}\n        - type: SpriteShapeCollider2D\n")


def group_yaml(char, group, icon, framing, lines):
    x, y, size, w, h = framing
    items = "".join(f'        - "{l}"\n' for l in lines)
    return (f"object:\n  name: {char}_{group}\n  components:\n    - type: EquippableItemGroup\n      icon: {icon}\n"
            f"      bg: art/ui/group_bg\n      bgSelected: art/ui/group_bg_selected\n      itemBg: art/ui/item_bg\n"
            f"      itemBgEquipped: art/ui/item_bg_equipped\n      items:\n{items}"
            f"  children:\n    - name: Framing\n      position: [{x}, {y}, -10]\n      components:\n        - type: Camera\n"
            f"          orthographicSize: {size}\n        - type: FramedArea\n          size: [{w}, {h}]\n")


def append_lines(path, lines, key="items:"):
    """Adds the lines missing from a list in a template file, at its end; keeps everything else."""
    text = open(path, encoding="utf-8").read()
    rows = text.split("\n")
    start = next(i for i, r in enumerate(rows) if r.strip() == key)
    end = start + 1
    while end < len(rows) and rows[end].strip().startswith("- \""):
        end += 1
    have = {r.strip()[3:-1] for r in rows[start + 1:end]}
    new = [f'        - "{l}"' for l in lines if l not in have]
    if new:
        rows[end:end] = new
        open(path, "w", encoding="utf-8").write("\n".join(rows))
    return len(new)


def former_ids(char, name):
    fit = "girl" if char in GIRLS else "boy"
    return [f"{char}_{src}/{name}" for f, n, src, _ in MOVED if f == fit and n == name]


def group_rows(path):
    rows = open(path, encoding="utf-8").read().split("\n")
    start = next(i for i, r in enumerate(rows) if r.strip() == "items:")
    end = start + 1
    while end < len(rows) and rows[end].strip().startswith("- \""):
        end += 1
    return rows, start, end


def remember_order(path):
    """Writes the group's item order as formerItems once, before its first move."""
    rows, start, end = group_rows(path)
    if any(r.strip().startswith("formerItems:") for r in rows):
        return
    names = [r.strip()[3:-1].split("/")[-1].split(":")[0] for r in rows[start + 1:end]]
    rows[end:end] = [f"      formerItems: [{', '.join(names)}]"]
    open(path, "w", encoding="utf-8").write("\n".join(rows))


def move_items():
    """Takes each moved item out of its former group and puts it at the end of its new one."""
    for fit, name, src, dst in MOVED:
        for char in (GIRLS if fit == "girl" else BOYS):
            line = f"@game/items/{char}/{name}:EquippableItem"
            spath = os.path.join(CONTENT, "game", "groups", char, f"{char}_{src}.yaml")
            dpath = os.path.join(CONTENT, "game", "groups", char, f"{char}_{dst}.yaml")
            rows, start, end = group_rows(spath)
            if f'        - "{line}"' in rows[start + 1:end]:
                remember_order(spath)
                remember_order(dpath)
                rows, start, end = group_rows(spath)
                rows.remove(f'        - "{line}"')
                open(spath, "w", encoding="utf-8").write("\n".join(rows))
            append_lines(dpath, [line])
            ipath = os.path.join(CONTENT, "game", "items", char, name + ".yaml")
            text = open(ipath, encoding="utf-8").read()
            if "formerIds:" not in text:
                text = re.sub(r"(      locking: \S+\n)", lambda m: m.group(1) + f"      formerIds: [{', '.join(former_ids(char, name))}]\n", text, count=1)
                write(ipath, text)


def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    old = open(path, encoding="utf-8").read() if os.path.exists(path) else None
    if old != text:
        with open(path, "w", encoding="utf-8") as f:
            f.write(text)


def slot_family(slots):
    return slots[0]


# ---- skin tones ----------------------------------------------------------------------------
# (light, shade) of each character's own two tones, as drawn in art/dolls/<Char>.svg and _skin2.svg
SKIN = {
    "Girl_1": [("#ffe1cc", "#f3bf9f"), ("#e7b08a", "#cf9168")],
    "Girl_2": [("#c68a62", "#a96f4b"), ("#f3d2b8", "#e0b190")],
    "Boy_1": [("#f8d3b3", "#e6b08c"), ("#a86a44", "#8a5232")],
    "Boy_2": [("#8a583a", "#6e4229"), ("#dca47c", "#c0855c")],
}
# more tones, light to deep; each character gets the four furthest from its own two
TONES = [("#fff0e6", "#f6cdb5"), ("#ffe1cc", "#f3bf9f"), ("#f3d2b8", "#e0b190"), ("#e7b08a", "#cf9168"),
         ("#c68a62", "#a96f4b"), ("#a86a44", "#8a5232"), ("#8a583a", "#6e4229"), ("#5e3b28", "#47291a")]
MORE_TONES = 4


def tone_distance(a, b):
    return sum((x - y) ** 2 for x, y in zip(A.rgb(a), A.rgb(b))) ** 0.5


def skin_tones():
    """Tones 3 and up of every character: its body drawing with the skin colours swapped, appended to its Body group."""
    n = 0
    for char, own in SKIN.items():
        base = open(os.path.join(CONTENT, "art", "dolls", char + ".svg"), encoding="utf-8").read()
        free = [t for t in TONES if min(tone_distance(t[0], o[0]) for o in own) > 0.08]
        # evenly over the free ones, so a character gets light and deep tones alike
        picks = [free[round(i * (len(free) - 1) / (MORE_TONES - 1))] for i in range(MORE_TONES)]
        lines = []
        for k, (light, shade) in enumerate(sorted(picks, key=lambda t: -sum(A.rgb(t[0]))), start=3):
            svg = re.sub(own[0][0], light, base, flags=re.I)
            svg = re.sub(own[0][1], shade, svg, flags=re.I)
            write(os.path.join(CONTENT, "art", "dolls", f"{char}_skin{k}.svg"), svg)
            name = f"Skin_Tone{k}"
            write(os.path.join(CONTENT, "game", "items", char, name + ".yaml"),
                  f"object:\n  name: {name}\n  components:\n    - type: EquippableItem\n      neededSlots: [{char}_Skin]\n"
                  f"      manualIconSprite: art/icons/{char}_skin{k}\n      locking: false\n  children:\n    - name: Art\n"
                  f"      components:\n        - type: SpriteRenderer\n          sprite: art/dolls/{char}_skin{k}\n"
                  f"          sortingOrder: 0\n        - type: SpriteShapeCollider2D\n")
            lines.append(f"@game/items/{char}/{name}:EquippableItem")
            n += 1
        append_lines(os.path.join(CONTENT, "game", "groups", char, f"{char}_Body.yaml"), lines)
    return n


def hand_made_icons():
    """Icons for the hand-drawn items, framed on the part of the body they dress."""
    made = {}
    for char in GIRLS + BOYS:
        d = os.path.join(CONTENT, "game", "items", char)
        for f in sorted(os.listdir(d)):
            path = os.path.join(d, f)
            text = open(path, encoding="utf-8").read()
            m = re.search(r"          sprite: (art/\S+)", text)
            if m.group(1).startswith("art/items/gen/"):
                continue
            slots = re.search(r"neededSlots: \[([^\]]*)\]", text).group(1)
            fam = slots.split(",")[0].strip().split("_", 2)[2]
            if "Top" in slots and "Skirt" in slots:
                fam = "Swimsuit"
            sprite = m.group(1)
            icon = "art/icons/" + sprite.split("/")[-1]
            if on_face(fam):
                icon = "art/icons/" + face_icon(sprite.split("/")[-1], char)
            if icon not in made:
                svg = open(os.path.join(CONTENT, sprite + ".svg"), encoding="utf-8").read()
                frame = ICON_FRAME.get(fam, (0, 0, 600))
                if fam == "Skin":
                    # the face and shoulders: the tone reads at button size, a whole tiny figure does not
                    svg_icon = icon_svg(inner_of(svg), frame)
                else:
                    svg_icon = icon_svg(inner_of(svg), frame, face=fam in ("Lips", "Blusher"), ear=fam == "Earrings", skin=SKIN[char][0][0])
                write(os.path.join(CONTENT, icon + ".svg"), svg_icon)
                made[icon] = True
            if "manualIconSprite" not in text:
                write(path, text.replace("      locking:", f"      manualIconSprite: {icon}\n      locking:", 1))
            elif on_face(fam):
                write(path, re.sub(r"      manualIconSprite: \S+", f"      manualIconSprite: {icon}", text, count=1))
    return len(made)


# ---- group icons -----------------------------------------------------------------------------
# every character's group buttons show its own things: its head for Hair and Face, its own default
# top, bottom and shoes, its skin for Body, the first item of the other groups
GROUP_COVER = {"Tops": "Top", "Bottoms": "Skirt", "Shoes": "Shoes"}
GROUP_FIRST = ("Dresses", "Jackets", "Hats", "Socks", "Jewellery")


def item_fields(char, ref):
    name = ref.split("/")[-1].split(":")[0]
    text = open(os.path.join(CONTENT, "game", "items", char, name + ".yaml"), encoding="utf-8").read()
    slots = re.search(r"neededSlots: \[([^\]]*)\]", text).group(1)
    return (re.search(r"          sprite: (\S+)", text).group(1), re.search(r"manualIconSprite: (\S+)", text).group(1),
            [x.strip().split("_", 2)[2] for x in slots.split(",")])


def set_group_icon(path, icon):
    text = open(path, encoding="utf-8").read()
    write(path, re.sub(r"(?m)^(      icon: )\S+", lambda m: m.group(1) + icon, text, count=1))


def group_icons():
    for char in GIRLS + BOYS:
        doll = open(os.path.join(CONTENT, "game", "dolls", char + ".yaml"), encoding="utf-8").read()
        defaults = [item_fields(char, r) for r in re.findall(r'"(@game/items/[^"]+)"', doll.split("DollWardrobe")[0])]
        body = inner_of(open(os.path.join(CONTENT, "art", "dolls", char + ".svg"), encoding="utf-8").read())
        hair = next((inner_of(open(os.path.join(CONTENT, sp + ".svg"), encoding="utf-8").read()) for sp, _, sl in defaults if sl == ["Hair"]), "")
        low = char.lower()
        write(os.path.join(CONTENT, "art", "icons", f"group_hair_{low}.svg"), icon_svg(body + hair, (70, 0, 460)))
        write(os.path.join(CONTENT, "art", "icons", f"group_face_{low}.svg"), icon_svg(body, (140, 110, 320)))
        gdir = os.path.join(CONTENT, "game", "groups", char)
        for f in sorted(os.listdir(gdir)):
            group = f[len(char) + 1:-5]
            path = os.path.join(gdir, f)
            icon = None
            if group == "Hair":
                icon = f"art/icons/group_hair_{low}"
            elif group == "Face":
                icon = f"art/icons/group_face_{low}"
            elif group == "Body":
                icon = f"art/icons/{char}"
            elif group in GROUP_COVER:
                icon = next((ic for _, ic, sl in defaults if GROUP_COVER[group] in sl and "Top" not in sl[1:]), None)
            elif group in GROUP_FIRST:
                first = re.search(r'items:\n        - "([^"]+)"', open(path, encoding="utf-8").read())
                icon = item_fields(char, first.group(1))[1] if first else None
            if icon:
                set_group_icon(path, icon)


def main():
    pics = {}
    per_group = {}
    for e in CAT:
        fits = (("girl", "boy") if e["fits"] == "all" else (e["fits"],))
        for fit in fits:
            pic = e["pic"] or snake(e["name"])
            key = pic
            if key not in pics:
                made = e["make"](fit)
                if isinstance(made, A.Pic):
                    svg, box = made.svg(), made.box
                    inner = made.body()
                else:
                    svg, box, inner = made, None, inner_of(made)
                write(os.path.join(CONTENT, "art", "items", "gen", pic + ".svg"), svg)
                fam = e["slots"][0] if e["slots"] != ["Top", "Skirt"] else "Swimsuit"
                # a pair on both hands reads at button size only when one hand fills the icon
                frame = square(box) if box and fam not in ("Earrings", "Gloves", "Hand_Left") else ICON_FRAME.get(fam, (0, 0, 600))
                e["icon_frame"], e["inner"] = frame, inner
                if not on_face(fam, e["group"]):
                    write(os.path.join(CONTENT, "art", "icons", pic + ".svg"), icon_svg(inner, frame))
                pics[key] = True
            for char in (GIRLS if fit == "girl" else BOYS):
                lst = per_group.setdefault((char, e["group"]), [])
                lst.append((e, pic))

    n_items = 0
    move_items()
    for (char, group), entries in per_group.items():
        lines = []
        for i, (e, pic) in enumerate(entries):
            locked = i % LOCK_EVERY == LOCK_EVERY // 2
            slots = [f"{char}_{s}" for s in e["slots"]]
            icon = pic
            fam = e["slots"][0]
            if on_face(fam, e["group"]):
                icon = face_icon(pic, char)
                write(os.path.join(CONTENT, "art", "icons", icon + ".svg"),
                      icon_svg(e["inner"], e["icon_frame"], face=fam != "Earrings", ear=fam == "Earrings", skin=SKIN[char][0][0]))
            write(os.path.join(CONTENT, "game", "items", char, e["name"] + ".yaml"),
                  item_yaml(e["name"], slots, locked, f"art/items/gen/{pic}", e["order"], f"art/icons/{icon}", former_ids(char, e["name"])))
            lines.append(f"@game/items/{char}/{e['name']}:EquippableItem")
            n_items += 1
        gpath = os.path.join(CONTENT, "game", "groups", char, f"{char}_{group}.yaml")
        if not os.path.exists(gpath):
            icon, framings = NEW_GROUPS[group]
            write(gpath, group_yaml(char, group, icon, framings["girl" if char in GIRLS else "boy"], []))
        append_lines(gpath, lines)
    # new groups in a fixed order at the end of each list
    for char in GIRLS + BOYS:
        lp = os.path.join(CONTENT, "game", "lists", f"{char}_Clothes.yaml")
        for g in NEW_GROUPS:
            if os.path.exists(os.path.join(CONTENT, "game", "groups", char, f"{char}_{g}.yaml")):
                append_lines(lp, [f"@game/groups/{char}/{char}_{g}:EquippableItemGroup"], key="groups:")
    n_tones = skin_tones()
    n_hand = hand_made_icons()
    n_scene = S.make_all(CONTENT, write, item_yaml, append_lines)
    S.make_group_icons(CONTENT, write)
    group_icons()
    print(f"{len(pics)} generated pictures, {n_items} generated item templates, {n_hand} icons of hand-drawn items, {n_tones} skin tones, {n_scene} scenery items")


if __name__ == "__main__":
    main()
