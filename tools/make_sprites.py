#!/usr/bin/env python3
"""Writes the UI sprites under assets/Assets/GameMain/UI/UISprites (PNG, stdlib only).

Run from anywhere: python3 tools/make_sprites.py. The skin pictures of the boats and blades
(Upgrade/Skin/<Icon>.png, named after the Icon column of the Boat and Kinfe tables) are drawn from
the same meshes tools/make_models.py writes, by a small software renderer here. The older sprites
circle.png, ring.png, rounded.png and white.png are not touched.

Images are drawn as signed-distance shapes with supersampling; colours are straight (not
premultiplied) RGBA.
"""
import math
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
from pngout import Canvas, clamp01, write_png  # noqa: E402
import make_models as mm  # noqa: E402

OUT = Path(__file__).resolve().parent.parent / "assets" / "Assets" / "GameMain" / "UI" / "UISprites"


# ---------------------------------------------------------------- shapes (signed distance, pixels)

def sd_circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def sd_round_rect(x, y, cx, cy, hw, hh, r):
    qx = abs(x - cx) - (hw - r)
    qy = abs(y - cy) - (hh - r)
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def sd_segment(x, y, ax, ay, bx, by, r):
    px, py = x - ax, y - ay
    dx, dy = bx - ax, by - ay
    h = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * h, py - dy * h) - r


def sd_poly(x, y, pts):
    """Signed distance to a simple polygon (negative inside)."""
    d = float("inf")
    inside = False
    n = len(pts)
    for i in range(n):
        ax, ay = pts[i]
        bx, by = pts[(i + 1) % n]
        ex, ey = bx - ax, by - ay
        wx, wy = x - ax, y - ay
        h = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey)))
        d = min(d, math.hypot(wx - ex * h, wy - ey * h))
        if (ay > y) != (by > y) and x < ax + (y - ay) * ex / ey:
            inside = not inside
    return -d if inside else d


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


