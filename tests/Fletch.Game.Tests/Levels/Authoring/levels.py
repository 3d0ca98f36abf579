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


LEVELS = [level1]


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
