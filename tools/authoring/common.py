"""What the authoring scripts share: where assets go, how a file is written, and the pieces every
object hierarchy is made of (objects, references, rounded vectors).

The output is the committed assets/ folder. COURTSPIN_ASSETS_DIR sends it elsewhere instead, which is
how check_assets.py regenerates everything into a scratch folder and compares.
"""
import json
import os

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
