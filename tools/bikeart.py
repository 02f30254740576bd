# Writes the frames and wheels of bikes 3 to 15 into assets/art/bike (bikes 0 to 2 were drawn by hand).
# Usage: python3 tools/bikeart.py [out-dir]; then python3 tools/bikepictures.py for the store pictures.
import math, re, os, sys
OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "assets", "art", "bike")
INK = "#1c2233"

def grad(id, c0, c1, c2=None, horiz=False):
    x2, y2 = ("1", "0") if horiz else ("0", "1")
    stops = f'<stop offset="0" stop-color="{c0}"/>'
    stops += f'<stop offset="0.5" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/>' if c2 else f'<stop offset="1" stop-color="{c1}"/>'
    return f'<linearGradient id="{id}" x1="0" y1="0" x2="{x2}" y2="{y2}">{stops}</linearGradient>'

def tube(d, color, w=6, ink=None, cap="round"):
    ink = ink if ink is not None else w + 6
    return (f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="{ink}" stroke-linecap="{cap}" stroke-linejoin="round"/>'
            f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{w}" stroke-linecap="{cap}" stroke-linejoin="round"/>')

def shape(d, fill, sw=3, extra=""):
    return f'<path d="{d}" fill="{fill}" stroke="{INK}" stroke-width="{sw}" stroke-linejoin="round"{extra}/>'

def line(d, color, w=2, op=None):
    o = f' opacity="{op}"' if op else ""
    return f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{w}" stroke-linecap="round"{o}/>'

def circle(cx, cy, r, fill, sw=2.5):
    return f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{fill}" stroke="{INK}" stroke-width="{sw}"/>'

def spring(x0, y0, x1, y1, color="#ffc928", n=9, amp=3.2):
    pts = []
    for i in range(n + 1):
        t = i / n
        x, y = x0 + (x1 - x0) * t, y0 + (y1 - y0) * t
        nx, ny = -(y1 - y0), (x1 - x0)
        l = math.hypot(nx, ny)
        s = amp * (1 if i % 2 else -1) if 0 < i < n else 0
        pts.append(f"{x + nx / l * s:.1f} {y + ny / l * s:.1f}")
    d = "M" + " L".join(pts)
    return (f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>'
            f'<path d="{d}" fill="none" stroke="{color}" stroke-width="2.5" stroke-linejoin="round"/>')

METAL = grad("metal", "#eef1f5", "#b8bfca", "#7d8593")
ENGINE = grad("engine", "#5b616d", "#2b2f37")
SEAT = grad("seat", "#4a4f5c", "#1e2129")
CHROME = grad("chrome", "#ffffff", "#c9d1dc", "#6f7887")

def svg(defs, body, w=220, h=120):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n'
            f'<defs>{"".join(defs)}</defs>\n{"".join(body)}\n</svg>\n')

# Shared pieces on the rig's fixed points: rear axle (44,80), front axle (176,80), fork top (153,20).
def rear_shock(color="#ffc928"):
    return tube("M99 72 L88 40", "#3a3f4a", 6) + spring(93.5, 66, 91, 44, color)

def swingarm(fill="url(#metal)"):
    return shape("M40 75 L102 67 Q108 70 106 77 L46 86 Q38 84 40 75 Z", fill) + line("M52 79 L98 73", "#1e2129", 3)

def engine(fill="url(#engine)", fins=True):
    s = shape("M94 62 L128 56 L134 70 L128 90 L104 93 L94 82 Z", fill)
    if fins:
        s += shape("M110 60 L116 42 L130 45 L126 60 Z", "#4d535e") + line("M114 48 L128 51 M113 52 L127 55 M112 56 L126 58", "#8a919d", 1.6)
    s += circle(110, 78, 9, "url(#metal)") + circle(110, 78, 3.5, "#7d8593", 0)
    return s

def frame_tubes(color="#6d7584"):
    return tube("M150 30 L120 44 L102 62", color) + tube("M149 36 L131 62 L127 90", color) + tube("M104 52 L58 41", color, 4, 10)

def fork(lower="url(#gold)", upper="#353a45", width=9):
    return (tube("M152 20 L165.2 53", upper, width, width + 6, "butt") + tube("M164.5 51.1 L176 80", lower, 6) +
            line("M153.5 23 L164.2 50", "#6d7584", 2) +
            shape("M145.1 21.5 L158.1 16.3 L159.9 20.9 L146.9 26.1 Z", "#8a919d", 2.5) +
            shape("M149.4 32.3 L162.4 27.1 L164.2 31.7 L151.2 36.9 Z", "#8a919d", 2.5))

