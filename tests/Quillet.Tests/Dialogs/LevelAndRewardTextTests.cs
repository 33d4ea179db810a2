using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet.Tests.Dialogs;

/// <summary>The level-up circle and the calendar's reward line keep the Chinese wording, but English players read English.</summary>
public sealed class LevelAndRewardTextTests
{
    [Theory]
    [InlineData("zh", "等级7", "金币+15")]
    [InlineData("en", "Level 7", "+15")]
    public void Follow_the_language(string lang, string level, string reward)
    {
        using var f = new DialogFixture(lang);
        Assert.Equal(level, LevelUp.LevelText(7));
        Assert.Equal(reward, Activity.RewardText(15));
    }
}
