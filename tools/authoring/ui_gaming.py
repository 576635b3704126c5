#!/usr/bin/env python3
"""Writes the screens of play: the in-game display with its boost bar, countdowns, rank list and
ad-mode spawn panel (assets/ui/gaming.prefab.json), the boost pop-up (ui/boost_popup.prefab.json),
the plain bottom display (ui/main.prefab.json), and the shooter badge and level pop that the badge
layer copies (ui/shooter_badge.prefab.json, ui/level_pop.prefab.json).

Run from anywhere: python3 tools/authoring/ui_gaming.py
Laid out like the title: 1080 x 1920 canvas units, origin at the screen centre, y up. The display
keeps clear of the title's top bar (the top 170 units, the right column of round buttons) and of
its upgrade row (the bottom 490 units): the boost bar runs down the left edge.
"""
import os

from common import ASSETS, LEVEL_COLORS, asset, node, ref, write

NAVY = "#1B2440"
CREAM = "#FFF8EE"
GREEN = "#3CC864"
GREEN_LIP = "#25873F"
VIDEO_RED = "#FF3D6E"




def image(color, radius=0, sprite=None, hits=True, outline=None, fill=None, amount=None):
    c = {"type": "UIImage", "Color": color}
    if radius: c["CornerRadius"] = float(radius)
    if sprite: c["Sprite"] = sprite
    if not hits: c["RaycastTarget"] = False
    if outline: c["OutlineColor"], c["OutlineWidth"] = outline[0], float(outline[1])
    if fill: c["Fill"] = fill
    if amount is not None: c["FillAmount"] = float(amount)
    return c


def smooth_outline(color, width, copies=6):
    """An outline made of shadows spread evenly around the label: even width where the text's own outline thins at corners."""
    return {"type": "SmoothOutline", "_effectCount": copies, "effectColor": color, "effectDistance": [float(width), float(width)]}

def text(t, size, color="#FFFFFF", bold=True, outline=("#00000070", 3), align=None):
    c = {"type": "UIText", "Text": t, "FontSize": float(size), "Bold": bold, "Color": color}
    if outline: c["OutlineColor"], c["OutlineWidth"] = outline[0], float(outline[1])
    if align: c["Align"] = align
    return c


def button(scale=0.92):
    return {"type": "UIButton", "PressedScale": scale}


# ================================================================ the in-game display
# The four boosts, in id order: SPEED, SPECIAL_MONEY, INCOME, ADDITIONAL_MONEY.
BOOSTS = [
    # name, label, icon, face, lip
    ("Speed", "SPEED", "restart", "#2BC4B6", "#1B8479"),
    ("Special", "SUPER", "star", "#A45CF2", "#6E33B5"),
    ("Income", "2X CASH", "coin", "#FFB020", "#C77A06"),
    ("AddMoney", "+1", "shooter_plus", "#3E9BFF", "#2467C4"),
]
BAR_X = 96            # centre of the bar from the left edge
BAR_TOP = -300        # centre of the first button from the top edge
BAR_STEP = 182
BTN = 156


def bar_pos(i):
    return (BAR_X, BAR_TOP - i * BAR_STEP)


def boost_icon(i, path):
    name, label, icon, face, lip = BOOSTS[i]
    if name == "Special":
        # Two looks: the next rank up, and the top rank once a shooter has reached it.
        return node("Icon", pos=(0, 16), size=(86, 86), components=[], children=[
            node("Normal", size=(86, 86), components=[image("#FFFFFF", sprite="star", hits=False)], children=[
                node("Up", pos=(30, -30), size=(60, 40), components=[text("+1", 30, "#FFFFFF", outline=("#4A1C80", 4))]),
            ]),
            node("Top", size=(86, 86), active=False, components=[image("#FFE066", sprite="star", hits=False)], children=[
                node("Max", pos=(0, -34), size=(90, 34), components=[text("MAX", 26, "#FFFFFF", outline=("#4A1C80", 4))]),
            ]),
        ])
    if name == "Income":
        return node("Icon", pos=(0, 16), size=(80, 80), components=[image("#FFFFFF", sprite="coin", hits=False)], children=[
            node("Times", pos=(30, -26), size=(70, 44), components=[text("x2", 34, "#FFFFFF", outline=None), smooth_outline("#7A4A00", 4)]),
        ])
    return node("Icon", pos=(0, 16), size=(84, 84), components=[image("#FFFFFF", sprite=icon, hits=False)])


