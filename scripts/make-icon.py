#!/usr/bin/env python3
"""Draws the game's icon (assets/icon.png): a bottle drifting in a round patch of sea. Standard library only."""
import math, struct, sys, zlib

N = 256

def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))

def inside_bottle(x, y):
    # A tilted bottle: body, shoulder and neck in the bottle's own frame.
    a = math.radians(-28)
    cx, cy = 0.52, 0.50
    u = (x - cx) * math.cos(a) - (y - cy) * math.sin(a)
    v = (x - cx) * math.sin(a) + (y - cy) * math.cos(a)
    if abs(u) < 0.11 and -0.05 < v < 0.26:
        return "body"
    if v <= -0.05 and v > -0.13 and abs(u) < 0.11 - (-(v + 0.05)) * 0.8:
        return "body"
    if abs(u) < 0.045 and -0.22 < v <= -0.13:
        return "neck"
    if abs(u) < 0.055 and -0.25 < v <= -0.22:
        return "cap"
    return None

def pixel(px, py):
    x, y = (px + 0.5) / N, (py + 0.5) / N
    d = math.hypot(x - 0.5, y - 0.5)
    if d > 0.48:
        return (0, 0, 0, 0)
    deep, light = (8, 52, 96), (38, 140, 190)
    c = mix(light, deep, min(1.0, y * 1.2))
    wave = 0.36 + 0.03 * math.sin(x * 14)
    if y < wave:
        c = mix((120, 200, 235), light, y / wave)
    part = inside_bottle(x, y)
    if part == "body" or part == "neck":
        c = mix(c, (230, 245, 250), 0.78)
    elif part == "cap":
        c = (255, 128, 64)
    alpha = 255 if d < 0.47 else int(255 * (0.48 - d) / 0.01)
    return (int(c[0]), int(c[1]), int(c[2]), alpha)

def png(path):
    rows = b"".join(b"\x00" + b"".join(struct.pack("BBBB", *pixel(x, y)) for x in range(N)) for y in range(N))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    open(path, "wb").write(data)

png(sys.argv[1] if len(sys.argv) > 1 else "assets/icon.png")
