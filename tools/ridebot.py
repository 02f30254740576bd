#!/usr/bin/env python3
"""Finds a scripted ride that finishes a level, by trying control spans in the headless game.

    dotnet build tools/FlipRider.Rider
    python3 tools/ridebot.py 7            # level 7 of the manifest -> assets/rides/level07.input
    python3 tools/ridebot.py 7 --check    # ride the existing script and print how it ends
    python3 tools/ridebot.py 7 --resume 40   # search again, keeping the ride's actions before 40 s
    python3 tools/ridebot.py --throttle   # every level on the throttle alone
    python3 tools/ridebot.py 7 --stars    # after the search (or with --check), set the level's star limits
                                          # from the ride: three stars up to its time + 2 s

The search starts from the throttle held from 1.2 s. While the ride crashes, it tries, in the seconds
before the crash, a lean back, a lean forward, a brake or a let-off of the throttle of several lengths
and start times, keeps the one that gets furthest (a finish is best, then the earliest finish), and
rides on. The scripts are in the game's --input format, on the clock since the program start.
"""
import concurrent.futures as cf
import os
import subprocess
import sys
import tempfile
import threading

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RIDER = os.path.join(ROOT, "tools", "FlipRider.Rider", "bin", "Debug", "net10.0", "FlipRider.Rider.dll")
RIDES = os.path.join(ROOT, "assets", "rides")
GAS_FROM = 1.2
END = 300.0
WORKERS = max(1, (os.cpu_count() or 2) - 1)


class Rider:
    """One rider process, reused for many rides."""

    def __init__(self):
        self.proc = subprocess.Popen(["dotnet", RIDER], stdin=subprocess.PIPE, stdout=subprocess.PIPE, text=True,
                                     cwd=ROOT)
        self.tmp = tempfile.NamedTemporaryFile("w", suffix=".input", delete=False)
        self.tmp.close()

    def ride(self, level, script, seconds):
        with open(self.tmp.name, "w") as f:
            f.write(script)
        self.proc.stdin.write(f"{level} {self.tmp.name} {seconds}\n")
        self.proc.stdin.flush()
        line = self.proc.stdout.readline()
        if not line.startswith("end "):
            raise RuntimeError(f"rider: {line.strip()}")
        head, trace = line.split("|", 1)
        _, state, time, stars, x, y, flips = head.split()
        points = [tuple(float(v) for v in p.split()) for p in trace.split(";") if p.strip()]
        return {"state": state, "time": float(time), "stars": int(stars), "x": float(x), "flips": int(flips),
                "trace": points}


class DesktopRider:
    """The game's own executable, one process a ride: slower, but exactly `--headless --input`."""

    GAME = os.path.join(ROOT, "src", "FlipRider.Desktop", "bin", "Debug", "net10.0", "FlipRider.Desktop.dll")

    def ride(self, level, script, seconds):
        import json
        with tempfile.TemporaryDirectory() as tmp:
            path = os.path.join(tmp, "ride.input")
            with open(path, "w") as f:
                f.write(script)
            subprocess.run(["dotnet", self.GAME, "--headless", "--level", str(level), "--input", path,
                            "--seconds", str(seconds), "--record", os.path.join(tmp, "ride.ride"),
                            "--report", os.path.join(tmp, "report.json"), "--data-dir", os.path.join(tmp, "data")],
                           capture_output=True, cwd=ROOT)
            with open(os.path.join(tmp, "report.json")) as f:
                report = json.load(f)
        state = report.get("state") or "riding"
        steps = report.get("rideSteps") or 0
        time = report.get("runTime") or 0.0
        end = steps / 120.0 if state in ("failed", "complete") else seconds
        return {"state": state, "time": float(time), "stars": int(report.get("stars") or 0),
                "x": float(report.get("bikeX") or 0.0), "flips": 0,
                "trace": [(end, float(report.get("bikeX") or 0.0), float(report.get("bikeY") or 0.0))]}


_local = threading.local()

# RIDEBOT_DESKTOP=1 rides every try in the game's executable instead of tools/FlipRider.Rider.
USE_DESKTOP = os.environ.get("RIDEBOT_DESKTOP") == "1"


def ride(level, script, seconds=150.0):
    if not hasattr(_local, "rider"):
        _local.rider = DesktopRider() if USE_DESKTOP else Rider()
    return _local.rider.ride(level, script, seconds)


def script_of(actions):
    """The --input text of a list of (start, end, control); 'Coast' and 'Brake' let the throttle go."""
    off = sorted((s, e) for s, e, c in actions if c in ("Coast", "Brake"))
    gas, t = [], GAS_FROM
    for s, e in off:
        if s > t:
            gas.append((t, s))
        t = max(t, e)
    gas.append((t, END))
    lines = [f"{s:.2f} {e:.2f} Gas" for s, e in gas]
    lines += [f"{s:.2f} {e:.2f} {c}" for s, e, c in sorted(actions) if c != "Coast"]
    return "\n".join(lines) + "\n"


def score(result):
    if result["state"] == "complete":
        return (2, -result["time"])
    if result["state"] == "riding":
        return (1, result["x"])
    if result["state"] == "stuck":
        return (0, result["x"] - 5.0)
    return (0, result["x"])


def trouble_time(result):
    """When the ride went wrong: the crash, or the last headway before it stuck."""
    trace = result["trace"]
    if not trace:
        return 2.0
    if result["state"] != "stuck":
        return trace[-1][0]
    top = max(x for _, x, _ in trace)
    return next(t for t, x, _ in trace if x > top - 1.0)


