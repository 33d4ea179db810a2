using Quillet.Platform.RaylibBackend;
using Chore = Quillet.Platform.RaylibBackend.HeapUpkeep.Chore;

namespace Quillet.Tests.Backend;

public class HeapUpkeepTests
{
    // JIT method counts at successive looks, and what each look does: start-up settles first; the JIT's leftovers
    // are released at the look after it worked and once more after that, then nothing while it rests
    [Theory]
    [InlineData(new long[] { 900 }, "S")]
    [InlineData(new long[] { 900, 900, 900, 900, 900 }, "SRRNN")]
    [InlineData(new long[] { 900, 950, 950, 950 }, "SRRN")]
    [InlineData(new long[] { 900, 900, 900, 900, 960, 960, 960 }, "SRRNRRN")]
    [InlineData(new long[] { 900, 910, 920, 930, 930, 930 }, "SRRRRN")]
    public void Releases_follow_the_jits_work_and_stop_while_it_rests(long[] counts, string expected)
    {
        var upkeep = new HeapUpkeep();
        var steps = string.Concat(counts.Select(c => upkeep.Next(c) switch
        {
            Chore.Settle => "S",
            Chore.Release => "R",
            _ => "N",
        }));
        Assert.Equal(expected, steps);
    }
}
