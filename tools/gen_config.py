#!/usr/bin/env python3
"""Writes the game-design tables of src/Quillet/data/Config/: Level, Life, Life2, Achive, Task, Activity.

The numbers live here so that a change of curve or reward is one edit and a re-run:
    python3 tools/gen_config.py
Texts for the descriptions are written by tools/gen_language.py from the same step lists.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Quillet", "data", "Config")

MAX_LEVEL = 120


def level_rows():
    rows = []
    for lv in range(1, MAX_LEVEL + 1):
        n = lv - 1
        # a first level-up inside the first game, then a gently steepening curve (~7300 at the top)
        exp = 60 + 25 * n + 0.3 * n * n
        exp = int(round(exp / 5.0)) * 5
        item = 5 + 2 * (lv // 10) + (10 if lv % 10 == 0 else 0)
        rows.append({"ID": lv, "Lv": lv, "Exp": exp, "Item": item})
    return rows


# Game 001: signed increments dropped onto blocks. +1 carries the game, -1 is the rescue for a block that
# overshot, the larger steps are rarer so the board stays readable.
LIFE = [(1, 44), (-1, 26), (2, 14), (-2, 8), (3, 5), (-3, 3)]

# Game 002: the numbers shot into columns; small ones dominate so pairs keep forming.
LIFE2 = [(2, 30), (4, 27), (8, 20), (16, 12), (32, 7), (64, 4)]


def life_rows(table):
    return [{"ID": i + 1, "Number": n, "Percent": p} for i, (n, p) in enumerate(table)]


# achievement type -> list of (goal, diamonds)
ACHIEVEMENTS = {
    1: [(5, 10), (10, 20), (20, 30), (30, 40), (50, 60), (80, 80), (100, 100), (120, 150)],
    2: [(50, 10), (200, 20), (500, 30), (1000, 50), (2000, 80), (5000, 120), (10000, 200)],
    3: [(6, 10), (7, 20), (8, 30), (9, 50), (10, 80), (12, 120), (15, 200)],
    4: [(5, 10), (20, 20), (50, 30), (100, 50), (200, 80)],
    5: [(1000, 10), (5000, 20), (10000, 30), (30000, 50), (60000, 80), (100000, 120)],
    6: [(128, 10), (256, 20), (512, 30), (1024, 50), (2048, 80), (4096, 120)],
    7: [(50, 10), (200, 20), (500, 30), (1000, 50), (3000, 80), (8000, 120)],
    8: [(128, 10), (256, 20), (512, 30), (1024, 50), (2048, 80), (4096, 120), (8192, 200)],
}


def achievement_id(kind, step):
    return kind * 100 + step


def achievement_desc(kind, step):
    return "TXT_NO_2%02d%02d" % (kind, step)


def achieve_rows():
    rows = []
    for kind in sorted(ACHIEVEMENTS):
        steps = ACHIEVEMENTS[kind]
        for i, (goal, item) in enumerate(steps, start=1):
            nxt = achievement_id(kind, i + 1) if i < len(steps) else 0
            rows.append({"ID": achievement_id(kind, i), "Type": kind, "Next": nxt, "Value": goal,
                         "Item": item, "Desc": achievement_desc(kind, i)})
    return rows


# task id -> (goal for one day, diamonds)
TASKS = {
    100101: (30, 5),
    100102: (40, 5),
    100103: (7, 8),
    100104: (256, 8),
    100105: (3, 8),
    100106: (9, 10),
    100107: (256, 10),
}


def task_desc(task_id):
    return "TXT_NO_3%04d" % (task_id % 10000)


def task_rows():
    return [{"ID": t, "Value": v, "Item": i, "Desc": task_desc(t)} for t, (v, i) in sorted(TASKS.items())]


# the seven days of the sign-in calendar; the last day is the big one
ACTIVITY = [10, 15, 20, 25, 30, 40, 80]


def activity_desc(day):
    return "TXT_NO_400%02d" % day


def activity_rows():
    return [{"ID": d, "Item": item, "Desc": activity_desc(d)} for d, item in enumerate(ACTIVITY, start=1)]


def write(name, rows):
    path = os.path.join(ROOT, name + ".json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("[\n")
        f.write(",\n".join("  " + json.dumps(r, ensure_ascii=False, separators=(", ", ": ")) for r in rows))
        f.write("\n]\n")


def main():
    os.makedirs(ROOT, exist_ok=True)
    write("Level", level_rows())
    write("Life", life_rows(LIFE))
    write("Life2", life_rows(LIFE2))
    write("Achive", achieve_rows())
    write("Task", task_rows())
    write("Activity", activity_rows())


if __name__ == "__main__":
    main()
