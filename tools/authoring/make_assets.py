#!/usr/bin/env python3
"""Writes the court's authored data (stages, shooter, ball, effects, materials, clips, scene).

Run from anywhere: python3 tools/authoring/make_assets.py
It is the authoring step of the project: seats are laid out on their circles here, once
(seat_layout); the game only reads the result.
"""
import math, os

from common import ASSETS, LEVEL_COLORS, asset, obj, r, ref, write

def mesh(name, kind, mat, pos=None, rot=None, scale=None, shadows=True, children=None, slot=None):
    """A built-in mesh; slot names the part of the court a skin may dress (tools/authoring/skins.py)."""
    c = [{"type": "MeshRenderer", "Mesh": kind, "Material": mat}]
    if not shadows: c[0]["CastShadows"] = False
    if slot: c.append({"type": "SkinSlot", "Slot": slot})
    return obj(name, pos, rot, scale, c, children)

def material(name, color, gloss=0.25, emission=None, unlit=False, texture=None):
    m = {"Name": name, "Color": color, "Gloss": gloss}
    if emission: m["Emission"] = emission
    if unlit: m["Unlit"] = True
    if texture: m["Texture"] = texture
    write(f"materials/{name}.material.json", m)
    return asset(f"materials/{name}.material.json")

# ---------------------------------------------------------------- materials
LEVELS = [material(f"level{i+1}", c, 0.45) for i, c in enumerate(LEVEL_COLORS)]
SKIN = material("skin", "#F6C9A0", 0.15)
HAIR = material("hair", "#3B2A20", 0.3)
EYE = material("eye", "#1B1B22", 0.6)
SHORTS = material("shorts", "#2E3A59", 0.2)
SHOE = material("shoe", "#F4F4F4", 0.4)
BALL = material("ball", "#F07A22", 0.35, texture="basketball")
WOOD = material("court_wood", "#D9A566", 0.3, texture="wood")
LINE = material("court_line", "#FFFFFF", 0.1)
PAINT = material("court_paint", "#C8553D", 0.25)
GRASS = material("ground", "#6FBF73", 0.05)
METAL = material("pole", "#5A6270", 0.7)
BOARD = material("backboard", "#FAFAFA", 0.6)
BOARD_RED = material("backboard_mark", "#E0483E", 0.3)
RIM = material("rim", "#FF5A1F", 0.8)
NET = material("net", "#FFFFFF", 0.1)
ARROW = material("arrow", "#3BE37A", 0.4, emission="#1E7A3F")
STOOL = material("stool", "#FFFFFF", 0.5)
DECKS = [material("deck1", "#FF9F43", 0.3), material("deck2", "#2BC4B6", 0.3), material("deck3", "#8E6CF0", 0.3)]
DECK_RIM = material("deck_rim", "#FFF6E5", 0.4)
DECK_MARK = material("deck_mark", "#FFFFFF", 0.2)
MERGE_GLOW = material("merge_glow", "#FFE066", 0.2, emission="#FFC83D", unlit=True)
BALLOON = material("balloon", "#FF4F7B", 0.7)
BALLOON_STRING = material("balloon_string", "#F4F4F4", 0.1)
BANKNOTE = material("banknote", "#5CC46E", 0.2, emission="#1F5E2A")

write("sky/day.sky.json", {"Name": "day", "Top": "#3F8CEB", "Horizon": "#CFE8FF", "Bottom": "#8FB98F"})
write("sky/dusk.sky.json", {"Name": "dusk", "Top": "#4A3D8F", "Horizon": "#FFC59E", "Bottom": "#7D6B8A"})
write("sky/mint.sky.json", {"Name": "mint", "Top": "#2FA8A0", "Horizon": "#E4FFF4", "Bottom": "#88B7A0"})

# ---------------------------------------------------------------- curves and clips
# Vertical easing of the flight: rises above the hoop, comes down onto it at t = 1.
write("curves/ballistic.curve.json", {"Keys": [
    {"Time": 0, "Value": 0, "InTangent": 3.4, "OutTangent": 3.4},
    {"Time": 0.5, "Value": 1.55, "InTangent": 0, "OutTangent": 0},
    {"Time": 1, "Value": 1, "InTangent": -1.6, "OutTangent": -1.6}]})

