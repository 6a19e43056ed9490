#!/usr/bin/env python3
"""Writes the three level scenes and their materials under assets/Assets/GameMain.

Run from the repository root: python3 tools/make_levels.py. The output is committed; edit the
tables here and run it again rather than editing the scene files by hand.
"""
import json
import math
import random
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain"
MAT = "Assets/GameMain/Materials/Level/"

LEVELS = [
    # name, water colours (shallow, deep, crest), sky (top, bottom), island colours, seed
    dict(name="Level1", water=[0.07, 0.40, 0.62, 1], deep=[0.02, 0.15, 0.34, 1], crest=[0.62, 0.86, 0.96, 1],
         sky_top=[0.36, 0.64, 0.93, 1], sky_bottom=[0.80, 0.92, 0.99, 1], sand=[0.93, 0.84, 0.60, 1],
         grass=[0.35, 0.68, 0.30, 1], rock=[0.52, 0.50, 0.48, 1], wave=(0.45, 0.25, 1.0, 4), seed=11),
    dict(name="Level2", water=[0.06, 0.44, 0.48, 1], deep=[0.01, 0.18, 0.24, 1], crest=[0.66, 0.90, 0.85, 1],
         sky_top=[0.98, 0.62, 0.42, 1], sky_bottom=[1.0, 0.88, 0.70, 1], sand=[0.96, 0.80, 0.58, 1],
         grass=[0.55, 0.70, 0.28, 1], rock=[0.60, 0.45, 0.38, 1], wave=(0.5, 0.22, 1.2, 4), seed=23),
    dict(name="Level3", water=[0.10, 0.26, 0.52, 1], deep=[0.03, 0.08, 0.26, 1], crest=[0.60, 0.68, 0.90, 1],
         sky_top=[0.22, 0.26, 0.52, 1], sky_bottom=[0.62, 0.58, 0.82, 1], sand=[0.82, 0.78, 0.70, 1],
         grass=[0.28, 0.52, 0.42, 1], rock=[0.40, 0.42, 0.50, 1], wave=(0.55, 0.2, 1.3, 8), seed=37),
]


def write(path: Path, data) -> None:
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(json.dumps(data, indent=2, ensure_ascii=False) + "\n", encoding="utf-8")


def material(shader, props, queue="Opaque"):
    return {"shader": shader, "queue": queue, "properties": props}


def renderer(primitive, mat, **extra):
    fields = {"Primitive": primitive, "SharedMaterial": {"asset": mat}}
    fields.update(extra)
    return {"type": "KTGF.Engine.MeshRenderer", "fields": fields}


def obj(name, position=None, rotation=None, scale=None, components=None, children=None, **kw):
    o = {"name": name}
    if position is not None: o["position"] = position
    if rotation is not None: o["rotation"] = rotation
    if scale is not None: o["scale"] = scale
    o.update(kw)
    if components: o["components"] = components
    if children: o["children"] = children
    return o


def island(rng, level, i, x, z):
    name = level["name"]
    r = rng.uniform(2.5, 4.5)
    parts = [
        obj("sand", position=[0, 0.1, 0], scale=[r * 2, 1.8, r * 2],
            components=[renderer("Cylinder", f"{MAT}{name}_Sand.mat")]),
        obj("hill", position=[0, 0.9, 0], scale=[r * 1.3, r * 0.7, r * 1.3],
            components=[renderer("Sphere", f"{MAT}{name}_Grass.mat")]),
    ]
    for k in range(rng.randint(1, 3)):
        a = rng.uniform(0, math.tau)
        d = rng.uniform(r * 0.5, r * 0.95)
        s = rng.uniform(0.6, 1.2)
        parts.append(obj(f"rock{k}", position=[round(math.cos(a) * d, 2), 1.1, round(math.sin(a) * d, 2)],
                         rotation=[0, round(rng.uniform(0, 360), 1), 0], scale=[s, s * 0.8, s],
                         components=[renderer("Cube", f"{MAT}{name}_Rock.mat")]))
    return obj(f"Island{i}", position=[x, 0, z], children=parts)


CAMERA_SETTING = "Assets/GameMain/Configs/CameraSetting.asset"


