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


def trigger(L, z, calls, parent="level"):
    """A SectionTrigger across the course: its calls run when the arrow first crosses z."""
    i = L.id("trigger")
    z = max(L.trigger_min, z)  # never behind the arrow's start
    L.d.obj(i, "SectionTrigger", parent=parent, pos=(0, 3, z), layer=LAYER_PROPS,
            comps={"BoxCollider": {"Size": [11, 8, 1], "IsTrigger": True}, "SectionTrigger": {"_OnEnter": calls}})
    return i


def magnet_world(L, parent, mags, z, lead=18):
    """The MagnetWorld of a pair of magnets, switched on by a trigger `lead` units before them, so
    that the player sees them pull together (their fields showing) instead of finding them closed up."""
    i = L.id("magnets")
    L.d.obj(i, "MagnetWorld", parent=parent, active=False,
            comps={"MagnetWorld": {"_Magnets": [ref(f"{x}/course-pole") for x in mags], "MaxForce": 60}})
    arm = L.id("course-magnets-arm")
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


def commander(L, parent, x, z, behaviours, h=6, **kw):
    c = {"CommanderAI": dict({"_Behaviours": behaviours}, **kw)}
    return place(L, "Commander", parent, x, z, h, comps=c)




# ------------------------------------------------------------------ the authored levels
import colorsys
import beats as B

FIRST_Z = 16
SHORTEST, LONGEST = 145, 360   # finish-line distance of the first and the last level (about 12 s and 30 s)

# Eight palettes (ground, side, wall, trim, runway, shadow); later rounds shift their hue.
PALETTES = [("#8FD96B", "#5FAE4A", "#F2F4FF", "#7B8CFF", "#6C7BD8", 0.6),
            ("#F7C873", "#D99A4E", "#FFF6E8", "#FF7B54", "#E76F51", 0.65),
            ("#A8E6CF", "#56C596", "#FFFFFF", "#329D9C", "#205072", 0.6),
            ("#CDB4DB", "#9D7BB8", "#FFF0FA", "#8A3FE0", "#5E3C99", 0.65),
            ("#FFB4A2", "#E5989B", "#FFF1E6", "#B5838D", "#6D6875", 0.8),
            ("#B9FBC0", "#98F5E1", "#F1FAEE", "#00BBF9", "#0077B6", 0.5),
            ("#D8E2DC", "#9DB4C0", "#FFFFFF", "#5C6B73", "#253237", 0.7),
            ("#FFD6A5", "#FDBA74", "#FFFBEB", "#F94144", "#F3722C", 0.75)]
SCENERY = ["trees", "posts", "trees", "crystals", "posts", "crystals", "posts", "trees"]


def shift(hex_colour, amount):
    rgb = [int(hex_colour[i:i + 2], 16) / 255 for i in (1, 3, 5)]
    h, l, s = colorsys.rgb_to_hls(*rgb)
    rgb = colorsys.hls_to_rgb((h + amount) % 1, l, s)
    return "#" + "".join(f"{round(c * 255):02X}" for c in rgb)


