using System.Numerics;
using Quillet.Platform;

namespace Quillet;

/// <summary>
/// The process-wide event hub between the profile, the games, the ad bridge and the screens.
/// Handlers run in subscription order; `-=` removes the most recently added equal handler; an emission
/// runs over the handler list as it was when the emission started, so handlers may (un)subscribe freely.
/// Emitting with no subscriber does nothing. A new engine (fresh test host) clears every list.
/// </summary>
public static class GlobalEventHandle
{
    /// <summary>1: a daily task's progress changed (task id).</summary>
    public static event Action<int>? OnRefreshTaskHandle;
    /// <summary>2: the selected skin changed.</summary>
    public static event Action? DoTransiformSkin;
    /// <summary>3: diamonds were added (amount, play the counter animation).</summary>
    public static event Action<int, bool>? AddDiamondHandle;
    /// <summary>4: diamonds were spent (amount).</summary>
    public static event Action<int>? ConsumeDiamondHandle;
    /// <summary>5: experience changed (the level went up).</summary>
    public static event Action<bool>? AddExpHandle;
    /// <summary>6: the game list became the shown page with no game running.</summary>
    public static event Action? DoGoHome;
    /// <summary>7: game 001's prop selected (false, objects to lift) or dropped (true, empty list).</summary>
    public static event Action<bool, List<SceneObject>>? UsePropsHandle;
    /// <summary>8: open a page by name.</summary>
    public static event Action<string>? OnGotoPageHandle;
    /// <summary>9: game 003's pack page should refresh and scroll to a level.</summary>
    public static event Action<int>? DoRefreshCheckPoint;
    /// <summary>10: the home screen's button bars should move out.</summary>
    public static event Action? OnPlayPageOutAni;
    /// <summary>11: start a game (game id, check point).</summary>
    public static event Action<int, int>? OnStartGameHandle;
    /// <summary>12: stop the game list's first-run finger guide.</summary>
    public static event Action? OnStopGamePageGuideHandle;
    /// <summary>13: a rewarded video finished loading, or loading failed.</summary>
    public static event Action? OnVideoLoaded;
    /// <summary>14: the hex game earned a coin at this world position.</summary>
    public static event Action<Vector3>? OnEarnHex;
    /// <summary>15: the hex game's score was set.</summary>
    public static event Action<int>? OnRefreshScore;
    /// <summary>16: the surprise box reward was taken.</summary>
    public static event Action? OnRefreshSurpriseBoxScore;
    /// <summary>17: the prize card is closing.</summary>
    public static event Action? OnCloseSurprisePopup;
    /// <summary>18: an undo charge was won.</summary>
    public static event Action? OnRefreshUndo;

    static GlobalEventHandle()
    {
        Engine.Resetting += Clear;
    }

    /// <summary>Drops every subscription (a new engine starts with none).</summary>
    public static void Clear()
    {
        OnRefreshTaskHandle = null;
        DoTransiformSkin = null;
        AddDiamondHandle = null;
        ConsumeDiamondHandle = null;
        AddExpHandle = null;
        DoGoHome = null;
        UsePropsHandle = null;
        OnGotoPageHandle = null;
        DoRefreshCheckPoint = null;
        OnPlayPageOutAni = null;
        OnStartGameHandle = null;
        OnStopGamePageGuideHandle = null;
        OnVideoLoaded = null;
        OnEarnHex = null;
        OnRefreshScore = null;
        OnRefreshSurpriseBoxScore = null;
        OnCloseSurprisePopup = null;
        OnRefreshUndo = null;
    }

    // A delegate is immutable: the copy read here is the snapshot the emission runs over.
    public static void EmitRefreshTaskHandle(int id) => OnRefreshTaskHandle?.Invoke(id);
    public static void EmitDoTransiformSkin() => DoTransiformSkin?.Invoke();
    public static void EmitAddDiamondHandle(int number, bool isPlayAni) => AddDiamondHandle?.Invoke(number, isPlayAni);
    public static void EmitConsumeDiamondHandle(int number) => ConsumeDiamondHandle?.Invoke(number);
    public static void EmitAddExpHandle(bool isLevelUp) => AddExpHandle?.Invoke(isLevelUp);
    public static void EmitDoGoHome() => DoGoHome?.Invoke();
    public static void EmitUsePropsHandle(bool isDel, List<SceneObject> objs) => UsePropsHandle?.Invoke(isDel, objs);
    public static void EmitOnGotoPageHandle(string name) => OnGotoPageHandle?.Invoke(name);
    public static void EmitDoRefreshCheckPoint(int lv) => DoRefreshCheckPoint?.Invoke(lv);
    public static void EmitOnPlayPageOutAni() => OnPlayPageOutAni?.Invoke();
    public static void EmitOnStartGameHandle(int gameID, int checkPoint) => OnStartGameHandle?.Invoke(gameID, checkPoint);
    public static void EmitOnStopGamePageGuide() => OnStopGamePageGuideHandle?.Invoke();
    public static void EmitOnVideoLoaded() => OnVideoLoaded?.Invoke();
    public static void EmitOnEarnHex(Vector3 position) => OnEarnHex?.Invoke(position);
    public static void EmitOnRefreshScore(int score) => OnRefreshScore?.Invoke(score);
    public static void EmitOnRefreshSurpriseBoxScore() => OnRefreshSurpriseBoxScore?.Invoke();
    public static void EmitOnCloseSurprisePopup() => OnCloseSurprisePopup?.Invoke();
    public static void EmitOnRefreshUndo() => OnRefreshUndo?.Invoke();
}
