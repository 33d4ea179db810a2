namespace Quillet.Games.Common;

/// <summary>
/// The paid revive's price in the grid games: 10 diamonds, doubling after each paid revive up to 40. The price belongs
/// to the game in progress, so the boards keep it in their save while it is above the first one.
/// </summary>
public static class RevivePrices
{
    public const int Start = 10;
    public const int Max = 40;

    /// <summary>The price after a paid revive at <paramref name="price"/>.</summary>
    public static int Next(int price) => Math.Min(2 * price, Max);

    /// <summary>True for a price the doubling can reach from <see cref="Start"/>: 10, 20 or 40.</summary>
    public static bool IsReachable(int price)
    {
        for (int p = Start; ; p = Next(p))
        {
            if (p == price) return true;
            if (p == Max) return false;
        }
    }
}
