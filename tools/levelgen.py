#!/usr/bin/env python3
"""Builds the game's Tiled maps from short level descriptions.

    python3 tools/levelgen.py                 # every tools/levels/*.txt -> assets/levels/*.tmj + levels.json
    python3 tools/levelgen.py level07         # just that one
    python3 tools/levelgen.py --check         # also round-trip each map through Tiled (needs `tiled`)
    python3 tools/levelgen.py --plan level07  # also print where each line of it lies (x and height)
    python3 tools/levelgen.py --old-loader    # leave out the props a loader without them would refuse

A description is one line per item; `#` at the start of a word starts a comment. Heights and lengths are in metres, the ride
goes left to right, and each section starts where the last one ended. Header lines:

    name Frozen Hills          shown to players
    theme winter               winter, autumn, desert or other
    order 7                    place in the manifest (level number)
    stars 30,38,60             star limits in whole seconds (three stars, two stars, cut-off shown)
    coins 300,200,100          optional coins for three, two and one star

Sections (the ground):

    flat L                     level ground
    rollers N L H              N hills in a row
    hill L H                   a smooth bump H high (negative: a dip) over L; gentle ones ride on the throttle
    slope L H                  a smooth change of height by H over L (climbs and descents)
    climb L H                  a straight slope rising H over L with short rounded ends (steep climbs)
    kicker H ANGLE             an arc leaving the flat tangentially, H high, ending in a lip at ANGLE degrees
    land L D                   a landing falling D over L, steepest at its top
    drop D                     a cliff: the ground ends and starts again D lower (a kill zone is not needed)
    gap L [DY]                 no ground for L, with a kill zone below; the far edge is DY higher
    bridge L [SAG]             a gap spanned by a one-sided bridge sagging SAG in the middle
    spikes L                   flat ground with a spike strip on it
    beam L H                   flat ground under a spiked beam whose underside is H above it
    glass L                    flat ground paved with glass blocks (3 m each, the three kinds in turn)
    logs L H                   a log pile (Semiground) H high over L
    crates C R                 flat ground with a wall of C x R one-metre crates in its middle

Marks at the current place (they add no ground):

    checkpoint                 a checkpoint 0.5 m above the ground here
    crate [AHEAD]              a loose crate AHEAD metres further on
    shatter LOOK [W H] [AHEAD] [delay=S]    a prop that bursts on touch: crate or fence
    through LOOK [W H] [AHEAD] [color=#rrggbb] [delay=S]   a log or bush the bike passes through
    sound NAME                 an ambient sound: wind, birds or water

`finish` ends the level: the finish line here, 35 m of run-out and a rise that stops the bike.
"""
import json
import math
import re
import os
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCES = os.path.join(ROOT, "tools", "levels")
LEVELS = os.path.join(ROOT, "assets", "levels")
PX = 32.0  # Tiled pixels per metre


class LevelError(Exception):
    pass