def bars(path="M153 17 L146 9 L139 7", grip="M141 7.5 L135 6.5"):
    return tube(path, "#9aa1ad", 3.5, 9.5) + tube(grip, "#1e2129", 5, 11)

def axles():
    return circle(44, 80, 4.5, "url(#metal)") + circle(176, 80, 4.5, "url(#metal)")

def peg():
    return '<rect x="106" y="75" width="13" height="5" rx="2" fill="#8a919d" stroke="#1c2233" stroke-width="2.5"/>'

def exhaust_low(color="url(#metal)"):
    return tube("M127 50 C142 56 140 73 124 70 C112 68 106 62 98 56", "#c9ced6", 5, 11) + shape("M56 44 L96 52 Q101 54 99 59 L96 62 L54 54 Q48 51 50 47 Q52 43 56 44 Z", color)

def plate(x, y, w, h, fill, num, numcolor="#1c2233", rot=0):
    t = f' transform="rotate({rot} {x + w / 2} {y + h / 2})"' if rot else ""
    return (f'<g{t}><rect x="{x}" y="{y}" width="{w}" height="{h}" rx="3" fill="{fill}" stroke="{INK}" stroke-width="2.5"/>'
            f'<text x="{x + w / 2}" y="{y + h * 0.78}" font-family="Arial, sans-serif" font-weight="bold" font-size="{h * 0.8:.0f}" text-anchor="middle" fill="{numcolor}">{num}</text></g>')

def dirt(c, num, *, tail="M104 38 L66 37 Q40 35 12 25 L10 31 Q36 44 64 47 L102 48 Z", fender="M148 42 Q180 29 212 47 L207 53 Q180 40 151 49 Z",
         high_fender=False, headlight=False, guards=False, stripe=None, tank_logo=True, springs="#ffc928", forkc="url(#gold)"):
    """Trail, motocross, enduro: tall, thin, plastic panels."""
    b = [rear_shock(springs), exhaust_low(), swingarm(), engine(), frame_tubes()]
    b.append(shape(tail, "url(#plastic)"))
    b.append(shape("M64 38 L106 38 L102 50 L90 62 L74 59 L66 49 Z", "url(#plastic)"))
    b.append(plate(73, 41, 24, 14, c["plate"], num, c.get("num", INK), -4))
    b.append(shape("M54 37 Q92 27 130 29 L129 36 Q94 36 58 42 Q52 41 54 37 Z", "url(#seat)"))
    b.append(line("M62 35 Q92 29 124 31", "#7a808c", 1.6))
    b.append(shape("M116 32 L146 25 L155 31 L147 45 L141 63 L128 65 L121 53 L116 42 Z", "url(#plastic)"))
    if stripe:
        b.append(line("M124 40 L150 31", stripe, 4))
        b.append(line("M20 31 Q45 40 64 43", stripe, 3))
    b.append(fork(forkc))
    if high_fender:
        b.append(shape("M142 24 Q172 14 200 26 L196 32 Q172 23 146 31 Z", "url(#plastic)"))
    else:
        b.append(shape(fender, "url(#plastic)"))
    b.append(shape("M143 16 L158 11 L165 33 L154 40 Z", "url(#plastic)"))
    b.append(plate(146, 15, 11, 19, c["plate"], "", rot=-20))
    if headlight:
        b.append(shape("M157 12 L167 14 L171 30 L163 34 Z", "#ffe9a0", 2.5) + line("M160 16 L166 28", "#ffffff", 2))
    b.append(bars())
    if guards:
        b.append(shape("M134 3 Q128 9 133 13 L141 11 Q137 7 140 3 Z", c["guard"], 2))
    b += [axles(), peg()]
    return b

def write(name, defs, body):
    open(os.path.join(OUT, name + ".svg"), "w").write(svg(defs, body))
    return name

def plastic(c0, c1, c2):
    return grad("plastic", c0, c1, c2)

frames = {}

