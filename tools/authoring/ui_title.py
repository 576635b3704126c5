#!/usr/bin/env python3
"""Writes the title screen template (assets/ui/title.prefab.json).

Run from anywhere: python3 tools/authoring/ui_title.py
Laid out for a portrait phone: 1080 x 1920 canvas units, origin at the screen centre, y up.
The bottom 160 units stay free for the banner strip.
"""
import os

from common import ASSETS, node, ref, write


def image(color, radius=0, sprite=None, hits=True, outline=None):
    c = {"type": "UIImage", "Color": color}
    if radius: c["CornerRadius"] = radius
    if sprite: c["Sprite"] = sprite
    if not hits: c["RaycastTarget"] = False
    if outline: c["OutlineColor"], c["OutlineWidth"] = outline
    return c

def text(t, size, color="#FFFFFF", bold=True, outline=("#00000070", 3), align=None):
    c = {"type": "UIText", "Text": t, "FontSize": size, "Bold": bold, "Color": color}
    if outline: c["OutlineColor"], c["OutlineWidth"] = outline
    if align: c["Align"] = align
    return c

def button(scale=0.92):
    return {"type": "UIButton", "PressedScale": scale}

# ---------------------------------------------------------------- top bar
# The coin total in big sprite-font digits: one slot per character, left to right from the icon.
COIN_FONT_KEYS = "0123456789.KMGTP"
# Share of a slot each character takes when the row is packed: the point is narrow, the unit
# letters a little wider than a digit.
COIN_FONT_WIDTHS = {".": 0.45, "K": 1.05, "M": 1.25, "G": 1.1, "T": 1.0, "P": 1.0}
COIN_DIGIT_SLOTS = 9
COIN_DIGIT_SIZE = (40, 80)
COIN_DIGITS_GAP = 12

def coin_digits():
    base = "TopBar/Coin/Amount/Digits"
    w, h = COIN_DIGIT_SIZE
    left = -COIN_DIGIT_SLOTS * w / 2 + w / 2
    slots = [node(f"D{i}", pos=(left + i * w, 0), size=(w, h), components=[
        image("#FFFFFF", sprite="glyph/0", hits=False),
        {"type": "SmoothOutline", "_effectCount": 6, "effectColor": "#0E1430E0", "effectDistance": [3.0, 3.0]},
    ]) for i in range(COIN_DIGIT_SLOTS)]
    font = {"Name": "coin", "FontKeys": COIN_FONT_KEYS, "FontSprites": ["glyph/" + c for c in COIN_FONT_KEYS],
            "FontWidths": [COIN_FONT_WIDTHS.get(c, 1.0) for c in COIN_FONT_KEYS]}
    return node("Digits", pos=(COIN_DIGITS_GAP, 0), size=(COIN_DIGIT_SLOTS * w, h), components=[
        {"type": "uGUISpriteFontController", "FontTable": [font], "_text": "0", "_packSlots": True,
         "FontRenderers": [ref(f"{base}/D{i}", "UIImage") for i in range(COIN_DIGIT_SLOTS)]},
    ], children=slots)

coin = node("Coin", pos=(0, -110), size=(500, 112), anchor=(0.5, 1), components=[image("#1B2440C8", 56, hits=False)], children=[
    node("Icon", pos=(-194, 0), size=(96, 96), components=[image("#FFFFFF", sprite="coin", hits=False)]),
    node("Amount", pos=(34, 0), size=(360, 100), components=[
        # The label's text, kept for the screen's wiring; the digits below draw it.
        text("0", 72, "#FFFFFF00", outline=None),
        # Scored coins count up to the new total instead of jumping.
        {"type": "CoinView", "_viewText": ref("TopBar/Coin/Amount"), "_viewSpriteFont": ref("TopBar/Coin/Amount/Digits", "uGUISpriteFontController"),
         "_countUpSeconds": 0.45},
    ], children=[coin_digits()]),
])

stage = node("Stage", pos=(124, -110), size=(196, 112), anchor=(0, 1), components=[image("#FFFFFFE6", 36, hits=False)], children=[
    node("Caption", pos=(0, 28), size=(180, 36), components=[text("STAGE", 28, "#7A86A6", outline=None)]),
    node("Level", pos=(0, -14), size=(180, 60), components=[
        text("Lv.1", 50, "#2E3A59", outline=None),
        {"type": "LevelView", "_levelText": ref("TopBar/Stage/Level"), "_prefix": "Lv."},
    ]),
])

