#!/usr/bin/env python3
"""Writes the level scenes, their materials and buoy meshes under assets/Assets/GameMain.

Run from the repository root: python3 tools/make_levels.py. The output is committed; edit the
level records in LEVELS and run it again rather than editing the scene files by hand.
"""
import json
import math
import random
from dataclasses import dataclass
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
import make_models  # noqa: E402  (its mesh builder and palette draw the buoy lines)

ROOT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain"
MAT = "Assets/GameMain/Materials/Level/"

@dataclass(frozen=True)
class FishArea:
    """A rectangle of sea where fish swim: its centre (x, z), its size along x (width) and z (height),
    how many fish of the four kinds 3000..3003 it keeps, and further kinds as (entity type id, count)."""
    x: float
    z: float
    width: float
    height: float
    fish1: int = 0
    fish2: int = 0
    fish3: int = 0
    fish4: int = 0
    extra: tuple = ()
    # Developer mode's F key may make the area follow the boat.
    can_follow: bool = False


@dataclass(frozen=True)
class Level:
    """One level scene: everything the generator draws it from. Colours are RGBA; the wave is (height,
    frequency, speed, sine count); the seed places its islands. The play area is a circle of play_radius
    around the start at (0, 0) that the boat's centre never leaves, marked by a line of buoys in the two
    buoy colours (make_models palette names) just outside it. The shops are the (x, z) of the sell
    store's and the upgrade shop's triggers: clear of the fish areas and islands, a couple of seconds'
    sail from the start, and beyond the blades' reach from there even when upgraded, so neither fires
    while the boat sits at the start."""
    name: str
    water: tuple
    deep: tuple
    crest: tuple
    sky_top: tuple
    sky_bottom: tuple
    sand: tuple
    grass: tuple
    rock: tuple
    wave: tuple
    seed: int
    fish_areas: tuple
    sell: tuple
    upgrade: tuple
    play_radius: float
    buoy_colours: tuple


