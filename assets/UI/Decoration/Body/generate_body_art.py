#!/usr/bin/env python3
"""Writes the body art of the decoration screen: six patterns for each of the seven cake floors (each the
exact shape of its plated floor), a white-ish colour mask and a drop-target glow per floor, the two tab
icons, the pattern list frame, the colour tool panel and its quick-colour swatch.

Run from anywhere: python3 assets/UI/Decoration/Body/generate_body_art.py
Sizes follow the plated floors of assets/Baking/Cut/generate_art.py: slices x slice width by height, plus
the 8 px margin every slice has, corners rounded by 18 px. One SVG unit is one reference pixel.
"""
import math
import os

ROOT = os.path.dirname(os.path.abspath(__file__))
M = 8
R = 18

# floor art: (slices, slice width, height)
FLOORS = {
    "short": (3, 120, 140), "circle": (4, 80, 120), "circle3": (4, 80, 120), "flat": (2, 200, 90),
    "cylinder": (3, 75, 130), "wedding1": (2, 190, 230), "wedding2": (2, 130, 190),
}

# pattern: (base light, base fill, outline, motif colour, motif outline)
PATTERNS = {
    "stripes": ("#FFF3BD", "#FFDD66", "#D4A017", "#FFB3C9", "#D9628C"),
    "dots":    ("#D4F7EE", "#9EE6D2", "#3FA88C", "#FFFDF7", "#3FA88C"),
    "zigzag":  ("#CBE8FF", "#88C8FA", "#3D88CC", "#FFFDF7", "#3D88CC"),
    "hearts":  ("#FFDCE7", "#FFB3C9", "#D9628C", "#F0504F", "#C2383F"),
    "stars":   ("#E7DAFF", "#C8A9F2", "#8A5CC4", "#FFDD66", "#D4A017"),
    "drips":   ("#FFFDF7", "#FFF0D6", "#D9AE7E", "#A86B4A", "#6E3F26"),
}