def camera_rig(level):
    """The camera rig the follower drives (root, yaw "_root", pitch "_arm", "_cameraPoint" with the main
    camera) posed as the home view settles, so the first frames before the player shows look right;
    and the holder of the camera settings asset."""
    settings = json.loads((ROOT / "Configs" / "CameraSetting.asset").read_text(encoding="utf-8"))["fields"]
    home = settings["HomeView_Cpi" if settings["cPI"] else "HomeView"]
    ox, oy, oz = home["offset"]
    camera = obj("Main Camera", tag="MainCamera", components=[{
        "type": "KTGF.Engine.Camera",
        "fields": {"FieldOfView": 55, "NearClip": 0.3, "FarClip": 400, "Depth": 0, "ClearFlags": "Sky",
                   "SkyTopColor": level["sky_top"], "SkyBottomColor": level["sky_bottom"]}}])
    point = obj("_cameraPoint", position=[ox, oy, -oz], children=[camera])
    arm = obj("_arm", rotation=[home["evel"], 0, 0], children=[point])
    yaw = obj("_root", rotation=[0, home["rotate"], 0], children=[arm])
    rig = obj("CameraRig", position=[0, -0.5, 0], components=[{"type": "KTGF.CameraFollower"}], children=[yaw])
    holder = obj("CameraSetting", components=[{"type": "KTGF.CameraSetting", "fields": {"Setting": {"asset": CAMERA_SETTING}}}])
    return [rig, holder]


def water_sampler(level):
    """The level water's sampler: it carries the water material, which the boats' samplers read."""
    h, f, s, n = level["wave"]
    return {"type": "KTGF.GetPosOnWater", "fields": {
        "WaterMaterial": {"asset": f"{MAT}{level['name']}_Water.mat"}, "heightScale": 1, "sineCount": n}}


# Fish areas per level: centre (x, z), width (x), height (z), and how many fish of the kinds 3000..3003.
# Around the start so the player meets fish within seconds; later levels hold more of the bigger kinds.
FISH_AREAS = {
    "Level1": [(0, 11, 10, 6, (5, 1, 0, 0)), (-11, 3, 8, 8, (3, 2, 0, 0)), (11, 4, 8, 8, (3, 1, 1, 0)),
               (0, -10, 10, 6, (2, 2, 1, 0))],
    "Level2": [(0, 11, 10, 6, (3, 2, 1, 0)), (-11, 3, 8, 8, (2, 2, 2, 0)), (11, 4, 8, 8, (1, 3, 1, 1)),
               (0, -10, 10, 6, (1, 2, 2, 1))],
    "Level3": [(0, 11, 10, 6, (1, 2, 2, 1)), (-11, 3, 8, 8, (0, 2, 3, 1)), (11, 4, 8, 8, (0, 2, 2, 2)),
               (0, -10, 10, 6, (0, 1, 3, 2))],
}


def fish_areas(level):
    """The level's fish areas, placed under the gameplay root (they show their fish when it switches on)."""
    areas = []
    for i, (x, z, w, h, (c1, c2, c3, c4)) in enumerate(FISH_AREAS[level["name"]]):
        areas.append(obj(f"FishArea{i}", position=[x, 0, z], components=[{
            "type": "KTGF.SceneFishArea",
            "fields": {"_width": w, "_height": h, "_fish1Count": c1, "_fish2Count": c2, "_fish3Count": c3,
                       "_fish4Count": c4}}]))
    return areas


# Shop zones per level: (x, z) of each zone's trigger. Clear of the fish areas and islands, a couple of
# seconds' sail from the start at (0, 0), and beyond the blades' reach from there even when upgraded, so
# neither fires while the boat sits at the start. The upgrade shop lies ahead, the store behind.
SHOPS = {
    "Level1": dict(sell=(-9.0, -7.0), upgrade=(9.0, 12.0)),
    "Level2": dict(sell=(9.0, -7.0), upgrade=(-11.5, 10.5)),
    "Level3": dict(sell=(-9.0, -7.0), upgrade=(9.0, 12.0)),
}
SHOP_TRIGGER_RADIUS = 2.4


def shop_visual(level, template, roof):
    """The building's look: the visual children of its model template (templates can't be nested in a
    scene, so they are copied as plain objects; the model's origin is the zone's centre, inside its ring
    of buoys, with the hut behind on +z), or plain primitives when the template is missing."""
    path = ROOT / "Entities" / template
    if path.exists():
        model = json.loads(path.read_text(encoding="utf-8"))["object"]
        return obj("building", components=model.get("components"), children=model.get("children"))
    name = level["name"]
    return obj("building", position=[0, 0, 5.0], children=[
        obj("jetty", position=[0, 0.15, -2.5], scale=[2.4, 0.3, 3.0], components=[renderer("Cube", f"{MAT}{name}_Sand.mat")]),
        obj("house", position=[0, 1.4, 0], scale=[4.0, 2.8, 3.0], components=[renderer("Cube", f"{MAT}{name}_Rock.mat")]),
        obj("roof", position=[0, 3.1, 0], scale=[4.4, 0.6, 3.4], components=[renderer("Cube", f"{MAT}{name}_{roof}.mat")]),
    ])


