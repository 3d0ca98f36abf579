"""The eight authored levels."""
from scenekit import *
from course import Level


def level1():
    L = Level(1, "First Flight")
    L.ground(-6, 60)
    L.ground(66, 130)
    L.walls(-6, 130)
    s = L.section(20)
    sub = L.subsection(s, 0)
    L.coin_line(0, 10, 0, 30, 6)
    L.finish(130, 20)
    return L.write()


def write_levels():
    out = [level1()]
    for n in range(2, 9):
        L = Level(n, f"Stub {n}")
        L.ground(-6, 100)
        L.walls(-6, 100)
        L.finish(100, 10)
        out.append(L.write())
    return out
