"""Writes the bakery and mini-game house at levels 1-3 (level 0 is Menu/house_bakery and
Menu/house_minigame) and the mini-game house's two flag decorations. Run from this folder."""
import re

def variant(src, out, swaps, extra):
    s = open(src).read()
    for a, b in swaps.items():
        s = re.sub(a, b, s, flags=re.IGNORECASE)
    s = s.replace("</svg>", extra + "</svg>")
    open(out, "w").write(s)

def bunting(x0, x1, y, sag, colors, n):
    """A string of little triangle pennants hanging between two points."""
    parts = [f'  <path d="M{x0} {y} Q{(x0 + x1) / 2} {y + sag} {x1} {y}" fill="none" stroke="#9A6238" stroke-width="4" stroke-linecap="round"/>\n']
    for i in range(n):
        t = (i + 0.5) / n
        x = x0 + (x1 - x0) * t
        yy = y + 2 * sag * t * (1 - t)
        c, line = colors[i % len(colors)]
        parts.append(f'  <path d="M{x - 13:.0f} {yy:.0f} L{x + 13:.0f} {yy:.0f} L{x:.0f} {yy + 30:.0f} Z" fill="{c}" stroke="{line}" stroke-width="4" stroke-linejoin="round"/>\n')
    return "".join(parts)

def star(cx, cy, r, fill="#FFDD66", line="#D4A017"):
    import math
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{cx + rr * math.cos(a):.1f} {cy + rr * math.sin(a):.1f}")
    return f'  <path d="M{" L".join(pts)} Z" fill="{fill}" stroke="{line}" stroke-width="4" stroke-linejoin="round"/>\n'

def sparkle(cx, cy, r):
    return (f'  <path d="M{cx} {cy - r} Q{cx + r * 0.2} {cy - r * 0.2} {cx + r} {cy} Q{cx + r * 0.2} {cy + r * 0.2} {cx} {cy + r} '
            f'Q{cx - r * 0.2} {cy + r * 0.2} {cx - r} {cy} Q{cx - r * 0.2} {cy - r * 0.2} {cx} {cy - r} Z" fill="#FFFFFF" stroke="#D4A017" stroke-width="3" stroke-linejoin="round"/>\n')

PASTEL = [("#FFB3C9", "#D9628C"), ("#FFDD66", "#D4A017"), ("#88C8FA", "#3D88CC"), ("#8ED67A", "#46A046")]

B = "../house_bakery.svg"
# Level 1: a sunny yellow bakery with bunting under the roof.
variant(B, "bakery_1.svg", {"#FFE6EE": "#FFF8D6", "#FFC6D6": "#FFE27A"},
        bunting(70, 410, 270, 40, PASTEL, 7))
# Level 2: a lilac bakery, bunting and a gold star sign.
variant(B, "bakery_2.svg", {"#FFE6EE": "#F1E8FF", "#FFC6D6": "#D4BCF5"},
        bunting(70, 410, 270, 40, PASTEL, 7) + star(390, 150, 34))
# Level 3: a mint bakery dressed up: bunting, two gold stars and sparkles.
variant(B, "bakery_3.svg", {"#FFE6EE": "#E2FBF3", "#FFC6D6": "#A8EAD6"},
        bunting(70, 410, 270, 40, PASTEL, 7) + star(90, 150, 34) + star(390, 150, 34) + sparkle(150, 50, 22) + sparkle(330, 40, 18))

M = "../house_minigame.svg"
# Level 1: a pink and cream tent (its bunting is the separate flag decoration).
variant(M, "minigame_1.svg", {"#FFBA66": "#FFB3C9", "#D9802E": "#D9628C"}, "")
# Level 2: a blue tent, bunting and a gold star.
variant(M, "minigame_2.svg", {"#FFBA66": "#88C8FA", "#D9802E": "#3D88CC"},
        bunting(70, 390, 300, 36, PASTEL, 6) + star(120, 150, 30))
# Level 3: a purple tent with stars and sparkles.
variant(M, "minigame_3.svg", {"#FFBA66": "#C8A9F2", "#D9802E": "#8A5CC4"},
        bunting(70, 390, 300, 36, PASTEL, 6) + star(120, 150, 30) + star(340, 150, 30) + sparkle(90, 60, 20) + sparkle(370, 70, 16))

def write(name, w, h, body):
    with open(name + ".svg", "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n{body}</svg>\n')

# Flag decorations of the mini-game house (levels 0 and 1): a pennant on a pole, and a bunting string.
write("minigame_flag1", 120, 150,
      '  <path d="M20 142 L20 14" stroke="#9A6238" stroke-width="8" stroke-linecap="round"/>\n'
      '  <circle cx="20" cy="12" r="8" fill="#FFDD66" stroke="#D4A017" stroke-width="4"/>\n'
      '  <path d="M24 22 C54 14 80 30 110 22 L110 70 C80 78 54 62 24 70 Z" fill="#FF8A80" stroke="#D1484C" stroke-width="5" stroke-linejoin="round"/>\n'
      '  <path d="M32 32 C52 28 64 34 82 32" fill="none" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>\n'
      + star(66, 46, 14, "#FFFFFF", "#D1484C"))
write("minigame_flag2", 240, 100, bunting(10, 230, 14, 40, PASTEL, 6))
