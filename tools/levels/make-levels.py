#!/usr/bin/env python3
"""Turns ASCII level drawings into Tiled JSON maps, by default this folder's into src/StarHop/Content/Maps/Levels/.

Each drawing (NAME.txt) is a grid of characters, one per tile, top row first, followed optionally by a line
"---" and JSON lines, one object each, for map objects that need settings the grid cannot show. The maps it
writes open in the Tiled editor; once a map is edited there, stop regenerating it (or port the change back).

    python3 tools/levels/make-levels.py            # all drawings
    python3 tools/levels/make-levels.py 1 2        # just these
    python3 tools/levels/make-levels.py --src DIR --out DIR [NAMES]   # drawings elsewhere, maps elsewhere

A map written to another folder still names its tileset as "../Tilesets/terrain.tsj", so it belongs in a folder
beside Maps/Levels/ once packaged (the tests copy theirs to Content/Maps/Test/).
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
SRC = HERE
OUT = os.path.join(HERE, "..", "..", "src", "StarHop", "Content", "Maps", "Levels")
THEMES = {"grass": 0, "snow": 32, "desert": 64, "cave": 112}

# Autotiled ground pieces, by which sides are open (see the tileset's table).
TOP_LEFT, TOP, TOP_RIGHT, COLUMN_TOP = 0, 1, 2, 3
LEDGE_LEFT, LEDGE, LEDGE_RIGHT, LEDGE_SINGLE = 4, 5, 6, 7
LEFT, MIDDLE, RIGHT, COLUMN = 8, 9, 10, 11
MIDDLE_ALT1, MIDDLE_ALT2, MIDDLE_DEEP = 13, 14, 15
BOTTOM_LEFT, BOTTOM, BOTTOM_RIGHT, COLUMN_BOTTOM = 16, 17, 18, 19

# Plain tiles by character: (layer, themed piece or shared id, shared?)
SOLID = {"B": 20, "S": 21, "C": 22, "L": 23}
DECOR = {"b": 24, "t": 25, "r": 26, "s": 27, "n": 28, "f": 29, "y": 30, "m": 31}
SHARED_SOLID = {"M": 103, "*": 104, "K": 105}
SHARED_DECOR = {">": 109, "!": 110}

# Point-like objects by character: what stands is placed at the bottom centre of its cell, what floats (a coin)
# at the middle of its cell, so that it is drawn where the drawing shows it.
OBJECTS = {"P": "Origin", "o": "Coin", "F": "Flag", "^": "Spikes", "W": "BlueWorm"}
FLOATING = {"Coin"}


def load(name):
    with open(os.path.join(SRC, name + ".txt"), encoding="utf-8") as f:
        text = f.read()
    header, _, extra = text.partition("\n---\n")
    lines = header.split("\n")
    settings = {}
    while lines and lines[0].startswith("@"):
        key, _, value = lines.pop(0)[1:].partition("=")
        settings[key.strip()] = value.strip()
    rows = [line for line in lines if line.strip("\n") != "" or False]
    width = max(len(r) for r in rows)
    rows = [r.ljust(width) for r in rows]
    objects = [json.loads(l) for l in extra.split("\n") if l.strip() and not l.strip().startswith("#")]
    return settings, rows, objects


def ground_piece(rows, x, y, ground):
    h, w = len(rows), len(rows[0])

    def solid(cx, cy):
        if cx < 0 or cx >= w:
            return True  # the map's side edges count as closed, so ground runs into them
        if cy < 0:
            return False
        if cy >= h:
            return rows[h - 1][cx] in ground  # ground that reaches the bottom continues below
        return rows[cy][cx] in ground

    up, down = solid(x, y - 1), solid(x, y + 1)
    left, right = solid(x - 1, y), solid(x + 1, y)
    if not up:
        if not left and not right:
            return COLUMN_TOP if down else LEDGE_SINGLE
        if not left:
            return TOP_LEFT if down else LEDGE_LEFT
        if not right:
            return TOP_RIGHT if down else LEDGE_RIGHT
        return TOP if down else LEDGE
    if not down:
        if not left and not right:
            return COLUMN_BOTTOM
        if not left:
            return BOTTOM_LEFT
        if not right:
            return BOTTOM_RIGHT
        return BOTTOM
    if not left and not right:
        return COLUMN
    if not left:
        return LEFT
    if not right:
        return RIGHT
    depth = 0
    while y - depth - 1 >= 0 and rows[y - depth - 1][x] in ground:
        depth += 1
    if depth >= 2:
        return MIDDLE_DEEP
    return (MIDDLE, MIDDLE_ALT1, MIDDLE, MIDDLE_ALT2)[(x * 7 + y * 3) % 4]


def glass_piece(rows, x, y):
    left = x > 0 and rows[y][x - 1] == "="
    right = x + 1 < len(rows[y]) and rows[y][x + 1] == "="
    return {(False, False): 96, (False, True): 97, (True, True): 98, (True, False): 99}[(left, right)]


def bridge_piece(rows, x, y):
    left = x > 0 and rows[y][x - 1] == "-"
    right = x + 1 < len(rows[y]) and rows[y][x + 1] == "-"
    return 100 if not left else (102 if not right else 101)


def build(name):
    settings, rows, extra = load(name)
    theme = THEMES[settings.get("theme", "grass")]
    h, w = len(rows), len(rows[0])
    ground_chars = set("#")
    ground = [0] * (w * h)
    player_only = [0] * (w * h)
    decor = [0] * (w * h)
    objects = []
    next_id = 1

    def add_object(obj):
        nonlocal next_id
        obj.setdefault("name", "")
        obj.setdefault("rotation", 0)
        obj.setdefault("visible", True)
        obj.setdefault("width", 0)
        obj.setdefault("height", 0)
        obj["id"] = obj.get("id", next_id)
        next_id = max(next_id, obj["id"]) + 1
        objects.append(obj)

    for y, row in enumerate(rows):
        for x, ch in enumerate(row):
            i = y * w + x
            if ch in ground_chars:
                ground[i] = 1 + theme + ground_piece(rows, x, y, ground_chars)
            elif ch in SOLID:
                ground[i] = 1 + theme + SOLID[ch]
            elif ch in SHARED_SOLID:
                ground[i] = 1 + SHARED_SOLID[ch]
            elif ch == "-":
                ground[i] = 1 + bridge_piece(rows, x, y)
            elif ch == "=":
                player_only[i] = 1 + glass_piece(rows, x, y)
            elif ch in DECOR:
                decor[i] = 1 + theme + DECOR[ch]
            elif ch in SHARED_DECOR:
                decor[i] = 1 + SHARED_DECOR[ch]
            elif ch in OBJECTS:
                kind = OBJECTS[ch]
                px, py = (x * 16 + 8), (y * 16 + (8 if kind in FLOATING else 16))
                if kind == "Flag":
                    add_object({"type": kind, "name": "Flag", "x": x * 16, "y": (y + 1) * 16 - 48, "width": 16, "height": 48})
                elif kind == "Spikes":
                    add_object({"type": kind, "x": x * 16, "y": y * 16, "width": 16, "height": 16})
                else:
                    add_object({"type": kind, "point": True, "x": px, "y": py})
            elif ch not in " .":
                raise SystemExit(f"{name}.txt: unknown character {ch!r} at column {x + 1}, row {y + 1}")
    for obj in extra:
        # Extra objects give their area in tiles: "tx", "ty" (top-left cell), "tw", "th".
        o = dict(obj)
        tx, ty = o.pop("tx"), o.pop("ty")
        tw, th = o.pop("tw", 0), o.pop("th", 0)
        o["x"], o["y"] = tx * 16, ty * 16
        o["width"], o["height"] = tw * 16, th * 16
        if tw == 0 and th == 0 and "polyline" not in o:
            o["point"] = True
        if "properties" in o:
            o["properties"] = [dict(p) for p in o["properties"]]
        add_object(o)

    def tile_layer(layer_id, layer_name, data, props):
        return {"id": layer_id, "name": layer_name, "type": "tilelayer", "x": 0, "y": 0, "width": w, "height": h,
                "opacity": 1, "visible": True, "data": data, "properties": props}

    properties = [{"name": "underGroundBoundary", "type": "float", "value": float(settings.get("boundary", "-6"))}]
    properties.append({"name": "theme", "type": "string", "value": settings.get("theme", "grass")})
    if "title" in settings:
        properties.append({"name": "title", "type": "string", "value": settings["title"]})
    tmj = {
        "compressionlevel": -1, "type": "map", "version": "1.10", "tiledversion": "1.10.2",
        "orientation": "orthogonal", "renderorder": "right-down", "infinite": False,
        "width": w, "height": h, "tilewidth": 16, "tileheight": 16,
        "nextlayerid": 5, "nextobjectid": next_id,
        "properties": properties,
        "tilesets": [{"firstgid": 1, "source": "../Tilesets/terrain.tsj"}],
        "layers": [
            tile_layer(1, "Decor", decor, []),
            tile_layer(2, "Ground", ground, [{"name": "solid", "type": "bool", "value": True},
                                             {"name": "layer", "type": "string", "value": "Ground"}]),
            tile_layer(3, "PlayerOnly", player_only, [{"name": "solid", "type": "bool", "value": True},
                                                      {"name": "layer", "type": "string", "value": "PlayerOnly"}]),
            {"id": 4, "name": "Objects", "type": "objectgroup", "draworder": "topdown", "x": 0, "y": 0,
             "opacity": 1, "visible": True, "objects": objects},
        ],
    }
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name + ".tmj")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tmj, f, ensure_ascii=False, separators=(",", ":"))
        f.write("\n")
    print(f"{os.path.relpath(path)}: {w}x{h}, {len(objects)} objects")


def main():
    global SRC, OUT
    args = sys.argv[1:]
    names = []
    while args:
        arg = args.pop(0)
        if arg in ("--src", "--out"):
            if not args:
                raise SystemExit(f"{arg} needs a folder")
            folder = os.path.abspath(args.pop(0))
            if arg == "--src":
                SRC = folder
            else:
                OUT = folder
        else:
            names.append(arg)
    names = names or sorted(f[:-4] for f in os.listdir(SRC) if f.endswith(".txt"))
    for name in names:
        build(name)


if __name__ == "__main__":
    main()
