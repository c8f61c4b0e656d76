#!/usr/bin/env python3
"""Writes the plates and cake stands of the plate list (UI/Orlo/plate/, UI/Orlo/cakestand/,
UI/Orlo/cakestand/vip/), the edit toolbar's round buttons, the plate tab with the glow all tabs share and the
change effect's ring (UI/Decoration/).

Run from anywhere: python3 assets/UI/Orlo/generate_plates.py
Plates are 640x130 (the cake stands on y 58, 7 px above the centre); foot stands 620x300 (the plate
sits on y 60); VIP stands 620x300 carry the cake themselves on y 48.
The list order of plates and stands is fixed in the game's code (its positions are the unlock keys):
renaming a file here means renaming it there.
"""
import math
import os

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))  # assets/UI

PAL = {
    "pink": ("#FFDCE7", "#FFB3C9", "#D9628C"), "red": ("#FFC4BD", "#FF8A80", "#D1484C"),
    "orange": ("#FFE0B3", "#FFBA66", "#D9802E"), "yellow": ("#FFF3BD", "#FFDD66", "#D4A017"),
    "green": ("#CDF2BF", "#8ED67A", "#46A046"), "mint": ("#D4F7EE", "#9EE6D2", "#3FA88C"),
    "blue": ("#CBE8FF", "#88C8FA", "#3D88CC"), "purple": ("#E7DAFF", "#C8A9F2", "#8A5CC4"),
    "wood": ("#E8B98D", "#CC935F", "#9A6238"), "choc": ("#C98D66", "#A86B4A", "#6E3F26"),
    "cream": ("#FFFDF7", "#FFF0D6", "#D9AE7E"), "white": ("#FFFFFF", "#E6F5FF", "#3D88CC"),
}
SHADOW = '#6B4A3A'


def write(rel, w, h, body, defs=""):
    path = os.path.join(ROOT, rel + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n')
        if defs:
            f.write(f"  <defs>{defs}</defs>\n")
        f.write(body)
        f.write("\n</svg>\n")


def lin(gid, hue):
    light, fill, _ = PAL[hue]
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{light}"/>'
            f'<stop offset="1" stop-color="{fill}"/></linearGradient>')


def rad(gid, hue):
    light, fill, _ = PAL[hue]
    return (f'<radialGradient id="{gid}" cx="0.38" cy="0.3" r="0.75"><stop offset="0" stop-color="{light}"/>'
            f'<stop offset="1" stop-color="{fill}"/></radialGradient>')


# ---------------------------------------------------------------- plates
def rim_dots(cx, cy, rx, ry, n, colour, r=4):
    out = []
    for i in range(n):
        a = math.pi * (0.08 + 0.84 * i / (n - 1))
        out.append(f'<circle cx="{cx + rx * math.cos(a):.1f}" cy="{cy + ry * math.sin(a):.1f}" r="{r}" fill="{colour}"/>')
    return "".join(out)


def rim_hearts(cx, cy, rx, ry, n, colour):
    out = []
    for i in range(n):
        a = math.pi * (0.12 + 0.76 * i / (n - 1))
        x, y = cx + rx * math.cos(a), cy + ry * math.sin(a)
        out.append(f'<path d="M{x:.1f} {y + 5:.1f} c-9 -7 -9 -14 -3 -15 c2 0 3 1 3 3 c0 -2 1 -3 3 -3 c6 1 6 8 -3 15 z" fill="{colour}"/>')
    return "".join(out)


def rim_waves(cx, cy, rx, ry, n, colour):
    pts = []
    for i in range(n + 1):
        a = math.pi * (0.06 + 0.88 * i / n)
        k = 1 + (0.06 if i % 2 else -0.02)
        pts.append(f"{cx + rx * k * math.cos(a):.1f} {cy + ry * k * math.sin(a):.1f}")
    return f'<polyline points="{" ".join(pts)}" fill="none" stroke="{colour}" stroke-width="4" stroke-linecap="round" stroke-linejoin="round"/>'


