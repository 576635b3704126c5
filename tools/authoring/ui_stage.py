#!/usr/bin/env python3
"""Writes the screens around a stage's end and the player's return: the reward roulette, the
welcome-back bonus, the retry screen, the message box with its open and close animation, the
stage-clear banner, the developer menu, and their settings.

Run from anywhere: python3 tools/authoring/ui_stage.py
Laid out for a portrait phone: 1080 x 1920 canvas units, origin at the screen centre, y up; the
bottom 160 units stay free for the banner strip. Every screen has its own canvas drawn over the
title (sort orders: screens 60, message box 80, developer menu 90).
"""
import math
import os

from common import ASSETS, BACKDROP, BLUE, BLUE_LIP, CREAM, GOLD, GREEN, GREEN_LIP, GREY, GREY_LIP, NAVY, SAND, asset, button, image, linear, obj, rect, ref, text, write

RED = "#F2455C"
RED_LIP = "#A82336"


def coin_view(path):
    return {"type": "CoinView", "_viewText": ref(path)}


def chunky(name, pos, size, face, lip, children, active=None):
    """A raised button: a darker lip under a lighter face, with a soft gloss; the children sit on the face."""
    w, h = size
    return obj(name, pos=pos, active=active, components=[rect(w, h), image(lip, h / 2), button()], children=[
        obj("Face", pos=(0, 6, 0), components=[rect(w, h - 12), image(face, (h - 12) / 2, raycast=False)]),
        obj("Gloss", pos=(0, h * 0.22, 0), components=[rect(w - 40, h * 0.3), image("#FFFFFF30", h * 0.15, raycast=False)]),
    ] + children)


def backdrop():
    return obj("Backdrop", components=[rect(stretch=True), image(BACKDROP)])


def card(name, size, pos=(0, 60, 0), children=None, components=None):
    w, h = size
    return obj(name, pos=pos, components=[rect(w, h), image(CREAM, 56, outline=NAVY, outline_width=6)] + (components or []),
               children=children)


def header(label_component, width, y, color=NAVY):
    """A ribbon across the top edge of a card."""
    return obj("Header", pos=(0, y, 0), components=[rect(width, 150), image(color, 48)], children=[
        obj("Label", components=[rect(width - 60, 120), label_component]),
    ])


def coin_row(name, pos, path, size=96, width=520, color=NAVY):
    """A coin icon beside an amount label; path is the amount label's path for its coin view."""
    return obj(name, pos=pos, components=[rect(width, size * 1.2)], children=[
        obj("Icon", pos=(-width / 2 + size / 2 + 10, 0, 0), components=[rect(size, size), image("#FFFFFF", sprite="coin")]),
        obj("Amount", pos=(size / 2 + 10, 0, 0), components=[rect(width - size - 30, size * 1.1), text("0", size * 0.9, color),
                                                           coin_view(path)]),
    ])


# ---------------------------------------------------------------- settings
write("settings/UIRewardParameters.json", {"_rouletteCancelButtonDelayTime": 2.0, "_rouletteSpeedRatio": 1.0})
write("settings/WelcomeBackSettings.json", {"OfflineMinSeconds": 60.0, "OfflineCapSeconds": 7200.0, "FirstLoginBonus": 100})

# ---------------------------------------------------------------- reward roulette
# The arrow turns 30 degrees either way at the ends of its swing; its value v = sin(t) maps to the
# multiplier by |v| (5 below 0.16, 4 below 0.47, 3 below 0.77, else 2). The arrow's angle is v times
# 30 degrees, so the scale under it shows exactly those zones: each covers its bounds times 30 degrees.
SWING = 30.0
RADIUS = 470.0
ZONES = [(5, 0.0, 0.16, RED), (4, 0.16, 0.47, "#FF8C2B"), (3, 0.47, 0.77, GREEN), (2, 0.77, 1.0, BLUE)]


