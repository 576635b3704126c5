#!/usr/bin/env python3
"""Writes the app's start-up data: the first scene, the shared scene "Common", the scene "Empty",
the loading overlays (plain fade, launch logo, loading indicator), the settings window, their
animations and the time-server setting.

Run from anywhere: python3 tools/authoring/scenes_app.py

The engine's clips drive transform curves only, so every fading overlay carries a hidden key
object "AlphaKey" whose local x position the clips animate between 0 and 1; the overlay's
UIFadeByCurve copies that value into its group alpha. The triggers are "FadeIn" and "FadeOut".
"""
import os

from common import ASSETS, asset, linear, obj, rect, ref, write

NAVY = "#1B2440"
BALL = "#F07A22"
CREAM = "#FFF8EE"
GREEN = "#4CD06A"
GREY = "#B8BCC8"
RED = "#F2455C"
LINK = "#2F7DD8"


def image(color, radius=0, sprite="", outline=None, outline_width=0, fill=None, fill_amount=None, raycast=None):
    c = {"type": "UIImage", "Color": color}
    if sprite: c["Sprite"] = sprite
    if radius: c["CornerRadius"] = float(radius)
    if outline: c["OutlineColor"] = outline
    if outline_width: c["OutlineWidth"] = float(outline_width)
    if fill: c["Fill"] = fill
    if fill_amount is not None: c["FillAmount"] = float(fill_amount)
    if raycast is not None: c["RaycastTarget"] = raycast
    return c


def text(t, size, color, bold=False, align=None, outline=None, outline_width=0, raycast=None):
    c = {"type": "UIText", "Text": t, "FontSize": float(size), "Color": color}
    if bold: c["Bold"] = True
    if align: c["Align"] = align
    if outline: c["OutlineColor"] = outline
    if outline_width: c["OutlineWidth"] = float(outline_width)
    if raycast is not None: c["RaycastTarget"] = raycast
    return c


# ---------------------------------------------------------------- fade animations
def key(t, v, tangent=0.0):
    return {"Time": float(t), "Value": float(v), "InTangent": float(tangent), "OutTangent": float(tangent)}




def alpha_curve(points):
    return {"Path": "AlphaKey", "Property": "localPosition.x", "Curve": linear(points)}


def clip(name, length, curves):
    return {"Name": name, "Length": float(length), "Loop": False, "Events": [], "Curves": curves}


def controller(prefix, hidden, fade_in, shown, fade_out):
    write(f"ui/{prefix}_hidden.clip.json", hidden)
    write(f"ui/{prefix}_in.clip.json", fade_in)
    write(f"ui/{prefix}_shown.clip.json", shown)
    write(f"ui/{prefix}_out.clip.json", fade_out)
    write(f"ui/{prefix}.controller.json", {
        "DefaultState": "Hidden",
        "States": [
            {"Name": "Hidden", "Clip": asset(f"ui/{prefix}_hidden.clip.json")},
            {"Name": "FadeIn", "Clip": asset(f"ui/{prefix}_in.clip.json")},
            {"Name": "Shown", "Clip": asset(f"ui/{prefix}_shown.clip.json")},
            {"Name": "FadeOut", "Clip": asset(f"ui/{prefix}_out.clip.json")},
        ],
        # A fade-out asked for while nothing is faded in does nothing (no flash of the overlay);
        # the loading manager clears the opposite trigger whenever it sets one.
        "Transitions": [
            {"From": "Any", "To": "FadeIn", "Trigger": "FadeIn"},
            {"From": "FadeIn", "To": "FadeOut", "Trigger": "FadeOut"},
            {"From": "Shown", "To": "FadeOut", "Trigger": "FadeOut"},
            {"From": "FadeIn", "To": "Shown", "OnEnd": True},
            {"From": "FadeOut", "To": "Hidden", "OnEnd": True},
        ],
    })
    return asset(f"ui/{prefix}.controller.json")