def boost_button(i):
    name, label, icon, face, lip = BOOSTS[i]
    path = f"SafeArea/BoostBar/{name}"
    return node(name, pos=bar_pos(i), size=(BTN, BTN), anchor=(0, 1), components=[
        image(lip, 44), button(0.9), {"type": "UIGroup"},
    ], children=[
        node("Face", pos=(0, 5), size=(BTN, BTN - 10), components=[image(face, 44, hits=False, outline=("#FFFFFF", 5))]),
        node("Gloss", pos=(0, 40), size=(BTN - 30, 50), components=[image("#FFFFFF30", 24, hits=False)]),
        boost_icon(i, path),
        node("Label", pos=(0, -46), size=(BTN - 6, 40), components=[text(label, 30, outline=("#00000066", 3))]),
        node("Video", pos=(62, 62), size=(58, 44), components=[image(VIDEO_RED, 14, sprite="video", hits=False, outline=("#FFFFFF", 4))]),
    ])


def countdown(i, ring=True):
    name, label, icon, face, lip = BOOSTS[i]
    children = []
    if ring:
        children.append(node("Track", size=(BTN - 8, BTN - 8), components=[image("#FFFFFF26", sprite="circle", hits=False)]))
        children.append(node("Ring", size=(BTN - 8, BTN - 8), components=[image(face, sprite="circle", hits=False, fill="Radial", amount=1.0)]))
    children += [
        node("Hole", size=(BTN - 30, BTN - 30), components=[image(NAVY, sprite="circle", hits=False)]),
        node("Icon", pos=(0, 24), size=(50, 50), components=[image(face, sprite=icon, hits=False)]),
        node("Time", pos=(0, -20), size=(BTN - 20, 52), components=[text("30.0", 42, "#FFFFFF", outline=None)]),
    ]
    # The group covers its button, so a button the pop-up left showing cannot be pressed mid-boost.
    return node(name + "Time", pos=bar_pos(i), size=(BTN, BTN), anchor=(0, 1), active=False,
                components=[image("#1B2440E6", 44, outline=(face, 5))], children=children)


def round_button(name, pos, sprite, caption, active=None):
    return node(name, pos=pos, size=(112, 112), anchor=(1, 1), active=active, components=[
        image("#1B2440C8", 56), button(0.88),
    ], children=[
        node("Icon", pos=(0, 10), size=(62, 62), components=[image("#FFFFFF", sprite=sprite, hits=False)]),
        node("Caption", pos=(0, -36), size=(110, 30), components=[text(caption, 24, outline=None)]),
    ])


# ---------------------------------------------------------------- rank list
LIST_W, LIST_H = 470, 1060
LIST_OPEN_X = 540 - LIST_W / 2 - 24
LIST_CLOSED_X = 540 + LIST_W / 2 + 40
LIST_Y = 110
ROW_H = 138


def rank_row(level):
    color = LEVEL_COLORS[level - 1]
    base = f"SafeArea/RankList/Rank{level}"
    y = LIST_H / 2 - 190 - (level - 1) * (ROW_H + 10)
    return node(f"Rank{level}", pos=(0, y), size=(LIST_W - 50, ROW_H), components=[
        image("#FFFFFF", 34, hits=False, outline=("#E3D6C3", 4)),
        {"type": "SkinIcon", "_txtPrice": ref(base + "/Price"), "_lockIndicator": ref(base + "/Lock")},
    ], children=[
        node("Badge", pos=(-142, 0), size=(96, 96), components=[image(color, sprite="circle", hits=False, outline=("#FFFFFF", 6))], children=[
            node("Level", size=(90, 80), components=[text(str(level), 52, outline=("#00000055", 4))]),
        ]),
        node("Rank", pos=(10, 30), size=(200, 44), components=[text(f"RANK {level}", 32, "#7A86A6", outline=None, align="Left")]),
        node("Price", pos=(10, -18), size=(200, 64), components=[text("$1", 54, NAVY, outline=None, align="Left")]),
        node("Lock", size=(LIST_W - 50, ROW_H), active=False, components=[image("#1B2440B8", 34, hits=False)], children=[
            node("Icon", pos=(150, 0), size=(70, 70), components=[image("#FFFFFF", sprite="lock", hits=False)]),
        ]),
    ])


