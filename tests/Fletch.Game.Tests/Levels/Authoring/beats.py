"""The pieces a course is built from. Each beat lays out one idea between z0 and z0 + its length
and returns that length with the route through it (z, x, y) that the replay authoring flies.
s is 1 or -1 and mirrors the beat across the centre line, so one beat reads differently each time.
"""
from scenekit import *
from prefabs import m
from stickmen import place
import levels as lv

FLY = 2.0


def coins_and_enemies(L, sec, a, z0, s):
    """Stickmen on and off the centre line, with coins leading from one to the next."""
    L.coin_line(0, z0, 0, z0 + 6, 4)
    place(L, "Enemy", a, 0, z0 + 10, 6)
    L.coin_line(-1 * s, z0 + 13, -2.2 * s, z0 + 17, 3)
    place(L, "Enemy", a, -2.2 * s, z0 + 20, 5.5)
    place(L, "Enemy", a, 1.5 * s, z0 + 30, 6)
    return 34, [(z0, 0, FLY), (z0 + 6, 0, FLY), (z0 + 14, -2.2 * s, FLY), (z0 + 22, -2.2 * s, FLY), (z0 + 30, 1.5 * s, FLY),
                (z0 + 34, 1 * s, FLY)]


def guarded_hostage(L, sec, a, z0, s, need=1):
    """Two guards in front of a hostage: knocking down `need` of them frees it."""
    g1 = place(L, "Enemy", a, 2.2 * s, z0 + 4, 5.5)
    g2 = place(L, "Enemy", a, 3.6 * s, z0 + 6, 5)
    lv.hostage(L, a, 3.6 * s, z0 + 10, [g1, g2], need=need)
    L.coin_line(2.8 * s, z0 + 12, 2.8 * s, z0 + 22, 6)
    return 26, [(z0 - 6, 0.6 * s, FLY), (z0 + 2, 2.4 * s, FLY), (z0 + 8, 3.2 * s, FLY), (z0 + 22, 2.8 * s, FLY), (z0 + 26, 1.5 * s, FLY)]


def stacks(L, sec, a, z0, s):
    """Enemies standing on each other and on boxes: the arrow takes a whole stack."""
    L.coin_line(0, z0, 0, z0 + 4, 3)
    lv.stack(L, a, 0, z0 + 8, [5, 5])
    L.coin_line(-1 * s, z0 + 13, -2.5 * s, z0 + 18, 3)
    lv.on_boxes(L, a, -2.5 * s, z0 + 22, 1)
    lv.stack(L, a, 2 * s, z0 + 32, [5, 4.5, 4])
    return 36, [(z0 + 4, 0, 2.2), (z0 + 12, -1.5 * s, 2.4), (z0 + 22, -2.5 * s, 2.4), (z0 + 28, 0.5 * s, 2.2), (z0 + 34, 2 * s, 2.2),
                (z0 + 36, 1.5 * s, FLY)]


def boxed_guards(L, sec, a, z0, s):
    """A hostage whose two guards stand on boxes and on each other: both must fall."""
    g1, _ = lv.on_boxes(L, a, 2.5 * s, z0 + 4, 1)
    g2 = place(L, "Enemy", a, 1.2 * s, z0 + 12, 6)
    lv.hostage(L, a, 3.8 * s, z0 + 14, [g1, g2], need=2)
    lv.stack(L, a, -1.5 * s, z0 + 26, [6, 5])
    return 30, [(z0, 2.5 * s, 2.2), (z0 + 8, 1.5 * s, 2.2), (z0 + 18, 0, 2.2), (z0 + 26, -1.5 * s, 2.2), (z0 + 30, -1.5 * s, FLY)]


def pacers(L, sec, a, z0, s):
    """An enemy pacing up and down the course, and one that walks up to the arrow."""
    place(L, "Enemy", a, 0, z0 + 4, 6, comps=lv.ai(["TopBottomMovement"], _ActivateAtStart=True, _ActivateProbability=101,
                                                    _ZPosOffset=3, _ZMoveTime=1.5))
    L.coin_line(1.8 * s, z0 + 14, 1.8 * s, z0 + 24, 5)
    place(L, "Enemy", a, 2 * s, z0 + 32, 5.5, comps=lv.ai(["WalkTowardPlayer"], _ActivateOnProximity=True, _MinDistToActivate=22,
                                                          _ActivateProbability=101, _WalkSpeed=1.5))
    return 36, [(z0, 0, FLY), (z0 + 10, 1.8 * s, FLY), (z0 + 26, 1.8 * s, FLY), (z0 + 32, 2 * s, FLY), (z0 + 36, 1 * s, FLY)]