class Builder:
    def __init__(self, source):
        self.source = source
        self.props = {}
        self.runs = [[(-12.0, 0.0)]]  # ground runs between gaps, surface points (x, y up)
        self.cuts = [set()]  # indices in each run where a polygon may be cut (flat places)
        self.lines = []  # one-sided polylines (bridges)
        self.terrain_extra = []  # (name, points, tag) closed shapes with their own tag
        self.objects = []  # (class, name, x, y, w, h, props) rectangles by centre-bottom... see add_rect
        self.finish_x = None
        self.counts = {}
        self.plan = []  # where each line put its ground, for --plan

    # --- where we are
    @property
    def x(self):
        return self.runs[-1][-1][0]

    @property
    def y(self):
        return self.runs[-1][-1][1]

    def point(self, x, y):
        run = self.runs[-1]
        if abs(x - run[-1][0]) < 1e-6 and abs(y - run[-1][1]) < 1e-6:
            return
        if x <= run[-1][0] + 1e-6:
            raise LevelError(f"ground goes backwards at x {x:.2f}")
        run.append((x, y))

    def cut_here(self):
        self.cuts[-1].add(len(self.runs[-1]) - 1)

    def name(self, kind):
        self.counts[kind] = self.counts.get(kind, 0) + 1
        return f"{kind} {self.counts[kind]}"

    def rect(self, cls, left, bottom, w, h, name=None, props=None):
        self.objects.append({"class": cls, "name": name or self.name(cls.lower()), "left": left, "bottom": bottom,
                             "w": w, "h": h, "props": props or {}})

    def mark(self, cls, x, y, name=None, props=None):
        self.objects.append({"class": cls, "name": name or self.name(cls.lower()), "x": x, "y": y,
                             "props": props or {}})

    def ground_at(self, x):
        for run in self.runs:
            for (x0, y0), (x1, y1) in zip(run, run[1:]):
                if x0 <= x <= x1:
                    return y0 + (y1 - y0) * (x - x0) / (x1 - x0)
        raise LevelError(f"no ground at x {x:.2f} for a prop (over a gap?)")

    # --- sections
    def flat(self, length):
        self.cut_here()
        self.point(self.x + length, self.y)
        self.cut_here()

    def curve(self, length, rise, fn, step=1.0):
        x0, y0 = self.x, self.y
        n = max(2, int(math.ceil(length / step)))
        for i in range(1, n + 1):
            t = i / n
            self.point(x0 + length * t, y0 + rise * fn(t))

    def rollers(self, count, length, height):
        for _ in range(int(count)):
            self.hill(length, height)

    def hill(self, length, height):
        self.cut_here()
        self.curve(length, height, lambda t: (1 - math.cos(2 * math.pi * t)) / 2)
        self.cut_here()

    def slope(self, length, rise):
        self.cut_here()
        self.curve(length, rise, lambda t: (1 - math.cos(math.pi * t)) / 2)
        self.cut_here()

    def climb(self, length, rise):
        # A straight ramp whose ends are rounded over 15% of its length each, so a wheel does not catch.
        self.cut_here()
        x0, y0 = self.x, self.y
        e = 0.15
        k = 1 / (1 - e)  # slope of the straight part in units of rise/length
        def f(t):
            if t < e:
                return k * t * t / (2 * e)
            if t > 1 - e:
                u = 1 - t
                return 1 - k * u * u / (2 * e)
            return k * (t - e / 2)
        self.curve(length, rise, f, step=0.5)
        self.cut_here()

    def kicker(self, height, angle):
        a = math.radians(angle)
        r = height / (1 - math.cos(a))
        x0, y0 = self.x, self.y
        n = max(6, int(r * a / 0.5))
        self.cut_here()
        for i in range(1, n + 1):
            t = a * i / n
            self.point(x0 + r * math.sin(t), y0 + r * (1 - math.cos(t)))

    def land(self, length, drop):
        self.curve(length, -drop, lambda t: 1 - (1 - t) ** 2)
        self.cut_here()

    def new_run(self, x, y):
        self.runs.append([(x, y)])
        self.cuts.append(set())

    def drop(self, depth):
        # A cliff: one steep step of ground, so no probe or wheel finds a seam at its foot.
        self.cut_here()
        self.point(self.x + 0.25, self.y - depth)
        self.cut_here()

    def gap(self, length, dy=0.0):
        x, y = self.x, self.y
        self.cut_here()
        self.new_run(x + length, y + dy)
        self.cut_here()
        low = min(y, y + dy)
        self.rect("KillZone", x - 0.5, low - 8.0, length + 1.0, 6.0, name=self.name("pit"))

    def bridge(self, length, sag=0.6):
        x, y = self.x, self.y
        self.gap(length)
        n = max(2, int(length / 2))
        pts = [(x + length * i / n, y - sag * math.sin(math.pi * i / n)) for i in range(n + 1)]
        self.lines.append((self.name("bridge"), pts))

    def spikes(self, length):
        self.flat(1.0)
        self.rect("Obstacle", self.x, self.y, length, 0.3, name=self.name("spikes"))
        self.flat(length)
        self.flat(1.0)

    def beam(self, length, height):
        self.flat(1.0)
        self.rect("Obstacle", self.x, self.y + height, length, 0.6, name=self.name("spiked beam"))
        self.flat(length)
        self.flat(1.0)

    def glass(self, length):
        tags = ["Ground_Glass", "Ground_Glass2", "Ground_Glass3"]
        n = max(1, int(round(length / 3)))
        w = length / n
        for i in range(n):
            self.rect("Glass", self.x + i * w, self.y - 1.0, w, 1.0, name=self.name("glass"),
                      props={"tag": tags[i % 3]})
        self.flat(length)

    def logs(self, length, height):
        x0, y0 = self.x, self.y
        self.flat(length)
        pts = [(x0 - 0.5, y0 - 0.2)]
        n = 8
        for i in range(n + 1):
            t = i / n
            pts.append((x0 + length * t, y0 + height * math.sin(math.pi * t) ** 0.7))
        pts.append((x0 + length + 0.5, y0 - 0.2))
        self.terrain_extra.append((self.name("log pile"), pts, "Semiground"))

    def crates(self, cols, rows):
        cols, rows = int(cols), int(rows)
        self.flat(3.0)
        x0 = self.x
        for c in range(cols):
            for r in range(rows):
                self.rect("Crate", x0 + c * 1.02, self.y + r * 1.0, 1.0, 1.0, name=self.name("crate"))
        self.flat(cols * 1.02 + 3.0)

    def finish(self):
        self.flat(2.0)
        self.finish_x = self.x
        self.rect("Finish", self.x, self.y, 4.0, 14.0, name="finish")
        self.flat(36.0)
        self.slope(20.0, 8.0)
        self.flat(4.0)

    # --- marks
    def checkpoint(self):
        self.mark("Checkpoint", self.x, self.y + 0.5)

    def prop(self, cls, args, defaults):
        kv = {}
        plain = []
        for a in args:
            if "=" in a:
                k, v = a.split("=", 1)
                kv[k] = v
            else:
                plain.append(a)
        look = plain[0] if plain else defaults[0]
        nums = [float(p) for p in plain[1:]]
        w, h = (nums[0], nums[1]) if len(nums) >= 2 else defaults[1]
        ahead = nums[2] if len(nums) >= 3 else (nums[0] if len(nums) == 1 else 0.0)
        left = self.x + ahead
        props = {"look": look}
        if "color" in kv:
            props["color"] = kv["color"]
        if "delay" in kv:
            props["delay"] = int(kv["delay"])
        # Sat on the ground once all of it is built, so a prop may stand ahead of the sections written so far.
        self.rect(cls, left, None, w, h, name=self.name(look), props=props)

    def settle(self):
        for o in self.objects:
            if "w" in o and o["bottom"] is None:
                o["bottom"] = self.ground_at(o["left"] + o["w"] / 2)

    def run(self, lines):
        for number, raw in enumerate(lines, 1):
            # A comment starts at a '#' that begins a word, so colours like #8a5a2b stay.
            line = re.split(r"(?:^|\s)#", raw, maxsplit=1)[0].strip()
            if not line:
                continue
            word, *args = line.split()
            try:
                before = (self.x, self.y)
                self.item(word, args)
                self.plan.append(f"{before[0]:7.1f} .. {self.x:7.1f} m  y {before[1]:6.1f} .. {self.y:6.1f}  {line}")
            except (ValueError, IndexError, LevelError) as e:
                raise LevelError(f"{self.source}:{number}: {line}: {e}") from None
        if self.finish_x is None:
            raise LevelError(f"{self.source}: no 'finish'")
        try:
            self.settle()
        except LevelError as e:
            raise LevelError(f"{self.source}: {e}") from None

    def item(self, word, args):
        num = [float(a) for a in args] if word not in ("name", "theme", "shatter", "through", "sound",
                                                      "stars", "coins") else []
        if word == "name":
            self.props["name"] = " ".join(args)
        elif word == "theme":
            self.props["theme"] = args[0]
        elif word == "order":
            self.props["order"] = int(num[0])
        elif word == "stars":
            self.props["starLimits"] = args[0]
        elif word == "coins":
            self.props["winCoins"] = args[0]
        elif word == "checkpoint":
            self.checkpoint()
        elif word == "crate":
            left = self.x + (num[0] if num else 0.0)
            self.rect("Crate", left, self.y, 1.0, 1.0, name=self.name("crate"))
        elif word == "shatter":
            self.prop("Shatter", args, ("crate", (1.0, 1.0)))
        elif word == "through":
            self.prop("RideThrough", args, ("bush", (2.0, 1.5)))
        elif word == "sound":
            self.mark("Sound", self.x, self.y + 3.0, name=self.name("sound"), props={"sound": args[0]})
        elif word == "finish":
            self.finish()
        elif hasattr(self, word) and word in SECTIONS:
            getattr(self, word)(*num)
        else:
            raise LevelError(f"unknown item '{word}'")