def zone_tiles():
    tiles = []
    for mult, lo, hi, color in ZONES:
        a0, a1 = lo * SWING, hi * SWING
        sides = [1] if lo == 0 else [1, -1]
        for side in sides:
            if lo == 0:
                centre, span = 0.0, 2 * a1
            else:
                centre, span = side * (a0 + a1) / 2, a1 - a0
            width = RADIUS * math.radians(span) - 6
            name = f"Zone{mult}{'L' if side > 0 and lo else 'R' if lo else ''}"
            tiles.append(obj(name, rot=(0, 0, centre), children=[
                obj("Tile", pos=(0, RADIUS + 10, 0), components=[rect(width, 150), image(color, 14, outline="#FFFFFF", outline_width=4)]),
                obj("Label", pos=(0, RADIUS + 14, 0), components=[rect(width, 60), text(f"x{mult}", 40, outline="#00000055", outline_width=3)]),
            ]))
    return tiles


ROULETTE = "Card/Roulette"
reward_card = card("Card", (920, 1300), children=[
    header(text("STAGE CLEAR!", 84, GOLD, outline="#00000060", outline_width=4), 760, 650),
    obj("Caption", pos=(0, 500, 0), components=[rect(700, 70), text("REWARD", 52, "#7A86A6")]),
    coin_row("Base", (0, 410, 0), "Card/Base/Amount", size=104, width=560),
    obj("Roulette", pos=(0, -200, 0), components=[
        rect(0, 0),
        {"type": "RatioRoulette", "_view": ref(ROULETTE, "RatioRouletteView")},
        {"type": "RatioRouletteView", "_stopButton": ref("Card/Stop", "UIButton"), "_arrowRotateCenter": ref(ROULETTE + "/ArrowCenter")},
    ], children=[
        obj("Back", pos=(0, RADIUS - 25, 0), components=[rect(RADIUS * 2 * math.sin(math.radians(SWING)) + 160, 250), image(SAND, 44, raycast=False)]),
        obj("Zones", children=zone_tiles()),
        obj("ArrowCenter", children=[
            obj("Needle", pos=(0, (RADIUS - 100) / 2, 0), components=[rect(18, RADIUS - 100), image(NAVY, 9, raycast=False)]),
            obj("Head", pos=(0, RADIUS - 100, 0), components=[rect(84, 84), image(NAVY, sprite="arrow_up", raycast=False)]),
        ]),
        obj("Hub", components=[rect(70, 70), image(NAVY, sprite="circle", outline="#FFFFFF", outline_width=6, raycast=False)]),
    ]),
    chunky("Stop", (0, -330, 0), (620, 170), GREEN, GREEN_LIP, [
        obj("Video", pos=(-220, 6, 0), components=[rect(96, 72), image("#FF3D6E", 20, sprite="video", outline="#FFFFFF", outline_width=5, raycast=False)]),
        obj("Label", pos=(-70, 8, 0), components=[rect(180, 90), text("STOP", 64, outline="#00000055", outline_width=3)]),
        obj("Coin", pos=(70, 8, 0), components=[rect(64, 64), image("#FFFFFF", sprite="coin", raycast=False)]),
        obj("Amount", pos=(180, 8, 0), components=[rect(160, 90), text("0", 60, outline="#00000055", outline_width=3, align="Left"),
                                                  coin_view("Card/Stop/Amount")]),
    ]),
    obj("GetCoin", pos=(0, -510, 0), components=[rect(460, 100), image("#00000000", 50), button(0.95)], children=[
        obj("Label", components=[rect(460, 80), text("No thanks", 52, "#7A86A6")]),
    ]),
])

write("ui/reward.prefab.json", obj("Reward", components=[
    {"type": "Canvas", "SortOrder": 60},
    {"type": "UIReward", "_parameters": asset("settings/UIRewardParameters.json"), "_roulette": ref(ROULETTE, "RatioRoulette"),
     "_getCoinButton": ref("Card/GetCoin", "UIButton"), "_adCoinView": ref("Card/Stop/Amount", "CoinView"),
     "_baseCoinView": ref("Card/Base/Amount", "CoinView"), "_holdCoinView": ref("Wallet/Amount", "CoinView")},
], children=[
    backdrop(),
    # The coins the next court starts with, where the title shows its total.
    obj("Wallet", pos=(0, -110, 0), components=[rect(500, 112, anchor=(0.5, 1)), image("#1B2440E0", 56, raycast=False)], children=[
        obj("Icon", pos=(-194, 0, 0), components=[rect(96, 96), image("#FFFFFF", sprite="coin", raycast=False)]),
        obj("Amount", pos=(34, 0, 0), components=[rect(360, 100), text("0", 72), coin_view("Wallet/Amount")]),
    ]),
    reward_card,
]))

