"""Writes the hub's drifting layers from Menu/background: the far hills ("moutain") and the street
(near grass, road, path and flowers), each 2400 wide so a drift of up to 240 px shows no edge on a
16:9 screen. Run from this folder."""

BASE = open("../background.svg").read()
DEFS = BASE[BASE.index("  <defs>"):BASE.index("  </defs>") + len("  </defs>\n")]
W, H, SHIFT = 2400, 1080, 240

def write(name, body):
    with open(name + ".svg", "w") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">\n{DEFS}'
                f'  <g transform="translate({SHIFT} 0)">\n{body}  </g>\n</svg>\n')

def between(a, b):
    return BASE[BASE.index(a):BASE.index(b)]

trees = between("  <!-- a few round trees on the far hills -->", "  <!-- the street the houses stand on")
write("hills_far",
      '  <path d="M-260 650 C-180 520 -80 520 -20 600 C180 470 420 470 620 580 C820 450 1100 450 1300 570 C1480 470 1760 470 1940 600 '
      'C2020 520 2120 520 2180 630 L2180 760 L-260 760 Z" fill="url(#hillfar)" stroke="#8ECF78" stroke-width="6" stroke-linejoin="round"/>\n'
      + trees +
      '  <g stroke="#5FA84A" stroke-width="5">\n'
      '    <path d="M-120 560 L-120 600" stroke="#9A6238" stroke-width="10" stroke-linecap="round"/>\n'
      '    <circle cx="-120" cy="540" r="30" fill="#A8E08A"/>\n'
      '    <path d="M2060 570 L2060 610" stroke="#9A6238" stroke-width="10" stroke-linecap="round"/>\n'
      '    <circle cx="2060" cy="550" r="30" fill="#A8E08A"/>\n'
      '  </g>\n')

rest = between("  <!-- the street the houses stand on", "</svg>")
rest = rest.replace('<path d="M-20 800 C400 780 1500 780 1940 800 L1940 890 C1500 872 400 872 -20 890 Z"',
                    '<path d="M-260 800 C400 780 1500 780 2180 800 L2180 890 C1500 872 400 872 -260 890 Z"')
write("street",
      '  <path d="M-260 710 C-160 690 -80 700 -20 720 C260 600 560 620 860 690 C1140 610 1500 600 1940 700 C2040 720 2120 716 2180 706 '
      'L2180 1100 L-260 1100 Z" fill="url(#grass)" stroke="#6DBA57" stroke-width="6" stroke-linejoin="round"/>\n'
      + rest +
      '  <g stroke-width="4">\n'
      '    <circle cx="-140" cy="980" r="14" fill="#FFB3C9" stroke="#D9628C"/>\n'
      '    <circle cx="2060" cy="960" r="14" fill="#C8A9F2" stroke="#8A5CC4"/>\n'
      '  </g>\n')
