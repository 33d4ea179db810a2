using System.Globalization;
using Quillet.Platform;

namespace Quillet.Stress;

/// <summary>
/// A process to kill in the middle of a save: it saves ever-new values as fast as the disk allows and prints each
/// count once its save has returned. Whatever moment the kill lands on, the store must open afterwards on one whole
/// save, never older than the last count printed.
/// </summary>
public static class StoreWriter
{
    public const string CounterKey = "counter";
    public const string BlobKey = "blob";

    /// <summary>The large value that goes with a count, so a file mixing two saves shows.</summary>
    public static string BlobFor(int count) => string.Concat(Enumerable.Repeat(count.ToString(CultureInfo.InvariantCulture) + ";", 20000));

    public static int Run(string folder)
    {
        var store = new JsonFileStore(folder, new ConsoleLogSink());
        int start = store.GetInt(CounterKey);
        for (int i = start + 1; ; i++)
        {
            store.SetInt(CounterKey, i);
            store.SetString(BlobKey, BlobFor(i));
            store.Flush();
            if (store.IsDirty) return 1;
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
