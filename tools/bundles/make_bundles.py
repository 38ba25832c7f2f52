#!/usr/bin/env python3
"""Writes the bundle folder of the content folder: data/content/bundles/manifest.json and the bundles it lists.

A bundle is a zip archive holding its document "bundle.json" and the files it names; the manifest gives each
bundle's MD5, which the game checks before it caches a fetched bundle. Archives are written with fixed dates, so
running this again gives the same bytes and the same hashes.

  textures/logos/spanish   the game logo of the Spanish language ("BALUNE_Logo_Spanish", a 320x200 picture)

Run from the repository root: python3 tools/bundles/make_bundles.py
"""
import hashlib
import io
import json
import os
import struct
import zipfile
import zlib

ROOT = os.path.join("data", "content", "bundles")
WIDTH, HEIGHT, SUPER = 320, 200, 3


def png(pixels, width, height):
    raw = b"".join(b"\x00" + bytes(pixels[y * width * 4:(y + 1) * width * 4]) for y in range(height))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def hex_colour(text):
    return tuple(int(text[i:i + 2], 16) for i in (1, 3, 5))


def logo():
    """Four glossy diamonds in the colours of the Spanish edition, drawn at three times the size and averaged."""
    colours = ["#D83A3A", "#F0C040", "#D83A3A", "#F0C040"]
    w, h = WIDTH * SUPER, HEIGHT * SUPER
    out = [0] * (WIDTH * HEIGHT * 4)
    for py in range(HEIGHT):
        for px in range(WIDTH):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SUPER):
                for sx in range(SUPER):
                    x = (px * SUPER + sx + 0.5) / SUPER
                    y = (py * SUPER + sy + 0.5) / SUPER
                    c = sample(x, y, colours)
                    if c is None:
                        continue
                    r, g, b, a = c
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            n = SUPER * SUPER
            a = acc[3] / n
            i = (py * WIDTH + px) * 4
            if a > 0:
                out[i:i + 4] = [round(acc[0] / acc[3]), round(acc[1] / acc[3]), round(acc[2] / acc[3]), round(a * 255)]
    return png(out, WIDTH, HEIGHT)


def sample(x, y, colours):
    for i, colour in enumerate(colours):
        cx, cy = 52 + i * 72, 100 + (-14 if i % 2 == 0 else 14)
        dx, dy = abs(x - cx) / 30.0, abs(y - cy) / 40.0
        d = dx + dy
        if d > 1.0:
            continue
        base = hex_colour(colour)
        t = (y - (cy - 40)) / 80.0
        shade = 1.25 - 0.55 * t
        rim = 1.0 if d < 0.86 else 0.7
        r, g, b = (min(255, c * shade * rim) for c in base)
        if y < cy and dx + dy * 1.6 < 0.55:
            r, g, b = (v + (255 - v) * 0.45 for v in (r, g, b))
        return r, g, b, 1.0
    return None


def archive(files):
    buffer = io.BytesIO()
    with zipfile.ZipFile(buffer, "w", zipfile.ZIP_DEFLATED) as z:
        for name, data in files:
            info = zipfile.ZipInfo(name, date_time=(2026, 1, 1, 0, 0, 0))
            info.compress_type = zipfile.ZIP_DEFLATED
            z.writestr(info, data)
    return buffer.getvalue()


def main():
    bundles = {
        "textures/logos/spanish": archive([
            ("bundle.json", json.dumps({"assets": [{"name": "BALUNE_Logo_Spanish", "file": "logo.png"}]}, indent=1).encode()),
            ("logo.png", logo()),
        ]),
    }
    entries = []
    for name, data in bundles.items():
        path = os.path.join(ROOT, *name.split("/")) + ".bundle"
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(data)
        entries.append({"name": name, "hash": hashlib.md5(data).hexdigest(), "dependencies": []})
    with open(os.path.join(ROOT, "manifest.json"), "w") as f:
        json.dump({"bundles": entries}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