SECTIONS = {"flat", "rollers", "hill", "slope", "climb", "kicker", "land", "drop", "gap", "bridge", "spikes", "beam",
            "glass", "logs", "crates"}


def polygons(b):
    """Closed ground pieces: each run cut at flat places into pieces of about 150 m."""
    lowest = min(y for run in b.runs for _, y in run)
    lowest = min([lowest] + [y for _, pts, _ in b.terrain_extra for _, y in pts])
    bottom = lowest - 20.0
    shapes = []
    for run, cuts in zip(b.runs, b.cuts):
        start = 0
        for i in range(1, len(run)):
            last = i == len(run) - 1
            if last or (i in cuts and run[i][0] - run[start][0] >= 150.0):
                pts = run[start:i + 1]
                if len(pts) >= 2:
                    shapes.append(pts + [(pts[-1][0], bottom), (pts[0][0], bottom)])
                start = i
    return shapes


NEW_CLASSES = {"Shatter", "RideThrough", "Sound"}


def tiled_map(b, old_loader=False):
    all_pts = [p for s in polygons(b) for p in s] + [p for _, ps in b.lines for p in ps]
    min_x = min(x for x, _ in all_pts)
    max_x = max(x for x, _ in all_pts)
    max_y = max([y for _, y in all_pts] + [o["bottom"] + o["h"] for o in b.objects if "h" in o])
    min_y = min(y for _, y in all_pts)
    ox = -min_x + 2.0
    oy = max_y + 4.0

    def px(x, y):
        return (round((x + ox) * PX, 2), round((oy - y) * PX, 2))

    next_id = [1]

    def obj(cls, name, **kw):
        o = {"id": next_id[0], "name": name, "type": cls, "rotation": 0, "visible": True}
        next_id[0] += 1
        o.update(kw)
        return o

    def shape(cls, name, pts, key, tag=None):
        x0, y0 = px(*pts[0])
        rel = [{"x": round(px(*p)[0] - x0, 2), "y": round(px(*p)[1] - y0, 2)} for p in pts]
        o = obj(cls, name, x=x0, y=y0, width=0, height=0, **{key: rel})
        if tag:
            o["properties"] = [{"name": "tag", "type": "string", "value": tag}]
        return o

    terrain = [shape("Ground", f"ground {i + 1}", s, "polygon") for i, s in enumerate(polygons(b))]
    terrain += [shape("Ground", n, p, "polygon", tag) for n, p, tag in b.terrain_extra]
    terrain += [shape("Ground", n, p, "polyline") for n, p in b.lines]

    objects = [obj("Start", "start", **dict(zip(("x", "y"), px(0.0, 0.5))), width=0, height=0, point=True)]
    for o in b.objects:
        if old_loader and o["class"] in NEW_CLASSES:
            continue
        if "w" in o:
            x, y = px(o["left"], o["bottom"] + o["h"])
            item = obj(o["class"], o["name"], x=x, y=y, width=round(o["w"] * PX, 2), height=round(o["h"] * PX, 2))
        else:
            x, y = px(o["x"], o["y"])
            item = obj(o["class"], o["name"], x=x, y=y, width=0, height=0, point=True)
        if o["props"]:
            item["properties"] = [{"name": k, "type": "int" if isinstance(v, int) else "string", "value": v}
                                  for k, v in o["props"].items()]
        objects.append(item)

    props = [{"name": "name", "type": "string", "value": b.props["name"]},
             {"name": "theme", "type": "string", "value": b.props["theme"]}]
    for key in ("starLimits", "winCoins"):
        if key in b.props:
            props.append({"name": key, "type": "string", "value": b.props[key]})

    def layer(i, name, objs):
        return {"draworder": "topdown", "id": i, "name": name, "objects": objs, "opacity": 1,
                "type": "objectgroup", "visible": True, "x": 0, "y": 0}

    return {
        "compressionlevel": -1, "height": int(math.ceil(oy - min_y + 24)), "infinite": False,
        "layers": [layer(1, "terrain", terrain), layer(2, "objects", objects)],
        "nextlayerid": 3, "nextobjectid": next_id[0], "orientation": "orthogonal", "properties": props,
        "renderorder": "right-down", "tiledversion": "1.10.2", "tileheight": 32, "tilesets": [],
        "tilewidth": 32, "type": "map", "version": "1.10", "width": int(math.ceil(max_x - min_x + 4)),
    }