rank_list = node("RankList", pos=(LIST_CLOSED_X, LIST_Y), size=(LIST_W, LIST_H), active=False, components=[
    image(CREAM, 50, outline=(NAVY, 6)),
], children=[
    node("Header", pos=(0, LIST_H / 2 - 70), size=(LIST_W, 140), components=[image(NAVY, 50, hits=False)], children=[
        node("Title", pos=(-30, 0), size=(320, 90), components=[text("RANKS", 64, outline=None)]),
    ]),
    node("Close", pos=(LIST_W / 2 - 64, LIST_H / 2 - 70), size=(96, 96), components=[
        image("#F2455C", sprite="circle", outline=("#FFFFFF", 6)), button(0.88),
    ], children=[node("Icon", size=(46, 46), components=[image("#FFFFFF", sprite="cross", hits=False)])]),
] + [rank_row(level) for level in range(1, 7)])

# Where the list stops when open (only its local x is read).
rank_open = node("RankListOpen", pos=(LIST_OPEN_X, LIST_Y), size=(0, 0))

# ---------------------------------------------------------------- ad-mode spawn panel
SPAWN_COLS, SPAWN_ROWS = 7, 6
CELL_W, CELL_H = 112, 104


def spawn_button(level, conveyor):
    x = (conveyor - (SPAWN_COLS - 1) / 2) * (CELL_W + 8)
    y = 250 - (level - 1) * (CELL_H + 10)
    return node(f"L{level}P{conveyor + 1}", pos=(x, y), size=(CELL_W, CELL_H), components=[
        image(LEVEL_COLORS[level - 1], 22, outline=("#FFFFFF", 4)), button(0.9), {"type": "UIGroup"},
    ], children=[
        node("Label", size=(CELL_W, 50), components=[text(f"{level}/{conveyor + 1}", 34, outline=("#00000066", 3))]),
    ])


spawn_panel = node("SpawnPanel", pos=(0, 80), size=(900, 880), active=False, components=[image("#1B2440F0", 44, outline=("#FFFFFF", 5))], children=[
    node("Title", pos=(0, 370), size=(840, 70), components=[text("SPAWN  (rank / platform)", 44)]),
] + [spawn_button(level, c) for level in range(1, SPAWN_ROWS + 1) for c in range(SPAWN_COLS)])

# ---------------------------------------------------------------- the screen
bar = node("BoostBar", stretch=True, children=[boost_button(i) for i in range(4)])
times = node("BoostTimes", stretch=True, children=[countdown(0), countdown(1, ring=False), countdown(2)])

safe = node("SafeArea", size=(1080, 1920), anchor=(0.5, 0), pivot=(0.5, 0), components=[
    {"type": "SafeArea", "_panel": ref("SafeArea", "UIRect")},
], children=[
    bar, times,
    round_button("RankButton", (-94, -250), "star", "RANKS"),
    round_button("SpawnButton", (-94, -390), "shooter_plus", "SPAWN"),
    spawn_panel, rank_list, rank_open,
])