class Layered:
    """Shapes drawn in order; each is (sdf(x, y), colour(x, y) or rgba)."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        self.layers = []

    def add(self, sdf, color, outline=None, width=0.0):
        if outline is not None and width > 0:
            self.layers.append((lambda x, y, s=sdf, w=width: s(x, y) - w, outline))
        self.layers.append((sdf, color))

    def save(self, path, ss=3):
        c = Canvas(self.w, self.h)
        inv = 1.0 / (ss * ss)
        for y in range(self.h):
            for x in range(self.w):
                for sdf, col in self.layers:
                    cov = 0.0
                    acc = [0.0, 0.0, 0.0, 0.0]
                    for sy in range(ss):
                        for sx in range(ss):
                            u, v = x + (sx + 0.5) / ss, y + (sy + 0.5) / ss
                            if sdf(u, v) <= 0:
                                cc = col(u, v) if callable(col) else col
                                for i in range(4):
                                    acc[i] += cc[i] if i < len(cc) else 1.0
                                cov += 1
                    if cov > 0:
                        cc = (acc[0] / cov, acc[1] / cov, acc[2] / cov, acc[3] / cov)
                        c.blend(x, y, cc, cov * inv)
        path = OUT / path
        c.save(path)
        return path


def rgb(h):
    h = h.lstrip("#")
    return (int(h[0:2], 16) / 255, int(h[2:4], 16) / 255, int(h[4:6], 16) / 255, 1.0)


# ---------------------------------------------------------------- panels, bars, buttons

def button(name, w, h, top, bottom, lip):
    L = Layered(w, h)
    r = h * 0.42
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2 + 3, w / 2 - 2, h / 2 - 5, r), lip)
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2 - 2, w / 2 - 2, h / 2 - 6, r),
          lambda x, y: mix(top, bottom, clamp01(y / h)))
    # glossy highlight on the upper half
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h * 0.3, w / 2 - 14, h * 0.13, h * 0.13), (1, 1, 1, 0.28))
    L.save(name, ss=2)


def max_badge(name, w, h):
    """A flat gold-rimmed plate: reads as done, not as a button to press (no lip, no gloss, not the buy green)."""
    L = Layered(w, h)
    r = h * 0.42
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2, w / 2 - 2, h / 2 - 6, r), rgb("e09a3c"))
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2, w / 2 - 8, h / 2 - 12, r - 6), rgb("fff1c9"))
    L.save(name, ss=2)


def icon_lock(name, s):
    """A padlock on a dark disc: the price is out of reach, told by its shape as well as by the grey."""
    L = Layered(s, s)
    c = s / 2
    L.add(lambda x, y: sd_circle(x, y, c, c, s / 2 - 1), (0.16, 0.17, 0.2, 0.92))
    # The shackle: a thick arc above the body.
    L.add(lambda x, y: abs(sd_circle(x, y, c, s * 0.42, s * 0.17)) - s * 0.055 if y < s * 0.48 else 1.0, rgb("f2f4f7"))
    L.add(lambda x, y: sd_round_rect(x, y, c, s * 0.6, s * 0.25, s * 0.18, s * 0.05), rgb("f2f4f7"))
    L.add(lambda x, y: sd_circle(x, y, c, s * 0.57, s * 0.055), (0.16, 0.17, 0.2, 1))
    L.add(lambda x, y: sd_round_rect(x, y, c, s * 0.66, s * 0.025, s * 0.07, s * 0.02), (0.16, 0.17, 0.2, 1))
    L.save(name, ss=3)


def pill(name, w, h, color, border=None, bw=0, highlight=False):
    L = Layered(w, h)
    r = h / 2 - 1
    if border:
        L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2, w / 2 - 1, h / 2 - 1, r), border)
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2, w / 2 - 1 - bw, h / 2 - 1 - bw, r - bw), color)
    if highlight:
        L.add(lambda x, y: sd_round_rect(x, y, w / 2, h * 0.32, w / 2 - h * 0.35, h * 0.1, h * 0.1), (1, 1, 1, 0.45))
    L.save(name, ss=2)


def panel(name, w, h, fill, border, r=36, bw=8):
    L = Layered(w, h)
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2 + 4, w / 2 - 2, h / 2 - 6, r), (0, 0, 0, 0.25))
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2, w / 2 - 4, h / 2 - 6, r), border)
    L.add(lambda x, y: sd_round_rect(x, y, w / 2, h / 2, w / 2 - 4 - bw, h / 2 - 6 - bw, r - bw), fill)
    L.save(name, ss=2)


def tab(name, w, h, top, bottom, border):
    L = Layered(w, h)
    r = 26

    def shape(x, y, inset=0):
        # rounded on top, square at the bottom
        return max(sd_round_rect(x, y, w / 2, h / 2 + r, w / 2 - 2 - inset, h / 2 + r - 2 - inset, r - inset), y - (h - inset))
    L.add(lambda x, y: shape(x, y), border)
    L.add(lambda x, y: shape(x, y, 5), lambda x, y: mix(top, bottom, clamp01(y / h)))
    L.save(name, ss=2)


def close_button(name, s):
    L = Layered(s, s)
    c = s / 2
    L.add(lambda x, y: sd_circle(x, y, c, c + 3, c - 3), rgb("8f1d1d"))
    L.add(lambda x, y: sd_circle(x, y, c, c - 1, c - 5), lambda x, y: mix(rgb("ff6b5b"), rgb("d63a2f"), y / s))
    k = s * 0.2
    L.add(lambda x, y: min(sd_segment(x, y, c - k, c - k, c + k, c + k, s * 0.07),
                           sd_segment(x, y, c - k, c + k, c + k, c - k, s * 0.07)), (1, 1, 1, 1))
    L.save(name)


def joystick(base_name, knob_name):
    s = 256
    c = s / 2
    L = Layered(s, s)
    L.add(lambda x, y: sd_circle(x, y, c, c, c - 2), (1, 1, 1, 0.18))
    L.add(lambda x, y: abs(sd_circle(x, y, c, c, c - 8)) - 4, (1, 1, 1, 0.7))
    # four direction ticks
    for a in range(4):
        ang = a * math.pi / 2
        dx, dy = math.cos(ang), math.sin(ang)
        tip = (c + dx * (c - 22), c + dy * (c - 22))
        base1 = (c + dx * (c - 40) - dy * 14, c + dy * (c - 40) + dx * 14)
        base2 = (c + dx * (c - 40) + dy * 14, c + dy * (c - 40) - dx * 14)
        L.add(lambda x, y, p=(tip, base1, base2): sd_poly(x, y, p), (1, 1, 1, 0.75))
    L.save(base_name, ss=2)
    k = 128
    c = k / 2
    K = Layered(k, k)
    K.add(lambda x, y: sd_circle(x, y, c, c + 3, c - 4), (0, 0, 0, 0.25))
    K.add(lambda x, y: sd_circle(x, y, c, c, c - 5), lambda x, y: mix((1, 1, 1, 1), (0.82, 0.86, 0.92, 1), clamp01(y / k)))
    K.add(lambda x, y: sd_circle(x, y, c - 12, c - 14, c * 0.28), (1, 1, 1, 0.6))
    K.save(knob_name)


# ---------------------------------------------------------------- icons

GOLD, GOLD_DARK, GOLD_LIGHT = rgb("ffc22e"), rgb("c7800f"), rgb("fff1a8")
OUTLINE = rgb("2b2f45")


def coin(name, s):
    L = Layered(s, s)
    c = s / 2
    L.add(lambda x, y: sd_circle(x, y, c, c + 2, c - 3), GOLD_DARK)
    L.add(lambda x, y: sd_circle(x, y, c, c - 1, c - 6), lambda x, y: mix(GOLD_LIGHT, GOLD, clamp01((y - 8) / (s * 0.7))))
    L.add(lambda x, y: abs(sd_circle(x, y, c, c - 1, c * 0.62)) - s * 0.025, GOLD_DARK)
    # a star in the middle
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        r = c * (0.36 if i % 2 == 0 else 0.16)
        pts.append((c + r * math.cos(a), c - 1 + r * math.sin(a)))
    L.add(lambda x, y: sd_poly(x, y, pts), GOLD_DARK)
    L.add(lambda x, y: sd_circle(x, y, c * 0.62, c * 0.55, c * 0.12), (1, 1, 1, 0.7))
    L.save(name)


def icon_star(name, s):
    """The achievements' star: gold with a dark rim and a glint."""
    L = Layered(s, s)
    c = s / 2
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        r = c * (0.92 if i % 2 == 0 else 0.42)
        pts.append((c + r * math.cos(a), c + 4 + r * math.sin(a)))
    L.add(lambda x, y: sd_poly(x, y, pts) - 2, GOLD_DARK)
    L.add(lambda x, y: sd_poly(x, y, pts) + 4, lambda x, y: mix(GOLD_LIGHT, GOLD, clamp01((y - 10) / (s * 0.7))))
    L.add(lambda x, y: sd_circle(x, y, c * 0.72, c * 0.62, c * 0.11), (1, 1, 1, 0.75))
    L.save(name)


