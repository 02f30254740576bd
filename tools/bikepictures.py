# Writes each bike's store picture (its frame on its two wheels, axles at 44,80 and 176,80) from assets/bikes/bikes.json.
# Usage: python3 tools/bikepictures.py [assets-dir]; run it again after changing a frame or a wheel.
import json, os, re, sys
assets = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "assets")
art = os.path.join(assets, "art", "bike")

def parts(path, prefix):
    s = open(path).read()
    defs = re.search(r"<defs>(.*?)</defs>", s, re.S)
    d = defs.group(1) if defs else ""
    body = re.sub(r"<defs>.*?</defs>", "", re.sub(r"^.*?<svg[^>]*>", "", s, flags=re.S), flags=re.S)
    body = body.replace("</svg>", "")
    fix = lambda t: re.sub(r'url\(#([\w-]+)\)', rf'url(#{prefix}\1)', re.sub(r'id="([\w-]+)"', rf'id="{prefix}\1"', t))
    return fix(d), fix(body).strip()

# The file may open with // comment lines, as the game's reader allows.
text = "".join(l for l in open(os.path.join(assets, "bikes", "bikes.json")) if not l.lstrip().startswith("//"))
for bike in json.loads(text)["bikes"]:
    frame = bike["frame"]
    wheel = bike.get("wheel", "wheel")
    wd, wb = parts(os.path.join(art, wheel + ".svg"), "w")
    fd, fb = parts(os.path.join(art, frame + ".svg"), "f")
    name = "picture_" + frame.removeprefix("frame_")
    out = ('<svg xmlns="http://www.w3.org/2000/svg" width="220" height="120" viewBox="0 0 220 120">\n'
           f'<defs>{wd}{fd}</defs>\n'
           f'<g transform="translate(4 40)">{wb}</g>\n<g transform="translate(136 40)">{wb}</g>\n{fb}\n</svg>\n')
    open(os.path.join(art, name + ".svg"), "w").write(out)
    print(name)
