#!/usr/bin/env python3
"""Writes src/Quillet/data/Config/Language.json: the fixed texts below plus the descriptions of every achievement
step, daily task and sign-in day, built from the same tables tools/gen_config.py writes, so a changed goal
changes its text too.

    python3 tools/gen_language.py

Feature texts belong in their own Language.<feature>.json files, which the game loads after this one.
Ids 9xxxx are the desktop additions.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import gen_config  # noqa: E402

ROOT = gen_config.ROOT

GAME_NAMES = {
    1: ("加一合成", "Plus Merge"),
    2: ("数字弹射", "Column Shot"),
    3: ("彩色连线", "Colour Link"),
    4: ("滑动合并", "Slide Merge"),
    5: ("Vorn 六角", "Vorn"),
}

GAME_RULES = {
    1: ("把数值拖到方块上，三个相同数字相连就会合成。", "Drop values onto blocks. Three equal numbers in a group merge."),
    2: ("把数字射进各列，相同数字相遇就会合并翻倍。", "Shoot numbers into the columns. Equal numbers merge and double."),
    3: ("把同色圆点两两连起来，铺满所有格子。", "Join each pair of dots of the same colour and fill every cell."),
    4: ("滑动屏幕移动方块，相同数字碰到一起就会相加。", "Swipe to slide the tiles. Equal tiles merge into their sum."),
    5: ("把六边形组放上棋盘，三个相同数字相连就会升级。", "Place groups of hexagons. Three equal numbers merge and rise."),
}

FIXED = [
    ("TXT_NO_10001", "确定", "OK"),
    ("TXT_NO_10007", "关卡", "Level"),
    ("TXT_NO_40050", "分数", "Score"),
    ("TXT_NO_50001", "钻石不足", "Not enough diamonds"),
    # game 002's guide, by shot
    ("TXT_NO_50011", "点击任意一列，把数字射上去", "Tap a column to shoot the number up"),
    ("TXT_NO_50033", "再射向同一列，相同的数字会合并！", "Shoot into the same column again: equal numbers merge!"),
    ("TXT_NO_50034", "现在射向这一列", "Now shoot into this column"),
    ("TXT_NO_50035", "别让方块碰到底线！", "Keep the blocks away from the bottom line!"),
    ("TXT_NO_50015", "观看视频，再领一次同样的奖励？", "Watch a video to claim the same reward again?"),
    # game 001's props 1 to 3
    ("TXT_NO_50039", "炸弹：点击一个方块，把它炸掉", "Bomb: tap a block to blow it away"),
    ("TXT_NO_50040", "锤子：点击一个方块，清除它所在的整行和整列", "Hammer: tap a block to clear its whole row and column"),
    ("TXT_NO_50041", "星星：点击一个方块，清除所有相同数字的方块", "Star: tap a block to clear every block with its number"),
    # game 001's guided first game
    ("TXT_NO_50043", "把 +1 拖到方块上，数字就会加一", "Drag the +1 onto the block to raise its number"),
    ("TXT_NO_50045", "三个相同的数字相连就会合成。把 +1 放到左边的方块上", "Three equal numbers side by side merge. Drop the +1 on the left block"),
    ("TXT_NO_50046", "再把右边的方块也变成 2", "Now turn the right block into a 2 as well"),
    ("TXT_NO_50047", "数值也可以更大：把 +2 放到中间的方块上", "Values can be bigger: drop the +2 on the middle block"),
    ("TXT_NO_50049", "负数会让数字变小：把 -1 放到中间的方块上", "Negative values lower a number: drop the -1 on the middle block"),
    ("TXT_NO_50050", "把 -2 放到中间的方块上，和两边凑成一样", "Drop the -2 on the middle block to match its neighbours"),
    ("TXT_NO_50051", "太棒了！你已经学会了，来玩一局正式的吧", "Well done, you've got it! Ready for a real game?"),
    ("TXT_NO_50055", "通关上一个关卡包即可解锁", "Clear the previous pack to unlock this one"),
    # desktop additions
    ("TXT_NO_90001", "要退出游戏吗？", "Quit the game?"),
    ("TXT_NO_90002", "语言", "Language"),
    ("TXT_NO_90003", "广告时间", "Advert break"),
    ("TXT_NO_90004", "{0}", "{0}"),
    ("TXT_NO_90005", "关闭", "Close"),
    ("TXT_NO_90006", "继续", "Continue"),
    ("TXT_NO_90007", "跳过", "Skip"),
    ("TXT_NO_90008", "视频加载中…", "Video loading…"),
    ("TXT_NO_90009", "钻石+{0}", "+{0} diamonds"),
]


def en_number(n):
    return "{:,}".format(n)


ACHIEVEMENT_TEXTS = {
    1: ("达到 {n} 级", "Reach level {n}"),
    2: ("在加一合成或数字弹射中合成 {n} 个方块", "Merge {n} blocks in Plus Merge or Column Shot"),
    3: ("在加一合成中合出 {n}", "Make a {n} in Plus Merge"),
    4: ("在加一合成中使用 {n} 次道具", "Use {n} props in Plus Merge"),
    5: ("在加一合成或数字弹射中打出 {n} 分", "Score {n} in Plus Merge or Column Shot"),
    6: ("在数字弹射中合出 {n}", "Make a {n} in Column Shot"),
    7: ("在 Vorn 六角中合成 {n} 次", "Merge {n} times in Vorn"),
    8: ("在滑动合并中合出 {n}", "Make a {n} tile in Slide Merge"),
}

TASK_TEXTS = {
    100101: ("在加一合成或数字弹射中合成 {n} 个方块", "Merge {n} blocks in Plus Merge or Column Shot"),
    100102: ("在加一合成或数字弹射中放下 {n} 个数字", "Play {n} numbers in Plus Merge or Column Shot"),
    100103: ("在加一合成中合出 {n}", "Make a {n} in Plus Merge"),
    100104: ("在数字弹射中合出 {n}", "Make a {n} in Column Shot"),
    100105: ("完成 {n} 个彩色连线关卡", "Clear {n} Colour Link levels"),
    100106: ("在 Vorn 六角中合出 {n}", "Make a {n} in Vorn"),
    100107: ("在滑动合并中合出 {n}", "Make a {n} tile in Slide Merge"),
}

def rows():
    out = list(FIXED)
    for game, (zh, en) in GAME_NAMES.items():
        out.append(("TXT_NO_901%02d" % game, zh, en))
    for game, (zh, en) in GAME_RULES.items():
        out.append(("TXT_NO_902%02d" % game, zh, en))
    for kind, steps in sorted(gen_config.ACHIEVEMENTS.items()):
        zh, en = ACHIEVEMENT_TEXTS[kind]
        for step, (goal, _) in enumerate(steps, start=1):
            out.append((gen_config.achievement_desc(kind, step), zh.format(n=goal), en.format(n=en_number(goal))))
    for task, (goal, _) in sorted(gen_config.TASKS.items()):
        zh, en = TASK_TEXTS[task]
        out.append((gen_config.task_desc(task), zh.format(n=goal), en.format(n=en_number(goal))))
    for day in range(1, len(gen_config.ACTIVITY) + 1):
        out.append((gen_config.activity_desc(day), "第%d天" % day, "Day %d" % day))
    ids = [r[0] for r in out]
    assert len(ids) == len(set(ids)), "duplicate text id"
    return out


def main():
    path = os.path.join(ROOT, "Language.json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("[\n")
        f.write(",\n".join("  " + json.dumps({"ID": i, "L_ZH_CN": zh, "L_EN": en}, ensure_ascii=False,
                                             separators=(", ", ": ")) for i, zh, en in rows()))
        f.write("\n]\n")


if __name__ == "__main__":
    main()
