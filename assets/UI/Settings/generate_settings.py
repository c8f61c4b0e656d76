"""Writes the settings popup's art (card, switch, pictograms, arrow, flags). Run from this folder."""

def svg(name, w, h, body, defs=""):
    with open(name + ".svg", "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n')
        if defs:
            f.write(f"  <defs>\n{defs}  </defs>\n")
        f.write(body)
        f.write("</svg>\n")

def grad(id, top, bottom):
    return (f'    <linearGradient id="{id}" x1="0" y1="0" x2="0" y2="1">\n'
            f'      <stop offset="0" stop-color="{top}"/>\n      <stop offset="1" stop-color="{bottom}"/>\n'
            f'    </linearGradient>\n')

# The card: cream, stitched, with a soft stacked shadow.
W, H = 1100, 820
svg("settings_card", W, H,
    f'  <rect x="14" y="28" width="{W-28}" height="{H-42}" rx="48" fill="#6B4A3A" opacity="0.08"/>\n'
    f'  <rect x="14" y="20" width="{W-28}" height="{H-36}" rx="46" fill="#6B4A3A" opacity="0.12"/>\n'
    f'  <rect x="14" y="10" width="{W-28}" height="{H-40}" rx="44" fill="url(#card)" stroke="#D9AE7E" stroke-width="6"/>\n'
    f'  <rect x="38" y="34" width="{W-76}" height="{H-88}" rx="30" fill="none" stroke="#F0D3AE" stroke-width="4" stroke-dasharray="16 12" stroke-linecap="round"/>\n'
    f'  <path d="M74 42 L300 42" stroke="#FFFFFF" stroke-width="10" stroke-linecap="round" opacity="0.9"/>\n'
    # four soft rows the controls sit on
    + "".join(f'  <rect x="70" y="{y}" width="{W-140}" height="128" rx="40" fill="#FFE6C2" opacity="0.55"/>\n' for y in (96, 242, 388, 534)),
    grad("card", "#FFFDF7", "#FFF0D6"))

# The switch track: green with a tick on the left (seen when the knob sits right: on),
# red with a cross on the right (seen when the knob sits left: off).
svg("switch_track", 330, 132,
    '  <rect x="6" y="14" width="318" height="112" rx="56" fill="#6B4A3A" opacity="0.12"/>\n'
    '  <clipPath id="pill"><rect x="6" y="6" width="318" height="112" rx="56"/></clipPath>\n'
    '  <g clip-path="url(#pill)">\n'
    '    <rect x="6" y="6" width="159" height="112" fill="url(#on)"/>\n'
    '    <rect x="165" y="6" width="159" height="112" fill="url(#off)"/>\n'
    '  </g>\n'
    '  <rect x="6" y="6" width="318" height="112" rx="56" fill="none" stroke="#9A6238" stroke-width="5"/>\n'
    '  <path d="M42 64 L62 84 L98 42" fill="none" stroke="#FFFFFF" stroke-width="14" stroke-linecap="round" stroke-linejoin="round"/>\n'
    '  <path d="M238 42 L278 82 M278 42 L238 82" fill="none" stroke="#FFFFFF" stroke-width="14" stroke-linecap="round"/>\n'
    '  <path d="M50 22 L130 22" stroke="#FFFFFF" stroke-width="7" stroke-linecap="round" opacity="0.6"/>\n',
    grad("on", "#CDF2BF", "#8ED67A") + grad("off", "#FFC4BD", "#FF8A80"))

# The knob: a glossy white-cream ball with a lip.
svg("switch_knob", 124, 124,
    '  <circle cx="62" cy="68" r="52" fill="#D9AE7E"/>\n'
    '  <circle cx="62" cy="62" r="52" fill="url(#knob)" stroke="#D9AE7E" stroke-width="5"/>\n'
    '  <path d="M30 50 C36 32 52 22 70 22" fill="none" stroke="#FFFFFF" stroke-width="8" stroke-linecap="round" opacity="0.8"/>\n',
    '    <radialGradient id="knob" cx="0.38" cy="0.3" r="0.75">\n'
    '      <stop offset="0" stop-color="#FFFFFF"/>\n      <stop offset="1" stop-color="#FFF0D6"/>\n'
    '    </radialGradient>\n')

# Pictograms on round orange and purple plates.
def plate(id, light, fill, line):
    return (f'  <circle cx="64" cy="68" r="56" fill="{line}"/>\n'
            f'  <circle cx="64" cy="62" r="56" fill="url(#{id})" stroke="{line}" stroke-width="4"/>\n'
            f'  <path d="M28 50 C32 32 48 20 66 18" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.6"/>\n',
            grad(id, light, fill))

body, defs = plate("p", "#FFE0B3", "#FFBA66", "#D9802E")
svg("icon_sound", 128, 128, body +
    '  <path d="M30 50 L46 50 L66 32 L66 92 L46 74 L30 74 Z" fill="#FFFFFF" stroke="#D9802E" stroke-width="5" stroke-linejoin="round"/>\n'
    '  <path d="M78 48 C86 56 86 68 78 76 M88 38 C102 52 102 72 88 86" fill="none" stroke="#FFFFFF" stroke-width="7" stroke-linecap="round"/>\n', defs)

body, defs = plate("p", "#E7DAFF", "#C8A9F2", "#8A5CC4")
svg("icon_tutorial", 128, 128, body +
    # a pointing hand with a tap ring
    '  <circle cx="56" cy="36" r="14" fill="none" stroke="#FFFFFF" stroke-width="5" opacity="0.9"/>\n'
    '  <path d="M50 38 C50 32 60 32 60 38 L60 62 C62 56 72 56 72 64 C74 58 84 58 84 66 C86 62 94 62 94 70 L94 84 C94 98 84 106 70 106 '
    'L62 106 C52 106 46 100 40 92 L30 78 C26 72 34 66 40 72 L50 82 Z" fill="#FFFFFF" stroke="#8A5CC4" stroke-width="5" stroke-linejoin="round"/>\n', defs)

# The arrow: a round blue button pointing right (mirrored for "previous").
svg("arrow_next", 128, 128,
    '  <circle cx="64" cy="67" r="56" fill="#3D88CC"/>\n'
    '  <circle cx="64" cy="61" r="56" fill="url(#a)" stroke="#3D88CC" stroke-width="4"/>\n'
    '  <path d="M28 50 C32 32 48 20 66 18" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.6"/>\n'
    '  <path d="M50 32 L86 61 L50 90 Z" fill="#FFFFFF" stroke="#3D88CC" stroke-width="6" stroke-linejoin="round"/>\n',
    grad("a", "#CBE8FF", "#88C8FA"))

# Flags 180x120 in a rounded frame, in the language table's order.
FW, FH = 180, 124
def flag(name, inner):
    svg(name, FW, FH,
        f'  <rect x="6" y="12" width="168" height="106" rx="14" fill="#6B4A3A" opacity="0.14"/>\n'
        f'  <clipPath id="f"><rect x="6" y="6" width="168" height="106" rx="14"/></clipPath>\n'
        f'  <g clip-path="url(#f)">\n{inner}  </g>\n'
        f'  <rect x="6" y="6" width="168" height="106" rx="14" fill="none" stroke="#6B4A3A" stroke-width="5" opacity="0.75"/>\n'
        f'  <path d="M22 18 L80 18" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.6"/>\n')

flag("flag_english",
     '    <rect x="0" y="0" width="180" height="124" fill="#2F56A8"/>\n'
     '    <path d="M0 0 L180 124 M180 0 L0 124" stroke="#FFFFFF" stroke-width="24"/>\n'
     '    <path d="M0 0 L180 124 M180 0 L0 124" stroke="#D6333F" stroke-width="8"/>\n'
     '    <path d="M90 0 L90 124 M0 59 L180 59" stroke="#FFFFFF" stroke-width="34"/>\n'
     '    <path d="M90 0 L90 124 M0 59 L180 59" stroke="#D6333F" stroke-width="18"/>\n')
flag("flag_french",
     '    <rect x="0" y="0" width="62" height="124" fill="#2F56A8"/>\n'
     '    <rect x="62" y="0" width="57" height="124" fill="#FFFFFF"/>\n'
     '    <rect x="119" y="0" width="61" height="124" fill="#E8404A"/>\n')
flag("flag_spanish",
     '    <rect x="0" y="0" width="180" height="124" fill="#D6333F"/>\n'
     '    <rect x="0" y="33" width="180" height="52" fill="#FFCB3D"/>\n'
     '    <rect x="40" y="44" width="22" height="30" rx="5" fill="#D6333F" opacity="0.8"/>\n')
flag("flag_arabic",
     '    <rect x="0" y="0" width="180" height="124" fill="#2E9E5B"/>\n'
     '    <circle cx="82" cy="59" r="30" fill="#FFFFFF"/>\n'
     '    <circle cx="94" cy="53" r="26" fill="#2E9E5B"/>\n'
     '    <path d="M122 44 L126 54 L137 54 L128 61 L131 72 L122 65 L113 72 L116 61 L107 54 L118 54 Z" fill="#FFFFFF"/>\n')