# Mud Hopper: orange trail bike, low front fender.
def trail():
    b = dirt({"plate": "#ffffff"}, "7", stripe="#2b2f37", tail="M104 38 L66 37 Q44 36 24 33 L22 40 Q40 45 64 47 L102 48 Z")
    # A rack with a top box, a round lamp and a mirror: the road-going trail bike.
    b.insert(-2, tube("M20 30 L58 34 L62 42", "#9aa1ad", 3, 8) + shape("M14 14 L50 18 L50 32 L16 30 Z", "#3a3f4a", 2.5) + line("M20 20 L44 22", "#7a808c", 2))
    b.insert(-2, shape("M18 36 L24 36 L24 42 L18 42 Z", "#ff5a4a", 2))
    b.insert(-2, circle(163, 24, 7, "#fff3b0", 2.5) + line("M160 20 L164 24", "#ffffff", 2))
    b.insert(-2, tube("M146 9 L140 0", "#9aa1ad", 2, 6) + shape("M134 0 L146 0 L144 4 L134 4 Z", "#2b2f37", 2))
    return b
frames["frame_trail"] = ([plastic("#ffb25c", "#f27a1a", "#b34f0c"), METAL, ENGINE, SEAT, grad("gold", "#ffe18a", "#f2b233", "#b9801c", True)], trail())
# Thunder Cross: purple motocross, high front fender, yellow plates, tail swept high.
frames["frame_cross"] = ([plastic("#c08bff", "#8a3ff0", "#55209e"), METAL, ENGINE, SEAT, grad("gold", "#fff3a8", "#ffd400", "#c99700", True)],
    dirt({"plate": "#ffe14d"}, "21", tail="M104 38 L66 37 Q36 33 8 14 L5 21 Q34 42 64 47 L102 48 Z", high_fender=True, stripe="#ffe14d", springs="#ff6ad5"))
# Sand Viper: sandy enduro with a headlight, a hand guard and a green stripe.
frames["frame_enduro"] = ([plastic("#f3dca0", "#d8b36a", "#9c7a3a"), METAL, ENGINE, SEAT, grad("gold", "#d2f5a0", "#7ac142", "#4c7d25", True)],
    dirt({"plate": "#2d5b2a", "num": "#f3dca0", "guard": "#4c7d25"}, "3", headlight=True, guards=True, stripe="#3f7d2e", springs="#7ac142"))
# Frost Fang: white and ice-blue snow bike with a screen and guards.
snow = dirt({"plate": "#1f6fb8", "num": "#ffffff", "guard": "#33b6ff"}, "0", headlight=True, guards=True, stripe="#33b6ff", springs="#8fe3ff",
            fender="M148 42 Q180 27 214 44 L210 51 Q180 38 151 49 Z")
snow.insert(-3, shape("M150 10 Q156 0 166 2 L168 12 Q160 10 156 16 Z", "#bdefff", 2) )
frames["frame_snow"] = ([plastic("#ffffff", "#dbe9f5", "#9fb6cc"), METAL, ENGINE, SEAT, grad("gold", "#e6fbff", "#8fe3ff", "#3aa4d6", True)], snow)

def scooter():
    b = [swingarm("url(#engine)")]
    # Rear body: a rounded shell over the engine and the rear wheel.
    b.append(shape("M22 50 Q20 30 48 26 L104 28 Q114 30 112 42 L108 62 Q100 70 88 70 L48 70 Q26 68 22 50 Z", "url(#plastic)"))
    b.append(line("M34 40 Q60 32 100 34", "#ffffff", 3, 0.6))
    b.append(shape("M16 44 L24 42 L25 50 L17 52 Z", "#ff5a4a", 2))
    # Seat, floorboard, front apron up to the bars.
    b.append(shape("M48 27 Q74 18 106 24 L108 31 Q76 29 50 33 Z", "url(#seat)"))
    b.append(shape("M100 66 L136 64 L140 74 L104 78 Z", "#3a3f4a"))
    b.append(shape("M126 76 L134 40 Q140 20 154 18 L160 26 Q148 30 146 46 L142 74 Z", "url(#plastic)"))
    b.append(line("M138 64 L144 34", "#ffffff", 2.5, 0.6))
    b.append(tube("M152 20 L176 80", "#9aa1ad", 5, 11))
    b.append(shape("M156 48 Q178 38 198 52 L194 58 Q178 48 160 56 Z", "url(#plastic)"))
    b.append(shape("M146 10 L162 8 Q168 12 164 18 L148 20 Z", "url(#plastic)"))
    b.append(circle(162, 14, 4.2, "#fff3b0", 2))
    b.append(tube("M150 12 L139 7", "#1e2129", 5, 11))
    b.append(circle(74, 62, 5, "url(#metal)"))
    b.append(tube("M58 72 L28 70", "#c9ced6", 5, 10))
    b += [axles()]
    return b