def plate(name, hue, deco, gold=False):
    light, fill, line = PAL[hue]
    accent = "#D4A017" if gold else fill
    defs = lin("pl", hue)
    body = (f'<ellipse cx="320" cy="104" rx="300" ry="18" fill="{SHADOW}" opacity="0.12"/>'
            f'<path d="M20 58 C20 100 620 100 620 58 L600 84 C560 112 80 112 40 84 Z" fill="{fill}" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>'
            f'<ellipse cx="320" cy="58" rx="300" ry="34" fill="url(#pl)" stroke="{line}" stroke-width="5"/>'
            f'<ellipse cx="320" cy="58" rx="230" ry="22" fill="{light}" stroke="{accent}" stroke-width="4"/>'
            '<path d="M60 52 C80 38 140 30 190 28" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round"/>')
    if deco == "dots":
        body += rim_dots(320, 64, 265, 22, 8, accent)
    elif deco == "hearts":
        body += rim_hearts(320, 62, 262, 22, 7, PAL["pink"][2] if hue != "pink" else "#FFFFFF")
    elif deco == "waves":
        body += rim_waves(320, 64, 266, 24, 12, accent)
    elif deco == "gold":
        body += (f'<path d="M26 64 C40 96 600 96 614 64" fill="none" stroke="#D4A017" stroke-width="5" stroke-linecap="round"/>'
                 + rim_dots(320, 64, 265, 22, 10, "#FFDD66", 5))
    write(f"Orlo/plate/{name}", 640, 130, body, defs)


# ---------------------------------------------------------------- stands
def foot_stand(name, hue, base_rx, stem="plain"):
    light, fill, line = PAL[hue]
    defs = lin("st", hue)
    b = (f'<ellipse cx="310" cy="286" rx="{base_rx + 30}" ry="12" fill="{SHADOW}" opacity="0.13"/>'
         f'<path d="M{310 - base_rx} 278 C{310 - base_rx} 248 {310 + base_rx} 248 {310 + base_rx} 278 C{310 + base_rx} 292 {310 - base_rx} 292 {310 - base_rx} 278 Z" fill="url(#st)" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>')
    if stem == "beads":
        for i, y in enumerate((124, 164, 204, 238)):
            b += f'<circle cx="310" cy="{y}" r="{24 - i * 2 if i < 2 else 18}" fill="url(#st)" stroke="{line}" stroke-width="5"/>'
    elif stem == "twist":
        b += f'<path d="M292 100 C270 140 350 170 322 200 C300 224 318 240 300 256 L330 256 C342 232 322 220 342 196 C370 160 290 136 328 100 Z" fill="url(#st)" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>'
    else:
        b += (f'<path d="M292 100 L286 256 L334 256 L328 100 Z" fill="url(#st)" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>'
              f'<ellipse cx="310" cy="172" rx="30" ry="12" fill="{fill}" stroke="{line}" stroke-width="4"/>')
    b += (f'<path d="M14 60 C14 104 606 104 606 60 L590 86 C550 112 70 112 30 86 Z" fill="{fill}" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>'
          f'<ellipse cx="310" cy="60" rx="296" ry="30" fill="url(#st)" stroke="{line}" stroke-width="5"/>'
          '<path d="M60 54 C90 40 150 34 200 32" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round"/>')
    for i in range(9):
        a = math.pi * (0.05 + 0.9 * i / 8)
        x, y = 310 + 286 * math.cos(a), 72 + 22 * math.sin(a)
        b += f'<path d="M{x - 6:.1f} {y:.1f} q6 10 12 0" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round"/>'
    write(f"Orlo/cakestand/{name}", 620, 300, b, defs)