# The plain fade lasts 0.5 s at speed 1 both ways; the loading manager scales the speed to the fade time.
FADE = controller("fade",
                  clip("FadeHidden", 0, [alpha_curve([(0, 0), (1, 0)])]),
                  clip("FadeIn", 0.5, [alpha_curve([(0, 0), (0.5, 1)])]),
                  clip("FadeShown", 0, [alpha_curve([(0, 1), (1, 1)])]),
                  clip("FadeOut", 0.5, [alpha_curve([(0, 1), (0.5, 0)])]))

# The launch logo comes up in 0.5 s with a small pop of the ball, and leaves in the 1 s the
# launch fade-out waits: it holds a moment, then fades.
BALL_POP = [
    {"Path": "Logo/Ball", "Property": "localScale.x", "Curve": {"Keys": [key(0, 0.6), key(0.35, 1.08), key(0.5, 1.0)]}},
    {"Path": "Logo/Ball", "Property": "localScale.y", "Curve": {"Keys": [key(0, 0.6), key(0.35, 1.08), key(0.5, 1.0)]}},
]
LOGO = controller("logo",
                  clip("LogoHidden", 0, [alpha_curve([(0, 0), (1, 0)])]),
                  clip("LogoIn", 0.5, [alpha_curve([(0, 0), (0.4, 1), (0.5, 1)])] + BALL_POP),
                  clip("LogoShown", 0, [alpha_curve([(0, 1), (1, 1)])]),
                  clip("LogoOut", 1.0, [alpha_curve([(0, 1), (0.35, 1), (0.95, 0), (1.0, 0)])]))


def fading(name, anim, children, active=False):
    """A full-screen overlay faded by its animator through the hidden AlphaKey."""
    return obj(name, active=active, components=[
        rect(stretch=True),
        {"type": "UIGroup", "Alpha": 0.0},
        {"type": "Animator", "Controller": anim},
        {"type": "UIFadeByCurve", "_alphaKey": ref(f"{name}/AlphaKey"), "_group": ref(name, "UIGroup")},
    ], children=[obj("AlphaKey")] + children)


# ---------------------------------------------------------------- launch logo
write("ui/logo.prefab.json", obj("FadeLogo", active=False, components=[
    rect(stretch=True),
    {"type": "UIGroup", "Alpha": 0.0},
    {"type": "Animator", "Controller": LOGO},
    {"type": "UIFadeByCurve", "_alphaKey": ref("AlphaKey"), "_group": ref(".", "UIGroup")},
], children=[
    obj("AlphaKey"),
    obj("Background", components=[rect(stretch=True), image(NAVY)]),
    obj("Logo", pos=(0, 80, 0), components=[rect(700, 700)], children=[
        obj("Ball", pos=(0, 110, 0), components=[rect(300, 300), image(BALL, sprite="circle", outline="#00000040", outline_width=6)], children=[
            # A seam ring is a dark disc under a slightly smaller ball-coloured one.
            obj("Ring", components=[rect(214, 214), image("#5A2A0C", sprite="circle")], children=[
                obj("Inner", components=[rect(196, 196), image(BALL, sprite="circle")]),
            ]),
            obj("SeamH", components=[rect(296, 10), image("#5A2A0C")]),
            obj("SeamV", components=[rect(10, 296), image("#5A2A0C")]),
        ]),
        obj("Name", pos=(0, -140, 0), components=[rect(900, 160), text("Courtspin", 140, "#FFFFFF", bold=True, outline="#00000060", outline_width=4)]),
        obj("Studio", pos=(0, -250, 0), components=[rect(700, 70), text("S T U D I O", 44, "#FFD9B8")]),
    ]),
]))

