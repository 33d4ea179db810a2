/*
 * Covers how mouse button changes are latched between frames, and the symbol lookup in the bundled
 * window library. Record stores a press when the callback reports it, and Take hands it out once
 * and clears it. The state is static, so it carries over from one call or test to the next.
 */
using Quillet.Platform.RaylibBackend;
using Raylib_cs;

namespace Quillet.Tests.Backend;

public class ButtonPressTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_still_reads_as_one_press()
    {
        // Drains a press that may already be stored, so the later reads see only what is recorded
        // here.
        ButtonPresses.Take(MouseButton.Right);
        ButtonPresses.Record((int)MouseButton.Right, 1);
        ButtonPresses.Record((int)MouseButton.Right, 0);
        Assert.False(ButtonPresses.Take(MouseButton.Left));
        Assert.True(ButtonPresses.Take(MouseButton.Right));
        Assert.False(ButtonPresses.Take(MouseButton.Right)); // read once
        ButtonPresses.Record((int)MouseButton.Right, 0);
        Assert.False(ButtonPresses.Take(MouseButton.Right)); // a release alone is no press
        ButtonPresses.Record(99, 1);                          // a button beyond the table is ignored
    }

    [Fact]
    public void The_bundled_library_names_the_button_callback_setter_in_its_symbol_table()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var values = ElfSymbols.Find(File.ReadAllBytes(lib), "GetWindowHandle", "glfwSetMouseButtonCallback");
        Assert.NotNull(values);
        Assert.All(values, v => Assert.NotEqual(0UL, v));
        Assert.NotEqual(values[0], values[1]);
        // One unknown name makes the whole result null, even though the other name is found.
        Assert.Null(ElfSymbols.Find(File.ReadAllBytes(lib), "GetWindowHandle", "no_such_function"));
        Assert.Null(ElfSymbols.Find("not an ELF file at all, just some bytes of text to fill sixty-four"u8, "GetWindowHandle"));
    }
}