def write(name, w, h, body, defs=""):
    with open(os.path.join(ROOT, name + ".svg"), "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n')
        if defs:
            f.write(f"  <defs>{defs}</defs>\n")
        f.write(body)
        f.write("</svg>\n")


def vgrad(gid, top, bottom):
    return f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>'


def shape(w, h):
    return f'<rect x="{M}" y="{M}" width="{w}" height="{h}" rx="{R}" ry="{R}"/>'


def heart(cx, cy, s):
    return (f'M{cx:.1f},{cy + s * 0.9:.1f} C{cx - s * 1.4:.1f},{cy:.1f} {cx - s * 0.9:.1f},{cy - s * 1.0:.1f} {cx:.1f},{cy - s * 0.35:.1f} '
            f'C{cx + s * 0.9:.1f},{cy - s * 1.0:.1f} {cx + s * 1.4:.1f},{cy:.1f} {cx:.1f},{cy + s * 0.9:.1f} Z')


def star(cx, cy, r):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{cx + rr * math.cos(a):.1f},{cy + rr * math.sin(a):.1f}")
    return "M" + " L".join(pts) + " Z"


def motif(kind, w, h, fill, line):
    x0, y0, x1, y1 = M, M, M + w, M + h
    out = []
    if kind == "stripes":
        step = 36
        x = x0 + 10
        while x < x1:
            out.append(f'<rect x="{x:.1f}" y="{y0}" width="16" height="{h}" fill="{fill}" stroke="{line}" stroke-width="2" opacity="0.9"/>')
            x += step
    elif kind == "dots":
        rr = 9 if h > 100 else 7
        row = 0
        y = y0 + 26
        while y < y1 - 8:
            x = x0 + 18 + (16 if row % 2 else 0)
            while x < x1 - 6:
                out.append(f'<circle cx="{x:.1f}" cy="{y:.1f}" r="{rr}" fill="{fill}" stroke="{line}" stroke-width="2"/>')
                x += 34
            y += 30
            row += 1
    elif kind == "zigzag":
        y = y0 + 26
        while y < y1 - 10:
            pts = []
            x = x0
            up = True
            while x <= x1 + 1:
                pts.append(f"{x:.1f},{y + (-8 if up else 8):.1f}")
                x += 16
                up = not up
            out.append(f'<polyline points="{" ".join(pts)}" fill="none" stroke="{line}" stroke-width="9" stroke-linejoin="round" stroke-linecap="round"/>')
            out.append(f'<polyline points="{" ".join(pts)}" fill="none" stroke="{fill}" stroke-width="5" stroke-linejoin="round" stroke-linecap="round"/>')
            y += 34
    elif kind == "hearts":
        row = 0
        y = y0 + 28
        while y < y1 - 10:
            x = x0 + 22 + (20 if row % 2 else 0)
            while x < x1 - 12:
                out.append(f'<path d="{heart(x, y, 11)}" fill="{fill}" stroke="{line}" stroke-width="2.5" stroke-linejoin="round"/>')
                x += 42
            y += 36
            row += 1
    elif kind == "stars":
        row = 0
        y = y0 + 28
        while y < y1 - 10:
            x = x0 + 22 + (21 if row % 2 else 0)
            while x < x1 - 12:
                out.append(f'<path d="{star(x, y, 13)}" fill="{fill}" stroke="{line}" stroke-width="2.5" stroke-linejoin="round"/>')
                x += 42
            y += 36
            row += 1
    elif kind == "drips":
        # A chocolate glaze over the top with round drips hanging down.
        depth = min(0.45 * h, 60)
        d = [f"M{x0},{y0} H{x1} V{y0 + depth * 0.5:.1f}"]
        n = max(3, round(w / 40))
        seg = w / n
        for i in range(n, 0, -1):
            xa = x0 + i * seg
            xm = xa - seg / 2
            long = depth * (1.0 if i % 2 else 0.7)
            d.append(f"C{xa:.1f},{y0 + long:.1f} {xm + seg * 0.3:.1f},{y0 + long + 6:.1f} {xm:.1f},{y0 + long + 4:.1f}")
            d.append(f"C{xm - seg * 0.3:.1f},{y0 + long + 6:.1f} {xa - seg:.1f},{y0 + long:.1f} {xa - seg:.1f},{y0 + depth * 0.5:.1f}")
        d.append("Z")
        out.append(f'<path d="{" ".join(d)}" fill="{fill}" stroke="{line}" stroke-width="3" stroke-linejoin="round"/>')
        out.append(f'<path d="M{x0 + 16},{y0 + 10} H{x0 + w * 0.4:.1f}" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.5"/>')
        for i in range(max(2, round(w / 60))):
            out.append(f'<circle cx="{x0 + (i + 0.5) * w / max(2, round(w / 60)):.1f}" cy="{y1 - 22:.1f}" r="6" fill="#F0504F" stroke="#C2383F" stroke-width="2"/>')
    return "\n    ".join(out)


def pattern(art, kind):
    slices, sw, h = FLOORS[art]
    w = slices * sw
    W, H = w + 2 * M, h + 2 * M
    light, base, outline, fill, line = PATTERNS[kind]
    defs = vgrad("b", light, base) + f'<clipPath id="c">{shape(w, h)}</clipPath>'
    body = (f'  <rect x="{M}" y="{M}" width="{w}" height="{h}" rx="{R}" ry="{R}" fill="url(#b)"/>\n'
            f'  <g clip-path="url(#c)">\n    {motif(kind, w, h, fill, line)}\n'
            # A white icing wave along the top edge of every pattern but the glaze.
            + ("" if kind == "drips" else
               f'    <path d="M{M},{M} H{M + w} V{M + 14} ' + " ".join(
                   f"Q{M + w - (i + 0.5) * 20:.1f},{M + 26} {M + w - (i + 1) * 20:.1f},{M + 14}" for i in range(math.ceil(w / 20)))
               + f' Z" fill="#FFFDF7" stroke="{outline}" stroke-width="2.5" stroke-linejoin="round"/>\n')
            + f'    <path d="M{M + 14},{M + h - 14} H{M + w - 14}" stroke="#6B4A3A" stroke-width="10" opacity="0.08"/>\n'
            '  </g>\n'
            f'  <rect x="{M}" y="{M}" width="{w}" height="{h}" rx="{R}" ry="{R}" fill="none" stroke="{outline}" stroke-width="5" stroke-linejoin="round"/>\n')
    write(f"{art}/body_{art}_{kind}", W, H, body, defs)


def mask(art):
    slices, sw, h = FLOORS[art]
    w = slices * sw
    W, H = w + 2 * M, h + 2 * M
    # White where the colour goes in full; a soft grey rim and a faint lower shade keep the floor round.
    defs = vgrad("m", "#FFFFFF", "#EDEDED") + f'<clipPath id="c">{shape(w, h)}</clipPath>'
    body = (f'  <rect x="{M}" y="{M}" width="{w}" height="{h}" rx="{R}" ry="{R}" fill="url(#m)"/>\n'
            f'  <g clip-path="url(#c)"><path d="M{M},{M + 10} H{M + w}" stroke="#FFFFFF" stroke-width="14"/></g>\n'
            f'  <rect x="{M + 1}" y="{M + 1}" width="{w - 2}" height="{h - 2}" rx="{R}" ry="{R}" fill="none" stroke="#C8C8C8" stroke-width="4"/>\n')
    write(f"mask_{art}", W, H, body, defs)


def check(art):
    slices, sw, h = FLOORS[art]
    w = slices * sw
    W, H = w + 2 * M, h + 2 * M
    # White: the drop target is tinted green or red at run time.
    body = (f'  <rect x="{M}" y="{M}" width="{w}" height="{h}" rx="{R}" ry="{R}" fill="#FFFFFF" opacity="0.35"/>\n'
            f'  <rect x="{M + 3}" y="{M + 3}" width="{w - 6}" height="{h - 6}" rx="{R - 3}" ry="{R - 3}" fill="none" stroke="#FFFFFF" stroke-width="6"/>\n')
    write(f"check_{art}", W, H, body)


def ui():
    # The pattern tab: a small striped cake.
    defs = vgrad("t", "#FFDCE7", "#FFB3C9") + vgrad("k", "#FFF3BD", "#FFDD66")
    body = ('  <circle cx="80" cy="76" r="70" fill="#D9628C"/>\n'
            '  <circle cx="80" cy="72" r="68" fill="url(#t)" stroke="#D9628C" stroke-width="5"/>\n'
            '  <rect x="36" y="58" width="88" height="54" rx="12" fill="url(#k)" stroke="#D4A017" stroke-width="4"/>\n'
            '  <path d="M52,60 V110 M72,60 V110 M92,60 V110 M112,60 V110" stroke="#FF8A80" stroke-width="8" opacity="0.8"/>\n'
            '  <path d="M36,62 Q46,74 56,62 Q66,74 76,62 Q86,74 96,62 Q106,74 116,62 Q120,66 124,64 V58 H36 Z" fill="#FFFDF7" stroke="#D4A017" stroke-width="3" stroke-linejoin="round"/>\n'
            '  <path d="M30,40 Q44,24 62,22" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.7" fill="none"/>\n')
    write("tab_body", 160, 160, body, defs)
    # The colour tab: a painter's palette with bright paint spots.
    defs = vgrad("t", "#D4F7EE", "#9EE6D2") + vgrad("p", "#E8B98D", "#CC935F")
    body = ('  <circle cx="80" cy="76" r="70" fill="#3FA88C"/>\n'
            '  <circle cx="80" cy="72" r="68" fill="url(#t)" stroke="#3FA88C" stroke-width="5"/>\n'
            '  <path d="M80,28 C120,28 134,56 128,78 C124,92 108,86 100,94 C92,102 104,116 88,118 C52,122 30,100 32,72 C34,46 54,28 80,28 Z" fill="url(#p)" stroke="#9A6238" stroke-width="4" stroke-linejoin="round"/>\n'
            '  <circle cx="62" cy="52" r="10" fill="#FF8A80" stroke="#D1484C" stroke-width="3"/>\n'
            '  <circle cx="90" cy="46" r="10" fill="#FFDD66" stroke="#D4A017" stroke-width="3"/>\n'
            '  <circle cx="112" cy="64" r="9" fill="#88C8FA" stroke="#3D88CC" stroke-width="3"/>\n'
            '  <circle cx="52" cy="80" r="10" fill="#8ED67A" stroke="#46A046" stroke-width="3"/>\n'
            '  <circle cx="72" cy="100" r="9" fill="#C8A9F2" stroke="#8A5CC4" stroke-width="3"/>\n'
            '  <path d="M30,40 Q44,24 62,22" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.7" fill="none"/>\n')
    write("tab_color", 160, 160, body, defs)
    # The pattern list frame.
    defs = vgrad("f", "#FFFDF7", "#FFF0D6")
    body = ('  <rect x="10" y="16" width="264" height="852" rx="44" fill="#6B4A3A" opacity="0.12"/>\n'
            '  <rect x="6" y="6" width="264" height="852" rx="44" fill="url(#f)" stroke="#D9AE7E" stroke-width="6"/>\n'
            '  <rect x="22" y="22" width="232" height="820" rx="30" fill="none" stroke="#D9AE7E" stroke-width="3" stroke-dasharray="10 10" opacity="0.7"/>\n')
    write("body_list_frame", 280, 876, body, defs)
    # A pattern's tile in the list.
    body = ('  <rect x="6" y="12" width="228" height="148" rx="22" fill="#6B4A3A" opacity="0.1"/>\n'
            '  <rect x="6" y="6" width="228" height="148" rx="22" fill="#FFFFFF" stroke="#D9AE7E" stroke-width="4"/>\n')
    write("body_tile", 240, 168, body)
    # The colour tool's card.
    defs = vgrad("f", "#FFFDF7", "#FFF0D6")
    body = ('  <rect x="12" y="20" width="520" height="700" rx="44" fill="#6B4A3A" opacity="0.12"/>\n'
            '  <rect x="6" y="6" width="520" height="700" rx="44" fill="url(#f)" stroke="#D9AE7E" stroke-width="6"/>\n'
            '  <rect x="22" y="22" width="488" height="668" rx="30" fill="none" stroke="#D9AE7E" stroke-width="3" stroke-dasharray="10 10" opacity="0.7"/>\n')
    write("color_tool_panel", 540, 730, body, defs)
    # A quick-colour swatch: white so the game can tint it; the ring sits over it.
    write("color_swatch", 120, 120, '  <circle cx="60" cy="60" r="50" fill="#FFFFFF"/>\n')
    body = ('  <circle cx="60" cy="60" r="50" fill="none" stroke="#FFFFFF" stroke-width="8"/>\n'
            '  <circle cx="60" cy="60" r="55" fill="none" stroke="#D9AE7E" stroke-width="5"/>\n'
            '  <path d="M30,40 Q38,28 52,24" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.7" fill="none"/>\n')
    write("color_swatch_ring", 120, 120, body)
    # The picker's marker: a white ring with a dark edge, seen on any colour.
    body = ('  <circle cx="28" cy="28" r="20" fill="none" stroke="#5B3A37" stroke-width="10"/>\n'
            '  <circle cx="28" cy="28" r="20" fill="none" stroke="#FFFFFF" stroke-width="5"/>\n')
    write("picker_marker", 56, 56, body)


def main():
    for art in FLOORS:
        os.makedirs(os.path.join(ROOT, art), exist_ok=True)
        for kind in PATTERNS:
            pattern(art, kind)
        mask(art)
        check(art)
    ui()


if __name__ == "__main__":
    main()
