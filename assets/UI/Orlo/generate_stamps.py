#!/usr/bin/env python3
"""Writes the stamp and topper pictures of the ten categories (UI/Orlo/Stamp/<Category>/), the corner
variants of the body stamps (UI/Orlo/Stamp/Conner/<Category>/) and the decoration screen's own art
(UI/Decoration/).

Run from anywhere: python3 assets/UI/Orlo/generate_stamps.py
A picture's file name is "<order> <Kind>[ <pivot>][ <price>] <thing>": the kind marks are Top, Body,
Free (and their pairs), the pivot mark "bottom" stands a topper on its lower edge, price marks are
10c, 20c, 30c (coins) and 1d, 2d, 3d (diamonds). The thing is a lower-case word that holds no mark.
Every shape is drawn in a 100 x 100 box and scaled to the picture's size; outlines stay 5 px wide.
"""
import math
import os
import shutil

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))  # assets/UI

PAL = {
    "pink": ("#FFDCE7", "#FFB3C9", "#D9628C"), "red": ("#FFC4BD", "#FF8A80", "#D1484C"),
    "orange": ("#FFE0B3", "#FFBA66", "#D9802E"), "yellow": ("#FFF3BD", "#FFDD66", "#D4A017"),
    "green": ("#CDF2BF", "#8ED67A", "#46A046"), "mint": ("#D4F7EE", "#9EE6D2", "#3FA88C"),
    "blue": ("#CBE8FF", "#88C8FA", "#3D88CC"), "purple": ("#E7DAFF", "#C8A9F2", "#8A5CC4"),
    "wood": ("#E8B98D", "#CC935F", "#9A6238"), "choc": ("#C98D66", "#A86B4A", "#6E3F26"),
    "cream": ("#FFFDF7", "#FFF0D6", "#D9AE7E"), "white": ("#FFFFFF", "#F2F2F7", "#9A9AB0"),
    "ink": ("#8A6A66", "#5B3A37", "#3E2624"),
}
INK = "#5B3A37"


def write(rel, w, h, body, defs=""):
    path = os.path.join(ROOT, rel + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n')
        if defs:
            f.write(f"  <defs>{defs}</defs>\n")
        f.write(body)
        f.write("</svg>\n")


def grad(gid, hue, radial=False):
    light, fill, _ = PAL[hue]
    if radial:
        return (f'<radialGradient id="{gid}" cx="0.38" cy="0.3" r="0.75"><stop offset="0" stop-color="{light}"/>'
                f'<stop offset="1" stop-color="{fill}"/></radialGradient>')
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{light}"/>'
            f'<stop offset="1" stop-color="{fill}"/></linearGradient>')