def build(path):
    b = Builder(os.path.relpath(path, ROOT))
    with open(path, encoding="utf-8") as f:
        b.run(f.readlines())
    for key in ("name", "theme", "order"):
        if key not in b.props:
            raise LevelError(f"{b.source}: missing '{key}'")
    return b


def tiled_round_trip(path):
    with tempfile.TemporaryDirectory() as tmp:
        out = os.path.join(tmp, "out.tmj")
        env = dict(os.environ, QT_QPA_PLATFORM="offscreen")
        r = subprocess.run(["tiled", "--export-map", "json", path, out], env=env, capture_output=True, text=True)
        if r.returncode != 0 or not os.path.exists(out):
            raise LevelError(f"{path}: Tiled could not open and save it: {r.stderr.strip()}")


def write_atomically(path, text):
    """A game starting meanwhile reads the old file or the new one, never half of one."""
    tmp = path + ".tmp"
    with open(tmp, "w", encoding="utf-8") as fh:
        fh.write(text)
    os.replace(tmp, path)


def main(argv):
    check = "--check" in argv
    only = [a for a in argv if not a.startswith("--")]
    sources = sorted(f for f in os.listdir(SOURCES) if f.endswith(".txt"))
    built = []
    for f in sources:
        stem = f[:-4]
        b = build(os.path.join(SOURCES, f))
        built.append((b.props["order"], stem))
        if only and stem not in only:
            continue
        out = os.path.join(LEVELS, stem + ".tmj")
        write_atomically(out, json.dumps(tiled_map(b, "--old-loader" in argv), indent=1) + "\n")
        if check:
            tiled_round_trip(out)
        if "--plan" in argv:
            print("\n".join(b.plan))
        print(f"{stem}: {b.props['name']} ({b.props['theme']}), finish at {b.finish_x:.0f} m")
    orders = [o for o, _ in built]
    if len(set(orders)) != len(orders):
        raise LevelError("two levels share an 'order'")
    manifest = {"levels": [s + ".tmj" for _, s in sorted(built)]}
    write_atomically(os.path.join(LEVELS, "levels.json"), json.dumps(manifest, indent=2) + "\n")


if __name__ == "__main__":
    try:
        main(sys.argv[1:])
    except LevelError as e:
        print(e, file=sys.stderr)
        sys.exit(1)
