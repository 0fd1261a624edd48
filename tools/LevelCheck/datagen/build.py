"""Writes the ship and level files of the game's data folder.

    python3 tools/LevelCheck/datagen/build.py          # from the repository root

The JSON files are what the game reads; this script is only a drafting aid (it derives the outer walls
from the floors and checks the deck before writing). Run the LevelCheck tool afterwards.
"""
import json
import os
import sys
from collections import deque

import ship
import levels

HERE = os.path.dirname(os.path.abspath(__file__))
DATA = os.path.normpath(os.path.join(HERE, "..", "..", "..", "src", "QuietDeck", "data"))
CELL = 0.5
SX, SY = ship.SHIFT


def r2(v):
    return round(v + 0.0, 3)


def pt(p):
    return [r2(p[0] + SX), r2(p[1] + SY)]


def rect(r):
    return [r2(r[0] + SX), r2(r[1] + SY), r2(r[2] + SX), r2(r[3] + SY)]


def vec(v):
    return [r2(v[0]), r2(v[1])]


def floors():
    return [r for _, _, _, rs in ship.SECTIONS for r in rs]


def floor_cells():
    cells = set()
    for (x0, y0, x1, y1) in floors():
        i0, i1 = int(round(x0 / CELL)), int(round(x1 / CELL))
        j0, j1 = int(round(y0 / CELL)), int(round(y1 / CELL))
        for i in range(i0, i1):
            for j in range(j0, j1):
                cells.add((i, j))
    return cells


def outer_walls():
    """Wall cells: every non-floor cell touching a floor cell, merged into rectangles."""
    fl = floor_cells()
    wall = set()
    for (i, j) in fl:
        for di in (-1, 0, 1):
            for dj in (-1, 0, 1):
                c = (i + di, j + dj)
                if c not in fl:
                    wall.add(c)
    # merge: horizontal runs per row, then stack equal runs upward
    runs = {}
    for j in sorted({c[1] for c in wall}):
        xs = sorted(c[0] for c in wall if c[1] == j)
        start = prev = xs[0]
        for x in xs[1:] + [None]:
            if x is not None and x == prev + 1:
                prev = x
                continue
            runs.setdefault((start, prev), []).append(j)
            if x is not None:
                start = prev = x
    rects = []
    for (a, b), js in runs.items():
        js.sort()
        s = p = js[0]
        for j in js[1:] + [None]:
            if j is not None and j == p + 1:
                p = j
                continue
            rects.append((a * CELL, s * CELL, (b + 1) * CELL, (p + 1) * CELL))
            if j is not None:
                s = p = j
    rects.sort(key=lambda r: (r[1], r[0]))
    return rects


def section_json(sid, name, kind, rs):
    # the section sits at the centre of its first rectangle; subsections are offsets from it
    x0, y0, x1, y1 = rs[0]
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    subs = []
    for (a, b, c, d) in rs:
        subs.append({"width": r2(c - a), "height": r2(d - b),
                     "offsetX": r2((a + c) / 2 - cx), "offsetY": r2((b + d) / 2 - cy)})
    return {"m_ID": sid, "m_Name": name, "m_Kind": kind, "m_Position": pt((cx, cy)), "m_SubSections": subs}


def section_of(p):
    for sid, name, kind, rs in ship.SECTIONS:
        for (x0, y0, x1, y1) in rs:
            if x0 < p[0] < x1 and y0 < p[1] < y1:
                return name
    return None


def objects():
    out = []
    for oid, kind, name, pos, size, extra in ship.OBJECTS:
        o = {"m_ID": oid, "m_Type": kind, "m_Name": name, "m_Position": pt(pos), "m_Size": vec(size)}
        for k, v in extra.items():
            if k == "passage":
                o["m_Passage"] = rect(v)
                o["m_VisionBlocker"] = rect(v)
            elif k == "vents":
                o["m_Connections"] = v
                o["m_ActiveDuration"] = 1.5
                o["m_UseInterval"] = 0.5
            else:
                o[k] = v
        out.append(o)
    for n, p in enumerate(ship.METEORITES):
        out.append({"m_ID": 1000 + n, "m_Type": "Meteorite", "m_Name": f"Meteorite {n} ({section_of(p)})",
                    "m_Position": pt(p), "m_Size": [0.8, 0.8]})
    for n, p in enumerate(ship.DISKS):
        out.append({"m_ID": 2000 + n, "m_Type": "Disk", "m_Name": f"Disk {n} ({section_of(p)})",
                    "m_Position": pt(p), "m_Size": [0.8, 0.8]})
    return out


def agent_json(a):
    j = {"ID": a["ID"], "followID": a.get("followID", -1), "info": a["info"],
         "startPosition": pt(a["pos"]), "PatrolPoints": [pt(p) for p in a.get("route", [])],
         "InitialState": a["state"], "lookDirection": vec(a.get("look", (0, -1))),
         "FixTargetID": a.get("fix", -1)}
    if "note" in a:
        j["m_Note"] = a["note"]
    return j


