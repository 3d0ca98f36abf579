"""The course beats as data, for the game's level generator (`fletch generate`, endless mode).

Each beat is laid out once per side at z = 0 and written to content/segments/NAME.json with its
length, the points it is worth, the band of difficulty from which the generator may use it,
its route and its objects. Objects refer to their beat's section as "section", its subsection
as "sub" and the level root as "level"; the generator gives every id a prefix of its own, moves
the objects to their place along the course and points the references at the new ids.
"""
import beats as B
from course import Level
from scenekit import write_json

# name: (beat, kind, lowest difficulty band 1-5). Kind "threat" beats close a level.
CATALOGUE = {
    "coins-and-enemies": (B.coins_and_enemies, "beat", 1),
    "guarded-hostage": (B.guarded_hostage, "hostage", 1),
    "stacks": (B.stacks, "beat", 1),
    "boxed-guards": (B.boxed_guards, "hostage", 2),
    "pacers": (B.pacers, "beat", 2),
    "pacing-guards": (B.pacing_guards, "hostage", 2),
    "commanders": (B.commanders, "hostage", 3),
    "barrel": (B.barrel, "beat", 3),
    "mine-guards": (B.mine_guards, "hostage", 3),
    "crates": (B.crates, "beat", 3),
    "lure": (B.lure, "beat", 3),
    "magnets": (B.magnets, "hostage", 4),
    "orbit": (B.orbit, "beat", 4),
    "closing-walls": (B.closing_walls, "beat", 4),
    "slalom": (B.slalom, "beat", 4),
    "spawn-field": (B.spawn_field, "beat", 5),
    "tall-tower": (B.tall_tower, "beat", 5),
    "close-box": (B.close_box, "threat", 1),
    "close-ground": (B.close_ground, "threat", 1),
    "close-stacked": (B.close_stacked, "threat", 2),
    "close-pacer": (B.close_pacer, "threat", 2),
    "close-tall": (B.close_tall, "threat", 3),
    "close-late": (B.close_late, "threat", 3),
    "close-pair": (B.close_pair, "threat", 4),
    "close-fast": (B.close_fast, "threat", 5),
}


def write_segments():
    written = []
    for name, (beat, kind, band) in CATALOGUE.items():
        sides = []
        for s in (1, -1):
            L = Level(0, "segment")
            L.d.objects = []
            L.d.ids = set()
            L.trigger_min = -1000  # the generator keeps triggers ahead of the start
            length, route = beat(L, "section", "sub", 0, s)
            sides.append({"side": s, "points": L.enemies + L.coins,
                          "route": [[round(z, 3), round(x, 3), round(y, 3)] for z, x, y in route],
                          "objects": L.d.objects})
        path = f"segments/{name}.json"
        write_json(path, {"name": name, "kind": kind, "band": band, "length": length, "sides": sides})
        written.append(path)
    return written
