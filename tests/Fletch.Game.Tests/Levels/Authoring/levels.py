"""The eight authored levels. Difficulty rises; each level adds a mechanism, later ones combine.

Every level frees at least one hostage on its route (the finale stacks the freed hostages) and
has a thrower on the centre line, so flying straight ahead ends in the projectile.
"""
from scenekit import *
from course import Level, WALL_X
from stickmen import place
from prefabs import m

PROJ = "prefabs/EnemyProjectile.prefab.json"


def ai(behaviours, **kw):
    d = {"_Behaviours": behaviours, "_ThrowProjectile": tpl(PROJ), "_ProjectileSpeed": 8}
    d.update(kw)
    return {"EnemyAI": d}


def thrower(L, parent, x, z, h=6, on_box=True, speed=8, dist=30):
    """An enemy that throws one projectile down its lane (toward the archer) when the arrow nears."""
    y = 0
    comps = ai(["ThrowObject"], _ActivateOnProximity=True, _MinDistToActivate=dist, _ProjectileSpeed=speed)
    if on_box:
        b = L.box(x, 0, z, parent)
        y = 1
        comps["StickmanController"] = {"_OnTopOfBox": True, "_BottomBoxes": [ref(b)]}
    return place(L, "Enemy", parent, x, z, h, y=y, comps=comps)


def hostage(L, parent, x, z, guards, h=4.5, need=1, y=0, extra=None):
    comps = {"RescueStick": {"_Min": need, "_EnemySticks": [ref(g, "StickmanController") for g in guards]}}
    if extra:
        comps.update(extra)
    return place(L, "Hostage", parent, x, z, h, y=y, comps=comps)


def scenery(L, z0, z1, kind, every=9, group="scenery"):
    """Trees, posts or crystals outside the walls; grouped so EnvironmentManager can switch them."""
    gid = L.id(group)
    L.d.obj(gid, group.capitalize(), parent="level", active=False)
    z = z0
    k = 0
    while z < z1:
        for side in (-1, 1):
            x = side * (WALL_X + 3 + (k * 7 % 5))
            i = L.id("prop")
            if kind == "trees":
                L.d.obj(i, "Tree", parent=gid, pos=(x, 0, z + side * 2), comps={"BlobShadow": {"Radius": 1.2, "Opacity": 0.25}})
                L.d.obj(f"{i}-trunk", "Trunk", parent=i, pos=(0, 1, 0), scale=(0.5, 1, 0.5), comps=mesh("cylinder", m("BoxDark")))
                L.d.obj(f"{i}-crown", "Crown", parent=i, pos=(0, 3, 0), scale=(2.6, 2.6, 2.6), comps=mesh("sphere", m("GroundSide")))
            elif kind == "crystals":
                L.d.obj(i, "Crystal", parent=gid, pos=(x, 1.2, z), rot=(0, 45, 20 * side), scale=(1, 2.6, 1), comps=mesh("cube", m("SceneryAlt")))
            else:
                L.d.obj(i, "Post", parent=gid, pos=(x, 1.5, z), scale=(0.8, 3, 0.8), comps=mesh("cylinder", m("Scenery")))
                L.d.obj(f"{i}-lamp", "Lamp", parent=i, pos=(0, 0.6, 0), scale=(1.8, 0.3, 1.8), comps=mesh("sphere", m("Coin")))
        z += every
        k += 1
    return gid


def theme(L, ground, side, wall, trim, runway, scenery_on, shadow=0.6):
    L.d.obj("theme", "Theme", parent="level", comps={
        "ColorManager": {"_MatDetails": [
            {"_Mats": [m("Ground")], "_Color": ground, "_Levels": [L.n - 1]},
            {"_Mats": [m("GroundSide")], "_Color": side, "_Levels": [L.n - 1]},
            {"_Mats": [m("Wall")], "_Color": wall, "_Levels": [L.n - 1]},
            {"_Mats": [m("WallTrim")], "_Color": trim, "_Levels": [L.n - 1]},
            {"_Mats": [m("Runway")], "_Color": runway, "_Levels": [L.n - 1]}]},
        "EnvironmentManager": {"_EnvDetails": [
            {"_ShadowStrength": shadow, "_ObjsToEnable": [ref(g) for g in scenery_on], "_Levels": [L.n - 1]}]}})


