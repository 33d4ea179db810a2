#!/usr/bin/env python3
"""kill -9 soak of the real game: start it, play game 1 (drops), game 2 (shots by keys 1-5, paid revives from the
continue dialog), game 3 (held strokes along the level's solution or a start of it, hints by H, Ctrl+Z, right-click
erases, R, the victory panel's next button), game 4 (arrow keys) or game 5 (a column by keys 1-7 and Enter, Space to
turn) through the window for a few seconds, kill it with SIGKILL at a random moment, start it again, and so on. Needs an X display (tools/kill_soak.sh runs it under xvfb-run) and xdotool.

Checked after every kill:
  - prefs.json is whole (valid JSON, format 1, every entry typed) and nothing was set aside;
  - it is not older than the last version seen on disk before the kill (nothing that reached the disk was lost);
  - no reset: level, records and guides never go back, and the game in progress is still the same game;
  - the next start resumes the game that was on disk (game 4: the same board; games 1 and 2, which first finish the
    merges a kill cut short: the same game with at least the same score), it does not start a fresh one;
  - game 2: every version of the file that holds game 2 in progress has at least the score of the one before it in
    the same game (an older board is never written after a newer one), and diamonds never go down without the
    revived game in progress in the same version (a paid revive reaches the disk with its board);
  - no lost move beyond the last second: a game-4 move made after a quiet spell, on a board the rules say it changes,
    must be on disk within 1 s (unless the kill came sooner), as exactly the rules' result plus one new tile;
  - game 5: half the runs start from a board whose first drop (column 4) runs a chain that pays a coin near its
    end, so kills land before, inside and after a paid chain. Diamonds never go down, and every version of the
    file whose diamonds went up holds another board or score than the version before it (a coin's diamond reaches
    the disk with the board its chain rests at, never beside the board from before the drop, which a restart would
    play again and pay twice). The next start resumes exactly the board, score and diamonds the kill left;
  - games 1, 2 and 4: what the profile counts (diamonds with the level-up reward owed, level, experience, records,
    achievement and task progress) never changes between two versions of the file, across the kill too, that hold
    the same game in progress (board, slots and score): a reward reaches the disk with the step that earned it, so a
    restart can neither play it again nor find the step without it. A third of the game-4 runs start one move from
    2048, so its paid win is killed around too;
  - game 3: the same, with the level in progress and its kept drawing as the game. Its record rises only to the level
    that was in progress, and then diamonds rise by that level's award (less 3 per hint in the same version) and
    experience by 10 per colour; otherwise diamonds only fall, by 3 per hint, and experience stays: a level's award
    is paid once, a replay's never. The kill comes from a timer (mid-stroke, in a hint's frame, in the victory wave).
    The next start resumes the level and drawing the kill left, in the file and on the screen: each cell of the
    drawing shows its colour's wash and every other cell the empty colour. Runs start in the lesson on a fresh
    profile; a few replay a level cleared before;
  - game 1: each drag is a drop the game took (it logs "G001 drop V on cell C from MAP|LIFE|SCORE" as it takes one)
    or one it refused (no line: a chain still running, the continue dialog, no block under the pointer). A taken drop
    must be on disk within 1 s of the release (unless the kill came sooner): a version of the file whose game is
    neither the one the drop started from nor the one on disk at the drag.
Prints one line per kill and a summary; exit 1 when any check failed.

    python3 tools/kill_soak.py --dll src/Quillet/bin/Release/net10.0/Quillet.dll [--kills 200] [--seed 1]
"""
import argparse
import datetime
import glob
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

DESIGN_W, DESIGN_H = 720, 1280
# design coordinates (centre origin, y up) of game 1's blood slot 0 and its 5 x 5 cells
G1_SLOT = (-212, -400)
G1_CELLS = [(-240 + 120 * c, -230 + 120 * r) for r in range(5) for c in range(5)]
# game 2's continue dialog: the paid revive button
G2_REVIVE = (0, -225)
G2_COLS, G2_CELLS = 5, 35
# game 5: a board whose first drop in column 4 merges three 9s into a bomb whose blast passes the coin at 195
G5_CHAIN = {(3, 14): 9, (2, 15): 9}
G5_COLS, G5_ROWS = 7, 16
# game 3: the board area (centre, side) and the victory panel's next button, in design coordinates; the colours an
# empty board cell and a cell under a path of colour k are drawn in (the game's palette and its wash of 0.28)
G3_BOX_Y, G3_BOX = 20, 640
G3_NEXT = (0, -129)
G3_EMPTY = (0x2B, 0x2F, 0x48)
G3_BLOCKS = ["#3A3F5C", "#CC1414", "#F2C718", "#204680", "#42A69C", "#F23D85", "#83CC52", "#804646", "#85A6F2",
             "#618033", "#85F2B1"]
G3_WASH = 0.28
G3_HINT = 3
G3_LEVELS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Quillet", "data", "Config", "G00301.json")
LOST_AFTER = 1.0  # seconds: the store promises a change on disk within 1 s
QUIET = 1.3        # a move after this much quiet starts from a board that is fully on disk


def xdo(*args):
    return subprocess.run(["xdotool", *map(str, args)], capture_output=True, text=True, timeout=10)


def read_prefs(path):
    try:
        with open(path, "rb") as f:
            return f.read()
    except FileNotFoundError:
        return None
    except IsADirectoryError:
        return b"<folder>"


def parse(raw):
    """The values of a whole prefs.json, or raises ValueError saying what is wrong."""
    doc = json.loads(raw.decode("utf-8-sig"))
    if not isinstance(doc, dict) or doc.get("version") != 1 or not isinstance(doc.get("values"), dict):
        raise ValueError("not a format-1 profile")
    out = {}
    for k, e in doc["values"].items():
        if not isinstance(e, dict) or e.get("t") not in ("i", "f", "s") or "v" not in e:
            raise ValueError("bad entry " + k)
        out[k] = e["v"]
    return out


