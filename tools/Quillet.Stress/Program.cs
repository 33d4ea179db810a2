namespace Quillet.Stress;

/// <summary>
/// Stress tools that run headless:
/// <c>monkey</c> drives every screen with random input (see <see cref="Monkey"/>);
/// <c>store-writer DIR</c> saves in a loop until killed (the store's kill test uses it).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "store-writer") return StoreWriter.Run(args[1]);
        if (args.Length >= 1 && args[0] == "monkey") return MonkeyCommand.Run(args[1..]);
        Console.Error.WriteLine(MonkeyCommand.Usage + "\n       Quillet.Stress store-writer DIR");
        return 2;
    }
}
