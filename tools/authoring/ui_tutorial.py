#!/usr/bin/env python3
"""Writes the first-run guide's template (assets/ui/tutorial.prefab.json): the pointing hand.

Run from anywhere: python3 tools/authoring/ui_tutorial.py
Canvas units as the title's: 1080 x 1920, origin at the screen centre, y up. The hand's origin is
its fingertip; the wrist, which tips the hand in a tap, sits 117.5 right and 65 down of it.
"""
from common import node, ref, write

WRIST = (117.5, -65.0)
SKIN, LINE, CUFF = "#FFFFFF", "#1B2440", "#3F8CEB"


def part(name, hand_pos, size, radius, color=SKIN):
    # Laid out around the fingertip, placed under the wrist: the tilt turns the hand about the wrist.
    pos = (hand_pos[0] - WRIST[0], hand_pos[1] - WRIST[1])
    return node(name, pos=pos, size=size, components=[
        {"type": "UIImage", "Color": color, "CornerRadius": radius, "RaycastTarget": False,
         "OutlineColor": LINE, "OutlineWidth": 5}])

hand = node("Hand", active=False, children=[
    node("Wrist", pos=WRIST, children=[
        part("Cuff", (52, -262), (128, 46), 12, CUFF),
        part("Thumb", (-40, -168), (44, 96), 22),
        part("Palm", (40, -182), (150, 136), 48),
        part("Knuckle1", (64, -112), (40, 56), 20),
        part("Knuckle2", (102, -122), (38, 50), 19),
        part("Index", (0, -66), (46, 140), 23),
    ]),
])

write("ui/tutorial.prefab.json", node("Tutorial", stretch=True, components=[
    {"type": "TutorialGuide", "_finger": ref("Finger", "Finger"), "_tapInterval": 0.4, "_fingerOffset": [0.0, -10.0], "_buttonSpotRise": 0.3},
], children=[
    node("Finger", active=False, components=[
        {"type": "Finger", "_finger": ref("Finger/Hand"), "_wrist": ref("Finger/Hand/Wrist")}], children=[hand]),
]))
print("tutorial written")
