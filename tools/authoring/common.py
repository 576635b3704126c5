"""What the authoring scripts share: where assets go, how a file is written, and the pieces every
object hierarchy is made of (objects, references, rounded vectors).

The output is the committed assets/ folder. COURTSPIN_ASSETS_DIR sends it elsewhere instead, which is
how check_assets.py regenerates everything into a scratch folder and compares.
"""
import json
import os

# Shirt colours of the six shooter ranks; the interface's rank badges use the same ones.
LEVEL_COLORS = ["#4FA3F7", "#4CD06A", "#FFD23F", "#FF8C2B", "#F2455C", "#A45CF2"]

REPO = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ASSETS = os.environ.get("COURTSPIN_ASSETS_DIR") or os.path.join(REPO, "assets")


def write(path, data):
    """Writes data as JSON to assets/path: one-space indents, non-ASCII text as itself, a final newline."""
    full = os.path.join(ASSETS, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")


def r(v, n=4):
    """A number rounded to n places, always a float (so 2 is written 2.0 and -0.0 is written 0.0)."""
    return round(v, n) + 0.0


def vec(values):
    return [r(x) for x in values]


def obj(name, pos=None, rot=None, scale=None, components=None, children=None, active=None, prefab=None):
    """One scene object; optional parts are left out of the file when not given."""
    o = {"name": name}
    if prefab: o["prefab"] = prefab
    if active is not None: o["active"] = active
    if pos: o["position"] = vec(pos)
    if rot: o["rotation"] = vec(rot)
    if scale is not None: o["scale"] = scale if isinstance(scale, (int, float)) else vec(scale)
    if components: o["components"] = components
    if children: o["children"] = children
    return o


def asset(p):
    """A reference to another asset file, by its path under assets/."""
    return {"asset": p}


def ref(p, comp=None):
    """A reference to an object of the same hierarchy by path, or to one of its components by type."""
    d = {"ref": p}
    if comp: d["component"] = comp
    return d


# ---------------------------------------------------------------- interface palette and components
# The colours the stage's flow screens and the shop share: panels, raised buttons (face and lip), the backdrop.
NAVY = "#1B2440"
CREAM = "#FFF8EE"
SAND = "#F1E6D6"
GOLD = "#FFD23F"
GREEN = "#4CD06A"
GREEN_LIP = "#2E8C47"
BLUE = "#3E9BFF"
BLUE_LIP = "#2467C4"
GREY = "#A9B2C6"
GREY_LIP = "#6F7A93"
BACKDROP = "#05081AC0"


def rect(w=None, h=None, anchor=None, pivot=None, stretch=False):
    c = {"type": "UIRect"}
    if stretch: c["StretchToParent"] = True
    else: c["Size"] = [float(w), float(h)]
    if anchor: c["Anchor"] = [float(a) for a in anchor]
    if pivot: c["Pivot"] = [float(p) for p in pivot]
    return c


def image(color, radius=0, sprite="", outline=None, outline_width=0, raycast=None):
    c = {"type": "UIImage", "Color": color}
    if sprite: c["Sprite"] = sprite
    if radius: c["CornerRadius"] = float(radius)
    if outline: c["OutlineColor"] = outline
    if outline_width: c["OutlineWidth"] = float(outline_width)
    if raycast is not None: c["RaycastTarget"] = raycast
    return c


def text(t, size, color="#FFFFFF", bold=True, align=None, outline=None, outline_width=0):
    c = {"type": "UIText", "Text": t, "FontSize": float(size), "Color": color}
    if bold: c["Bold"] = True
    if align: c["Align"] = align
    if outline: c["OutlineColor"] = outline
    if outline_width: c["OutlineWidth"] = float(outline_width)
    return c


def button(scale=0.94):
    return {"type": "UIButton", "PressedScale": scale}


def node(name, pos=None, size=None, anchor=None, pivot=None, stretch=False, components=None, children=None, active=None):
    """An interface object: its name, a canvas position and a UIRect (a size, or stretched to the parent)."""
    o = {"name": name}
    if active is not None: o["active"] = active
    if pos: o["position"] = [float(pos[0]), float(pos[1]), 0.0]
    rect = {"type": "UIRect"}
    if stretch: rect["StretchToParent"] = True
    else: rect["Size"] = [float(size[0]), float(size[1])] if size else [0.0, 0.0]
    if anchor: rect["Anchor"] = [float(a) for a in anchor]
    if pivot: rect["Pivot"] = [float(p) for p in pivot]
    o["components"] = [rect] + (components or [])
    if children: o["children"] = children
    return o


def linear(points):
    """Keys through (time, value) points joined by straight lines."""
    keys = []
    for i, (t, v) in enumerate(points):
        slope_in = 0.0 if i == 0 else (v - points[i - 1][1]) / (t - points[i - 1][0])
        slope_out = 0.0 if i == len(points) - 1 else (points[i + 1][1] - v) / (points[i + 1][0] - t)
        keys.append({"Time": float(t), "Value": float(v), "InTangent": slope_in, "OutTangent": slope_out})
    return {"Keys": keys}