class Pen:
    """Collects shapes in the 100-box with gradients keyed by hue."""

    def __init__(self, stroke):
        self.sw = stroke
        self.defs = {}
        self.parts = []

    def fill(self, hue, radial=False):
        gid = ("r" if radial else "l") + hue
        if gid not in self.defs:
            self.defs[gid] = grad(gid, hue, radial)
        return f"url(#{gid})"

    def shape(self, tag, attrs, hue, radial=False, width=1.0):
        o = PAL[hue][2]
        self.parts.append(f'<{tag} {attrs} fill="{self.fill(hue, radial)}" stroke="{o}" stroke-width="{self.sw * width:.2f}" '
                          f'stroke-linejoin="round" stroke-linecap="round"/>')

    def line(self, d, colour, width=1.0):
        self.parts.append(f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{self.sw * width:.2f}" stroke-linejoin="round" stroke-linecap="round"/>')

    def raw(self, s):
        self.parts.append(s)

    def shine(self, d):
        self.line(d, "#FFFFFF", 0.9)
        self.parts[-1] = self.parts[-1].replace('fill="none"', 'fill="none" opacity="0.7"')


def star_points(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(2 * n):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append(f"{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}")
    return " ".join(pts)


# ---------------------------------------------------------------- shapes (100 x 100 box)
def heart(p, hue):
    p.shape("path", 'd="M50 88 C20 66 8 50 8 32 C8 18 19 9 31 9 C40 9 46 14 50 22 C54 14 60 9 69 9 C81 9 92 18 92 32 C92 50 80 66 50 88 Z"', hue)
    p.shine("M20 30 C21 22 26 18 32 18")


def star(p, hue):
    p.shape("polygon", f'points="{star_points(50, 54, 44, 20)}"', hue)
    p.shine("M40 30 L46 20")


def ball(p, hue, stripes=None):
    p.shape("circle", 'cx="50" cy="50" r="42"', hue, radial=True)
    if stripes == "beach":
        p.shape("path", 'd="M50 8 C34 30 34 70 50 92 C40 70 40 30 50 8 Z"', "red", width=0.6)
        p.shape("path", 'd="M8 50 C30 40 70 40 92 50 C70 58 30 58 8 50 Z"', "blue", width=0.6)
    elif stripes == "basket":
        o = PAL[hue][2]
        p.line("M8 50 L92 50 M50 8 L50 92 M22 20 C36 36 36 64 22 80 M78 20 C64 36 64 64 78 80", o, 0.7)
    elif stripes == "soccer":
        p.shape("polygon", f'points="{star_points(50, 50, 14, 14, 5)}"', "ink", width=0.5)
        for a in range(5):
            ang = math.radians(-90 + a * 72)
            x, y = 50 + 32 * math.cos(ang), 50 + 32 * math.sin(ang)
            p.shape("circle", f'cx="{x:.1f}" cy="{y:.1f}" r="7"', "ink", width=0.4)
    elif stripes == "tennis":
        p.line("M18 22 C40 40 40 60 18 78 M82 22 C60 40 60 60 82 78", "#FFFFFF", 0.9)
    p.shine("M24 36 C26 28 32 22 40 20")


def flower(p, hue, petals=6):
    for i in range(petals):
        a = math.radians(i * 360 / petals)
        x, y = 50 + 24 * math.cos(a), 50 + 24 * math.sin(a)
        p.shape("circle", f'cx="{x:.1f}" cy="{y:.1f}" r="20"', hue, radial=True)
    p.shape("circle", 'cx="50" cy="50" r="16"', "yellow", radial=True)


def tulip(p, hue):
    p.shape("path", 'd="M48 56 C46 72 46 84 48 96"', "green")
    p.shape("path", 'd="M48 86 C36 80 28 70 26 60 C38 62 46 72 48 86 Z"', "green")
    p.shape("path", 'd="M24 20 L36 32 L50 14 L64 32 L76 20 C80 46 70 60 50 60 C30 60 20 46 24 20 Z"', hue)
    p.shine("M30 30 L32 42")


def apple(p, hue):
    p.shape("path", 'd="M50 28 C40 18 14 20 14 48 C14 74 32 92 50 86 C68 92 86 74 86 48 C86 20 60 18 50 28 Z"', hue, radial=True)
    p.shape("path", 'd="M50 28 C50 18 52 12 56 8"', "wood")
    p.shape("path", 'd="M56 18 C62 8 74 8 78 12 C72 20 62 22 56 18 Z"', "green")
    p.shine("M24 44 C25 36 30 32 36 31")


def cherry(p, hue):
    p.shape("path", 'd="M32 64 C36 40 48 22 66 10 M70 62 C68 40 66 24 66 10"', "green", width=1.0)
    p.shape("circle", 'cx="30" cy="70" r="20"', hue, radial=True)
    p.shape("circle", 'cx="70" cy="68" r="20"', hue, radial=True)
    p.shine("M20 64 C21 59 24 56 28 55")


def donut(p, hue):
    p.shape("circle", 'cx="50" cy="52" r="42"', "wood", radial=True)
    p.shape("path", 'd="M14 48 C14 24 86 24 86 48 C90 60 78 62 74 70 C66 76 60 68 50 74 C40 68 32 78 24 70 C18 62 10 60 14 48 Z"', hue)
    p.shape("circle", 'cx="50" cy="50" r="12"', "cream")
    for x, y, c in ((30, 38, "blue"), (66, 36, "yellow"), (40, 28, "green"), (70, 52, "purple"), (28, 56, "mint")):
        p.raw(f'<rect x="{x}" y="{y}" width="8" height="3.5" rx="1.7" fill="{PAL[c][1]}" transform="rotate({(x * 7) % 90} {x} {y})"/>')


def candy(p, hue):
    p.shape("path", 'd="M28 50 L8 34 L10 66 Z M72 50 L92 34 L90 66 Z"', hue)
    p.shape("circle", 'cx="50" cy="50" r="24"', hue, radial=True)
    p.line("M36 36 C46 44 46 58 40 68 M54 28 C62 40 62 60 56 72", "#FFFFFF", 0.8)


def cupcake(p, hue):
    p.shape("path", 'd="M22 54 L30 92 L70 92 L78 54 Z"', "wood")
    p.line("M38 58 L40 90 M50 58 L50 90 M62 58 L60 90", PAL["wood"][2], 0.6)
    p.shape("path", 'd="M16 56 C10 40 26 30 34 32 C36 16 64 16 66 32 C74 30 90 40 84 56 Z"', hue)
    p.shape("circle", 'cx="50" cy="16" r="9"', "red", radial=True)


def face_base(p, hue, ears):
    if ears == "cat":
        p.shape("path", 'd="M18 46 L20 10 L44 30 Z M82 46 L80 10 L56 30 Z"', hue)
    elif ears == "bear":
        p.shape("circle", 'cx="22" cy="26" r="14"', hue, radial=True)
        p.shape("circle", 'cx="78" cy="26" r="14"', hue, radial=True)
    elif ears == "bunny":
        p.shape("ellipse", 'cx="34" cy="24" rx="10" ry="24"', hue)
        p.shape("ellipse", 'cx="66" cy="24" rx="10" ry="24"', hue)
    elif ears == "pig":
        p.shape("path", 'd="M20 40 L22 16 L40 30 Z M80 40 L78 16 L60 30 Z"', hue)
    p.shape("circle", 'cx="50" cy="60" r="36"', hue, radial=True)
    for x in (36, 64):
        p.raw(f'<circle cx="{x}" cy="56" r="5.5" fill="{INK}"/><circle cx="{x - 2}" cy="54" r="1.8" fill="#FFFFFF"/>')
    p.raw('<ellipse cx="26" cy="70" rx="7" ry="4.5" fill="#FF8FA8" opacity="0.6"/><ellipse cx="74" cy="70" rx="7" ry="4.5" fill="#FF8FA8" opacity="0.6"/>')
    if ears == "pig":
        p.shape("ellipse", 'cx="50" cy="72" rx="12" ry="8"', "pink")
        p.raw(f'<circle cx="45" cy="72" r="2.4" fill="{INK}"/><circle cx="55" cy="72" r="2.4" fill="{INK}"/>')
    else:
        p.line("M42 72 C46 78 54 78 58 72", INK, 0.7)


def chick(p, hue):
    p.shape("ellipse", 'cx="50" cy="60" rx="38" ry="34"', hue, radial=True)
    p.shape("path", 'd="M44 8 C48 16 46 22 50 26 C52 18 58 14 62 14"', hue)
    for x in (38, 62):
        p.raw(f'<circle cx="{x}" cy="52" r="5" fill="{INK}"/><circle cx="{x - 2}" cy="50" r="1.6" fill="#FFFFFF"/>')
    p.shape("path", 'd="M42 62 L58 62 L50 72 Z"', "orange", width=0.7)


def fish(p, hue):
    p.shape("path", 'd="M70 50 L94 30 L94 70 Z"', hue)
    p.shape("ellipse", 'cx="44" cy="50" rx="36" ry="26"', hue, radial=True)
    p.raw(f'<circle cx="26" cy="44" r="5" fill="{INK}"/><circle cx="24.5" cy="42.5" r="1.6" fill="#FFFFFF"/>')
    p.line("M48 36 C54 44 54 56 48 64", PAL[hue][2], 0.6)


def pawn(p, hue):
    p.shape("path", 'd="M22 94 L78 94 L72 80 L28 80 Z"', hue)
    p.shape("path", 'd="M36 80 C36 64 42 54 42 46 L58 46 C58 54 64 64 64 80 Z"', hue)
    p.shape("circle", 'cx="50" cy="30" r="17"', hue, radial=True)
    p.shine("M42 24 C44 20 47 18 50 18")


def rook(p, hue):
    p.shape("path", 'd="M20 94 L80 94 L74 80 L26 80 Z"', hue)
    p.shape("path", 'd="M32 80 L36 38 L64 38 L68 80 Z"', hue)
    p.shape("path", 'd="M26 38 L26 12 L38 12 L38 22 L46 22 L46 12 L54 12 L54 22 L62 22 L62 12 L74 12 L74 38 Z"', hue)


def king(p, hue):
    p.shape("path", 'd="M20 94 L80 94 L74 80 L26 80 Z"', hue)
    p.shape("path", 'd="M34 80 C34 60 40 48 38 36 L62 36 C60 48 66 60 66 80 Z"', hue)
    p.shape("path", 'd="M30 36 C30 26 70 26 70 36 Z"', hue)
    p.shape("path", 'd="M46 26 L46 18 L40 18 L40 12 L46 12 L46 6 L54 6 L54 12 L60 12 L60 18 L54 18 L54 26 Z"', "yellow", width=0.7)


def queen(p, hue):
    p.shape("path", 'd="M20 94 L80 94 L74 80 L26 80 Z"', hue)
    p.shape("path", 'd="M34 80 C34 60 40 48 38 40 L62 40 C60 48 66 60 66 80 Z"', hue)
    p.shape("path", 'd="M26 40 L22 16 L38 30 L50 12 L62 30 L78 16 L74 40 Z"', hue)
    for x, y in ((22, 16), (50, 12), (78, 16)):
        p.shape("circle", f'cx="{x}" cy="{y}" r="5"', "yellow", width=0.6)


def bishop(p, hue):
    p.shape("path", 'd="M20 94 L80 94 L74 80 L26 80 Z"', hue)
    p.shape("path", 'd="M36 80 C38 66 42 58 42 52 L58 52 C58 58 62 66 64 80 Z"', hue)
    p.shape("path", 'd="M50 10 C66 22 68 40 58 52 L42 52 C32 40 34 22 50 10 Z"', hue, radial=True)
    p.line("M56 24 L46 36", PAL[hue][2], 0.8)


def crown(p, hue):
    p.shape("path", 'd="M12 82 L8 28 L30 50 L50 18 L70 50 L92 28 L88 82 Z"', hue)
    for x, c in ((30, "red"), (50, "blue"), (70, "green")):
        p.shape("circle", f'cx="{x}" cy="68" r="7"', c, radial=True, width=0.6)
    p.shine("M18 44 L20 70")


def wand(p, hue):
    p.shape("path", 'd="M16 90 L50 52 L56 58 L22 96 Z"', "purple")
    p.shape("polygon", f'points="{star_points(62, 38, 32, 14)}"', hue)


def castle(p, hue):
    p.shape("path", 'd="M14 94 L14 40 L8 40 L22 16 L36 40 L30 40 L30 50 L70 50 L70 40 L64 40 L78 16 L92 40 L86 40 L86 94 Z"', hue)
    p.shape("path", 'd="M40 94 L40 74 C40 62 60 62 60 74 L60 94 Z"', "wood")
    p.shape("path", 'd="M22 16 L22 4 L32 8 L22 12 M78 16 L78 4 L88 8 L78 12"', "red", width=0.6)


def gem(p, hue):
    p.shape("path", 'd="M26 18 L74 18 L94 40 L50 92 L6 40 Z"', hue, radial=True)
    o = PAL[hue][2]
    p.line("M6 40 L94 40 M26 18 L38 40 L50 92 M74 18 L62 40 L50 92 M38 40 L50 18 L62 40", o, 0.6)


def mushroom(p, hue):
    p.shape("path", 'd="M36 56 L34 90 C34 94 66 94 66 90 L64 56 Z"', "cream")
    p.shape("path", 'd="M8 58 C8 22 92 22 92 58 Z"', hue, radial=True)
    for x, y, r in ((30, 40, 7), (56, 32, 8), (74, 48, 6)):
        p.raw(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#FFFFFF" opacity="0.9"/>')


def rocket(p, hue):
    p.shape("path", 'd="M30 70 L14 88 L34 84 Z M70 70 L86 88 L66 84 Z"', "red")
    p.shape("path", 'd="M50 6 C72 22 72 60 66 84 L34 84 C28 60 28 22 50 6 Z"', hue)
    p.shape("circle", 'cx="50" cy="42" r="10"', "blue", radial=True, width=0.7)
    p.shape("path", 'd="M40 84 L50 98 L60 84 Z"', "orange", width=0.6)


def planet(p, hue):
    p.shape("circle", 'cx="50" cy="50" r="30"', hue, radial=True)
    p.shape("path", 'd="M6 62 C0 52 100 32 94 42 C98 52 4 72 6 62 Z"', "yellow", width=0.7)


def ufo(p, hue):
    p.shape("path", 'd="M30 44 C30 18 70 18 70 44 Z"', "blue", radial=True)
    p.shape("ellipse", 'cx="50" cy="52" rx="44" ry="16"', hue, radial=True)
    for x in (26, 50, 74):
        p.shape("circle", f'cx="{x}" cy="54" r="5"', "yellow", width=0.5)


def robot(p, hue):
    p.shape("path", 'd="M50 22 L50 10"', hue)
    p.shape("circle", 'cx="50" cy="8" r="5"', "red", width=0.6)
    p.shape("rect", 'x="16" y="22" width="68" height="60" rx="14"', hue)
    for x in (36, 64):
        p.shape("circle", f'cx="{x}" cy="46" r="9"', "white", width=0.6)
        p.raw(f'<circle cx="{x}" cy="46" r="4" fill="{INK}"/>')
    p.shape("rect", 'x="34" y="62" width="32" height="8" rx="4"', "white", width=0.5)


def moon(p, hue):
    p.shape("path", 'd="M62 8 C34 12 18 34 22 58 C26 82 52 96 78 86 C52 84 36 64 40 42 C42 26 50 14 62 8 Z"', hue, radial=True)


def trophy(p, hue):
    p.shape("path", 'd="M24 22 C6 22 8 48 30 50 M76 22 C94 22 92 48 70 50"', hue)
    p.shape("path", 'd="M22 12 L78 12 C78 46 66 58 50 60 C34 58 22 46 22 12 Z"', hue, radial=True)
    p.shape("path", 'd="M44 60 L56 60 L58 76 L42 76 Z"', hue)
    p.shape("rect", 'x="28" y="76" width="44" height="14" rx="5"', "wood")


def car(p, hue):
    p.shape("path", 'd="M8 72 L8 56 C8 50 14 48 20 46 L30 28 C32 24 36 22 40 22 L64 22 C68 22 72 24 74 28 L82 46 C90 48 94 52 94 58 L94 72 Z"', hue)
    p.shape("path", 'd="M36 30 L32 44 L50 44 L50 30 Z M56 30 L56 44 L74 44 L68 30 Z"', "blue", width=0.6)
    for x in (28, 74):
        p.shape("circle", f'cx="{x}" cy="74" r="12"', "ink")
        p.raw(f'<circle cx="{x}" cy="74" r="5" fill="#D8D8E0"/>')


def bus(p, hue):
    p.shape("rect", 'x="6" y="20" width="88" height="56" rx="12"', hue)
    for x in (14, 36, 58):
        p.shape("rect", f'x="{x}" y="28" width="18" height="18" rx="4"', "blue", width=0.6)
    p.shape("rect", 'x="78" y="28" width="10" height="34" rx="3"', "blue", width=0.6)
    for x in (26, 72):
        p.shape("circle", f'cx="{x}" cy="78" r="11"', "ink")
        p.raw(f'<circle cx="{x}" cy="78" r="4.5" fill="#D8D8E0"/>')


def boat(p, hue):
    p.shape("path", 'd="M50 10 L50 58 L18 58 Z"', "white")
    p.shape("path", 'd="M56 20 L56 58 L82 58 Z"', "yellow")
    p.shape("path", 'd="M6 62 L94 62 L80 88 L20 88 Z"', hue)


def plane(p, hue):
    p.shape("path", 'd="M40 46 L20 16 L34 16 L62 46 Z M40 56 L20 86 L34 86 L62 56 Z"', "white")
    p.shape("path", 'd="M8 44 C8 40 14 40 18 42 L84 42 C96 42 96 60 84 60 L18 60 C14 62 8 62 8 58 Z"', hue)
    p.shape("path", 'd="M8 44 L4 26 L16 26 L24 42 Z"', hue)


def train(p, hue):
    p.shape("rect", 'x="40" y="14" width="50" height="58" rx="8"', hue)
    p.shape("rect", 'x="8" y="40" width="40" height="32" rx="6"', hue)
    p.shape("rect", 'x="14" y="22" width="12" height="18" rx="3"', "ink")
    p.shape("rect", 'x="52" y="24" width="26" height="20" rx="4"', "blue", width=0.6)
    for x in (22, 50, 76):
        p.shape("circle", f'cx="{x}" cy="78" r="10"', "ink")


def balloon(p, hue):
    p.line("M50 70 C44 80 56 86 50 98", PAL["ink"][0], 0.7)
    p.shape("path", 'd="M50 72 C24 70 14 48 14 36 C14 16 30 4 50 4 C70 4 86 16 86 36 C86 48 76 70 50 72 Z"', hue, radial=True)
    p.shape("path", 'd="M44 70 L56 70 L52 78 L48 78 Z"', hue, width=0.6)
    p.shine("M28 26 C30 18 36 14 42 13")


def bow(p, hue):
    p.shape("path", 'd="M50 50 L14 22 C6 18 4 28 4 50 C4 72 6 82 14 78 Z M50 50 L86 22 C94 18 96 28 96 50 C96 72 94 82 86 78 Z"', hue)
    p.shape("path", 'd="M44 56 L30 94 L40 88 L46 96 L50 58 Z M56 56 L70 94 L60 88 L54 96 L50 58 Z"', hue, width=0.8)
    p.shape("rect", 'x="40" y="38" width="20" height="24" rx="7"', hue, radial=True)


def rainbow(p, hue):
    for i, c in enumerate(("red", "orange", "yellow", "green", "blue", "purple")):
        r = 44 - i * 6
        p.raw(f'<path d="M{50 - r} 78 A{r} {r} 0 0 1 {50 + r} 78" fill="none" stroke="{PAL[c][1]}" stroke-width="6.5" stroke-linecap="round"/>')
    p.shape("ellipse", 'cx="14" cy="80" rx="14" ry="9"', "white", width=0.6)
    p.shape("ellipse", 'cx="86" cy="80" rx="14" ry="9"', "white", width=0.6)


# The digits as thick strokes with a darker rim (the game's fonts stay for text; these are pictures).
DIGITS = {
    0: "M50 14 C28 14 24 34 24 50 C24 66 28 86 50 86 C72 86 76 66 76 50 C76 34 72 14 50 14 Z",
    1: "M36 28 L54 14 L54 86 M36 86 L72 86",
    2: "M28 30 C30 16 44 12 52 12 C66 12 74 22 74 34 C74 52 44 64 28 86 L76 86",
    3: "M28 22 C36 12 70 10 72 30 C74 44 58 48 48 48 C62 48 76 54 76 68 C76 90 38 92 26 78",
    4: "M62 86 L62 14 L22 64 L80 64",
    5: "M72 14 L34 14 L30 46 C40 40 74 36 76 62 C78 88 40 92 26 78",
    6: "M68 18 C40 10 24 34 24 58 C24 78 36 88 50 88 C66 88 76 76 76 62 C76 48 64 40 52 40 C38 40 26 50 24 58",
    7: "M24 14 L76 14 C60 36 50 58 44 86",
    8: "M50 48 C32 48 28 38 28 30 C28 18 40 12 50 12 C60 12 72 18 72 30 C72 38 68 48 50 48 C30 48 24 60 24 68 C24 82 38 88 50 88 C62 88 76 82 76 68 C76 60 70 48 50 48 Z",
    9: "M76 42 C74 54 62 60 50 60 C36 60 24 52 24 38 C24 24 36 12 50 12 C66 12 76 24 76 42 C76 66 64 86 34 84",
}


def digit(n):
    def draw(p, hue):
        d = DIGITS[n]
        p.line(d, PAL[hue][2], 4.2)
        p.line(d, PAL[hue][1], 3.0)
        p.line(d, PAL[hue][0], 1.2)
    return draw


def face(ears):
    return lambda p, hue: face_base(p, hue, ears)


# ---------------------------------------------------------------- the categories
# (thing, shape, hue, kind marks, pivot, size in px); index 5 on are locked at first and carry a price.
PRICES = ["", "", "", "", "", "10c", "20c", "1d", "30c", "2d", "10c", "3d"]
SIZES = [220, 260, 200, 300, 180, 240, 340, 160, 280, 380, 120, 320]
B = "bottom"
CATEGORIES = {
    "Animal": ("Top", B, [("cat", face("cat"), "orange"), ("bear", face("bear"), "wood"), ("bunny", face("bunny"), "white"),
                          ("pig", face("pig"), "pink"), ("chick", chick, "yellow"), ("fish", fish, "blue"), ("kitty", face("cat"), "purple"),
                          ("teddy", face("bear"), "choc"), ("hare", face("bunny"), "pink"), ("piglet", face("pig"), "red"),
                          ("duckling", chick, "orange"), ("goldfish", fish, "orange")]),
    "Chess": ("Top", B, [("pawn", pawn, "cream"), ("rook", rook, "cream"), ("king", king, "cream"), ("queen", queen, "cream"),
                         ("bishop", bishop, "cream"), ("pawn", pawn, "ink"), ("rook", rook, "ink"), ("king", king, "ink"),
                         ("queen", queen, "ink"), ("bishop", bishop, "ink"), ("pawn", pawn, "pink"), ("queen", queen, "purple")]),
    "Fantasy": ("Top Free", "", [("crown", crown, "yellow"), ("wand", wand, "yellow"), ("castle", castle, "pink"), ("gem", gem, "blue"),
                                 ("mushroom", mushroom, "red"), ("crown", crown, "pink"), ("gem", gem, "green"), ("castle", castle, "purple"),
                                 ("wand", wand, "pink"), ("gem", gem, "red"), ("mushroom", mushroom, "purple"), ("crown", crown, "blue")]),
    "Flower": ("Body", "", [("daisy", flower, "white"), ("rose", flower, "pink"), ("tulip", tulip, "red"), ("sunny", flower, "orange"),
                            ("violet", flower, "purple"), ("tulip", tulip, "yellow"), ("bluebell", flower, "blue"), ("tulip", tulip, "pink"),
                            ("mint", flower, "mint"), ("poppy", flower, "red"), ("tulip", tulip, "purple"), ("lemon", flower, "yellow")]),
    "Food": ("Top Free", "", [("apple", apple, "red"), ("cherry", cherry, "red"), ("donut", donut, "pink"), ("candy", candy, "blue"),
                              ("cupcake", cupcake, "pink"), ("apple", apple, "green"), ("donut", donut, "choc"), ("candy", candy, "yellow"),
                              ("cupcake", cupcake, "mint"), ("cherry", cherry, "purple"), ("donut", donut, "mint"), ("candy", candy, "pink")]),
    "Number": ("Top", B, [(f"n{i}", digit(i), h) for i, h in zip(range(10), ["blue", "pink", "green", "orange", "purple", "red", "mint", "yellow", "blue", "pink"])]
               + [("n1", digit(1), "yellow"), ("n0", digit(0), "red")]),
    "Other": ("Free", "", [("heart", heart, "pink"), ("star", star, "yellow"), ("balloon", balloon, "red"), ("bow", bow, "pink"),
                           ("rainbow", rainbow, "white"), ("moon", moon, "yellow"), ("heart", heart, "red"), ("star", star, "blue"),
                           ("balloon", balloon, "blue"), ("bow", bow, "purple"), ("heart", heart, "purple"), ("star", star, "pink")]),
    "Scifi": ("Top Free", "", [("rocket", rocket, "white"), ("planet", planet, "purple"), ("ufo", ufo, "mint"), ("robot", robot, "blue"),
                               ("moon", moon, "yellow"), ("rocket", rocket, "pink"), ("planet", planet, "orange"), ("ufo", ufo, "pink"),
                               ("robot", robot, "green"), ("star", star, "yellow"), ("planet", planet, "blue"), ("rocket", rocket, "blue")]),
    "Sport": ("Free", "", [("soccer", lambda p, h: ball(p, h, "soccer"), "white"), ("basket", lambda p, h: ball(p, h, "basket"), "orange"),
                           ("beach", lambda p, h: ball(p, h, "beach"), "white"), ("tennis", lambda p, h: ball(p, h, "tennis"), "green"),
                           ("trophy", trophy, "yellow"), ("soccer", lambda p, h: ball(p, h, "soccer"), "blue"), ("ball", ball, "red"),
                           ("trophy", trophy, "white"), ("beach", lambda p, h: ball(p, h, "beach"), "yellow"), ("ball", ball, "purple"),
                           ("tennis", lambda p, h: ball(p, h, "tennis"), "yellow"), ("trophy", trophy, "orange")]),
    "Vehicle": ("Free", "", [("car", car, "red"), ("bus", bus, "yellow"), ("boat", boat, "blue"), ("plane", plane, "white"),
                             ("train", train, "green"), ("car", car, "blue"), ("bus", bus, "orange"), ("boat", boat, "red"),
                             ("plane", plane, "pink"), ("train", train, "purple"), ("car", car, "yellow"), ("bus", bus, "mint")]),
}
# Body stamps with two corner variants: the picture bent round the cake's left and right corner.
CORNERED = {"Flower": {0, 1, 3}}


def picture(shape, hue, size, squeeze=None):
    p = Pen(5 * 100 / size)
    shape(p, hue)
    body = "".join(p.parts)
    inner = f'<g transform="translate(4 4) scale(0.92)">{body}</g>'
    if squeeze == "left":
        inner = f'<g transform="translate(30 0) scale(0.7 1) skewY(8)">{inner}</g>'
    elif squeeze == "right":
        inner = f'<g transform="translate(0 8) scale(0.7 1) skewY(-8)">{inner}</g>'
    s = size / 100
    return f'  <g transform="scale({s:.4f})">{inner}</g>\n', "".join(p.defs.values())


def stamps():
    base = os.path.join(ROOT, "Orlo", "Stamp")
    if os.path.isdir(base):
        shutil.rmtree(base)
    for cat, (kind, pivot, items) in CATEGORIES.items():
        for i, (thing, shape, hue) in enumerate(items):
            marks = [str(i + 1), kind]
            if pivot:
                marks.append(pivot)
            if PRICES[i]:
                marks.append(PRICES[i])
            marks.append(thing)
            name = " ".join(marks)
            size = SIZES[i]
            body, defs = picture(shape, hue, size)
            write(f"Orlo/Stamp/{cat}/{name}", size, size, body, defs)
            if i in CORNERED.get(cat, set()):
                for n, side in ((1, "left"), (2, "right")):
                    body, defs = picture(shape, hue, size, side)
                    write(f"Orlo/Stamp/Conner/{cat}/{name}_{n}", size, size, body, defs)
        # The category's toggle icon: its first picture, small.
        thing, shape, hue = items[0]
        body, defs = picture(shape, hue, 64)
        write(f"Decoration/category_{cat.lower()}", 64, 64, body, defs)


# ---------------------------------------------------------------- the screen's own art
def card(w, h, r, hue, rel, lip=True):
    light, fill, o = PAL[hue]
    defs = grad("g", hue)
    body = ""
    if lip:
        body += f'  <rect x="6" y="14" width="{w - 12}" height="{h - 20}" rx="{r}" fill="#6B4A3A" opacity="0.14"/>\n'
    body += f'  <rect x="4" y="4" width="{w - 8}" height="{h - 14}" rx="{r}" fill="url(#g)" stroke="{o}" stroke-width="6"/>\n'
    body += f'  <rect x="18" y="18" width="{w - 36}" height="{h - 42}" rx="{max(4, r - 14)}" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-dasharray="2 12" stroke-linecap="round" opacity="0.8"/>\n'
    write(rel, w, h, body, defs)


def pill(w, h, hue, rel, mark):
    light, fill, o = PAL[hue]
    r = (h - 12) / 2
    defs = grad("g", hue)
    body = (f'  <rect x="4" y="10" width="{w - 8}" height="{h - 14}" rx="{r}" fill="{o}"/>\n'
            f'  <rect x="4" y="4" width="{w - 8}" height="{h - 14}" rx="{r}" fill="url(#g)" stroke="{o}" stroke-width="5"/>\n'
            f'  <path d="M{r + 6} 18 L{w - r - 6} 18" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.6"/>\n')
    cx, cy = w / 2, (h - 10) / 2 + 2
    if mark == "arrow":
        body += f'  <path d="M{cx - 40} {cy} L{cx + 30} {cy} M{cx + 4} {cy - 28} L{cx + 34} {cy} L{cx + 4} {cy + 28}" fill="none" stroke="#FFFFFF" stroke-width="16" stroke-linecap="round" stroke-linejoin="round"/>\n'
    elif mark == "tick":
        body += f'  <path d="M{cx - 34} {cy + 2} L{cx - 8} {cy + 26} L{cx + 36} {cy - 24}" fill="none" stroke="#FFFFFF" stroke-width="16" stroke-linecap="round" stroke-linejoin="round"/>\n'
    write(rel, w, h, body, defs)


def icon(rel, shape, hue, size=110):
    body, defs = picture(shape, hue, size)
    write(rel, size, size, body, defs)


def oven_icon(p, hue):
    p.shape("rect", 'x="10" y="14" width="80" height="76" rx="12"', hue)
    p.shape("rect", 'x="20" y="36" width="60" height="44" rx="8"', "orange")
    for x in (26, 42, 58, 74):
        p.shape("circle", f'cx="{x}" cy="24" r="4"', "ink", width=0.5)


def knife_icon(p, hue):
    p.shape("path", 'd="M14 86 L28 72 L36 80 L22 94 Z"', "wood")
    p.shape("path", 'd="M30 70 L84 10 C92 30 70 62 40 80 Z"', hue)
    p.shine("M44 64 L76 26")


def basket_icon(p, hue):
    p.line("M22 46 C22 10 78 10 78 46", PAL[hue][2], 1.4)
    p.shape("path", 'd="M8 44 L92 44 L80 90 L20 90 Z"', hue)
    p.line("M34 48 L38 88 M50 48 L50 88 M66 48 L62 88 M14 62 L86 62", PAL[hue][2], 0.6)


def bowl_icon(p, hue):
    p.shape("ellipse", 'cx="30" cy="26" rx="12" ry="10"', "yellow", radial=True)
    p.shape("ellipse", 'cx="62" cy="24" rx="14" ry="14"', "white", radial=True)
    p.shape("path", 'd="M8 42 L92 42 C90 74 70 90 50 90 C30 90 10 74 8 42 Z"', hue)


def cream_icon(p, hue):
    p.shape("path", 'd="M14 86 C4 70 18 60 28 62 C20 46 36 36 46 40 C44 22 62 14 70 26 C80 38 70 48 66 48 C80 50 90 62 86 74 C92 80 90 88 84 88 Z"', hue, radial=True)
    p.shine("M36 52 C40 48 44 46 48 46")


def bug_icon(p, hue):
    p.shape("ellipse", 'cx="50" cy="58" rx="28" ry="34"', hue, radial=True)
    p.shape("circle", 'cx="50" cy="24" r="14"', hue, radial=True)
    p.line("M44 12 L36 2 M56 12 L64 2 M22 48 L8 40 M22 64 L6 64 M78 48 L92 40 M78 64 L94 64", PAL[hue][2], 0.8)
    p.line("M50 30 L50 90", PAL[hue][2], 0.6)


def rosette(rel, hue, stars, crown_top=False):
    size = 200
    light, fill, o = PAL[hue]
    defs = grad("g", hue, radial=True) + grad("y", "yellow", radial=True)
    pts = star_points(100, 100, 92, 78, 14, -90)
    body = (f'  <polygon points="{star_points(100, 104, 92, 78, 14, -90)}" fill="#6B4A3A" opacity="0.14"/>\n'
            f'  <polygon points="{pts}" fill="url(#g)" stroke="{o}" stroke-width="6" stroke-linejoin="round"/>\n'
            f'  <circle cx="100" cy="100" r="62" fill="#FFFDF7" stroke="{o}" stroke-width="5"/>\n')
    places = {1: [(100, 104)], 2: [(76, 104), (124, 104)], 3: [(64, 112), (100, 92), (136, 112)]}[stars]
    r = 30 if stars == 1 else 24 if stars == 2 else 20
    for x, y in places:
        body += f'  <polygon points="{star_points(x, y, r, r * 0.45)}" fill="url(#y)" stroke="#D4A017" stroke-width="4" stroke-linejoin="round"/>\n'
    if crown_top:
        body += '  <path d="M62 66 L58 36 L80 52 L100 28 L120 52 L142 36 L138 66 Z" fill="url(#y)" stroke="#D4A017" stroke-width="5" stroke-linejoin="round"/>\n'
    write(rel, size, size, body, defs)


def screen_art():
    d = "Decoration/"
    card(1000, 960, 44, "cream", d + "tally_card")
    pill(340, 140, "green", d + "button_continue", "arrow")
    pill(240, 150, "green", d + "button_finish", "tick")
    icon(d + "icon_ingredients", bowl_icon, "blue")
    icon(d + "icon_oven", oven_icon, "red")
    icon(d + "icon_cut", knife_icon, "white")
    icon(d + "icon_catch", basket_icon, "wood")
    icon(d + "icon_cream", cream_icon, "pink")
    icon(d + "icon_bonus", bug_icon, "choc")
    rosette(d + "grade_bad", "blue", 1)
    rosette(d + "grade_good", "green", 2)
    rosette(d + "grade_great", "orange", 3)
    rosette(d + "grade_perfect", "pink", 3, crown_top=True)
    # The stamp tab: a round button with a star stamp on it.
    defs = grad("g", "pink", radial=True) + grad("y", "yellow", radial=True)
    body = ('  <circle cx="75" cy="81" r="66" fill="#D9628C"/>\n'
            '  <circle cx="75" cy="74" r="66" fill="url(#g)" stroke="#D9628C" stroke-width="5"/>\n'
            f'  <polygon points="{star_points(75, 78, 42, 19)}" fill="url(#y)" stroke="#D4A017" stroke-width="5" stroke-linejoin="round"/>\n'
            '  <path d="M34 50 C40 36 52 28 64 26" stroke="#FFFFFF" stroke-width="6" fill="none" stroke-linecap="round" opacity="0.7"/>\n')
    write(d + "tab_stamp", 150, 150, body, defs)
    card(200, 820, 40, "cream", d + "stamp_panel", lip=False)
    card(260, 960, 40, "mint", d + "list_bg", lip=False)
    card(220, 220, 30, "white", d + "icon_bg", lip=False)
    write(d + "icon_shadow", 180, 30, '  <ellipse cx="90" cy="15" rx="84" ry="11" fill="#6B4A3A" opacity="0.12"/>\n')
    defs = grad("g", "pink")
    write(d + "toggle_bg", 150, 74, '  <rect x="4" y="4" width="142" height="66" rx="33" fill="url(#g)" stroke="#D9628C" stroke-width="4"/>\n', defs)
    defs = '<radialGradient id="w" cx="0.5" cy="0.5" r="0.5"><stop offset="0.55" stop-color="#FFF3BD" stop-opacity="0.9"/><stop offset="1" stop-color="#FFDD66" stop-opacity="0"/></radialGradient>'
    write(d + "toggle_glow", 190, 110, '  <ellipse cx="95" cy="55" rx="93" ry="53" fill="url(#w)"/>\n', defs)
    write(d + "scroll_bar", 16, 700, '  <rect x="2" y="2" width="12" height="696" rx="6" fill="#D9AE7E" opacity="0.5"/>\n')
    write(d + "scroll_handle", 16, 160, '  <rect x="2" y="2" width="12" height="156" rx="6" fill="#D9628C"/>\n')
    for n, shape, hue in ((1, star, "yellow"), (2, heart, "pink"), (3, lambda p, h: p.shape("circle", 'cx="50" cy="50" r="40"', h, radial=True), "mint")):
        body, defs = picture(shape, hue, 48)
        write(f"{d}effect_sparkle_{n}", 48, 48, body, defs)
    body, defs = picture(star, "white", 48)
    write(d + "effect_firework", 48, 48, body, defs)


if __name__ == "__main__":
    stamps()
    screen_art()