# ---------------------------------------------------------------- welcome-back bonus
WB = "Card"
write("ui/welcome_back.prefab.json", obj("WelcomeBack", components=[
    {"type": "Canvas", "SortOrder": 60},
    {"type": "UIWelcomeBack", "_multiple": 3, "_coinView": ref(WB + "/Amount/Amount", "CoinView"),
     "_adCoinView": ref(WB + "/Video/Amount", "CoinView"), "_skipButton": ref(WB + "/Skip", "UIButton"),
     "_adButton": ref(WB + "/Video", "UIButton"), "_claimButton": ref(WB + "/Claim", "UIButton"),
     "_mulText": ref(WB + "/Video/Multiple"), "_welcomeBackMessage": ref(WB + "/WelcomeBackMessage"),
     "_firstLoginMessage": ref(WB + "/FirstLoginMessage"), "_message": ref(WB + "/Header/Label")},
], children=[
    backdrop(),
    card("Card", (880, 1120), children=[
        header(text("Earned while offline", 64, "#FFFFFF"), 780, 560),
        obj("Glow", pos=(0, 300, 0), components=[rect(360, 360), image("#FFD23F55", sprite="star", raycast=False)]),
        obj("Coin", pos=(0, 300, 0), components=[rect(200, 200), image("#FFFFFF", sprite="coin", raycast=False)]),
        obj("WelcomeBackMessage", pos=(0, 110, 0), components=[rect(760, 140), text("Your court kept playing\nwhile you were away.", 46, NAVY, bold=False)]),
        obj("FirstLoginMessage", pos=(0, 110, 0), active=False, components=[rect(760, 140), text("Welcome to the court!\nHere is a gift to start.", 46, NAVY, bold=False)]),
        coin_row("Amount", (0, -30, 0), WB + "/Amount/Amount", size=110, width=600),
        chunky("Video", (0, -230, 0), (640, 170), GREEN, GREEN_LIP, [
            obj("Icon", pos=(-230, 6, 0), components=[rect(96, 72), image("#FF3D6E", 20, sprite="video", outline="#FFFFFF", outline_width=5, raycast=False)]),
            obj("Multiple", pos=(-110, 8, 0), components=[rect(120, 90), text("x3", 64, GOLD, outline="#00000066", outline_width=4)]),
            obj("Coin", pos=(20, 8, 0), components=[rect(64, 64), image("#FFFFFF", sprite="coin", raycast=False)]),
            obj("Amount", pos=(150, 8, 0), components=[rect(200, 90), text("0", 60, outline="#00000055", outline_width=3, align="Left"),
                                                      coin_view(WB + "/Video/Amount")]),
        ]),
        obj("Skip", pos=(0, -410, 0), components=[rect(420, 100), image("#00000000", 50), button(0.95)], children=[
            obj("Label", components=[rect(420, 80), text("Collect", 52, "#7A86A6")]),
        ]),
        chunky("Claim", (0, -260, 0), (560, 170), BLUE, BLUE_LIP, [
            obj("Label", pos=(0, 8, 0), components=[rect(480, 100), text("CLAIM", 72, outline="#00000055", outline_width=3)]),
        ], active=False),
    ]),
]))

