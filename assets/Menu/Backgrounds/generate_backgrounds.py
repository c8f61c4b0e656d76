"""Writes the hub's four theme skies from Menu/background (sky, sun and clouds in the theme's
colours; the hills and the street are the drifting layers of Menu/Layers). Run from this folder."""
import re

BASE = open("../background.svg").read()
BASE = BASE[:BASE.index("  <!-- far and near hills -->")] + "  <!-- far and near hills -->\n</svg>\n"

def theme(name, swaps, extra=""):
    s = BASE
    for a, b in swaps.items():
        s = re.sub(a, b, s, flags=re.IGNORECASE)
    s = s.replace("  <!-- far and near hills -->", extra + "  <!-- far and near hills -->")
    open(f"background_{name}.svg", "w").write(s)

# Pink: candy sky fading to cream.
theme("pink", {"#A9DCFF": "#FFC9DA", "#E3F5FF": "#FFE6EE", "#F4FBFF": "#FFF6F0", "#B9DDF5": "#F5BFD0"})

# Rain: a soft grey-blue sky, the sun behind a cloud, deeper greens.
theme("rain", {"#A9DCFF": "#A7B2C6", "#E3F5FF": "#CDD4E0", "#F4FBFF": "#E8ECF2", "#B9DDF5": "#98A6BA",
               '<g fill="#FFFFFF">': '<g fill="#E6EAF1">',
               "#D4F2C0": "#BFE3B0", "#B9E6A0": "#A2D68E", "#C4EFA6": "#B3E39A", "#9AD97C": "#88C96E"},
      '  <!-- a rain cloud in front of the sun -->\n'
      '  <path d="M60 300 C20 250 80 190 140 214 C150 120 300 100 330 190 C390 160 450 230 420 300 Z" fill="#DCE4EE" stroke="#8FA2BC" stroke-width="6" stroke-linejoin="round"/>\n'
      '  <path d="M150 214 C164 200 180 198 196 204" fill="none" stroke="#FFFFFF" stroke-width="7" stroke-linecap="round" opacity="0.8"/>\n')

# Violet: lavender dusk.
theme("violet", {"#A9DCFF": "#CDB8F5", "#E3F5FF": "#E9DEFF", "#F4FBFF": "#F7F2FF", "#B9DDF5": "#CDB5EE"})

# Yellow: a warm golden morning.
theme("yellow", {"#A9DCFF": "#FFD98A", "#E3F5FF": "#FFEDBA", "#F4FBFF": "#FFF8E4", "#B9DDF5": "#F2CF8A"})