def round_button(name, pos, sprite, active=None, caption=None):
    icon = node("Icon", pos=(0, 10) if caption else None, size=(62, 62) if caption else (74, 74), components=[image("#FFFFFF", sprite=sprite)])
    caption_node = [node("Caption", pos=(0, -36), size=(110, 30), components=[text(caption, 24, outline=None)])] if caption else []
    return node(name, pos=pos, size=(112, 112), anchor=(1, 1), active=active, components=[
        image("#1B2440C8", 56), button(0.88),
    ], children=[icon] + caption_node)

settings = round_button("Setting", (-94, -110), "gear")
# The skin shop, under the in-game display's rank list button (which sits right under settings).
skin = round_button("Skin", (-94, -390), "coin", caption="SHOP")
# Present for the screen's wiring, not shown: it has no behaviour in this game.
no_ads = round_button("NoAds", (-94, -530), "cross", active=False)

def progress_point(i):
    base = f"TopBar/Progress/Points/P{i}"
    return node(f"P{i}", pos=((i - 2) * 70, 0), size=(48, 48), components=[
        image("#FFFFFF60", 24, sprite="circle", hits=False),
        {"type": "ProgressPoint", "_nextImage": ref(base + "/Next"), "_clearImage": ref(base + "/Clear"), "_bossImage": ref(base + "/Boss")},
    ], children=[
        node("Next", size=(40, 40), components=[image("#FFD23F", sprite="circle", hits=False)], active=False),
        node("Clear", size=(40, 40), components=[image("#4CD06A", sprite="check", hits=False)], active=False),
        node("Boss", pos=(0, 40), size=(36, 36), components=[image("#F2455C", sprite="star", hits=False)], active=False),
    ])

# The stage-progress row and gauge are reset at start-up but nothing drives them: kept hidden.
progress = node("Progress", pos=(0, -250), size=(400, 90), anchor=(0.5, 1), active=False, children=[
    node("Points", size=(400, 48), components=[
        {"type": "ProgressPointView", "_points": [ref(f"TopBar/Progress/Points/P{i}") for i in range(5)]},
    ], children=[progress_point(i) for i in range(5)]),
    node("Gauge", pos=(0, -44), size=(360, 18), components=[
        image("#FFD23F", 9, hits=False) | {"Fill": "Horizontal", "FillAmount": 0.0},
        {"type": "ProgressGaugeView", "_gaugeImage": ref("TopBar/Progress/Gauge")},
    ]),
])

top_bar = node("TopBar", stretch=True, children=[coin, stage, settings, skin, no_ads, progress])

# ---------------------------------------------------------------- start prompt and begin surface
# The surface sits inside the start button, so hiding the button when play begins also lets
# later touches through to the court (taps boost, drags turn the camera).
start = node("StartButton", stretch=True, components=[button(0.97)], children=[
    node("TouchSurface", stretch=True, components=[image("#00000000"), {"type": "PointerDownGameBeginInteraction"}]),
    node("Prompt", pos=(0, 190), size=(600, 128), components=[{"type": "UIPulse", "Amplitude": 0.05, "Period": 1.3}], children=[
        node("Shadow", pos=(0, -8), size=(600, 128), components=[image("#0B1A4A55", 64, hits=False)]),
        node("Pill", size=(600, 128), components=[image("#FFFFFF", 64, hits=False, outline=("#2B59C3", 6))]),
        node("Label", pos=(0, 2), size=(560, 100), components=[text("TAP TO START", 62, "#2B59C3", outline=None)]),
    ]),
])

# ---------------------------------------------------------------- upgrade buttons
LINES = [
    # title, icon, face, lip
    ("PLAYER", "shooter_plus", "#3E9BFF", "#2467C4"),
    ("COURT", "platform", "#3CC864", "#25873F"),
    ("INCOME", "arrow_up", "#FFB020", "#C77A06"),
    ("MERGE", "merge", "#A45CF2", "#6E33B5"),
    ("RESTART", "restart", "#F2455C", "#A82336"),
]
W, H = 198, 292
OFF_FACE, OFF_LIP = "#A9B2C6", "#6F7A93"

def face(name, color, lip, active=None):
    return node(name, size=(W, H), active=active, components=[image(lip, 42, hits=False)], children=[
        node("Face", pos=(0, 6), size=(W, H - 12), components=[image(color, 42, hits=False)]),
        node("Gloss", pos=(0, 78), size=(W - 26, 108), components=[image("#FFFFFF2E", 36, hits=False)]),
    ])