# ---------------------------------------------------------------- retry
write("ui/retry.prefab.json", obj("Retry", components=[
    {"type": "Canvas", "SortOrder": 60},
    {"type": "UIRetry", "_coinView": ref("Card/Coins/Amount", "CoinView"), "_retryButton": ref("Card/Retry", "UIButton"),
     "_retryAdButton": ref("Card/RetryVideo", "UIButton"), "_skipButton": ref("Card/Skip", "UIButton")},
], children=[
    backdrop(),
    card("Card", (860, 1000), children=[
        header(text("STAGE FAILED", 80, "#FFFFFF", outline="#00000040", outline_width=3), 740, 500, color=RED),
        obj("Face", pos=(0, 270, 0), components=[rect(220, 220), image("#FFB4BE", sprite="circle", raycast=False)], children=[
            obj("Cross", components=[rect(120, 120), image(RED, sprite="cross", raycast=False)]),
        ]),
        obj("Caption", pos=(0, 110, 0), components=[rect(700, 70), text("Coins kept", 46, "#7A86A6")]),
        coin_row("Coins", (0, 30, 0), "Card/Coins/Amount", size=96, width=560),
        chunky("RetryVideo", (0, -130, 0), (600, 160), GREEN, GREEN_LIP, [
            obj("Icon", pos=(-200, 6, 0), components=[rect(96, 72), image("#FF3D6E", 20, sprite="video", outline="#FFFFFF", outline_width=5, raycast=False)]),
            obj("Label", pos=(50, 8, 0), components=[rect(360, 90), text("RETRY", 64, outline="#00000055", outline_width=3)]),
        ]),
        chunky("Retry", (0, -300, 0), (600, 140), BLUE, BLUE_LIP, [
            obj("Label", pos=(0, 8, 0), components=[rect(480, 90), text("TRY AGAIN", 56, outline="#00000055", outline_width=3)]),
        ]),
        obj("Skip", pos=(0, -430, 0), components=[rect(420, 90), image("#00000000", 45), button(0.95)], children=[
            obj("Label", components=[rect(420, 76), text("Skip", 50, "#7A86A6")]),
        ]),
    ]),
]))

# ---------------------------------------------------------------- message box
# The animator's states are the ones the box waits for: it is open once "DialogMorphingOpen" has
# played to its end, and hidden once "DialogMorphingIdleHide" is reached again. The engine's clips
# drive transform curves only, so the box fades through a hidden key object (AlphaKey, local x = alpha).




def curves(alpha, scale):
    return [{"Path": "AlphaKey", "Property": "localPosition.x", "Curve": linear(alpha)},
            {"Path": "Panel", "Property": "localScale.x", "Curve": linear(scale)},
            {"Path": "Panel", "Property": "localScale.y", "Curve": linear(scale)}]


def clip(name, length, alpha, scale):
    return {"Name": name, "Length": float(length), "Loop": False, "Events": [], "Curves": curves(alpha, scale)}


write("ui/dialog_hide.clip.json", clip("DialogMorphingIdleHide", 0, [(0, 0), (1, 0)], [(0, 0.8), (1, 0.8)]))
write("ui/dialog_open.clip.json", clip("DialogMorphingOpen", 0.3, [(0, 0), (0.15, 1), (0.3, 1)], [(0, 0.6), (0.2, 1.06), (0.3, 1.0)]))
write("ui/dialog_close.clip.json", clip("DialogMorphingClose", 0.2, [(0, 1), (0.2, 0)], [(0, 1.0), (0.2, 0.85)]))
write("ui/dialog.controller.json", {
    "DefaultState": "DialogMorphingIdleHide",
    "States": [
        {"Name": "DialogMorphingIdleHide", "Clip": asset("ui/dialog_hide.clip.json")},
        {"Name": "DialogMorphingOpen", "Clip": asset("ui/dialog_open.clip.json")},
        {"Name": "DialogMorphingClose", "Clip": asset("ui/dialog_close.clip.json")},
    ],
    "Transitions": [
        {"From": "Any", "To": "DialogMorphingOpen", "Trigger": "Open"},
        {"From": "DialogMorphingOpen", "To": "DialogMorphingClose", "Trigger": "Close"},
        {"From": "DialogMorphingClose", "To": "DialogMorphingIdleHide", "OnEnd": True},
    ],
})