def pacing_guards(L, sec, a, z0, s):
    """A hostage behind a pacing guard and a still one."""
    g1 = place(L, "Enemy", a, -2 * s, z0 + 4, 6, comps=lv.ai(["TopBottomMovement"], _ActivateAtStart=True, _ActivateProbability=101,
                                                            _ZPosOffset=2, _ZMoveTime=1.2))
    g2 = place(L, "Enemy", a, -2.8 * s, z0 + 12, 5.5)
    lv.hostage(L, a, -4 * s, z0 + 14, [g1, g2])
    L.coin_line(-2.5 * s, z0 + 18, -1 * s, z0 + 30, 6)
    return 30, [(z0 - 6, -1 * s, FLY), (z0 + 2, -2 * s, FLY), (z0 + 12, -2.8 * s, FLY), (z0 + 22, -1.8 * s, FLY), (z0 + 30, -1 * s, FLY)]


def commanders(L, sec, a, z0, s):
    """Two commanders on patrol (one across the course, one along it) and the hostage their men guard."""
    c1 = lv.commander(L, a, 1.5 * s, z0 + 10, ["SideWalk"], _MovementType="LeftRight" if s > 0 else "RightLeft",
                      _SideWalkPos=3, _SideWalkMoveTime=1.2)
    c2 = lv.commander(L, a, -2 * s, z0 + 26, ["StraightWalk"], _MovementType="TopBottom", _StraightPosOffset=4, _StraightMoveTime=1.5)
    lv.trigger(L, z0 - 12, [lv.scall(c1, "OnSectionStart", "StickmanController"), lv.scall(c1, "OnSectionActivated", "CommanderAI"),
                                    lv.scall(c2, "OnSectionStart", "StickmanController"), lv.scall(c2, "OnSectionActivated", "CommanderAI")])
    g = [place(L, "Enemy", a, 0, z0 + 2, 6), place(L, "Enemy", a, -1.5 * s, z0 + 18, 5.5), place(L, "Enemy", a, 0.5 * s, z0 + 36, 6)]
    lv.hostage(L, a, 3.5 * s, z0 + 20, g, need=2)
    return 40, [(z0 + 2, 0, FLY), (z0 + 10, -1 * s, FLY), (z0 + 18, -1.5 * s, FLY), (z0 + 28, 0, FLY), (z0 + 36, 0.5 * s, FLY),
                (z0 + 40, 0.5 * s, FLY)]


def barrel(L, sec, a, z0, s):
    """An explosive barrel in a crowd: hitting it takes the crowd with it."""
    L.d.inst(L.id("barrel"), "prefabs/Barrel.prefab.json", parent=a, pos=(-2 * s, 0, z0 + 6))
    for x, z in [(-3.5, 7), (-0.5, 8), (-2, 9.5)]:
        place(L, "Enemy", a, x * s, z0 + z, 5)
    # Near the middle, so that the flung body has room to land before the walls.
    place(L, "EnemyRagdoll", a, 0.5 * s, z0 + 20, 6.5)
    return 24, [(z0, -0.5 * s, FLY), (z0 + 4, -1.8 * s, FLY), (z0 + 12, -1 * s, FLY), (z0 + 20, 0.5 * s, FLY), (z0 + 24, 0.5 * s, FLY)]


def mine_guards(L, sec, a, z0, s):
    """A mine among the guards of a hostage."""
    L.d.inst(L.id("mine"), "prefabs/Mine.prefab.json", parent=a, pos=(2 * s, 0, z0 + 4))
    g1 = place(L, "Enemy", a, 3.5 * s, z0 + 6, 5)
    g2 = place(L, "Enemy", a, 0.8 * s, z0 + 8, 5.5)
    lv.hostage(L, a, -3 * s, z0 + 10, [g1, g2])
    return 18, [(z0, 1.5 * s, FLY), (z0 + 2, 2 * s, 1.8), (z0 + 8, 1.2 * s, FLY), (z0 + 16, -1.5 * s, FLY), (z0 + 18, -1.5 * s, FLY)]