def fish_shape(cx, cy, length, height, tilt=0.0):
    pts = []
    for i in range(16):
        a = 2 * math.pi * i / 16
        pts.append((math.cos(a) * length * 0.42, math.sin(a) * height * 0.5 * (1 - 0.25 * math.cos(a))))
    tail = [(-length * 0.36, 0), (-length * 0.58, -height * 0.45), (-length * 0.5, 0), (-length * 0.58, height * 0.45)]
    ca, sa = math.cos(tilt), math.sin(tilt)

    def tf(p):
        return (cx + p[0] * ca - p[1] * sa, cy + p[0] * sa + p[1] * ca)
    body = [tf(p) for p in pts]
    tl = [tf(p) for p in tail]
    return (lambda x, y: min(sd_poly(x, y, body), sd_poly(x, y, tl))), tf((length * 0.22, -height * 0.1))


def icon_fish(name, s, body, belly):
    L = Layered(s, s)
    f, eye = fish_shape(s / 2 + 8, s / 2, s * 0.8, s * 0.5)
    L.add(f, lambda x, y: mix(body, belly, clamp01((y - s * 0.35) / (s * 0.35))), OUTLINE, 5)
    L.add(lambda x, y: sd_circle(x, y, eye[0], eye[1], s * 0.05), OUTLINE)
    L.save(name)