def vip_stand(name, hue):
    light, fill, line = PAL[hue]
    gold = PAL["yellow"]
    defs = lin("st", hue) + lin("gd", "yellow")
    b = (f'<ellipse cx="310" cy="288" rx="170" ry="10" fill="{SHADOW}" opacity="0.14"/>'
         f'<path d="M150 282 C150 246 470 246 470 282 C470 294 150 294 150 282 Z" fill="url(#gd)" stroke="{gold[2]}" stroke-width="5" stroke-linejoin="round"/>'
         f'<path d="M250 250 C250 226 370 226 370 250 Z" fill="url(#st)" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>'
         f'<path d="M282 92 C270 150 262 200 270 236 L350 236 C358 200 350 150 338 92 Z" fill="url(#st)" stroke="{line}" stroke-width="5" stroke-linejoin="round"/>'
         f'<ellipse cx="310" cy="150" rx="40" ry="14" fill="url(#gd)" stroke="{gold[2]}" stroke-width="4"/>'
         f'<ellipse cx="310" cy="200" rx="46" ry="14" fill="url(#gd)" stroke="{gold[2]}" stroke-width="4"/>'
         f'<path d="M10 48 C10 96 610 96 610 48 L594 80 C550 108 70 108 26 80 Z" fill="url(#gd)" stroke="{gold[2]}" stroke-width="5" stroke-linejoin="round"/>'
         f'<ellipse cx="310" cy="48" rx="300" ry="30" fill="url(#st)" stroke="{line}" stroke-width="5"/>'
         f'<ellipse cx="310" cy="48" rx="236" ry="19" fill="{light}" stroke="{gold[2]}" stroke-width="4"/>'
         '<path d="M60 42 C90 28 150 22 200 20" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round"/>')
    # Little gems along the golden rim.
    for i in range(7):
        a = math.pi * (0.1 + 0.8 * i / 6)
        x, y = 310 + 280 * math.cos(a), 66 + 22 * math.sin(a)
        b += f'<path d="M{x:.1f} {y - 9:.1f} l8 9 l-8 9 l-8 -9 z" fill="{PAL["pink"][1]}" stroke="{PAL["pink"][2]}" stroke-width="3" stroke-linejoin="round"/>'
    write(f"Orlo/cakestand/vip/{name}", 620, 300, b, defs)


# ---------------------------------------------------------------- toolbar buttons (128x128, face centre (64, 60))
def round_button(name, hue, icon):
    light, fill, line = PAL[hue]
    defs = rad("g", hue)
    b = (f'<circle cx="64" cy="67" r="56" fill="{line}"/>'
         f'<circle cx="64" cy="60" r="56" fill="url(#g)" stroke="{line}" stroke-width="5"/>'
         + icon +
         '<path d="M28 40 C33 28 43 20 54 18" stroke="#FFFFFF" stroke-width="6" fill="none" stroke-linecap="round" opacity="0.7"/>')
    write(f"Decoration/{name}", 128, 128, b, defs)


W = 'fill="#FFFFFF" stroke="#5B3A37" stroke-width="4" stroke-linejoin="round" stroke-linecap="round"'


def wl(width=7, colour="#5B3A37"):
    return f'fill="none" stroke="{colour}" stroke-width="{width}" stroke-linejoin="round" stroke-linecap="round"'


WL = wl()


