using System.Diagnostics;
using System.Globalization;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>
/// What a save costs the frame: the profile store with one 10 MB value, changed and saved 20 times. The frame pays
/// for the copy of the entries it hands over; the writer pays for serialising, writing, forcing to disk and renaming.
/// No display needed: <c>dotnet run --project bench/Quillet.Bench -c Release -- --store</c>.
/// </summary>
public static class StoreBench
{
    public const int Saves = 20;

    public static int Run()
    {
        var dir = Directory.CreateTempSubdirectory("quillet-bench-store-").FullName;
        try
        {
            var store = new JsonFileStore(dir, new MemoryLogSink());
            for (int i = 0; i < 200; i++) store.SetInt("LocalData_Key_" + i, i);
            var big = new string('x', 10 * 1024 * 1024);
            var frame = new List<double>();
            var disk = new List<double>();
            for (int i = 0; i <= Saves; i++)
            {
                store.SetString("big", big + i.ToString(CultureInfo.InvariantCulture));
                long t0 = Stopwatch.GetTimestamp();
                store.Tick(2f); // past the debounce: this frame asks for the save
                long t1 = Stopwatch.GetTimestamp();
                store.WaitForWrites(TimeSpan.FromMinutes(1));
                long t2 = Stopwatch.GetTimestamp();
                if (i == 0) continue; // warm-up
                frame.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                disk.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            }
            frame.Sort();
            disk.Sort();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"Quillet bench, profile store: {Saves} saves of a profile with a 10 MB value and 200 numbers");
            Console.WriteLine(string.Format(inv, "on the frame (copy of the entries)      median {0,8:F3} ms   max {1,8:F3} ms", frame[Saves / 2], frame[^1]));
            Console.WriteLine(string.Format(inv, "on the writer (serialise, write, fsync) median {0,8:F1} ms   max {1,8:F1} ms", disk[Saves / 2], disk[^1]));
            Console.WriteLine(string.Format(inv, "file size {0:F1} MB, writes {1}", new FileInfo(store.FilePath).Length / 1048576.0, store.WriteCount));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
