#!/usr/bin/env python3
"""Writes the game's low-poly models, their textures and materials, and the visual templates.

Run from anywhere: python3 tools/make_models.py. Output (committed):
  assets/Assets/GameMain/Models/**.obj          meshes (flat-shaded, normals included)
  assets/Assets/GameMain/Textures/*.png         the shared colour palette and the fish skins
  assets/Assets/GameMain/Materials/Models/*.mat materials
  assets/Assets/GameMain/Entities/*.template    the visual templates (see VISUAL_TEMPLATES)

Conventions: the world is left-handed (+x right, +y up, +z forward); a face's front is the side
where cross(b - a, c - a) points, i.e. its corners wind clockwise seen from the front. Models face
+z. Colours come from one palette texture (one texel per colour, faces map to texel centres), so a
model is one mesh and one material. Fish skins hold the normal look in the lower half of the
texture and the hit-flash look in the upper half (the fish code shifts the texture by 0.5 in v).

Templates written here that other code extends (colliders, bodies, children) are merged: the
generator replaces only the children it owns (named in OWNED_CHILDREN) and keeps everything else.
"""
import json
import math
import re
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
from pngout import write_png  # noqa: E402

ROOT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain"
A = "Assets/GameMain/"

# ---------------------------------------------------------------- palette

PALETTE = {
    # wood and hulls
    "wood": (0.72, 0.47, 0.26, 1), "wood_dark": (0.50, 0.31, 0.17, 1), "wood_light": (0.86, 0.66, 0.42, 1),
    "deck": (0.88, 0.72, 0.50, 1), "deck_dark": (0.70, 0.55, 0.36, 1), "deck_green": (0.56, 0.72, 0.62, 1),
    "deck_green_dark": (0.40, 0.55, 0.47, 1),
    "white": (0.96, 0.96, 0.94, 1), "offwhite": (0.88, 0.88, 0.85, 1), "grey": (0.58, 0.60, 0.64, 1),
    "dark": (0.16, 0.17, 0.20, 1), "black": (0.07, 0.07, 0.09, 1),
    "red": (0.86, 0.18, 0.16, 1), "red_dark": (0.58, 0.10, 0.10, 1), "orange": (1.0, 0.55, 0.12, 1),
    "yellow": (1.0, 0.84, 0.18, 1), "gold": (1.0, 0.76, 0.20, 1), "gold_dark": (0.80, 0.52, 0.08, 1),
    "navy": (0.12, 0.20, 0.42, 1), "blue": (0.18, 0.45, 0.85, 1), "sky": (0.45, 0.75, 0.98, 1),
    "glass": (0.30, 0.62, 0.86, 1), "teal": (0.10, 0.62, 0.62, 1), "green": (0.25, 0.70, 0.30, 1),
    "lime": (0.62, 0.90, 0.24, 1), "purple": (0.52, 0.30, 0.78, 1), "pink": (0.96, 0.45, 0.62, 1),
    "antifoul": (0.72, 0.16, 0.14, 1), "cream": (0.98, 0.92, 0.76, 1), "rope": (0.82, 0.72, 0.50, 1),
    # metals
    "iron": (0.55, 0.57, 0.60, 1), "iron_edge": (0.80, 0.82, 0.85, 1), "steel": (0.72, 0.84, 0.96, 1),
    "steel_edge": (0.94, 0.98, 1.0, 1), "leather": (0.42, 0.24, 0.14, 1), "handle_blue": (0.14, 0.26, 0.60, 1),
    "flame_core": (1.0, 0.92, 0.35, 1), "flame_mid": (1.0, 0.58, 0.10, 1), "flame_edge": (0.92, 0.20, 0.08, 1),
    # effects (translucent)
    "fx_water": (0.80, 0.95, 1.0, 0.85), "fx_foam": (1.0, 1.0, 1.0, 0.9), "fx_ripple": (0.70, 0.92, 1.0, 0.55),
    "fx_gold": (1.0, 0.88, 0.30, 0.85), "fx_gold_soft": (1.0, 0.92, 0.55, 0.16), "fx_spark": (1.0, 1.0, 0.80, 0.95),
    "fx_swirl": (0.85, 0.96, 1.0, 0.7), "fx_swirl_soft": (0.70, 0.90, 1.0, 0.25),
    "fx_fire": (1.0, 0.80, 0.25, 0.85), "fx_fire_soft": (1.0, 0.45, 0.10, 0.4), "fx_fire_core": (1.0, 0.90, 0.40, 0.7),
    "arrow": (1.0, 0.86, 0.10, 1), "arrow_edge": (0.95, 0.45, 0.05, 1),
}
PAL_SIZE = 16
PAL_INDEX = {name: i for i, name in enumerate(PALETTE)}
assert len(PALETTE) <= PAL_SIZE * PAL_SIZE