BOX = "Box"
write("ui/dialog.prefab.json", obj("Dialog", components=[
    {"type": "Canvas", "SortOrder": 80},
    {"type": "Vorlane.Vorkit.Utils.CommonDialog", "_dialog": ref(BOX, "Dialog")},
], children=[
    obj(BOX, components=[
        rect(stretch=True),
        {"type": "UIGroup", "Alpha": 0.0},
        {"type": "Animator", "Controller": asset("ui/dialog.controller.json")},
        {"type": "UIFadeByCurve", "_alphaKey": ref(BOX + "/AlphaKey"), "_group": ref(BOX, "UIGroup")},
        {"type": "Vorlane.Vorkit.Utils.Dialog", "_obj_title": ref(BOX + "/Panel/Title"), "_obj_yes_no": ref(BOX + "/Panel/YesNo"),
         "_obj_only_ok": ref(BOX + "/Panel/OkOnly"), "_dialog": ref(BOX + "/Panel", "UIRect"), "_animator": ref(BOX, "Animator"),
         "_buttonYes": ref(BOX + "/Panel/YesNo/Yes", "UIButton"), "_buttonNo": ref(BOX + "/Panel/YesNo/No", "UIButton"),
         "_buttonsClose": [ref(BOX + "/Panel/OkOnly/Ok", "UIButton"), ref(BOX + "/Panel/Close", "UIButton"), ref(BOX + "/Backdrop", "UIButton")],
         "_black": ref(BOX + "/Backdrop", "UIButton"), "_titleText": ref(BOX + "/Panel/Title/Label"),
         "_titleSubText": ref(BOX + "/Panel/SubTitle"), "_mainText": ref(BOX + "/Panel/Main"),
         "_trfOverlayContent": ref(BOX + "/Panel/Overlay")},
    ], children=[
        obj("AlphaKey"),
        obj("Backdrop", components=[rect(stretch=True), image(BACKDROP), {"type": "UIButton", "PressedScale": 1.0, "PressedTint": [1, 1, 1, 1]}]),
        obj("Panel", components=[rect(700, 400), image(CREAM, 48, outline=NAVY, outline_width=6)], children=[
            obj("Title", pos=(0, -40, 0), components=[rect(620, 120, anchor=(0.5, 1), pivot=(0.5, 0))], children=[
                obj("Ribbon", components=[rect(620, 120), image(NAVY, 44, raycast=False)]),
                obj("Label", components=[rect(580, 100), text("", 58, "#FFFFFF")]),
            ]),
            obj("SubTitle", pos=(0, -6, 0), components=[rect(600, 50, anchor=(0.5, 1), pivot=(0.5, 1)), text("", 36, "#7A86A6")]),
            obj("Main", pos=(50, -50, 0), components=[rect(600, 300, anchor=(0, 1), pivot=(0, 1)), text("", 46, NAVY, bold=False, align="Left")]),
            obj("Overlay", components=[rect(0, 0)]),
            obj("Close", pos=(10, 10, 0), components=[rect(110, 110, anchor=(1, 1), pivot=(0.5, 0.5)),
                                                       image(RED, sprite="circle", outline="#FFFFFF", outline_width=7), button(0.9)], children=[
                obj("Icon", components=[rect(54, 54), image("#FFFFFF", sprite="cross", raycast=False)]),
            ]),
            obj("YesNo", pos=(0, 60, 0), components=[rect(640, 130, anchor=(0.5, 0), pivot=(0.5, 1))], children=[
                chunky("No", (-165, 0, 0), (290, 120), GREY, GREY_LIP, [
                    obj("Label", pos=(0, 6, 0), components=[rect(250, 80), text("NO", 56, outline="#00000040", outline_width=3)])]),
                chunky("Yes", (165, 0, 0), (290, 120), GREEN, GREEN_LIP, [
                    obj("Label", pos=(0, 6, 0), components=[rect(250, 80), text("YES", 56, outline="#00000040", outline_width=3)])]),
            ]),
            obj("OkOnly", pos=(0, 60, 0), active=False, components=[rect(640, 130, anchor=(0.5, 0), pivot=(0.5, 1))], children=[
                chunky("Ok", (0, 0, 0), (320, 120), BLUE, BLUE_LIP, [
                    obj("Label", pos=(0, 6, 0), components=[rect(250, 80), text("OK", 56, outline="#00000040", outline_width=3)])]),
            ]),
        ]),
    ]),
]))

