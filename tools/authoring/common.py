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


# ---------------------------------------------------------------- interface components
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
