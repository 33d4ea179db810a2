using Quillet.Platform;
using Quillet.Shell;
using Quillet.Tests.Home;

namespace Quillet.Tests.Look;

public sealed class TileWordingTests
{
    [Theory]
    [InlineData(Language.CODE_CHINESE_SIMPLIFIED)]
    [InlineData(Language.CODE_ENGLISH)]
    public void Every_game_tile_says_play_with_the_same_words(int language)
    {
        using var home = new HomeHost();
        Language.Instance.SetLanguage(language);
        var labels = ShellGames.All.Select(game =>
        {
            var tile = home.Engine.Resources.Instantiate(game.TileTemplate, null);
            home.Frames(1);
            var text = tile.FindDeep("btn_play")!.Find("text")!.GetComponent<Label>()!.Text;
            SceneObject.Destroy(tile);
            return (game.GameId, text);
        }).ToList();
        Assert.True(labels.Count >= 2);
        Assert.Single(labels.Select(l => l.text).Distinct());
        Assert.Equal(Language.Instance.GetText(HomeTexts.Play), labels[0].text);
    }
}
