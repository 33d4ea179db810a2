using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>
/// On the home scene's root: the once-per-process start-up of the core, the home music and sign-in offer on every
/// load, the day check every 600 seconds of home-scene time, and the store flush at quit.
/// </summary>
public sealed class Main : Behaviour
{
    public const float MAX_TIME = 600f;

    /// <summary>Set once the process-wide start-up has run; survives scene loads.</summary>
    public static bool IsInit { get; private set; }

    public float countTime;

    static Main()
    {
        Engine.Resetting += () => IsInit = false;
    }

    protected override void Awake()
    {
        if (IsInit) return;
        IsInit = true;
        Configs.LoadConfig();
        GM.Instance.LoadLocalData();
        Language.Instance.Init();
        AchiveData.Instance.Read();
        TaskData.Instance.Read();
        GlobalTimer.Instance.Initialize();
        GlobalTimer.Instance.Update(duringStartUp: true);
    }

    protected override void Start()
    {
        var audio = AudioManager.Instance;
        audio.PlayQuilletBg();
        audio.StopVornBg();
        if (!GM.Instance.IsSign) Utils.ShowLoginRewards();
    }

    protected override void Update()
    {
        countTime += Time.DeltaTime;
        if (countTime > MAX_TIME)
        {
            countTime = 0;
            GlobalTimer.Instance.Update();
        }
    }

    protected override void OnApplicationQuit()
    {
        Engine.Instance.Store.Flush();
    }
}