def curve(keys):
    ks = []
    for i, (t, v) in enumerate(keys):
        # Catmull-Rom style tangents give smooth arm swings.
        if 0 < i < len(keys) - 1:
            tan = (keys[i + 1][1] - keys[i - 1][1]) / (keys[i + 1][0] - keys[i - 1][0])
        else:
            tan = 0
        ks.append({"Time": t, "Value": v, "InTangent": r(tan), "OutTangent": r(tan)})
    return {"Keys": ks}

write("anim/mob_shoot.clip.json", {
    "Name": "Shoot", "Length": 0.5, "Loop": False,
    "Events": [{"Time": 0.22, "Function": "ShootEvent"}],
    "Curves": [
        {"Path": "Torso/ArmR", "Property": "localEuler.x", "Curve": curve([(0, -70), (0.14, -172), (0.24, -105), (0.5, -95)])},
        {"Path": "Torso/ArmL", "Property": "localEuler.x", "Curve": curve([(0, -15), (0.14, -40), (0.3, -10), (0.5, -15)])},
        {"Path": "Torso", "Property": "localEuler.x", "Curve": curve([(0, 0), (0.14, -9), (0.26, 9), (0.5, 0)])},
    ]})
write("anim/mob_return.clip.json", {
    "Name": "Return", "Length": 0.45, "Loop": False,
    "Events": [{"Time": 0.2, "Function": "InitEvent"}],
    "Curves": [
        {"Path": "Torso/ArmR", "Property": "localEuler.x", "Curve": curve([(0, -95), (0.2, -22), (0.45, -70)])},
        {"Path": "Torso", "Property": "localEuler.x", "Curve": curve([(0, 0), (0.2, 6), (0.45, 0)])},
    ]})
write("anim/mob.controller.json", {
    "DefaultState": "Idle",
    "States": [
        {"Name": "Idle"},
        {"Name": "Shoot", "Clip": asset("anim/mob_shoot.clip.json")},
        {"Name": "Return", "Clip": asset("anim/mob_return.clip.json")},
    ],
    "Transitions": [
        {"From": "Any", "To": "Shoot", "Trigger": "Shoot"},
        {"From": "Any", "To": "Return", "Trigger": "Return"},
        {"From": "Any", "To": "Idle", "Trigger": "Idle"},
        {"From": "Shoot", "To": "Idle", "OnEnd": True},
        {"From": "Return", "To": "Idle", "OnEnd": True},
    ]})

# ---------------------------------------------------------------- ball
write("prefabs/ball.prefab.json", obj("Ball", components=[
    {"type": "Ball", "_rb": ref("."), "_ballistic": asset("curves/ballistic.curve.json"), "Info": ref("."), "_trail": ref("Trail")},
    {"type": "Rigidbody", "Mass": 0.6},
    {"type": "SphereCollider", "Radius": 0.18},
    {"type": "ColliderInfo", "Type": "Ball", "RootObj": ref(".")},
], children=[
    mesh("Mesh", "Sphere", BALL, scale=0.36, slot="ball"),
    obj("Trail", active=False, components=[{"type": "TrailRenderer", "Time": 0.22, "StartWidth": 0.3, "EndWidth": 0.0,
                                             "StartColor": "#FFB347C0", "EndColor": "#FFE3A000"}]),
]))

# ---------------------------------------------------------------- shooter
def limb(name, pos, mat, length, radius, rot=None, children=None):
    # A capsule hanging from its pivot along -Y (capsule mesh: height 2, radius 0.5 at scale 1).
    return obj(name, pos, rot, children=[mesh("Mesh", "Capsule", mat, pos=(0, -length / 2, 0), scale=(radius * 2, length / 2, radius * 2))] + (children or []))

