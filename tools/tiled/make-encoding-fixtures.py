#!/usr/bin/env python3
"""Writes the tile-layer encoding fixtures of the engine's map tests with the Tiled editor itself.

For each "tile layer format" the editor offers, a small source map is written in TMX with its layer data in that
format, and the editor (Debian's `tiled`, run without a screen) loads it and exports it as JSON, encoding the
layers itself. The sources are temporary; only the editor's output is kept.

    python3 tools/tiled/make-encoding-fixtures.py
"""
import base64, gzip, os, struct, subprocess, sys, tempfile, zlib

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "tests", "Engine.Tests", "Content", "Tiled", "Maps", "Encodings")

WIDTH, HEIGHT = 5, 3
# Two layers, so that the second layer is decoded from its own data too; flip bits on some cells.
GROUND = [0, 0, 0, 0, 3,
          0, 1, 0, 0x80000002, 3,
          1, 2, 3, 0x40000004, 6]
BACK = [5, 0, 0, 0, 0,
        0, 0, 0, 0, 0,
        0, 0, 0, 0, 0x20000001]


def zstd(data: bytes) -> bytes:
    return subprocess.run(["zstd", "-q", "-c"], input=data, stdout=subprocess.PIPE, check=True).stdout


FORMATS = {
    "csv": ("csv", None, None),
    "base64": ("base64", None, lambda b: b),
    "zlib": ("base64", "zlib", zlib.compress),
    "gzip": ("base64", "gzip", gzip.compress),
    "zstd": ("base64", "zstd", zstd),
}


def layer_data(cells, encoding, compression, pack):
    if encoding == "csv":
        return '<data encoding="csv">' + ",".join(str(c) for c in cells) + "</data>"
    raw = struct.pack("<%dI" % len(cells), *cells)
    attr = f' compression="{compression}"' if compression else ""
    return f'<data encoding="base64"{attr}>' + base64.b64encode(pack(raw)).decode() + "</data>"


def source(name, encoding, compression, pack):
    layers = []
    for i, (lname, cells) in enumerate((("Ground", GROUND), ("Back", BACK)), start=1):
        layers.append(f' <layer id="{i}" name="{lname}" width="{WIDTH}" height="{HEIGHT}">\n  '
                      + layer_data(cells, encoding, compression, pack) + "\n </layer>")
    return ('<?xml version="1.0" encoding="UTF-8"?>\n'
            f'<map version="1.8" orientation="orthogonal" renderorder="right-down" width="{WIDTH}" height="{HEIGHT}"'
            ' tilewidth="16" tileheight="16" infinite="0" nextlayerid="3" nextobjectid="1">\n'
            ' <tileset firstgid="1" source="../Tilesets/terrain.tsj"/>\n'
            + "\n".join(layers) + "\n</map>\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    env = dict(os.environ, QT_QPA_PLATFORM="offscreen")
    env.setdefault("XDG_RUNTIME_DIR", tempfile.mkdtemp())
    for name, (encoding, compression, pack) in FORMATS.items():
        src = os.path.join(OUT, f".{name}.source.tmx")
        dst = os.path.join(OUT, f"{name}.tmj")
        with open(src, "w", encoding="utf-8") as f:
            f.write(source(name, encoding, compression, pack))
        try:
            subprocess.run(["tiled", "--export-map", "json", src, dst], env=env, check=True,
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        finally:
            os.remove(src)
        print("wrote", os.path.relpath(dst, ROOT))


if __name__ == "__main__":
    sys.exit(main())