def blade_poly(cx, cy, length, width, ang):
    """Knife outline pointing along `ang` from (cx, cy): blade part and handle part."""
    ca, sa = math.cos(ang), math.sin(ang)

    def tf(u, v):
        return (cx + u * ca - v * sa, cy + u * sa + v * ca)
    blade = [tf(-length * 0.15, -width * 0.5), tf(length * 0.55, -width * 0.5), tf(length * 0.85, 0),
             tf(length * 0.5, width * 0.45), tf(-length * 0.15, width * 0.45)]
    guard = [tf(-length * 0.2, -width * 0.85), tf(-length * 0.12, -width * 0.85), tf(-length * 0.12, width * 0.85), tf(-length * 0.2, width * 0.85)]
    handle = [tf(-length * 0.55, -width * 0.25), tf(-length * 0.2, -width * 0.25), tf(-length * 0.2, width * 0.25), tf(-length * 0.55, width * 0.25)]
    return blade, guard, handle


def add_blade(L, cx, cy, length, width, ang, steel=rgb("d7e6f5"), edge=rgb("ffffff"), handle=rgb("8a5a2b")):
    b, g, h = blade_poly(cx, cy, length, width, ang)
    L.add(lambda x, y: sd_poly(x, y, h), handle, OUTLINE, 4)
    L.add(lambda x, y: sd_poly(x, y, b), lambda x, y: steel, OUTLINE, 4)
    L.add(lambda x, y: sd_poly(x, y, g), rgb("ffc22e"), OUTLINE, 4)


def arrow_poly(ax, ay, bx, by, w):
    dx, dy = bx - ax, by - ay
    l = math.hypot(dx, dy)
    ux, uy = dx / l, dy / l
    px, py = -uy, ux
    hl = w * 2.2
    return [(ax + px * w / 2, ay + py * w / 2), (bx - ux * hl + px * w / 2, by - uy * hl + py * w / 2),
            (bx - ux * hl + px * w * 1.4, by - uy * hl + py * w * 1.4), (bx, by),
            (bx - ux * hl - px * w * 1.4, by - uy * hl - py * w * 1.4), (bx - ux * hl - px * w / 2, by - uy * hl - py * w / 2),
            (ax - px * w / 2, ay - py * w / 2)]


def icon_background(L, s, top, bottom):
    L.add(lambda x, y: sd_round_rect(x, y, s / 2, s / 2 + 3, s / 2 - 3, s / 2 - 5, s * 0.22), (0, 0, 0, 0.25))
    L.add(lambda x, y: sd_round_rect(x, y, s / 2, s / 2, s / 2 - 3, s / 2 - 5, s * 0.22), lambda x, y: mix(top, bottom, y / s))


def icon_kinfe_speed(name, s):
    L = Layered(s, s)
    icon_background(L, s, rgb("5ec8ff"), rgb("2a7fd4"))
    c = s / 2
    # circular arrow around a blade
    L.add(lambda x, y: max(abs(sd_circle(x, y, c, c, s * 0.33)) - s * 0.045, -(math.atan2(y - c, x - c) + 2.6) * 40 if math.atan2(y - c, x - c) < -2.6 else -1),
          (1, 1, 1, 1), OUTLINE, 4)
    head = [(c - s * 0.33 - s * 0.11, c - s * 0.02), (c - s * 0.33 + s * 0.11, c - s * 0.02), (c - s * 0.33, c + s * 0.12)]
    L.add(lambda x, y: sd_poly(x, y, head), (1, 1, 1, 1), OUTLINE, 4)
    add_blade(L, c - 4, c + 4, s * 0.42, s * 0.16, -0.8)
    L.save(name)