def toolbar():
    trash = (f'<path d="M44 46 L48 88 Q49 92 53 92 L75 92 Q79 92 80 88 L84 46 Z" {W}/>'
             f'<path d="M38 42 L90 42" {WL}/><path d="M56 40 Q56 32 64 32 Q72 32 72 40" {wl(5)}/>'
             '<path d="M57 54 L58 82 M71 54 L70 82" stroke="#5B3A37" stroke-width="4" stroke-linecap="round"/>')
    round_button("edit_delete", "red", trash)
    round_button("edit_ok", "green", f'<path d="M40 60 L57 77 L90 42" {wl(11, "#FFFFFF")}/><path d="M40 60 L57 77 L90 42" fill="none" stroke="#46A046" stroke-width="3" stroke-linecap="round" stroke-linejoin="round" opacity="0.4"/>')
    # Front: the white card lies on top of the grey one; back: under it.
    front = (f'<rect x="34" y="34" width="40" height="40" rx="8" fill="#C8A9F2" stroke="#5B3A37" stroke-width="4"/>'
             f'<rect x="52" y="48" width="42" height="42" rx="8" {W}/>')
    back = (f'<rect x="52" y="48" width="42" height="42" rx="8" fill="#C8A9F2" stroke="#5B3A37" stroke-width="4"/>'
            f'<rect x="34" y="34" width="40" height="40" rx="8" {W}/>')
    round_button("edit_front", "purple", front)
    round_button("edit_back", "purple", back)
    mirror = (f'<path d="M58 38 L58 84 L32 84 Z" {W}/><path d="M70 38 L70 84 L96 84 Z" fill="#88C8FA" stroke="#5B3A37" stroke-width="4" stroke-linejoin="round"/>'
              '<path d="M64 30 L64 92" stroke="#5B3A37" stroke-width="3" stroke-dasharray="5 6" stroke-linecap="round"/>')
    round_button("edit_mirror", "blue", mirror)
    glass = f'<circle cx="58" cy="54" r="22" {W}/><path d="M74 70 L92 88" {wl(10)}/>'
    round_button("edit_zoom_in", "orange", glass + f'<path d="M47 54 L69 54 M58 43 L58 65" {wl(5)}/>')
    round_button("edit_zoom_out", "orange", glass + f'<path d="M47 54 L69 54" {wl(5)}/>')
    arc_l = (f'<path d="M84 70 A24 24 0 1 0 50 82" {wl(8, "#FFFFFF")}/>'
             f'<path d="M84 70 A24 24 0 1 0 50 82" fill="none" stroke="#5B3A37" stroke-width="3" stroke-linecap="round" opacity="0.35"/>'
             f'<path d="M36 72 L52 90 L60 68 Z" {W}/>')
    round_button("edit_rotate_left", "mint", arc_l)
    round_button("edit_rotate_right", "mint", f'<g transform="translate(128 0) scale(-1 1)">{arc_l}</g>')
    # Restart: a round arrow that comes back to its start.
    round_button("button_restart", "yellow", f'<path d="M88 48 A28 28 0 1 0 92 70" {wl(9, "#FFFFFF")}/>'
                 f'<path d="M88 48 A28 28 0 1 0 92 70" fill="none" stroke="#D4A017" stroke-width="3" stroke-linecap="round" opacity="0.5"/>'
                 f'<path d="M76 30 L98 50 L72 58 Z" {W}/>')


# ---------------------------------------------------------------- tool tabs (150x150) and their glow
def tab(name, hue, icon):
    defs = rad("g", hue)
    _, _, line = PAL[hue]
    b = (f'<circle cx="75" cy="81" r="66" fill="{line}"/>'
         f'<circle cx="75" cy="74" r="66" fill="url(#g)" stroke="{line}" stroke-width="5"/>' + icon +
         '<path d="M34 50 C40 36 52 28 64 26" stroke="#FFFFFF" stroke-width="6" fill="none" stroke-linecap="round" opacity="0.7"/>')
    write(f"Decoration/{name}", 150, 150, b, defs)