def slide(board, n, direction):
    """Game 4's move on a row-0-at-bottom board: the merged result (no new tile)."""
    grid = [board[r * n:(r + 1) * n] for r in range(n)]

    def line_of(i):
        if direction == "Left":
            return [grid[i][c] for c in range(n)]
        if direction == "Right":
            return [grid[i][c] for c in reversed(range(n))]
        if direction == "Down":
            return [grid[r][i] for r in range(n)]
        return [grid[r][i] for r in reversed(range(n))]  # Up: towards the top row

    def merge(line):
        tiles = [v for v in line if v]
        out, i = [], 0
        while i < len(tiles):
            if i + 1 < len(tiles) and tiles[i] == tiles[i + 1]:
                out.append(tiles[i] * 2)
                i += 2
            else:
                out.append(tiles[i])
                i += 1
        return out + [0] * (n - len(out))

    new = [row[:] for row in grid]
    for i in range(n):
        merged = merge(line_of(i))
        for j, v in enumerate(merged):
            if direction == "Left":
                new[i][j] = v
            elif direction == "Right":
                new[i][n - 1 - j] = v
            elif direction == "Down":
                new[j][i] = v
            else:
                new[n - 1 - j][i] = v
    return [v for row in new for v in row]


def seed_game5(prefs):
    """A game 5 in progress at rest, whose next drop in column 4 runs a paying chain."""
    with open(prefs) as f:
        doc = json.load(f)
    v = doc["values"]
    rows = [",".join(str(G5_CHAIN.get((x, y), 0)) for x in range(G5_COLS)) for y in range(G5_ROWS)]
    v["GameState"] = {"t": "i", "v": 1}
    v["HexGridString"] = {"t": "s", "v": ";".join(rows)}
    v["HexGroupString"] = {"t": "s", "v": "9,1,2"}
    v["LastScore"] = {"t": "i", "v": 95}
    with open(prefs, "w") as f:
        json.dump(doc, f)


def g5_game(values):
    return values.get("HexGridString", ""), values.get("LastScore", 0)


def game5_versions_ok(versions, fail):
    """Game 5's checks over successive file versions (values dicts): see the module's notes."""
    paid = 0
    for a_, b_ in zip(versions, versions[1:]):
        da, db = a_.get("LocalData_Diamond", 0), b_.get("LocalData_Diamond", 0)
        if db < da:
            fail(f"diamonds went down from {da} to {db}")
        elif db > da:
            paid += 1
            if g5_game(a_) == g5_game(b_):
                fail(f"diamonds went from {da} to {db} beside the same board and score {g5_game(a_)[1]}")
        board = b_.get("HexGridString", "")
        if any(int(n) > 9 for n in re.split("[,;]", board) if n.strip().isdigit()):
            fail("a saved board holds a bomb or a number above 9")
    return paid


def ledger_of(values):
    """What the profile has counted in a file version: diamonds and the level-up reward owed (paying it moves one into
    the other), level, experience, records, and each achievement chain's and daily task's counter and state."""
    out = {"diamonds+owed": values.get("LocalData_Diamond", 0) + values.get("LocalData_LevelUpOwed", 0),
           "level": values.get("LocalData_Lv", 1), "exp": values.get("LocalData_Exp", 0)}
    for k, v in values.items():
        if k.startswith(("LocalData_Record_Score_", "LocalData_G003_Record_Score_")):
            out[k] = v
        elif k.startswith(("LocalData_Achieve_", "LocalData_Task_")) and isinstance(v, str) and v:
            parts = v.split(",")
            # a chain or task is written the first time the game reads it (its step, nothing counted yet)
            out[k] = (parts[1], parts[2], parts[3]) if len(parts) == 4 else v
    return out


def game_of(values, g):
    if g == 3:
        return values.get("LocalData_SavedGameId"), values.get("LocalData_SavedGameScore_3", 0), values.get("G003_LevelPaths", "")
    return (values.get("LocalData_SavedGameId"), values.get("LocalData_SavedGameMap", ""),
            values.get("LocalData_SavedGameLife", ""), values.get(f"LocalData_SavedGameScore_{g}", 0))


def counts_move_with_game(versions, g, fail):
    """Games 1, 2 and 4: the profile's counts change only in a version whose game in progress changed too; the number
    of versions whose counts changed."""
    changed = 0
    for a_, b_ in zip(versions, versions[1:]):
        la, lb = ledger_of(a_), ledger_of(b_)
        diff = sorted(k for k in la.keys() & lb.keys() if la[k] != lb[k])
        if not diff:
            continue
        changed += 1
        if game_of(a_, g) == game_of(b_, g):
            fail("the profile's counts changed beside the same game in progress: "
                 + ", ".join(f"{k} {la[k]} -> {lb[k]}" for k in diff) + (f" (game {game_of(a_, g)})" if g == 3 else ""))
    return changed


def seed_game4_win(prefs):
    """A game 4 in progress (mode 1) whose left move makes 2048."""
    with open(prefs) as f:
        doc = json.load(f)
    v = doc["values"]
    cells = [1024, 1024, 0, 0] + [0] * 12
    v["LocalData_SavedGameId"] = {"t": "i", "v": 4}
    v["LocalData_SavedGameMap"] = {"t": "s", "v": ",".join(map(str, cells))}
    v["LocalData_SavedGameScore_4"] = {"t": "i", "v": 0}
    with open(prefs, "w") as f:
        json.dump(doc, f)


def board_of(values):
    text = values.get("LocalData_SavedGameMap", "")
    try:
        return [int(x) for x in text.split(",")] if text else None
    except ValueError:
        return None


def g1_state(values):
    """Game 1's game in a file version: its 25 cells (a drop's mark after them left out), blood and score."""
    cells = values.get("LocalData_SavedGameMap", "").split(",")[:25]
    return ",".join(cells), values.get("LocalData_SavedGameLife", ""), values.get("LocalData_SavedGameScore_1", 0)


G1_DROP_LINE = re.compile(r"G001 drop (-?\d+) on cell (\d+) from ([-\d,]*)\|([-\d,]*)\|(-?\d+)")


