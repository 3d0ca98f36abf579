"""Small helpers to write the game's scene, level and template files.

The files are the source of truth; these helpers only save typing when a whole level is
laid out at once. Every file written here is loaded and saved again by the engine's own
scene writer through `fletch edit` (see build_content.py), so what lands in content/ is the
canonical form.
"""
import json
import math
import os

CONTENT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "..", "..", "content"))

# Layers of the course (the physics and the platform probe use them).
LAYER_DEFAULT = 0
LAYER_UI = 5
LAYER_GROUND = 8
LAYER_ENEMY = 9
LAYER_PROPS = 10
LAYER_ARROW = 11

# The fields of type FloatRange, which the scene files write as {"Min": a, "Max": b}; the
# helpers below accept a bare number for them.
FLOAT_RANGES = {("ParticleSystem", f) for f in ("StartLifetime", "StartSpeed", "StartSize", "StartRotation", "AngularVelocity")}


def ref(i, comp=None):
    return {"ref": i, "component": comp} if comp else {"ref": i}


def tpl(path):
    return {"template": path}


def v3(x, y, z):
    return [r(x), r(y), r(z)]


def r(x):
    x = float(x)
    if abs(x - round(x)) < 1e-9:
        return int(round(x))
    return float(f"{x:.4g}") if abs(x) < 1000 else round(x, 3)


_DROP = object()


class Doc:
    """A flat list of objects; ids are unique within the file."""

    def __init__(self, path):
        self.path = path
        self.objects = []
        self.ids = set()

    def _components(self, comps):
        """Copies the components, writing a bare number for a FloatRange field as its range.
        Whether each component and field exists is checked by the engine when the file is loaded
        (build_content.py saves every file through `fletch edit`, which refuses unknown names)."""
        out = {}
        for key, flds in comps.items():
            t = key.split("#")[0]
            kept = {}
            for fname, val in flds.items():
                if (t, fname) in FLOAT_RANGES and isinstance(val, (int, float)):
                    val = {"Min": val, "Max": val}
                kept[fname] = val
            out[key] = kept
        return out

    def obj(self, i, name=None, parent=None, pos=None, rot=None, scale=None, tag=None, layer=None,
            active=True, comps=None):
        assert i not in self.ids, f"duplicate id {i} in {self.path}"
        self.ids.add(i)
        o = {"id": i, "name": name or i}
        if parent:
            o["parent"] = parent
        if tag:
            o["tag"] = tag
        if layer:
            o["layer"] = layer
        if not active:
            o["active"] = False
        if pos is not None:
            o["position"] = [r(c) for c in pos]
        if rot is not None:
            o["rotation"] = [r(c) for c in rot]
        if scale is not None:
            o["scale"] = [r(c) for c in scale]
        if comps:
            o["components"] = self._components(comps)
        self.objects.append(o)
        return i

    def inst(self, i, template, parent=None, name=None, pos=None, rot=None, scale=None, active=True,
             overrides=None, tag=None):
        assert i not in self.ids, f"duplicate id {i} in {self.path}"
        self.ids.add(i)
        o = {"id": i}
        if name:
            o["name"] = name
        if parent:
            o["parent"] = parent
        o["template"] = template
        if tag:
            o["tag"] = tag
        if not active:
            o["active"] = False
        if pos is not None:
            o["position"] = [r(c) for c in pos]
        if rot is not None:
            o["rotation"] = [r(c) for c in rot]
        if scale is not None:
            o["scale"] = [r(c) for c in scale]
        if overrides:
            ov = {}
            for k, v in overrides.items():
                v = dict(v)
                if "components" in v:
                    v["components"] = self._components(v["components"])
                ov[k] = v
            o["overrides"] = ov
        self.objects.append(o)
        return i

    def include(self, i, path, parent, deferred=False):
        """An included file; a deferred one is built only when the game asks for it."""
        self.ids.add(i)
        entry = {"id": i, "parent": parent, "include": path}
        if deferred:
            entry["deferred"] = True
        self.objects.append(entry)
        return i

    def write(self):
        full = os.path.join(CONTENT, self.path)
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w") as f:
            json.dump({"objects": self.objects}, f, indent=2)
            f.write("\n")
        return self.path