write("ui/gaming.prefab.json", node("Gaming", stretch=True, components=[{
    "type": "UIGaming",
    "_boostButtons": [ref(f"SafeArea/BoostBar/{b[0]}", "UIButton") for b in BOOSTS],
    "_spBoostTime": ref("SafeArea/BoostTimes/SpeedTime"),
    "_monBoostTime": ref("SafeArea/BoostTimes/SpecialTime"),
    "_incomeBoostTime": ref("SafeArea/BoostTimes/IncomeTime"),
    "_txtSpBoostTime": ref("SafeArea/BoostTimes/SpeedTime/Time", "UIText"),
    "_txtMonBoostTime": ref("SafeArea/BoostTimes/SpecialTime/Time", "UIText"),
    "_txtIncomeBoostTime": ref("SafeArea/BoostTimes/IncomeTime/Time", "UIText"),
    "_spBoostRing": ref("SafeArea/BoostTimes/SpeedTime/Ring", "UIImage"),
    "_incomeBoostRing": ref("SafeArea/BoostTimes/IncomeTime/Ring", "UIImage"),
    "_boostButtonRoot": ref("SafeArea/BoostBar"),
    "_boostTimeRoot": ref("SafeArea/BoostTimes"),
    "_adMoneyButtonContent": ref("SafeArea/SpawnPanel"),
    "_adMoneyButtons": [ref(f"SafeArea/SpawnPanel/L{level}P{c + 1}", "UIButton") for level in range(1, SPAWN_ROWS + 1) for c in range(SPAWN_COLS)],
    "_openAdMoneyButton": ref("SafeArea/SpawnButton", "UIButton"),
    "_uiObjSpMoney": ref("SafeArea/BoostBar/Special/Icon"),
    "MoneyLevel": 1,
    "_skinList": ref("SafeArea/RankList"),
    "_listOpenButton": ref("SafeArea/RankButton", "UIButton"),
    "_listCloseButton": ref("SafeArea/RankList/Close", "UIButton"),
    "_skinIcons": [ref(f"SafeArea/RankList/Rank{level}", "SkinIcon") for level in range(1, 7)],
    "_centerPos": ref("SafeArea/RankListOpen"),
    "_unavailableAlpha": 0.45,
}], children=[safe]))

# ================================================================ the boost pop-up
OFFERS = [
    # panel, title, lines, icon, face
    ("Speed", "SPEED UP!", "Platforms spin fast\nfor 30 seconds", "restart", "#2BC4B6"),
    ("Special", "SUPER SHOOTER", "A shooter one rank\nabove your best", "star", "#A45CF2"),
    ("Income", "2X INCOME", "Every ball pays double\nfor 30 seconds", "coin", "#FFB020"),
    ("AddMoney", "+1 SHOOTER", "One more shooter\nof your best rank", "shooter_plus", "#3E9BFF"),
]
CARD_W, CARD_H = 860, 1080


def offer_panel(i):
    panel, title, lines, icon, face = OFFERS[i]
    base = f"{panel}"
    if panel == "AddMoney":
        art = node("Preview", pos=(0, 150), size=(300, 300), components=[image(face, sprite="circle", hits=False, outline=("#FFFFFF", 10))], children=[
            node("Figure", size=(190, 190), components=[image("#FFFFFF", sprite="shooter_plus", hits=False)]),
            node("Level", pos=(0, -128), size=(200, 70), components=[image(NAVY, 35, hits=False)], children=[
                node("Text", size=(190, 64), components=[text("Lv.1", 46, outline=None)]),
            ]),
        ])
    else:
        extra = []
        if panel == "Income":
            extra = [node("Times", pos=(88, -80), size=(150, 90), components=[text("x2", 80, "#FFFFFF", outline=None), smooth_outline("#7A4A00", 6)])]
        art = node("Art", pos=(0, 150), size=(300, 300), components=[image(face, sprite="circle", hits=False, outline=("#FFFFFF", 10))], children=[
            node("Icon", size=(180, 180), components=[image("#FFFFFF", sprite=icon, hits=False)]),
        ] + extra)
    return node(panel, size=(CARD_W, CARD_H), active=False, components=[image(CREAM, 60, outline=(NAVY, 7))], children=[
        node("Header", pos=(0, CARD_H / 2 - 95), size=(CARD_W, 190), components=[image(NAVY, 60, hits=False)], children=[
            node("Title", size=(CARD_W - 60, 120), components=[text(title, 84, outline=None)]),
        ]),
        node("Glow", pos=(0, 150), size=(600, 600), components=[image(face + "AA", sprite="glow", hits=False)]),
        art,
        node("Lines", pos=(0, -130), size=(CARD_W - 80, 150), components=[text(lines, 52, NAVY, outline=None)]),
        node("Watch", pos=(0, -300), size=(580, 160), components=[image(GREEN_LIP, 80), button(0.94)], children=[
            node("Face", pos=(0, 6), size=(580, 148), components=[image(GREEN, 74, hits=False, outline=("#FFFFFF", 6))]),
            node("Video", pos=(-170, 6), size=(104, 76), components=[image(VIDEO_RED, 20, sprite="video", hits=False, outline=("#FFFFFF", 5))]),
            node("Label", pos=(50, 6), size=(360, 110), components=[text("WATCH", 72, outline=("#1E6B33", 5))]),
        ]),
        node("Skip", pos=(0, -450), size=(420, 100), active=False, components=[image("#00000000"), button(0.95)], children=[
            node("Label", size=(420, 90), components=[text("No, thanks", 48, "#7A86A6", outline=None)]),
        ]),
    ])


