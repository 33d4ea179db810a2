/*
 * Checks price-driven greying on two real boards, the merge props and the colour-link hint, each
 * in its own host with a small seeded purse. Diamonds are then added and spent through GM, and the
 * buttons must change their look with no frame stepped between the change and the check.
 */
using Quillet.Games.ColourLink;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Tests.Home;
using Quillet.Tests.MergeGrid;

namespace Quillet.Tests.Dialogs;

/// <summary>Buttons that cost diamonds: grey while the player is short, in colour once they can pay, one toast a tap.</summary>
public sealed class PriceLookTests
{
    [Fact]
    public void Plus_merge_props_grey_by_their_own_price_follow_the_purse_and_a_tap_says_why_once()
    {
        // One diamond separates the two prices: it pays for the hammer but not for the star, which
        // costs 2.
        using var b = new BoardHost(diamonds: 1);
        var props = b.Board.img_pros;
        var hammer = props.Find("item2")!;
        var star = props.Find("item3")!;
        Assert.False(Material.IsGreyed(hammer));
        Assert.True(Material.IsGreyed(star));
        Assert.True(Material.IsGreyed(star.Find("img_price/txt_price")));

        b.Host.Tap(star);
        b.Frames(1);
        Assert.Equal("Not enough diamonds", Assert.Single(ToastManager.Instance!.ToastList).Text);
        // The refused tap must not select the prop either.
        Assert.Equal(0, b.Model.CurPropId);

        GM.Instance.AddDiamond(1, false);
        Assert.False(Material.IsGreyed(star));
        // The added diamond made 2, so this empties the purse and now the hammer greys as well.
        GM.Instance.ConsumeDiamond(2);
        Assert.True(Material.IsGreyed(star));
        Assert.True(Material.IsGreyed(hammer));
    }

    [Fact]
    public void The_colour_link_hint_is_grey_while_short_says_why_once_and_lights_when_diamonds_come()
    {
        using var home = new HomeHost(seed: s =>
        {
            // The seeds must be in the store before the home starts; two diamonds are one short of
            // the hint's price.
            s.SetInt(Constant.LOCALDATA_G003_RECORD_SCORE + 301, 30001);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 2);
        });
        GlobalEventHandle.EmitOnStartGameHandle(M00301.GAME_ID, 30002);
        home.Frames(2);
        var board = home.Engine.Scenes.FindFirst<G00301>()!;
        home.Seconds(1f);
        var hint = board.Owner.Find("btn_prompt")!;
        Assert.True(Material.IsGreyed(hint));
        Assert.True(Material.IsGreyed(hint.Find("price/n")));

        home.Tap(hint);
        home.Frames(1);
        Assert.Equal("Not enough diamonds", Assert.Single(ToastManager.Instance!.ToastList).Text);
        Assert.Equal(2, GM.Instance.Diamond);

        // With the third diamond the hint lights up. The tap then spends all 3, which leaves 0 and
        // greys it again.
        GM.Instance.AddDiamond(1, false);
        Assert.False(Material.IsGreyed(hint));
        home.Tap(hint);
        Assert.Equal(0, GM.Instance.Diamond);
        Assert.True(Material.IsGreyed(hint));
    }
}
