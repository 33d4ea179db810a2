#!/usr/bin/env python3
"""Writes game 003's level packs (G003.json) and levels (G00301.json) into src/Quillet/data/Config/.

    python3 tools/gen_levels.py

A board is made by walking one path through every cell (a serpentine reshaped by random "backbite" moves) and
cutting it into one run per colour, so every level has a complete solution. Each run is written as its colour and
its order along the run: 0 for the two end points, 1..k for the cells between. Level 30001 is the hand-made
tutorial board that the in-game lesson walks through. The output is the same for the same seed.
"""
import json
import os
import random

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Quillet", "data", "Config")
SEED = 30301

# The lesson's board (5 x 5): the runs in the order the lesson completes them; the first cell of each is where
# the numbering starts.
TUTORIAL_RUNS = [
    [19, 24, 23, 22, 21, 20, 15],
    [16, 11, 6, 7, 8],
    [13, 14, 9, 4, 3, 2, 1, 0, 5, 10],
    [12, 17, 18],
]

# pack id -> (pack number, stars, name text id, list of (rows, cols, colours, award) per level after the tutorial)
PACKS = {
    301: (1, 1, "TXT_NO_60301",
          [(5, 5, 4, 5)] * 4 + [(5, 5, 5, 5)] * 5 + [(6, 6, 5, 6)] * 5 + [(6, 6, 6, 6)] * 5),
}


def neighbours(i, rows, cols):
    r, c = divmod(i, cols)
    out = []
    if r > 0:
        out.append(i - cols)
    if c < cols - 1:
        out.append(i + 1)
    if r < rows - 1:
        out.append(i + cols)
    if c > 0:
        out.append(i - 1)
    return out


def serpentine(rows, cols):
    path = []
    for r in range(rows):
        cs = range(cols) if r % 2 == 0 else range(cols - 1, -1, -1)
        path.extend(r * cols + c for c in cs)
    return path


def backbite(path, rows, cols, rng):
    """One random step of the backbite walk: the path stays a Hamiltonian path of the grid."""
    if rng.random() < 0.5:
        path.reverse()
    end = path[-1]
    pos = {cell: k for k, cell in enumerate(path)}
    options = [n for n in neighbours(end, rows, cols) if n != path[-2]]
    if not options:
        return
    n = rng.choice(options)
    k = pos[n]
    path[k + 1:] = reversed(path[k + 1:])


def adjacent(a, b, cols):
    ra, ca = divmod(a, cols)
    rb, cb = divmod(b, cols)
    return abs(ra - rb) + abs(ca - cb) == 1


def run_is_clear(run, cols):
    """No shortcut inside a run: only consecutive cells touch, so the drawn path is the only sensible one."""
    for x in range(len(run)):
        for y in range(x + 2, len(run)):
            if adjacent(run[x], run[y], cols):
                return False
    return True


def cut(path, colours, rng):
    n = len(path)
    # lengths of at least 3, spread around the mean
    while True:
        points = sorted(rng.sample(range(3, n - 2), colours - 1))
        bounds = [0] + points + [n]
        lengths = [bounds[k + 1] - bounds[k] for k in range(colours)]
        if min(lengths) >= 3:
            return [path[bounds[k]:bounds[k + 1]] for k in range(colours)]


def make_board(rows, cols, colours, rng):
    for _ in range(20000):
        path = serpentine(rows, cols)
        for _ in range(rows * cols * 10):
            backbite(path, rows, cols, rng)
        runs = cut(path, colours, rng)
        if all(run_is_clear(r, cols) for r in runs):
            return runs
    raise RuntimeError("no board found for %dx%d with %d colours" % (rows, cols, colours))


def map_string(runs, rows, cols):
    pairs = [None] * (rows * cols)
    for colour, run in enumerate(runs, start=1):
        for k, cell in enumerate(run):
            order = 0 if k in (0, len(run) - 1) else k
            pairs[cell] = (colour, order)
    assert all(p is not None for p in pairs)
    return "[" + ",".join("[%d,%d]" % p for p in pairs) + "]"


def check_runs(runs, rows, cols):
    cells = sorted(c for r in runs for c in r)
    assert cells == list(range(rows * cols)), "every cell belongs to one run"
    for run in runs:
        assert len(run) >= 3
        for a, b in zip(run, run[1:]):
            assert adjacent(a, b, cols)
        # the hint walk starts from the end point next to the first inner cell: it must be this run's start
        first_inner = run[1]
        for n in neighbours(first_inner, rows, cols):
            if n == run[0]:
                break
            if n == run[-1]:
                assert len(run) == 3, "first inner cell touches the far end point"
                break


def main():
    rng = random.Random(SEED)
    packs, levels = [], []
    for pack_id, (number, stars, name, specs) in PACKS.items():
        # pack 301 holds 30001.., pack 302 holds 30101.., and so on
        first = 30000 + (pack_id - 301) * 100 + 1
        boards = []
        if pack_id == 301:
            boards.append((5, 5, 4, 5, TUTORIAL_RUNS))
        for rows, cols, colours, award in specs:
            while True:
                runs = make_board(rows, cols, colours, rng)
                # the hint walk must be able to tell the run's start from its far end
                try:
                    check_runs(runs, rows, cols)
                    break
                except AssertionError:
                    continue
            boards.append((rows, cols, colours, award, runs))
        for k, (rows, cols, colours, award, runs) in enumerate(boards):
            check_runs(runs, rows, cols)
            level_id = first + k
            nxt = level_id + 1 if k + 1 < len(boards) else 0
            levels.append({"ID": level_id, "Next": nxt, "Level": k + 1, "G003": pack_id, "Row": rows, "Col": cols,
                           "Target": colours, "Maps": map_string(runs, rows, cols), "Award": award})
        packs.append({"ID": pack_id, "Lv": number, "Star": stars, "Count": len(boards), "Lang": name})

    os.makedirs(ROOT, exist_ok=True)
    for name, rows in (("G003", packs), ("G00301", levels)):
        with open(os.path.join(ROOT, name + ".json"), "w", encoding="utf-8") as f:
            f.write("[\n")
            f.write(",\n".join("  " + json.dumps(r, ensure_ascii=False, separators=(", ", ": ")) for r in rows))
            f.write("\n]\n")


if __name__ == "__main__":
    main()
