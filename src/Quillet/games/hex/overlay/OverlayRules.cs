using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// The surprise box: it fills with the points made since it was last emptied (300 fill it, shown in steps of 10 %),
/// and, once full, a rewarded video opens it to a prize of 10 to 50 diamonds or 1 to 5 undo charges.
/// </summary>
public static class SurpriseBoxRules
{
    public const int BoxFillScore = 300;
    /// <summary>Height of the box picture the fill rises over, in overlay units.</summary>
    public const float BoxHeight = 140f;
    /// <summary>The score at which the box was last emptied, kept with the running game.</summary>
    public const string ScoreKey = "SurpriseBoxScore";

    public static int Progress(int score, int boxScore) => Math.Clamp(score - boxScore, 0, BoxFillScore);

    /// <summary>The shown fill: whole percent, rounded down to a multiple of ten.</summary>
    public static int Percent(int score, int boxScore) => Progress(score, boxScore) * 100 / BoxFillScore / 10 * 10;

    public static float FillHeight(int score, int boxScore) => Percent(score, boxScore) / 100f * BoxHeight;

    public static bool IsFull(int score, int boxScore) => score - boxScore >= BoxFillScore;

    /// <summary>The box score a visit starts from: the stored one for the game it resumes, else 0.</summary>
    public static int StartScore(bool resumed, int stored, int score) => resumed && stored >= 0 && stored <= score ? stored : 0;

    /// <summary>Diamonds (10 to 50) or undo charges (1 to 5), each kind with probability one half.</summary>
    public static (bool isCoin, int value) DrawPrize(IRandomSource random)
    {
        bool coin = random.Range(0, 2) == 0;
        int value = random.Range(1, 6);
        return (coin, coin ? value * 10 : value);
    }
}

/// <summary>One line between two adjacent equal hexes: the two cells and the line's angle in degrees.</summary>
public readonly record struct HexLink(int X1, int Y1, int X2, int Y2, float Angle, int Number);

/// <summary>Which hexes get connection lines: every adjacent pair of equal numbers once, on the board and in a waiting group.</summary>
public static class ConnectionRules
{
    /// <summary>Columns 0 to 6, each from its bottom row up: above (0°), upper right (−60°), lower right (60°).</summary>
    public static List<HexLink> BoardLinks(Func<int, int, int> numberAt)
    {
        var list = new List<HexLink>();
        BoardLinks(numberAt, list);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first): the board checks its lines every frame.</summary>
    public static void BoardLinks(Func<int, int, int> numberAt, List<HexLink> list)
    {
        list.Clear();
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = HexGeometry.GetBottomRowByColumn(x); y < HexGeometry.Rows; y += 2)
            {
                int n = numberAt(x, y);
                if (n <= 0) continue;
                if (Same(numberAt, x, y + 2, n)) list.Add(new HexLink(x, y, x, y + 2, 0f, n));
                if (Same(numberAt, x + 1, y + 1, n)) list.Add(new HexLink(x, y, x + 1, y + 1, -60f, n));
                if (Same(numberAt, x + 1, y - 1, n)) list.Add(new HexLink(x, y, x + 1, y - 1, 60f, n));
            }
    }

    private static bool Same(Func<int, int, int> numberAt, int x, int y, int n) =>
        HexGeometry.IsHexGridPosCorrect(x, y) && numberAt(x, y) == n;

    /// <summary>The lines of a waiting group: hex 0 with each neighbour of equal number (hex pairs and their angles).</summary>
    public static List<(int a, int b, float angle)> GroupLinks(HexShape shape, IReadOnlyList<int> numbers)
    {
        var list = new List<(int, int, float)>();
        if (numbers.Count != (int)shape || numbers.Any(n => n <= 0)) return list;
        // every hex of a group touches hex 0, so these are all its adjacent pairs
        var angles = shape == HexShape.Three ? new[] { -60f, -60f } : new[] { 0f, 60f, -60f };
        for (int i = 1; i < numbers.Count; i++)
            if (numbers[i] == numbers[0]) list.Add((0, i, angles[i - 1]));
        return list;
    }
}

/// <summary>
/// The three-step tutorial as stored in "TipStatus": 0 (or 1) runs everything from step 1, 2 only the merge stage,
/// 3 nothing. Each step stores its number when it ends, so the power-ups open after step 2 and the numbers 4 and up
/// join the draw once the tutorial is over.
/// </summary>
public static class TutorialRules
{
    public enum Stage { Step1, Step2, MergeStage, Done }

    public const int Tip1Completed = 1;
    public const int Tip2Completed = 2;
    public const int Tip3Completed = 3;
    public const float MatchScale = 0.6f;

    public static Stage FromStatus(int tipStatus) => tipStatus switch
    {
        >= Tip3Completed => Stage.Done,
        Tip2Completed => Stage.MergeStage,
        // step 1 stored but step 2 not finished: the forced groups come again from step 1
        _ => Stage.Step1,
    };

    /// <summary>The brief slow motion after step 1: 0.99, then 0.16 less each step down to 0.19, then back to 1.</summary>
    public static IEnumerable<float> Tip1SlowMotion()
    {
        float s = 0.99f;
        yield return s;
        while (true)
        {
            s -= 0.16f;
            yield return s;
            if (s < 0.2f) break;
        }
        yield return 1f;
    }

    /// <summary>The merge stage's time scale at a merge count: slow at the third merge, normal after it.</summary>
    public static float MergeStageScale(int mergeCount) => mergeCount == 3 ? MatchScale : 1f;

    /// <summary>The tutorial is over after the fifth merge of the visit.</summary>
    public static bool MergeStageOver(int mergeCount) => mergeCount > 4;
}