# ---------------------------------------------------------------- loading canvas of the shared scene
write("ui/loading.prefab.json", obj("LoadingManager", components=[
    {"type": "Canvas", "SortOrder": 1000},
    {"type": "Zelkit.Manager.LoadingManager",
     "_fadeObject": ref("Fade"), "_fadeAnimator": ref("Fade", "Animator"),
     "_fadeLogoObject": ref("FadeLogo"), "_fadeLogoAnimator": ref("FadeLogo", "Animator"),
     "_loadingObject": ref("Loading")},
], children=[
    fading("Fade", FADE, [obj("Shade", components=[rect(stretch=True), image("#0B1020")])]),
    obj("FadeLogo", prefab="ui/logo.prefab.json"),
    # The arc is a radially filled white disc with a disc of the badge colour over its centre.
    obj("Loading", active=False, pos=(0, -620, 0), components=[rect(190, 190), image(NAVY, sprite="circle", raycast=False)], children=[
        obj("Spinner", components=[rect(150, 150), {"type": "ZelLoadingAnimationController", "ImageObj": ref("Loading/Spinner/Arc")}], children=[
            obj("Arc", components=[rect(136, 136), image("#FFFFFF", sprite="circle", fill="Radial", fill_amount=0.95, raycast=False)]),
            obj("Hole", components=[rect(108, 108), image(NAVY, sprite="circle", raycast=False)]),
        ]),
    ]),
]))

# ---------------------------------------------------------------- settings window
def switch(path):
    return obj("Switch", pos=(210, 0, 0), components=[
        rect(250, 112),
        image("#00000000", radius=56),
        {"type": "UIButton", "PressedScale": 0.95},
        {"type": "UITemplate.Scripts.Setting.StateSwitchButton", "_button": ref(f"{path}/Switch", "UIButton"),
         "_onImage": ref(f"{path}/Switch/On"), "_offImage": ref(f"{path}/Switch/Off")},
    ], children=[
        obj("On", components=[rect(stretch=True), image(GREEN, radius=56, outline="#2E8C47", outline_width=5)], children=[
            obj("Knob", pos=(69, 0, 0), components=[rect(92, 92), image("#FFFFFF", sprite="circle")]),
            obj("Label", pos=(-44, 0, 0), components=[rect(130, 90), text("ON", 48, "#FFFFFF", bold=True)]),
        ]),
        obj("Off", active=False, components=[rect(stretch=True), image(GREY, radius=56, outline="#8A8F9C", outline_width=5)], children=[
            obj("Knob", pos=(-69, 0, 0), components=[rect(92, 92), image("#FFFFFF", sprite="circle")]),
            obj("Label", pos=(44, 0, 0), components=[rect(130, 90), text("OFF", 48, "#FFFFFF", bold=True)]),
        ]),
    ])


def row(name, label, y):
    path = f"Panel/{name}"
    return obj(name, pos=(0, y, 0), components=[rect(720, 150), image("#F1E6D6", radius=40)], children=[
        obj("Label", pos=(-110, 0, 0), components=[rect(420, 110), text(label, 62, NAVY, bold=True, align="Left")]),
        switch(path),
    ])