class Poller(threading.Thread):
    """
    Reads prefs.json every 20 ms and keeps every distinct version seen, with the time it was first seen; also follows
    the game's log file (quillet.log in its data folder, which outlives a kill's unflushed console) for game 1's drop
    lines, with the time each was first seen; only lines written after the poller started count.
    """

    def __init__(self, path, log_path=None):
        super().__init__(daemon=True)
        self.path, self.versions, self.stop = path, [], False
        start = os.path.getsize(log_path) if log_path and os.path.exists(log_path) else 0
        self.log_path, self.drop_lines, self._log_at, self._partial = log_path, [], start, ""
        self.lock = threading.Lock()

    def run(self):
        last = None
        while not self.stop:
            raw = read_prefs(self.path)
            if raw is not None and raw != last:
                last = raw
                with self.lock:
                    self.versions.append((time.monotonic(), raw))
            self._follow_log()
            time.sleep(0.02)
        self._follow_log()

    def _follow_log(self):
        if not self.log_path:
            return
        try:
            with open(self.log_path, "rb") as f:
                # the file was started afresh (rotated): read it from its start
                if os.fstat(f.fileno()).st_size < self._log_at:
                    self._log_at, self._partial = 0, ""
                f.seek(self._log_at)
                chunk = f.read()
        except OSError:
            return
        if not chunk:
            return
        self._log_at += len(chunk)
        text = self._partial + chunk.decode("utf-8", "replace")
        lines = text.split("\n")
        self._partial = lines.pop()
        now = time.monotonic()
        for line in lines:
            m = G1_DROP_LINE.search(line)
            if m:
                with self.lock:
                    self.drop_lines.append((now, int(m.group(1)), int(m.group(2)),
                                            (m.group(3), m.group(4), int(m.group(5)))))

    def latest(self):
        with self.lock:
            return self.versions[-1] if self.versions else (0.0, None)

    def first_change_after(self, t, raw):
        with self.lock:
            for (vt, v) in self.versions:
                if vt >= t and v != raw:
                    return vt, v
        return None


def seed_profile(folder, level=1):
    """
    A player past the guides and signed in today, so nothing covers the board; diamonds for game 2's revives. Game 1
    starts high (level 100 of 120) so its merges never bring a level-up dialog over the board that would refuse
    every drop after it.
    """
    os.makedirs(folder, exist_ok=True)
    today = datetime.date.today().isoformat()
    values = {f"LocalData_guide_game{g}": {"t": "s", "v": "finish"} for g in ("101", "102", "201", "401", "402")}
    values["TipStatus"] = {"t": "i", "v": 3}  # game 5's lesson done
    values.update({
        "LocalData_FirstGame": {"t": "i", "v": 1}, "LocalData_IsSign": {"t": "i", "v": 1},
        "LocalData_Sign": {"t": "i", "v": 1}, "LocalData_LastLogin": {"t": "s", "v": today},
        "LocalData_Diamond": {"t": "i", "v": 100000}, "LocalData_Lv": {"t": "i", "v": level},
    })
    with open(os.path.join(folder, "prefs.json"), "w") as f:
        json.dump({"version": 1, "values": values}, f)


def seed_game2(prefs, rng):
    """A game 2 in progress close to its end (the board low, two rows hung), so game overs and revives come often."""
    with open(prefs) as f:
        doc = json.load(f)
    v = doc["values"]
    cells = [0] * G2_CELLS
    for i in range(2 * G2_COLS):
        cells[i] = 2 ** rng.randint(1, 6)
    v["LocalData_SavedGameId"] = {"t": "i", "v": 2}
    v["LocalData_SavedGameMap"] = {"t": "s", "v": ",".join(map(str, cells))}
    v["LocalData_SavedGameLife"] = {"t": "s", "v": "0,0,2,0,0"}
    v["LocalData_SavedGamePosX"] = {"t": "f", "v": 0.0}
    v["LocalData_SavedGamePosY"] = {"t": "f", "v": -float(rng.randint(640, 720))}
    v["LocalData_SavedGameScore_2"] = {"t": "i", "v": 100}
    with open(prefs, "w") as f:
        json.dump(doc, f)


def game2_versions_ok(versions, fail):
    """Game 2's order checks over successive file versions (values dicts): see the module's notes."""
    last_in_game = None  # the newest version with game 2 in progress
    prev = None
    for v in versions:
        if prev is not None and v.get("LocalData_Diamond", 0) < prev.get("LocalData_Diamond", 0) \
                and v.get("LocalData_SavedGameId") != 2:
            fail(f"diamonds went from {prev.get('LocalData_Diamond')} to {v.get('LocalData_Diamond')} "
                 f"without the revived game on disk")
        if v.get("LocalData_SavedGameId") == 2:
            score = v.get("LocalData_SavedGameScore_2", 0)
            if last_in_game is not None and score != 0 and score < last_in_game.get("LocalData_SavedGameScore_2", 0):
                fail(f"game 2's saved score went back from {last_in_game.get('LocalData_SavedGameScore_2')} to {score} "
                     f"(board {board_of(last_in_game)} -> {board_of(v)})")
            last_in_game = v
        prev = v


def load_links(path=G3_LEVELS):
    """Game 3's levels by id: size, colours, award, next level, pack, and each colour's solution as the cells from one
    target to the other."""
    with open(path, encoding="utf-8-sig") as f:
        rows = json.load(f)
    levels = {}
    for r in rows:
        text = r["Maps"].replace("[[", "").replace("]]", "")
        pairs = [tuple(int(x) for x in p.split(",")) for p in text.split("],[")]
        cols = r["Col"]
        by = {}
        for cell, (colour, order) in enumerate(pairs):
            by.setdefault(colour, []).append((order, cell))

        def touch(a, b):
            return (a // cols == b // cols and abs(a - b) == 1) or abs(a - b) == cols

        paths = {}
        for colour, cells in by.items():
            cells.sort()
            ends = [c for o, c in cells if o == 0]
            segs = [c for o, c in cells if o > 0]
            if not touch(ends[0], segs[0]):
                ends.reverse()
            paths[colour] = [ends[0]] + segs + [ends[1]]
        levels[r["ID"]] = {"rows": r["Row"], "cols": cols, "colours": r["Target"], "award": r["Award"],
                           "next": r["Next"], "pack": r["G003"], "paths": paths,
                           "colour_of": [c for c, _ in pairs], "targets": {c for c, (_, o) in enumerate(pairs) if o == 0}}
    return levels


def g3_level(values):
    """The level of game 3 in progress in a file version, or None."""
    return values.get("LocalData_SavedGameScore_3") if values.get("LocalData_SavedGameId") == 3 else None


def g3_drawing(values):
    """The paths kept for the level in progress (lists of cells from a target), [] when none are."""
    text, level = values.get("G003_LevelPaths", ""), g3_level(values)
    head, _, paths = text.partition("|")
    if level is None or not paths or head != str(level):
        return []
    return [[int(x) for x in p.split(",")] for p in paths.split(";")]


def g3_cell_point(lv, cell):
    n = max(lv["rows"], lv["cols"])
    side = G3_BOX / n
    r, k = divmod(cell, lv["cols"])
    return (-side * lv["cols"] / 2 + (k + 0.5) * side, side * lv["rows"] / 2 - (r + 0.5) * side + G3_BOX_Y), side


def g3_stroke(geo, lv, cells):
    """A held stroke over the cells: press on the first, ~80 ms hold, a move per cell, ~80 ms hold, release."""
    at = [to_screen(geo, g3_cell_point(lv, c)[0]) for c in cells]
    args = ["mousemove", *at[0], "mousedown", "1", "sleep", "0.08"]
    for x, y in at[1:]:
        args += ["mousemove", x, y, "sleep", "0.03"]
    xdo(*args, "sleep", "0.08", "mouseup", "1")


def g3_tap(geo, point, button=1):
    x, y = to_screen(geo, point)
    xdo("mousemove", x, y, "sleep", "0.05", "mousedown", button, "sleep", "0.08", "mouseup", button)


def g3_wash(colour):
    h = G3_BLOCKS[colour]
    block = tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))
    return tuple(round(e + (b - e) * G3_WASH) for e, b in zip(G3_EMPTY, block))