def magnets(L, sec, a, z0, s):
    """A magnet pair that pulls at the arrow, beside the guards of a hostage."""
    mags = [L.d.inst(L.id("magnet"), "prefabs/MagnetNorth.prefab.json", parent=a, pos=(-3.5 * s, 0.6, z0 + 8)),
            L.d.inst(L.id("magnet"), "prefabs/MagnetSouth.prefab.json", parent=a, pos=(0.5 * s, 0.6, z0 + 8))]
    lv.magnet_world(L, a, mags, z0 + 8)
    g1 = place(L, "Enemy", a, 2.5 * s, z0 + 4, 6)
    g2 = place(L, "Enemy", a, 3 * s, z0 + 16, 5)
    lv.hostage(L, a, 4.3 * s, z0 + 20, [g1, g2])
    L.coin_line(2.5 * s, z0 + 24, 0, z0 + 36, 6)
    return 38, [(z0 - 8, 1.5 * s, FLY), (z0 + 4, 2.5 * s, FLY), (z0 + 16, 3 * s, FLY), (z0 + 28, 1.5 * s, FLY), (z0 + 38, 0, FLY)]


def orbit(L, sec, a, z0, s):
    """Two enemies circling a pole, and one gliding round a square."""
    pole = L.id("pole")
    # Off the centre line: the arrow glances off the metal post.
    L.d.obj(pole, "Pole", parent=a, pos=(1.2 * s, 0, z0 + 10), scale=(0.5, 3, 0.5), comps=merge(mesh("cylinder", m("Metal")), {
        "CapsuleCollider": {"Radius": 0.5, "Height": 2}, "GlancingPost": {"_Sound": "generated/clang"}}))
    walkers = []
    for z in (7, 13):
        w = place(L, "Enemy", a, 1.2 * s, z0 + z, 5.5, comps={"LookAtCirclePath": {"_Target": ref(pole), "_Speed": 1.6, "_DistanceFromTarget": 3,
                                                                             "_AnimSpeed": 1}})
        L.d.objects[-1]["overrides"]["stickman"]["components"]["LookAtCirclePath"]["_Child"] = ref(f"{w}/shadow")
        walkers.append(w)
    lv.trigger(L, z0 - 18, [lv.scall(w, "Walk", "StickmanController") for w in walkers])
    x0 = -3 * s
    place(L, "Enemy", a, x0, z0 + 28, 6, comps=dict(lv.ai(["GlidePath"], _ActivateAtStart=True, _WalkSpeed=1.2),
                                                     PathFollower={"Waypoints": [[x0, 0, z0 + 28], [-x0, 0, z0 + 28], [-x0, 0, z0 + 34], [x0, 0, z0 + 34]],
                                                                   "Duration": 6, "Loops": -1, "Closed": True, "AutoPlay": False,
                                                                   "OrientToPath": True, "Ease": "Linear"}))
    L.coin_line(-1 * s, z0 - 4, 1 * s, z0 + 2, 4)
    return 38, [(z0 - 6, -0.5 * s, FLY), (z0 + 2, 1 * s, FLY), (z0 + 7, 1.2 * s, FLY), (z0 + 16, -1 * s, FLY), (z0 + 28, -1.5 * s, FLY),
                (z0 + 36, 0, FLY)]


def closing_walls(L, sec, a, z0, s):
    """Two walls that slide in from the sides: the line between them is open only half the time."""
    L.closing_wall(sec, z0 + 10, -4 * s, -1.6 * s, time=1.5, width=2.2)
    L.closing_wall(sec, z0 + 24, 4 * s, 1.6 * s, time=1.3, width=2.2)
    place(L, "Enemy", a, 2.5 * s, z0 + 14, 6)
    place(L, "Enemy", a, -2.5 * s, z0 + 28, 6)
    return 36, [(z0, 0, FLY), (z0 + 8, 1.5 * s, FLY), (z0 + 16, 2.5 * s, FLY), (z0 + 20, 0, FLY), (z0 + 28, -2.5 * s, FLY), (z0 + 36, -1 * s, FLY)]