frames["frame_scooter"] = ([plastic("#fff08a", "#ffd43b", "#d99a00"), METAL, ENGINE, SEAT], scooter())

def chopper():
    b = []
    b.append(tube("M30 16 L36 30 L54 44", "url(#chrome)", 4, 9))  # sissy bar
    b.append(tube("M99 72 L86 44", "#3a3f4a", 6))
    b.append(spring(94, 66, 88, 48, "#d9dde3"))
    b.append(shape("M40 75 L102 67 Q108 70 106 77 L46 86 Q38 84 40 75 Z", "url(#chrome)"))
    # Twin pipes along the bottom.
    b.append(tube("M128 66 C120 84 90 88 20 84", "url(#chrome)", 5, 10))
    b.append(tube("M126 56 C118 76 90 78 24 76", "url(#chrome)", 5, 10))
    # V-twin: two finned cylinders.
    b.append(shape("M96 66 L132 62 L134 80 L124 92 L102 92 L96 82 Z", "url(#engine)"))
    b.append(shape("M100 64 L96 44 L110 41 L114 62 Z", "#7a808c") + shape("M116 62 L120 41 L134 44 L128 64 Z", "#7a808c"))
    b.append(line("M98 50 L111 47 M99 55 L112 52 M100 60 L113 57 M119 47 L132 50 M118 52 L131 55 M117 57 L129 60", "#c9ced6", 1.6))
    b.append(circle(114, 80, 8, "url(#chrome)"))
    b.append(tube("M150 30 L112 40 L100 64", "#2b2f37", 6) + tube("M150 36 L134 70 L128 90", "#2b2f37", 6))
    # Fat rear fender hugging the wheel, low seat, teardrop tank with a flame.
    b.append(shape("M8 64 Q10 30 46 28 Q70 28 84 42 L78 48 Q64 38 46 38 Q20 40 18 66 Z", "url(#plastic)"))
    b.append(shape("M50 38 Q70 22 96 30 L98 40 Q74 36 54 44 Z", "url(#seat)"))
    b.append(shape("M102 32 Q120 18 148 26 Q150 36 136 42 L108 42 Q98 40 102 32 Z", "url(#plastic)"))
    b.append('<path d="M108 36 Q116 30 124 34 Q130 28 138 32 Q132 38 124 38 Q116 40 108 36 Z" fill="#ff8a1f" stroke="#1c2233" stroke-width="1.5"/>')
    b.append(tube("M152 20 L176 80", "url(#chrome)", 6, 12))
    b.append(shape("M145.1 21.5 L158.1 16.3 L159.9 20.9 L146.9 26.1 Z", "url(#chrome)", 2.5))
    b.append(circle(163, 30, 6.5, "#fff3b0", 2.5))
    # Ape hangers up high.
    b.append(tube("M153 18 L150 4 L138 3 L136 8", "url(#chrome)", 3.5, 9))
    b.append(tube("M137 9 L135 14", "#1e2129", 5, 10))
    b += [axles(), peg()]
    return b
frames["frame_chopper"] = ([plastic("#3b3f4a", "#1d2027", "#0b0c10"), METAL, ENGINE, SEAT, CHROME], chopper())

def quad():
    b = []
    b.append(shape("M38 74 L104 68 Q110 72 106 80 L44 86 Q34 82 38 74 Z", "url(#engine)"))
    b.append(shape("M94 60 L132 56 L138 72 L130 90 L102 92 L94 80 Z", "url(#engine)"))
    b.append(circle(112, 78, 8, "url(#metal)"))
    b.append(tube("M60 50 L146 46 L168 66", "#3a3f4a", 6))
    # Broad fenders arching over both wheels, with racks on top.
    b.append(shape("M2 50 Q6 28 44 26 Q80 26 88 48 L82 54 Q74 38 44 38 Q14 38 10 54 Z", "url(#plastic)"))
    b.append(shape("M132 50 Q138 26 176 26 Q212 28 218 50 L210 54 Q204 38 176 38 Q146 38 140 54 Z", "url(#plastic)"))
    b.append(tube("M10 22 L70 22 M20 22 L24 30 M60 22 L58 30", "#9aa1ad", 3, 8))
    b.append(tube("M150 22 L204 22 M160 22 L162 30 M196 22 L192 30", "#9aa1ad", 3, 8))
    # Body, seat and tank.
    b.append(shape("M70 40 L136 38 L132 58 L94 62 L74 54 Z", "url(#plastic)"))
    b.append(shape("M58 34 Q90 24 126 30 L124 38 Q92 36 60 40 Z", "url(#seat)"))
    b.append(shape("M206 40 L216 42 L214 50 L206 48 Z", "#fff3b0", 2))
    b.append(tube("M150 24 L150 44", "#3a3f4a", 6))
    b.append(tube("M152 22 L146 10 L139 7", "#9aa1ad", 3.5, 9.5) + tube("M141 7.5 L135 6.5", "#1e2129", 5, 11))
    b.append(plate(92, 42, 24, 12, "#ffffff", "4"))
    b.append(circle(44, 80, 5.5, "url(#metal)") + circle(176, 80, 5.5, "url(#metal)"))
    b.append(peg())
    return b