def g3_screen_mismatch(geo, lv, drawing):
    """
    The cells the window does not show as the drawing says: a cell on a path must carry its colour's wash, a free
    cell the empty colour. Targets are not looked at (their ring covers the wash). Each cell is read at its four
    corners, clear of the bars through its middle; a corner covered by something else (the lesson's hand) counts
    neither way, but a corner in another board colour fails the cell. None when no picture could be taken.
    """
    shot = subprocess.run(["import", "-window", str(geo["ID"]), "-depth", "8", "rgb:-"], capture_output=True, timeout=20)
    w, h = geo["WIDTH"], geo["HEIGHT"]
    raw = shot.stdout
    if shot.returncode != 0 or len(raw) < w * h * 3:
        return None
    want = {}
    for path in drawing:
        colour = lv["colour_of"][path[0]]
        for c in path:
            want[c] = colour
    board = {g3_wash(k) for k in range(1, lv["colours"] + 1)} | {G3_EMPTY}
    bad = []
    for cell in range(lv["rows"] * lv["cols"]):
        if cell in lv["targets"]:
            continue
        expect = g3_wash(want[cell]) if cell in want else G3_EMPTY
        (cx, cy), side = g3_cell_point(lv, cell)
        good = wrong = 0
        for ox, oy in ((-0.3, -0.3), (0.3, -0.3), (-0.3, 0.3), (0.3, 0.3)):
            x, y = to_screen(geo, (cx + ox * side, cy + oy * side))
            x, y = x - geo["X"], y - geo["Y"]
            i = (y * w + x) * 3
            px = tuple(raw[i:i + 3])
            if all(abs(p - q) <= 6 for p, q in zip(px, expect)):
                good += 1
            elif any(all(abs(p - q) <= 6 for p, q in zip(px, other)) for other in board):
                wrong += 1
        if wrong or not good:
            bad.append(cell)
    return bad


def game3_versions_ok(versions, levels, fail):
    """
    Game 3's reward checks over successive file versions: the game's record rises only to the level that was in
    progress, and then the diamonds rise by that level's award (less 3 for each hint in the same version) and the
    experience by 10 per colour; otherwise diamonds only fall, 3 for each hint, and experience stays. So a level's
    award can be paid once only. Returns (first clears, hints).
    """
    wins = hints = 0
    for a_, b_ in zip(versions, versions[1:]):
        la, lb = ledger_of(a_), ledger_of(b_)
        dd = lb["diamonds+owed"] - la["diamonds+owed"]
        de = lb["exp"] - la["exp"] if lb["level"] == la["level"] else None
        ra, rb = a_.get("LocalData_Record_Score_3", 0), b_.get("LocalData_Record_Score_3", 0)
        if rb > ra:
            wins += 1
            level = g3_level(a_)
            lv = levels.get(level)
            if lv is None or rb != level:
                fail(f"game 3's record went from {ra} to {rb} while level {level} was in progress")
                continue
            if dd > lv["award"] or (lv["award"] - dd) % G3_HINT:
                fail(f"level {level} cleared first: diamonds went {la['diamonds+owed']} -> {lb['diamonds+owed']}, "
                     f"its award is {lv['award']}")
            else:
                hints += (lv["award"] - dd) // G3_HINT
            if de is not None and de != lv["colours"] * 10:
                fail(f"level {level} cleared first: experience went {la['exp']} -> {lb['exp']}")
            if b_.get(f"LocalData_G003_Record_Score_{lv['pack']}", -1) < level:
                fail(f"level {level} cleared first without its pack's record")
        else:
            if dd > 0:
                fail(f"diamonds rose from {la['diamonds+owed']} to {lb['diamonds+owed']} without a first clear "
                     f"(level {g3_level(a_)} -> {g3_level(b_)})")
            elif dd % G3_HINT:
                fail(f"diamonds fell from {la['diamonds+owed']} to {lb['diamonds+owed']}: no number of hints")
            else:
                hints += -dd // G3_HINT
            if de:
                fail(f"experience went {la['exp']} -> {lb['exp']} without a first clear")
    return wins, hints


def seed_game3(prefs, level):
    """Game 3 in progress at the given level (a drawing kept for another level stays, as the game would find it)."""
    with open(prefs) as f:
        doc = json.load(f)
    v = doc["values"]
    v["LocalData_SavedGameId"] = {"t": "i", "v": 3}
    v["LocalData_SavedGameScore_3"] = {"t": "i", "v": level}
    with open(prefs, "w") as f:
        json.dump(doc, f)


def g3_cleared(values, levels):
    """The levels the records say are cleared."""
    return sorted(lid for lid, lv in levels.items() if lid <= values.get(f"LocalData_G003_Record_Score_{lv['pack']}", -1))