def search(level, rounds=40, log=print, actions=None):
    actions = list(actions or [])
    pool = cf.ThreadPoolExecutor(WORKERS)
    best = ride(level, script_of(actions))
    for _ in range(rounds):
        log(f"  {best['state']} at x {best['x']:.0f}, t {best['time']:.1f}, actions {actions}")
        if best["state"] == "complete":
            return actions, best
        t_fail = trouble_time(best)
        horizon = t_fail + 8.0
        candidates = []
        start = max(GAS_FROM, t_fail - 4.5)
        s = start
        while s < t_fail - 0.05:
            for control, lengths in (("LeanBack", (0.15, 0.3, 0.5, 0.8)), ("LeanForward", (0.15, 0.3, 0.5, 0.8)),
                                     ("Brake", (0.3, 0.6, 1.0, 1.6)), ("Coast", (0.4, 0.8, 1.5, 2.5))):
                for d in lengths:
                    action = (round(s, 2), round(s + d, 2), control)
                    if action not in actions:
                        candidates.append(actions + [action])
            s += 0.15
        results = list(pool.map(lambda a: (a, ride(level, script_of(a), horizon)), candidates))
        a, r = max(results, key=lambda ar: score(ar[1]))
        if score(r) <= score(best) and r["state"] == "failed":
            log("  no try gets further")
            return actions, best
        actions = a
        best = ride(level, script_of(actions))
    return actions, best


def limits_for(seconds):
    """Star limits from a good ride's time: a little slack for three stars, a quarter more for two."""
    three = int(seconds) + 2
    return f"{three},{round(three * 1.25)},{round(three * 1.7)}"


def set_stars(n, seconds):
    """Writes the limits into the level's description and rebuilds its map."""
    import re
    source = os.path.join(ROOT, "tools", "levels", f"level{n:02d}.txt")
    with open(source) as f:
        text = f.read()
    text, count = re.subn(r"(?m)^stars .*$", f"stars {limits_for(seconds)}", text)
    if count != 1:
        raise SystemExit(f"{source}: no single 'stars' line")
    with open(source, "w") as f:
        f.write(text)
    subprocess.run([sys.executable, os.path.join(ROOT, "tools", "levelgen.py"), f"level{n:02d}"], check=True,
                   stdout=subprocess.DEVNULL)


def write_ride(n, path, script):
    """Rides the script once more on the level as it now is and writes it with what it earns."""
    r = (DesktopRider() if USE_DESKTOP else Rider()).ride(n, script, 300.0)
    with open(path, "w") as f:
        f.write(f"# level {n}: finishes in {r['time']:.2f} s ({r['stars']} stars), found by tools/ridebot.py\n")
        f.write(script)
    return r


def read_actions(path):
    """The leans and brakes of a ride file, and its let-offs as 'Coast' between its Gas spans."""
    spans = []
    with open(path) as f:
        for line in f:
            line = line.split("#", 1)[0].split()
            if len(line) == 3:
                spans.append((float(line[0]), float(line[1]), line[2]))
    actions = [s for s in spans if s[2] != "Gas"]
    gas = sorted(s for s in spans if s[2] == "Gas")
    braked = [(s, e) for s, e, c in actions if c == "Brake"]
    for (_, e0, _), (s1, _, _) in zip(gas, gas[1:]):
        if (e0, s1) not in braked:
            actions.append((e0, s1, "Coast"))
    return actions


def manifest():
    import json
    with open(os.path.join(ROOT, "assets", "levels", "levels.json")) as f:
        return json.load(f)["levels"]


def main(argv):
    if "--throttle" in argv:
        for n in range(1, len(manifest()) + 1):
            r = ride(n, script_of([]))
            print(f"level {n}: {r['state']} at x {r['x']:.0f}, {r['time']:.1f} s, {r['stars']} stars")
        return
    numbers = [a for i, a in enumerate(argv) if not a.startswith("--") and not (i and argv[i - 1] == "--resume")]
    for arg in numbers:
        n = int(arg)
        path = os.path.join(RIDES, f"level{n:02d}.input")
        if "--check" in argv:
            with open(path) as f:
                script = "".join(line for line in f if not line.startswith("#"))
            r = ride(n, script, 300.0)
            if "--stars" in argv and r["state"] == "complete":
                set_stars(n, r["time"])
                r = write_ride(n, path, script)
            print(f"level {n}: {r['state']} at x {r['x']:.0f}, {r['time']:.2f} s, {r['stars']} stars, {r['flips']} flips")
            continue
        print(f"level {n}:")
        start = []
        if "--resume" in argv:
            # Keep the existing ride's actions before this time: the level changed only after it.
            until = float(argv[argv.index("--resume") + 1])
            start = [a for a in read_actions(path) if a[0] < until]
        actions, r = search(n, actions=start)
        if r["state"] != "complete":
            print(f"level {n}: no finishing ride found (best: {r['state']} at x {r['x']:.0f})")
            continue
        os.makedirs(RIDES, exist_ok=True)
        if "--stars" in argv:
            set_stars(n, r["time"])
        r = write_ride(n, path, script_of(actions))
        print(f"level {n}: finishes in {r['time']:.2f} s, {r['stars']} stars -> {os.path.relpath(path, ROOT)}")


if __name__ == "__main__":
    main(sys.argv[1:])
    os._exit(0)
