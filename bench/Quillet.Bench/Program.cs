namespace Quillet.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        MergeGridBoardBench.Run(Console.Out);
        return 0;
    }
}