def tabs():
    bl = PAL["blue"]
    tab("tab_plate", "blue", f'<ellipse cx="75" cy="88" rx="46" ry="14" fill="#FFFFFF" stroke="{bl[2]}" stroke-width="5"/>'
        f'<path d="M50 84 L50 60 Q50 50 60 50 L90 50 Q100 50 100 60 L100 84 Z" fill="#FFB3C9" stroke="#D9628C" stroke-width="5" stroke-linejoin="round"/>'
        '<path d="M50 62 Q62 70 75 62 Q88 70 100 62" fill="none" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round"/>')
    # The body pattern and colour tabs are drawn with the body tools (UI/Decoration/Body/).
    # The drawing tab is drawn with the drawing tools (UI/Decoration/Draw/).
    # A ring round the tab's face (radius 66 of the tab's 150), so the lit tab's picture stays clear.
    write("Decoration/tab_glow", 190, 190,
          '<circle cx="95" cy="95" r="93" fill="url(#w)"/>',
          '<radialGradient id="w" cx="0.5" cy="0.5" r="0.5"><stop offset="0.64" stop-color="#FFF3BD" stop-opacity="0"/>'
          '<stop offset="0.72" stop-color="#FFF3BD" stop-opacity="0.95"/><stop offset="1" stop-color="#FFDD66" stop-opacity="0"/></radialGradient>')
    write("Decoration/effect_change_ring", 160, 160,
          '<circle cx="80" cy="80" r="70" fill="none" stroke="#FFDD66" stroke-width="8" opacity="0.9"/>'
          '<circle cx="80" cy="80" r="56" fill="none" stroke="#FFFFFF" stroke-width="5" stroke-dasharray="10 14" stroke-linecap="round"/>')
    write("Decoration/plate_list_bg", 300, 960,
          '<rect x="4" y="4" width="292" height="952" rx="44" fill="#D9AE7E"/><rect x="4" y="0" width="292" height="950" rx="44" fill="url(#c)" stroke="#D9AE7E" stroke-width="5"/>'
          '<rect x="18" y="14" width="264" height="922" rx="30" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-dasharray="10 10"/>',
          lin("c", "cream"))


# ---------------------------------------------------------------- the buy question's parts
def buy_parts():
    # The light disc the locked item's picture sits on (340x340).
    write("Decoration/buy_disc", 340, 340,
          '<circle cx="170" cy="176" r="160" fill="#6B4A3A" opacity="0.1"/>'
          '<circle cx="170" cy="168" r="160" fill="url(#d)" stroke="#D9AE7E" stroke-width="6"/>'
          '<circle cx="170" cy="168" r="138" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-dasharray="12 12" stroke-linecap="round"/>'
          '<path d="M62 110 C80 72 116 46 156 38" stroke="#FFFFFF" stroke-width="8" fill="none" stroke-linecap="round" opacity="0.8"/>',
          '<radialGradient id="d" cx="0.4" cy="0.32" r="0.75"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#FFF0D6"/></radialGradient>')
    # The video button: a film screen with a play triangle (greyed by the game where no video can play).
    round_button("button_video", "purple",
                 f'<rect x="30" y="36" width="68" height="50" rx="10" {W}/>'
                 '<path d="M56 48 L76 61 L56 74 Z" fill="#C8A9F2" stroke="#5B3A37" stroke-width="4" stroke-linejoin="round"/>'
                 f'<path d="M50 96 L78 96" {wl(6)}/>')
    # A sparkle of the unlock burst: a four-pointed star (64x64).
    write("Decoration/effect_unlock_star", 64, 64,
          '<path d="M32 4 C35 22 42 29 60 32 C42 35 35 42 32 60 C29 42 22 35 4 32 C22 29 29 22 32 4 Z" fill="#FFF3BD" stroke="#D4A017" stroke-width="3" stroke-linejoin="round"/>')


if __name__ == "__main__":
    # Plates: list order and the names the saved cakes keep.
    plate("plate", "white", "dots")  # the first of each kind keeps the name the cut step gave it
    plate("plate_pink", "pink", "hearts")
    plate("plate_mint", "mint", "dots")
    plate("plate_yellow", "yellow", "waves")
    plate("plate_purple", "purple", "hearts")
    plate("plate_orange", "orange", "waves")
    plate("plate_green", "green", "dots")
    plate("plate_gold", "cream", "gold", gold=True)
    foot_stand("stand_1", "pink", 110)
    foot_stand("stand_mint", "mint", 80)
    foot_stand("stand_blue", "blue", 96, "beads")
    foot_stand("stand_wood", "wood", 104, "twist")
    vip_stand("stand_2", "purple")
    vip_stand("vip_rose", "pink")
    toolbar()
    tabs()
    buy_parts()