write("prefabs/mob.prefab.json", obj("Mob", components=[
    {"type": "Mob", "_bodyCollider": ref("."), "_anim": ref("."), "_handTrf": ref("Torso/ArmR/Hand"),
     "_renderer": ref("Torso/Shirt", "MeshRenderer"), "_materials": LEVELS, "_shootDot": 0.15},
    {"type": "Animator", "Controller": asset("anim/mob.controller.json")},
    {"type": "MobAnimEvent", "_mob": ref(".")},
    {"type": "ColliderDelegator", "RootObj": ref(".")},
    {"type": "CapsuleCollider", "IsTrigger": True, "Center": [0, 0.45, 0], "Radius": 0.3, "Height": 1.0},
    {"type": "ColliderInfo", "Type": "Mob", "RootObj": ref(".")},
], children=[
    # Seated: thighs forward, shins down.
    limb("ThighL", (-0.11, 0.08, 0.0), SHORTS, 0.34, 0.09, rot=(-90, 0, 0)),
    limb("ThighR", (0.11, 0.08, 0.0), SHORTS, 0.34, 0.09, rot=(-90, 0, 0)),
    limb("ShinL", (-0.11, 0.08, 0.32), SKIN, 0.24, 0.07, children=[mesh("Shoe", "Sphere", SHOE, pos=(0, -0.24, 0.04), scale=(0.14, 0.09, 0.2))]),
    limb("ShinR", (0.11, 0.08, 0.32), SKIN, 0.24, 0.07, children=[mesh("Shoe", "Sphere", SHOE, pos=(0, -0.24, 0.04), scale=(0.14, 0.09, 0.2))]),
    # Where the level badge sits: over the head, facing the camera, growing with its distance so a
    # far shooter's badge stays readable.
    obj("BadgeAnchor", (0, 1.22, 0), components=[{"type": "Billboard", "_mode": "EqualCameraRotation", "_scaling": True,
                                                  "_minDistance": 8, "_maxDistance": 30, "_maxScale": [1.8, 1.8, 1.8]}]),
    obj("Torso", (0, 0.1, 0), children=[
        mesh("Hips", "Sphere", SHORTS, pos=(0, 0.02, 0), scale=(0.36, 0.2, 0.3)),
        mesh("Shirt", "Capsule", LEVELS[0], pos=(0, 0.24, 0), scale=(0.4, 0.2, 0.3)),
        mesh("Number", "Cube", LINE, pos=(0, 0.27, 0.148), scale=(0.12, 0.12, 0.01), shadows=False),
        mesh("Neck", "Cylinder", SKIN, pos=(0, 0.48, 0), scale=(0.1, 0.08, 0.1)),
        obj("Head", (0, 0.64, 0), children=[
            mesh("Face", "Sphere", SKIN, scale=(0.32, 0.34, 0.32)),
            mesh("Hair", "Sphere", HAIR, pos=(0, 0.06, -0.02), scale=(0.34, 0.25, 0.34)),
            mesh("EyeL", "Sphere", EYE, pos=(-0.065, 0.01, 0.15), scale=0.045, shadows=False),
            mesh("EyeR", "Sphere", EYE, pos=(0.065, 0.01, 0.15), scale=0.045, shadows=False),
            mesh("Nose", "Sphere", SKIN, pos=(0, -0.03, 0.16), scale=0.05, shadows=False),
        ]),
        limb("ArmL", (0.25, 0.4, 0), SKIN, 0.36, 0.065, rot=(-15, 0, 8), children=[
            mesh("Sleeve", "Sphere", LEVELS[0], pos=(0, -0.02, 0), scale=0.15)]),
        limb("ArmR", (-0.25, 0.4, 0), SKIN, 0.36, 0.065, rot=(-20, 0, -8), children=[
            mesh("Sleeve", "Sphere", LEVELS[0], pos=(0, -0.02, 0), scale=0.15),
            obj("Hand", (0, -0.43, 0.02), children=[mesh("Palm", "Sphere", SKIN, scale=0.11)]),
        ]),
    ]),
]))

# ---------------------------------------------------------------- effects
write("prefabs/score_burst.prefab.json", obj("ScoreBurst", components=[
    {"type": "ParticleSystem", "BurstOnStart": 26, "StartLifetime": 0.7, "StartSpeed": 4.2, "StartSize": 0.2, "EndSize": 0.04,
     "Gravity": 5, "StartColor": "#FFE066", "EndColor": "#FF7A1F00", "Spread": 2, "DestroyWhenDone": True}]))
write("prefabs/smoke.prefab.json", obj("Smoke", pos=(0, 0.3, 0), components=[
    {"type": "ParticleSystem", "BurstOnStart": 18, "StartLifetime": 0.6, "StartSpeed": 1.6, "StartSize": 0.45, "EndSize": 0.9,
     "Gravity": -1.2, "StartColor": "#FFFFFFE0", "EndColor": "#E8E8F000", "Spread": 1.2, "DestroyWhenDone": True}]))
