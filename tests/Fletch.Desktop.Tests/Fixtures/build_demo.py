#!/usr/bin/env python3
"""Writes the demo fixture (Demo/scenes/demo.scene.json and its materials): a small content
folder the window tests point the executable at. A runway with coloured tiles and multiplier
labels on the floor, a red cube on the left and a blue one on the right, three posed stickmen
with blob shadows (two with labels), an orbiting trail, an aim line, confetti, and a HUD with a
progress bar, texts and a sound button bound to the sound manager's music switch (each click
logs "sound: music on|off"). The stickman bones are the game's Stickman template's, read from
content/prefabs. Run from the repository, then make the scene canonical with the game's editor:
  python3 tests/Fletch.Desktop.Tests/Fixtures/build_demo.py
  F=$PWD/tests/Fletch.Desktop.Tests/Fixtures/Demo
  FLETCH_CONTENT=$F dotnet run -c Release --project src/Fletch.Desktop -- edit $F/scenes/demo.scene.json
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))
OUT = os.path.join(HERE, "Demo")

RIG_HEIGHT = 2 / (5 * 0.0007)
HEIGHT_MULTIPLIER = 0.0007

objects = []
materials = {}


def num(v):
    v = round(v, 5)
    return int(v) if v == int(v) else v


def vec(*v):
    return [num(x) for x in v]


def hexcol(r, g, b, a=1.0):
    s = "#" + "".join(f"{round(c * 255):02X}" for c in (r, g, b))
    return s if a >= 1.0 else s + f"{round(a * 255):02X}"


def material(name, color):
    key = name.lower().replace(" ", "-").replace("(", "").replace(")", "")
    materials[key] = {"Color": hexcol(*color)}
    return f"materials/{key}.json"


def obj(id, name=None, parent=None, position=None, rotation=None, scale=None, components=None, active=True, tag=None):
    o = {"id": id}
    if name is not None:
        o["name"] = name
    if parent is not None:
        o["parent"] = parent
    if tag is not None:
        o["tag"] = tag
    if not active:
        o["active"] = False
    if position is not None:
        o["position"] = vec(*position)
    if rotation is not None:
        o["rotation"] = vec(*rotation)
    if scale is not None:
        o["scale"] = vec(*scale) if isinstance(scale, (list, tuple)) else vec(scale, scale, scale)
    if components:
        o["components"] = components
    objects.append(o)
    return id


def box(id, name, position, scale, color, parent=None):
    return obj(id, name, parent=parent, position=position, scale=scale, components={
        "MeshFilter": {"SharedMesh": "builtin/cube"},
        "MeshRenderer": {"SharedMaterial": material(name, color)},
    })


def rect(anchor_min=(0.5, 0.5), anchor_max=(0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    return {"AnchorMin": vec(*anchor_min), "AnchorMax": vec(*anchor_max), "Pivot": vec(*pivot),
            "AnchoredPosition": vec(*pos), "SizeDelta": vec(*size)}


FULL = dict(anchor_min=(0, 0), anchor_max=(1, 1), size=(0, 0))

# The game's stickman bones, with the template's ids and names.
with open(os.path.join(ROOT, "content", "prefabs", "Stickman.prefab.json")) as f:
    TEMPLATE = json.load(f)["objects"]
BONES = [o for o in TEMPLATE if "FigureBone" in o.get("components", {})]
MODEL = next(o for o in TEMPLATE if o["id"] == "model")

POSE = {  # a relaxed pose: arms a little out, one knee bent
    "upperarm.l": (0, 0, -25), "upperarm.r": (20, 0, 30), "lowerarm.r": (-40, 0, 0),
    "upperleg.l": (-15, 0, 0), "lowerleg.l": (25, 0, 0),
}


def stickman(prefix, name, position, height, color, yaw, label):
    root = obj(prefix, name, position=position, rotation=(0, yaw, 0), components={
        "BlobShadow": {"Radius": num(0.1 * height), "Opacity": 0.35}})
    figure = dict(MODEL["components"]["BoneFigure"])
    figure["Bones"] = [{"ref": f"{prefix}-{b['ref']}", "component": "FigureBone"} for b in figure["Bones"]]
    obj(f"{prefix}-model", "Model", parent=root, scale=height * HEIGHT_MULTIPLIER, components={
        "BoneFigure": figure, "MeshRenderer": {"SharedMaterial": material(name + " colour", color)}})
    for b in BONES:
        parent = f"{prefix}-{b['parent']}"
        obj(f"{prefix}-{b['id']}", b["name"], parent=parent, position=b.get("position"),
            rotation=POSE.get(b["id"]), components=b["components"])
    if label is None:
        return
    canvas = obj(f"{prefix}-canvas", "Canvas", parent=root,
                 position=(0, RIG_HEIGHT * height * HEIGHT_MULTIPLIER + 0.45, 0), scale=0.01, components={
                     "Canvas": {"RenderMode": "WorldSpace"}, "RectTransform": {"SizeDelta": [90, 40]}})
    obj(f"{prefix}-pill", "Pill", parent=canvas, components={
        "RectTransform": rect(**FULL),
        "Image": {"Shape": "RoundedRectangle", "CornerRadius": 20, "Color": hexcol(0.1, 0.1, 0.12, 0.75)}})
    obj(f"{prefix}-text", "Text", parent=canvas, components={
        "RectTransform": rect(**FULL), "Text": {"Value": label, "FontSize": 26}})


def floor_label(id, text, position):
    # Lying on the floor, reading from the camera: the canvas's front (-z) faces up.
    obj(id, "Label " + text, position=position, rotation=(90, 0, 0), scale=0.01, components={
        "Canvas": {"RenderMode": "WorldSpace", "FaceCamera": False}, "RectTransform": {"SizeDelta": [400, 150]}})
    obj(id + "-text", "Text", parent=id, components={
        "RectTransform": rect(**FULL),
        "Text": {"Value": text, "FontSize": 110, "Color": hexcol(1, 1, 1, 0.95)}})


SKY = (0.55, 0.78, 0.95)
obj("camera", "Main Camera", tag="MainCamera", position=(0, 5.5, -9), rotation=(22, 0, 0), components={
    "Camera": {"FieldOfView": 60, "ClearColor": hexcol(*SKY)}})
obj("sun", "Sun", rotation=(50, 30, 0), components={"Light": {"ShadowStrength": 1}})
obj("environment", "Environment", components={
    "RenderSettings": {"Fog": True, "FogColor": hexcol(*SKY), "FogStart": 30, "FogEnd": 70}})

box("ground", "Ground", (0, -0.6, 30), (60, 1, 120), (0.45, 0.7, 0.4))
box("runway", "Runway", (0, -0.05, 20), (7, 0.1, 60), (0.5, 0.53, 0.6))
TILE_COLOURS = [(0.95, 0.35, 0.35), (0.98, 0.68, 0.25), (0.98, 0.9, 0.3), (0.45, 0.85, 0.45), (0.35, 0.65, 0.98)]
for i, c in enumerate(TILE_COLOURS):
    z = 8 + i * 2.2
    box(f"tile-{i + 1}", f"Tile {i + 1}", (0, 0.02, z), (6.6, 0.06, 2), c)
    floor_label(f"tile-label-{i + 1}", f"{1 + 0.2 * (i + 1):.1f}X", (0, 0.06, z))
box("red-cube", "Red cube", (-2.5, 0.6, 2), (1.2, 1.2, 1.2), (0.9, 0.15, 0.15))
box("blue-cube", "Blue cube", (2.5, 0.6, 2), (1.2, 1.2, 1.2), (0.15, 0.35, 0.95))

stickman("enemy", "Enemy", (-1.2, 0, 5), 5, (0.95, 0.3, 0.25), 160, "14m")
stickman("hostage", "Hostage", (1.4, 0, 6.5), 4, (0.3, 0.55, 0.95), 200, None)
stickman("enemy-2", "Enemy (2)", (0.2, 0, 12), 6, (0.95, 0.3, 0.25), 180, "21m")

# The trail flies a loop of waypoints around (0, 2.2, 4) in three seconds, bobbing up and down;
# it starts on the last waypoint, so each loop restarts where it ended.
CENTRE, RADIUS, STEPS = (0, 2.2, 4), 2.2, 24
points = []
for k in range(1, STEPS + 1):
    a = 2 * math.pi * k / STEPS
    points.append(vec(CENTRE[0] + math.cos(a) * RADIUS, CENTRE[1] + math.sin(2 * a) * 0.4, CENTRE[2] + math.sin(a) * RADIUS))
obj("orbit", "Orbit", position=points[-1], components={
    "AnimateObj": {"_MoveSpace": "World", "_TimeTakenPerStep": num(3 / STEPS), "_Positions": points},
    "TrailRenderer": {"Time": 0.8, "StartWidth": 0.25, "StartColor": hexcol(1, 1, 1, 0.9), "EndColor": hexcol(1, 1, 1, 0)}})
box("orbit-arrow", "Arrow", None, (0.15, 0.15, 0.6), (0.95, 0.8, 0.2), parent="orbit")

aim = []
for i in range(16):
    t = i / 15
    aim.append(vec(-2.8 + 1.2 * t, 0.3 + 3.5 * t * (1 - t) * 2, 0.5 + 9 * t))
obj("aim-line", "Aim line", components={"LineRenderer": {
    "Positions": aim, "StartWidth": 0.12, "EndWidth": 0.04,
    "StartColor": hexcol(1, 1, 1, 0.9), "EndColor": hexcol(1, 1, 1, 0.2)}})

obj("confetti", "Confetti", position=(0, 0.2, 16), rotation=(-90, 0, 0), components={"ParticleSystem": {
    "EmissionRate": 40, "StartLifetime": {"Min": 1.2, "Max": 2}, "StartSpeed": {"Min": 4, "Max": 7},
    "StartSize": {"Min": 0.12, "Max": 0.25}, "GravityModifier": 0.6, "ShapeAngle": 30,
    "SimulationSpace": "World", "RenderMode": "Cube", "StartColors": [hexcol(*c) for c in TILE_COLOURS], "Seed": 7}})

obj("sound-manager", "SoundManager", components={"SoundManager": {"_MusicMuteObj": {"ref": "sound-muted"}}})

TOP = (0.5, 1)
obj("hud", "HUD", components={"Canvas": {}, "RectTransform": {}})
obj("progress", "Progress", parent="hud", components={
    "RectTransform": rect(TOP, TOP, (0.5, 1), (0, -150), (700, 44)),
    "Image": {"Shape": "RoundedRectangle", "CornerRadius": 22, "Color": hexcol(0, 0, 0, 0.35)}})
obj("progress-fill", "Fill", parent="progress", components={
    "RectTransform": rect((0, 0), (1, 1), size=(-12, -12)),
    "Image": {"Shape": "RoundedRectangle", "CornerRadius": 16, "Color": hexcol(1, 0.78, 0.2),
              "FillMethod": "Horizontal", "_fillAmount": 0.62, "RaycastTarget": False}})
obj("level", "Level", parent="hud", components={
    "RectTransform": rect(TOP, TOP, (0.5, 1), (0, -40), (700, 100)),
    "Text": {"Value": "LEVEL 1", "FontSize": 72, "OutlineWidth": 3, "OutlineColor": hexcol(0, 0, 0, 0.5)}})
obj("score", "Score", parent="hud", components={
    "RectTransform": rect((1, 1), (1, 1), (1, 1), (-40, -220), (300, 90)),
    "Text": {"Value": "\u00d7 12", "FontSize": 60, "Alignment": "MiddleRight"}})
obj("coin", "Coin", parent="hud", components={
    "RectTransform": rect((1, 1), (1, 1), (1, 1), (-250, -230), (70, 70)),
    "Image": {"Shape": "Coin", "Color": hexcol(1, 0.8, 0.15)}})
obj("hint", "Hint", parent="hud", components={
    "RectTransform": rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 420), (900, 120)),
    "Text": {"Value": "DRAG TO STEER", "FontSize": 64, "OutlineWidth": 3, "OutlineColor": hexcol(0, 0, 0, 0.45)}})
obj("hand", "Hand", parent="hud", components={
    "RectTransform": rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 250), (150, 150)),
    "Image": {"Shape": "Hand", "RaycastTarget": False}})

# The sound button sits under the tap of the desktop input test (window 100, 800; y up 160).
BLUE = hexcol(0.15, 0.45, 0.85)
obj("sound", "Sound", parent="hud", components={
    "RectTransform": rect((0, 0), (0, 0), (0.5, 0.5), (200, 320), (150, 150)),
    "Image": {"Shape": "Circle", "PreserveAspect": True, "Color": BLUE,
              "ShadowOffset": [0, -8], "ShadowColor": hexcol(0, 0, 0, 0.35)},
    "Button": {"OnClick": [{"Target": {"ref": "sound-manager", "component": "SoundManager"}, "MethodName": "SwitchMusicVolume"}]}})
ICON = dict(anchor_min=(0.15, 0.15), anchor_max=(0.85, 0.85), size=(0, 0))
obj("sound-icon", "Icon", parent="sound", components={
    "RectTransform": rect(**ICON), "Image": {"Shape": "Speaker", "RaycastTarget": False}})
# Shown by the sound manager while the music is off: a disc of the button's colour over the speaker.
obj("sound-muted", "Muted", parent="sound", active=False, components={
    "RectTransform": rect(**FULL), "Image": {"Shape": "Circle", "PreserveAspect": True, "Color": BLUE, "RaycastTarget": False}})
obj("sound-muted-icon", "Icon", parent="sound-muted", components={
    "RectTransform": rect(**ICON), "Image": {"Shape": "SpeakerMuted", "RaycastTarget": False}})

os.makedirs(os.path.join(OUT, "scenes"), exist_ok=True)
os.makedirs(os.path.join(OUT, "materials"), exist_ok=True)
with open(os.path.join(OUT, "scenes", "demo.scene.json"), "w") as f:
    json.dump({"objects": objects}, f, indent=2, ensure_ascii=False)
    f.write("\n")
for key, m in materials.items():
    with open(os.path.join(OUT, "materials", key + ".json"), "w") as f:
        json.dump(m, f, indent=2)
        f.write("\n")
print(f"{len(objects)} objects, {len(materials)} materials")