write("ui/boost_popup.prefab.json", node("BoostPopUp", stretch=True, components=[
    {"type": "Canvas", "SortOrder": 40},
    {"type": "BoostPopUp",
     "_popUps": [ref(o[0]) for o in OFFERS],
     "_adButtons": [ref(f"{o[0]}/Watch", "UIButton") for o in OFFERS],
     "_skipButtons": [ref(f"{o[0]}/Skip", "UIButton") for o in OFFERS],
     "_moneyMat": [asset(f"materials/level{level}.material.json") for level in range(1, 7)],
     "_uiMoneyMesh": ref("AddMoney/Preview", "UIImage"),
     "_uiMoneyLevel": ref("AddMoney/Preview/Level/Text", "UIText"),
     "_moneyMesh": ["shooter_plus", "star"],
     "_skipDelaySeconds": 1.5},
], children=[
    # The backdrop takes every touch: the pop-up is modal.
    node("Backdrop", stretch=True, components=[image("#05081AB4")]),
] + [offer_panel(i) for i in range(4)]))

# ================================================================ the plain bottom display
write("ui/main.prefab.json", node("Main", stretch=True, components=[{
    "type": "UIMain",
    "_coinView": ref("Bottom/Coin", "CoinView"),
    "_gauge": ref("Bottom/Gauge", "ProgressLinearGauge"),
    "_levelView": ref("Bottom/Level", "LevelView"),
}], children=[
    node("Bottom", pos=(0, 200), size=(900, 150), anchor=(0.5, 0), components=[image("#1B2440C8", 40, hits=False)], children=[
        node("Coin", pos=(-240, 0), size=(360, 100), components=[text("0", 64), {"type": "CoinView", "_viewText": ref("Bottom/Coin", "UIText")}]),
        node("Gauge", pos=(140, 0), size=(300, 24), components=[
            image("#FFD23F", 12, hits=False, fill="Horizontal", amount=0.0),
            {"type": "ProgressLinearGauge", "_gauge": ref("Bottom/Gauge", "UIImage")},
        ]),
        node("Level", pos=(370, 0), size=(140, 80), components=[
            text("Lv.1", 50), {"type": "LevelView", "_levelText": ref("Bottom/Level", "UIText"), "_prefix": "Lv."},
        ]),
    ]),
]))

# ================================================================ shooter badge and level pop
write("ui/shooter_badge.prefab.json", node("Badge", size=(64, 64), active=False, components=[
    image(LEVEL_COLORS[0], sprite="circle", hits=False, outline=("#FFFFFF", 6)), {"type": "UIGroup", "Alpha": 0.0},
], children=[
    node("Level", size=(60, 56), components=[text("1", 44, outline=("#00000070", 4))]),
]))

write("ui/level_pop.prefab.json", node("LevelPop", size=(250, 96), active=False, components=[{"type": "UIGroup"}], children=[
    node("Pill", size=(250, 96), components=[image("#FFD23F", 48, hits=False, outline=("#FFFFFF", 6))]),
    node("Label", size=(240, 84), components=[text("Lv.2!", 60, NAVY, outline=None)]),
]))

print("play screens written to", os.path.normpath(os.path.join(ASSETS, "ui")))
