/*
 * Feeds text in the layout of Linux's smaps listing to MappedPages.Scanner and checks which
 * address ranges end up in Due. One read is Begin, a Line call per text line as ASCII bytes, then
 * End. The scanner remembers the previous read, so a test must keep one instance across its reads.
 * The last test goes through Read and a real file handle instead.
 */
using System.Text;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Tests.Backend;

public class MappedPagesTests
{
    /// <summary>
    /// The defaults describe a mapping with 8 kB resident and nothing anonymous, so a test names
    /// only the value it varies. The closing newline lets mappings be joined with +.
    /// </summary>
    private static string Mapping(string header, int anonymousKb = 0, int rssKb = 8) =>
        $"{header}\nSize:                 64 kB\nRss:                {rssKb} kB\nPss:                  4 kB\nAnonymous:            {anonymousKb} kB\nVmFlags: rd ex mr mw me\n";

    private static List<(ulong, ulong)> ReadTwice(MappedPages.Scanner s, string text)
    {
        // A first read leaves Due empty for every mapping, so with one pass the rows that expect
        // nothing would prove nothing.
        for (int pass = 0; pass < 2; pass++)
        {
            s.Begin();
            foreach (var line in text.Split('\n')) s.Line(Encoding.ASCII.GetBytes(line));
            s.End();
        }
        return s.Due;
    }

    /// <summary>
    /// The first two rows are due. The others each miss a condition: anonymous pages, writable,
    /// shared, a device, a memfd, a bracketed kernel name, no path, nothing resident.
    /// </summary>
    [Theory]
    [InlineData("7f0000000000-7f0000010000 r-xp 00000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0, 8, true)]
    [InlineData("7f0000000000-7f0000010000 r--p 00000000 08:01 1234   /usr/share/dotnet/System.Private.CoreLib.dll", 0, 8, true)]
    [InlineData("7f0000000000-7f0000010000 r--p 00000000 08:01 1234   /usr/lib/libc.so.6", 4, 8, false)]
    [InlineData("7f0000000000-7f0000010000 rw-p 00000000 08:01 1234   /usr/lib/libc.so.6", 0, 8, false)]
    [InlineData("7f0000000000-7f0000010000 r--s 00000000 08:01 1234   /var/cache/fontconfig/x.cache-8", 0, 8, false)]
    [InlineData("7f0000000000-7f0000010000 r--p 00000000 00:05 77     /dev/dri/renderD128", 0, 8, false)]
    [InlineData("7f0000000000-7f0000010000 r-xp 00000000 00:01 88     /memfd:doublemapper (deleted)", 0, 8, false)]
    [InlineData("7f0000000000-7f0000010000 r-xp 00000000 00:00 0      [vdso]", 0, 8, false)]
    [InlineData("7f0000000000-7f0000010000 r--p 00000000 00:00 0 ", 0, 8, false)]
    [InlineData("7f0000000000-7f0000010000 r-xp 00000000 08:01 1234   /usr/lib/libz.so.1", 0, 0, false)]
    public void Only_clean_private_read_only_file_pages_are_handed_back(string header, int anonymousKb, int rssKb, bool due)
    {
        var got = ReadTwice(new MappedPages.Scanner(), Mapping(header, anonymousKb, rssKb));
        Assert.Equal(due ? new[] { (0x7f0000000000UL, 0x7f0000010000UL) } : Array.Empty<(ulong, ulong)>(), got);
    }

    [Fact]
    public void A_mapping_is_due_only_once_it_stood_unchanged_since_the_previous_read()
    {
        var s = new MappedPages.Scanner();
        string a = Mapping("7f0000000000-7f0000010000 r-xp 00000000 08:01 1 /usr/lib/a.so");
        string b = Mapping("7f0000020000-7f0000030000 r-xp 00000000 08:01 2 /usr/lib/b.so");
        string bGrown = Mapping("7f0000020000-7f0000040000 r-xp 00000000 08:01 2 /usr/lib/b.so");
        void Read(string text) { s.Begin(); foreach (var l in text.Split('\n')) s.Line(Encoding.ASCII.GetBytes(l)); s.End(); }
        Read(a);
        Assert.Empty(s.Due);
        // b is new here, so only a is due. In the next read b's end moves from 7f0000030000 to
        // 7f0000040000, which restarts its wait; the fourth read finds both unchanged.
        Read(a + b);
        Assert.Equal(new[] { (0x7f0000000000UL, 0x7f0000010000UL) }, s.Due);
        Read(a + bGrown);
        Assert.Equal(new[] { (0x7f0000000000UL, 0x7f0000010000UL) }, s.Due);
        Read(a + bGrown);
        Assert.Equal(2, s.Due.Count);
    }

    [Fact]
    public void A_list_longer_than_the_read_chunk_is_read_whole()
    {
        var text = new StringBuilder();
        // Odd entries get 1 kB anonymous, which leaves 200 of the 400 due. The check below
        // recovers i from the start address: 0x7f0000060000 gives 6, which is even.
        for (ulong i = 0; i < 400; i++)
            text.Append(Mapping($"{0x7f0000000000UL + i * 0x10000:x}-{0x7f0000010000UL + i * 0x10000:x} r-xp 00000000 08:01 {i} /usr/lib/lib{i}.so", anonymousKb: (int)(i % 2)));
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, text.ToString().TrimEnd('\n'));
            var s = new MappedPages.Scanner();
            for (int pass = 0; pass < 2; pass++)
                using (var h = File.OpenHandle(path)) s.Read(h);
            Assert.Equal(200, s.Due.Count);
            Assert.All(s.Due, d => Assert.Equal(0UL, (d.Item1 - 0x7f0000000000UL) / 0x10000 % 2));
        }
        finally { File.Delete(path); }
    }
}
