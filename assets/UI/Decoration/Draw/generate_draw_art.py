#!/usr/bin/env python3
"""Writes the art of the drawing mode: the paper sheet and its frame, the three brushes (each with the part
that comes off when it is chosen: the pens' caps, the eraser's sleeve), the brush-size slider, undo, redo,
clear, close and done, the draw tab and the recent-colour slot.

Run from anywhere: python3 assets/UI/Decoration/Draw/generate_draw_art.py
One SVG unit is one reference pixel (assets/ART.md).
"""
import os

ROOT = os.path.dirname(os.path.abspath(__file__))


def write(name, w, h, body, defs=""):
    with open(os.path.join(ROOT, name + ".svg"), "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n')
        if defs:
            f.write(f"  <defs>{defs}</defs>\n")
        f.write(body)
        f.write("</svg>\n")


def vgrad(gid, top, bottom):
    return f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>'


def round_button(name, light, fill, outline, icon):
    defs = vgrad("g", light, fill)
    body = (f'  <circle cx="64" cy="68" r="56" fill="{outline}"/>\n'
            f'  <circle cx="64" cy="62" r="56" fill="url(#g)" stroke="{outline}" stroke-width="5"/>\n'
            f'  <path d="M30,38 Q40,22 58,18" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.7" fill="none"/>\n'
            + icon)
    write(name, 128, 128, body, defs)


def main():
    # The paper: a warm sheet with faint ruled lines, the size of the painting layer.
    w, h = 1000, 720
    lines = "".join(f'<path d="M40,{y} H{w - 40}" stroke="#E8D9C4" stroke-width="2" opacity="0.6"/>' for y in range(110, h - 40, 70))
    write("paper", w, h, f'  <rect x="0" y="0" width="{w}" height="{h}" fill="#FFFDF7"/>\n  {lines}\n')
    # The frame around the paper (its middle stays clear: the painting camera draws there).
    W, H = w + 48, h + 48
    body = (f'  <rect x="10" y="16" width="{W - 20}" height="{H - 20}" rx="34" fill="none" stroke="#6B4A3A" stroke-width="14" opacity="0.12"/>\n'
            f'  <rect x="12" y="12" width="{W - 24}" height="{H - 24}" rx="30" fill="none" stroke="#CC935F" stroke-width="20"/>\n'
            f'  <rect x="12" y="12" width="{W - 24}" height="{H - 24}" rx="30" fill="none" stroke="#9A6238" stroke-width="4"/>\n'
            f'  <rect x="22" y="22" width="{W - 44}" height="{H - 44}" rx="20" fill="none" stroke="#E8B98D" stroke-width="3"/>\n')
    write("draw_frame", W, H, body)

    # The ink pen: a fat felt pen pointing left, its cap a separate picture.
    defs = vgrad("b", "#CBE8FF", "#88C8FA")
    body = ('  <path d="M20,60 L48,44 H196 Q210,44 210,58 V62 Q210,76 196,76 H48 Z" fill="url(#b)" stroke="#3D88CC" stroke-width="5" stroke-linejoin="round"/>\n'
            '  <path d="M8,60 L24,52 V68 Z" fill="#5B3A37" stroke="#5B3A37" stroke-width="4" stroke-linejoin="round"/>\n'
            '  <path d="M70,52 H180" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>\n')
    write("brush_ink", 220, 120, body, defs)
    body = ('  <rect x="6" y="36" width="84" height="48" rx="14" fill="#FF8A80" stroke="#D1484C" stroke-width="5"/>\n'
            '  <path d="M22,46 H70" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>\n')
    write("brush_ink_cap", 96, 120, body)
    # The pencil: yellow with a wooden cone and a lead tip; its cap likewise.
    defs = vgrad("b", "#FFF3BD", "#FFDD66")
    body = ('  <path d="M44,46 H196 Q208,46 208,58 V62 Q208,74 196,74 H44 Z" fill="url(#b)" stroke="#D4A017" stroke-width="5" stroke-linejoin="round"/>\n'
            '  <path d="M44,46 L12,60 L44,74 Z" fill="#E8B98D" stroke="#9A6238" stroke-width="4" stroke-linejoin="round"/>\n'
            '  <path d="M12,60 L24,55 V65 Z" fill="#5B3A37"/>\n'
            '  <path d="M60,60 H190" stroke="#D4A017" stroke-width="3" opacity="0.7"/>\n')
    write("brush_pencil", 220, 120, body, defs)
    body = ('  <rect x="6" y="40" width="70" height="40" rx="12" fill="#C8A9F2" stroke="#8A5CC4" stroke-width="5"/>\n'
            '  <path d="M18,49 H58" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>\n')
    write("brush_pencil_cap", 96, 120, body)
    # The eraser: a pink block; its sleeve (the button's own picture) slides off when chosen.
    body = ('  <rect x="14" y="34" width="150" height="56" rx="16" fill="#FFB3C9" stroke="#D9628C" stroke-width="5"/>\n'
            '  <path d="M30,46 H110" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>\n')
    write("brush_eraser", 220, 120, body)
    body = ('  <rect x="70" y="28" width="140" height="68" rx="12" fill="#88C8FA" stroke="#3D88CC" stroke-width="5"/>\n'
            '  <path d="M90,40 H190" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>\n'
            '  <circle cx="140" cy="62" r="12" fill="#FFFDF7" stroke="#3D88CC" stroke-width="4"/>\n')
    write("brush_eraser_sleeve", 220, 120, body)

    # The size slider: an upright track narrowing to the bottom, and a round knob.
    body = ('  <path d="M20,16 Q40,6 60,16 L46,300 Q40,310 34,300 Z" fill="#FFF0D6" stroke="#D9AE7E" stroke-width="5" stroke-linejoin="round"/>\n')
    write("slider_track", 80, 320, body)
    defs = vgrad("k", "#FFDCE7", "#FFB3C9")
    write("slider_knob", 64, 64, '  <circle cx="32" cy="32" r="26" fill="url(#k)" stroke="#D9628C" stroke-width="5"/>\n'
          '  <path d="M18,22 Q24,14 34,12" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.7" fill="none"/>\n', defs)

    round_button("button_undo", "#FFE0B3", "#FFBA66", "#D9802E",
                 '  <path d="M92,82 Q92,44 56,44 H44" fill="none" stroke="#FFFFFF" stroke-width="12" stroke-linecap="round"/>\n'
                 '  <path d="M46,26 L24,44 L46,62 Z" fill="#FFFFFF" stroke="#FFFFFF" stroke-width="6" stroke-linejoin="round"/>\n')
    round_button("button_redo", "#FFE0B3", "#FFBA66", "#D9802E",
                 '  <path d="M36,82 Q36,44 72,44 H84" fill="none" stroke="#FFFFFF" stroke-width="12" stroke-linecap="round"/>\n'
                 '  <path d="M82,26 L104,44 L82,62 Z" fill="#FFFFFF" stroke="#FFFFFF" stroke-width="6" stroke-linejoin="round"/>\n')
    round_button("button_clear", "#D4F7EE", "#9EE6D2", "#3FA88C",
                 '  <path d="M40,44 H88 L82,96 Q81,102 75,102 H53 Q47,102 46,96 Z" fill="#FFFFFF" stroke="#3FA88C" stroke-width="4" stroke-linejoin="round"/>\n'
                 '  <path d="M34,40 H94 M54,32 H74" stroke="#FFFFFF" stroke-width="8" stroke-linecap="round"/>\n'
                 '  <path d="M58,56 V90 M70,56 V90" stroke="#9EE6D2" stroke-width="5" stroke-linecap="round"/>\n')
    round_button("button_close", "#FFC4BD", "#FF8A80", "#D1484C",
                 '  <path d="M44,42 L84,82 M84,42 L44,82" stroke="#FFFFFF" stroke-width="13" stroke-linecap="round"/>\n')
    round_button("button_done", "#CDF2BF", "#8ED67A", "#46A046",
                 '  <path d="M38,64 L56,82 L92,44" fill="none" stroke="#FFFFFF" stroke-width="13" stroke-linecap="round" stroke-linejoin="round"/>\n')
    # The draw tab: a pencil over a sheet.
    defs = vgrad("t", "#CBE8FF", "#88C8FA")
    body = ('  <circle cx="80" cy="76" r="70" fill="#3D88CC"/>\n'
            '  <circle cx="80" cy="72" r="68" fill="url(#t)" stroke="#3D88CC" stroke-width="5"/>\n'
            '  <rect x="38" y="40" width="70" height="84" rx="10" fill="#FFFDF7" stroke="#D9AE7E" stroke-width="4" transform="rotate(-8 73 82)"/>\n'
            '  <path d="M50,96 Q64,76 78,96 T104,92" fill="none" stroke="#FF8A80" stroke-width="6" stroke-linecap="round"/>\n'
            '  <path d="M128,36 L72,104 L66,120 L82,112 L138,44 Z" fill="#FFDD66" stroke="#D4A017" stroke-width="4" stroke-linejoin="round"/>\n'
            '  <path d="M30,40 Q44,24 62,22" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.7" fill="none"/>\n')
    write("tab_draw", 160, 160, body, defs)
    # A recent-colour slot: a white drop the game tints, and its ring.
    write("slot_color", 100, 100, '  <path d="M50,10 C70,36 86,52 86,66 A36,36 0 0 1 14,66 C14,52 30,36 50,10 Z" fill="#FFFFFF"/>\n')
    write("slot_ring", 100, 100, '  <path d="M50,10 C70,36 86,52 86,66 A36,36 0 0 1 14,66 C14,52 30,36 50,10 Z" fill="none" stroke="#D9AE7E" stroke-width="5" stroke-linejoin="round"/>\n'
          '  <path d="M32,60 Q34,48 42,40" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7" fill="none"/>\n')
    # The picker card of the drawing panel.
    defs = vgrad("f", "#FFFDF7", "#FFF0D6")
    write("picker_card", 420, 860, '  <rect x="10" y="18" width="400" height="836" rx="44" fill="#6B4A3A" opacity="0.12"/>\n'
          '  <rect x="6" y="6" width="400" height="836" rx="44" fill="url(#f)" stroke="#D9AE7E" stroke-width="6"/>\n', defs)
    write("brush_tray", 300, 600, '  <rect x="10" y="18" width="280" height="576" rx="44" fill="#6B4A3A" opacity="0.12"/>\n'
          '  <rect x="6" y="6" width="280" height="576" rx="44" fill="#FFF0D6" stroke="#D9AE7E" stroke-width="6"/>\n')


if __name__ == "__main__":
    main()
