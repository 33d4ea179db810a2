namespace Quillet.Games.MergeGrid;

/// <summary>One block's move during gravity: the cell it fell from and the cell it landed in.</summary>
public readonly record struct sDropData(int srcIdx, int dstIdx);