def g3_play(geo, lv, drawing, rng, stats, poller):
    """One input on the board of game 3: a stroke (a colour's whole solution, or a start of it), a hint, an undo, an
    erase or a restart. Returns what it was."""
    done = {lv["colour_of"][p[0]] for p in drawing if len(p) > 1 and p[-1] in lv["targets"]}
    r = rng.random()
    if r < 0.62:
        open_ = [c for c in sorted(lv["paths"]) if c not in done and c != 0]
        colour = open_[0] if open_ and rng.random() < 0.65 else rng.choice([c for c in lv["paths"] if c != 0])
        cells = list(lv["paths"][colour])
        if rng.random() < 0.5:
            cells.reverse()
        if rng.random() < 0.25:
            cells = cells[:rng.randint(2, max(2, len(cells) - 1))]
        g3_stroke(geo, lv, cells)
        stats["g3_strokes"] += 1
        return "stroke"
    if r < 0.82:
        _, before = poller.latest()
        xdo("key", "h")
        stats["g3_hint_keys"] += 1
        # a hint's version reaches the disk alone: an erase, restart or stroke in the same version could take the
        # drawing back to the one before it, beside the hint's price. So the next input waits for the price on disk
        # (a hint with nothing to hint pays nothing and changes nothing)
        was = parse(before).get("LocalData_Diamond") if before else None
        pressed = time.monotonic()
        while time.monotonic() < pressed + 3:
            _, now = poller.latest()
            if now and parse(now).get("LocalData_Diamond") != was:
                if was is not None and parse(now).get("LocalData_Diamond", 0) < was:
                    stats["g3_hint_latencies"].append(time.monotonic() - pressed)
                break
            time.sleep(0.02)
        return "hint"
    if r < 0.92:
        xdo("key", "ctrl+z")
        return "undo"
    if r < 0.98:
        g3_tap(geo, g3_cell_point(lv, rng.randrange(lv["rows"] * lv["cols"]))[0], 3)
        return "erase"
    xdo("key", "r")
    return "restart"


def find_window(proc, timeout=25):
    end = time.monotonic() + timeout
    while time.monotonic() < end and proc.poll() is None:
        r = xdo("search", "--onlyvisible", "--pid", proc.pid)
        ids = r.stdout.split()
        if ids:
            g = xdo("getwindowgeometry", "--shell", ids[-1]).stdout
            geo = dict(line.split("=", 1) for line in g.split() if "=" in line)
            if int(geo.get("WIDTH", 0)) > 100:
                return {k: int(v) for k, v in geo.items() if k in ("X", "Y", "WIDTH", "HEIGHT")} | {"ID": int(ids[-1])}
        time.sleep(0.1)
    return None


