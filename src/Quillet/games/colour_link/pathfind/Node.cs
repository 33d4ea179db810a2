namespace Quillet.Games.ColourLink.PathFind;

/// <summary>One cell of a <see cref="Grid"/> plus the search state the last A* run left on it.</summary>
public sealed class Node
{
    public int x;
    public int y;
    public float g;
    public float h;
    public float f;
    public bool isWalk;
    public bool isOpened;
    public bool isClosed;
    public Node? parent;

    public Node(int x, int y, bool isWalk)
    {
        this.x = x;
        this.y = y;
        this.isWalk = isWalk;
    }

    public override string ToString() => $"({x},{y})";
}

/// <summary>Coordinates handed to a search.</summary>
public readonly record struct AVec2(int x, int y);

public enum DiagonalMovement
{
    ALWAYS = 1,
    NEVER = 2,
    IFATMOSTONEOBSTACLE = 3,
    ONLYWHENNOOBSTACLES = 4,
}

public enum HeuristicType
{
    MANHATTAN = 0,
    EUCLIDEAN = 1,
    OCTILE = 2,
    CHEBYSHEV = 3,
}