def pal_uv(name):
    k = PAL_INDEX[name]
    return ((k % PAL_SIZE + 0.5) / PAL_SIZE, 1.0 - (k // PAL_SIZE + 0.5) / PAL_SIZE)


def write_palette():
    px = bytearray(PAL_SIZE * PAL_SIZE * 4)
    for name, k in PAL_INDEX.items():
        c = PALETTE[name]
        for i in range(4):
            px[k * 4 + i] = int(round(c[i] * 255))
    write_png(ROOT / "Textures" / "Palette.png", PAL_SIZE, PAL_SIZE, px)


# ---------------------------------------------------------------- vectors

def add(a, b): return (a[0] + b[0], a[1] + b[1], a[2] + b[2])
def sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def mul(a, s): return (a[0] * s, a[1] * s, a[2] * s)
def dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def norm(a):
    l = math.sqrt(dot(a, a))
    return (0.0, 1.0, 0.0) if l < 1e-12 else (a[0] / l, a[1] / l, a[2] / l)


def centroid(pts):
    n = len(pts)
    return (sum(p[0] for p in pts) / n, sum(p[1] for p in pts) / n, sum(p[2] for p in pts) / n)


def newell(pts):
    """Polygon normal along cross(b - a, c - a) for the given corner order."""
    nx = ny = nz = 0.0
    for i in range(len(pts)):
        a, b = pts[i], pts[(i + 1) % len(pts)]
        nx += (a[1] - b[1]) * (a[2] + b[2])
        ny += (a[2] - b[2]) * (a[0] + b[0])
        nz += (a[0] - b[0]) * (a[1] + b[1])
    # Newell's sum equals cross(b - a, c - a) for a planar polygon: the engine's front.
    return (nx, ny, nz)


def rot_y(p, deg):
    r = math.radians(deg)
    c, s = math.cos(r), math.sin(r)
    # left-handed: +90 about y turns +z toward +x
    return (p[0] * c + p[2] * s, p[1], -p[0] * s + p[2] * c)


def rot_z(p, deg):
    r = math.radians(deg)
    c, s = math.cos(r), math.sin(r)
    return (p[0] * c - p[1] * s, p[0] * s + p[1] * c, p[2])


# ---------------------------------------------------------------- mesh builder

class Mesh:
    def __init__(self):
        self.faces = []  # (points, normal, uvs)

    def poly(self, pts, color=None, inside=None, out=None, double=False, uvs=None):
        """A flat polygon. The front is turned away from `inside` or toward `out` when given."""
        pts = [tuple(float(c) for c in p) for p in pts]
        n = newell(pts)
        if dot(n, n) < 1e-14:
            return
        flip = False
        if inside is not None and dot(n, sub(centroid(pts), inside)) < 0:
            flip = True
        if out is not None and dot(n, out) < 0:
            flip = True
        if uvs is None:
            uvs = [pal_uv(color)] * len(pts)
        if flip:
            pts, uvs = pts[::-1], uvs[::-1]
            n = mul(n, -1)
        n = norm(n)
        self._fan(pts, n, uvs)
        if double:
            # keep the first corner so the fan stays inside star-shaped outlines
            self._fan([pts[0]] + pts[:0:-1], mul(n, -1), [uvs[0]] + uvs[:0:-1])

    def _fan(self, pts, n, uvs):
        """Stores the polygon as fan triangles; slivers that turn over (a nearly straight corner)
        are dropped, a real fold is an authoring error."""
        total = math.sqrt(dot(newell(pts), newell(pts)))
        for i in range(1, len(pts) - 1):
            tri = [pts[0], pts[i], pts[i + 1]]
            c = cross(sub(tri[1], tri[0]), sub(tri[2], tri[0]))
            if dot(c, n) <= 0:
                if math.sqrt(dot(c, c)) > 0.02 * total:
                    raise ValueError(f"polygon folds over at corner {i}: {pts}")
                continue
            self.faces.append((tri, norm(c), [uvs[0], uvs[i], uvs[i + 1]]))

    def box(self, center, size, color, colors=None):
        """Axis-aligned box; `colors` may name per-face colours by key top/bottom/left/right/front/back."""
        cx, cy, cz = center
        hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        c = [(cx + sx * hx, cy + sy * hy, cz + sz * hz) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]
        # index = (sx>0)*4 + (sy>0)*2 + (sz>0)
        faces = {
            "left": [0, 1, 3, 2], "right": [4, 5, 7, 6], "bottom": [0, 1, 5, 4],
            "top": [2, 3, 7, 6], "back": [0, 2, 6, 4], "front": [1, 3, 7, 5],
        }
        for key, idx in faces.items():
            col = (colors or {}).get(key, color)
            if col is None:
                continue
            self.poly([c[i] for i in idx], col, inside=center)

    def prism(self, outline, y0, y1, color, side=None, bottom=None, inside=None):
        """A convex outline [(x, z)] extruded from y0 to y1."""
        top = [(x, y1, z) for x, z in outline]
        bot = [(x, y0, z) for x, z in outline]
        ins = inside or (sum(p[0] for p in outline) / len(outline), (y0 + y1) / 2, sum(p[1] for p in outline) / len(outline))
        self.poly(top, color, inside=ins)
        if bottom is not None:
            self.poly(bot, bottom, inside=ins)
        n = len(outline)
        for i in range(n):
            j = (i + 1) % n
            self.poly([bot[i], bot[j], top[j], top[i]], side or color, inside=ins)

    def loft(self, rings, colors, cap_start=None, cap_end=None):
        """Joins rings of equal length (closed polygons) with quads; colors[k] colours edge k."""
        for r in range(len(rings) - 1):
            a, b = rings[r], rings[r + 1]
            inside = mul(add(centroid(a), centroid(b)), 0.5)
            n = len(a)
            for k in range(n):
                m = (k + 1) % n
                col = colors[k] if isinstance(colors, list) else colors
                if col is None:
                    continue
                quad = [a[k], a[m], b[m], b[k]]
                # drop collapsed corners so tips stay clean
                clean = []
                for p in quad:
                    if not clean or dot(sub(p, clean[-1]), sub(p, clean[-1])) > 1e-10:
                        clean.append(p)
                if len(clean) > 2 and dot(sub(clean[0], clean[-1]), sub(clean[0], clean[-1])) < 1e-10:
                    clean.pop()
                if len(clean) >= 3:
                    self.poly(clean, col, inside=inside)
        if cap_start:
            self.poly(rings[0], cap_start, inside=centroid(rings[1]))
        if cap_end:
            self.poly(rings[-1], cap_end, inside=centroid(rings[-2]))

    def cylinder(self, base, radius, height, color, sides=10, top=None, bottom=None, axis="y", radius_top=None):
        rt = radius if radius_top is None else radius_top
        ring0, ring1 = [], []
        for i in range(sides):
            a = 2 * math.pi * i / sides
            ca, sa = math.cos(a), math.sin(a)
            if axis == "y":
                ring0.append(add(base, (ca * radius, 0, sa * radius)))
                ring1.append(add(base, (ca * rt, height, sa * rt)))
            elif axis == "z":
                ring0.append(add(base, (ca * radius, sa * radius, 0)))
                ring1.append(add(base, (ca * rt, sa * rt, height)))
            else:
                ring0.append(add(base, (0, ca * radius, sa * radius)))
                ring1.append(add(base, (height, ca * rt, sa * rt)))
        self.loft([ring0, ring1], color, cap_start=bottom, cap_end=top or color)

    def extend(self, other, offset=(0, 0, 0), rot=0.0):
        for pts, n, uvs in other.faces:
            self.faces.append(([add(rot_y(p, rot), offset) for p in pts], rot_y(n, rot), uvs))

    def scaled(self, f):
        """The same mesh scaled uniformly about the origin (normals keep)."""
        m = Mesh()
        m.faces = [([mul(p, f) for p in pts], n, uvs) for pts, n, uvs in self.faces]
        return m

    def bounds(self):
        ps = [p for f in self.faces for p in f[0]]
        return (tuple(min(p[i] for p in ps) for i in range(3)), tuple(max(p[i] for p in ps) for i in range(3)))

    def write(self, path, comment):
        lines = [f"# {comment}", "# generated by tools/make_models.py"]
        vi = 1
        fl = []
        for pts, n, uvs in self.faces:
            idx = []
            lines.append("vn %.5f %.5f %.5f" % n)
            for p, uv in zip(pts, uvs):
                lines.append("v %.4f %.4f %.4f" % p)
                lines.append("vt %.5f %.5f" % uv)
                idx.append(vi)
                vi += 1
            fl.append(idx)
        # one vn per face, in face order
        out = [l for l in lines if not l.startswith("vn")]
        nrm = [l for l in lines if l.startswith("vn")]
        body = out + nrm
        for fi, idx in enumerate(fl):
            body.append("f " + " ".join(f"{i}/{i}/{fi + 1}" for i in idx))
        path.parent.mkdir(parents=True, exist_ok=True)
        path.write_text("\n".join(body) + "\n", encoding="ascii")
        return vi - 1


# ---------------------------------------------------------------- boats

def hull(m, length, width, height, colors, sheer=0.25, stern_width=0.85, bow_lift=0.18, sections=9, rail=0.14):
    """A planing hull: stern at -length/2, bow at +length/2, keel at y=0, gunwale near `height`.

    colors: deck, trim (top band), hull (sides), bottom (below the waterline), rail.
    """
    rings = []
    tops = []
    for s in range(sections + 1):
        t = s / sections
        z = -length / 2 + t * length
        # plan shape: full beam aft of the middle, curving to a point at the bow
        if t < 0.55:
            f = stern_width + (1 - stern_width) * math.sin(t / 0.55 * math.pi / 2)
        else:
            u = (t - 0.55) / 0.45
            f = math.cos(u * math.pi / 2) ** 0.8
        f = max(f, 0.015)
        w = width / 2 * f
        top = height + sheer * t * t
        keel = bow_lift * max(0.0, (t - 0.6) / 0.4) ** 2 * height
        band = top - 0.14
        wl = height * 0.45 + keel * 0.5
        chine = 0.16 * height + keel
        right = [(w, top, z), (w * 0.98, band, z), (w * 0.93, wl, z), (w * 0.74, chine, z), (w * 0.22, keel, z)]
        left = [(-p[0], p[1], p[2]) for p in reversed(right)]
        rings.append(right + left)
        tops.append((w, top, z))
    # ring has 10 points -> 10 edges: 0..3 right side, 4 keel, 5..8 left side, 9 deck (left top -> right top)
    c = [colors["trim"], colors["hull"], colors["bottom"], colors["bottom"], colors["bottom"],
         colors["bottom"], colors["bottom"], colors["hull"], colors["trim"], colors["deck"]]
    m.loft(rings, c, cap_start=colors.get("transom", colors["hull"]))
    # bulwark rail: a thin wall standing on the gunwale, both sides visible
    if rail > 0:
        for side in (1, -1):
            for s in range(sections):
                a, b = tops[s], tops[s + 1]
                pa = (a[0] * side * 0.97, a[1], a[2])
                pb = (b[0] * side * 0.97, b[1], b[2])
                m.poly([pa, pb, add(pb, (0, rail, 0)), add(pa, (0, rail, 0))], colors["rail"], double=True)
        # transom rail
        a = tops[0]
        pa, pb = (a[0] * 0.97, a[1], a[2]), (-a[0] * 0.97, a[1], a[2])
        m.poly([pa, pb, add(pb, (0, rail, 0)), add(pa, (0, rail, 0))], colors["rail"], double=True)
        # cap the rail top so it reads from above
    return tops


def deck_height(length, height, sheer, z):
    t = (z + length / 2) / length
    return height + sheer * t * t


def windows_box(m, center, size, wall, glass, roof=None, roof_over=0.08, roof_h=0.08, window_rows=1):
    """A cabin: walls, a window band on every side, an overhanging roof."""
    cx, cy, cz = center
    sx, sy, sz = size
    m.box(center, size, wall, colors={"top": roof or wall})
    # window band: slightly proud panes on each side
    wy = cy + sy * 0.18
    wh = sy * 0.32
    e = 0.012
    # front and back
    for zsign in (1, -1):
        z = cz + zsign * (sz / 2 + e)
        m.poly([(cx - sx * 0.38, wy - wh / 2, z), (cx + sx * 0.38, wy - wh / 2, z),
                (cx + sx * 0.38, wy + wh / 2, z), (cx - sx * 0.38, wy + wh / 2, z)], glass, out=(0, 0, zsign))
    for xsign in (1, -1):
        x = cx + xsign * (sx / 2 + e)
        n = max(1, int(round(sz / 0.32)))
        span = sz * 0.8
        pw = span / n * 0.78
        for i in range(n):
            zc = cz - span / 2 + (i + 0.5) * span / n
            m.poly([(x, wy - wh / 2, zc - pw / 2), (x, wy - wh / 2, zc + pw / 2),
                    (x, wy + wh / 2, zc + pw / 2), (x, wy + wh / 2, zc - pw / 2)], glass, out=(xsign, 0, 0))
    if roof:
        m.box((cx, cy + sy / 2 + roof_h / 2, cz), (sx + roof_over * 2, roof_h, sz + roof_over * 2), roof)


def lifebuoy(m, center, radius, axis_out, color_a="red", color_b="white", sides=8):
    """A flat ring (octagonal) facing along ±x."""
    r0, r1 = radius * 0.55, radius
    cx, cy, cz = center
    for i in range(sides):
        a0 = 2 * math.pi * i / sides
        a1 = 2 * math.pi * (i + 1) / sides
        p = [(cx, cy + r0 * math.sin(a0), cz + r0 * math.cos(a0)), (cx, cy + r1 * math.sin(a0), cz + r1 * math.cos(a0)),
             (cx, cy + r1 * math.sin(a1), cz + r1 * math.cos(a1)), (cx, cy + r0 * math.sin(a1), cz + r0 * math.cos(a1))]
        m.poly(p, color_a if i % 2 == 0 else color_b, out=(axis_out, 0, 0))


def boat_01():
    """Wooden dinghy: plank hull, a small wheelhouse forward, an outboard motor."""
    m = Mesh()
    L, W, H, sh = 2.7, 1.75, 0.85, 0.22
    hull(m, L, W, H, {"deck": "deck", "trim": "wood_light", "hull": "wood", "bottom": "wood_dark",
                      "rail": "wood_dark", "transom": "wood_dark"}, sheer=sh, stern_width=0.8)
    # deck planks: darker lines across the deck
    for i in range(5):
        z = -0.95 + i * 0.38
        y = deck_height(L, H, sh, z) + 0.006
        m.poly([(-0.62, y, z), (0.62, y, z), (0.62, y, z + 0.035), (-0.62, y, z + 0.035)], "deck_dark", out=(0, 1, 0))
    # thwart (bench) and wheelhouse
    yb = deck_height(L, H, sh, 0.45)
    windows_box(m, (0, yb + 0.3, 0.55), (0.85, 0.6, 0.55), "cream", "glass", roof="red", roof_over=0.07, roof_h=0.07)
    # bow light
    m.box((0, deck_height(L, H, sh, 1.15) + 0.08, 1.1), (0.08, 0.16, 0.08), "yellow")
    # outboard motor on the transom
    ys = deck_height(L, H, sh, -L / 2)
    m.box((0, ys + 0.12, -L / 2 - 0.12), (0.26, 0.34, 0.24), "dark", colors={"top": "grey"})
    m.box((0, ys - 0.3, -L / 2 - 0.14), (0.1, 0.6, 0.12), "grey")
    return m


def boat_02():
    """Fishing cutter: red hull with a white band, a white wheelhouse with a mast and boom."""
    m = Mesh()
    L, W, H, sh = 3.1, 1.95, 0.9, 0.28
    hull(m, L, W, H, {"deck": "deck_green", "trim": "white", "hull": "red", "bottom": "navy",
                      "rail": "white", "transom": "red"}, sheer=sh, stern_width=0.85)
    yb = deck_height(L, H, sh, 0.6)
    windows_box(m, (0, yb + 0.36, 0.72), (1.05, 0.72, 0.7), "white", "glass", roof="navy", roof_over=0.08)
    # upper bridge
    windows_box(m, (0, yb + 0.72 + 0.08 + 0.2, 0.72), (0.7, 0.4, 0.46), "offwhite", "glass", roof="red", roof_over=0.06)
    # mast and boom over the aft deck
    top = yb + 2.05
    m.box((0, (yb + top) / 2, 0.3), (0.08, top - yb, 0.08), "grey")
    m.box((0, top - 0.1, -0.35), (0.05, 0.05, 1.3), "grey")
    m.box((0, top + 0.04, 0.3), (0.28, 0.05, 0.05), "grey")
    m.box((0, top + 0.1, 0.3), (0.07, 0.07, 0.07), "yellow")
    # lifebuoys on the cabin sides
    for side in (1, -1):
        lifebuoy(m, (side * (1.05 / 2 + 0.02), yb + 0.32, 0.5), 0.14, side, "orange", "white")
    # fish hold hatch
    yh = deck_height(L, H, sh, -0.35)
    m.box((0, yh + 0.04, -0.35), (0.8, 0.08, 0.7), "deck_green_dark", colors={"top": "wood_light"})
    # fish crates at the stern
    ys = deck_height(L, H, sh, -1.25)
    m.box((0.5, ys + 0.09, -1.25), (0.34, 0.18, 0.26), "blue", colors={"top": "sky"})
    m.box((-0.5, ys + 0.09, -1.25), (0.34, 0.18, 0.26), "blue", colors={"top": "sky"})
    return m


def boat_03():
    """Speed trawler: long navy hull with a gold band, two-deck bridge, twin stacks, radar arch."""
    m = Mesh()
    L, W, H, sh = 3.5, 2.1, 0.95, 0.3
    hull(m, L, W, H, {"deck": "offwhite", "trim": "gold", "hull": "navy", "bottom": "antifoul",
                      "rail": "white", "transom": "navy"}, sheer=sh, stern_width=0.9)
    # teak strip down the aft deck
    for i in range(6):
        z = -1.45 + i * 0.28
        y = deck_height(L, H, sh, z) + 0.006
        m.poly([(-0.7, y, z), (0.7, y, z), (0.7, y, z + 0.18), (-0.7, y, z + 0.18)], "deck", out=(0, 1, 0))
    yb = deck_height(L, H, sh, 0.75)
    windows_box(m, (0, yb + 0.38, 0.85), (1.3, 0.76, 0.95), "white", "dark", roof="grey", roof_over=0.06)
    windows_box(m, (0, yb + 0.76 + 0.06 + 0.22, 0.75), (0.95, 0.44, 0.62), "white", "dark", roof="navy", roof_over=0.08)
    # radar arch and dome
    ya = yb + 0.76 + 0.06 + 0.44 + 0.08
    for side in (1, -1):
        m.box((side * 0.4, ya + 0.25, 0.55), (0.08, 0.5, 0.12), "white")
    m.box((0, ya + 0.52, 0.55), (0.88, 0.08, 0.14), "white")
    m.cylinder((0, ya + 0.56, 0.55), 0.16, 0.1, "offwhite", sides=10, top="white")
    m.box((0, ya + 0.72, 0.55), (0.5, 0.05, 0.06), "dark")
    # twin exhaust stacks behind the bridge
    for side in (1, -1):
        m.cylinder((side * 0.42, yb, 0.2), 0.11, 0.95, "orange", sides=8, top="black")
    # flag at the stern
    ys = deck_height(L, H, sh, -1.6)
    m.box((0, ys + 0.45, -1.6), (0.04, 0.9, 0.04), "grey")
    m.poly([(0, ys + 0.9, -1.6), (0, ys + 0.9, -1.95), (0, ys + 0.68, -1.95), (0, ys + 0.68, -1.6)], "red", double=True)
    # lifebuoys on the bridge sides
    for side in (1, -1):
        lifebuoy(m, (side * (1.3 / 2 + 0.02), yb + 0.34, 0.5), 0.15, side, "red", "white")
    return m


# ---------------------------------------------------------------- blades

def blade_shape(m, length, width, thick, colors, curve=0.0, guard=0.5, handle=0.3, tip_back=0.25):
    """A knife lying flat (thin in y), long along x with the point at -x (the leading side of a ring
    spinning anticlockwise seen from above) and the handle at +x. Its sharp edge faces +z (outward).
    colors: blade, edge, guard, handle, pommel."""
    half_t = thick / 2
    x_tip = -length / 2
    x_guard = length / 2 - handle
    bw = width
    # blade core outline (convex): back edge at z = -bw*0.35, edge side bulging to +z
    core = []
    n = 6
    for i in range(n + 1):
        u = i / n
        x = x_guard + (x_tip - x_guard) * u
        # belly curve toward the tip
        zc = bw * 0.42 * math.cos(u * math.pi / 2) ** 0.7 + curve * math.sin(u * math.pi) * bw
        core.append((x, zc))
    back = []
    for i in range(n + 1):
        u = 1 - i / n
        x = x_guard + (x_tip - x_guard) * u
        zb = -bw * 0.32 * (1 - u ** 3 * tip_back) + curve * math.sin(u * math.pi) * bw * 0.6
        back.append((x, zb))
    outline = core + back[1:-1]
    # edge strip: thin bright band along the sharp edge, slightly raised
    top = [(x, half_t, z) for x, z in outline]
    bot = [(x, -half_t, z) for x, z in outline]
    cen = (sum(p[0] for p in outline) / len(outline), 0.0, sum(p[1] for p in outline) / len(outline))
    # top and bottom faces: fans around the centre keep it valid even if slightly concave
    for face, y in ((top, half_t), (bot, -half_t)):
        c = (cen[0], y * 1.6, cen[2])  # a low ridge down the middle
        for i in range(len(face)):
            a, b = face[i], face[(i + 1) % len(face)]
            is_edge = i < n
            m.poly([c, a, b], colors["edge"] if is_edge else colors["blade"], out=(0, 1 if y > 0 else -1, 0))
    for i in range(len(outline)):
        j = (i + 1) % len(outline)
        m.poly([bot[i], bot[j], top[j], top[i]], colors["edge"] if i < n else colors["blade"], inside=cen)
    # guard across the blade root
    m.box((x_guard + 0.03, 0, (core[0][1] + back[-1][1]) / 2 if back else 0), (0.07, thick * 2.2, bw * 1.15), colors["guard"])
    # handle and pommel
    hx = x_guard + 0.06 + (handle - 0.1) / 2
    m.box((hx, 0, 0.02), (handle - 0.1, thick * 1.6, bw * 0.34), colors["handle"])
    m.box((length / 2 - 0.03, 0, 0.02), (0.07, thick * 2.0, bw * 0.48), colors["pommel"])


BLADE_SCALE = 1.2  # drawn a little larger than built, to read at the game's camera distance
# The blade (and its collider) sit this far outside the ring radius the body is put at, so even the
# smallest ring clears the longest hull as both turn.
BLADE_OUTSET = 0.4


def kinfe_01():
    m = Mesh()
    blade_shape(m, 1.1, 0.36, 0.07, {"blade": "iron", "edge": "iron_edge", "guard": "dark",
                                      "handle": "wood", "pommel": "dark"})
    return m


def kinfe_02():
    m = Mesh()
    blade_shape(m, 1.25, 0.42, 0.07, {"blade": "steel", "edge": "steel_edge", "guard": "gold",
                                       "handle": "handle_blue", "pommel": "gold"}, tip_back=0.4)
    return m


def kinfe_03():
    m = Mesh()
    blade_shape(m, 1.35, 0.48, 0.08, {"blade": "flame_mid", "edge": "flame_core", "guard": "flame_edge",
                                       "handle": "black", "pommel": "flame_edge"}, curve=0.12, tip_back=0.6)
    # flame licks along the back edge
    for i in range(3):
        x = -0.35 + i * 0.28
        m.poly([(x - 0.1, 0.0, -0.12), (x + 0.06, 0.0, -0.14), (x - 0.16, 0.0, -0.32)], "flame_edge", double=True)
    return m


# ---------------------------------------------------------------- fish

FISH = {
    # length, widths/heights profile, tail size, colours (back, side, belly, fin, stripe, eye), extras
    "Fish_01": dict(name="Sardine", length=1.0, width=0.22, height=0.28, tail=0.32,
                    back=(0.20, 0.48, 0.78), side=(0.70, 0.84, 0.94), belly=(0.96, 0.98, 1.0),
                    fin=(0.45, 0.70, 0.92), stripe=None, spots=True, waves=(0.07, 3.4, 10.0),
                    hit_box=([0, 0, -0.12], [0.71, 1.2, 1.24])),
    "Fish_02": dict(name="Mackerel", length=1.25, width=0.26, height=0.32, tail=0.4,
                    back=(0.10, 0.55, 0.38), side=(0.55, 0.85, 0.55), belly=(0.95, 0.98, 0.90),
                    fin=(0.20, 0.60, 0.40), stripe=(0.04, 0.25, 0.18), spots=False, waves=(0.08, 2.7, 9.0),
                    hit_box=([0, 0, -0.15], [0.79, 1.2, 1.5])),
    "Fish_03": dict(name="Tuna", length=1.55, width=0.38, height=0.46, tail=0.55,
                    back=(0.10, 0.16, 0.45), side=(0.55, 0.62, 0.80), belly=(0.92, 0.94, 0.98),
                    fin=(1.0, 0.80, 0.10), stripe=None, spots=False, waves=(0.08, 2.1, 7.0), finlets=True,
                    hit_box=([0, 0, -0.22], [1.06, 1.2, 1.94])),
    "Fish_04": dict(name="Swordfish", length=1.8, width=0.32, height=0.4, tail=0.62,
                    back=(0.42, 0.18, 0.62), side=(0.75, 0.55, 0.90), belly=(0.96, 0.92, 1.0),
                    fin=(0.62, 0.28, 0.80), stripe=None, spots=False, waves=(0.09, 1.8, 6.0), sword=0.7, sail=True,
                    hit_box=([0, 0, 0.03], [0.95, 1.2, 2.93])),
}

FISH_TEX = 128
FIN_U = 0.94  # texture column of the fins


def fish_texture(key, look):
    """Lower half: the skin by (u along the body, v from belly to back). Upper half: the flash."""
    S = FISH_TEX
    px = bytearray(S * S * 4)

    def skin(u, v):
        if u >= 0.9:
            c = look["fin"]
            k = 0.8 + 0.2 * v
            return (c[0] * k, c[1] * k, c[2] * k)
        back, side, belly = look["back"], look["side"], look["belly"]
        if v > 0.62:
            t = min(1.0, (v - 0.62) / 0.25)
            c = tuple(side[i] + (back[i] - side[i]) * t for i in range(3))
        elif v > 0.3:
            c = side
        else:
            t = v / 0.3
            c = tuple(belly[i] + (side[i] - belly[i]) * t for i in range(3))
        if look.get("stripe") and v > 0.55:
            # tiger bars across the back
            if math.sin(u / 0.9 * 9 * math.pi) > 0.35 and u < 0.78:
                c = look["stripe"]
        if look.get("spots") and 0.5 < v < 0.62 and (int(u * 14) % 2 == 0) and u < 0.7:
            c = tuple(x * 0.45 for x in back)
        # gill line and eye near the head
        if 0.74 < u < 0.76 and 0.25 < v < 0.75:
            c = tuple(x * 0.75 for x in c)
        du, dv = (u - 0.83) / 0.045, (v - 0.55) / 0.09
        if du * du + dv * dv < 1.0:
            c = (0.05, 0.05, 0.08) if du * du + dv * dv < 0.45 else (1.0, 1.0, 1.0)
        return c

    for y in range(S):
        for x in range(S):
            u = (x + 0.5) / S
            half = y >= S // 2  # image bottom half = texture v 0..0.5 = the normal look
            vv = (S - 1 - y + 0.5) / (S / 2) if half else (S // 2 - 1 - y + 0.5) / (S / 2)
            c = skin(u, min(1.0, max(0.0, vv)))
            if not half:
                # flash: bright, warm white
                c = tuple(min(1.0, ci * 0.3 + 0.75) for ci in c)
            o = (y * S + x) * 4
            px[o:o + 4] = bytes([int(round(c[0] * 255)), int(round(c[1] * 255)), int(round(c[2] * 255)), 255])
    write_png(ROOT / "Textures" / f"{key}.png", S, S, px)


def fish_mesh(look):
    m = Mesh()
    L, Wd, Hd = look["length"], look["width"], look["height"]
    z0, z1 = -L / 2, L / 2
    ymin, ymax = -Hd / 2, Hd / 2

    def uv_of(p):
        u = (p[2] - z0) / L * 0.88
        v = (p[1] - ymin) / (ymax - ymin)
        return (min(0.879, max(0.005, u)), 0.01 + 0.48 * min(1.0, max(0.0, v)))

    # profile along the body (t from tail 0 to nose 1): (width, height, centre y)
    prof = [(0.0, 0.10, 0.14, 0.0), (0.12, 0.18, 0.28, 0.0), (0.32, 0.62, 0.78, 0.02), (0.55, 1.0, 1.0, 0.02),
            (0.78, 0.90, 0.86, 0.0), (0.92, 0.55, 0.52, -0.02), (1.0, 0.08, 0.10, -0.04)]
    sides = 8
    rings = []
    for t, wf, hf, yc in prof:
        z = z0 + t * L
        ring = []
        for k in range(sides):
            a = 2 * math.pi * k / sides + math.pi / sides
            ring.append((math.cos(a) * Wd / 2 * wf, yc * Hd + math.sin(a) * Hd / 2 * hf, z))
        rings.append(ring)
    for r in range(len(rings) - 1):
        a, b = rings[r], rings[r + 1]
        inside = mul(add(centroid(a), centroid(b)), 0.5)
        for k in range(sides):
            q = (k + 1) % sides
            quad = [a[k], a[q], b[q], b[k]]
            m.poly(quad, inside=inside, uvs=[uv_of(p) for p in quad])
    m.poly(rings[0], inside=centroid(rings[1]), uvs=[uv_of(p) for p in rings[0]])
    m.poly(rings[-1], inside=centroid(rings[-2]), uvs=[uv_of(p) for p in rings[-1]])

    def fin_uv(pts):
        return [(FIN_U, 0.05 + 0.4 * i / max(1, len(pts) - 1)) for i in range(len(pts))]

    def fin(pts, thick_axis):
        """A fin as a thin wedge: two faces plus a rim, so it shows from both sides."""
        m.poly(pts, double=True, uvs=fin_uv(pts))

    # forked tail, vertical, plus a horizontal copy slightly smaller so it reads from above
    tl = look["tail"]
    zt = z0 + 0.02
    tail = [(0, 0.0, zt + 0.04), (0, Hd * 0.9, zt - tl), (0, 0.0, zt - tl * 0.55), (0, -Hd * 0.9, zt - tl)]
    fin(tail, "x")
    htail = [(0.0, 0.0, zt + 0.03), (Wd * 1.3, 0.0, zt - tl * 0.85), (0.0, 0.0, zt - tl * 0.5), (-Wd * 1.3, 0.0, zt - tl * 0.85)]
    fin(htail, "y")
    # dorsal fin (a tall sail for the swordfish)
    if look.get("sail"):
        dors = [(0, Hd * 0.45, z0 + L * 0.72), (0, Hd * 1.5, z0 + L * 0.62), (0, Hd * 0.9, z0 + L * 0.40), (0, Hd * 0.42, z0 + L * 0.30)]
    else:
        dors = [(0, Hd * 0.46, z0 + L * 0.66), (0, Hd * 0.95, z0 + L * 0.52), (0, Hd * 0.40, z0 + L * 0.36)]
    fin(dors, "x")
    # pectoral fins, spread sideways so they read from above
    for s in (1, -1):
        pz = z0 + L * 0.68
        pec = [(s * Wd * 0.45, -Hd * 0.1, pz), (s * Wd * 1.35, -Hd * 0.2, pz - L * 0.16), (s * Wd * 0.5, -Hd * 0.15, pz - L * 0.12)]
        fin(pec, "y")
    if look.get("finlets"):
        for i in range(3):
            zf = z0 + L * (0.16 + 0.07 * i)
            for sy in (1, -1):
                fin([(0, sy * Hd * 0.2, zf), (0, sy * Hd * 0.38, zf - 0.05), (0, sy * Hd * 0.16, zf - 0.07)], "x")
    if look.get("sword"):
        sl = look["sword"]
        base = z1 - 0.04
        ring = [(Wd * 0.08, 0.0, base), (0, Hd * 0.07, base), (-Wd * 0.08, 0.0, base), (0, -Hd * 0.05, base)]
        tip = (0.0, 0.0, z1 + sl)
        for k in range(4):
            q = (k + 1) % 4
            pts = [ring[k], ring[q], tip]
            m.poly(pts, inside=(0, 0, base + 0.05), uvs=[(FIN_U, 0.3)] * 3)
    return m


# ---------------------------------------------------------------- effects, coin, arrow, shops

def annulus(m, r0, r1, y, color, sides=16, a0=0.0, a1=2 * math.pi, color_out=None, plane="xz"):
    for i in range(sides):
        s0 = a0 + (a1 - a0) * i / sides
        s1 = a0 + (a1 - a0) * (i + 1) / sides
        pts = [(r0 * math.cos(s0), r0 * math.sin(s0)), (r1 * math.cos(s0), r1 * math.sin(s0)),
               (r1 * math.cos(s1), r1 * math.sin(s1)), (r0 * math.cos(s1), r0 * math.sin(s1))]
        if plane == "xz":
            p3 = [(x, y, z) for x, z in pts]
        else:  # xy plane, at depth y along z
            p3 = [(x, yy, y) for x, yy in pts]
        m.poly(p3, color, double=True)


def effect_catch():
    """Splash: a crown of droplets around a foam ring, with a ripple on the water."""
    m = Mesh()
    annulus(m, 0.45, 0.75, 0.02, "fx_ripple", sides=16)
    annulus(m, 0.9, 1.05, 0.01, "fx_ripple", sides=20)
    n = 10
    for i in range(n):
        a = 2 * math.pi * i / n
        ca, sa = math.cos(a), math.sin(a)
        r = 0.42
        h = 0.55 + 0.25 * (i % 2)
        base = [(ca * r - sa * 0.09, 0.0, sa * r + ca * 0.09), (ca * r + sa * 0.09, 0.0, sa * r - ca * 0.09)]
        tip = (ca * (r + 0.25), h, sa * (r + 0.25))
        inner = (ca * (r - 0.08), 0.0, sa * (r - 0.08))
        m.poly([base[0], base[1], tip], "fx_water", inside=inner)
        m.poly([base[1], inner, tip], "fx_foam", inside=(ca * (r + 0.3), 0.0, sa * (r + 0.3)))
        m.poly([inner, base[0], tip], "fx_foam", inside=(ca * (r + 0.3), 0.0, sa * (r + 0.3)))
        # flying droplet
        d = (ca * (r + 0.5), h + 0.25, sa * (r + 0.5))
        m.box(d, (0.09, 0.09, 0.09), "fx_water")
    return m


def effect_upgrade():
    """Upgrade burst: a golden star of rays, a soft light column and sparkles."""
    m = Mesh()
    n = 12
    for i in range(n):
        a = 2 * math.pi * i / n
        ca, sa = math.cos(a), math.sin(a)
        r1 = 2.4 if i % 2 == 0 else 1.7
        w = 0.22
        p = [(-sa * w, 0.3, ca * w), (ca * r1, 0.3, sa * r1), (sa * w, 0.3, -ca * w)]
        p = [(x + ca * 0.5, y, z + sa * 0.5) for x, y, z in p]
        m.poly(p, "fx_gold", double=True)
    annulus(m, 1.3, 1.55, 0.25, "fx_gold", sides=20)
    # light column (open cylinder, both sides)
    sides = 12
    for i in range(sides):
        a0 = 2 * math.pi * i / sides
        a1 = 2 * math.pi * (i + 1) / sides
        r = 1.0
        m.poly([(r * math.cos(a0), 0.2, r * math.sin(a0)), (r * math.cos(a1), 0.2, r * math.sin(a1)),
                (r * 0.7 * math.cos(a1), 2.0, r * 0.7 * math.sin(a1)), (r * 0.7 * math.cos(a0), 2.0, r * 0.7 * math.sin(a0))],
               "fx_gold_soft", double=True)
    # sparkles: little diamonds around the column
    for i in range(9):
        a = 2 * math.pi * i / 9 + 0.3
        r = 1.3 + 0.3 * (i % 3)
        y = 1.0 + 0.5 * (i % 4)
        c = (r * math.cos(a), y, r * math.sin(a))
        s = 0.14
        pts = [add(c, (0, s, 0)), add(c, (s * 0.6, 0, 0)), add(c, (0, -s, 0)), add(c, (-s * 0.6, 0, 0))]
        m.poly(pts, "fx_spark", double=True)
        pts = [add(c, (0, s, 0)), add(c, (0, 0, s * 0.6)), add(c, (0, -s, 0)), add(c, (0, 0, -s * 0.6))]
        m.poly(pts, "fx_spark", double=True)
    return m


def swirl(arcs, r0, r1, colors, sweep=1.7, segments=10):
    """Comet-like arcs in the xy plane (the ring shows the effect turned 90 degrees about x)."""
    m = Mesh()
    for k in range(arcs):
        start = 2 * math.pi * k / arcs
        for i in range(segments):
            f0, f1 = i / segments, (i + 1) / segments
            a0, a1 = start + sweep * f0, start + sweep * f1
            # the band widens toward the head of the comet
            w0, w1 = (r1 - r0) * (0.1 + 0.9 * f0 ** 1.5), (r1 - r0) * (0.1 + 0.9 * f1 ** 1.5)
            mid = (r0 + r1) / 2
            pts = [((mid - w0 / 2) * math.cos(a0), (mid - w0 / 2) * math.sin(a0)),
                   ((mid + w0 / 2) * math.cos(a0), (mid + w0 / 2) * math.sin(a0)),
                   ((mid + w1 / 2) * math.cos(a1), (mid + w1 / 2) * math.sin(a1)),
                   ((mid - w1 / 2) * math.cos(a1), (mid - w1 / 2) * math.sin(a1))]
            col = colors[0] if f0 < 0.6 else colors[1]
            m.poly([(x, y, 0.0) for x, y in pts], col, double=True)
    return m


def coin3d():
    m = Mesh()
    m.cylinder((0, -0.05, 0), 0.35, 0.1, "gold_dark", sides=16, top="gold", bottom="gold_dark")
    # embossed inner disc
    m.cylinder((0, 0.05, 0), 0.24, 0.02, "gold_dark", sides=16, top="yellow")
    return m


def arrow():
    """Guide arrow: a flat chevron ahead of the boat (its object turns about the boat's centre)."""
    m = Mesh()
    z0, z1 = 2.1, 3.8
    for grow, y0, y1, col in ((0.1, -0.02, 0.06, "arrow_edge"), (0.0, 0.0, 0.14, "arrow")):
        shaft = [(-0.24 - grow, z0 - grow), (0.24 + grow, z0 - grow), (0.24 + grow, z0 + 0.85), (-0.24 - grow, z0 + 0.85)]
        head = [(-0.72 - grow * 1.6, z0 + 0.75 - grow), (0.72 + grow * 1.6, z0 + 0.75 - grow), (0.0, z1 + grow * 1.8)]
        m.prism(shaft, y0, y1, col, side="arrow_edge", bottom="arrow_edge")
        m.prism(head, y0, y1, col, side="arrow_edge", bottom="arrow_edge")
    return m


def buoy(m, c, color):
    m.cylinder((c[0], -0.2, c[2]), 0.22, 0.55, color, sides=8, top="white", radius_top=0.16)
    m.box((c[0], 0.45, c[2]), (0.05, 0.2, 0.05), "dark")


def shop_base(m, ring_color_a, ring_color_b, wall, roof, trim):
    # buoy ring around the zone's centre (the template origin)
    n = 10
    for i in range(n):
        a = 2 * math.pi * i / n + math.pi / n
        if math.sin(a) > 0.7:
            continue  # leave the pier side open
        buoy(m, (3.4 * math.cos(a), 0, 3.4 * math.sin(a)), ring_color_a if i % 2 else ring_color_b)
    # pier on posts behind the ring (+z), with a walkway toward the ring
    for x in (-2.2, -0.8, 0.8, 2.2):
        for z in (3.9, 5.9):
            m.box((x, -0.4, z), (0.22, 1.6, 0.22), "wood_dark")
    m.box((0, 0.45, 4.9), (5.2, 0.18, 2.4), "wood", colors={"top": "wood_light"})
    for i in range(7):
        x = -2.4 + i * 0.8
        m.poly([(x, 0.545, 3.7), (x + 0.04, 0.545, 3.7), (x + 0.04, 0.545, 6.1), (x, 0.545, 6.1)], "wood_dark", out=(0, 1, 0))
    # hut
    m.box((0, 1.35, 5.4), (3.0, 1.6, 1.4), wall, colors={"top": roof})
    # gable roof
    ridge = 2.75
    for zs in (1,):
        pass
    m.poly([(-1.7, 2.15, 4.55), (1.7, 2.15, 4.55), (1.7, ridge, 5.4), (-1.7, ridge, 5.4)], roof, out=(0, 1, -1))
    m.poly([(-1.7, 2.15, 6.25), (-1.7, ridge, 5.4), (1.7, ridge, 5.4), (1.7, 2.15, 6.25)], roof, out=(0, 1, 1))
    for xs in (-1, 1):
        m.poly([(xs * 1.5, 2.15, 4.7), (xs * 1.5, ridge - 0.05, 5.4), (xs * 1.5, 2.15, 6.1)], wall, out=(xs, 0, 0))
    # counter window facing the ring
    m.poly([(-1.0, 1.0, 4.69), (1.0, 1.0, 4.69), (1.0, 1.75, 4.69), (-1.0, 1.75, 4.69)], "dark", out=(0, 0, -1))
    m.box((0, 0.98, 4.55), (2.3, 0.12, 0.4), trim)


def striped_awning(m, y, z, width, depth, colors):
    n = 8
    for i in range(n):
        x0 = -width / 2 + width * i / n
        x1 = -width / 2 + width * (i + 1) / n
        m.poly([(x0, y, z), (x1, y, z), (x1, y - 0.35, z - depth), (x0, y - 0.35, z - depth)],
               colors[i % 2], out=(0, 1, -0.5))
        m.poly([(x0, y - 0.35, z - depth), (x1, y - 0.35, z - depth), (x1, y - 0.5, z - depth), (x0, y - 0.5, z - depth)],
               colors[i % 2], out=(0, 0, -1), double=True)


def sign_fish(m, c, scale, body, fin):
    """A flat fish shape facing -z (toward the camera), a shop sign."""
    cx, cy, cz = c
    s = scale
    pts = [(-1.0, 0.0), (-0.55, 0.42), (0.15, 0.5), (0.7, 0.25), (0.9, 0.0), (0.7, -0.25), (0.15, -0.5), (-0.55, -0.42)]
    m.poly([(cx + x * s, cy + y * s, cz) for x, y in pts], body, out=(0, 0, -1), double=True)
    tail = [(0.85, 0.0), (1.35, 0.45), (1.35, -0.45)]
    m.poly([(cx + x * s, cy + y * s, cz) for x, y in tail], fin, out=(0, 0, -1), double=True)
    eye = [(-0.62, 0.12), (-0.5, 0.18), (-0.45, 0.08), (-0.56, 0.02)]
    m.poly([(cx + x * s, cy + y * s, cz - 0.01) for x, y in eye], "black", out=(0, 0, -1))


def sign_gear(m, c, r, color, hub):
    cx, cy, cz = c
    teeth = 8
    # disc
    for i in range(16):
        a0 = 2 * math.pi * i / 16
        a1 = 2 * math.pi * (i + 1) / 16
        m.poly([(cx, cy, cz), (cx + r * math.cos(a0), cy + r * math.sin(a0), cz), (cx + r * math.cos(a1), cy + r * math.sin(a1), cz)],
               color, out=(0, 0, -1), double=True)
    for i in range(teeth):
        a = 2 * math.pi * i / teeth
        ca, sa = math.cos(a), math.sin(a)
        w = 0.22 * r
        p = [(r * 0.9, -w), (r * 1.32, -w * 0.8), (r * 1.32, w * 0.8), (r * 0.9, w)]
        m.poly([(cx + x * ca - y * sa, cy + x * sa + y * ca, cz) for x, y in p], color, out=(0, 0, -1), double=True)
    for i in range(10):
        a0 = 2 * math.pi * i / 10
        a1 = 2 * math.pi * (i + 1) / 10
        rr = r * 0.4
        m.poly([(cx, cy, cz - 0.02), (cx + rr * math.cos(a0), cy + rr * math.sin(a0), cz - 0.02),
                (cx + rr * math.cos(a1), cy + rr * math.sin(a1), cz - 0.02)], hub, out=(0, 0, -1))


def shop_sell():
    m = Mesh()
    shop_base(m, "red", "white", "cream", "red", "wood_dark")
    striped_awning(m, 2.05, 4.7, 3.3, 0.7, ("red", "white"))
    # sign posts and a big fish sign above the roof
    for x in (-0.9, 0.9):
        m.box((x, 3.05, 5.5), (0.1, 0.9, 0.1), "wood_dark")
    sign_fish(m, (0, 3.6, 5.45), 1.1, "orange", "yellow")
    # fish crates on the pier
    for x, col in ((-2.0, "blue"), (2.0, "blue"), (-2.05, "teal")):
        m.box((x, 0.72, 4.2 if col != "teal" else 4.55), (0.5, 0.36, 0.4), col, colors={"top": "sky"})
    m.box((2.05, 1.08, 4.2), (0.46, 0.36, 0.38), "teal", colors={"top": "sky"})
    return m


def shop_upgrade():
    m = Mesh()
    shop_base(m, "blue", "white", "sky", "navy", "grey")
    striped_awning(m, 2.05, 4.7, 3.3, 0.7, ("blue", "white"))
    for x in (-0.9, 0.9):
        m.box((x, 3.05, 5.5), (0.1, 0.9, 0.1), "dark")
    sign_gear(m, (0, 3.75, 5.45), 0.75, "yellow", "dark")
    # up arrow beside the gear
    m.poly([(1.45, 3.2, 5.44), (1.75, 3.2, 5.44), (1.75, 3.75, 5.44), (1.45, 3.75, 5.44)], "lime", out=(0, 0, -1), double=True)
    m.poly([(1.3, 3.75, 5.44), (1.9, 3.75, 5.44), (1.6, 4.2, 5.44)], "lime", out=(0, 0, -1), double=True)
    # tool chest and anvil-like block on the pier
    m.box((-2.0, 0.8, 4.3), (0.7, 0.5, 0.45), "red", colors={"top": "red_dark"})
    m.box((2.0, 0.75, 4.3), (0.5, 0.4, 0.5), "dark", colors={"top": "grey"})
    return m


# ---------------------------------------------------------------- materials and templates

def dumps(data):
    """JSON with two-space indents and number arrays kept on one line."""
    text = json.dumps(data, indent=2)
    return re.sub(r"\[\s*(-?[0-9.e+-]+(?:,\s*-?[0-9.e+-]+)*)\s*\]",
                  lambda mt: "[" + ", ".join(x.strip() for x in mt.group(1).split(",")) + "]", text)


def write_json(path, data):
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(dumps(data) + "\n", encoding="utf-8")


PALETTE_TEX = {"asset": A + "Textures/Palette.png"}


def lit(glossiness, **extra):
    props = {"_MainTex": PALETTE_TEX, "_BaseColor": [1.0, 1.0, 1.0, 1.0], "_Glossiness": glossiness}
    props.update(extra)
    return {"shader": "Lit", "queue": "Opaque", "properties": props}


def unlit(alpha=1.0, queue="Transparent"):
    return {"shader": "Unlit", "queue": queue, "properties": {"_MainTex": PALETTE_TEX, "_Color": [1.0, 1.0, 1.0, alpha]}}


def renderer(mesh, mat):
    return {"type": "KTGF.Engine.MeshRenderer",
            "fields": {"Mesh": {"asset": A + mesh}, "SharedMaterial": {"asset": A + mat}}}


def merge_template(name, root_name, owned, build):
    """Writes Entities/<name>.template. Children named in `owned` are (re)built by `build(existing)`;
    other children and the root's components, added by gameplay code owners, are kept."""
    path = ROOT / "Entities" / f"{name}.template"
    data = {"object": {"name": root_name}}
    if path.exists():
        data = json.loads(path.read_text(encoding="utf-8"))
    obj = data["object"]
    obj["name"] = root_name
    build(obj)
    write_json(path, data)


def set_root_component(obj, component):
    """Puts `component` on the template's root in place of one of the same type, keeping the others."""
    comps = obj.setdefault("components", [])
    for i, c in enumerate(comps):
        if c["type"] == component["type"]:
            comps[i] = component
            return
    comps.append(component)


def fish_hit_box(look):
    """The fish's trigger box: without it a blade cannot hit the fish. Generous, so hits feel fair;
    a fish without a hand-tuned `hit_box` gets its body's length and width with some margin."""
    if "hit_box" in look:
        center, size = look["hit_box"]
    else:
        center = [0, 0, 0]
        size = [round(look["width"] * 2 + 0.3, 2), 1.2, round(look["length"] + 0.4, 2)]
    return {"type": "KTGF.Engine.BoxCollider", "fields": {"IsTrigger": True, "Center": list(center), "Size": list(size)}}


def set_child(parent, child, index=None):
    kids = parent.setdefault("children", [])
    for i, k in enumerate(kids):
        if k.get("name") == child["name"]:
            # keep what others added to this child (components other than ours, grandchildren)
            mine = {c["type"] for c in child.get("components", [])}
            keep = [c for c in k.get("components", []) if c["type"] not in mine]
            merged = dict(k)
            merged.update({kk: vv for kk, vv in child.items() if kk not in ("components", "children")})
            merged["components"] = keep + child.get("components", [])
            if "children" in child:
                names = {c["name"] for c in child["children"]}
                merged["children"] = [c for c in k.get("children", []) if c["name"] not in names] + child["children"]
            kids[i] = merged
            return merged
    if index is None:
        kids.append(child)
    else:
        kids.insert(index, child)
    return child


def main():
    write_palette()
    models = ROOT / "Models"
    mats = ROOT / "Materials" / "Models"
    written = []

    def out(mesh, rel, comment):
        n = mesh.write(models / rel, comment)
        written.append((rel, n, len(mesh.faces)))

    # boats
    for name, fn, gloss in (("Boat_01", boat_01, 0.15), ("Boat_02", boat_02, 0.3), ("Boat_03", boat_03, 0.45)):
        out(fn(), f"Boats/{name}.obj", fn.__doc__.strip().splitlines()[0])
        write_json(mats / f"{name}.mat", lit(gloss))

        def build(obj, name=name):
            set_child(obj, {"name": "model", "components": [renderer(f"Models/Boats/{name}.obj", f"Materials/Models/{name}.mat")]}, index=0)
        merge_template(name, name, ["model"], build)

    # blades: child 0 is the moving body (the ring pushes it out along z); the renderer sits in it
    for name, fn, gloss in (("Kinfe_01", kinfe_01, 0.5), ("Kinfe_02", kinfe_02, 0.8), ("Kinfe_03", kinfe_03, 0.6)):
        out(fn().scaled(BLADE_SCALE), f"Blades/{name}.obj", f"blade {name}")
        write_json(mats / f"{name}.mat", lit(gloss))

        def build(obj, name=name):
            body = set_child(obj, {"name": "body", "position": [0, 0, 3]}, index=0)
            kids = body.setdefault("children", [])
            kids[:] = [k for k in kids if k.get("name") not in ("blade",)]
            kids.insert(0, {"name": "blade", "position": [0, 0.15, BLADE_OUTSET],
                            "components": [renderer(f"Models/Blades/{name}.obj", f"Materials/Models/{name}.mat")]})
        merge_template(name, name, ["body"], build)

    # fish: one renderer child "body" (the fish code tints and flashes it); the collider goes on the root
    for key, look in FISH.items():
        fish_texture(key, look)
        out(fish_mesh(look), f"Fish/{key}.obj", look["name"])
        h, f, s = look["waves"]
        write_json(mats / f"{key}.mat", {"shader": "Fish", "queue": "Opaque", "properties": {
            "_MainTex": {"asset": A + f"Textures/{key}.png"}, "_MainTex_ST": [1.0, 1.0, 0.0, 0.0],
            "_Color": [1.0, 1.0, 1.0, 1.0], "_WavesHeight": h, "_WavesFrequency": f, "_WavesSpeed": s}})

        def build(obj, key=key, look=look):
            set_child(obj, {"name": "body", "components": [renderer(f"Models/Fish/{key}.obj", f"Materials/Models/{key}.mat")]}, index=0)
            set_root_component(obj, fish_hit_box(look))
        merge_template(key, key, ["body"], build)

    # effects
    out(effect_catch(), "Effects/Splash.obj", "catch splash")
    out(effect_upgrade(), "Effects/UpgradeBurst.obj", "upgrade burst")
    out(swirl(4, 3.0 + BLADE_OUTSET, 3.9 + BLADE_OUTSET, ("fx_swirl_soft", "fx_swirl"), segments=14), "Effects/Swirl_01.obj", "blade ring swirl, steel")
    out(swirl(6, 4.2 + BLADE_OUTSET, 5.0 + BLADE_OUTSET, ("fx_fire_soft", "fx_fire"), sweep=1.1, segments=12), "Effects/Swirl_02.obj", "blade ring swirl, flame")
    write_json(mats / "Effect.mat", unlit(1.0))
    write_json(mats / "EffectSoft.mat", unlit(0.75))

    def fx(name, mesh, scale=None):
        def build(obj):
            obj.pop("children", None)
            child = {"name": "fx", "components": [renderer(f"Models/Effects/{mesh}.obj", "Materials/Models/Effect.mat")]}
            if scale:
                child["scale"] = scale
            set_child(obj, child)
        merge_template(name, name, ["fx"], build)

    fx("Effect_Catch", "Splash")
    fx("Effect_Upgrade", "UpgradeBurst")
    for name, mesh in (("Effect_KinfeRotation_01", "Swirl_01"), ("Effect_KinfeRotation_02", "Swirl_02")):
        def build(obj, mesh=mesh):
            obj.pop("children", None)
            set_child(obj, {"name": "fx", "components": [renderer(f"Models/Effects/{mesh}.obj", "Materials/Models/EffectSoft.mat")]})
        merge_template(name, name, ["fx"], build)

    # coin, arrow, shops
    out(coin3d(), "Props/Coin.obj", "gold coin")
    write_json(mats / "Coin.mat", lit(0.9))
    merge_template("FlyMoney3D", "FlyMoney3D", ["model"],
                   lambda o: set_child(o, {"name": "model", "components": [renderer("Models/Props/Coin.obj", "Materials/Models/Coin.mat")]}, index=0))
    out(arrow(), "Props/NaviArrow.obj", "guide arrow")
    write_json(mats / "NaviArrow.mat", {"shader": "Unlit", "queue": "Opaque", "properties": {"_MainTex": PALETTE_TEX, "_Color": [1, 1, 1, 1]}})
    merge_template("NaviArrow", "NaviArrow", ["model"],
                   lambda o: set_child(o, {"name": "model", "components": [renderer("Models/Props/NaviArrow.obj", "Materials/Models/NaviArrow.mat")]}, index=0))
    out(shop_sell(), "Props/Shop_Sell.obj", "sell store: buoy ring, pier and fish market")
    out(shop_upgrade(), "Props/Shop_Upgrade.obj", "upgrade shop: buoy ring, pier and workshop")
    write_json(mats / "Shop.mat", lit(0.1))
    for name in ("Shop_Sell", "Shop_Upgrade"):
        merge_template(name, name, ["model"],
                       lambda o, name=name: set_child(o, {"name": "model", "components": [renderer(f"Models/Props/{name}.obj", "Materials/Models/Shop.mat")]}, index=0))

    for rel, verts, faces in written:
        print(f"{rel}: {faces} faces, {verts} corners")


if __name__ == "__main__":
    main()