def shop_zones(level):
    """The sell store and the upgrade shop, under the gameplay root: each a zone behaviour with a trigger
    child (collider and forwarding behaviour) and its building; the store also has its "sellPoint"."""
    shops = SHOPS[level["name"]]
    trigger = lambda: obj("trigger", components=[
        {"type": "KTGF.Engine.SphereCollider", "fields": {"IsTrigger": True, "Radius": SHOP_TRIGGER_RADIUS, "Center": [0, 0.5, 0]}},
        {"type": "KTGF.SceneTrigger"}])
    # Unturned: the hut stands on the zone's far side from the camera, which looks along +z.
    sx, sz = shops["sell"]
    ux, uz = shops["upgrade"]
    sell = obj("SellStore", position=[sx, 0, sz], components=[{"type": "KTGF.SceneSellStore"}],
               children=[trigger(), obj("sellPoint", position=[0, 1.2, 4.3]), shop_visual(level, "Shop_Sell.template", "Grass")])
    upgrade = obj("UpgradeShop", position=[ux, 0, uz], components=[{"type": "KTGF.SceneUpgradeShop"}],
                  children=[trigger(), shop_visual(level, "Shop_Upgrade.template", "Sand")])
    return [sell, upgrade]


def level_scene(level):
    rng = random.Random(level["seed"])
    name = level["name"]
    h, f, s, n = level["wave"]
    islands = []
    # Clear of the play area (shops and fish areas lie within about 16 units of the start): no collision keeps boats off islands.
    spots = [(-22, 24), (21, 30), (0, 38), (-30, 6), (31, 12), (-30, -18), (30, -22), (0, 52), (-8, -40)]
    for i, (x, z) in enumerate(spots):
        islands.append(island(rng, level, i, x + rng.uniform(-4, 4), z + rng.uniform(-4, 4)))
    environment = obj("Environment", components=[{"type": "KTGF.SceneLocalization"}], children=[
        *camera_rig(level),
        obj("Directional Light", rotation=[50, -35, 0], components=[{
            "type": "KTGF.Engine.Light",
            "fields": {"Color": [1, 0.97, 0.9, 1], "Intensity": 1.05, "AmbientColor": [0.30, 0.33, 0.40, 1]}}]),
        obj("Water", position=[0, 0, 0], components=[
            renderer("Grid", f"{MAT}{name}_Water.mat", GridSizeX=140, GridSizeZ=140, GridCellsX=96, GridCellsZ=96),
            water_sampler(level)]),
        obj("Islands", children=islands),
    ])
    ui = obj("UICamera", tag="UICamera", components=[{
        "type": "KTGF.Engine.Camera",
        "fields": {"Orthographic": True, "OrthographicSize": 5, "Depth": 10, "ClearFlags": "DepthOnly",
                   "CullingMask": 0}}])
    reader = obj("LevelReader", components=[{"type": "KTGF.LevelReader"}])
    # Stored inactive: the level reader switches it on once the level game has the scene.
    gameplay = obj("Gameplay", active=False)
    gameplay.setdefault("children", []).extend(shop_zones(level))
    gameplay.setdefault("children", []).extend(fish_areas(level))
    return {"objects": [environment, ui, reader, gameplay]}


def main():
    for level in LEVELS:
        name = level["name"]
        h, f, s, n = level["wave"]
        write(ROOT / "Materials" / "Level" / f"{name}_Water.mat", material("Water", {
            "_Color": level["water"], "_DeepColor": level["deep"], "_CrestColor": level["crest"],
            "_WaveHeight": h, "_WaveFrequency": f, "_WaveSpeed": s, "_SineCount": n, "_Glossiness": 0.4}))
        write(ROOT / "Materials" / "Level" / f"{name}_Sand.mat", material("Lit", {"_Color": level["sand"], "_Glossiness": 0.05}))
        write(ROOT / "Materials" / "Level" / f"{name}_Grass.mat", material("Lit", {"_Color": level["grass"], "_Glossiness": 0.1}))
        write(ROOT / "Materials" / "Level" / f"{name}_Rock.mat", material("Lit", {"_Color": level["rock"], "_Glossiness": 0.15}))
        write(ROOT / "Scenes" / "Level" / f"{name}.scene", level_scene(level))


if __name__ == "__main__":
    main()