write("prefabs/flytext.prefab.json", obj("FlyText", components=[
    {"type": "UIRect", "Size": [420, 84]},
    {"type": "UIText", "Text": "+0", "FontSize": 60, "Bold": True, "Color": "#FFE45C", "OutlineColor": "#7A3B00", "OutlineWidth": 5},
    {"type": "FlyText", "FlyTxt": ref("."), "Rise": 200},
]))
# A ring of these puffs greets a newly opened platform.
write("prefabs/open_puff.prefab.json", obj("OpenPuff", pos=(0, 0.2, 0), components=[
    {"type": "ParticleSystem", "BurstOnStart": 14, "StartLifetime": 0.9, "StartSpeed": 2.2, "StartSize": 0.8, "EndSize": 1.6,
     "Gravity": -0.8, "StartColor": "#FFFFFFE8", "EndColor": "#EEF2FF00", "Spread": 1.4, "DestroyWhenDone": True}]))
write("prefabs/coin_burst.prefab.json", obj("CoinBurst", components=[
    {"type": "ParticleSystem", "BurstOnStart": 24, "StartLifetime": 0.8, "StartSpeed": 420, "StartSize": 34, "EndSize": 10,
     "Gravity": 900, "StartColor": "#FFD23F", "EndColor": "#FF9F1C00", "Spread": 2, "DestroyWhenDone": True, "OnCanvas": True}]))
write("prefabs/item_burst.prefab.json", obj("ItemBurst", components=[
    {"type": "ParticleSystem", "BurstOnStart": 20, "StartLifetime": 0.6, "StartSpeed": 3.0, "StartSize": 0.25, "EndSize": 0.05,
     "Gravity": 2, "StartColor": "#FFFFFF", "EndColor": "#7FD8FF00", "Spread": 2, "DestroyWhenDone": True}]))
write("prefabs/tmp_text.prefab.json", obj("TmpText", components=[
    {"type": "UIRect", "Size": [900, 120]},
    {"type": "UIText", "Text": "", "FontSize": 64, "Color": "#FFFFFF", "OutlineColor": "#1B2440", "OutlineWidth": 5},
]))

# The money balloon: a banknote tied below it on a short string of three segments. It rises on the
# right of the court: the boost bar runs down the left edge and would take the tap.
write("prefabs/balloon_pop.prefab.json", obj("BalloonPop", components=[
    {"type": "ParticleSystem", "BurstOnStart": 44, "StartLifetime": 0.8, "StartSpeed": 5.0, "StartSize": 0.4, "EndSize": 0.08,
     "Gravity": 3, "StartColor": "#FFFFFF", "EndColor": "#FF4F7B00", "Spread": 2, "DestroyWhenDone": True}]))

def balloon():
    segments = [obj(f"String{i}", pos=(0, -0.55 - 0.3 * i, 0), children=[
        mesh("Mesh", "Cylinder", BALLOON_STRING, scale=(0.02, 0.3, 0.02), shadows=False)]) for i in range(3)]
    note = obj("Money", pos=(0, -1.55, 0), components=[
        {"type": "PaperMoney", "Info": ref("Pickups/Balloon/Money"), "_renderer": ref("Pickups/Balloon/Money/Note", "MeshRenderer"),
         "_materials": [BANKNOTE], "_moneyMesh": [ref("Pickups/Balloon/Money/Note")]},
        {"type": "ColliderInfo", "Type": "Money", "RootObj": ref("Pickups/Balloon/Money")},
    ], children=[mesh("Note", "Cube", BANKNOTE, rot=(0, 0, 8), scale=(0.7, 0.36, 0.03))])
    return obj("Balloon", active=False, components=[
        {"type": "Balloon", "_liftPower": 0.5, "_lifeTime": 10.0, "_coll": ref("Pickups/Balloon"), "_collRadius": 0.75, "_rb": ref("Pickups/Balloon"),
         "_gripTrf": ref("Pickups/Balloon/String2"), "_explosion": asset("prefabs/balloon_pop.prefab.json"),
         "_stringRB": [ref(f"Pickups/Balloon/String{i}") for i in range(3)], "_money": ref("Pickups/Balloon/Money")},
        {"type": "Rigidbody", "Mass": 1.0, "UseGravity": False, "Drag": 2.0},
        {"type": "SphereCollider", "IsTrigger": True, "Radius": 0.75},
    ], children=[
        mesh("Body", "Sphere", BALLOON, scale=(0.9, 1.05, 0.9)),
        mesh("Knot", "Cone", BALLOON, pos=(0, -0.55, 0), scale=(0.14, 0.12, 0.14)),
    ] + segments + [note])

# ---------------------------------------------------------------- stages
SEAT_COUNTS = [8, 12, 16]
RADII = [2.2, 3.6, 5.0]
DECK_TOP = [0.42, 0.3, 0.18]
HOOP = (0.0, 3.5, -8.4)

