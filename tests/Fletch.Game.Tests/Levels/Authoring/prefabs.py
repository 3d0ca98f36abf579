"""Materials and the course's building-block templates (coins, walls, ground, tiles, effects)."""
from scenekit import *

MATERIALS = {
    # Course (recoloured per level by each level's ColorManager).
    "Ground": {"Color": "#8FD96B"},
    "GroundSide": {"Color": "#5FAE4A"},
    "Wall": {"Color": "#F2F4FF"},
    "WallTrim": {"Color": "#7B8CFF"},
    "Box": {"Color": "#E8A25A"},
    "BoxDark": {"Color": "#B97436"},
    "Runway": {"Color": "#6C7BD8"},
    "Scenery": {"Color": "#FFD166"},
    "SceneryAlt": {"Color": "#4CC9F0"},
    "Water": {"Color": "#5AB8F5"},
    # Characters.
    "Archer": {"Color": "#3B3F58"},
    "Enemy": {"Color": "#F0463C"},
    "Hostage": {"Color": "#37A4FF"},
    "Commander": {"Color": "#8A3FE0"},
    # Arrow and effects.
    "ArrowShaft": {"Color": "#FFE07A", "Emission": "#3A2A00"},
    "ArrowHead": {"Color": "#93A6C2"},
    "ArrowFletch": {"Color": "#FF4F7B"},
    "Coin": {"Color": "#FFC81E", "Emission": "#5A3C00"},
    "Projectile": {"Color": "#2B2B36", "Emission": "#5A0000"},
    "ProjectileGlow": {"Color": "#FF5A2A", "Unlit": True},
    "FinishLine": {"Color": "#FFFFFF", "Emission": "#404040"},
    "FinishChecker": {"Color": "#222233"},
    "Barrel": {"Color": "#E43B2C", "Emission": "#300000"},
    "BarrelBand": {"Color": "#FFD23F"},
    "MagnetNorth": {"Color": "#E63946"},
    "MagnetSouth": {"Color": "#457BFF"},
    "Metal": {"Color": "#B8C0CC"},
    "FieldNorth": {"Color": "#FF6B6B66", "Unlit": True, "Transparent": True},
    "FieldSouth": {"Color": "#6B9BFF66", "Unlit": True, "Transparent": True},
}
TILE_COLORS = ["#FF5E5B", "#FF9F43", "#FFD93D", "#6BCB77", "#4D96FF", "#9B5DE5", "#F15BB5", "#00BBF9",
               "#00F5D4", "#FEE440"]


def m(name):
    return f"materials/{name}.json"


def write_materials():
    for name, d in MATERIALS.items():
        write_json(f"materials/{name}.json", d)
    for i, c in enumerate(TILE_COLORS):
        write_json(f"materials/Tile{i + 1}.json", {"Color": c})


def world_label(doc, i, parent, value, pos, size=(300, 120), font=90, scale=0.01, rot=None, face=True,
                back="#1B1D2ECC", color="#FFFFFF", pill=True):
    """A world-space canvas with a text (and a rounded pill behind it)."""
    doc.obj(i, "Canvas", parent=parent, pos=pos, rot=rot, scale=(scale,) * 3,
            comps=merge({"Canvas": {"RenderMode": "WorldSpace", "FaceCamera": face}}, rect(size=size)))
    if pill:
        doc.obj(f"{i}-pill", "Pill", parent=i, comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                         image(back, "RoundedRectangle", CornerRadius=size[1] / 2)))
    doc.obj(f"{i}-text", "Text", parent=i, comps=merge(rect((0, 0), (1, 1), size=(0, 0)), text(value, font, color, Bold=True)))