# ---------------------------------------------------------------- stage-clear banner
write("prefabs/goal_effect.prefab.json", obj("GoalEffect", components=[
    rect(0, 0),
    {"type": "GoalEffect", "_banner": ref("Banner"), "_rays": ref("Rays"), "_raySpeed": 40.0, "_popSeconds": 0.45, "_popFrom": 0.3},
], children=[
    obj("Rays", pos=(0, 160, 0), components=[rect(1100, 1100), image("#FFE06655", sprite="star", raycast=False)]),
    obj("Banner", pos=(0, 160, 0), components=[rect(0, 0)], children=[
        obj("Ribbon", components=[rect(920, 230), image(NAVY, 70, outline=GOLD, outline_width=10, raycast=False)]),
        obj("StarL", pos=(-400, 120, 0), components=[rect(130, 130), image(GOLD, sprite="star", raycast=False)]),
        obj("StarR", pos=(400, 120, 0), components=[rect(130, 130), image(GOLD, sprite="star", raycast=False)]),
        obj("Label", pos=(0, 6, 0), components=[rect(880, 160), text("STAGE CLEAR!", 120, GOLD, outline="#00000080", outline_width=6)]),
    ]),
]))

# ---------------------------------------------------------------- developer menu
MENU = "Panel/Card"
write("ui/devmenu.prefab.json", obj("DevMenu", components=[
    {"type": "Canvas", "SortOrder": 90},
    {"type": "DevMenu", "_panel": ref("Panel"), "_closeButton": ref(MENU + "/Close", "UIButton"), "_content": ref(MENU + "/Content"),
     "_buttonTemplate": ref(MENU + "/Content/ButtonTemplate", "UIButton"), "_sectionTemplate": ref(MENU + "/Content/SectionTemplate"),
     "_buttonWidth": 290.0, "_buttonHeight": 96.0, "_gap": 20.0, "_sectionHeight": 76.0},
], children=[
    obj("Panel", active=False, components=[rect(stretch=True)], children=[
        backdrop(),
        obj("Card", pos=(0, 60, 0), components=[rect(980, 1500), image(CREAM, 56, outline=NAVY, outline_width=6)], children=[
            obj("Header", pos=(0, 660, 0), components=[rect(980, 180), image(NAVY, 56)], children=[
                obj("Gear", pos=(-300, 0, 0), components=[rect(90, 90), image("#FFFFFF", sprite="gear", raycast=False)]),
                obj("Title", pos=(20, 0, 0), components=[rect(560, 120), text("Developer", 80, "#FFFFFF")]),
            ]),
            obj("Close", pos=(440, 720, 0), components=[rect(120, 120), image(RED, sprite="circle", outline="#FFFFFF", outline_width=8), button(0.9)], children=[
                obj("Icon", components=[rect(60, 60), image("#FFFFFF", sprite="cross", raycast=False)]),
            ]),
            obj("Hint", pos=(0, -700, 0), components=[rect(900, 60), text("F1 opens and closes this menu", 36, "#7A86A6", bold=False)]),
            obj("Content", pos=(0, 550, 0), children=[
                obj("ButtonTemplate", components=[rect(290, 96), image(BLUE_LIP, 48), button(0.94)], children=[
                    obj("Face", pos=(0, 5, 0), components=[rect(290, 86), image(BLUE, 43, raycast=False)]),
                    obj("Label", pos=(0, 5, 0), components=[rect(270, 70), text("", 40, outline="#00000040", outline_width=2)]),
                ]),
                obj("SectionTemplate", components=[rect(920, 60), text("", 44, NAVY, align="Left")]),
            ]),
        ]),
    ]),
]))

print("stage screens written to", os.path.normpath(ASSETS))