def seat_layout(n, i, num, radius, height):
    s = -1 if num == 2 else 1
    theta = math.radians(360 / n * i * s + 90)
    pos = (radius * math.cos(theta), height, radius * math.sin(theta))
    yaw = -s * (360 / n * i + 180)
    return pos, yaw

def conveyor(index, deck_mat):
    num = index + 1
    n, radius, top = SEAT_COUNTS[index], RADII[index], DECK_TOP[index]
    outer = radius + 0.7
    children = [
        mesh("Deck", "Cylinder", deck_mat, pos=(0, top / 2, 0), scale=(outer * 2, top, outer * 2), slot=f"deck{num}"),
        mesh("DeckRim", "Cylinder", DECK_RIM, pos=(0, top / 2 - 0.01, 0), scale=(outer * 2 + 0.16, top - 0.04, outer * 2 + 0.16), slot="deck_rim"),
    ]
    seats = []
    for i in range(n):
        pos, yaw = seat_layout(n, i, num, radius, top)
        # Stools are siblings of the seats: a seat must stay childless until a shooter sits in it.
        children.append(mesh(f"Stool_{i}", "Cylinder", STOOL, pos=(pos[0], top + 0.09, pos[2]), scale=(0.46, 0.18, 0.46)))
        children.append(mesh(f"Mark_{i}", "Cube", DECK_MARK, pos=(pos[0] * (outer - 0.25) / radius, top + 0.005, pos[2] * (outer - 0.25) / radius),
                             rot=(0, yaw, 0), scale=(0.08, 0.02, 0.3), shadows=False))
        seats.append(obj(f"Seat_{i}", pos=(pos[0], top + 0.18, pos[2]), rot=(0, yaw, 0)))
    children += seats
    return obj(f"Conveyor{num}", active=False, components=[
        {"type": "Conveyor", "_num": num, "_radius": radius, "MobPos": [ref(f"Conveyor{num}/Seat_{i}") for i in range(n)]}],
        children=children)

def court_floor():
    ch = [
        mesh("Ground", "Plane", GRASS, pos=(0, -0.02, -4), scale=(90, 1, 90), shadows=False),
        mesh("Court", "Cube", WOOD, pos=(0, -0.05, -2.5), scale=(15, 0.1, 19), shadows=False, slot="court"),
        mesh("Key", "Cube", PAINT, pos=(0, 0.002, -6.6), scale=(4.2, 0.01, 4.4), shadows=False, slot="paint"),
    ]
    lines = [((0, 0.004, 7.0), (15, 0.01, 0.12)), ((0, 0.004, -12.0), (15, 0.01, 0.12)),
             ((-7.5, 0.004, -2.5), (0.12, 0.01, 19)), ((7.5, 0.004, -2.5), (0.12, 0.01, 19)),
             ((0, 0.006, -4.4), (4.2, 0.01, 0.1)), ((-2.1, 0.006, -6.6), (0.1, 0.01, 4.4)), ((2.1, 0.006, -6.6), (0.1, 0.01, 4.4))]
    for i, (p, s) in enumerate(lines):
        ch.append(mesh(f"Line_{i}", "Cube", LINE, pos=p, scale=s, shadows=False, slot="line"))
    return obj("Floor", children=ch)

