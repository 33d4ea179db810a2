using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.MergeGrid;

/// <summary>Game 001's board, the game around the board: pause, game over, the score label and the video-dependent button.</summary>
public sealed partial class G001
{
    /// <summary>A step chain runs (a drop, merge, fall, prop or heart): input waits, and so do the pause and the level-up.</summary>
    public bool IsBusy => Model.IsPlaying || Model.HeartIndex != -1;

    /// <summary>
    /// The pause button, the back key or focus loss. While a chain runs the pause waits for it and opens once the
    /// board is at rest, so the chain never plays on under the dialog or after Home.
    /// </summary>
    public void OnPause()
    {
        if (IsBusy)
        {
            _pauseWanted = true;
            return;
        }
        _pauseWanted = false;
        if (_pauseAdvert)
        {
            _pauseAdvert = false;
            AdManager.Instance.ShowInterstitial();
        }
        StopTips();
        // an armed prop is dropped: its lifted blocks must not stay over whatever the pause leads to
        DropProp();
        Utils.ShowPause(Model.Score,
            () =>
            {
                Leave();
                GM.Instance.SetSavedScore(M001.GAME_ID, 0);
                GM.Instance.SetSavedGameID(0);
                GlobalEventHandle.EmitOnGotoPageHandle(MainScene.PageMain);
            },
            () =>
            {
                GM.Instance.SetSavedScore(M001.GAME_ID, 0);
                GM.Instance.SetSavedGameID(0);
                Model.StartNewGame();
                AllowTips();
                m_tips_time = 0;
            },
            AllowTips,
            "TXT_NO_40050");
    }

    // the window lost focus or was minimised during play: pause as the back key would, without an advert
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || Model == null || !Owner.ActiveInHierarchy || GM.Instance.GameId != M001.GAME_ID) return;
        if (_resultShown || DialogManager.Instance?.IsShow() == true) return;
        OnPause();
    }

    /// <summary>The pause button: its interstitial shows when the pause opens, so a pause that waits brings it later.</summary>
    public void OnPauseFromButton()
    {
        _pauseAdvert = true;
        OnPause();
    }

    /// <summary>The board is left for the game list: nothing of it may go on running or stay lifted.</summary>
    public void Leave()
    {
        KillChain();
        _pauseWanted = _pauseAdvert = false;
        Model.IsPlaying = false;
        DropProp();
        StopTips();
    }

    /// <summary>
    /// The chain is at rest: opens the continue dialog when every slot is empty, otherwise a pause that was asked
    /// for meanwhile.
    /// </summary>
    public void GameOver()
    {
        if (IsBusy) return;
        if (Model.IsGameOver())
        {
            _pauseWanted = _pauseAdvert = false;
            if (_resultShown) return;
            _resultShown = true;
            AnalysisManager.Instance.FailLevel(M001.LEVEL_NAME);
            var finish = Engine.Instance.Resources.Instantiate("Prefabs/finish", null);
            finish.GetComponent<Finish>()!.Load(M001.GAME_ID, Model.GetMaxNumberInMap());
            DialogManager.Instance?.Show(finish);
            StopTips();
            return;
        }
        if (_pauseWanted) OnPause();
    }

    /// <summary>
    /// A resumed board is playable or over: a drop saved before it landed gets its merge check now, as the landing
    /// would have run it; a group that a save in the middle of a chain left behind merges now (the chain ends in the
    /// game-over check), and a heart the chain drew but had not used yet shows and gives its +1 at the chain's end;
    /// otherwise the game-over check runs at once.
    /// </summary>
    private void ResumeChain()
    {
        if (Model.HeartIndex != -1) OnRandomHeart();
        if (Model.PendingDrop >= 0)
        {
            Model.Delete(Model.PendingDrop);
            GameOver();
        }
        else if (Model.HasChain() || Model.HeartIndex != -1) Model.AutoDelete();
        else GameOver();
    }

    // ---------------------------------------------------------------- score, adverts

    public void RefreshScore(bool isAni)
    {
        if (isAni)
        {
            txt_score.SetNum(Model.Score);
            return;
        }
        txt_score.Reset();
        txt_score.SetStartNumber(Model.Score);
    }

    private void OnVideoLoaded()
    {
        // the ad service may report from its own thread
        if (Engine.Instance.IsMainThread) RefreshAdStatus();
        else Engine.Instance.Post(RefreshAdStatus);
    }

    public void RefreshAdStatus()
    {
        if (Owner == null || Owner.IsDestroyed) return;
        Shell.UI.GreyLook.Video(img_bombBtn);
        var look = img_bombBtn.Material;
        foreach (var img in bombImages) img.Material = look;
    }
}
