#!/usr/bin/env python3
"""Reads a --dump of the running game and prints the next script steps for the end-to-end run.

plan.py DUMP click NAME        -> a press and release on the first active object named NAME
plan.py DUMP solve COLS ROWS   -> drags that put every piece of the board in its place
plan.py DUMP has NAME          -> fails unless an active object is named NAME
plan.py DUMP scene             -> the active scene's name
plan.py DUMP label NAME        -> the text of the first active object named NAME
plan.py DUMP offset TEXT       -> cells from the centred pack cell to the one whose name reads TEXT
plan.py DUMP part TEXT CHILD   -> "active" or "inactive" and the text of CHILD in the pack cell named TEXT
"""
import json
import sys


def objects(dump):
    out = []

    def walk(n):
        out.append(n)
        for c in n.get("children", []):
            walk(c)

    for root in dump["objects"]:
        walk(root)
    return out


def find(dump, name):
    for o in objects(dump):
        if o["name"] == name and o["active"] and "screen" in o:
            return o
    sys.exit(f"plan.py: no active '{name}' in the dump of {dump['scene']}")


def click(dump, name):
    x, y = find(dump, name)["screen"]
    return [f"down {x:.0f} {y:.0f}", "wait 3", f"up {x:.0f} {y:.0f}"]


def carry(x, y, gx, gy, nudge=8, n=15):
    """Presses at (x, y) and moves what lies there by (gx - x, gy - y): the first small move only starts the drag."""
    steps = [f"down {x:.0f} {y:.0f}", "wait 2", f"move {x + nudge:.0f} {y:.0f}", "wait 2"]
    for i in range(1, n + 1):
        t = i / n
        steps += [f"move {x + nudge + (gx - x) * t:.0f} {y + (gy - y) * t:.0f}", "wait 1"]
    return steps + ["wait 2", f"up {gx + nudge:.0f} {gy:.0f}", "wait 20"]


def solve(dump, cols, rows):
    # The board's origin is the picture's bottom-left corner; the picture is centred on its target image.
    board = find(dump, "Board")
    target = find(dump, "TargetImage")
    bx, by = board["screen"]
    tx, ty = target["screen"]
    width, height = 2 * (tx - bx), 2 * (by - ty)
    cw, ch = width / cols, height / rows
    steps = []
    pieces = sorted((o for o in objects(dump) if o["name"][5:].isdigit() and o["name"].startswith("Piece") and o["active"] and "screen" in o),
                    key=lambda o: int(o["name"][5:]))
    for p in pieces:
        k = int(p["name"][5:])
        c, r = k % cols, k // cols
        x, y = p["screen"]
        gx, gy = bx + (c + 0.5) * cw, by - (r + 0.5) * ch
        # Held a little below its middle: a piece mixed near a corner button has its middle under it.
        hold = 0.25 * ch
        steps += carry(x, y + hold, gx, gy + hold)
    return steps


def cells(dump, with_objects=False):
    """The pack list's cells left to right, each with the text of its name label."""
    out = []
    for o in objects(dump):
        if o["name"].startswith("CellPack") and o["active"] and "screen" in o:
            names = [n.get("text", "") for n in objects({"objects": [o]}) if n["name"] == "Name"]
            out.append((o["screen"][0], names[0] if names else "") + ((o,) if with_objects else ()))
    return sorted(out, key=lambda c: c[0])


def part(dump, text, child):
    for _, name, cell in cells(dump, True):
        if name == text:
            for n in objects({"objects": [cell]}):
                if n["name"] == child:
                    return ("active" if n["active"] else "inactive") + " " + n.get("text", "")
            sys.exit(f"plan.py: the cell '{text}' has no '{child}'")
    sys.exit(f"plan.py: no pack cell named '{text}'")


def offset(dump, text):
    row = cells(dump)
    middle = find(dump, "Arrows")["screen"][0]
    centred = min(range(len(row)), key=lambda i: abs(row[i][0] - middle))
    for i, (_, name) in enumerate(row):
        if name == text:
            return i - centred
    sys.exit(f"plan.py: no pack cell named '{text}' (cells: {', '.join(n for _, n in row)})")


def main():
    dump = json.load(open(sys.argv[1]))
    what = sys.argv[2]
    if what == "click":
        print("\n".join(click(dump, sys.argv[3])))
    elif what == "solve":
        print("\n".join(solve(dump, int(sys.argv[3]), int(sys.argv[4]))))
    elif what == "has":
        print(find(dump, sys.argv[3])["name"])
    elif what == "label":
        print(find(dump, sys.argv[3]).get("text", ""))
    elif what == "part":
        print(part(dump, sys.argv[3], sys.argv[4]))
    elif what == "offset":
        print(offset(dump, sys.argv[3]))
    elif what == "scene":
        print(dump["scene"])
    else:
        sys.exit("plan.py: unknown request " + what)


main()