def write_json(path, data):
    full = os.path.join(CONTENT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def mesh(kind, material, extra=None):
    c = {"MeshFilter": {"SharedMesh": f"builtin/{kind}"}, "MeshRenderer": {"SharedMaterial": material}}
    if extra:
        c.update(extra)
    return c


def rect(amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    amax = amax or amin
    return {"RectTransform": {"AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
                              "AnchoredPosition": [r(pos[0]), r(pos[1])], "SizeDelta": [r(size[0]), r(size[1])]}}


def image(color="#FFFFFF", shape="Rectangle", raycast=False, **kw):
    d = {"Shape": shape, "Color": color, "RaycastTarget": raycast}
    d.update(kw)
    return {"Image": d}


def text(value, size=60, color="#FFFFFF", outline=0, align="MiddleCenter", **kw):
    d = {"Value": value, "FontSize": size, "Color": color, "Alignment": align}
    if outline:
        d["OutlineWidth"] = outline
        d["OutlineColor"] = kw.pop("outline_color", "#00000080")
    d.update(kw)
    return {"Text": d}


def merge(*ds):
    out = {}
    for d in ds:
        for k, v in d.items():
            if k in out:
                out[k].update(v)
            else:
                out[k] = v
    return out


def call(target_id, method, comp=None, arg=None):
    c = {"MethodName": method}
    if comp:
        c["Target"] = ref(target_id, comp)
    else:
        c["TargetObject"] = ref(target_id)
    if arg is not None:
        if isinstance(arg, bool):
            c["Argument"] = "Bool"
            c["BoolValue"] = arg
        elif isinstance(arg, int):
            c["Argument"] = "Int"
            c["IntValue"] = arg
        elif isinstance(arg, float):
            c["Argument"] = "Float"
            c["FloatValue"] = arg
    return c


# ---------------------------------------------------------------- stickman rig (archer)
RIG_H = 2.0 / (5.0 * 0.0007)
HIPS, SPINE, NECK = 270.0, 168.0, 28.0
HEAD_R = (RIG_H - HIPS - SPINE - NECK) / 2.0
SHOULDER_H, SHOULDER_X = 158.0, 24.0
UARM, LARM, HAND = 118.0, 112.0, 22.0
HIP_X, ULEG, LLEG = 22.0, 126.0, 126.0
FOOT_R = HIPS - ULEG - LLEG
FOOT_L = 40.0


def rig(doc, prefix, parent, height, material):
    """The joint tree of StickmanRig.Build, as scene objects under a "Model" child: a bone figure
    RIG_H tall in rig units."""
    model = f"{prefix}model"
    bones = []

    def joint(jid, name, par, lp, shape, start, end, radius):
        doc.obj(jid, name, parent=par, pos=lp, comps={"FigureBone": {
            "Shape": shape, "Start": v3(*start), "End": v3(*end), "Radius": r(radius)}})
        bones.append(ref(jid, "FigureBone"))

    doc.obj(model, "Model", parent=parent, scale=(height * 0.0007,) * 3,
            comps={"BoneFigure": {}, "MeshRenderer": {"SharedMaterial": material}})
    joint(f"{prefix}hips", "Hips", model, (0, HIPS, 0), "Limb", (-HIP_X, 0, 0), (HIP_X, 0, 0), 20)
    joint(f"{prefix}spine", "Spine", f"{prefix}hips", None, "Limb", (0, 0, 0), (0, SPINE, 0), 22)
    joint(f"{prefix}neck", "Neck", f"{prefix}spine", (0, SPINE, 0), "Limb", (0, 0, 0), (0, NECK, 0), 16)
    joint(f"{prefix}head", "Head", f"{prefix}neck", (0, NECK, 0), "Ball", (0, 0, 0), (0, HEAD_R, 0), HEAD_R)
    for side, x in ((".L", -1), (".R", 1)):
        s = side[1].lower()
        joint(f"{prefix}uarm-{s}", "UpperArm" + side, f"{prefix}spine", (x * SHOULDER_X, SHOULDER_H, 0), "Limb", (0, 0, 0), (0, -UARM, 0), 17)
        joint(f"{prefix}larm-{s}", "LowerArm" + side, f"{prefix}uarm-{s}", (0, -UARM, 0), "Limb", (0, 0, 0), (0, -LARM, 0), 16)
        joint(f"{prefix}hand-{s}", "Hand" + side, f"{prefix}larm-{s}", (0, -LARM, 0), "Limb", (0, 0, 0), (0, -HAND, 0), 19)
    for side, x in ((".L", -1), (".R", 1)):
        s = side[1].lower()
        joint(f"{prefix}uleg-{s}", "UpperLeg" + side, f"{prefix}hips", (x * HIP_X, 0, 0), "Limb", (0, 0, 0), (0, -ULEG, 0), 19)
        joint(f"{prefix}lleg-{s}", "LowerLeg" + side, f"{prefix}uleg-{s}", (0, -ULEG, 0), "Limb", (0, 0, 0), (0, -LLEG, 0), 18)
        joint(f"{prefix}foot-{s}", "Foot" + side, f"{prefix}lleg-{s}", (0, -LLEG, 0), "Limb", (0, 0, -6), (0, 0, FOOT_L), FOOT_R)
    # The model's bone list names every joint in build order.
    for o in doc.objects:
        if o["id"] == model:
            o["components"]["BoneFigure"] = {"Bones": bones, "Height": RIG_H}
    return model
