"""Stickman templates (enemy, ragdoll enemy, hostage, commander) and their placement in levels.

Layout of a stickman (the controller reads children by index): 0 the rig "Model", 1 "Fx"
(an anchor above the head), 2 the overhead "Canvas" with its label, and last the "Node" that
the subsection lists record. The box collider on the root carries the tag "Enemy".
"""
from scenekit import *
from prefabs import m, world_label

BASE = 5.0  # the templates are authored at height 5; instances scale them


def stick_template(kind, material, label, ragdoll=False, cap=None, stype="Enemy", with_ai=False):
    d = Doc(f"prefabs/Stickman{kind}.prefab.json")
    comps = {"StickmanController": {"_Type": stype, "_Height": BASE},
             "Animator": {"Controller": "animation/stickman.controller.json"},
             "AnimationEvents": {},
             "BoxCollider": {"Center": [0, 1, 0], "Size": [0.8, 2, 0.7]},
             "BlobShadow": {"Radius": 0.45, "Opacity": 0.33}}
    if stype == "Rescue":
        comps["RescueStick"] = {}
    if ragdoll:
        comps["RagdollController"] = {}
    if with_ai:
        comps["EnemyAI"] = {"_ThrowProjectile": tpl("prefabs/EnemyProjectile.prefab.json"), "_ProjectileSpeed": 8}
    d.obj("root", f"Stickman{kind}", tag="Enemy", layer=LAYER_ENEMY, comps=comps)
    rig(d, "", "root", BASE, m(material))
    if cap:
        d.obj("cap", "Cap", parent="head", pos=(0, HEAD_R * 1.7, 0), scale=(HEAD_R * 2.3, HEAD_R * 0.5, HEAD_R * 2.3), comps=mesh("cylinder", m(cap)))
        d.obj("cap-badge", "Badge", parent="head", pos=(0, HEAD_R * 1.5, HEAD_R * 1.05), scale=(HEAD_R * 0.6, HEAD_R * 0.6, HEAD_R * 0.2), comps=mesh("cube", m("Coin")))
    if ragdoll:
        # Bodies on the main bones, kinematic while animated; joints connect them to the hips.
        for bone, col in (("hips", {"SphereCollider": {"Radius": 40}}), ("spine", {"CapsuleCollider": {"Center": [0, 84, 0], "Radius": 30, "Height": 168}}),
                          ("head", {"SphereCollider": {"Center": [0, HEAD_R, 0], "Radius": HEAD_R}}),
                          ("uarm-l", {"CapsuleCollider": {"Center": [0, -59, 0], "Radius": 18, "Height": 118}}),
                          ("uarm-r", {"CapsuleCollider": {"Center": [0, -59, 0], "Radius": 18, "Height": 118}}),
                          ("uleg-l", {"CapsuleCollider": {"Center": [0, -63, 0], "Radius": 20, "Height": 126}}),
                          ("uleg-r", {"CapsuleCollider": {"Center": [0, -63, 0], "Radius": 20, "Height": 126}})):
            for o in d.objects:
                if o["id"] == bone:
                    o["components"].update(col)
                    o["components"]["Rigidbody"] = {"IsKinematic": True, "Mass": 1, "Drag": 0.2}
                    if bone != "hips":
                        parent = {"spine": "hips", "head": "spine", "uarm-l": "spine", "uarm-r": "spine"}.get(bone, "hips")
                        o["components"]["ConfigurableJoint"] = {"ConnectedBody": ref(parent, "Rigidbody"), "SwingLimit": 60,
                                                                "LowTwistLimit": -30, "HighTwistLimit": 30}
    d.obj("fx", "Fx", parent="root", pos=(0, 2.4, 0))
    world_label(d, "canvas", "root", label, (0, 2.55, 0), size=(200, 84), font=56,
                back="#1B1D2ECC" if stype != "Rescue" else "#37A4FFEE")
    d.obj("node", "Node", parent="root", pos=(0, 1, 0))
    return d.write()


def write_templates():
    return [stick_template("Enemy", "Enemy", "5m"),
            stick_template("EnemyRagdoll", "Enemy", "5m", ragdoll=True),
            stick_template("EnemyAI", "Enemy", "5m", with_ai=True),
            stick_template("Hostage", "Hostage", "HELP!", stype="Rescue"),
            stick_template("Commander", "Commander", "5m", cap="FinishChecker", stype="Commander")]


def fmt(h):
    return f"{h:g}"


TEMPLATES = {"Enemy": "Stickman", "EnemyAI": "Stickman", "EnemyRagdoll": "StickmanRagdoll", "Hostage": "Hostage",
             "Commander": "Commander"}


def place(L, kind, parent, x, z, h=5, y=0, yaw=180, comps=None, label=None, name=None, extra=None):
    """A stickman instance of height h (the stickmen's own templates), sized as ChangeHeight would."""
    i = L.id({"Enemy": "enemy", "EnemyAI": "enemy", "EnemyRagdoll": "ragdoll", "Hostage": "hostage", "Commander": "commander"}[kind])
    k = h / BASE
    root = {"components": {"StickmanController": {"_Height": h}, "BoxCollider": {"Center": [0, r(1 * k), 0], "Size": [r(0.8 * k), r(2 * k), r(0.7 * k)]}}}
    if comps:
        for t, f in comps.items():
            root["components"].setdefault(t, {}).update(f)
    ov = {"stickman": root, "model": {"scale": [r(h * 0.0007)] * 3},
          "shadow": {"components": {"BlobShadow": {"Radius": r(0.45 * k)}}},
          "canvas": {"position": [0, r(0.45 * h), 0], "components": {"RectTransform": {"AnchoredPosition": [0, r(0.45 * h)]}}},
          "node": {"position": [0, r(0.2 * h), 0]}}
    if kind != "Hostage":
        ov["text"] = {"components": {"Text": {"Value": label or f"{fmt(h)}m"}}}
    if extra:
        for key, v in extra.items():
            ov.setdefault(key, {}).update(v)
    L.d.inst(i, f"prefabs/{TEMPLATES[kind]}.prefab.json", parent=parent, name=name, pos=(x, y, z), rot=(0, yaw, 0), overrides=ov)
    # The aim projection looks for enemies on their layer.
    L.d.objects[-1]["layer"] = LAYER_ENEMY
    if kind in ("Enemy", "EnemyAI", "EnemyRagdoll"):
        L.enemies += 1
    return i
