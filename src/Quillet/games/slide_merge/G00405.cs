using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Games.SlideMerge;

/// <summary>The page before a new game 004: pick the board (mode 1: 4 x 4, mode 2: 5 x 5) or go back to the game list.</summary>
public sealed class G00405 : Behaviour
{
    private Func<bool>? _back;

    protected override void OnEnable()
    {
        _back ??= OnBack;
        BackController.Instance.SetCallBack(_back);
    }

    private bool OnBack()
    {
        OnClickReturnBtn();
        return true;
    }

    public void OnClickGameMode(int mode)
    {
        GlobalEventHandle.EmitOnStartGameHandle(G004.GameId, mode);
        Owner.SetActive(false);
    }

    public void OnClickReturnBtn() => GlobalEventHandle.EmitOnGotoPageHandle("main");
}
