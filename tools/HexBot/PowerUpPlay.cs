using System.Numerics;
using Quillet.Bridges;
using Quillet.Games.Hex;
using Quillet.Platform;

namespace Quillet.Tools.HexBot;

/// <summary>A video service for the bot: ready on a seeded share of asks, and a shown video rewards at once.</summary>
public sealed class BotAds(IRandomSource random, float readyShare = 0.6f) : IAdService
{
    public int Shown;
    public bool IsLoaded(string placement) => placement == AdManager.VIDEO_NAME && random.Value() < readyShare;
    public void LoadInterstitial(string placement, AdListener listener) { }
    public void LoadRewardedVideo(string placement, AdListener listener) { }
    public void ShowInterstitial(string placement) { }

    public void ShowRewardedVideo(string placement, AdListener listener)
    {
        Shown++;
        listener.onVideoAdReward(placement);
        listener.onVideoAdClosed(placement);
    }
}

/// <summary>What the power-up player did in one game.</summary>
public sealed class PowerUpTally
{
    public int Trashes, Strikes, Misses, Cancels, Undos, Boxes, Refused;
    public int LowestBalance = int.MaxValue;
}

/// <summary>
/// Uses the power-ups of the real scene at rest, as a player would through the keys and the mouse: the trash (T),
/// the hammer (H, then a press on a hex, beside the hexes or Escape), undo (U) and the box (B, then its panel's
/// buttons). After every use it waits until the scene is free again and checks that no balance went below zero; a
/// scene that does not become free within a minute of game time is a stuck state.
/// </summary>
public sealed class PowerUpPlay(HeadlessHost host, IRandomSource random)
{
    public const float FreeTimeout = 60f;

    public PowerUpTally Tally { get; } = new();

    private static GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("the hex scene is not up");

    /// <summary>At rest before a placement: maybe one or two power-ups.</summary>
    public void AtRest()
    {
        for (int round = 0; round < 2; round++)
        {
            if (Gm.GameState != GameManager.States.Play) return;
            var hub = PowerUpHub.Instance ?? throw new InvalidOperationException("no power-ups in the scene");
            float roll = random.Value();
            int before = GM.Instance.Diamond;
            if (hub.box.IsFull && roll < 0.5f) OpenBox(hub);
            else if (roll < 0.12f) Use(Key.T, () => Tally.Trashes++);
            else if (roll < 0.24f) Hammer(hub);
            else if (roll < 0.34f) Use(Key.U, () => Tally.Undos++);
            else return;
            WaitFree();
            Check(before);
        }
    }

    private void Use(Key k, Action counted)
    {
        var hub = PowerUpHub.Instance!;
        var group = Gm.HexGridMngr.WaitingGroup;
        int undo = UndoController.Count;
        host.Key(k);
        host.StepFrames(2);
        bool worked = k == Key.U ? UndoController.Count < undo : (hub.trash.Working || Gm.HexGridMngr.WaitingGroup != group);
        if (worked) counted(); else Tally.Refused++;
    }

    private void Hammer(PowerUpHub hub)
    {
        var grid = Gm.HexGridMngr;
        host.Key(Key.H);
        host.StepFrames(2);
        if (!hub.hammer.canClick)
        {
            Tally.Refused++;
            return;
        }
        float roll = random.Value();
        if (roll < 0.15f)
        {
            // beside every hex: the hammer stays armed and nothing is charged
            int before = GM.Instance.Diamond;
            host.Tap(grid.WorldToScreen(grid.rotator.LocalPosition + new Vector2(0, 0.9f)));
            if (!hub.hammer.canClick) throw new InvalidOperationException("a press beside every hex put the hammer away");
            if (GM.Instance.Diamond != before) throw new InvalidOperationException("a miss was charged");
            Tally.Misses++;
        }
        if (roll < 0.3f)
        {
            host.Key(Key.Back);
            if (hub.hammer.canClick || Gm.IsPause) throw new InvalidOperationException("Escape did not put the armed hammer away (or paused)");
            Tally.Cancels++;
            return;
        }
        var cells = new List<(int x, int y)>();
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (grid.Rules.Board.CheckHex(x, y)) cells.Add((x, y));
        var (cx, cy) = cells[random.Range(0, cells.Count)];
        host.Tap(grid.WorldToScreen(HexGeometry.GetPosition(cx, cy)));
        // a second press on the same hex while it goes must not strike again
        host.Tap(grid.WorldToScreen(HexGeometry.GetPosition(cx, cy)));
        if (hub.hammer.canClick) throw new InvalidOperationException("a press on a hex did not strike");
        Tally.Strikes++;
    }

    private void OpenBox(PowerUpHub hub)
    {
        host.Key(Key.B);
        host.StepFrames(2);
        var panel = hub.surprisePanel;
        if (!panel.IsOpen)
        {
            Tally.Refused++;
            return;
        }
        if (!Gm.IsPause) throw new InvalidOperationException("the surprise panel is open and the game runs on");
        var ad = panel.Owner.Find("card/obj_win/btn_ad")!;
        host.Tap(ad);
        if (panel.obj_get.ActiveSelf)
        {
            host.Tap(panel.Owner.Find("card/obj_get/btn_get")!);
            host.Step(1f);
            if (panel.IsOpen) throw new InvalidOperationException("the surprise panel stayed open after the prize was taken");
            if (hub.box.IsFull) throw new InvalidOperationException("the box is still full after its prize");
            Tally.Boxes++;
        }
        else
        {
            host.Tap(panel.Owner.Find("card/btn_close")!);
            if (panel.IsOpen || !Gm.IsPlaying) throw new InvalidOperationException("the surprise panel did not close");
            Tally.Refused++;
        }
    }

    /// <summary>Steps until the scene takes the next placement (or the game is over).</summary>
    public void WaitFree()
    {
        float waited = 0;
        while (true)
        {
            host.StepFrames(6);
            waited += 6 * HeadlessHost.Frame;
            var gm = Gm;
            if (gm.GameState == GameManager.States.GameOver) return;
            var grid = gm.HexGridMngr;
            if (gm.IsPlaying && !grid.Busy && gm.IsPowerUpAble && grid.WaitingGroup is { Action: HexGroup.Actions.None }) return;
            if (waited > FreeTimeout)
                throw new InvalidOperationException($"stuck: state {gm.GameState}, busy {grid.Busy}, power-ups free {gm.IsPowerUpAble}, group {grid.WaitingGroup?.Action}");
        }
    }

    private void Check(int before)
    {
        int d = GM.Instance.Diamond;
        Tally.LowestBalance = Math.Min(Tally.LowestBalance, d);
        if (d < 0) throw new InvalidOperationException($"the balance went below zero: {before} → {d}");
        if (UndoController.Count < 0) throw new InvalidOperationException("undo charges went below zero");
    }
}
