"""Tiny PNG writer and RGBA canvas shared by the content generators (stdlib only)."""
import struct
import zlib
from pathlib import Path


def write_png(path, width, height, rgba):
    """Writes 8-bit RGBA rows (top row first); rgba is a bytes-like of width*height*4."""
    raw = bytearray()
    stride = width * 4
    for y in range(height):
        raw.append(0)
        raw += rgba[y * stride:(y + 1) * stride]

    def chunk(tag, data):
        c = struct.pack(">I", len(data)) + tag + data
        return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    path = Path(path)
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_bytes(png)


def clamp01(v):
    return 0.0 if v < 0.0 else 1.0 if v > 1.0 else v


class Canvas:
    """Float RGBA pixels with 'over' blending; y grows downward (image rows)."""

    def __init__(self, w, h, fill=(0.0, 0.0, 0.0, 0.0)):
        self.w, self.h = w, h
        self.px = [list(fill) for _ in range(w * h)]

    def blend(self, x, y, c, a=1.0):
        if x < 0 or y < 0 or x >= self.w or y >= self.h:
            return
        a = clamp01(a * (c[3] if len(c) > 3 else 1.0))
        if a <= 0.0:
            return
        p = self.px[y * self.w + x]
        da = p[3]
        oa = a + da * (1.0 - a)
        if oa <= 0.0:
            return
        for i in range(3):
            p[i] = (c[i] * a + p[i] * da * (1.0 - a)) / oa
        p[3] = oa

    def shade(self, fn, x0=0, y0=0, x1=None, y1=None, ss=3):
        """Calls fn(u, v) -> (rgba, coverage) at ss*ss sub-samples per pixel (u, v in pixels)."""
        x1 = self.w if x1 is None else x1
        y1 = self.h if y1 is None else y1
        inv = 1.0 / (ss * ss)
        for y in range(max(0, int(y0)), min(self.h, int(y1) + 1)):
            for x in range(max(0, int(x0)), min(self.w, int(x1) + 1)):
                acc = [0.0, 0.0, 0.0, 0.0]
                cov = 0.0
                for sy in range(ss):
                    for sx in range(ss):
                        r = fn(x + (sx + 0.5) / ss, y + (sy + 0.5) / ss)
                        if r is None:
                            continue
                        col, k = r
                        k *= col[3] if len(col) > 3 else 1.0
                        if k <= 0:
                            continue
                        for i in range(3):
                            acc[i] += col[i] * k
                        cov += k
                if cov > 0:
                    c = (acc[0] / cov, acc[1] / cov, acc[2] / cov, 1.0)
                    self.blend(x, y, c, cov * inv)

    def to_bytes(self):
        out = bytearray()
        for p in self.px:
            for i in range(4):
                out.append(int(round(clamp01(p[i]) * 255)))
        return bytes(out)

    def save(self, path):
        write_png(path, self.w, self.h, self.to_bytes())