def to_screen(geo, p):
    s = min(geo["WIDTH"] / DESIGN_W, geo["HEIGHT"] / DESIGN_H)
    return int(geo["X"] + geo["WIDTH"] / 2 + p[0] * s), int(geo["Y"] + geo["HEIGHT"] / 2 - p[1] * s)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--dll", required=True)
    ap.add_argument("--kills", type=int, default=200)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--work", default=None)
    ap.add_argument("--games", default="1,2,3,4", help="the games to take turns with, e.g. 2 or 1,4 or 5")
    a = ap.parse_args()
    rng = random.Random(a.seed)
    work = a.work or tempfile.mkdtemp(prefix="quillet-soak-")
    games = tuple(int(x) for x in a.games.split(","))
    if not games or any(g not in (1, 2, 3, 4, 5) for g in games):
        ap.error("--games takes games 1 to 5, separated by commas")
    links = load_links() if 3 in games else {}
    folders = {g: os.path.join(work, f"game{g}") for g in games}
    for f in folders.values():
        shutil.rmtree(f, ignore_errors=True)
        seed_profile(f, level=100 if f in (folders.get(1), folders.get(3)) else 1)
    best = {g: {} for g in games}          # highest level and records seen, per profile
    last_final = {g: None for g in games}  # the file left by the previous kill
    failures, stats = [], {"kills": 0, "moves": 0, "checked_moves": 0, "lost": 0, "latencies": [],
                           "resumed": 0, "exact_moves": 0, "fresh_games": 0, "unseen_final": 0, "drops": 0, "drops_taken": 0, "drops_refused": 0, "drops_checked": 0, "drops_lost": 0, "drop_saved": 0, "drop_cell_mismatch": 0, "drop_latencies": [], "g5_chains": 0, "g5_paid_versions": 0, "shots": 0, "revive_taps": 0, "revives": 0, "late": [], "g4_wins": 0, "counted_versions": 0, "resumed_to_end": 0,
                           "g3_strokes": 0, "g3_hint_keys": 0, "g3_wins": 0, "g3_hints": 0, "g3_replays": 0,
                           "g3_shown": 0, "g3_shown_drawings": 0, "g3_no_shot": 0, "g3_next_taps": 0,
                           "g3_killed_mid_stroke": 0, "g3_hint_latencies": []}

    def fail(i, g, what):
        failures.append(f"kill {i} (game {g}): {what}")
        print(f"  FAIL: {what}", flush=True)

    for i in range(1, a.kills + 1):
        g = games[(i - 1) % len(games)]
        folder = folders[g]
        prefs = os.path.join(folder, "prefs.json")
        before = set(glob.glob(prefs + ".damaged-*"))
        values = parse(read_prefs(prefs)) if read_prefs(prefs) else {}
        in_progress = values.get("LocalData_SavedGameId") == g
        chain_first = False
        win_run = False  # game 4 from one move before 2048: the win panel then holds every later move
        if g == 5:
            in_progress = values.get("GameState") in (1, 2)
            if not in_progress or rng.random() < 0.5:
                seed_game5(prefs)
                values = parse(read_prefs(prefs))
                last_final[g] = values
                in_progress, chain_first = True, True
                stats["g5_chains"] += 1
        if g == 4 and rng.random() < 1 / 3:
            seed_game4_win(prefs)
            values = parse(read_prefs(prefs))
            last_final[g] = values
            in_progress = True
            stats["g4_wins"] += 1
            win_run = True
        if g == 3:
            cleared = g3_cleared(values, links)
            level = None
            if not in_progress:
                # the next level to clear, the lesson on a fresh profile
                rec = values.get("LocalData_Record_Score_3", 0)
                level = links[rec]["next"] if rec in links and links[rec]["next"] in links else min(links)
            elif cleared and rng.random() < 0.15:
                # a level cleared before: its win must pay nothing
                level = rng.choice(cleared[-5:])
                stats["g3_replays"] += 1
            if level is not None:
                seed_game3(prefs, level)
                values = parse(read_prefs(prefs))
                last_final[g] = values
                in_progress = True
        if g == 2 and (not in_progress or rng.random() < 0.5):
            # the last game ended (or half the time anyway, so game overs and revives come often): a new one near
            # its end, resumed like any saved game
            seed_game2(prefs, rng)
            values = parse(read_prefs(prefs))
            last_final[g] = values
            in_progress = True
        args = ["dotnet", a.dll, "--data-dir", folder, "--lang", "en", "--ads", "off"]
        if not in_progress or g == 5:
            # game 5 runs in a scene of its own: it is opened, and resumes the game on disk
            args += ["--game", str(g)] + (["--mode", "1"] if g == 4 else [])
        log = open(os.path.join(work, f"run-{i}.log"), "w", buffering=1)
        proc = subprocess.Popen(args, stdout=log, stderr=subprocess.STDOUT)
        poller = Poller(prefs, os.path.join(folder, "quillet.log") if g == 1 else None)
        poller.start()
        geo = find_window(proc)
        if geo is None:
            fail(i, g, "no window (see run log)")
            proc.kill()
            proc.wait()
            poller.stop = True
            continue
        time.sleep(1.5)  # the home scene loads and reopens the game
        _, start_raw = poller.latest()
        start_vals = parse(start_raw) if start_raw else {}
        if in_progress and last_final[g] is not None:
            # resumed, not restarted. Game 4 shows the board the kill left, exactly; game 1 first finishes the
            # merges a kill interrupted, which only ever adds to the score
            score_key = f"LocalData_SavedGameScore_{g}"
            kept = g3_level(start_vals) == g3_level(last_final[g]) and \
                g3_drawing(start_vals) == g3_drawing(last_final[g]) if g == 3 else \
                board_of(start_vals) == board_of(last_final[g]) if g == 4 else \
                g5_game(start_vals) == g5_game(last_final[g]) and start_vals.get("LocalData_Diamond") == \
                last_final[g].get("LocalData_Diamond") and start_vals.get("GameState") in (1, 2) if g == 5 else \
                start_vals.get("LocalData_SavedGameId") == g and \
                start_vals.get(score_key, 0) >= last_final[g].get(score_key, 0)
            # game 1 killed while its last value flew: the resumed drop lands and the game is over, on to the
            # continue dialog (which ends the game in progress)
            if not kept and g == 1 and start_vals.get("LocalData_SavedGameId") == 0 and \
                    set(last_final[g].get("LocalData_SavedGameLife", "").split(",")) == {"0"}:
                kept = True
                stats["resumed_to_end"] += 1
            lv3 = links.get(g3_level(last_final[g])) if g == 3 else None
            if kept and lv3:
                # and on the screen: the cells of the kept drawing washed in their colours, the others empty
                drawing = g3_drawing(last_final[g])
                bad = g3_screen_mismatch(geo, lv3, drawing)
                if bad is None:
                    stats["g3_no_shot"] += 1
                elif bad:
                    kept = False
                    fail(i, g, f"level {g3_level(last_final[g])} resumed without showing its kept drawing "
                               f"{last_final[g].get('G003_LevelPaths')!r}: cells {bad} look otherwise")
                else:
                    stats["g3_shown"] += 1
                    stats["g3_shown_drawings"] += 1 if drawing else 0
            if kept:
                stats["resumed"] += 1
            else:
                fail(i, g, "the game in progress did not resume what the kill left on disk"
                 + (f": score {last_final[g].get('LastScore')} diamonds {last_final[g].get('LocalData_Diamond')} -> score "
                    f"{start_vals.get('LastScore')} diamonds {start_vals.get('LocalData_Diamond')}" if g == 5 else "")
                     + (f": {board_of(last_final[g])} score {last_final[g].get(score_key)} -> {board_of(start_vals)} "
                        f"score {start_vals.get(score_key)}" if g == 2 else ""))
        else:
            stats["fresh_games"] += 1

        moves = []  # (time, direction, board before, checkable)
        play_until = time.monotonic() + (rng.uniform(3, 9) if g == 2 else rng.uniform(0, 4) if g == 5 else
                                            rng.uniform(2, 6.5) if g == 3 else rng.uniform(1.5, 4.5))
        if chain_first:
            xdo("key", "4", "Return")
            stats["moves"] += 1
        last_input = time.monotonic() - QUIET  # the start-up was quiet
        xdo("mousemove", *to_screen(geo, (0, 0)))
        killed = {}
        if g == 3:
            # the kill comes from a timer, so it lands anywhere: mid-stroke, in a hint's frame, in the victory wave
            def kill_now():
                killed["t"] = time.monotonic()
                killed["mid_stroke"] = killed.get("stroking", False)
                proc.send_signal(signal.SIGKILL)
            timer = threading.Timer(max(0.0, play_until + rng.uniform(0, 1.5) - time.monotonic()), kill_now)
            timer.start()
            drawn_on, changed_at, taps = g3_level(start_vals), None, 0
            while proc.poll() is None:
                _, raw = poller.latest()
                vals = parse(raw) if raw else {}
                level = g3_level(vals)
                if level != drawn_on:
                    # won (the file leads on to the next level): the wave, then the panel's next button; a second
                    # tap in case the panel was late (on the new board it is only a press on a cell)
                    changed_at = changed_at or time.monotonic()
                    if time.monotonic() - changed_at > 2.6 + 1.4 * taps:
                        g3_tap(geo, G3_NEXT)
                        stats["g3_next_taps"] += 1
                        taps += 1
                        if taps == 2:
                            drawn_on, changed_at, taps = level, None, 0
                    time.sleep(0.1)
                    continue
                lv3 = links.get(level)
                if lv3 is None:
                    time.sleep(0.1)
                    continue
                t = time.monotonic()
                killed["stroking"] = True
                what = g3_play(geo, lv3, g3_drawing(vals), rng, stats, poller)
                killed["stroking"] = False
                moves.append((t, what, None, False))
                stats["moves"] += 1
                time.sleep(rng.uniform(QUIET, QUIET + 0.4) if rng.random() < 0.3 else rng.uniform(0.05, 0.5))
            timer.cancel()
            stats["g3_killed_mid_stroke"] += 1 if killed.get("mid_stroke") else 0
            play_until = 0
        while time.monotonic() < play_until:
            quiet_spell = time.monotonic() - last_input >= QUIET
            _, raw = poller.latest()
            board = board_of(parse(raw)) if raw else None
            t = time.monotonic()
            if g == 4:
                d = rng.choice(["Left", "Right", "Up", "Down"])
                xdo("key", d)
                moves.append((t, d, board, quiet_spell and not win_run))
            elif g == 5:
                if rng.random() < 0.2:
                    xdo("key", "space")
                else:
                    xdo("key", str(rng.randint(1, G5_COLS)), "Return")
                moves.append((t, "drop5", board, False))
            elif g == 2:
                r = rng.random()
                if r < 0.2:
                    # the continue dialog's paid revive, when it is up (else a shot into the middle column)
                    xdo("mousemove", *to_screen(geo, G2_REVIVE), "click", "1")
                    stats["revive_taps"] += 1
                elif r < 0.25:
                    xdo("key", "Escape")
                else:
                    xdo("key", str(rng.randint(1, G2_COLS)))
                    stats["shots"] += 1
                moves.append((t, "shot", board, False))
            else:
                cell_no = rng.randrange(len(G1_CELLS))
                cell = G1_CELLS[cell_no]
                sx, sy = to_screen(geo, G1_SLOT)
                ex, ey = to_screen(geo, cell)
                xdo("mousemove", sx, sy, "mousedown", "1", "sleep", "0.06", "mousemove", (sx + ex) // 2, (sy + ey) // 2,
                    "sleep", "0.06", "mousemove", ex, ey, "sleep", "0.06", "mouseup", "1")
                # the drop is made at the release, when xdotool is through; the value rides above the pointer, so
                # it lands on the cell above the one aimed at (none from the top row)
                moves.append((t, "drop", (cell_no, time.monotonic()), quiet_spell))
            stats["moves"] += 1
            last_input = time.monotonic()
            time.sleep(rng.uniform(QUIET, QUIET + 0.4) if rng.random() < 0.3 else rng.uniform(0.05, 0.5))
        if g != 3:
            time.sleep(rng.uniform(0, 1.5))  # the kill lands anywhere: mid-move, mid-save, in a quiet spell
            killed["t"] = time.monotonic()
            proc.send_signal(signal.SIGKILL)
        proc.wait()
        kill_time = killed.get("t", time.monotonic())
        log.close()
        time.sleep(0.05)
        poller.stop = True
        poller.join()
        stats["kills"] += 1

        raw = read_prefs(prefs)
        try:
            final = parse(raw)
        except (ValueError, UnicodeDecodeError, AttributeError) as e:
            fail(i, g, f"prefs.json is not whole after the kill: {e}")
            continue
        if set(glob.glob(prefs + ".damaged-*")) - before:
            fail(i, g, "a file was set aside")
        seen = [v for (_, v) in poller.versions]
        if raw not in seen:
            stats["unseen_final"] += 1  # written after the last poll: newer than everything seen
        elif raw != seen[-1]:
            fail(i, g, "the file went back to an older version at the kill")
        lv = final.get("LocalData_Lv", 1)
        if lv < best[g].get("lv", 1):
            fail(i, g, f"level went back from {best[g]['lv']} to {lv}")
        best[g]["lv"] = max(lv, best[g].get("lv", 1))
        for k, v in final.items():
            if k.startswith(("LocalData_Record_Score_", "LocalData_G003_Record_Score_")):
                if v < best[g].get(k, v):
                    fail(i, g, f"{k} went back from {best[g][k]} to {v}")
                best[g][k] = max(v, best[g].get(k, v))
        if final.get("LocalData_guide_game101") != "finish" or final.get("LocalData_guide_game401") != "finish":
            fail(i, g, "the guides were reset")
        if g != 5 and final.get("LocalData_SavedGameId") not in (g, 0):
            fail(i, g, f"game in progress is {final.get('LocalData_SavedGameId')}")

        if g in (1, 2, 3, 4, 5):
            # every file version this run wrote, after the last run's final one, ending on what the kill left
            seq = [last_final[g]] if last_final[g] is not None else []
            for (_, v) in poller.versions:
                try:
                    seq.append(parse(v))
                except (ValueError, UnicodeDecodeError):
                    pass
            if raw not in seen:
                seq.append(final)
            if g == 5:
                stats["g5_paid_versions"] += game5_versions_ok(seq, lambda what: fail(i, g, what))
            else:
                if g == 3:
                    wins, hints = game3_versions_ok(seq, links, lambda what: fail(i, g, what))
                    stats["g3_wins"] += wins
                    stats["g3_hints"] += hints
                stats["counted_versions"] += counts_move_with_game(seq, g, lambda what: fail(i, g, what))
        if g == 2:
            seq = []
            if last_final[g] is not None:
                seq.append(last_final[g])
            for (_, v) in poller.versions:
                try:
                    seq.append(parse(v))
                except (ValueError, UnicodeDecodeError):
                    pass  # a torn read by the poller; the file itself is checked whole above
            if raw not in seen:
                seq.append(final)
            stats["revives"] += sum(1 for a_, b_ in zip(seq, seq[1:])
                                    if b_.get("LocalData_Diamond", 0) < a_.get("LocalData_Diamond", 0))
            game2_versions_ok(seq, lambda what: fail(i, g, what))
        lost_here = 0
        for n_move, (t, d, board, checkable) in enumerate(moves):
            next_input = moves[n_move + 1][0] if n_move + 1 < len(moves) else kill_time
            if g == 1 or not checkable or board is None or kill_time - t < LOST_AFTER:
                continue
            change = poller.first_change_after(t, poller_version_at(poller, t))
            if g == 4:
                n = int(len(board) ** 0.5)
                board = board[:n * n]
                expect = slide(board, n, d)
                if expect == board:
                    continue  # a move the rules refuse changes nothing
                stats["checked_moves"] += 1
                if change is None or change[0] - t > LOST_AFTER:
                    lost_here += 1
                    stats["late"].append(None if change is None else change[0] - t)
                    continue
                stats["latencies"].append(change[0] - t)
                if change[0] > next_input:
                    continue  # the save holds the next move too; its exact result is not this move's alone
                stats["exact_moves"] += 1
                after = board_of(parse(change[1]))
                after = after[:n * n] if after else after
                if after is None or len(after) != len(expect):
                    fail(i, g, "the board after a move is not a board")
                    continue
                diff = [k for k in range(len(after)) if after[k] != expect[k]]
                if len(diff) != 1 or expect[diff[0]] != 0 or after[diff[0]] not in (2, 4):
                    fail(i, g, f"the saved board after {d} is not the move plus one new tile: {board} -> {after}, rules give {expect}")
        if g == 1:
            dropped = check_drops(moves, poller, kill_time, stats, lambda what: fail(i, g, what))
            stats["drops_lost"] += dropped
            lost_here += dropped
        if lost_here:
            stats["lost"] += lost_here
            fail(i, g, f"{lost_here} move(s) older than {LOST_AFTER} s at the kill never reached the disk")
        last_final[g] = final
        score = final.get("LastScore", 0) if g == 5 else final.get('LocalData_SavedGameScore_' + str(g), 0)
        if g == 3:
            print(f"kill {i:3d} game 3: {len(moves)} inputs, level {g3_level(final)}, paths kept "
                  f"{len(g3_drawing(final))}, record {final.get('LocalData_Record_Score_3', 0)}, "
                  f"diamonds {final.get('LocalData_Diamond')}", flush=True)
            continue
        print(f"kill {i:3d} game {g}: {len(moves)} inputs, board {'kept' if board_of(final) or g5_game(final)[0] else 'none'}, "
              f"level {lv}, score {score}" + (f", diamonds {final.get('LocalData_Diamond')}" if g == 5 else ""), flush=True)

    lat = sorted(stats["latencies"])
    print()
    print(f"kills: {stats['kills']} (games {', '.join(map(str, games))} in turn), inputs: {stats['moves']}")
    print(f"resumed the board left by the kill: {stats['resumed']} (game 1 ending at once on its last value: "
          f"{stats['resumed_to_end']}); fresh games: {stats['fresh_games']}")
    print(f"final file written after the last poll (so newer than all seen): {stats['unseen_final']}")
    print(f"game-4 moves after a quiet spell that change the board: {stats['checked_moves']}, "
          f"lost: {stats['lost'] - stats['drops_lost']}; "
          f"saved alone and matching the rules exactly: {stats['exact_moves']}")
    print(f"game-1 drags: {stats['drops']}, drops taken: {stats['drops_taken']}, refused: {stats['drops_refused']}; "
          f"taken ones checked (kill {LOST_AFTER} s or more after the release): {stats['drops_checked']}, on disk within "
          f"{LOST_AFTER} s: {stats['drop_saved']}, late or lost: {stats['drops_lost']}"
          + (f"; taken on another cell than aimed at: {stats['drop_cell_mismatch']}" if stats['drop_cell_mismatch'] else ""))
    dl = sorted(stats["drop_latencies"])
    if dl:
        print(f"game-1 release to disk: median {dl[len(dl) // 2] * 1000:.0f} ms, max {dl[-1] * 1000:.0f} ms over {len(dl)} drops")
    if 5 in games:
        print(f"game-5 runs opened on the paying chain: {stats['g5_chains']}; file versions whose diamonds went up: "
              f"{stats['g5_paid_versions']}")
    print(f"versions of games 1 to 4 whose profile counts changed (each with its game): {stats['counted_versions']}"
          + (f"; game-4 runs opened one move from 2048: {stats['g4_wins']}" if 4 in games else ""))
    if 3 in games:
        print(f"game 3: strokes {stats['g3_strokes']}, hint keys {stats['g3_hint_keys']}, hints paid on disk "
              f"{stats['g3_hints']}, first clears on disk {stats['g3_wins']}, next-button taps {stats['g3_next_taps']}, "
              f"replay runs {stats['g3_replays']}, kills mid-stroke {stats['g3_killed_mid_stroke']}; resumed boards "
              f"checked on screen {stats['g3_shown']} ({stats['g3_shown_drawings']} with paths), no picture "
              f"{stats['g3_no_shot']}")
        hl = sorted(stats["g3_hint_latencies"])
        if hl:
            print(f"game-3 hint key to its price on disk: median {hl[len(hl) // 2] * 1000:.0f} ms, max {hl[-1] * 1000:.0f} ms "
                  f"over {len(hl)} hints")
    print(f"game-2 shots: {stats['shots']}, revive taps: {stats['revive_taps']}, paid revives on disk: {stats['revives']}")
    if lat:
        print(f"input to disk: median {lat[len(lat) // 2] * 1000:.0f} ms, max {lat[-1] * 1000:.0f} ms over {len(lat)} moves")
    if stats["late"]:
        print("moves not on disk in time, reached it after: " + ", ".join(
            "never" if x is None else f"{x * 1000:.0f} ms" for x in stats["late"]))
    print(f"{len(failures)} failed checks")
    for f in failures[:30]:
        print("  " + f)
    return 1 if failures else 0


