#!/usr/bin/env python3
"""Writes the skin shop screen (assets/ui/shop.prefab.json) and its settings
(assets/settings/ShopSettings.json).

Run from anywhere: python3 tools/authoring/ui_shop.py
Laid out for a portrait phone: 1080 x 1920 canvas units, origin at the screen centre, y up; the
bottom 160 units stay free for the banner strip. The shop is a window of its own canvas (sort
order 55: over the title, the in-game display, the boost pop-up and the settings window, under the
stage's end screens, the message box and the ads), with a backdrop that takes every touch so the
court behind it gets none.

Each tab has a page of SLOTS_PER_PAGE item buttons; a tab with more skins than that pages. The
tabs' skins come from the catalogue (tools/authoring/skins.py), in its order.
"""
import os

from common import ASSETS, BACKDROP, BLUE, BLUE_LIP, CREAM, GOLD, GREEN, GREEN_LIP, GREY, GREY_LIP, NAVY, SAND, asset, button, image, obj, rect, ref, text, write

MUTED = "#7A86A6"

TABS = ["BALL", "HOOP", "COURT", "DECK"]
COLUMNS, ROWS = 3, 2
SLOTS_PER_PAGE = COLUMNS * ROWS
CELL_W, CELL_H = 260, 250
CELL_X, CELL_Y = 290, 270
GRID_TOP = -20
DOT_SPACING = 56


def raised(name, w, h, face, lip):
    """The look of a raised button, without the button: a darker lip under a lighter face with a soft gloss."""
    return obj(name, components=[rect(w, h), image(lip, h / 2, raycast=False)], children=[
        obj("Face", pos=(0, 6, 0), components=[rect(w, h - 12), image(face, (h - 12) / 2, raycast=False)]),
        obj("Gloss", pos=(0, h * 0.22, 0), components=[rect(w - 40, h * 0.3), image("#FFFFFF30", h * 0.15, raycast=False)]),
    ])


def on_off_button(name, path, pos, size, on, off, children, label_path=None):
    """A BtnOnOff: the on look while it can be used, the off look otherwise; the children sit on top."""
    w, h = size
    return obj(name, pos=pos, components=[
        rect(w, h), image("#00000000", h / 2), button(),
        {"type": "BtnOnOff", "_onImgObj": ref(path + "/On"), "_offImgObj": ref(path + "/Off"), "Btn": ref(path, "UIButton"),
         "BtnTextList": [ref(label_path, "UIText")] if label_path else []},
    ], children=[raised("On", w, h, *on), raised("Off", w, h, *off)] + children)


# ---------------------------------------------------------------- top: coins and home
# Opaque: the title's own coin bar sits right under it and would show through.
wallet = obj("Wallet", pos=(0, -110, 0), components=[rect(500, 112, anchor=(0.5, 1)), image("#1B2440", 56, raycast=False)], children=[
    obj("Icon", pos=(-194, 0, 0), components=[rect(96, 96), image("#FFFFFF", sprite="coin", raycast=False)]),
    obj("Amount", pos=(34, 0, 0), components=[rect(360, 100), text("0", 72), {"type": "CoinView", "_viewText": ref("Wallet/Amount")}]),
])

home = obj("Home", pos=(94, -110, 0), components=[rect(112, 112, anchor=(0, 1)), image("#1B2440C8", 56), button(0.88)], children=[
    obj("Icon", components=[rect(64, 64), image("#FFFFFF", sprite="cross", raycast=False)]),
])


# ---------------------------------------------------------------- card
def tab_button(t):
    path = f"Card/Tabs/Tab{t}"
    return on_off_button(f"Tab{t}", path, ((t - 1.5) * 230, 0, 0), (216, 108), (BLUE, BLUE_LIP), (GREY, GREY_LIP), [
        obj("Label", pos=(0, 6, 0), components=[rect(200, 70), text(TABS[t], 44, outline="#00000040", outline_width=3)]),
    ])


