#!/usr/bin/env python3
"""Writes the court's skins: the catalogue the shop sells (assets/skins/SkinCatalogue.json), its
price table (assets/MasterData/data_shop.csv) and the small models the shop shows each skin on
(assets/prefabs/skins/*.prefab.json).

Run from anywhere: python3 tools/authoring/skins.py

A skin is a look, never a rank: the shooters' shirt colours tell their level, so no skin touches
them. Each tab dresses one part of the court through the renderers that carry a SkinSlot
(tools/authoring/make_assets.py names them): the ball, the hoop, the court floor and the platforms.
A skin gives a material for some of its tab's slots; the slots it leaves out keep the court's own
material. The first skin of every tab gives none (the court as authored), costs nothing and is worn
from the start. Textures are the renderer's procedural patterns: "wood", "checker", "stripes".
"""
import os

from common import ASSETS, asset, obj, write

# Slots each tab dresses; a look for another tab's slot would be a catalogue error.
TAB_SLOTS = {
    "BALL": ["ball"],
    "HOOP": ["rim", "net", "board", "board_mark"],
    "COURT": ["court", "paint", "line"],
    "DECK": ["deck1", "deck2", "deck3", "deck_rim"],
}


def m(name, color, gloss=0.3, texture=None, emission=None):
    d = {"Name": name, "Color": color, "Gloss": gloss}
    if texture: d["Texture"] = texture
    if emission: d["Emission"] = emission
    return d


def ball(name, price, color, gloss=0.35, texture=None, emission=None):
    key = name.lower().replace(" ", "_")
    looks = [] if color is None else [{"Slot": "ball", "Material": m("skin_ball_" + key, color, gloss, texture, emission)}]
    return name, price, looks


def hoop(name, price, rim=None, net=None, board=None, mark=None, glow=None):
    key = "skin_hoop_" + name.lower().replace(" ", "_")
    looks = []
    if rim: looks.append({"Slot": "rim", "Material": m(key + "_rim", rim, 0.8, emission=glow)})
    if net: looks.append({"Slot": "net", "Material": m(key + "_net", net, 0.1)})
    if board: looks.append({"Slot": "board", "Material": m(key + "_board", board, 0.6)})
    if mark: looks.append({"Slot": "board_mark", "Material": m(key + "_mark", mark, 0.3)})
    return name, price, looks


def court(name, price, floor=None, texture=None, paint=None, line=None, gloss=0.3):
    key = "skin_court_" + name.lower().replace(" ", "_")
    looks = []
    if floor: looks.append({"Slot": "court", "Material": m(key + "_floor", floor, gloss, texture)})
    if paint: looks.append({"Slot": "paint", "Material": m(key + "_paint", paint, 0.25)})
    if line: looks.append({"Slot": "line", "Material": m(key + "_line", line, 0.1)})
    return name, price, looks


def deck(name, price, colors=None, rim=None, texture=None):
    key = "skin_deck_" + name.lower().replace(" ", "_")
    looks = []
    for i, c in enumerate(colors or []):
        looks.append({"Slot": f"deck{i + 1}", "Material": m(f"{key}_{i + 1}", c, 0.3, texture)})
    if rim: looks.append({"Slot": "deck_rim", "Material": m(key + "_rim", rim, 0.4)})
    return name, price, looks