def slalom(L, sec, a, z0, s):
    """Fixed walls across alternate halves of the course: a careless line runs into them."""
    # Each wall runs from a side wall to 1.3 short of the centre line.
    for side, z in ((1, 6), (-1, 20)):
        L.block(sec, -side * s * 3.3, z0 + z, width=4.0)
    place(L, "Enemy", a, 2.8 * s, z0 + 8, 5.5)
    L.coin_line(0, z0 + 12, 0, z0 + 14, 2)
    place(L, "Enemy", a, -2.8 * s, z0 + 22, 6)
    return 30, [(z0, 1 * s, FLY), (z0 + 4, 2.8 * s, FLY), (z0 + 9, 2.8 * s, FLY), (z0 + 18, -2.8 * s, FLY), (z0 + 24, -2.8 * s, FLY),
                (z0 + 30, -1 * s, FLY)]


def spawn_field(L, sec, a, z0, s, walk=False):
    """A field of enemies placed at random as the section starts."""
    L.d.obj(L.id("spawn"), "SpawnArea", parent=a, pos=(0, 0, z0 + 2), comps={"SpawnArea": {
        "_Prefab": tpl("prefabs/Stickman.prefab.json"), "_MinDist": 1.5, "_RandomHeight": True,
        "_HeightRange": {"min": 5, "max": 8}, "_Behaviours": ["Idle", "WalkTowardPlayer" if walk else "TopBottomMovement"],
        "_EnemyCount": 5 if walk else 4, "_XCoords": {"min": -3.5, "max": 3.5}, "_ZCoords": {"min": 0, "max": 10}}})
    L.enemies += 5 if walk else 4
    return 16, [(z0, -1 * s, FLY), (z0 + 8, 0, FLY), (z0 + 16, 0, FLY)]


def tall_tower(L, sec, a, z0, s):
    """A tower of three tall enemies with coins along its top: climb, then dive."""
    lv.stack(L, a, 0, z0 + 12, [6, 6, 6])
    L.coin_line(0, z0 + 4, 0, z0 + 10, 3, y=8.4)
    return 24, [(z0 - 14, 0, 2.5), (z0, 0, 6), (z0 + 6, 0, 8.4), (z0 + 11, 0, 7), (z0 + 20, -1 * s, 2.4), (z0 + 24, -1 * s, FLY)]