def ship_json():
    connections = []
    for i, (door, a, b, ha, hb) in enumerate(ship.CONNECTIONS):
        connections.append({"m_ID": i, "m_Sections": [a, b], "m_EntryPoints": [pt(ha), pt(hb)],
                            "m_DoorHandlePositions": [pt(ha), pt(hb)], "m_Door": door})
    walls = outer_walls() + [tuple(w) for w in ship.INTERIOR_WALLS]
    return {
        "m_Name": "FirstMap",
        "m_Walls": [rect(w) for w in walls],
        "m_Sections": [section_json(*s) for s in ship.SECTIONS],
        "m_SectionConnections": connections,
        "m_Interactables": objects(),
        "m_ObstacleSlots": [{"m_Name": n, "center": pt(c), "size": vec(s)} for n, c, s in ship.OBSTACLE_SLOTS],
        "m_AmbienceEmitters": [{"m_Name": n, "m_Clip": c, "m_Position": pt(p), "m_Radius": r, "m_Volume": v}
                               for n, c, p, r, v in ship.AMBIENCE],
        "m_PinkAgentSetups": [agent_json({"ID": 1000 + n, "info": "agent_pink", "pos": p, "state": s, "look": l, "route": rt})
                              for n, (p, s, l, rt) in enumerate(ship.PINK)],
    }


# ---- checks of the deck itself (the C# checker repeats the level-side ones) ----

def walkable_grid(step=0.25, inflate=0.3, extra=()):
    walls = outer_walls() + list(ship.INTERIOR_WALLS) + list(extra)
    fl = floors()
    W, H = int(60 / step) + 1, int(40 / step) + 1
    ok = set()
    for i in range(W):
        x = (i + 0.5) * step
        for j in range(H):
            y = (j + 0.5) * step
            if not any(a <= x <= c and b <= y <= d for a, b, c, d in fl):
                continue
            if any(a - inflate < x < c + inflate and b - inflate < y < d + inflate for a, b, c, d in walls):
                continue
            ok.add((i, j))
    return ok, step


def reachable(grid, step, start):
    si, sj = int(start[0] / step), int(start[1] / step)
    if (si, sj) not in grid:
        return set()
    seen = {(si, sj)}
    q = deque([(si, sj)])
    while q:
        i, j = q.popleft()
        for c in ((i + 1, j), (i - 1, j), (i, j + 1), (i, j - 1)):
            if c in grid and c not in seen:
                seen.add(c)
                q.append(c)
    return seen


def check_ship():
    problems = []
    for a in ship.INTERIOR_WALLS:
        if not any(f[0] <= a[0] and f[1] <= a[1] and a[2] <= f[2] and a[3] <= f[3] for f in floors()):
            problems.append(f"interior wall {a} is not inside one floor rectangle")
    grid, step = walkable_grid()
    start = (29, 19)  # cafeteria
    seen = reachable(grid, step, start)
    for sid, name, kind, rs in ship.SECTIONS:
        x0, y0, x1, y1 = rs[0]
        cells = [(i, j) for (i, j) in grid if x0 < (i + 0.5) * step < x1 and y0 < (j + 0.5) * step < y1]
        if not cells or not any(c in seen for c in cells):
            problems.append(f"section {name} cannot be reached from the cafeteria")
    for o in objects():
        x, y = o["m_Position"][0] - SX, o["m_Position"][1] - SY
        if not any(a <= x <= c and b <= y <= d for a, b, c, d in floors()):
            problems.append(f"{o['m_Name']} at {(x, y)} is not on a floor")
        if any(a < x < c and b < y < d for a, b, c, d in ship.INTERIOR_WALLS):
            problems.append(f"{o['m_Name']} at {(x, y)} is inside cover")
    if len(objects()) > 50:
        problems.append(f"{len(objects())} interactables (at most 50)")
    return problems


def ascii_map():
    walls = outer_walls() + list(ship.INTERIOR_WALLS)
    rows = []
    for j in range(79, -1, -1):
        y = (j + 0.5) * 0.5
        row = ""
        for i in range(120):
            x = (i + 0.5) * 0.5
            ch = " "
            if any(a <= x <= c and b <= y <= d for a, b, c, d in floors()):
                ch = "."
            if any(a < x < c and b < y < d for a, b, c, d in walls):
                ch = "#"
            row += ch
        rows.append(row)
    objs = {(int(o["m_Position"][0] - SX) * 2, int(o["m_Position"][1] - SY) * 2): o for o in objects()}
    out = [list(r) for r in rows]
    for (i, j), o in objs.items():
        mark = {"Door": "D", "RoomExit": "X", "Vent": "V", "Console": "C", "Reactor": "R", "Map": "M",
                "Meteorite": "*", "Disk": "o"}[o["m_Type"]]
        if 0 <= i < 120 and 0 <= 79 - j < 80:
            out[79 - j][i] = mark
    return "\n".join("".join(r) for r in out)


def write(rel, obj):
    path = os.path.join(DATA, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(obj, indent=1) + "\n")


def main():
    if "--map" in sys.argv:
        print(ascii_map())
        return
    problems = check_ship()
    for p in problems:
        print("ship:", p)
    if problems:
        sys.exit(1)
    write("ship/firstmap.json", ship_json())
    for lv in levels.all_levels():
        lid = lv["id"]
        name = f"levels/level_{lid}.json" if "special" not in lv else f"levels/bonus_target_{lv['special']}.json"
        write(name, levels.level_json(lv, pt, vec, rect, agent_json))
    print("written to", os.path.relpath(DATA))


if __name__ == "__main__":
    main()