def hoop():
    gx, gy, gz = HOOP
    return [
        obj("Hoop", children=[
            mesh("Base", "Cube", METAL, pos=(gx, 0.25, gz - 2.1), scale=(1.2, 0.5, 1.0)),
            mesh("Pole", "Cylinder", METAL, pos=(gx, 2.2, gz - 2.0), scale=(0.28, 4.4, 0.28)),
            mesh("Arm", "Cube", METAL, pos=(gx, 4.25, gz - 1.45), scale=(0.16, 0.16, 1.2)),
            mesh("Board", "Cube", BOARD, pos=(gx, gy + 0.75, gz - 0.75), scale=(2.4, 1.5, 0.1), slot="board"),
            mesh("BoardMarkTop", "Cube", BOARD_RED, pos=(gx, gy + 0.85, gz - 0.69), scale=(0.8, 0.06, 0.02), shadows=False, slot="board_mark"),
            mesh("BoardMarkL", "Cube", BOARD_RED, pos=(gx - 0.37, gy + 0.55, gz - 0.69), scale=(0.06, 0.6, 0.02), shadows=False, slot="board_mark"),
            mesh("BoardMarkR", "Cube", BOARD_RED, pos=(gx + 0.37, gy + 0.55, gz - 0.69), scale=(0.06, 0.6, 0.02), shadows=False, slot="board_mark"),
            mesh("BoardMarkB", "Cube", BOARD_RED, pos=(gx, gy + 0.25, gz - 0.69), scale=(0.8, 0.06, 0.02), shadows=False, slot="board_mark"),
            mesh("Bracket", "Cube", RIM, pos=(gx, gy - 0.02, gz - 0.55), scale=(0.12, 0.06, 0.4), slot="rim"),
        ]),
        obj("Goal", pos=HOOP, children=[
            mesh("Rim", "Torus", RIM, scale=(1.0, 0.6, 1.0), slot="rim"),
            mesh("Net", "Cone", NET, pos=(0, -0.32, 0), rot=(180, 0, 0), scale=(0.85, 0.6, 0.85), shadows=False, slot="net"),
            obj("GoalHitBox", pos=(0, -0.35, 0), components=[
                {"type": "BoxCollider", "IsTrigger": True, "Size": [0.8, 0.6, 0.8]},
                {"type": "ColliderDelegator", "RootObj": ref("Goal")}]),
            obj("IncomeArrow", pos=(0, -1, 0), active=False, children=[
                mesh("Shaft", "Cylinder", ARROW, pos=(0, 0.35, 0), scale=(0.22, 0.7, 0.22)),
                mesh("Head", "Cone", ARROW, pos=(0, 0.9, 0), scale=(0.55, 0.45, 0.55)),
            ]),
        ]),
    ]

def stage(idx, sky, deck_mats):
    return obj(f"Stage{idx}", components=[{
        "type": "StageObject",
        "_courtEntranceDepth": 1.0, "_courtEntranceScale": 0.3, "_courtEntranceSeconds": 0.8,
        "_courtEntrancePuffs": 10, "_courtEntranceRimOffset": 0.7,
        "_sky": asset(f"sky/{sky}.sky.json"),
        "_shootEff": asset("prefabs/score_burst.prefab.json"),
        "_arrowEff": ref("Goal/IncomeArrow"),
        "ConveyorList": [ref(f"Conveyor{i+1}") for i in range(3)],
        "_goalHitBox": ref("Goal/GoalHitBox"),
        "Goal": ref("Goal"),
        "_ballTemplate": asset("prefabs/ball.prefab.json"),
    }], children=[court_floor()] + hoop() + [conveyor(i, deck_mats[i]) for i in range(3)])

THEMES = [("day", DECKS), ("dusk", [DECKS[2], DECKS[0], DECKS[1]]), ("mint", [DECKS[1], DECKS[2], DECKS[0]])]
for i, (sky, decks) in enumerate(THEMES):
    write(f"stages/stage{i+1}.prefab.json", stage(i + 1, sky, decks))
write("stages/StageDatabase.json", {"_stages": [{"id": i + 1, "_mainStage": asset(f"stages/stage{i+1}.prefab.json")} for i in range(len(THEMES))]})

# ---------------------------------------------------------------- settings
# Camera distances per number of open platforms, along the rig's line of sight (see the run camera):
# each keeps every open platform above the title's upgrade row and the backboard under the top bar.
write("settings/InGameSettings.json", {"ConveyorSpeed": 30, "AddConveyorSpeed": 60, "CameraSpeed": 2.5, "CameraDistance": [13.4, 15.8, 21.6],
                                       "PopUpIntervalSeconds": 120})
write("settings/AdModeSettings.json", {"ON": False, "ShowReward": True})
write("settings/BalloonSettings.json", {"BalloonIntervalSeconds": 180.0})