def crates(L, sec, a, z0, s):
    """A crate stack that the arrow bursts; the enemy standing on it falls with it."""
    push = L.id("pusher")
    x = -1.5 * s
    L.d.obj(push, "CratePusher", parent=a, pos=(x, 1, z0 + 2), layer=LAYER_PROPS, comps={
        "BoxCollider": {"Size": [2, 4, 1], "IsTrigger": True},
        "Collisions": {"_TagsToReactWith": ["Projectile", "Boxes"], "_ExplosionForce": 6, "_OneUnitDist": 1.5,
                       "_CollisionRadius": 4, "_CollisionLayer": {"Value": 1 << LAYER_PROPS}, "_Target": ref(push)}})
    boxes = [L.box(x - 0.7 + 1.1 * (k % 2), k // 2, z0 + 5, a) for k in range(4)]
    place(L, "Enemy", a, x - 0.1, z0 + 5, 5, y=2, comps={"StickmanController": {"_OnTopOfBox": True, "_BottomBoxes": [ref(boxes[2])]}})
    return 14, [(z0 - 6, x, FLY), (z0 + 6, x - 0.1 * s, 2.6), (z0 + 14, 0, 2.2)]


def lure(L, sec, a, z0, s):
    """Two easy enemies in the lane of a thrower further on: chasing them flies into its throw."""
    x = 2.6 * s
    place(L, "Enemy", a, x, z0 + 4, 5.5)
    place(L, "Enemy", a, x, z0 + 10, 5)
    lv.thrower(L, a, x, z0 + 20, on_box=False, dist=30)
    L.coin_line(-1.5 * s, z0 + 2, -1.5 * s, z0 + 16, 6)
    return 24, [(z0 - 4, -1.5 * s, FLY), (z0 + 22, -1.5 * s, FLY), (z0 + 24, -0.5 * s, FLY)]


# ------------------------------------------------------------------ closing threats
# The last danger before the finish line. Each stands on the centre line, so that a flight
# straight ahead ends there; the route passes it on the side given by s.

def close_box(L, sec, a, z0, s):
    """A thrower on a box in the middle."""
    L.coin_line(2.8 * s, z0 - 6, 2.8 * s, z0 + 2, 4)
    lv.thrower(L, a, 0, z0 + 8)
    return 14, [(z0 - 10, 2.8 * s, FLY), (z0 + 8, 2.8 * s, FLY), (z0 + 14, 1.5 * s, FLY)]


def close_ground(L, sec, a, z0, s):
    """A thrower on the ground, with an enemy in the lane the route takes round it."""
    lv.thrower(L, a, 0, z0 + 10, on_box=False, dist=28)
    place(L, "Enemy", a, -2.8 * s, z0 + 4, 6)
    return 16, [(z0 - 8, -2.2 * s, FLY), (z0 + 4, -2.8 * s, FLY), (z0 + 12, -2.8 * s, FLY), (z0 + 16, -1.5 * s, FLY)]


def close_tall(L, sec, a, z0, s):
    """A thrower crouched behind a row of crates, throwing fast."""
    for x in (-1, 0, 1):
        L.box(x, 0, z0 + 8, a)
    lv.thrower(L, a, 0, z0 + 10, on_box=False, speed=9, dist=32)
    L.coin_line(-2.8 * s, z0, -2.8 * s, z0 + 8, 4)
    return 16, [(z0 - 10, -2.8 * s, FLY), (z0 + 12, -2.8 * s, FLY), (z0 + 16, -1.5 * s, FLY)]


def close_pair(L, sec, a, z0, s):
    """Two throwers one behind the other, the second off-centre: only one lane is clear of both."""
    lv.thrower(L, a, 0, z0 + 6, dist=30)
    lv.thrower(L, a, -2.6 * s, z0 + 16, on_box=False, dist=30)
    return 22, [(z0 - 10, 3 * s, FLY), (z0 + 18, 3 * s, FLY), (z0 + 22, 2 * s, FLY)]


def close_fast(L, sec, a, z0, s):
    """A thrower that wakes from far off and throws fast."""
    lv.thrower(L, a, 0, z0 + 12, speed=11, dist=38)
    L.coin_line(3 * s, z0 - 4, 3 * s, z0 + 8, 5)
    return 18, [(z0 - 14, 3 * s, FLY), (z0 + 12, 3 * s, FLY), (z0 + 18, 1.5 * s, FLY)]


def close_late(L, sec, a, z0, s):
    """A thrower that only wakes when the arrow is close: little warning, a short dodge."""
    lv.thrower(L, a, 0, z0 + 10, dist=20, speed=9)
    place(L, "Enemy", a, 2.6 * s, z0 + 2, 5.5)
    return 16, [(z0 - 6, 2.6 * s, FLY), (z0 + 12, 2.6 * s, FLY), (z0 + 16, 1.5 * s, FLY)]


def close_stacked(L, sec, a, z0, s):
    """A thrower carrying an enemy on its shoulders."""
    below = place(L, "Enemy", a, 0, z0 + 10, 6, comps=lv.ai(["ThrowObject"], _ActivateOnProximity=True, _MinDistToActivate=30))
    place(L, "Enemy", a, 0, z0 + 10, 4.5, y=2.4, comps={"StickmanController": {"_OnTopOfEnemy": True,
                                                                           "_BottomEnemies": [ref(below, "StickmanController")]}})
    L.coin_line(-2.8 * s, z0 - 2, -2.8 * s, z0 + 8, 5)
    return 16, [(z0 - 10, -2.8 * s, FLY), (z0 + 12, -2.8 * s, FLY), (z0 + 16, -1.5 * s, FLY)]


def close_pacer(L, sec, a, z0, s):
    """A thrower in the middle behind an enemy pacing across the open lane."""
    lv.thrower(L, a, 0, z0 + 14, dist=30)
    place(L, "Enemy", a, 2.8 * s, z0 + 4, 6, comps=lv.ai(["TopBottomMovement"], _ActivateAtStart=True, _ActivateProbability=101,
                                                         _ZPosOffset=2, _ZMoveTime=1.1))
    return 20, [(z0 - 8, 2.8 * s, FLY), (z0 + 16, 2.8 * s, FLY), (z0 + 20, 1.5 * s, FLY)]


# The closing threats, one per authored level in turn: (threat, beat that leads into it, or None).
def closer(kind, lead=None):
    return (kind, lead)
