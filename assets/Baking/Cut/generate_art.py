#!/usr/bin/env python3
"""Writes the SVG art of the cut-and-catch step that the shared art in Art/ does not cover: the floors
and slices sized for the cut, their seams and scorch overlays, the moulds, the blade trail, the sky
themes and hill layers, and the decoration table and wall.

Run from anywhere: python3 assets/Baking/Cut/generate_art.py
Every file follows assets/ART.md: one SVG unit is one reference pixel, soft pastel fills,
darker outlines of the same hue, round joins. The game reads the sprites by path.
"""
import math
import os

ROOT = os.path.dirname(os.path.abspath(__file__))


def write(rel, w, h, body, pivot=None, defs=""):
    path = os.path.join(ROOT, rel + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    piv = f' data-pivot="{pivot[0]:.4f} {pivot[1]:.4f}"' if pivot else ""
    with open(path, "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}"{piv}>\n')
        if defs:
            f.write(f"  <defs>{defs}</defs>\n")
        f.write(body)
        f.write("</svg>\n")


def vgrad(gid, top, bottom):
    return f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>'


# ---------------------------------------------------------------- floors and slices
SPONGE = ("#FFEDB8", "#F4C76C", "#C9893E")
FLOORS = {
    #          slices, width, height, icing (light, fill, outline), filling
    "short":    (3, 120, 140, ("#FFDCE7", "#FFB3C9", "#D9628C"), "#F0504F"),
    "circle":   (4, 80, 120, ("#C98D66", "#A86B4A", "#6E3F26"), "#FFF0D6"),
    "circle3":  (4, 80, 120, ("#D4F7EE", "#9EE6D2", "#3FA88C"), "#FFB3C9"),
    "flat":     (2, 200, 90, ("#E7DAFF", "#C8A9F2", "#8A5CC4"), "#FFF0D6"),
    "cylinder": (3, 75, 130, ("#FFE0B3", "#FFBA66", "#D9802E"), "#F0504F"),
    "wedding1": (2, 190, 230, ("#FFFDF7", "#FFF0D6", "#D9AE7E"), "#FFB3C9"),
    "wedding2": (2, 130, 190, ("#FFDCE7", "#FFB3C9", "#D9628C"), "#FFFDF7"),
}
SLICE_TYPES = {
    "short": ["CakeShort_1", "CakeShort_2", "CakeShort_3"],
    "circle": ["CakeCircle_1", "CakeCircle_2", "CakeCircle_3", "CakeCircle_4"],
    "circle3": ["CakeCircle3Floor_1", "CakeCircle3Floor_2", "CakeCircle3Floor_3", "CakeCircle3Floor_4"],
    "flat": ["CakeFlat_1", "CakeFlat_2"],
    "cylinder": ["CakeCilynder_1", "CakeCilynder_2", "CakeCilynder_3"],
    "wedding1": ["CakeWedding_1_1", "CakeWedding_1_2"],
    "wedding2": ["CakeWedding_2_1", "CakeWedding_2_2"],
}
M = 8  # margin around a slice body


def icing_edge(x0, w, y, h, n):
    """The lower edge of the icing from left to right: level at the slice edges, drips in between."""
    pts = []
    steps = 24
    drips = max(1, round(w / 60))
    for i in range(steps + 1):
        u = i / steps
        d = math.sin(u * math.pi * drips) ** 2 * 0.12 * h * (1 if (n % 2 == 0) else 0.8)
        pts.append((x0 + u * w, y + d))
    return pts


def slice_svg(kind, index):
    n, w, h, icing, filling = FLOORS[kind]
    W, H = w + 2 * M, h + 2 * M
    x0, y0 = M, M
    first, last = index == 0, index == n - 1
    r = min(18, w / 3, h / 4)
    rl = r if first else 2
    rr = r if last else 2
    ih = 0.27 * h
    fy = y0 + 0.6 * h
    fh = 0.07 * h
    outline = SPONGE[2]
    shape = (f"M{x0 + rl},{y0} H{x0 + w - rr} Q{x0 + w},{y0} {x0 + w},{y0 + rr} V{y0 + h - rr} "
             f"Q{x0 + w},{y0 + h} {x0 + w - rr},{y0 + h} H{x0 + rl} Q{x0},{y0 + h} {x0},{y0 + h - rl} "
             f"V{y0 + rl} Q{x0},{y0} {x0 + rl},{y0} Z")
    edge = icing_edge(x0, w, y0 + ih, h, index)
    ic = f"M{x0},{y0} H{x0 + w} V{edge[-1][1]:.1f} " + " ".join(f"L{px:.1f},{py:.1f}" for px, py in reversed(edge)) + " Z"
    crumbs = "".join(
        f'<circle cx="{x0 + (0.2 + 0.6 * ((k * 37) % 10) / 10) * w:.1f}" cy="{y0 + ih + (0.2 + 0.7 * ((k * 53) % 10) / 10) * (h - ih):.1f}" r="{max(1.5, w / 40):.1f}" fill="#E0A850" opacity="0.55"/>'
        for k in range(1, 6))
    defs = (vgrad("sp", SPONGE[0], SPONGE[1]) + vgrad("ic", icing[0], icing[1]) +
            f'<clipPath id="c"><path d="{shape}"/></clipPath>')
    body = (
        f'  <path d="{shape}" fill="url(#sp)"/>\n'
        f'  <g clip-path="url(#c)">\n'
        f'    {crumbs}\n'
        f'    <rect x="{x0 - 2}" y="{fy:.1f}" width="{w + 4}" height="{fh:.1f}" fill="{filling}" stroke="{outline}" stroke-width="2" opacity="0.95"/>\n'
        f'    <path d="{ic}" fill="url(#ic)" stroke="{icing[2]}" stroke-width="3" stroke-linejoin="round"/>\n'
        f'    <path d="M{x0 + 8},{y0 + 7} H{x0 + w * 0.55}" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.7"/>\n'
        f'  </g>\n'
        f'  <path d="{shape}" fill="none" stroke="{outline}" stroke-width="4" stroke-linejoin="round"/>\n'
    )
    return W, H, body, defs


def seam_svg(kind):
    """Covers the cut line between two slices of an uncut floor: the same layers, no side outlines."""
    n, w, h, icing, filling = FLOORS[kind]
    sw = 14
    W, H = sw, h + 2 * M
    y0 = M
    ih = 0.27 * h
    fy = y0 + 0.6 * h
    fh = 0.07 * h
    defs = vgrad("sp", SPONGE[0], SPONGE[1]) + vgrad("ic", icing[0], icing[1])
    body = (
        f'  <rect x="0" y="{y0}" width="{sw}" height="{h}" fill="url(#sp)"/>\n'
        f'  <rect x="0" y="{fy:.1f}" width="{sw}" height="{fh:.1f}" fill="{filling}"/>\n'
        f'  <path d="M0,{fy:.1f} H{sw} M0,{fy + fh:.1f} H{sw}" stroke="{SPONGE[2]}" stroke-width="2"/>\n'
        f'  <rect x="0" y="{y0}" width="{sw}" height="{ih:.1f}" fill="url(#ic)"/>\n'
        f'  <path d="M0,{y0 + ih:.1f} H{sw}" stroke="{icing[2]}" stroke-width="3"/>\n'
        f'  <path d="M0,{y0} H{sw} M0,{y0 + h} H{sw}" stroke="{SPONGE[2]}" stroke-width="4"/>\n'
    )
    return W, H, body, defs


def floors():
    for kind, types in SLICE_TYPES.items():
        for i, t in enumerate(types):
            W, H, body, defs = slice_svg(kind, i)
            write(f"Slices/{t}", W, H, body, defs=defs)
        W, H, body, defs = seam_svg(kind)
        write(f"Seams/seam_{kind}", W, H, body, defs=defs)


def overlays():
    # Drawn on a 100x100 box that the game stretches over the slice's body.
    normal = "".join(f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="#9A5A2A" opacity="0.32"/>\n'
                     for x, y, rx, ry in [(25, 55, 14, 9), (68, 70, 18, 10), (45, 88, 22, 7), (80, 45, 9, 6)])
    normal += '<rect x="0" y="90" width="100" height="10" fill="#9A5A2A" opacity="0.35"/>\n'
    write("Scorch/scorch_normal", 100, 100, normal)
    high = "".join(f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="#4A2612" opacity="0.5"/>\n'
                   for x, y, rx, ry in [(22, 50, 18, 12), (65, 66, 24, 14), (42, 86, 30, 10), (84, 40, 12, 8), (50, 34, 10, 6)])
    high += '<rect x="0" y="84" width="100" height="16" fill="#3A1C0C" opacity="0.55"/>\n'
    high += '<rect x="0" y="0" width="100" height="100" fill="#6B3A1E" opacity="0.18"/>\n'
    write("Scorch/scorch_high", 100, 100, high)


def star(cx, cy, r1, r2, n=4, rot=0):
    pts = []
    for i in range(2 * n):
        a = math.pi * i / n + rot
        r = r1 if i % 2 == 0 else r2
        pts.append(f"{cx + r * math.sin(a):.1f},{cy - r * math.cos(a):.1f}")
    return " ".join(pts)


def effects():
    write("Effects/cut_flash", 80, 80,
          f'  <polygon points="{star(40, 40, 36, 10)}" fill="#FFF3BD" stroke="#D4A017" stroke-width="3" stroke-linejoin="round"/>\n'
          f'  <circle cx="40" cy="40" r="9" fill="#FFFFFF"/>\n')
    write("Effects/sparkle_burst", 60, 60,
          f'  <polygon points="{star(30, 30, 27, 8, 5)}" fill="#FFDD66" stroke="#D4A017" stroke-width="3" stroke-linejoin="round"/>\n')


# ---------------------------------------------------------------- moulds
def moulds():
    for kind, (n, w, h, *_rest) in FLOORS.items():
        if kind == "circle3":
            continue
        fw = n * w
        W, H = fw + 60, int(0.42 * h) + 30
        top, bot = 10, H - 8
        body = (f'  <path d="M8,{top} H{W - 8} L{W - 26},{bot} H26 Z" fill="url(#tin)" stroke="#5E7590" stroke-width="5" stroke-linejoin="round"/>\n'
                f'  <rect x="2" y="{top - 6}" width="{W - 4}" height="14" rx="7" fill="#E6EEF5" stroke="#5E7590" stroke-width="4"/>\n'
                f'  <path d="M30,{top + 22} L40,{bot - 12}" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.6"/>\n'
                + "".join(f'  <path d="M{x},{top + 16} L{x + (W / 2 - x) * 0.06:.1f},{bot - 10}" stroke="#8FA3BA" stroke-width="3" stroke-linecap="round" opacity="0.6"/>\n'
                          for x in range(int(W * 0.25), int(W * 0.8), max(30, int(W / 6)))))
        write(f"Molds/mold_{kind}", W, H, body, pivot=(0.5, 0.3), defs=vgrad("tin", "#E6EEF5", "#AFC1D3"))


# ---------------------------------------------------------------- blade, basket
def tools():
    write("Blade/blade", 80, 80,
          '  <circle cx="40" cy="40" r="30" fill="url(#g)"/>\n'
          f'  <polygon points="{star(40, 40, 24, 7)}" fill="#FFFFFF" stroke="#88C8FA" stroke-width="3" stroke-linejoin="round"/>\n',
          defs='<radialGradient id="g" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFFFFF" stop-opacity="0.9"/>'
               '<stop offset="1" stop-color="#88C8FA" stop-opacity="0"/></radialGradient>')
    write("Blade/trail_dot", 60, 60, '  <circle cx="30" cy="30" r="28" fill="url(#g)"/>\n',
          defs='<radialGradient id="g" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#FFFFFF" stop-opacity="1"/>'
               '<stop offset="0.55" stop-color="#CBE8FF" stop-opacity="0.85"/><stop offset="1" stop-color="#88C8FA" stop-opacity="0"/></radialGradient>')


# ---------------------------------------------------------------- scenery
def sky(name, top, bottom, extra=""):
    write(f"Scenery/sky_{name}", 2400, 1400,
          f'  <rect x="0" y="0" width="2400" height="1400" fill="url(#s)"/>\n' + extra,
          defs=vgrad("s", top, bottom))


def hill_path(w, h, base, amp, waves, phase):
    pts = [f"M0,{h}"]
    for i in range(0, 101):
        x = w * i / 100
        y = base - amp * (0.5 + 0.5 * math.sin(2 * math.pi * waves * i / 100 + phase))
        pts.append(f"L{x:.0f},{y:.0f}")
    pts.append(f"L{w},{h} Z")
    return " ".join(pts)


def scenery():
    suns = '  <circle cx="1900" cy="260" r="110" fill="#FFF3BD" opacity="0.9"/>\n'
    sky("pink", "#FFDCE7", "#F4FBFF", suns)
    sky("rain", "#B8C7D6", "#EEF4FA",
        "".join(f'  <path d="M{x},{y} l-14,40" stroke="#88C8FA" stroke-width="5" stroke-linecap="round" opacity="0.6"/>\n'
                for x in range(100, 2400, 160) for y in (200, 600, 1000)))
    sky("viollet", "#E7DAFF", "#F4FBFF", suns)
    sky("yellow", "#FFF3BD", "#F4FBFF", suns)

    W = 3000
    peaks = []
    for i, x in enumerate(range(-100, W + 200, 420)):
        hgt = 420 + (i % 3) * 90
        peaks.append(f'  <path d="M{x},700 L{x + 260},{700 - hgt} L{x + 520},700 Z" fill="url(#m)" stroke="#8A5CC4" stroke-width="6" stroke-linejoin="round"/>\n'
                     f'  <path d="M{x + 200},{700 - hgt + 90} L{x + 260},{700 - hgt} L{x + 320},{700 - hgt + 90} Q{x + 290},{700 - hgt + 70} {x + 260},{700 - hgt + 95} Q{x + 230},{700 - hgt + 70} {x + 200},{700 - hgt + 90} Z" fill="#FFFFFF" stroke="#8A5CC4" stroke-width="4" stroke-linejoin="round"/>\n')
    write("Scenery/mountains", W, 1500, "".join(peaks) + '  <rect x="0" y="690" width="3000" height="810" fill="#C8A9F2"/>\n',
          pivot=(0.5, 1.0), defs=vgrad("m", "#E7DAFF", "#C8A9F2"))
    layers = [("hills_far", "#D4F7EE", "#9EE6D2", "#3FA88C", 2, 0.3),
              ("hills_mid", "#CDF2BF", "#A8E092", "#46A046", 3, 1.7),
              ("hills_near", "#C4EFA6", "#9AD97C", "#6DBA57", 2.5, 4.0)]
    for name, light, fill, line, waves, phase in layers:
        d = hill_path(W, 1500, 260, 200, waves, phase)
        flowers = ""
        if name == "hills_near":
            flowers = "".join(f'  <circle cx="{x}" cy="{330 + (x * 7) % 60}" r="9" fill="{c}" stroke="#D9628C" stroke-width="3"/>\n'
                              for x, c in zip(range(80, W, 170), ["#FFB3C9", "#FFDD66", "#FFFDF7"] * 20))
        write(f"Scenery/{name}", W, 1500, f'  <path d="{d}" fill="url(#h)" stroke="{line}" stroke-width="6" stroke-linejoin="round"/>\n' + flowers,
              pivot=(0.5, 1.0), defs=vgrad("h", light, fill))
    bush = "".join(f'  <circle cx="{x}" cy="{120 + (x * 13) % 40}" r="{80 + (x * 7) % 30}" fill="url(#b)" stroke="#46A046" stroke-width="6"/>\n'
                   for x in range(40, W, 150))
    write("Scenery/bushes", W, 400, bush + '  <rect x="0" y="170" width="3000" height="230" fill="#8ED67A"/>\n',
          pivot=(0.5, 1.0), defs=vgrad("b", "#CDF2BF", "#8ED67A"))
    # The rail the moulds ride on during the intro.
    write("Scenery/rail", 3000, 60,
          '  <rect x="0" y="14" width="3000" height="24" rx="12" fill="url(#r)" stroke="#5E7590" stroke-width="5"/>\n'
          + "".join(f'  <circle cx="{x}" cy="26" r="7" fill="#FFFFFF" stroke="#5E7590" stroke-width="3"/>\n' for x in range(60, 3000, 180)),
          defs=vgrad("r", "#E6EEF5", "#AFC1D3"))


# ---------------------------------------------------------------- decoration table and wall
def decoration():
    write("Decoration/wall", 2400, 1300,
          '  <rect x="0" y="0" width="2400" height="1300" fill="url(#w)"/>\n'
          + "".join(f'  <rect x="{x}" y="0" width="60" height="1300" fill="#FFFFFF" opacity="0.35"/>\n' for x in range(0, 2400, 160)) +
          '  <rect x="880" y="170" width="640" height="440" rx="30" fill="#CBE8FF" stroke="#B89478" stroke-width="12"/>\n'
          '  <path d="M1200,176 V604 M886,390 H1514" stroke="#B89478" stroke-width="10"/>\n'
          '  <path d="M920,210 Q990,200 1060,215" stroke="#FFFFFF" stroke-width="10" stroke-linecap="round" opacity="0.8"/>\n'
          '  <rect x="0" y="900" width="2400" height="400" fill="#EBDDCF"/>\n'
          '  <path d="M0,900 H2400" stroke="#B89478" stroke-width="10"/>\n',
          defs=vgrad("w", "#FFFFFF", "#F2ECE6"))
    write("Decoration/table", 2400, 520,
          '  <rect x="0" y="60" width="2400" height="460" fill="url(#t)"/>\n'
          '  <rect x="0" y="20" width="2400" height="60" rx="20" fill="#FFFFFF" stroke="#B89478" stroke-width="8"/>\n'
          + "".join(f'  <path d="M{x},120 Q{x + 60},160 {x + 120},120" stroke="#D9C3AE" stroke-width="6" fill="none" stroke-linecap="round"/>\n'
                    for x in range(40, 2400, 200)) +
          '  <path d="M60,40 H900" stroke="#FFFFFF" stroke-width="8" stroke-linecap="round" opacity="0.9"/>\n',
          pivot=(0.5, 0.96), defs=vgrad("t", "#F6EEE6", "#E2D2C2"))


if __name__ == "__main__":
    floors()
    overlays()
    effects()
    moulds()
    tools()
    scenery()
    decoration()
    print("written under", ROOT)