# name, one-line hint shown while the level plays ("" for none), beats [(beat, side)], closing threat, the beat leading into it.
LEVEL_TABLE = [
    ("First Flight", "Steer into the stickmen. Dodge what they throw!",
     [(B.coins_and_enemies, 1), (B.guarded_hostage, 1)], B.close_box, None),
    ("Rescue", "Knock down the guards to free the hostage",
     [(B.coins_and_enemies, -1), (B.guarded_hostage, -1), (B.guarded_hostage, 1)], B.close_ground, None),
    ("Towers", "Hit the bottom of a stack and the whole stack falls",
     [(B.stacks, 1), (B.guarded_hostage, -1), (B.stacks, -1)], B.close_stacked, None),
    ("On the Move", "Moving stickmen: aim where they will be",
     [(B.pacers, 1), (B.pacing_guards, 1), (B.stacks, -1)], B.close_pacer, None),
    ("Stack and Guard", "",
     [(B.coins_and_enemies, -1), (B.boxed_guards, 1), (B.pacers, -1), (B.guarded_hostage, 1)], B.close_tall, None),
    ("Commanders", "Capped commanders lead patrols across the course",
     [(B.commanders, 1), (B.coins_and_enemies, 1), (B.guarded_hostage, -1)], B.close_late, None),
    ("Patrol", "",
     [(B.stacks, 1), (B.commanders, -1), (B.pacing_guards, 1), (B.pacers, 1)], B.close_pair, None),
    ("Boom", "Hit a barrel to blow up the crowd around it",
     [(B.barrel, 1), (B.mine_guards, 1), (B.crates, 1), (B.barrel, -1), (B.guarded_hostage, 1)], B.close_fast, None),
    ("Gates", "Sliding walls: wait for the gap",
     [(B.coins_and_enemies, 1), (B.closing_walls, 1), (B.guarded_hostage, 1), (B.barrel, 1)], B.close_box, B.closing_walls),
    ("Magnets", "Magnets pull the arrow off its line",
     [(B.magnets, 1), (B.pacers, -1), (B.stacks, 1), (B.commanders, 1)], B.close_ground, B.magnets),
    ("Slalom", "Fixed walls block half the course: weave",
     [(B.slalom, 1), (B.guarded_hostage, -1), (B.barrel, 1), (B.pacers, 1)], B.close_stacked, B.slalom),
    ("Orbit", "Some stickmen circle and glide",
     [(B.orbit, 1), (B.pacing_guards, -1), (B.magnets, 1), (B.stacks, 1)], B.close_pacer, B.orbit),
    ("Swarm", "Crowds appear as you arrive",
     [(B.spawn_field, 1), (B.guarded_hostage, 1), (B.closing_walls, -1), (B.barrel, -1), (B.commanders, 1)], B.close_tall, B.spawn_field),
    ("Sky Tower", "Climb over the tall tower for its coins",
     [(B.tall_tower, 1), (B.boxed_guards, -1), (B.orbit, -1), (B.mine_guards, 1), (B.pacers, 1)], B.close_late, B.tall_tower),
    ("Powder Keg", "",
     [(B.barrel, 1), (B.slalom, -1), (B.guarded_hostage, 1), (B.crates, -1), (B.barrel, -1), (B.stacks, 1)], B.close_pair, B.barrel),
    ("Crossing", "",
     [(B.closing_walls, 1), (B.commanders, -1), (B.magnets, -1), (B.pacers, 1), (B.stacks, -1), (B.guarded_hostage, 1)],
     B.close_fast, B.closing_walls),
    ("Gauntlet", "",
     [(B.slalom, -1), (B.pacing_guards, 1), (B.barrel, 1), (B.tall_tower, 1), (B.spawn_field, -1), (B.boxed_guards, 1)],
     B.close_box, B.slalom),
    ("Chain of Command", "",
     [(B.commanders, 1), (B.orbit, 1), (B.mine_guards, -1), (B.closing_walls, 1), (B.stacks, -1), (B.guarded_hostage, -1)],
     B.close_ground, B.commanders),
    ("Narrows", "",
     [(B.slalom, 1), (B.magnets, -1), (B.barrel, -1), (B.pacers, 1), (B.guarded_hostage, 1), (B.crates, 1), (B.stacks, 1)],
     B.close_stacked, B.closing_walls),
    ("Long Way Round", "",
     [(B.coins_and_enemies, 1), (B.closing_walls, -1), (B.boxed_guards, 1), (B.orbit, -1), (B.barrel, 1), (B.commanders, -1),
      (B.pacing_guards, 1)], B.close_pacer, B.slalom),
    ("Pull and Push", "",
     [(B.magnets, 1), (B.slalom, 1), (B.spawn_field, -1), (B.tall_tower, 1), (B.mine_guards, -1), (B.stacks, 1), (B.guarded_hostage, 1)],
     B.close_tall, B.magnets),
    ("Crowd Control", "",
     [(B.spawn_field, 1), (B.commanders, 1), (B.barrel, -1), (B.slalom, -1), (B.pacers, 1), (B.orbit, 1), (B.boxed_guards, -1)],
     B.close_late, B.closing_walls),
    ("Last Stand", "",
     [(B.closing_walls, 1), (B.guarded_hostage, 1), (B.magnets, -1), (B.barrel, 1), (B.tall_tower, -1), (B.commanders, 1),
      (B.pacing_guards, -1), (B.crates, 1)], B.close_pair, B.slalom),
    ("Grand Finale", "",
     [(B.stacks, 1), (B.slalom, 1), (B.commanders, -1), (B.barrel, 1), (B.closing_walls, -1), (B.orbit, 1), (B.mine_guards, 1),
      (B.guarded_hostage, -1)], B.close_fast, lambda *a: B.spawn_field(*a, walk=True)),
]