def upgrade_button(i):
    title, icon, color, lip = LINES[i]
    base = f"Upgrades/Button{i}"
    return node(f"Button{i}", pos=((i - 2) * 211, 0), size=(W, H), components=[
        image("#00000000"), button(0.92),
        {"type": "EnhanceButton", "_buttonImageON": ref(base + "/ON"), "_buttonImageOFF": ref(base + "/OFF"),
         "_nowLevelView": ref(base + "/Level"), "_needResourceView": ref(base + "/Cost"),
         "_showAdView": ref(base + "/Video"), "_maxLevelView": ref(base + "/Max"),
         "_reasonView": ref(base + "/Reason"), "_reasonText": ref(base + "/Reason/Label"), "_hideThisButton": False},
    ], children=[
        face("ON", color, lip),
        face("OFF", OFF_FACE, OFF_LIP, active=False),
        node("IconPlate", pos=(0, 82), size=(112, 112), components=[image("#FFFFFF33", sprite="circle", hits=False)], children=[
            node("Icon", size=(86, 86), components=[image("#FFFFFF", sprite=icon, hits=False)]),
        ]),
        node("Title", pos=(0, 6), size=(W - 8, 44), components=[text(title, 34, outline=("#00000066", 3))]),
        node("Level", pos=(0, -38), size=(W - 8, 42), components=[
            text("Lv.1", 38, "#FFFFFF", outline=("#00000066", 3)),
            {"type": "LevelView", "_levelText": ref(base + "/Level"), "_prefix": "Lv."},
        ]),
        node("Cost", pos=(0, -100), size=(176, 62), components=[
            image("#00000050", 31, hits=False),
            {"type": "CoinView", "_viewText": ref(base + "/Cost/Amount")},
        ], children=[
            node("Icon", pos=(-58, 0), size=(46, 46), components=[image("#FFFFFF", sprite="coin", hits=False)]),
            node("Amount", pos=(18, 0), size=(124, 56), components=[text("0", 38)]),
        ]),
        node("Max", pos=(0, -100), size=(176, 62), active=False, components=[
            image("#FFD23F", 31, hits=False),
        ], children=[
            node("Label", size=(170, 56), components=[text("MAX", 40, "#7A4A00", outline=None)]),
        ]),
        # In place of the price when something other than coins stops the line ("FULL", "MAX", ...).
        node("Reason", pos=(0, -100), size=(176, 62), active=False, components=[
            image("#2E3A59D0", 31, hits=False),
        ], children=[
            node("Label", size=(170, 56), components=[text("", 32, outline=None)]),
        ]),
        node("Video", pos=(70, 130), size=(88, 66), active=False, components=[
            image("#FF3D6E", 22, sprite="video", hits=False, outline=("#FFFFFF", 5)),
        ]),
    ])

upgrades = node("Upgrades", pos=(0, 172), size=(1080, 300), anchor=(0.5, 0), pivot=(0.5, 0), components=[
    {"type": "EnhanceButtonsView", "_enhanceButtons": [ref(f"Upgrades/Button{i}") for i in range(5)]},
], children=[upgrade_button(i) for i in range(5)])

# A soft shade behind the row so the buttons read over any court colour.
shade = node("BottomShade", pos=(0, 160), size=(1080, 330), anchor=(0.5, 0), pivot=(0.5, 0),
             components=[image("#0B123026", 0, hits=False)], children=[
    node("Edge", pos=(0, 165), size=(1080, 8), components=[image("#FFFFFF30", 0, hits=False)]),
])

write("ui/title.prefab.json", node("Title", stretch=True, components=[{
    "type": "UITitle",
    "_coinView": ref("TopBar/Coin/Amount"),
    "_levelView": ref("TopBar/Stage/Level"),
    "_progressPointView": ref("TopBar/Progress/Points"),
    "_progressGaugeView": ref("TopBar/Progress/Gauge"),
    "_settingButton": ref("TopBar/Setting"),
    "_skinButton": ref("TopBar/Skin"),
    "_noAdsButton": ref("TopBar/NoAds"),
    "StartButton": ref("StartButton"),
}], children=[start, shade, top_bar, upgrades]))
print("title written to", os.path.normpath(os.path.join(ASSETS, "ui/title.prefab.json")))