write("ui/settings.prefab.json", obj("Settings", components=[
    {"type": "Canvas", "SortOrder": 50},
    {"type": "UITemplate.Scripts.Setting.UISettings"},
], children=[
    obj("Backdrop", components=[rect(stretch=True), image("#05081AA8")]),
    obj("Panel", components=[
        rect(860, 900), image(CREAM, radius=56, outline=NAVY, outline_width=6),
        {"type": "UITemplate.Scripts.Setting.BasicTypePane", "_closeButton": ref("Panel/Close", "UIButton"),
         "_soundButton": ref("Panel/SoundRow/Switch", "StateSwitchButton"),
         "_vibrateButton": ref("Panel/VibrationRow/Switch", "StateSwitchButton")},
    ], children=[
        obj("Header", pos=(0, 340, 0), components=[rect(860, 180), image(NAVY, radius=56)], children=[
            obj("Gear", pos=(-250, 0, 0), components=[rect(96, 96), image("#FFFFFF", sprite="gear")]),
            obj("Title", pos=(20, 0, 0), components=[rect(520, 130), text("Settings", 84, "#FFFFFF", bold=True)]),
        ]),
        obj("Close", pos=(390, 410, 0), components=[rect(130, 130), image(RED, sprite="circle", outline="#FFFFFF", outline_width=8),
                                                    {"type": "UIButton"}], children=[
            obj("Icon", components=[rect(64, 64), image("#FFFFFF", sprite="cross")]),
        ]),
        row("SoundRow", "Sound", 120),
        row("VibrationRow", "Vibration", -70),
        obj("Link", pos=(0, -320, 0), components=[
            rect(520, 90), text("Privacy policy", 46, LINK, bold=True, raycast=True),
            {"type": "UIButton", "PressedScale": 0.96},
            {"type": "UITemplate.Scripts.Setting.OpenLinkButton", "_link": "https://courtspin.example/privacy"},
        ]),
    ]),
]))

# ---------------------------------------------------------------- scenes and settings
write("settings/TimeServerSettings.json", {"Url": "", "TimeoutMs": 3000})
# Seconds of play between two backups of the save (one is also taken at every clean quit).
write("settings/SaveSettings.json", {"BackupIntervalSeconds": 180})

write("scenes/Launch.scene.json", {"objects": [
    obj("AppLaunch", components=[{"type": "AppLaunch"}]),
    obj("Canvas", components=[{"type": "Canvas"}], children=[
        obj("Backdrop", components=[rect(stretch=True), image(NAVY, raycast=False)]),
    ]),
]})

# Keys, wheel and gamepad. The focus frame is four bright bars around the focused button (the controls
# lay them out), on a canvas of its own above the ads (sort order 20000) and below the toasts (30000),
# taking no hits.
write("settings/ControlSettings.json", {"WheelTurnPerNotch": 8.0, "PadTurnPerSecond": 60.0, "FocusMargin": 14.0, "FocusThickness": 10.0})
FOCUS = "#FFE14D"

FOCUS_SORT_ORDER = 25000
controls = obj("DeviceControls", components=[
    {"type": "Courtspin.DeviceControls", "_settings": asset("settings/ControlSettings.json"),
     "_focusFrame": ref("DeviceControls/FocusCanvas/Frame")},
], children=[
    obj("FocusCanvas", components=[{"type": "Canvas", "SortOrder": FOCUS_SORT_ORDER}], children=[
        obj("Frame", active=False, components=[rect(100, 100)], children=[
            obj(side, components=[rect(10, 10), image(FOCUS, 4, raycast=False)]) for side in ("Top", "Bottom", "Left", "Right")
        ]),
    ]),
])

write("scenes/Common.scene.json", {"objects": [
    obj("ZelCommon", components=[
        # The controls are kept across scene changes like the managers (which keep themselves).
        {"type": "ZelCommon", "_attributionKey": "CSPN7Q2XK9D4M1R8T6W3Z5B0H2J4L6N8", "_persistentObjects": [ref("DeviceControls")]},
        {"type": "Zelkit.Utils.NTP", "_settings": asset("settings/TimeServerSettings.json")},
        {"type": "Zelkit.Manager.TimeManager"},
        # Drains the utility library's time-out list.
        {"type": "Util"},
    ]),
    obj("SoundManager", components=[{"type": "SoundManager"}, {"type": "AudioManager"}]),
    obj("AdsManager", prefab="ui/ads_manager.prefab.json"),
    obj("LoadingManager", prefab="ui/loading.prefab.json"),
    obj("AnalyticsManager", components=[{"type": "Zelkit.Manager.AnalyticsManager"}, {"type": "Zelkit.Log.LogTemplate"}]),
    controls,
]})

write("scenes/Empty.scene.json", {"objects": []})

print("app scenes written to", os.path.normpath(ASSETS))