# ---------------------------------------------------------------- main scene
write("scenes/MainGame.scene.json", {
    "render": {"ambient": "#5E6B85"},
    "objects": [
        obj("GameSystem", components=[
            {"type": "DependencyInjector", "_stageDB": asset("stages/StageDatabase.json"), "_settings": asset("settings/InGameSettings.json"),
             "_adModeSettings": asset("settings/AdModeSettings.json"), "_cameraManager": ref("CameraRig")},
            {"type": "GameSceneManager", "_welcomeBackSettings": asset("settings/WelcomeBackSettings.json"), "_resultTemplate": ref("Result", "UIResult"),
             "_rewardShownSeconds": 1.0},
            {"type": "EffectManager", "EffectStage": ref("Effects"), "EffectStage2D": ref("Canvas/EffectStage2D"),
             "EffectStage2DBack": ref("Canvas/EffectStage2DBack"),
             "EffGetItem": asset("prefabs/item_burst.prefab.json"), "EffGetCoin": asset("prefabs/coin_burst.prefab.json"),
             "EffGoal": asset("prefabs/goal_effect.prefab.json"), "EffOpenPon": asset("prefabs/open_puff.prefab.json"),
             "FlyTxt": asset("prefabs/flytext.prefab.json"), "TmpText": asset("prefabs/tmp_text.prefab.json"),
             # Texts keep under the coin bar (its bottom edge is 166 units below the top of the screen) and
             # clear of the boost bar and the round buttons at the sides; crowded ones start beside or below.
             "_flyTextSpread": [300, 80], "_flyTextColumns": 1, "_flyTextRows": 10, "_flyTextCeiling": 780,
             "_flyTextEdgeMargin": 150, "_flyTextPadding": 8, "_flyTextPoolSize": 16, "_doubledFlyTextSuffix": " <color=#6BFF8E>x2</color>"},
            {"type": "UIManager", "UICanvas": ref("Canvas"), "UIStage": ref("Canvas/Screens"),
             "UITitle": asset("ui/title.prefab.json"), "UIGaming": asset("ui/gaming.prefab.json"), "UISettings": asset("ui/settings.prefab.json"),
             # The skin shop, made when the title's shop button opens it (tools/authoring/ui_shop.py).
             "UIShop": asset("ui/shop.prefab.json")},
        ]),
        obj("Effects"),
        obj("TouchController", components=[{"type": "MultiTouchController"}]),
        # Every few minutes of play a balloon rises beside the court with a banknote for the tapping.
        obj("Pickups", components=[{"type": "BalloonLauncher", "_balloon": ref("Pickups/Balloon"),
                                    "_settings": asset("settings/BalloonSettings.json"), "_launchPoint": ref("Pickups/LaunchPoint")}],
            children=[obj("LaunchPoint", pos=(2.6, 0.8, -3.4)), balloon()]),
        obj("Player", components=[{"type": "Player", "_baseObject": asset("prefabs/mob.prefab.json"), "_smokeEff": asset("prefabs/smoke.prefab.json"),
                                   "_mergeAxis": ref("Player/MergeAxis"), "_mergePoints": [ref(f"Player/MergeAxis/Point{i}") for i in range(3)],
                                   "_effMerge": ref("Player/MergeAxis/MergeGlow"), "_dragMargine": 40}],
            children=[obj("MergeAxis", pos=(0, 1.6, 0), children=[
                obj(f"Point{i}", pos=(1.3 * math.sin(math.radians(120 * i)), 0, 1.3 * math.cos(math.radians(120 * i))), rot=(0, 120 * i + 180, 0),
                    children=[obj("Holder")]) for i in range(3)] + [
                obj("MergeGlow", active=False, children=[
                    mesh("Ring", "Torus", MERGE_GLOW, pos=(0, -0.2, 0), scale=(2.4, 1.0, 2.4), shadows=False),
                    obj("Sparkles", components=[{"type": "ParticleSystem", "BurstOnStart": 40, "StartLifetime": 1.0, "StartSpeed": 2.5, "StartSize": 0.18,
                                                  "EndSize": 0.02, "Gravity": -0.5, "StartColor": "#FFF3A0", "EndColor": "#FFB0F000", "Spread": 2}]),
                ]),
            ])]),
        obj("Sun", rot=(50, 150, 0), components=[{"type": "Light", "Kind": "Directional", "Color": "#FFF1DC", "Intensity": 1.05}]),
        # The run camera looks down 30 degrees at a point just in front of the first platform, so the
        # court fills the picture between the top bar and the upgrade row; the rig only changes its
        # distance (InGameSettings.CameraDistance). The goal camera serves the stage clear; the third
        # follow camera is the type the game has for a boss, which no flow switches to.
        obj("CameraRig", components=[{"type": "CameraManager", "_mainCamera": ref("CameraRig/MainCamera"),
                                       "_virtualCameras": [ref("CameraRig/RunCamera"), ref("CameraRig/GoalCamera"), ref("CameraRig/BossCamera")]}],
            children=[
                obj("Target"),
                obj("RunCamera", components=[{"type": "VirtualCamera", "Follow": ref("CameraRig/Target"),
                                               "FollowOffset": [0, 9.1, 13.4], "AimOffset": [0, 2.4, 1.8], "FieldOfView": 52}]),
                # The stage clear: in front of the hoop, looking up at it over the platforms.
                obj("GoalCamera", active=False, components=[{"type": "VirtualCamera", "Follow": ref("CameraRig/Target"),
                                               "FollowOffset": [0, 5.2, 2.5], "AimOffset": [0, 3.6, -8.4], "FieldOfView": 50}]),
                obj("BossCamera", active=False, components=[{"type": "VirtualCamera", "Follow": ref("CameraRig/Target"),
                                                              "FollowOffset": [6, 12, 14], "AimOffset": [0, 1.0, -1.0], "FieldOfView": 56}]),
                obj("MainCamera", components=[{"type": "Camera", "FieldOfView": 52, "Far": 150}, {"type": "CameraBrain"}]),
            ]),
        # One flash where a finger lands.
        obj("TapEffect", components=[{"type": "TapEffect", "_tapEffect": ref("TapEffect/Flash"), "_camera": ref("CameraRig/MainCamera")}], children=[
            obj("Flash", components=[{"type": "ParticleSystem", "MaxParticles": 16, "StartLifetime": 0.35, "StartSpeed": 0, "StartSize": 0.25,
                                      "EndSize": 0.9, "Gravity": 0, "StartColor": "#FFFFFFD0", "EndColor": "#FFE06600", "Spread": 0}]),
        ]),
        # Coins that fly across the interface onto a target (the shop's reward).
        obj("ZelEffect", components=[{"type": "ZelEffectManager", "_particleHoming": ref("ZelEffect/Coins")}], children=[
            obj("Coins", components=[
                {"type": "ParticleSystem", "MaxParticles": 1000, "StartLifetime": 1.8, "StartSpeed": 700, "StartSize": 46, "EndSize": 34,
                 "Gravity": 0, "StartColor": "#FFD23F", "EndColor": "#FFD23F", "Spread": 2, "OnCanvas": True},
                {"type": "ZelParticleHoming", "_system": ref("ZelEffect/Coins"), "_spriteNormalCash": "#FFD23F", "_spriteSuperCash": "#8FE3FF",
                 "_reactionDistance": 5},
            ]),
        ]),
        obj("Canvas", components=[{"type": "Canvas"}], children=[
            # Under every screen: the level badges pass beneath the upgrade row and the boost bar.
            obj("Badges", components=[{"type": "UIRect", "Size": [0, 0]},
                                      {"type": "ShooterBadges", "_badgeTemplate": asset("ui/shooter_badge.prefab.json"),
                                       "_popTemplate": asset("ui/level_pop.prefab.json"), "_popLayer": ref("Canvas/LevelPops"), "_anchorName": "BadgeAnchor",
                                       "_worldSize": 0.34, "_minSize": 44, "_maxSize": 74, "_floor": -470,
                                       "_levelColors": LEVEL_COLORS, "_popSeconds": 1.4, "_popRise": 120, "_popScale": 1.25}]),
            obj("EffectStage2DBack", components=[{"type": "UIRect", "Size": [0, 0]}]),
            obj("Title", prefab="ui/title.prefab.json"),
            obj("EffectStage2D", components=[{"type": "UIRect", "Size": [0, 0]}]),
            # A merge's level pop shows above the scoring texts and the upgrade row.
            obj("LevelPops", components=[{"type": "UIRect", "Size": [0, 0]}]),
            obj("Main", prefab="ui/main.prefab.json"),
            obj("Gaming", prefab="ui/gaming.prefab.json"),
            obj("Screens", components=[{"type": "UIRect", "StretchToParent": True}]),
            # The first-run guide's hand, over the title (tools/authoring/ui_tutorial.py).
            obj("Tutorial", prefab="ui/tutorial.prefab.json"),
        ]),
        obj("BoostPopUp", prefab="ui/boost_popup.prefab.json"),
        obj("Settings", prefab="ui/settings.prefab.json"),
        # The stage's end, the player's return, the message box and the developer menu (tools/authoring/ui_stage.py).
        obj("Retry", prefab="ui/retry.prefab.json"),
        obj("WelcomeBack", prefab="ui/welcome_back.prefab.json"),
        obj("Reward", prefab="ui/reward.prefab.json"),
        obj("Result", active=False, components=[{"type": "UIResult", "_uiReward": ref("Reward", "UIReward")}]),
        obj("Dialog", prefab="ui/dialog.prefab.json"),
        obj("DevMenu", prefab="ui/devmenu.prefab.json"),
    ]})
print("assets written to", os.path.normpath(ASSETS))