def icon_kinfe_num(name, s):
    L = Layered(s, s)
    icon_background(L, s, rgb("ffb35e"), rgb("e0691f"))
    c = s / 2
    for a in (-1.1, -0.35, 0.4):
        add_blade(L, c - s * 0.05 * math.cos(a), c + s * 0.2, s * 0.5, s * 0.15, a - math.pi / 2 + 0.35)
    L.add(lambda x, y: sd_circle(x, y, s * 0.78, s * 0.25, s * 0.14), rgb("36c75a"), OUTLINE, 4)
    L.add(lambda x, y: min(sd_round_rect(x, y, s * 0.78, s * 0.25, s * 0.08, s * 0.025, 2), sd_round_rect(x, y, s * 0.78, s * 0.25, s * 0.025, s * 0.08, 2)), (1, 1, 1, 1))
    L.save(name)


def icon_kinfe_size(name, s):
    L = Layered(s, s)
    icon_background(L, s, rgb("c98bff"), rgb("7a3fd0"))
    c = s / 2
    add_blade(L, c + 2, c + 2, s * 0.52, s * 0.18, -math.pi / 4)
    for (ax, ay, bx, by) in ((c - s * 0.05, c - s * 0.05, s * 0.12, s * 0.12), (c + s * 0.12, c + s * 0.12, s * 0.88, s * 0.88)):
        pass
    L.add(lambda x, y: sd_poly(x, y, arrow_poly(s * 0.3, s * 0.7, s * 0.12, s * 0.88, s * 0.07)), (1, 1, 1, 1), OUTLINE, 4)
    L.add(lambda x, y: sd_poly(x, y, arrow_poly(s * 0.7, s * 0.3, s * 0.88, s * 0.12, s * 0.07)), (1, 1, 1, 1), OUTLINE, 4)
    L.save(name)


def boat_side(cx, cy, w):
    hull = [(cx - w * 0.5, cy), (cx + w * 0.55, cy), (cx + w * 0.38, cy + w * 0.26), (cx - w * 0.4, cy + w * 0.26)]
    cabin = [(cx - w * 0.25, cy - w * 0.26), (cx + w * 0.12, cy - w * 0.26), (cx + w * 0.2, cy), (cx - w * 0.25, cy)]
    return hull, cabin


def icon_boat_speed(name, s):
    L = Layered(s, s)
    icon_background(L, s, rgb("6ee08a"), rgb("239a4c"))
    hull, cabin = boat_side(s * 0.58, s * 0.55, s * 0.6)
    L.add(lambda x, y: sd_poly(x, y, cabin), rgb("ffffff"), OUTLINE, 4)
    L.add(lambda x, y: sd_round_rect(x, y, s * 0.56, s * 0.44, s * 0.07, s * 0.04, 3), rgb("4aa3f0"))
    L.add(lambda x, y: sd_poly(x, y, hull), rgb("e63b2e"), OUTLINE, 4)
    for i, yy in enumerate((0.42, 0.56, 0.7)):
        L.add(lambda x, y, yy=yy, i=i: sd_segment(x, y, s * (0.1 + 0.04 * i), s * yy, s * (0.24 + 0.02 * i), s * yy, s * 0.03), (1, 1, 1, 1))
    L.save(name)


def icon_boat_capacity(name, s):
    L = Layered(s, s)
    icon_background(L, s, rgb("ffd95e"), rgb("e0a21f"))
    crate = lambda x, y: sd_round_rect(x, y, s * 0.5, s * 0.68, s * 0.34, s * 0.17, 6)
    for k, (fx, fy, t) in enumerate(((0.36, 0.42, -0.3), (0.62, 0.38, 0.25), (0.5, 0.26, -0.05))):
        f, eye = fish_shape(s * fx, s * fy, s * 0.42, s * 0.22, t)
        col = (rgb("5ec8ff"), rgb("36c75a"), rgb("c98bff"))[k]
        L.add(f, col, OUTLINE, 4)
        L.add(lambda x, y, e=eye: sd_circle(x, y, e[0], e[1], s * 0.025), OUTLINE)
    L.add(crate, rgb("a8672e"), OUTLINE, 4)
    for yy in (0.62, 0.74):
        L.add(lambda x, y, yy=yy: sd_segment(x, y, s * 0.2, s * yy, s * 0.8, s * yy, 2.5), rgb("7a4519"))
    L.save(name)


# ---------------------------------------------------------------- skins (software-rendered models)

