namespace Quillet.Shell;

/// <summary>Shell sound effects, by clip index.</summary>
public enum AudioEffectType
{
    Achive = 0, Button = 1, Clear1 = 2, Clear2 = 3, Click = 4, Coin = 5, ItemBomb = 6, ItemHammer = 7,
    ItemStar = 8, ItemTips = 9, LevelUp = 10, NewNum = 11, Popup = 12, Star = 13, Task = 14, Victory = 15,
}

/// <summary>Hex game sounds, by clip index.</summary>
public enum VornSoundeType
{
    Boom = 0, BoomAppear = 1, Coin = 2, Drop = 3, Flip = 4, Hammer = 5, Merge9 = 6, Merge12 = 7, Trash = 8,
}

/// <summary>Music and effects until the audio bridge lands: the switches are kept, nothing is heard.</summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    public int Switch_bg { get; private set; } = 1;
    public int Switch_eff { get; private set; } = 1;

    // created once at start-up: it keeps itself and reads its switches
    protected override void Awake() => Init();

    public void Init()
    {
        Owner.DontDestroyOnLoad();
        Switch_bg = PrefsManager.GetLocalSwitchMusic();
        Switch_eff = PrefsManager.GetLocalSwitchEffect();
    }

    public void PlayQuilletBg() { }
    public void StopQuilletBg() { }
    public void PauseQuilletBg() { }
    public void PlayVornBg() { }
    public void StopVornBg() { }
    public void PauseVornBg() { }
    public void PlayEffect(AudioEffectType type) { }
    public void PlayVornSound(VornSoundeType soundType) { }

    public void SetMusicSwitch(int value)
    {
        Switch_bg = value;
        PrefsManager.SetLocalSwitchMusic(value);
    }

    public void SetEffectSwitch(int value)
    {
        Switch_eff = value;
        PrefsManager.SetLocalSwitchEffect(value);
    }
}