def write_prefabs():
    out = []
    # Coin: a spinning-looking gold disc standing up, collected by the arrow's trigger. The root,
    # with the trigger and the shadow, stays where the coin is put; the bob moves only the child
    # holding the disc, a quarter unit up and back in its own parent's space, so it bobs in place.
    d = Doc("prefabs/Coin.prefab.json")
    d.obj("coin", "Coin", tag="Coin", layer=LAYER_PROPS,
          comps={"SphereCollider": {"Radius": 0.6, "IsTrigger": True}, "BlobShadow": {"Radius": 0.3, "Opacity": 0.25, "ProjectToGround": True}})
    d.obj("cfx-bob", "Bob", parent="coin",
          comps={"AnimateObj": {"_MoveSpace": "Local", "_Loop": True, "_TimeTakenPerStep": 0.6,
                                "_Positions": [[0, 0.25, 0], [0, 0, 0]]}})
    d.obj("disc", "Disc", parent="cfx-bob", rot=(90, 0, 0), scale=(0.8, 0.12, 0.8), comps=mesh("cylinder", m("Coin")))
    d.obj("rim", "Star", parent="cfx-bob", pos=(0, 0, -0.07), rot=(90, 0, 0), scale=(0.45, 0.14, 0.45), comps=mesh("cylinder", m("BarrelBand")))
    out.append(d.write())

    # The thrown projectile: a dark spiked ball with a glowing core; the tag ends the level.
    d = Doc("prefabs/EnemyProjectile.prefab.json")
    d.obj("projectile", "Projectile", tag="EnemyProjectile", layer=LAYER_PROPS,
          comps={"SphereCollider": {"Radius": 0.5, "IsTrigger": True}, "Rigidbody": {"IsKinematic": True, "UseGravity": False},
                 "TrailRenderer": {"Time": 0.35, "StartWidth": 0.5, "EndWidth": 0, "StartColor": "#FF5A2ACC", "EndColor": "#FF5A2A00"},
                 "BlobShadow": {"Radius": 0.35, "Opacity": 0.3, "ProjectToGround": True}})
    d.obj("ball", "Ball", parent="projectile", scale=(0.7, 0.7, 0.7), comps=mesh("sphere", m("Projectile")))
    for k, (x, y, z) in enumerate([(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)]):
        d.obj(f"spike{k}", "Spike", parent="projectile", pos=(0.4 * x, 0.4 * y, 0.4 * z), scale=(0.22, 0.22, 0.22), comps=mesh("cube", m("ProjectileGlow")))
    out.append(d.write())

    # Hit effect: a burst of bright cubes and a "POW" label that pops.
    d = Doc("prefabs/Pow.prefab.json")
    d.obj("pow", "Pow", comps={"ParticleSystem": {
        "Looping": False, "Duration": 0.6, "EmissionRate": 0, "StartLifetime": {"Min": 0.35, "Max": 0.7},
        "StartSpeed": {"Min": 4, "Max": 9}, "StartSize": {"Min": 0.12, "Max": 0.28}, "Shape": "Sphere", "ShapeRadius": 0.2,
        "GravityModifier": 0.8, "SimulationSpace": "World", "RenderMode": "Cube", "Bursts": [{"Count": 26}],
        "StartColors": ["#FFD93D", "#FF6B35", "#FFFFFF", "#FF3D7F"], "ColorOverLifetime": True, "EndSizeScale": 0.2}})
    d.obj("ring", "Ring", parent="pow", comps={"ParticleSystem": {
        "Looping": False, "Duration": 0.3, "EmissionRate": 0, "StartLifetime": 0.18, "StartSpeed": 0, "StartSize": 0.9,
        "Bursts": [{"Count": 1}], "StartColor": "#FFFFFFCC", "ColorOverLifetime": True, "EndSizeScale": 2.0, "RenderMode": "Circle"}})
    # The label pops in, then bursts up and forward along the arrow's heading (the effect takes
    # the arrow's rotation), so that the chasing camera, 12 units a second behind, does not run
    # into it; it fades on game time like the flight and then removes the whole effect.
    world_label(d, "label", "pow", "POW!", (0, 0.9, 0), size=(320, 130), font=96, back="#FF3D7FEE", scale=0.0055)
    d.objects[-3]["components"]["FeedbackPop"] = {"_Lifetime": 0.6, "_PopTime": 0.18, "_StartScale": 0.3,
                                                  "_Rise": [0, 1.0, 6], "_FadeTime": 0.25, "_UnscaledTime": False,
                                                  "_DestroyAtEnd": ref("pow")}
    out.append(d.write())

    # Game-over burst where the projectile struck (placed in the scene, shown once).
    # Finish-line and level-finished confetti are scene objects too (see the main scene).

    # Ground platform: scale 1 with the collider's top 0.5 above its centre; the visual child
    # carries the size (instances override the collider size and the visual scale).
    d = Doc("prefabs/Ground.prefab.json")
    d.obj("ground", "Ground", tag="Ground", layer=LAYER_GROUND,
          comps={"BoxCollider": {"Size": [10, 1, 40]}})
    d.obj("top", "Top", parent="ground", scale=(10, 1, 40), comps=mesh("cube", m("Ground")))
    d.obj("side", "Side", parent="ground", pos=(0, -1.5, 0), scale=(10.2, 2, 40.2), comps=mesh("cube", m("GroundSide")))
    out.append(d.write())

    # Side or closing wall: unit scale (the push-back reads it), size in the collider and visual.
    d = Doc("prefabs/Wall.prefab.json")
    d.obj("wall", "Wall", tag="Walls", comps={"BoxCollider": {"Size": [0.6, 3, 40], "Center": [0, 1.5, 0]}})
    d.obj("body", "Body", parent="wall", pos=(0, 1.5, 0), scale=(0.6, 3, 40), comps=mesh("cube", m("Wall")))
    d.obj("trim", "Trim", parent="wall", pos=(0, 3.05, 0), scale=(0.7, 0.15, 40.05), comps=mesh("cube", m("WallTrim")))
    out.append(d.write())

    # Box: a crate that props can knock (tag "Boxes"), kinematic until something pushes it.
    d = Doc("prefabs/Box.prefab.json")
    d.obj("box", "Box", tag="Boxes", layer=LAYER_PROPS,
          comps={"BoxCollider": {"Size": [1, 1, 1]}, "Rigidbody": {"IsKinematic": True, "Mass": 2},
                 "KnockAside": {"_Sound": "generated/thud"}})
    d.obj("crate", "Crate", parent="box", comps=mesh("cube", m("Box")))
    d.obj("band", "Band", parent="box", scale=(1.04, 0.2, 1.04), comps=mesh("cube", m("BoxDark")))
    out.append(d.write())

    # Finish line: a trigger across the course; its up axis points down the runway.
    d = Doc("prefabs/FinishLine.prefab.json")
    # The arch comes down as the arrow crosses the line: by then it is out of the chase camera's
    # view (above and to the sides), and the finale's follow camera, which rises behind the tower
    # from in front of the line, would otherwise look through its banner.
    d.obj("finish", "FinishLine", tag="FinishLine", rot=(90, 0, 0), layer=LAYER_PROPS,
          comps={"BoxCollider": {"Size": [12, 1, 12], "IsTrigger": True, "Center": [0, 0, -5]},
                 "SectionTrigger": {"_OnEnter": [call(i, "SetActive", arg=False) for i in ("arch-l", "arch-r", "banner", "label")]}})
    for k in range(8):
        d.obj(f"check{k}", "Check", parent="finish", pos=(-4.375 + k * 1.25, 0, 0.02),
              scale=(1.25, 0.6, 0.05), comps=mesh("cube", m("FinishChecker" if k % 2 else "FinishLine")))
    d.obj("arch-l", "PostL", parent="finish", pos=(-5.2, 0, -3.75), scale=(0.4, 0.4, 7.5), comps=mesh("cube", m("FinishLine")))
    d.obj("arch-r", "PostR", parent="finish", pos=(5.2, 0, -3.75), scale=(0.4, 0.4, 7.5), comps=mesh("cube", m("FinishLine")))
    d.obj("banner", "Banner", parent="finish", pos=(0, 0, -7.5), scale=(10.8, 0.3, 1), comps=mesh("cube", m("FinishChecker")))
    world_label(d, "label", "finish", "FINISH", (0, -0.2, -7.5), rot=(-90, 0, 0), size=(900, 100), font=80, face=False, pill=False)
    out.append(d.write())

    # Bonus tile: the runway's multiplier slab with a floor label and a trigger that only the
    # arrow resting on this tile reaches.
    d = Doc("prefabs/BonusTile.prefab.json")
    # The slab is the tile's own cube (the tile flashes its renderer), 9 x 0.15 x 6; the label
    # undoes the slab's scale. The final throw sets the arrow down at y = 0, its 0.7-tall,
    # 1.6-long collider half sunk into the slab. The trigger is a thin sheet just above that
    # collider's underside (world y -0.345 to -0.28), so the descending arrow touches it only as
    # it comes to rest, and it is shorter than the tile by the arrow's length (4.4 of 6), so the
    # resting arrow overlaps exactly the trigger of the tile its middle lies on: the tile awarded
    # is the tile the player sees the arrow on. A tall trigger the full tile long awarded two or
    # three neighbours on the way down, and the banner showed the last of them.
    d.obj("tile", "Bonus", layer=LAYER_PROPS, scale=(9, 0.15, 6),
          comps={"BoxCollider": {"Size": [1, 0.43333, 0.73333], "Center": [0, -2.08333, 0], "IsTrigger": True},
                 "MeshFilter": {"SharedMesh": "builtin/cube"}, "MeshRenderer": {"SharedMaterial": m("Tile1")},
                 "BonusTile": {}})
    d.obj("label", "Canvas", parent="tile", pos=(0, 0.55, 0), rot=(90, 0, 0), scale=(0.01 / 9, 0.01 / 6, 0.01 / 0.15),
          comps=merge({"Canvas": {"RenderMode": "WorldSpace", "FaceCamera": False}}, rect(size=(700, 400))))
    d.obj("label-text", "Text", parent="label", comps=merge(rect((0, 0), (1, 1), size=(0, 0)), text("1X", 230, "#FFFFFF", 8, Bold=True)))
    out.append(d.write())

    # Blast: where a barrel or a mine goes off, a white flash, a fireball, rising smoke and
    # debris thrown out and falling, with the boom; the effect removes itself.
    d = Doc("prefabs/Blast.prefab.json")
    d.obj("course-blast", "Blast", comps={"Blast": {"_Lifetime": 2.5, "_Sound": "generated/blast"}})
    burst = {"Looping": False, "EmissionRate": 0, "SimulationSpace": "World", "ColorOverLifetime": True}
    d.obj("course-blast-flash", "Flash", parent="course-blast", pos=(0, 1, 0), comps={"ParticleSystem": merge(burst, {
        "Duration": 0.2, "StartLifetime": 0.14, "StartSpeed": 0, "StartSize": 2.0, "Bursts": [{"Count": 1}],
        "StartColor": "#FFF8DC", "EndSizeScale": 1.5, "RenderMode": "Sphere"})})
    d.obj("course-blast-fire", "Fireball", parent="course-blast", pos=(0, 1, 0), comps={"ParticleSystem": merge(burst, {
        "Duration": 0.6, "StartLifetime": {"Min": 0.3, "Max": 0.55}, "StartSpeed": {"Min": 1.5, "Max": 3.5},
        "StartSize": {"Min": 0.5, "Max": 0.9}, "Shape": "Sphere", "ShapeRadius": 0.4, "Drag": 3,
        "Bursts": [{"Count": 20}], "StartColors": ["#FFD23F", "#FF8C1A", "#FF4E1A", "#FFF1A8"],
        "EndTint": "#FF400000", "EndSizeScale": 1.5, "RenderMode": "Sphere"})})
    d.obj("course-blast-smoke", "Smoke", parent="course-blast", pos=(0, 1.2, 0), comps={"ParticleSystem": merge(burst, {
        "Duration": 2, "StartLifetime": {"Min": 1.2, "Max": 2.0}, "StartSpeed": {"Min": 0.8, "Max": 2.2},
        "StartSize": {"Min": 0.7, "Max": 1.2}, "Shape": "Hemisphere", "ShapeRadius": 0.7, "GravityModifier": -0.12,
        "Drag": 1.5, "Bursts": [{"Count": 18}, {"Time": 0.12, "Count": 10}], "StartColors": ["#6A6A75B8", "#8E8E98A8", "#55555FB8"],
        "EndSizeScale": 2.0, "RenderMode": "Circle", "Unlit": False})})
    d.obj("course-blast-debris", "Debris", parent="course-blast", pos=(0, 1, 0), comps={"ParticleSystem": merge(burst, {
        "Duration": 1.5, "StartLifetime": {"Min": 0.9, "Max": 1.5}, "StartSpeed": {"Min": 5, "Max": 10},
        "StartSize": {"Min": 0.12, "Max": 0.32}, "Shape": "Hemisphere", "ShapeRadius": 0.5, "GravityModifier": 1.3,
        "AngularVelocity": {"Min": -540, "Max": 540}, "Bursts": [{"Count": 22}],
        "StartColors": ["#E43B2C", "#FFD23F", "#2B2B36", "#8A2A20"], "EndTint": "#FFFFFF80", "RenderMode": "Cube",
        "Unlit": False})})
    out.append(d.write())

    # Explosive barrel: an ExplosionReactionScript prop that flings what is around it.
    d = Doc("prefabs/Barrel.prefab.json")
    d.obj("barrel", "Barrel", layer=LAYER_PROPS,
          comps={"CapsuleCollider": {"Radius": 0.7, "Height": 2, "Center": [0, 1, 0], "IsTrigger": True},
                 "Rigidbody": {"IsKinematic": True, "UseGravity": False},
                 "ExplosionReactionScript": {"_TagsToReactTo": ["Projectile"], "_CollisionRadius": 3.5,
                                             "_CollisionLayer": {"Value": 1 << LAYER_ENEMY | 1 << LAYER_PROPS},
                                             "_BlastPrefab": tpl("prefabs/Blast.prefab.json")}})
    d.obj("body", "Body", parent="barrel", pos=(0, 0.75, 0), scale=(1.1, 0.75, 1.1), comps=mesh("cylinder", m("Barrel")))
    d.obj("band1", "Band", parent="barrel", pos=(0, 0.45, 0), scale=(1.15, 0.08, 1.15), comps=mesh("cylinder", m("BarrelBand")))
    d.obj("band2", "Band", parent="barrel", pos=(0, 1.05, 0), scale=(1.15, 0.08, 1.15), comps=mesh("cylinder", m("BarrelBand")))
    world_label(d, "label", "barrel", "TNT", (0, 2.1, 0), size=(220, 100), font=70, back="#E43B2CEE")
    out.append(d.write())

    # Mine: an ExplosiveItem that knocks the enemies around it back and tips them over.
    d = Doc("prefabs/Mine.prefab.json")
    d.obj("mine", "Mine", layer=LAYER_PROPS, comps={"CylinderCollider": {}} if False else
          {"BoxCollider": {"Size": [1.6, 3, 1.6], "Center": [0, 1.5, 0], "IsTrigger": True},
           "ExplosiveItem": {"_ExplosionRadius": 4, "_BlastPrefab": tpl("prefabs/Blast.prefab.json")}})
    d.obj("plate", "Plate", parent="mine", pos=(0, 0.1, 0), scale=(1.4, 0.2, 1.4), comps=mesh("cylinder", m("Barrel")))
    d.obj("knob", "Knob", parent="mine", pos=(0, 0.3, 0), scale=(0.5, 0.3, 0.5), comps=mesh("sphere", m("BarrelBand")))
    out.append(d.write())

    # Emoji over stickmen: a face made of shapes on a world canvas that faces the camera.
    for kind, face, mouth, extra in (("Happy", "#FFD93D", "#7A3B00", None), ("Angry", "#FF6B4A", "#5A0000", "brows"),
                                     ("Crying", "#9AD0FF", "#1D3557", "tears")):
        d = Doc(f"prefabs/Emoji{kind}.prefab.json")
        d.obj("emoji", f"Emoji{kind}", scale=(0.011,) * 3,
              comps=merge({"Canvas": {"RenderMode": "WorldSpace", "FaceCamera": True}}, rect(size=(160, 160)),
                          # Pops, then floats up and down the course ahead of the chasing camera
                          # (world axes: the course runs along +z) and fades on game time.
                          {"FeedbackPop": {"_Lifetime": 1, "_PopTime": 0.2, "_StartScale": 0.2, "_Rise": [0, 1.5, 7.5],
                                           "_FadeTime": 0.3, "_UnscaledTime": False, "_DestroyAtEnd": ref("emoji")}}))
        d.obj("face", "Face", parent="emoji", comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                           image(face, "Circle", OutlineWidth=6, OutlineColor="#00000055")))
        d.obj("eye-l", "EyeL", parent="emoji", comps=merge(rect(pos=(-32, 22), size=(24, 30)), image("#222222", "Circle")))
        d.obj("eye-r", "EyeR", parent="emoji", comps=merge(rect(pos=(32, 22), size=(24, 30)), image("#222222", "Circle")))
        if kind == "Happy":
            d.obj("mouth", "Mouth", parent="emoji", comps=merge(rect(pos=(0, -30), size=(80, 40)), image(mouth, "TriangleDown")))
        elif kind == "Angry":
            d.obj("mouth", "Mouth", parent="emoji", comps=merge(rect(pos=(0, -38), size=(70, 16)), image(mouth, "RoundedRectangle", CornerRadius=8)))
            d.obj("brow", "Brows", parent="emoji", comps=merge(rect(pos=(0, 52), size=(110, 14)), image("#222222", "RoundedRectangle", CornerRadius=6)))
        else:
            d.obj("mouth", "Mouth", parent="emoji", comps=merge(rect(pos=(0, -38), size=(60, 30)), image(mouth, "TriangleUp")))
            d.obj("tear", "Tear", parent="emoji", comps=merge(rect(pos=(44, -6), size=(22, 34)), image("#3A86FF", "Circle")))
        out.append(d.write())

    # Magnet prop: a dynamic block with a Magnet; a MagnetWorld in the level lists the magnets.
    for pole, mat in (("North", "MagnetNorth"), ("South", "MagnetSouth")):
        # The Magnet sits on a child of the body ("course-pole"): the magnets of a MagnetWorld act
        # on each other only when their parents differ, and each prop is its own parent then.
        d = Doc(f"prefabs/Magnet{pole}.prefab.json")
        d.obj("magnet", f"Magnet{pole}", tag="Boxes", layer=LAYER_PROPS,
              comps={"BoxCollider": {"Size": [1.2, 1.2, 1.2]}, "Rigidbody": {"Mass": 6, "Drag": 2, "AngularDrag": 2,
                                                                          "Constraints": "FreezeRotation"}})
        d.obj("body", "Body", parent="magnet", scale=(1.2, 1.2, 1.2), comps=mesh("cube", m(mat)))
        d.obj("cap", "Cap", parent="magnet", pos=(0, 0.65, 0), scale=(1.25, 0.15, 1.25), comps=mesh("cube", m("Metal")))
        d.obj("course-pole", "Pole", parent="magnet", comps={"Magnet": {"MagnetForce": 12, "MagneticPole": pole},
                                                            "MagnetField": {"_Field": ref("course-field")}})
        d.obj("course-field", "Field", parent="course-pole", pos=(0, -0.55, 0), scale=(3.2, 0.02, 3.2), active=False,
              comps=mesh("cylinder", m(f"Field{pole}")))
        out.append(d.write())
    return out