def level1():
    """Plain enemies and coins; one hostage with two guards; one thrower to dodge."""
    L = Level(1, "First Flight")
    F = 124
    L.ground(-6, 56)
    L.ground(62, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(16)
    a = L.subsection(s1, 16)
    L.coin_line(0, 14, 0, 21, 5)
    place(L, "Enemy", a, 0, 26, 6)
    L.coin_line(-1, 29, -2.2, 33, 3)
    place(L, "Enemy", a, -2.2, 36, 5.5)
    place(L, "Enemy", a, 1.5, 46, 6)
    s2 = L.section(62)
    b = L.subsection(s2, 62)
    place(L, "Enemy", b, 0, 68, 6)
    g1 = place(L, "Enemy", b, 2.2, 80, 5.5)
    g2 = place(L, "Enemy", b, 3.6, 82, 5)
    hostage(L, b, 3.6, 86, [g1, g2])
    L.coin_line(2.8, 88, 2.8, 98, 6)
    thrower(L, b, 0, 104)
    L.coin_line(1.5, 108, 0, 116, 4)
    theme(L, "#8FD96B", "#5FAE4A", "#F2F4FF", "#7B8CFF", "#6C7BD8", [scenery(L, 0, F, "trees")])
    L.finish(F, 36)
    route = [(0, 0, 2), (22, 0, 2), (30, -2.2, 2), (38, -2.2, 2), (46, 1.5, 2), (52, 1, 2), (60, 0, 2), (70, 0, 2),
             (78, 2.4, 2), (84, 3.2, 2), (98, 2.8, 2), (110, 1.5, 2), (F, 0, 2)]
    return L, route



def trigger(L, z, calls, parent="level"):
    """A SectionTrigger across the course: its calls run when the arrow first crosses z."""
    i = L.id("trigger")
    L.d.obj(i, "SectionTrigger", parent=parent, pos=(0, 3, z), layer=LAYER_PROPS,
            comps={"BoxCollider": {"Size": [11, 8, 1], "IsTrigger": True}, "SectionTrigger": {"_OnEnter": calls}})
    return i


def magnet_world(L, parent, mags, z, lead=18):
    """The MagnetWorld of a pair of magnets, switched on by a trigger `lead` units before them, so
    that the player sees them pull together (their fields showing) instead of finding them closed up."""
    i = L.id("magnets")
    L.d.obj(i, "MagnetWorld", parent=parent, active=False,
            comps={"MagnetWorld": {"_Magnets": [ref(f"{x}/course-pole") for x in mags], "MaxForce": 60}})
    arm = f"course-magnets-arm-{z}"
    L.d.obj(arm, "SectionTrigger", parent="level", pos=(0, 3, z - lead), layer=LAYER_PROPS,
            comps={"BoxCollider": {"Size": [11, 8, 1], "IsTrigger": True},
                   "SectionTrigger": {"_OnEnter": [call(i, "SetActive", arg=True)]}})


def scall(target, method, comp):
    return call(target, method, comp)


def stack(L, parent, x, z, heights, kind="Enemy"):
    """Enemies standing on each other: each one above is knocked down when the one below drops."""
    ids = []
    y = 0
    for h in heights:
        comps = None
        if ids:
            comps = {"StickmanController": {"_OnTopOfEnemy": True, "_BottomEnemies": [ref(ids[-1], "StickmanController")]}}
        ids.append(place(L, kind, parent, x, z, h, y=y, comps=comps))
        y += 0.4 * h
    return ids


def on_boxes(L, parent, x, z, count, h=5):
    boxes = [L.box(x, k, z, parent) for k in range(count)]
    return place(L, "Enemy", parent, x, z, h, y=count,
                 comps={"StickmanController": {"_OnTopOfBox": True, "_BottomBoxes": [ref(boxes[0])]}}), boxes


def level2():
    """Stacks of enemies and enemies on boxes."""
    L = Level(2, "Towers")
    F = 150
    L.ground(-6, 50); L.ground(56, 100); L.ground(106, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    L.coin_line(0, 12, 0, 20, 5)
    stack(L, a, 0, 26, [5, 5])
    L.coin_line(-1, 31, -2.5, 36, 3)
    on_boxes(L, a, -2.5, 40, 1)
    stack(L, a, 2, 50, [5, 4.5, 4])
    s2 = L.section(56); b = L.subsection(s2, 56)
    g1, _ = on_boxes(L, b, 2.5, 66, 1)
    g2 = place(L, "Enemy", b, 1.2, 74, 6)
    hostage(L, b, 3.8, 76, [g1, g2], need=2)
    stack(L, b, -1.5, 88, [6, 5])
    s3 = L.section(106); c = L.subsection(s3, 106)
    L.coin_line(-2.5, 96, -2.5, 112, 7)
    thrower(L, c, 0, 124)
    place(L, "Enemy", c, -2.8, 118, 6)
    theme(L, "#F7C873", "#D99A4E", "#FFF6E8", "#FF7B54", "#E76F51", [scenery(L, 0, F, "posts")])
    L.finish(F, 40)
    route = [(0, 0, 2), (22, 0, 2.2), (30, -1.5, 2.4), (40, -2.5, 2.4), (46, 0.5, 2.2), (52, 2, 2.2), (62, 2.5, 2.2),
             (70, 1.5, 2.2), (80, 0, 2.2), (88, -1.5, 2.2), (100, -2.5, 2), (118, -2.8, 2), (130, -1.5, 2), (F, 0, 2)]
    return L, route


def level3():
    """Throwers are the danger: pacing enemies and enemies that walk up to the arrow."""
    L = Level(3, "Incoming")
    F = 170
    L.ground(-6, 60); L.ground(66, 120); L.ground(126, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    place(L, "Enemy", a, 0, 24, 6, comps=ai(["TopBottomMovement"], _ActivateAtStart=True, _ActivateProbability=101, _ZPosOffset=3, _ZMoveTime=1.5))
    thrower(L, a, -3, 46, on_box=False, dist=28)
    L.coin_line(1.8, 34, 1.8, 44, 5)
    place(L, "Enemy", a, 2, 52, 5.5, comps=ai(["WalkTowardPlayer"], _ActivateOnProximity=True, _MinDistToActivate=22, _ActivateProbability=101, _WalkSpeed=1.5))
    s2 = L.section(66); b = L.subsection(s2, 66)
    g1 = place(L, "Enemy", b, -2, 76, 6, comps=ai(["TopBottomMovement"], _ActivateAtStart=True, _ActivateProbability=101, _ZPosOffset=2, _ZMoveTime=1.2))
    g2 = place(L, "Enemy", b, -2.8, 84, 5.5)
    hostage(L, b, -4, 86, [g1, g2])
    thrower(L, b, 3, 104, on_box=False, dist=30)
    L.coin_line(-2.5, 92, -1, 110, 8)
    s3 = L.section(126); c = L.subsection(s3, 126)
    stack(L, c, -1, 130, [5, 5])
    thrower(L, c, 0, 150)
    place(L, "Enemy", c, 2.5, 140, 6, comps=ai(["Idle", "WalkTowardPlayer"], _ActivateOnProximity=True, _MinDistToActivate=18, _ActivateProbability=101))
    theme(L, "#A8E6CF", "#56C596", "#FFFFFF", "#329D9C", "#205072", [scenery(L, 0, F, "trees")])
    L.finish(F, 40)
    route = [(0, 0, 2), (20, 0, 2), (30, 1.8, 2), (46, 1.8, 2), (52, 2, 2), (62, 0, 2), (72, -2, 2), (84, -2.8, 2),
             (96, -1.8, 2), (112, -1, 2.2), (130, -1, 2.2), (140, 2.5, 2), (152, 2.5, 2), (F, 0, 2)]
    return L, route


def commander(L, parent, x, z, behaviours, h=6, **kw):
    c = {"CommanderAI": dict({"_Behaviours": behaviours}, **kw)}
    return place(L, "Commander", parent, x, z, h, comps=c)


def level4():
    """Commanders: side and straight patrols and a runner; hostages with guards and _Min."""
    L = Level(4, "Commanders")
    F = 180
    L.ground(-6, 64); L.ground(70, 124); L.ground(130, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    c1 = commander(L, a, 1.5, 30, ["SideWalk"], _MovementType="LeftRight", _SideWalkPos=3, _SideWalkMoveTime=1.2)
    c2 = commander(L, a, -2, 46, ["StraightWalk"], _MovementType="TopBottom", _StraightPosOffset=4, _StraightMoveTime=1.5)
    trigger(L, 8, [scall(c1, "OnSectionStart", "StickmanController"), scall(c1, "OnSectionActivated", "CommanderAI"),
                   scall(c2, "OnSectionStart", "StickmanController"), scall(c2, "OnSectionActivated", "CommanderAI")])
    g = [place(L, "Enemy", a, 0, 22, 6), place(L, "Enemy", a, -1.5, 38, 5.5), place(L, "Enemy", a, 0.5, 56, 6)]
    hostage(L, a, 3.5, 40, g, need=2)
    s2 = L.section(70); b = L.subsection(s2, 70)
    c3 = commander(L, b, 3, 110, ["Idle", "MoveToTarget"], _RunningSpeed=2.5, _RunAnimSpeed=1.4, _DistanceFromTarget=1)
    trigger(L, 72, [scall(c3, "OnSectionActivated", "CommanderAI")])
    g2 = place(L, "Enemy", b, 2, 80, 6)
    g3 = place(L, "Enemy", b, 2.6, 92, 5)
    hostage(L, b, 4, 94, [g2, g3], need=1)
    L.coin_line(1.5, 84, 1.5, 90, 4)
    s3 = L.section(130); c = L.subsection(s3, 130)
    stack(L, c, -2.5, 138, [5, 5])
    thrower(L, c, 0, 154)
    L.coin_line(-2.5, 142, -2.5, 152, 5)
    theme(L, "#CDB4DB", "#9D7BB8", "#FFF0FA", "#8A3FE0", "#5E3C99", [scenery(L, 0, F, "crystals")])
    L.finish(F, 44)
    route = [(0, 0, 2), (22, 0, 2), (30, -1, 2), (38, -1.5, 2), (48, 0, 2), (56, 0.5, 2), (66, 1.5, 2), (80, 2, 2),
             (92, 2.6, 2), (104, 1, 2), (120, -1.5, 2), (138, -2.5, 2.2), (152, -2.5, 2), (F, 0, 2)]
    return L, route


def level5():
    """Ragdoll enemies, explosive barrels, mines and pushed boxes."""
    L = Level(5, "Boom")
    F = 180
    L.ground(-6, 60); L.ground(66, 118); L.ground(124, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    place(L, "EnemyRagdoll", a, 0, 24, 6)
    L.d.inst(L.id("barrel"), "prefabs/Barrel.prefab.json", parent=a, pos=(-2, 0, 36))
    for k, (x, z) in enumerate([(-3.5, 37), (-0.5, 38), (-2, 39.5)]):
        place(L, "Enemy", a, x, z, 5)
    place(L, "EnemyRagdoll", a, 1.5, 50, 6.5)
    s2 = L.section(66); b = L.subsection(s2, 66)
    L.d.inst(L.id("mine"), "prefabs/Mine.prefab.json", parent=b, pos=(2, 0, 74))
    g1 = place(L, "Enemy", b, 3.5, 76, 5)
    g2 = place(L, "Enemy", b, 0.8, 78, 5.5)
    hostage(L, b, -3, 80, [g1, g2])
    # A crate stack that the arrow bursts; the enemy standing on it falls with it.
    push = L.id("pusher")
    L.d.obj(push, "CratePusher", parent=b, pos=(-1.5, 1, 92), layer=LAYER_PROPS, comps={
        "BoxCollider": {"Size": [2, 4, 1], "IsTrigger": True},
        "Collisions": {"_TagsToReactWith": ["Projectile", "Boxes"], "_ExplosionForce": 6, "_OneUnitDist": 1.5,
                       "_CollisionRadius": 4, "_CollisionLayer": {"Value": 1 << LAYER_PROPS}, "_Target": ref(push)}})
    boxes = [L.box(-2.2 + 1.1 * (k % 2), k // 2, 95, b) for k in range(4)]
    place(L, "Enemy", b, -1.6, 95, 5, y=2, comps={"StickmanController": {"_OnTopOfBox": True, "_BottomBoxes": [ref(boxes[2])]}})
    L.coin_line(-1.5, 84, -1.5, 90, 4)
    s3 = L.section(124); c = L.subsection(s3, 124)
    L.d.inst(L.id("barrel"), "prefabs/Barrel.prefab.json", parent=c, pos=(2.5, 0, 134))
    for x, z in [(1.2, 135), (3.8, 136), (2.5, 137.5)]:
        place(L, "Enemy", c, x, z, 5.5)
    thrower(L, c, 0, 154)
    theme(L, "#FFB4A2", "#E5989B", "#FFF1E6", "#B5838D", "#6D6875", [scenery(L, 0, F, "posts")], shadow=0.8)
    L.finish(F, 44)
    route = [(0, 0, 2), (24, 0, 2), (34, -1.8, 2), (42, -1, 2), (50, 1.5, 2), (60, 1.5, 2), (72, 2, 1.8), (78, 1.2, 2),
             (86, -1.5, 2), (96, -1.6, 2.6), (110, 0, 2.2), (128, 2.2, 2), (140, 2.5, 2), (150, 2.5, 2), (F, 0, 2)]
    return L, route


def level6():
    """Magnets, path gliders and circle walkers."""
    L = Level(6, "Orbit")
    F = 190
    L.ground(-6, 70); L.ground(76, 130); L.ground(136, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    pole = L.id("pole")
    L.d.obj(pole, "Pole", parent=a, pos=(0, 0, 34), comps=merge(mesh("cylinder", m("Metal")), {
        "CapsuleCollider": {"Radius": 0.5, "Height": 2}, "GlancingPost": {"_Sound": "generated/clang"}}))
    L.d.objects[-1]["scale"] = [0.5, 3, 0.5]
    walkers = []
    for k, (x, z) in enumerate([(0, 31), (0, 37)]):
        w = place(L, "Enemy", a, x, z, 5.5, comps={"LookAtCirclePath": {"_Target": ref(pole), "_Speed": 1.6, "_DistanceFromTarget": 3,
                                                                         "_AnimSpeed": 1}})
        L.d.objects[-1]["overrides"]["stickman"]["components"]["LookAtCirclePath"]["_Child"] = ref(f"{w}/shadow")
        walkers.append(w)
    glider = place(L, "Enemy", a, -3, 52, 6, comps=dict(ai(["GlidePath"], _ActivateAtStart=True, _WalkSpeed=1.2),
                                                      PathFollower={"Waypoints": [[-3, 0, 52], [3, 0, 52], [3, 0, 58], [-3, 0, 58]],
                                                                    "Duration": 6, "Loops": -1, "Closed": True, "AutoPlay": False,
                                                                    "OrientToPath": True, "Ease": "Linear"}))
    trigger(L, 6, [scall(w, "Walk", "StickmanController") for w in walkers])
    L.coin_line(-1, 20, 1, 26, 4)
    s2 = L.section(76); b = L.subsection(s2, 76)
    mags = []
    n = L.d.inst(L.id("magnet"), "prefabs/MagnetNorth.prefab.json", parent=b, pos=(-3.5, 0.6, 88)); mags.append(n)
    sm = L.d.inst(L.id("magnet"), "prefabs/MagnetSouth.prefab.json", parent=b, pos=(0.5, 0.6, 88)); mags.append(sm)
    magnet_world(L, b, mags, 88)
    g1 = place(L, "Enemy", b, 2.5, 84, 6)
    g2 = place(L, "Enemy", b, 3, 96, 5)
    hostage(L, b, 4.3, 100, [g1, g2])
    L.coin_line(2.5, 104, 0, 116, 6)
    s3 = L.section(136); c = L.subsection(s3, 136)
    place(L, "Enemy", c, -2.5, 146, 6, comps=dict(ai(["GlidePath"], _ActivateAtStart=True, _WalkSpeed=1),
                                                  PathFollower={"Waypoints": [[-2.5, 0, 146], [-2.5, 0, 140]], "Duration": 2,
                                                                "Loops": -1, "LoopType": "Yoyo", "AutoPlay": False, "Ease": "InOutSine"}))
    thrower(L, c, 0, 164)
    theme(L, "#B9FBC0", "#98F5E1", "#F1FAEE", "#00BBF9", "#0077B6", [scenery(L, 0, F, "crystals")], shadow=0.5)
    L.finish(F, 46)
    route = [(0, 0, 2), (18, -0.5, 2), (26, 1, 2), (31, 0.5, 2), (40, -1, 2), (52, -1.5, 2), (60, 0, 2), (70, 1.5, 2),
             (84, 2.5, 2), (96, 3, 2), (108, 1.5, 2), (120, -1, 2), (140, -2.5, 2), (156, -2.5, 2), (F, 0, 2)]
    return L, route


def level7():
    """Closing walls, spawn areas and the ceiling above a tall tower."""
    L = Level(7, "Gates")
    F = 200
    L.ground(-6, 70); L.ground(76, 140); L.ground(146, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    L.closing_wall(s1, 30, -4, -1.6, time=1.5, width=2.2)
    L.closing_wall(s1, 44, 4, 1.6, time=1.3, width=2.2)
    place(L, "Enemy", a, 2.5, 34, 6)
    place(L, "Enemy", a, -2.5, 48, 6)
    area = L.id("spawn")
    L.d.obj(area, "SpawnArea", parent=a, pos=(0, 0, 56), comps={"SpawnArea": {
        "_Prefab": tpl("prefabs/Stickman.prefab.json"), "_MinDist": 1.5, "_RandomHeight": True,
        "_HeightRange": {"min": 5, "max": 8}, "_Behaviours": ["Idle", "TopBottomMovement"], "_EnemyCount": 4,
        "_XCoords": {"min": -3.5, "max": 3.5}, "_ZCoords": {"min": 0, "max": 10}}})
    s2 = L.section(76); b = L.subsection(s2, 76)
    tower = stack(L, b, 0, 92, [6, 6, 6])
    L.coin_line(0, 84, 0, 90, 3, y=8.4)
    g1 = place(L, "Enemy", b, -2.5, 104, 6)
    g2 = place(L, "Enemy", b, -3.2, 110, 5)
    hostage(L, b, -4.2, 112, [g1, g2])
    L.closing_wall(s2, 124, -4, -1.4, time=1.6, width=1.8)
    s3 = L.section(146); c = L.subsection(s3, 146)
    thrower(L, c, 0, 174)
    place(L, "Enemy", c, 2.5, 160, 6.5)
    L.coin_line(2.5, 150, 2.5, 158, 4)
    theme(L, "#D8E2DC", "#9DB4C0", "#FFFFFF", "#5C6B73", "#253237", [scenery(L, 0, F, "posts")], shadow=0.7)
    L.finish(F, 48)
    route = [(0, 0, 2), (20, 0, 2), (28, 1.5, 2), (36, 2.5, 2), (40, 0, 2), (48, -2.5, 2), (58, -1, 2), (66, 0, 2.5),
             (80, 0, 6), (86, 0, 8.4), (91, 0, 7), (100, -2, 2.4), (110, -3.2, 2), (118, -2, 2), (132, 0, 2),
             (150, 2.5, 2), (164, 2.5, 2), (F, 0, 2)]
    return L, route


def level8():
    """Everything at once, longer and denser."""
    L = Level(8, "Grand Finale")
    F = 230
    L.ground(-6, 60); L.ground(66, 120); L.ground(126, 170); L.ground(176, F - 24)
    L.walls(-6, F + 14)
    s1 = L.section(10); a = L.subsection(s1, 10)
    stack(L, a, 0, 24, [5, 5, 4])
    on_boxes(L, a, -2.5, 34, 2)
    thrower(L, a, 3, 52, on_box=False, dist=26)
    place(L, "EnemyRagdoll", a, -1.5, 44, 6)
    g1 = place(L, "Enemy", a, -2, 54, 6)
    hostage(L, a, -4, 56, [g1])
    s2 = L.section(66); b = L.subsection(s2, 66)
    c1 = commander(L, b, 2, 76, ["SideWalk"], _MovementType="RightLeft", _SideWalkPos=2, _SideWalkMoveTime=1)
    trigger(L, 64, [scall(c1, "OnSectionStart", "StickmanController"), scall(c1, "OnSectionActivated", "CommanderAI")])
    L.d.inst(L.id("barrel"), "prefabs/Barrel.prefab.json", parent=b, pos=(-1.5, 0, 88))
    for x, z in [(-3, 89), (0, 90), (-1.5, 91.5)]:
        place(L, "Enemy", b, x, z, 5.5)
    L.closing_wall(s2, 104, -3.5, 3.5, time=1.8, width=2.5)
    g2 = place(L, "Enemy", b, 1.5, 112, 6, comps=ai(["TopBottomMovement"], _ActivateAtStart=True, _ActivateProbability=101, _ZPosOffset=2, _ZMoveTime=1))
    g3 = place(L, "Enemy", b, 2.5, 116, 5.5)
    hostage(L, b, 4.2, 118, [g2, g3], need=2)
    s3 = L.section(126); c = L.subsection(s3, 126)
    area = L.id("spawn")
    L.d.obj(area, "SpawnArea", parent=c, pos=(0, 0, 132), comps={"SpawnArea": {
        "_Prefab": tpl("prefabs/Stickman.prefab.json"), "_MinDist": 1.5, "_RandomHeight": True,
        "_HeightRange": {"min": 5, "max": 8}, "_Behaviours": ["Idle", "WalkTowardPlayer"], "_EnemyCount": 5,
        "_XCoords": {"min": -3.5, "max": 3.5}, "_ZCoords": {"min": 0, "max": 12}}})
    mags = [L.d.inst(L.id("magnet"), "prefabs/MagnetNorth.prefab.json", parent=c, pos=(-3.5, 0.6, 154)),
            L.d.inst(L.id("magnet"), "prefabs/MagnetSouth.prefab.json", parent=c, pos=(-0.5, 0.6, 154))]
    magnet_world(L, c, mags, 154)
    s4 = L.section(176); d4 = L.subsection(s4, 176)
    stack(L, d4, 2.5, 186, [6, 6])
    thrower(L, d4, 0, 204)
    L.coin_line(2.5, 190, 2.5, 200, 5)
    theme(L, "#FFD6A5", "#FDBA74", "#FFFBEB", "#F94144", "#F3722C", [scenery(L, 0, F, "trees")], shadow=0.75)
    L.finish(F, 52)
    route = [(0, 0, 2), (20, 0, 2.2), (28, -1.5, 2.6), (34, -2.5, 3.2), (40, -2, 2.4), (44, -1.5, 2), (54, -2, 2),
             (62, 0, 2), (72, 0, 2), (80, -1, 2), (90, 0, 2), (100, 0.5, 2), (112, 1.5, 2), (116, 2.5, 2), (126, 0, 2),
             (138, 0, 2), (150, 1.5, 2), (170, 2, 2), (186, 2.5, 2.2), (200, 2.5, 2), (F, 0, 2)]
    return L, route


LEVELS = [level1, level2, level3, level4, level5, level6, level7, level8]


def write_levels():
    out = []
    routes = {}
    for n, make in enumerate(LEVELS, start=1):
        L, route = make()
        out.append(L.write())
        routes[n] = route
    for n in range(len(LEVELS) + 1, 9):
        L = Level(n, f"Stub {n}")
        L.ground(-6, 76)
        L.walls(-6, 100)
        L.finish(100, 10)
        out.append(L.write())
    write_routes(routes)
    return out


def write_routes(routes):
    """The autopilot's routes, one line per waypoint: level z x y."""
    import os
    path = os.path.join(os.path.dirname(__file__), "..", "routes.txt")
    with open(path, "w") as f:
        f.write("# level z x y: the route the replay authoring flies (see Autopilot)\n")
        for n, route in sorted(routes.items()):
            for z, x, y in route:
                f.write(f"{n} {z:g} {x:g} {y:g}\n")