# The levels in the order of the Level table's rows (its AssetName is the name here). Fish areas lie
# around the start so the player meets fish within seconds; later levels hold more of the bigger kinds.
# The first level's areas may follow the boat in developer mode (F), to try catches without sailing.
# The upgrade shop lies ahead, the store behind.
LEVELS = [
    Level("Level1", water=(0.07, 0.40, 0.62, 1), deep=(0.02, 0.15, 0.34, 1), crest=(0.62, 0.86, 0.96, 1),
          sky_top=(0.36, 0.64, 0.93, 1), sky_bottom=(0.80, 0.92, 0.99, 1), sand=(0.93, 0.84, 0.60, 1),
          grass=(0.35, 0.68, 0.30, 1), rock=(0.52, 0.50, 0.48, 1), wave=(0.45, 0.25, 1.0, 4), seed=11,
          fish_areas=(FishArea(0, 11, 10, 6, fish1=5, fish2=1, can_follow=True),
                      FishArea(-11, 4, 8, 6, fish1=3, fish2=2, can_follow=True),
                      FishArea(11, 4.5, 8, 7, fish1=3, fish2=1, fish3=1, can_follow=True),
                      FishArea(0, -10, 10, 6, fish1=2, fish2=2, fish3=1, can_follow=True)),
          sell=(-9.5, -8.0), upgrade=(9.0, 12.0), play_radius=30.0, buoy_colours=("red", "white")),
    Level("Level2", water=(0.06, 0.44, 0.48, 1), deep=(0.01, 0.18, 0.24, 1), crest=(0.66, 0.90, 0.85, 1),
          sky_top=(0.98, 0.62, 0.42, 1), sky_bottom=(1.0, 0.88, 0.70, 1), sand=(0.96, 0.80, 0.58, 1),
          grass=(0.55, 0.70, 0.28, 1), rock=(0.60, 0.45, 0.38, 1), wave=(0.5, 0.22, 1.2, 4), seed=23,
          fish_areas=(FishArea(0, 11, 10, 6, fish1=3, fish2=2, fish3=1),
                      FishArea(-11, 4, 8, 6, fish1=2, fish2=2, fish3=2),
                      FishArea(11, 4.5, 8, 7, fish1=1, fish2=3, fish3=1, fish4=1),
                      FishArea(0, -10, 10, 6, fish1=1, fish2=2, fish3=2, fish4=1)),
          sell=(9.5, -8.0), upgrade=(-9.0, 12.0), play_radius=32.0, buoy_colours=("orange", "yellow")),
    Level("Level3", water=(0.10, 0.26, 0.52, 1), deep=(0.03, 0.08, 0.26, 1), crest=(0.60, 0.68, 0.90, 1),
          sky_top=(0.22, 0.26, 0.52, 1), sky_bottom=(0.62, 0.58, 0.82, 1), sand=(0.82, 0.78, 0.70, 1),
          grass=(0.28, 0.52, 0.42, 1), rock=(0.40, 0.42, 0.50, 1), wave=(0.55, 0.2, 1.3, 8), seed=37,
          fish_areas=(FishArea(0, 11, 10, 6, fish1=1, fish2=2, fish3=2, fish4=1),
                      FishArea(-11, 4, 8, 6, fish2=2, fish3=3, fish4=1),
                      FishArea(11, 4.5, 8, 7, fish2=2, fish3=2, fish4=2),
                      FishArea(0, -10, 10, 6, fish2=1, fish3=3, fish4=2)),
          sell=(-9.5, -8.0), upgrade=(9.0, 12.0), play_radius=34.0, buoy_colours=("yellow", "navy")),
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


def island(rng, level, i, x, z, r):
    """An island of sand radius r: sand, a grassy hill and rocks, with a solid collider (a sphere at the
    waterline, which meets the boat's sphere on the sand's edge)."""
    name = level.name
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
    solid = {"type": "KTGF.Engine.SphereCollider", "fields": {"Radius": round(r, 3), "Center": [0, 0, 0]}}
    return obj(f"Island{i}", position=[round(x, 3), 0, round(z, 3)], components=[solid], children=parts)


CAMERA_SETTING = "Assets/GameMain/Configs/CameraSetting.asset"

# The sea to the horizon: the near sea (the wave grid) stays centred ahead of the camera, moved in whole
# cells so its waves never swim; under it a flat far sea reaches past the fog's end, below the deepest
# trough so it never shows through the near one. The fog (start, end, in metres from the camera) fades
# both into the sky's horizon colour; the play area stays clear of it.
NEAR_SEA = dict(size=140, cells=96, ahead=30)
FAR_SEA_SIZE = 2400
FOG = (60, 320)
FAR_CLIP = 1500


def camera_rig(level):
    """The camera rig the follower drives (root, yaw "_root", pitch "_arm", "_cameraPoint" with the main
    camera) posed as the home view settles, so the first frames before the player shows look right;
    and the holder of the camera settings asset."""
    settings = json.loads((ROOT / "Configs" / "CameraSetting.asset").read_text(encoding="utf-8"))["fields"]
    home = settings["HomeView_Cpi" if settings["cPI"] else "HomeView"]
    ox, oy, oz = home["offset"]
    camera = obj("Main Camera", tag="MainCamera", components=[{
        "type": "KTGF.Engine.Camera",
        "fields": {"FieldOfView": 55, "NearClip": 0.3, "FarClip": FAR_CLIP, "Depth": 0, "ClearFlags": "Sky",
                   "SkyTopColor": level.sky_top, "SkyBottomColor": level.sky_bottom,
                   "FogStart": FOG[0], "FogEnd": FOG[1]}}])
    point = obj("_cameraPoint", position=[ox, oy, -oz], children=[camera])
    arm = obj("_arm", rotation=[home["evel"], 0, 0], children=[point])
    yaw = obj("_root", rotation=[0, home["rotate"], 0], children=[arm])
    rig = obj("CameraRig", position=[0, -0.5, 0], components=[{"type": "KTGF.CameraFollower"}], children=[yaw])
    holder = obj("CameraSetting", components=[{"type": "KTGF.CameraSetting", "fields": {"Setting": {"asset": CAMERA_SETTING}}}])
    return [rig, holder]


def water_sampler(level):
    """The level water's sampler: it carries the water material, which the boats' samplers read."""
    h, f, s, n = level.wave
    return {"type": "KTGF.GetPosOnWater", "fields": {
        "WaterMaterial": {"asset": f"{MAT}{level.name}_Water.mat"}, "heightScale": 1, "sineCount": n}}


def fish_areas(level):
    """The level's fish areas, placed under the gameplay root (they show their fish when it switches on)."""
    areas = []
    for i, a in enumerate(level.fish_areas):
        fields = {"_width": a.width, "_height": a.height, "_fish1Count": a.fish1, "_fish2Count": a.fish2,
                  "_fish3Count": a.fish3, "_fish4Count": a.fish4}
        if a.extra:
            fields["_extraFish"] = [{"EntityTypeId": t, "Count": c} for t, c in a.extra]
        if a.can_follow:
            fields["_canFollowBoat"] = True
        areas.append(obj(f"FishArea{i}", position=[a.x, 0, a.z], components=[{"type": "KTGF.SceneFishArea", "fields": fields}]))
    return areas


SHOP_TRIGGER_RADIUS = 2.4
# The solid part of a shop: its pier and hut on the zone's far side (+z), as one box in the zone's frame;
# the buoy ring in front stays open water.
SHOP_SOLID = dict(center=(0.0, 0.3, 4.9), size=(5.4, 3.0, 2.6))
SHOP_RING_RADIUS = 3.4


def shop_visual(level, template, roof):
    """The building's look: the visual children of its model template (templates can't be nested in a
    scene, so they are copied as plain objects; the model's origin is the zone's centre, inside its ring
    of buoys, with the hut behind on +z), or plain primitives when the template is missing."""
    path = ROOT / "Entities" / template
    if path.exists():
        model = json.loads(path.read_text(encoding="utf-8"))["object"]
        return obj("building", components=model.get("components"), children=model.get("children"))
    name = level.name
    return obj("building", position=[0, 0, 5.0], children=[
        obj("jetty", position=[0, 0.15, -2.5], scale=[2.4, 0.3, 3.0], components=[renderer("Cube", f"{MAT}{name}_Sand.mat")]),
        obj("house", position=[0, 1.4, 0], scale=[4.0, 2.8, 3.0], components=[renderer("Cube", f"{MAT}{name}_Rock.mat")]),
        obj("roof", position=[0, 3.1, 0], scale=[4.4, 0.6, 3.4], components=[renderer("Cube", f"{MAT}{name}_{roof}.mat")]),
    ])


def shop_zones(level):
    """The sell store and the upgrade shop, under the gameplay root: each a zone behaviour with a trigger
    child (collider and forwarding behaviour) and its building; the store also has its "sellPoint"."""
    trigger = lambda: obj("trigger", components=[
        {"type": "KTGF.Engine.SphereCollider", "fields": {"IsTrigger": True, "Radius": SHOP_TRIGGER_RADIUS, "Center": [0, 0.5, 0]}},
        {"type": "KTGF.SceneTrigger"}])
    solid = lambda: obj("pier", components=[{"type": "KTGF.Engine.BoxCollider", "fields": {
        "Center": list(SHOP_SOLID["center"]), "Size": list(SHOP_SOLID["size"])}}])
    # Unturned: the hut stands on the zone's far side from the camera, which looks along +z.
    sx, sz = level.sell
    ux, uz = level.upgrade
    sell = obj("SellStore", position=[sx, 0, sz], components=[{"type": "KTGF.SceneSellStore"}],
               children=[trigger(), obj("sellPoint", position=[0, 1.2, 4.3]), shop_visual(level, "Shop_Sell.template", "Grass"), solid()])
    upgrade = obj("UpgradeShop", position=[ux, 0, uz], components=[{"type": "KTGF.SceneUpgradeShop"}],
                  children=[trigger(), shop_visual(level, "Shop_Upgrade.template", "Sand"), solid()])
    return [sell, upgrade]


# The play area's edge band (the boat is turned along the edge over its last EDGE_WIDTH metres) and the
# spacing of the buoy line just outside it.
EDGE_WIDTH = 4.0
BUOY_SPACING = 3.2
BOAT_RADIUS = 1.2  # the player's solid sphere

# Islands inside the play area stand between the eight compass headings from the start (so a boat sailing
# straight out in any of them meets the edge, not an island) and at least ISLAND_CLEARANCE from fish areas,
# shop rings and piers; the boat's lane along the edge stays free. Further islands dress the view outside.
ISLAND_CLEARANCE = 2.0
INNER_ISLANDS = 4
OUTER_ISLAND_SPOTS = [(-22, 24), (21, 30), (0, 38), (-30, 6), (31, 12), (-30, -18), (30, -22), (0, 52), (-8, -40)]


def footprints(level):
    """What inside islands must keep clear of: (kind, centre x, z, half x, half z) boxes and circles."""
    out = []
    for a in level.fish_areas:
        out.append(("box", a.x, a.z, a.width / 2, a.height / 2))
    for kind, (sx, sz) in (("sell", level.sell), ("upgrade", level.upgrade)):
        out.append(("circle", sx, sz, SHOP_RING_RADIUS, SHOP_RING_RADIUS))
        cx, _, cz = SHOP_SOLID["center"]
        out.append(("box", sx + cx, sz + cz, SHOP_SOLID["size"][0] / 2, SHOP_SOLID["size"][2] / 2))
    out.append(("circle", 0, 0, 6, 6))  # the start and the ring around it
    return out


def clearance(x, z, r, shape):
    kind, cx, cz, hx, hz = shape
    if kind == "circle":
        return math.hypot(x - cx, z - cz) - hx - r
    dx = max(abs(x - cx) - hx, 0)
    dz = max(abs(z - cz) - hz, 0)
    return math.hypot(dx, dz) - r


def inner_islands(rng, level):
    radius = level.play_radius
    spots = []
    for k in range(8):
        a = math.radians(22.5 + 45 * k + rng.uniform(-4, 4))
        r = rng.uniform(2.5, 3.8)
        # as far out as the edge lane allows, else a little further in
        for d in (radius - EDGE_WIDTH - 2.5 - r - BOAT_RADIUS, radius - 12 - r, radius - 15 - r):
            if d <= 0:  # a play area too small for this island
                continue
            x, z = d * math.cos(a), d * math.sin(a)
            half_angle = math.degrees(math.asin(min(1.0, (r + BOAT_RADIUS + 0.8) / d)))
            if half_angle > 22.5 - 4:
                continue
            if all(clearance(x, z, r, f) >= ISLAND_CLEARANCE for f in footprints(level)):
                spots.append((x, z, r))
                break
    # A few, not a ring of them: every other free gap at most.
    rng.shuffle(spots)
    return spots[:INNER_ISLANDS]


def buoy(colour):
    """One spar buoy of the edge line, tall enough to stand out of every wave: a coloured body, a white
    top and a small light."""
    m = make_models.Mesh()
    m.cylinder((0, -1.3, 0), 0.34, 1.5, colour, sides=6, top=colour, radius_top=0.3)
    m.cylinder((0, 0.2, 0), 0.3, 0.8, "white", sides=6, top="white", radius_top=0.18)
    m.box((0, 1.08, 0), (0.16, 0.16, 0.16), "yellow")
    return m


def buoy_path(level, tag):
    return f"Models/Props/Buoy_{level.name}_{tag}.obj"


def play_area(level):
    """The play area and its marker: a line of buoys just outside the edge, which the scene's
    buoy-line behaviour lays out round the circle from the two buoy models."""
    radius = level.play_radius + BOAT_RADIUS + 0.6
    models = [{"asset": "Assets/GameMain/" + buoy_path(level, tag)} for tag in "AB"]
    count = max(12, 2 * int(round(math.pi * radius / BUOY_SPACING)))
    return obj("PlayArea", components=[{"type": "KTGF.ScenePlayArea", "fields": {
        "Radius": level.play_radius, "EdgeWidth": EDGE_WIDTH}}], children=[
        obj("BuoyLine", components=[
            {"type": "KTGF.Engine.MeshRenderer", "fields": {
                "SharedMaterial": {"asset": "Assets/GameMain/Materials/Models/Shop.mat"}}},
            {"type": "KTGF.SceneBuoyLine", "fields": {
                "BuoyA": models[0], "BuoyB": models[1], "Radius": round(radius, 3), "Count": count}}])])


def sea(level):
    """The near wave grid (with the level's water sampler) and the flat far sea under it, both kept
    ahead of the camera."""
    name = level.name
    h, f, s, n = level.wave
    size, cells = NEAR_SEA["size"], NEAR_SEA["cells"]
    near = obj("Water", position=[0, 0, 0], components=[
        renderer("Grid", f"{MAT}{name}_Water.mat", GridSizeX=size, GridSizeZ=size, GridCellsX=cells, GridCellsZ=cells),
        water_sampler(level),
        {"type": "KTGF.SeaFollower", "fields": {"Step": size / cells, "Ahead": NEAR_SEA["ahead"]}}])
    # The waves reach 2h at most (both axis sums at their peak); the far sea lies just below that.
    far = obj("FarSea", position=[0, round(-(2 * h + 0.15), 3), 0], components=[
        renderer("Grid", f"{MAT}{name}_FarWater.mat", GridSizeX=FAR_SEA_SIZE, GridSizeZ=FAR_SEA_SIZE, GridCellsX=4, GridCellsZ=4),
        {"type": "KTGF.SeaFollower", "fields": {"Step": 0, "Ahead": 0}}])
    return [near, far]


def level_scene(level):
    rng = random.Random(level.seed)
    name = level.name
    radius = level.play_radius
    islands = []
    for x, z, r in inner_islands(rng, level):
        islands.append(island(rng, level, len(islands), x, z, r))
    # Outer islands: beyond the buoy line, their shores at least a few metres past it.
    for (x, z) in OUTER_ISLAND_SPOTS:
        r = rng.uniform(2.5, 4.5)
        x, z = x + rng.uniform(-4, 4), z + rng.uniform(-4, 4)
        d = math.hypot(x, z)
        need = radius + BOAT_RADIUS + 4 + r
        if d < need:
            x, z = x * need / d, z * need / d
        islands.append(island(rng, level, len(islands), x, z, r))
    environment = obj("Environment", components=[{"type": "KTGF.SceneLocalization"}], children=[
        *camera_rig(level),
        obj("Directional Light", rotation=[50, -35, 0], components=[{
            "type": "KTGF.Engine.Light",
            "fields": {"Color": [1, 0.97, 0.9, 1], "Intensity": 1.05, "AmbientColor": [0.30, 0.33, 0.40, 1]}}]),
        *sea(level),
        obj("Islands", children=islands),
        play_area(level),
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
    check_layout(level, islands)
    return {"objects": [environment, ui, reader, gameplay]}


def check_layout(level, islands):
    """Refuses a layout whose fish areas, shops or inner islands poke out of the play area. (A refusal is
    an exit, not an assert, so it holds under python -O too.)"""
    radius = level.play_radius
    for a in level.fish_areas:
        corner = math.hypot(abs(a.x) + a.width / 2, abs(a.z) + a.height / 2)
        if corner > radius - 2:
            raise SystemExit(f"make_levels: {level.name}: fish area at {a.x},{a.z} reaches the edge")
    for kind, cx, cz, hx, hz in footprints(level):
        if math.hypot(abs(cx) + hx, abs(cz) + hz) > radius - 2:
            raise SystemExit(f"make_levels: {level.name}: {kind} at {cx},{cz} reaches the edge")
    inner = [i for i in islands if math.hypot(i["position"][0], i["position"][2]) < radius]
    if len(inner) < 2:
        raise SystemExit(f"make_levels: {level.name}: only {len(inner)} islands inside the play area")


def check_levels(levels):
    """Refuses records that would overwrite each other's files or miss their buoy colours."""
    names = [level.name for level in levels]
    for name in sorted({n for n in names if names.count(n) > 1}):
        raise SystemExit(f"make_levels: two levels are named {name}; each writes its own scene and materials")
    for level in levels:
        if len(level.buoy_colours) != 2 or any(c not in make_models.PALETTE for c in level.buoy_colours):
            raise SystemExit(f"make_levels: {level.name}: buoy_colours must be two make_models palette names")


def main():
    check_levels(LEVELS)
    # Every scene is laid out (and its layout checked) before any file is written, so a refused level
    # leaves the committed content as it was.
    scenes = [(level, level_scene(level)) for level in LEVELS]
    for level, scene in scenes:
        name = level.name
        h, f, s, n = level.wave
        write(ROOT / "Materials" / "Level" / f"{name}_Water.mat", material("Water", {
            "_Color": level.water, "_DeepColor": level.deep, "_CrestColor": level.crest,
            "_WaveHeight": h, "_WaveFrequency": f, "_WaveSpeed": s, "_SineCount": n, "_Glossiness": 0.4}))
        # The far sea: the same colours without waves (the mean of the near sea's look).
        write(ROOT / "Materials" / "Level" / f"{name}_FarWater.mat", material("Water", {
            "_Color": level.water, "_DeepColor": level.deep, "_CrestColor": level.crest,
            "_WaveHeight": 0.0, "_WaveFrequency": f, "_WaveSpeed": s, "_SineCount": n, "_Glossiness": 0.25}))
        write(ROOT / "Materials" / "Level" / f"{name}_Sand.mat", material("Lit", {"_Color": level.sand, "_Glossiness": 0.05}))
        write(ROOT / "Materials" / "Level" / f"{name}_Grass.mat", material("Lit", {"_Color": level.grass, "_Glossiness": 0.1}))
        write(ROOT / "Materials" / "Level" / f"{name}_Rock.mat", material("Lit", {"_Color": level.rock, "_Glossiness": 0.15}))
        for tag, colour in zip("AB", level.buoy_colours):
            buoy(colour).write(ROOT / buoy_path(level, tag), f"{name} play area edge: buoy {tag}")
        write(ROOT / "Scenes" / "Level" / f"{name}.scene", scene)


if __name__ == "__main__":
    main()