frames["frame_quad"] = ([plastic("#d8ff6a", "#8fd11e", "#56860c"), METAL, ENGINE, SEAT], quad())

def road(kind):
    """Road bikes: cafe racer, sport, GP, tourer, electric, rally."""
    b = []
    if kind in ("cafe",):
        b += [rear_shock("#d9dde3"), swingarm("url(#chrome)")]
        b.append(shape("M94 62 L130 58 L134 72 L128 90 L104 93 L94 82 Z", "url(#engine)"))
        b.append(shape("M104 58 L110 40 L128 42 L126 58 Z", "#9aa1ad") + line("M108 46 L127 48 M107 50 L126 52 M106 54 L125 56", "#eef1f5", 1.6))
        b.append(circle(110, 78, 8, "url(#chrome)"))
        b.append(tube("M150 32 L106 40 L100 64", "#5a3b26", 5) + tube("M150 36 L130 64 L126 90", "#5a3b26", 5))
        b.append(tube("M124 72 C110 86 80 80 30 66", "url(#chrome)", 5, 10) + shape("M20 60 L44 66 L42 74 L18 68 Z", "url(#chrome)"))
        b.append(shape("M100 36 Q120 20 148 28 L146 38 Q124 40 104 42 Z", "url(#plastic)"))
        b.append(line("M104 34 Q122 24 144 30", "#fff3e0", 3))
        b.append(shape("M50 36 Q70 30 100 34 L98 40 Q74 40 54 42 Z", "url(#seat)"))
        b.append(shape("M30 36 Q36 22 54 26 L58 36 Q44 34 38 42 Z", "url(#plastic)"))
        b.append(tube("M152 20 L176 80", "url(#chrome)", 6, 12))
        b.append(shape("M160 32 Q168 20 176 30 Q176 40 164 42 Z", "url(#chrome)", 2.5) + circle(170, 32, 5, "#fff3b0", 2))
        b.append(tube("M153 20 L140 18", "#1e2129", 5, 11))
        b.append(shape("M158 50 Q180 40 200 52 L196 58 Q180 48 162 56 Z", "url(#chrome)"))
    else:
        b += [rear_shock("#ff4d4d" if kind == "sport" else "#ffc928"), swingarm("url(#metal)" if kind != "gp" else "url(#engine)")]
        b.append(engine(fins=False))
        if kind == "rally":
            b.append(frame_tubes())
            b.append(shape("M104 38 L66 37 Q40 34 14 24 L12 31 Q36 44 64 47 L102 48 Z", "url(#plastic)"))
            b.append(tube("M22 30 L58 36 L58 46", "#9aa1ad", 3, 8))
            b.append(shape("M24 20 L54 24 L52 34 L22 30 Z", "#2b2f37", 2.5))  # luggage
            b.append(shape("M98 26 Q124 16 150 24 L150 50 L132 66 L108 62 L98 46 Z", "url(#plastic)"))
            b.append(line("M104 36 L146 28", "#ffd400", 4))
            b.append(plate(108, 42, 26, 14, "#ffffff", "15"))
            b.append(shape("M54 32 Q80 24 104 28 L102 36 Q80 34 58 40 Z", "url(#seat)"))
            b.append(fork())
            b.append(shape("M148 44 Q180 32 210 46 L206 52 Q180 40 152 50 Z", "url(#plastic)"))
            b.append(shape("M146 8 Q158 2 168 10 L172 34 L156 42 L148 30 Z", "url(#plastic)"))
            b.append(circle(162, 20, 4, "#fff3b0", 2) + circle(164, 30, 4, "#fff3b0", 2))
            b.append(shape("M148 8 Q152 0 162 2 L166 8 Q156 6 152 12 Z", "#bdefff", 2))
            b.append(bars())
        elif kind in ("sport", "gp", "volt"):
            b.append(tube("M130 74 C140 90 120 96 96 92", "#c9ced6", 5, 10) if kind != "volt" else "")
            # Tail up high, full fairing down over the engine.
            tail = "M104 36 L60 32 Q36 26 14 14 L14 22 Q34 38 60 44 L102 46 Z" if kind != "volt" else "M104 36 L40 26 L14 30 L22 40 L60 46 L102 46 Z"
            b.append(shape(tail, "url(#plastic)"))
            b.append(shape("M56 30 Q80 24 104 30 L102 36 Q80 34 60 38 Z", "url(#seat)"))
            if kind == "volt":
                b.append(shape("M92 52 L136 48 L140 84 L98 90 Z", "#22262e"))
                b.append(line("M98 60 L134 56 M99 68 L135 64 M100 76 L136 72", "#2ef2e0", 2.2))
                b.append(shape("M96 30 L152 24 L160 40 L138 56 L100 52 Z", "url(#plastic)"))
                b.append(line("M18 32 L60 40 L100 46 M104 44 L146 38", "#2ef2e0", 2.5))
                b.append(shape("M150 18 L164 14 L172 30 L160 40 L150 34 Z", "url(#plastic)"))
                b.append(line("M158 22 L168 30", "#ffffff", 3))
            else:
                fair = "M100 30 Q126 16 154 18 L172 36 L168 58 L146 88 L112 94 L100 80 L108 60 L98 46 Z"
                b.append(shape(fair, "url(#plastic)"))
                b.append(shape("M150 20 Q160 4 170 10 L174 34 Q164 24 156 28 Z", "#bdefff", 2))
                b.append(shape("M158 40 L170 40 L168 48 L158 48 Z", "#fff3b0", 2))
                if kind == "sport":
                    b.append(line("M106 52 L160 42", "#ffffff", 5) + line("M112 72 L150 62", "#ffffff", 3))
                    b.append(plate(118, 56, 24, 13, "#ffffff", "11", "#d0202a"))
                else:
                    b.append(line("M106 52 L166 40", "#39ff6e", 3) + line("M20 22 L60 36", "#39ff6e", 3))
                    b.append(shape("M150 62 L164 58 L162 66 Z", "#39ff6e", 2))
                    b.append(plate(118, 58, 24, 13, "#111418", "12", "#39ff6e"))
            b.append(fork("url(#gold)", "#353a45"))
            b.append(shape("M156 50 Q180 40 200 52 L196 58 Q180 48 160 56 Z", "url(#plastic)"))
            b.append(tube("M153 20 L140 22", "#1e2129", 5, 11))
        elif kind == "baron":
            b.append(tube("M126 70 C110 90 80 88 20 82", "url(#chrome)", 5, 10))
            b.append(shape("M4 52 Q6 30 40 28 L92 34 L90 50 Q60 46 46 50 Q18 54 14 66 Z", "url(#plastic)"))
            b.append(shape("M16 44 L48 46 L46 66 L18 64 Z", "url(#plastic)") + shape("M20 48 L44 50 L42 56 L20 54 Z", "url(#gold)", 1.5))
            b.append(shape("M44 34 Q66 18 100 28 L100 40 Q72 36 50 42 Z", "url(#seat)"))
            b.append(shape("M4 40 L12 38 L14 46 L6 48 Z", "#ff5a4a", 2))
            b.append(shape("M100 30 Q130 18 148 24 L160 44 L150 62 L120 66 L104 60 L98 44 Z", "url(#plastic)"))
            b.append(line("M104 40 L150 30", "url(#gold)", 4))
            b.append(fork("url(#chrome)", "#353a45"))
            b.append(shape("M142 24 Q150 -2 166 2 L170 10 Q156 12 154 30 Z", "#bdefff", 2))
            b.append(shape("M154 28 L172 26 L176 44 L160 48 Z", "url(#plastic)") + circle(168, 36, 5, "#fff3b0", 2))
            b.append(shape("M156 50 Q180 38 204 52 L200 58 Q180 46 160 56 Z", "url(#plastic)"))
            b.append(bars("M153 18 L148 10 L139 8"))
        b.append(axles())
        b.append(peg())
        return b
    b += [axles(), peg()]
    return b