# Prices: the cheapest skins are a couple of minutes of a new court's play (or one free-coins
# video); the last of each tab is a goal for a court that has merged its way up a few ranks.
TABS = [
    ("BALL", "prefabs/skins/ball_preview.prefab.json", [
        ball("Classic", 0, None),
        ball("Ocean", 300, "#2F7FE0", texture="stripes"),
        ball("Lime", 500, "#8BD346"),
        ball("Bubblegum", 800, "#FF7EB6", 0.7),
        ball("Checker", 1200, "#F4F4F4", 0.3, texture="checker"),
        ball("Night", 2000, "#283056", 0.85),
        ball("Lava", 3500, "#E8402A", 0.5, emission="#7A1A00"),
        ball("Ice", 6000, "#BFEFFF", 0.9, emission="#1E4A5A"),
        ball("Gold", 10000, "#FFC83D", 0.95, emission="#6A4A00"),
    ]),
    ("HOOP", "prefabs/skins/hoop_preview.prefab.json", [
        hoop("Classic", 0),
        hoop("Royal", 600, rim="#2F6FE0", net="#FFE27A", board="#E6F0FF", mark="#2F6FE0"),
        hoop("Gold Rim", 1000, rim="#FFC83D", glow="#5A3F00"),
        hoop("Candy", 1800, rim="#FF6FAE", net="#FFFFFF", board="#FFF0F6", mark="#FF6FAE"),
        hoop("Neon", 3000, rim="#3BE37A", net="#D8FFE6", board="#1B2440", mark="#3BE37A", glow="#1E7A3F"),
        hoop("Shadow", 5000, rim="#2A2A33", net="#8A8FA0", board="#5A6270", mark="#1B1B22"),
        hoop("Fire", 8000, rim="#FF3D1F", net="#FFB347", board="#2A1A14", mark="#FFB347", glow="#7A1A00"),
        hoop("Mint", 15000, rim="#2BC4B6", net="#E4FFF4", board="#F0FFFA", mark="#2BC4B6"),
    ]),
    ("COURT", "prefabs/skins/court_preview.prefab.json", [
        court("Classic", 0),
        court("Checker", 1000, floor="#C9CED9", texture="checker", paint="#3E6FD8", line="#FFFFFF"),
        court("Night", 2500, floor="#2B3566", texture="wood", paint="#7A3FD0", line="#8FE3FF"),
        court("Beach", 5000, floor="#EED9A4", paint="#2BC4B6", line="#FFFFFF", gloss=0.1),
        court("Clay", 10000, floor="#D9733F", paint="#8C3A1E", line="#FFF3E0", gloss=0.15),
        court("Ice", 20000, floor="#DDF3FF", paint="#6FB8F0", line="#2F6FE0", gloss=0.8),
    ]),
    ("DECK", "prefabs/skins/deck_preview.prefab.json", [
        deck("Classic", 0),
        deck("Candy", 800, ["#FF8FC8", "#B79CFF", "#7FE3C4"], rim="#FFFFFF"),
        deck("Ocean", 1500, ["#2F7FE0", "#38B6E8", "#1F4FA8"], rim="#E4F6FF"),
        deck("Sunset", 2500, ["#FF6F61", "#B04A8C", "#FFB347"], rim="#FFE0C2"),
        deck("Mono", 4000, ["#5A6270", "#8A93A6", "#C3C9D6"], rim="#F4F4F4"),
        deck("Forest", 7000, ["#3E8E4E", "#6FBF73", "#2C5E3A"], rim="#E8F5E0", texture="stripes"),
        deck("Gold", 12000, ["#C9A227", "#FFE27A", "#A8801A"], rim="#FFF6D6", texture="stripes"),
    ]),
]

for name, _, items in TABS:
    assert 6 <= len(items) <= 9, name
    assert items[0][1] == 0 and not items[0][2], name + ": the first skin is the free court-as-authored one"
    for _, price, looks in items[1:]:
        assert price > 0
        for look in looks: assert look["Slot"] in TAB_SLOTS[name], (name, look["Slot"])

write("skins/SkinCatalogue.json", {"Tabs": [
    {"Name": name, "Slots": TAB_SLOTS[name], "Preview": asset(preview),
     "Items": [{"Name": item, "Looks": looks} for item, _, looks in items]}
    for name, preview, items in TABS]})

# The shop's price table: "type" is the tab, "id" the skin counted from 1, "value" the price.
rows = ["type,id,value"]
for t, (_, _, items) in enumerate(TABS):
    for i, (_, price, _) in enumerate(items):
        rows.append(f"{t},{i + 1},{price}")
path = os.path.join(ASSETS, "MasterData", "data_shop.csv")
os.makedirs(os.path.dirname(path), exist_ok=True)
with open(path, "w", newline="") as f:
    f.write("\n".join(rows) + "\n")


