/*
 * Builds every game's tile in two languages and checks that its name matches the game's text entry
 * and that the play buttons share one wording.
 */
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Tests.Home;

namespace Quillet.Tests.Look;

public sealed class TileWordingTests
{
    [Theory]
    [InlineData(Language.CODE_CHINESE_SIMPLIFIED)]
    [InlineData(Language.CODE_ENGLISH)]
    public void Every_game_tile_says_its_one_name_and_play_with_the_same_words(int language)
    {
        using var home = new HomeHost();
        // Set before the tiles are built, so their labels are filled in this language.
        Language.Instance.SetLanguage(language);
        var labels = ShellGames.All.Select(game =>
        {
            var tile = home.Engine.Resources.Instantiate(game.TileTemplate, null);
            home.Frames(1);
            var text = tile.FindDeep("btn_play")!.Find("text")!.GetComponent<Label>()!.Text;
            // the name on the tile is the game's one name, the one its achievements and tasks use
            var name = tile.FindDeep("txt_name")!.GetComponent<Label>()!.Text;
            // The id is padded to two digits: game 2 reads TXT_NO_90102.
            Assert.Equal(Language.Instance.GetText($"TXT_NO_901{game.GameId:00}"), name);
            SceneObject.Destroy(tile);
            return (game.GameId, text);
        }).ToList();
        // With a single tile the comparison below would prove nothing.
        Assert.True(labels.Count >= 2);
        Assert.Single(labels.Select(l => l.text).Distinct());
        Assert.Equal(Language.Instance.GetText(HomeTexts.Play), labels[0].text);
    }
}