def pal_color(uv):
    k = int(uv[0] * mm.PAL_SIZE) + int((1 - uv[1]) * mm.PAL_SIZE) * mm.PAL_SIZE
    name = list(mm.PALETTE)[min(k, len(mm.PALETTE) - 1)]
    return mm.PALETTE[name]


def render_skin(name, mesh, yaw, pitch, size=256, bg=None, margin=0.1):
    """Orthographic, z-buffered, flat-lit picture of a mesh, with a dark outline."""
    S = size * 2
    light = mm.norm((0.45, 0.8, -0.5))

    def view(p):
        q = mm.rot_y(p, yaw)
        r = math.radians(pitch)
        c, s_ = math.cos(r), math.sin(r)
        # pitch: tilt the top toward the viewer (looking down)
        y = q[1] * c + q[2] * s_
        z = -q[1] * s_ + q[2] * c
        return (q[0], y, z)

    tris = []
    for pts, n, uvs in mesh.faces:
        vp = [view(p) for p in pts]
        vn = view(n)
        if vn[2] > 0.0:  # facing away (viewer looks along +z)
            continue
        col = pal_color(uvs[0])
        lam = max(0.0, mm.dot(n, light))
        shade = 0.55 + 0.55 * lam
        c = (min(1, col[0] * shade), min(1, col[1] * shade), min(1, col[2] * shade), col[3])
        for i in range(1, len(vp) - 1):
            tris.append((vp[0], vp[i], vp[i + 1], c))
    xs = [p[0] for t in tris for p in t[:3]]
    ys = [p[1] for t in tris for p in t[:3]]
    span = max(max(xs) - min(xs), max(ys) - min(ys))
    scale = S * (1 - 2 * margin) / span
    ox = S / 2 - (max(xs) + min(xs)) / 2 * scale
    oy = S / 2 + (max(ys) + min(ys)) / 2 * scale
    zbuf = [float("inf")] * (S * S)
    cbuf = [None] * (S * S)
    for a, b, c, col in tris:
        P = [(ox + p[0] * scale, oy - p[1] * scale, p[2]) for p in (a, b, c)]
        minx = max(0, int(min(p[0] for p in P)))
        maxx = min(S - 1, int(max(p[0] for p in P)) + 1)
        miny = max(0, int(min(p[1] for p in P)))
        maxy = min(S - 1, int(max(p[1] for p in P)) + 1)
        (x0, y0, z0), (x1, y1, z1), (x2, y2, z2) = P
        den = (y1 - y2) * (x0 - x2) + (x2 - x1) * (y0 - y2)
        if abs(den) < 1e-9:
            continue
        for y in range(miny, maxy + 1):
            for x in range(minx, maxx + 1):
                px, py = x + 0.5, y + 0.5
                w0 = ((y1 - y2) * (px - x2) + (x2 - x1) * (py - y2)) / den
                w1 = ((y2 - y0) * (px - x2) + (x0 - x2) * (py - y2)) / den
                w2 = 1 - w0 - w1
                if w0 < 0 or w1 < 0 or w2 < 0:
                    continue
                z = w0 * z0 + w1 * z1 + w2 * z2
                k = y * S + x
                if z < zbuf[k]:
                    zbuf[k] = z
                    cbuf[k] = col
    # outline: pixels next to the silhouette
    mask = [c is not None for c in cbuf]
    out = Canvas(size, size)
    rad = 5
    for y in range(size):
        for x in range(size):
            acc = [0.0, 0.0, 0.0]
            cov = 0
            for sy in range(2):
                for sx in range(2):
                    k = (y * 2 + sy) * S + x * 2 + sx
                    if cbuf[k] is not None:
                        for i in range(3):
                            acc[i] += cbuf[k][i]
                        cov += 1
            if cov:
                out.blend(x, y, (acc[0] / cov, acc[1] / cov, acc[2] / cov, 1.0), 1.0)
                if cov < 4:
                    out.px[y * size + x][3] = cov / 4 + 0.0
    # outline pass on the small image
    alpha = [p[3] for p in out.px]
    final = Canvas(size, size)
    r = 3
    for y in range(size):
        for x in range(size):
            best = 0.0
            for dy in range(-r, r + 1):
                yy = y + dy
                if yy < 0 or yy >= size:
                    continue
                for dx in range(-r, r + 1):
                    if dx * dx + dy * dy > r * r + 1:
                        continue
                    xx = x + dx
                    if 0 <= xx < size and alpha[yy * size + xx] > best:
                        best = alpha[yy * size + xx]
            if best > 0:
                final.blend(x, y, OUTLINE, best)
            p = out.px[y * size + x]
            if p[3] > 0:
                final.blend(x, y, (p[0], p[1], p[2], 1.0), p[3])
    path = OUT / name
    final.save(path)