def item_button(t, j):
    path = f"Card/Pages/Page{t}/Item{j}"
    col, row = j % COLUMNS, j // COLUMNS
    return obj(f"Item{j}", pos=((col - 1) * CELL_X, GRID_TOP - row * CELL_Y, 0), components=[
        rect(CELL_W, CELL_H), image("#00000000", 36), button(0.95),
        {"type": "ListBtn", "Btn": ref(path, "UIButton"), "Img": ref(path + "/Picture", "UIModelView"),
         "LockUIList": [ref(path + "/Lock")], "TextList": [ref(path + "/Price/Amount", "UIText")],
         "SelectingFrameList": [ref(path + "/Frame")]},
    ], children=[
        # Under the tile, so it shows as a gold edge round it.
        obj("Frame", active=False, components=[rect(CELL_W + 20, CELL_H + 20), image(GOLD, 46, raycast=False)]),
        obj("Tile", components=[rect(CELL_W, CELL_H), image(SAND, 36, raycast=False)]),
        # The skin on its own model, drawn once (a picture that never changes).
        obj("Picture", pos=(0, 28, 0), components=[rect(210, 170), {"type": "UIModelView", "Static": True, "Pitch": 24, "Padding": 0.12,
                                                                    "RaycastTarget": False}]),
        obj("Lock", components=[rect(CELL_W, CELL_H), image("#1B244066", 36, raycast=False)], children=[
            obj("Icon", pos=(0, 28, 0), components=[rect(72, 72), image("#FFFFFF", sprite="lock", raycast=False)]),
        ]),
        obj("Price", pos=(0, -88, 0), active=False, components=[rect(200, 56), image(NAVY, 28, raycast=False)], children=[
            obj("Icon", pos=(-70, 0, 0), components=[rect(42, 42), image("#FFFFFF", sprite="coin", raycast=False)]),
            obj("Amount", pos=(20, 0, 0), components=[rect(130, 50), text("0", 36)]),
        ]),
    ])


def page(t):
    return obj(f"Page{t}", active=t == 0, components=[rect(1, 1)], children=[item_button(t, j) for j in range(SLOTS_PER_PAGE)])


def page_arrow(name, x, turn):
    return obj(name, pos=(x, -500, 0), components=[rect(104, 104), image(BLUE_LIP, 52), button(0.88)], children=[
        obj("Face", pos=(0, 4, 0), components=[rect(96, 96), image(BLUE, 48, raycast=False)]),
        obj("Arrow", pos=(0, 4, 0), rot=(0, 0, turn), components=[rect(56, 56), image("#FFFFFF", sprite="arrow_up", raycast=False)]),
    ])


dot_template = obj("Dot", active=False, components=[
    rect(40, 40), image("#00000000", 20), button(0.85),
    {"type": "BtnOnOff", "_onImgObj": ref("Card/Paging/Dot/On"), "_offImgObj": ref("Card/Paging/Dot/Off"), "Btn": ref("Card/Paging/Dot", "UIButton")},
], children=[
    obj("On", components=[rect(36, 36), image(GOLD, sprite="circle", outline=NAVY, outline_width=3, raycast=False)]),
    obj("Off", components=[rect(28, 28), image("#1B244045", sprite="circle", raycast=False)]),
])

paging = obj("Paging", pos=(0, -500, 0), components=[
    rect(400, 60),
    {"type": "PagingToggle", "_template": ref("Card/Paging/Dot", "BtnOnOff"), "ToggleStage": ref("Card/Paging/Dots"), "_dotSpacing": DOT_SPACING},
], children=[dot_template, obj("Dots", components=[rect(400, 60)])])

buy = on_off_button("Buy", "Card/Buy", (-225, -650, 0), (440, 150), (GREEN, GREEN_LIP), (GREY, GREY_LIP), [
    obj("Coin", pos=(-140, 8, 0), components=[rect(64, 64), image("#FFFFFF", sprite="coin", raycast=False)]),
    obj("Label", pos=(40, 8, 0), components=[rect(280, 90), text("----", 58, outline="#00000055", outline_width=3)]),
], label_path="Card/Buy/Label")