def check_drops(moves, poller, kill_time, stats, fail):
    """Game 1's drags against the drop lines of the log and the file versions; the number of taken drops lost."""
    drags = [(t, data) for (t, d, data, _) in moves if d == "drop"]
    lines = list(poller.drop_lines)
    taken = {}  # drag number -> its drop line: each line belongs to the last drag started before it was seen
    for line in lines:
        k = max((n for n, (t, _) in enumerate(drags) if t <= line[0]), default=None)
        if k is None or k in taken:
            fail(f"a drop line with no drag of its own: {line[1:3]}")
            continue
        taken[k] = line
    lost = 0
    for n, (t, (cell_no, released)) in enumerate(drags):
        stats["drops"] += 1
        if n not in taken:
            stats["drops_refused"] += 1
            continue
        stats["drops_taken"] += 1
        seen, _, cell, before = taken[n]
        if cell != cell_no + 5:
            stats["drop_cell_mismatch"] += 1
        if kill_time - released < LOST_AFTER:
            continue
        stats["drops_checked"] += 1
        at_drag = poller_version_at(poller, t)
        old = {before}
        if at_drag is not None:
            try:
                old.add(g1_state(parse(at_drag)))
            except (ValueError, UnicodeDecodeError):
                pass
        # every version seen before the take's line is from before the take; the first one after it with another
        # game holds the drop (the game is at rest when it takes one, so what it saved last is the game it logged)
        on_disk = None
        with poller.lock:
            for (vt, v) in poller.versions:
                if vt < t:
                    continue
                try:
                    state = g1_state(parse(v))
                except (ValueError, UnicodeDecodeError):
                    continue
                if vt < seen - 0.025:
                    old.add(state)
                elif state not in old:
                    on_disk = vt
                    break
        if on_disk is not None and on_disk - released <= LOST_AFTER:
            stats["drop_saved"] += 1
            stats["drop_latencies"].append(max(0.0, on_disk - released))
            continue
        lost += 1
        stats["late"].append(None if on_disk is None else on_disk - released)
        fail(f"drop {taken[n][1]} on cell {cell} taken at the release was "
             + ("never on disk" if on_disk is None else f"on disk only {(on_disk - released) * 1000:.0f} ms later"))
    return lost


def poller_version_at(poller, t):
    """The version on disk at time t (the newest one first seen before it)."""
    with poller.lock:
        raw = None
        for (vt, v) in poller.versions:
            if vt > t:
                break
            raw = v
        return raw


if __name__ == "__main__":
    sys.exit(main())
