"""A level's course: ground with gaps, side walls, sections, finish line, runway, theming."""
from scenekit import *
from prefabs import m, TILE_COLORS

WALL_X = 5.6
COURSE_W = 11


class Level:
    # stars: the share of enemies hit and hostages freed that earns the second and the third star.
    def __init__(self, n, name, stars=(0.6, 0.9)):
        self.n = n
        self.d = Doc(f"levels/Level_{n}.level.json")
        self.d.obj("level", f"Level_{n}_{name}", active=False, comps={"LevelDetailScript": {
            "_Name": name, "_FinishLine": ref("finish"), "_TwoStarShare": stars[0], "_ThreeStarShare": stars[1]}})
        self.section_count = 0
        self.sub_count = 0
        self.uid = 0
        self.coins = 0
        self.enemies = 0
        self.trigger_min = 4

    def id(self, base):
        self.uid += 1
        return f"{base}-{self.uid:02d}"

    # -------------------------------------------------------------- course pieces
    def ground(self, z0, z1, x=0, w=COURSE_W, parent="level"):
        i = self.id("ground")
        L = z1 - z0
        self.d.inst(i, "prefabs/Ground.prefab.json", parent=parent, pos=(x, -0.5, (z0 + z1) / 2),
                    overrides={"ground": {"components": {"BoxCollider": {"Size": [w, 1, L]}}},
                               "top": {"scale": [w, 1, L]}, "side": {"scale": [w + 0.2, 2, L + 0.2]}})
        return i

    def walls(self, z0, z1, parent="level"):
        L = z1 - z0
        for x in (-WALL_X, WALL_X):
            i = self.id("wall")
            self.d.inst(i, "prefabs/Wall.prefab.json", parent=parent, pos=(x, 0, (z0 + z1) / 2),
                        overrides={"wall": {"components": {"BoxCollider": {"Size": [0.6, 3, L]}}},
                                   "body": {"scale": [0.6, 3, L]}, "trim": {"scale": [0.7, 0.15, L + 0.05]}})

    def coin_line(self, x0, z0, x1, z1, count, y=2.0, parent="level"):
        for k in range(count):
            t = k / max(1, count - 1)
            self.coin(x0 + (x1 - x0) * t, y, z0 + (z1 - z0) * t, parent)

    def coin(self, x, y, z, parent="level"):
        self.coins += 1
        return self.d.inst(self.id("coin"), "prefabs/Coin.prefab.json", parent=parent, pos=(x, y, z))

    def box(self, x, y, z, parent, size=1.0):
        i = self.id("box")
        self.d.inst(i, "prefabs/Box.prefab.json", parent=parent, pos=(x, y + size / 2, z), scale=(size, size, size))
        return i

    def closing_wall(self, section, z, x_from, x_to, time=1.2, width=4.5):
        """A wall across part of the course that slides between two x positions (AnimateObj)."""
        i = self.id("closing-wall")
        self.d.obj(i, "ClosingWall", parent=section, pos=(x_from, 0, z), tag="Walls",
                   comps={"BoxCollider": {"Size": [width, 3.2, 0.6], "Center": [0, 1.6, 0]},
                          "Rigidbody": {"IsKinematic": True, "UseGravity": False},
                          "AnimateObj": {"_MoveSpace": "Local", "_Loop": True, "_TimeTakenPerStep": time,
                                         "_Positions": [[x_to, 0, z], [x_from, 0, z]]}})
        self.d.obj(f"{i}-body", "Body", parent=i, pos=(0, 1.6, 0), scale=(width, 3.2, 0.6), comps=mesh("cube", m("WallTrim")))
        self.d.obj(f"{i}-top", "Top", parent=i, pos=(0, 3.25, 0), scale=(width + 0.1, 0.15, 0.7), comps=mesh("cube", m("Wall")))
        return i

    def block(self, section, x, z, width=5.0):
        """A fixed wall across part of the course (tagged "Walls" like the side walls)."""
        i = self.id("block")
        self.d.obj(i, "Block", parent=section, pos=(x, 0, z), tag="Walls",
                   comps={"BoxCollider": {"Size": [width, 3.2, 0.6], "Center": [0, 1.6, 0]}})
        self.d.obj(f"{i}-body", "Body", parent=i, pos=(0, 1.6, 0), scale=(width, 3.2, 0.6), comps=mesh("cube", m("WallTrim")))
        self.d.obj(f"{i}-top", "Top", parent=i, pos=(0, 3.25, 0), scale=(width + 0.1, 0.15, 0.7), comps=mesh("cube", m("Wall")))
        return i

    def section(self, z):
        self.section_count += 1
        i = f"section-{self.section_count}"
        # Sections and subsections stay at the level's origin, so that everything placed under them
        # is authored in course coordinates; z only places the subsection's target.
        self.d.obj(i, f"Section_{self.section_count}", parent="level", comps={"SectionDetails": {}})
        return i

    def subsection(self, section, z, target=(0, 2, 10)):
        """A subsection at local z inside its section; stickmen go under it."""
        self.sub_count += 1
        i = f"sub-{self.sub_count}"
        self.d.obj(i, f"SubSection_{self.sub_count}", parent=section, comps={"SubSectionDetail": {"_MaxPathLength": 60}})
        self.d.obj(f"{i}-target", "Target", parent=i, pos=(target[0], target[1], target[2] + z))
        return i

    # -------------------------------------------------------------- finish and runway
    def finish(self, z, tiles):
        self.finish_z = z
        self.d.inst("finish", "prefabs/FinishLine.prefab.json", parent="level", pos=(0, 0.05, z))
        # Behind the finish line: the hostages' stage and the runway of multiplier tiles.
        self.ground(z - 24, z + 14)
        self.d.obj("runway", "Runway", parent="level", pos=(0, 0, z + 14), comps={"TileChilds": {}})
        self.d.obj("runway-floor", "RunwayFloor", parent="level", pos=(0, -0.3, z + 14 + 3 * tiles), scale=(10, 0.5, 6 * tiles + 6),
                   comps=mesh("cube", m("Runway")))
        for k in range(tiles):
            mult = round(1 + 0.2 * k, 1)
            text_v = f"{mult:g}"
            self.d.inst(f"tile-{k}", "prefabs/BonusTile.prefab.json", parent="runway", name=f"Bonus_{text_v}",
                        pos=(0, 0, 6 * k), overrides={
                            "tile": {"components": {
                                "BonusTile": {"_Multiplier": mult, "_TextVal": mult},
                                "MeshRenderer": {"SharedMaterial": m(f"Tile{k % len(TILE_COLORS) + 1}")}}},
                            "label-text": {"components": {"Text": {"Value": f"{text_v}X"}}}})
        # The tiles are thin slabs: the prefab's cube is scaled by a child-free root, so the
        # mesh sits on the root itself; keep it flat by the collider (tall) and the slab scale.

    # -------------------------------------------------------------- theming and scenery
    def theme(self, colors, shadow=0.65, scenery=()):
        """Per-level colours of the shared materials, and which scenery group shows."""
        details = [{"_Mats": [m(k) for k in mats], "_Color": c, "_Levels": [self.n - 1]} for mats, c in colors]
        comps = {"ColorManager": {"_MatDetails": details}}
        self.d.obj("theme", "Theme", parent="level", comps=comps)
        self.scenery_groups = scenery

    def write(self):
        return self.d.write()