def build_level(n, name, plan, threat, lead, finish_z):
    """Lays the beats out along the course so that the finish line lands at finish_z."""
    L = Level(n, name)
    plan = list(plan)
    # A plan longer than its course gives up its last beats (never the lead and threat).
    while len(plan) > 3 and estimate(n, plan, lead, threat) > finish_z + 12:
        plan.pop()
    pieces = list(plan)
    # From the seventh level on, lures: one, then two, then three of them.
    lures = lure_count(n)
    for k in range(lures):
        at = (k + 1) * len(pieces) // (lures + 1)
        pieces.insert(at, (B.lure, 1 if (n + k) % 2 else -1))
    if lead:
        pieces.append((lead, 1 if n % 2 else -1))
    side = -pieces[-1][1]
    pieces.append((threat, side))
    # Measure the beats (laid out on a scratch level), then spread them over the course.
    scratch = Level(n, name)
    measured = [f(scratch, "section-x", "sub-x", 100, s) for f, s in pieces]
    lengths = [length for length, _ in measured]
    # How far each beat's route reaches back before its start (its lead-in).
    leads = [max(0, 100 - pts[0][0]) for _, pts in measured]
    room = finish_z - 14 - FIRST_Z - sum(lengths)
    gap = max(6.0, room / len(pieces))
    z = FIRST_Z
    route = [(0, 0, 2)]
    starts = []
    for (f, s), length, lead in zip(pieces, lengths, leads):
        # The lead-in starts after the previous beat's route has ended.
        z = max(z, route[-1][0] + lead + 2)
        sec = L.section(z)
        a = L.subsection(sec, z)
        _, pts = f(L, sec, a, z, s)
        route += [(round(pz, 2), round(px, 2), py) for pz, px, py in pts]
        starts.append(z)
        z += length + gap
    F = max(finish_z, round(z - gap + 14))
    route.append((F, 0, 2))
    # Ground with a gap in the middle of every other space between beats.
    g0 = -6
    for k in range(1, len(starts)):
        if k % 2 == 0 and gap >= 10:
            mid = starts[k] - gap / 2
            L.ground(g0, mid - 3)
            g0 = mid + 3
    L.ground(g0, F - 24)
    L.walls(-6, F + 14)
    pal = PALETTES[(n - 1) % len(PALETTES)]
    turn = 0.07 * ((n - 1) // len(PALETTES))
    cols = [shift(c, turn) for c in pal[:5]]
    theme(L, *cols, [scenery(L, 0, F, SCENERY[(n - 1) % len(SCENERY)])], shadow=pal[5])
    points = L.enemies + L.coins
    L.finish(F, max(36, int(points * 10 / 6) + 4))
    return L, route


def lure_count(n):
    return 0 if n < 7 else 1 + (n - 7) // 6


def estimate(n, plan, lead, threat):
    """The finish line of a plan laid out with the smallest gaps."""
    scratch = Level(n, "scratch")
    beats = list(plan) + [(B.lure, 1)] * lure_count(n) + ([(lead, 1)] if lead else []) + [(threat, 1)]
    return FIRST_Z + sum(f(scratch, "s", "a", 100, s)[0] + 6 + 4 for f, s in beats) + 14


def first_flight():
    """The first level, laid out by hand: plain enemies and coins, one hostage with two guards, one
    thrower on the centre line with a wide lane beside it."""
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


def level_count():
    return len(LEVEL_TABLE)


def hints():
    return [h for _, h, _, _, _ in LEVEL_TABLE]


def write_levels():
    out = []
    routes = {}
    count = len(LEVEL_TABLE)
    for n, (name, _, plan, threat, lead) in enumerate(LEVEL_TABLE, start=1):
        finish_z = round(SHORTEST + (LONGEST - SHORTEST) * (n - 1) / (count - 1))
        L, route = first_flight() if n == 1 else build_level(n, name, plan, threat, lead, finish_z)
        out.append(L.write())
        routes[n] = route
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