def main():
    only = set(sys.argv[1:])

    def want(key):
        return not only or key in only

    if want("skins"):
        for key, fn in (("Boat_01", mm.boat_01), ("Boat_02", mm.boat_02), ("Boat_03", mm.boat_03)):
            render_skin(f"Upgrade/Skin/{key}.png", fn(), yaw=-140, pitch=28)
        for key, fn in (("Kinfe_01", mm.kinfe_01), ("Kinfe_02", mm.kinfe_02), ("Kinfe_03", mm.kinfe_03)):
            render_skin(f"Upgrade/Skin/{key}.png", fn(), yaw=-45, pitch=70)
    if want("icons"):
        s = 128
        icon_kinfe_speed("Upgrade/Icon_KinfeSpeed.png", s)
        icon_kinfe_num("Upgrade/Icon_KinfeNum.png", s)
        icon_kinfe_size("Upgrade/Icon_KinfeSize.png", s)
        icon_boat_speed("Upgrade/Icon_BoatSpeed.png", s)
        icon_boat_capacity("Upgrade/Icon_BoatCapacity.png", s)
        coin("coin.png", 128)
        icon_fish("icon_fish.png", 128, rgb("5ec8ff"), rgb("e8f7ff"))
        icon_star("icon_star.png", 128)
    if want("widgets"):
        button("button_green.png", 360, 128, rgb("7ef07a"), rgb("2fb54a"), rgb("1d7a31"))
        button("button_orange.png", 360, 128, rgb("ffcf5e"), rgb("ff8a1f"), rgb("b85a0c"))
        button("button_blue.png", 360, 128, rgb("7fd0ff"), rgb("2f8fe0"), rgb("1c5c99"))
        button("button_grey.png", 360, 128, rgb("b3b8c0"), rgb("7e848e"), rgb("50555d"))
        close_button("button_close.png", 96)
        pill("bar_bg.png", 512, 64, (0.08, 0.12, 0.2, 0.7), border=(1, 1, 1, 0.9), bw=5)
        pill("bar_fill.png", 512, 64, (1, 1, 1, 1), highlight=True)
        pill("money_board.png", 320, 96, (0.08, 0.12, 0.2, 0.6), border=(1, 1, 1, 0.35), bw=4)
        pill("tip_bg.png", 420, 80, (0.85, 0.15, 0.15, 0.9), border=(1, 1, 1, 1), bw=5)
        pill("toast_bg.png", 420, 96, (0.07, 0.10, 0.20, 0.92), border=rgb("ffc83a"), bw=5)
        pill("section_on.png", 64, 28, rgb("46d160"), border=rgb("1d7a31"), bw=3, highlight=True)
        pill("section_off.png", 64, 28, (0.75, 0.78, 0.84, 1), border=(0.5, 0.53, 0.6, 1), bw=3)
        max_badge("badge_max.png", 360, 128)
        icon_lock("icon_lock.png", 96)
        panel("panel.png", 512, 512, rgb("fff6e0"), rgb("e09a3c"))
        panel("panel_row.png", 512, 144, rgb("ffffff"), rgb("f0d9a8"), r=28, bw=5)
        tab("tab_selected.png", 256, 96, rgb("fff6e0"), rgb("fff6e0"), rgb("e09a3c"))
        tab("tab_unselected.png", 256, 96, rgb("c9b48f"), rgb("a8946f"), rgb("8a7552"))
        joystick("joystick_base.png", "joystick_knob.png")


if __name__ == "__main__":
    main()