frames["frame_cafe"] = ([plastic("#fff1cf", "#e8cf98", "#a8854e"), METAL, ENGINE, SEAT, CHROME], road("cafe"))
frames["frame_sport"] = ([plastic("#ff6b6b", "#e0212f", "#8f0f18"), METAL, ENGINE, SEAT, grad("gold", "#ffe18a", "#f2b233", "#b9801c", True)], road("sport"))
frames["frame_gp"] = ([plastic("#4a4f58", "#24272e", "#0d0f12"), METAL, ENGINE, SEAT, grad("gold", "#c8ffd6", "#39ff6e", "#15a63a", True)], road("gp"))
frames["frame_baron"] = ([plastic("#b84a5c", "#7d1e31", "#4a0c1a"), METAL, ENGINE, SEAT, CHROME, grad("gold", "#ffef9e", "#f2c233", "#b9801c", True)], road("baron"))
frames["frame_volt"] = ([plastic("#ff9ee6", "#e43fb8", "#8a1a6e"), METAL, ENGINE, SEAT, grad("gold", "#c9fffa", "#2ef2e0", "#139b90", True)], road("volt"))
frames["frame_rally"] = ([plastic("#6fb6ff", "#1f6fe0", "#0f3d8a"), METAL, ENGINE, SEAT, grad("gold", "#ffe18a", "#f2b233", "#b9801c", True)], road("rally"))

