/*
 * Checks how the game settles on a language and how texts follow it. Booted sets the static inputs
 * of Language, starts a fixture and runs Init, which takes a forced code first, then a stored one,
 * then the locale variables. Whatever code comes in, the settled one is 40 for Chinese or 10 for
 * English. Because those inputs are static and outlive the fixture, tests that call Booted end
 * with Restore in a finally block.
 */
using Quillet.Platform;

namespace Quillet.Tests.Core;

public class LanguageTests
{
    private static CoreFixture Booted(MemoryStore? store = null, Dictionary<string, string>? env = null, string? forced = null)
    {
        // Both statics must be set before Init reads them. The replacement reader answers null for
        // a name that is not in env, so the locale of the machine running the tests cannot change
        // a result.
        Language.EnvironmentReader = name => env != null && env.TryGetValue(name, out var v) ? v : null;
        Language.OverrideCode = forced;
        var f = new CoreFixture(store: store).Boot();
        Language.Instance.Init();
        return f;
    }

    /// <summary>
    /// Puts back the real environment reader and clears the forced code; otherwise the next test
    /// would inherit them.
    /// </summary>
    private static void Restore()
    {
        Language.EnvironmentReader = Environment.GetEnvironmentVariable;
        Language.OverrideCode = null;
    }

    [Theory]
    [InlineData(6, 40, "钻石不足")]
    [InlineData(40, 40, "钻石不足")]
    [InlineData(41, 40, "钻石不足")]
    [InlineData(10, 10, "Not enough diamonds")]
    [InlineData(14, 10, "Not enough diamonds")] // French
    [InlineData(0, 10, "Not enough diamonds")]
    public void Chinese_codes_show_simplified_Chinese_and_every_other_code_English(int stored, int settled, string text)
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_LanguageId", stored);
        try
        {
            using var f = Booted(store);
            Assert.Equal(settled, Language.Instance.CurrentLanguage);
            // The settled code also replaces the stored one: a stored 41 becomes 40 and a stored
            // 14 becomes 10.
            Assert.Equal(settled, f.Store.GetInt("LocalData_LanguageId"));
            Assert.Equal(text, Language.Instance.GetText("TXT_NO_50001"));
        }
        finally { Restore(); }
    }

    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", 40)]
    [InlineData(null, null, "zh_TW.UTF-8", 40)]
    [InlineData(null, null, "fr_FR.UTF-8", 10)]
    [InlineData("en_US.UTF-8", null, "zh_CN.UTF-8", 10)] // LC_ALL first
    [InlineData(null, "zh_SG", "en_GB", 40)] // then LC_MESSAGES
    [InlineData(null, null, null, 10)]
    public void Without_a_stored_code_the_device_locale_decides(string? lcAll, string? lcMessages, string? lang, int settled)
    {
        // A null in the row leaves the variable out, which stands for unset. With all three unset
        // the language settles on 10.
        var env = new Dictionary<string, string>();
        if (lcAll != null) env["LC_ALL"] = lcAll;
        if (lcMessages != null) env["LC_MESSAGES"] = lcMessages;
        if (lang != null) env["LANG"] = lang;
        try
        {
            using var f = Booted(env: env);
            Assert.Equal(settled, Language.Instance.CurrentLanguage);
        }
        finally { Restore(); }
    }

    /// <summary>
    /// CodeOfLocale returns the code before it is narrowed to the two shown languages: zh_HK gives
    /// 41 here, while a stored 41 settles on 40 in the test above.
    /// </summary>
    [Theory]
    [InlineData("zh_CN", 40)]
    [InlineData("zh_HK.UTF-8", 41)]
    [InlineData("en_US", 10)]
    [InlineData("de_DE", 42)]
    [InlineData("C", 42)]
    public void Locale_names_map_to_the_platform_codes(string locale, int code) =>
        Assert.Equal(code, Language.CodeOfLocale(locale));

    [Theory]
    [InlineData("en", 40, 10)]
    [InlineData("zh", 10, 40)]
    public void The_command_line_choice_wins_and_is_stored(string forced, int stored, int settled)
    {
        // The stored code is the other language in both rows, so the result can come only from the
        // forced choice.
        var store = new MemoryStore();
        store.SetInt("LocalData_LanguageId", stored);
        try
        {
            using var f = Booted(store, forced: forced);
            Assert.Equal(settled, Language.Instance.CurrentLanguage);
            Assert.Equal(settled, f.Store.GetInt("LocalData_LanguageId"));
        }
        finally { Restore(); }
    }

    [Fact]
    public void An_unknown_id_shows_error_no_and_the_id()
    {
        try
        {
            using var f = Booted();
            Assert.Equal("ERROR NO TXT_NO_77777", Language.Instance.GetText("TXT_NO_77777"));
        }
        finally { Restore(); }
    }

    [Fact]
    public void Switching_language_retranslates_live_widgets_with_their_suffix_and_survives_a_restart()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_LanguageId", 40);
        try
        {
            using (var f = Booted(store))
            {
                var a = MakeWidget("a", "TXT_NO_50001", "!");
                var b = MakeWidget("b", "TXT_NO_10001", "");
                var gone = MakeWidget("gone", "TXT_NO_10001", "");
                // The labels get their first text during this frame, from the fields MakeWidget
                // has filled.
                f.Host.StepFrames(1);
                Assert.Equal("钻石不足!", a.Text);
                Assert.Equal("确定", b.Text);
                // The destroyed widget must drop its language handler. After one more frame two of
                // the three remain, which HandlerCount confirms below.
                SceneObject.Destroy(gone.Owner);
                f.Host.StepFrames(1);

                // The switch reaches the live labels within this call; no frame is stepped before
                // they are checked.
                Language.Instance.SetLanguage(10);
                Assert.Equal("Not enough diamonds!", a.Text);
                Assert.Equal("OK", b.Text);
                Assert.Equal(2, Language.Instance.HandlerCount);

                b.Owner.GetComponent<LanguageComponent>()!.SetText("TXT_NO_50001");
                Assert.Equal("Not enough diamonds", b.Text);
            }
            // The same store goes into a second boot. It began with 40, so 10 here shows that
            // SetLanguage wrote its choice to the store.
            using var again = Booted(store);
            Assert.Equal(10, Language.Instance.CurrentLanguage);
        }
        finally { Restore(); }
    }

    [Fact]
    public void Line_spacing_is_applied_but_never_lets_lines_overlap()
    {
        try
        {
            using var f = Booted();
            var tight = MakeWidget("t", "TXT_NO_10001", "");
            var wide = MakeWidget("w", "TXT_NO_10001", "", 1.4f);
            var own = MakeWidget("o", "TXT_NO_10001", "", 0f);
            // A component spacing of 0 leaves the label's own value alone, so 1.2 survives. The
            // other two labels show the floor: 0.5 is raised to 1, and 1.4 is kept.
            own.LineSpacing = 1.2f;
            f.Host.StepFrames(1);
            Assert.Equal(1f, tight.LineSpacing);
            Assert.Equal(1.4f, wide.LineSpacing);
            Assert.Equal(1.2f, own.LineSpacing);
        }
        finally { Restore(); }
    }

    /// <summary>
    /// Builds an object with a Label and a LanguageComponent and fills the component's fields
    /// before the caller steps a frame. The label's Owner leads back to the object, for destroying
    /// it or reaching the component.
    /// </summary>
    private static Label MakeWidget(string name, string id, string suffix, float spacing = 0.5f)
    {
        var o = SceneObject.Create(name);
        var label = o.AddComponent<Label>();
        var lc = o.AddComponent<LanguageComponent>();
        lc.m_id = id;
        lc.m_suffix = suffix;
        lc.m_linespace_default = spacing;
        return label;
    }
}