free_coins = obj("FreeCoins", pos=(225, -650, 0), components=[rect(440, 150), image(BLUE_LIP, 75), button()], children=[
    obj("Face", pos=(0, 6, 0), components=[rect(440, 138), image(BLUE, 69, raycast=False)]),
    obj("Gloss", pos=(0, 33, 0), components=[rect(400, 45), image("#FFFFFF30", 22, raycast=False)]),
    obj("Video", pos=(-150, 8, 0), components=[rect(88, 66), image("#FF3D6E", 18, sprite="video", outline="#FFFFFF", outline_width=5, raycast=False)]),
    obj("Coin", pos=(-50, 8, 0), components=[rect(64, 64), image("#FFFFFF", sprite="coin", raycast=False)]),
    obj("Label", pos=(80, 8, 0), components=[rect(180, 90), text("+500", 58, GOLD, outline="#00000066", outline_width=4)]),
])

card = obj("Card", pos=(0, -40, 0), components=[rect(980, 1500), image(CREAM, 56, outline=NAVY, outline_width=6)], children=[
    obj("Header", pos=(0, 750, 0), components=[rect(720, 140), image(NAVY, 48)], children=[
        obj("Label", components=[rect(660, 110), text("SKIN SHOP", 78, GOLD, outline="#00000060", outline_width=4)]),
    ]),
    obj("Tabs", pos=(0, 590, 0), components=[rect(940, 110)], children=[tab_button(t) for t in range(len(TABS))]),
    obj("Preview", pos=(0, 330, 0), components=[rect(900, 400), image(SAND, 44, raycast=False)], children=[
        obj("Glow", pos=(-190, 0, 0), components=[rect(360, 360), image("#FFFFFF80", sprite="circle", raycast=False)]),
        # The selected skin turning on its model.
        obj("Model", pos=(-190, 0, 0), components=[rect(400, 380), {"type": "UIModelView", "SpinDegreesPerSecond": 40, "Pitch": 22,
                                                                  "Padding": 0.1, "RaycastTarget": False}], children=[
            obj("Stage"),
        ]),
        obj("Name", pos=(220, 50, 0), components=[rect(420, 90), text("", 64, NAVY)]),
        obj("State", pos=(220, -40, 0), components=[rect(420, 60), text("", 40, MUTED)]),
    ]),
    obj("Pages", components=[rect(1, 1)], children=[page(t) for t in range(len(TABS))]),
    page_arrow("PageBack", -330, 90),
    paging,
    page_arrow("PageSend", 330, -90),
    buy,
    free_coins,
])

write("ui/shop.prefab.json", obj("Shop", components=[
    rect(stretch=True),
    {"type": "Canvas", "SortOrder": 55},
    {"type": "UIShop",
     "_settings": asset("settings/ShopSettings.json"),
     "_catalogue": asset("skins/SkinCatalogue.json"),
     "TabBtnList": [ref(f"Card/Tabs/Tab{t}", "BtnOnOff") for t in range(len(TABS))],
     "TabPageList": [ref(f"Card/Pages/Page{t}") for t in range(len(TABS))],
     "PageBackBtnList": [ref("Card/PageBack", "UIButton")],
     "PageSendBtnList": [ref("Card/PageSend", "UIButton")],
     "Paging": ref("Card/Paging", "PagingToggle"),
     "UnlockBtnList": [ref("Card/Buy", "BtnOnOff")],
     "AdsBtnList": [ref("Card/FreeCoins", "UIButton")],
     "HomeButton": ref("Home", "UIButton"),
     "CoinText": ref("Wallet/Amount", "CoinView"),
     "CoinHormingPosList": [ref("Card/FreeCoins/Coin"), ref("Wallet/Icon")],
     "PreviewRoot": ref("Card/Preview/Model", "UIModelView"),
     "PreviewStage": ref("Card/Preview/Model/Stage"),
     "_nameText": ref("Card/Preview/Name", "UIText"),
     "_stateText": ref("Card/Preview/State", "UIText"),
     "_adsLabel": ref("Card/FreeCoins/Label", "UIText")},
], children=[
    obj("Backdrop", components=[rect(stretch=True), image(BACKDROP)]),
    card,
    wallet,
    home,
]))

# Coins a free-coins video pays, and the count-up of the wallet after it (the count starts once
# the first coins have reached the wallet, a quarter of the way through).
write("settings/ShopSettings.json", {"_getCoin": 500, "CountUpSeconds": 3.0, "CountUpDelay": 0.25,
                                     "PlacementName": "Shop_GetCoin"})
print("shop written to", os.path.normpath(os.path.join(ASSETS, "ui/shop.prefab.json")))