# ---------------------------------------------------------------- preview models
# Each is dressed by the shop, not by the court (SkinSlot._followsCourt false), and casts no
# shadow: it lives inside the interface. Its own materials are the court's, so the free skin
# shows the court as it is.
def part(name, kind, material, slot, pos=None, rot=None, scale=None):
    return obj(name, pos, rot, scale, [
        {"type": "MeshRenderer", "Mesh": kind, "Material": asset(f"materials/{material}.material.json"), "CastShadows": False},
        {"type": "SkinSlot", "Slot": slot, "_followsCourt": False},
    ])


write("prefabs/skins/ball_preview.prefab.json", obj("BallPreview", children=[
    part("Ball", "Sphere", "ball", "ball", scale=1.0),
]))

write("prefabs/skins/hoop_preview.prefab.json", obj("HoopPreview", children=[
    part("Board", "Cube", "backboard", "board", pos=(0, 0.75, -0.75), scale=(2.4, 1.5, 0.1)),
    part("MarkTop", "Cube", "backboard_mark", "board_mark", pos=(0, 0.85, -0.69), scale=(0.8, 0.06, 0.02)),
    part("MarkL", "Cube", "backboard_mark", "board_mark", pos=(-0.37, 0.55, -0.69), scale=(0.06, 0.6, 0.02)),
    part("MarkR", "Cube", "backboard_mark", "board_mark", pos=(0.37, 0.55, -0.69), scale=(0.06, 0.6, 0.02)),
    part("MarkB", "Cube", "backboard_mark", "board_mark", pos=(0, 0.25, -0.69), scale=(0.8, 0.06, 0.02)),
    part("Bracket", "Cube", "rim", "rim", pos=(0, -0.02, -0.55), scale=(0.12, 0.06, 0.4)),
    part("Rim", "Torus", "rim", "rim", scale=(1.0, 0.6, 1.0)),
    part("Net", "Cone", "net", "net", pos=(0, -0.32, 0), rot=(180, 0, 0), scale=(0.85, 0.6, 0.85)),
]))

write("prefabs/skins/court_preview.prefab.json", obj("CourtPreview", children=[
    part("Floor", "Cube", "court_wood", "court", scale=(3.0, 0.12, 3.0)),
    part("Key", "Cube", "court_paint", "paint", pos=(0, 0.065, -0.6), scale=(1.2, 0.01, 1.6)),
    part("KeyLine", "Cube", "court_line", "line", pos=(0, 0.07, 0.2), scale=(1.2, 0.01, 0.06)),
    part("SideL", "Cube", "court_line", "line", pos=(-1.4, 0.07, 0), scale=(0.06, 0.01, 3.0)),
    part("SideR", "Cube", "court_line", "line", pos=(1.4, 0.07, 0), scale=(0.06, 0.01, 3.0)),
    part("Centre", "Cube", "court_line", "line", pos=(0, 0.07, 1.4), scale=(2.8, 0.01, 0.06)),
]))

# The three platforms stacked, largest at the bottom, as the first stage colours them.
write("prefabs/skins/deck_preview.prefab.json", obj("DeckPreview", children=[
    part("Deck3", "Cylinder", "deck3", "deck3", pos=(0, 0.15, 0), scale=(3.0, 0.3, 3.0)),
    part("Rim3", "Cylinder", "deck_rim", "deck_rim", pos=(0, 0.14, 0), scale=(3.1, 0.26, 3.1)),
    part("Deck2", "Cylinder", "deck2", "deck2", pos=(0, 0.45, 0), scale=(2.2, 0.3, 2.2)),
    part("Rim2", "Cylinder", "deck_rim", "deck_rim", pos=(0, 0.44, 0), scale=(2.3, 0.26, 2.3)),
    part("Deck1", "Cylinder", "deck1", "deck1", pos=(0, 0.75, 0), scale=(1.4, 0.3, 1.4)),
    part("Rim1", "Cylinder", "deck_rim", "deck_rim", pos=(0, 0.74, 0), scale=(1.5, 0.26, 1.5)),
]))
print("skins written to", os.path.normpath(ASSETS))