for name, (defs, body) in frames.items():
    write(name, defs, body)

# Wheels: 80x80, the tyre's outside at r 37 like the rig's collider.
def wheel(name, *, tyre="#2a2d34", tread="blocks", rim="url(#rim)", rimr=27.5, spokes="wire", hub="url(#hub)", wall=None, glow=None, tw=9.5):
    d = [f'<radialGradient id="tyre" cx="40" cy="40" r="37" gradientUnits="userSpaceOnUse"><stop offset="0" stop-color="#3a3e47"/><stop offset="0.8" stop-color="{tyre}"/><stop offset="1" stop-color="#1b1d22"/></radialGradient>',
         '<linearGradient id="rim" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#f2f4f7"/><stop offset="0.5" stop-color="#b9c0cb"/><stop offset="1" stop-color="#7b8391"/></linearGradient>',
         '<radialGradient id="hub" cx="0.5" cy="0.5" r="0.5" fx="0.35" fy="0.35"><stop offset="0" stop-color="#f5f7fa"/><stop offset="1" stop-color="#9aa1ad"/></radialGradient>']
    if glow:
        d.append(f'<radialGradient id="glow" cx="0.5" cy="0.5" r="0.5"><stop offset="0.7" stop-color="{glow}" stop-opacity="0"/><stop offset="0.9" stop-color="{glow}" stop-opacity="0.9"/><stop offset="1" stop-color="{glow}" stop-opacity="0"/></radialGradient>')
    b = []
    outer = 37
    if tread == "blocks":
        b.append(f'<circle cx="40" cy="40" r="{outer}" fill="none" stroke="{INK}" stroke-width="3"/>')
        g = "".join(f'<rect x="35.5" y="0.5" width="9" height="8" rx="1.5" transform="rotate({a} 40 40)"/>' for a in range(0, 360, 20))
        b.append(f'<g fill="#50555f" stroke="{INK}" stroke-width="2">{g}</g>')
    elif tread == "studs":
        b.append(f'<circle cx="40" cy="40" r="{outer}" fill="none" stroke="{INK}" stroke-width="3"/>')
        g = "".join(f'<circle cx="40" cy="4" r="2" transform="rotate({a} 40 40)"/>' for a in range(0, 360, 15))
        b.append(f'<g fill="#e8f4ff" stroke="{INK}" stroke-width="1">{g}</g>')
    elif tread == "slick":
        b.append(f'<circle cx="40" cy="40" r="{outer - 0.5}" fill="none" stroke="{INK}" stroke-width="2.5"/>')
    elif tread == "fat":
        g = "".join(f'<path d="M34 1.5 L46 1.5 L44 9 L36 9 Z" transform="rotate({a} 40 40)"/>' for a in range(0, 360, 30))
        b.append(f'<circle cx="40" cy="40" r="{outer}" fill="none" stroke="{INK}" stroke-width="3"/>')
        b.append(f'<g fill="#3d424c" stroke="{INK}" stroke-width="1.8">{g}</g>')
    b.append(f'<circle cx="40" cy="40" r="{outer - 5.5}" fill="none" stroke="url(#tyre)" stroke-width="{tw}"/>')
    if wall:
        b.append(f'<circle cx="40" cy="40" r="{outer - 8}" fill="none" stroke="{wall}" stroke-width="3.2"/>')
    b.append(f'<path d="M40 10.5 A29.5 29.5 0 0 1 55.5 14.8" fill="none" stroke="#d8dde4" stroke-width="2" stroke-linecap="round" opacity="0.7"/>')
    if spokes == "wire":
        s = ""
        for i in range(18):
            a = math.radians(i * 20)
            hx, hy = 40 + 5 * math.cos(a), 40 + 5 * math.sin(a)
            a2 = a + math.radians(35 if i % 2 else -35)
            rx, ry = 40 + rimr * math.cos(a2), 40 + rimr * math.sin(a2)
            s += f"M{hx:.1f} {hy:.1f} L{rx:.1f} {ry:.1f} "
        b.append(line(s, INK, 2.6) + line(s, "#e3e7ed", 1.2))
    elif spokes == "cast3":
        for a in (0, 120, 240):
            b.append(f'<path d="M37 38 L35 13 Q40 11 45 13 L43 38 Z" fill="{rim}" stroke="{INK}" stroke-width="2" transform="rotate({a} 40 40)"/>')
    elif spokes == "disc5":
        b.append(f'<circle cx="40" cy="40" r="{rimr - 1}" fill="{rim}" stroke="{INK}" stroke-width="2"/>')
        for a in range(0, 360, 72):
            b.append(f'<circle cx="40" cy="24" r="4.5" fill="#3a3f4a" stroke="{INK}" stroke-width="1.5" transform="rotate({a} 40 40)"/>')
    elif spokes == "star":
        for a in range(0, 360, 60):
            b.append(f'<path d="M38 40 L37 14 L43 14 L42 40 Z" fill="{rim}" stroke="{INK}" stroke-width="1.8" transform="rotate({a} 40 40)"/>')
    elif spokes == "none":
        pass
    b.append(f'<circle cx="40" cy="40" r="{rimr}" fill="none" stroke="{INK}" stroke-width="5.5"/>')
    b.append(f'<circle cx="40" cy="40" r="{rimr}" fill="none" stroke="{rim}" stroke-width="3"/>')
    if glow:
        b.append(f'<circle cx="40" cy="40" r="{rimr - 3}" fill="none" stroke="{glow}" stroke-width="2.5"/>')
        b.append(f'<circle cx="40" cy="40" r="{rimr - 9}" fill="none" stroke="{glow}" stroke-width="1.2" opacity="0.6"/>')
        for a in range(0, 360, 90):
            b.append(f'<rect x="38.5" y="{40 - rimr + 1}" width="3" height="6" fill="{glow}" transform="rotate({a} 40 40)"/>')
        b.append(circle(40, 40, 4, "#22262e", 2))
    else:
        b.append(circle(40, 40, 8 if spokes != "disc5" else 6, hub))
        b.append(circle(40, 40, 2.5, "#3a3f4a", 0))
    open(os.path.join(OUT, name + ".svg"), "w").write(svg(d, b, 80, 80))

wheel("wheel_knobby", tread="blocks", spokes="wire", rimr=29)
wheel("wheel_studded", tread="studs", spokes="wire", rimr=28, rim="#8fe3ff", tyre="#2c3340")
wheel("wheel_scooter", tread="slick", spokes="disc5", rimr=20, tw=18, rim="url(#rim)")
wheel("wheel_chopper", tread="slick", spokes="wire", rimr=25, tw=15, wall="#f4f1e8")
wheel("wheel_fat", tread="fat", spokes="star", rimr=20, tw=18, rim="#8fd11e")
wheel("wheel_spoke", tread="slick", spokes="wire", rimr=30, tw=7, rim="url(#rim)")
wheel("wheel_sport", tread="slick", spokes="cast3", rimr=28, tw=8, rim="#f2b233")
wheel("wheel_volt", tread="slick", spokes="none", rimr=28, tw=8, rim="#2b2f37", glow="#2ef2e0")
