using Quillet.Bridges;
using Quillet.Platform;
using Quillet.Shell.Audio;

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

/// <summary>
/// Music and sound effects: the home loop and the hex loop on two music sources, one-shot effects that
/// overlap on the device's effect channel, and the two switches kept in the store. Lives for the whole run.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    public const float MusicVolume = 0.55f;
    public const float EffectVolume = 1f;

    // the manager that hears button clicks; a static hook so a replaced engine's manager goes quiet
    private static AudioManager? _live;

    private IMusicSource? _homeSource, _hexSource;
    private SoundBank? _bank;
    private bool _deviceFailureReported;

    public int Switch_bg { get; private set; } = 1;
    public int Switch_eff { get; private set; } = 1;

    /// <summary>The synthesised clips (made when the manager is created, or already at start-up, see <see cref="SoundBank.Prepare"/>).</summary>
    public SoundBank Bank => _bank ??= SoundBank.Take();
    public IMusicSource? HomeSource => _homeSource;
    public IMusicSource? HexSource => _hexSource;

    static AudioManager()
    {
        Button.AnyClick += b => _live?.OnButtonClick(b);
        Engine.Resetting += () => _live = null;
    }

    protected override void Awake()
    {
        base.Awake();
        Owner.DontDestroyOnLoad();
        _live = this;
        var device = Engine.Instance.Audio;
        var bank = Bank;
        LogUtil.Debug($"audio: {bank.Effects.Length + bank.Merges.Length + bank.Vorn.Length + 2} clips synthesised in {bank.BuildMilliseconds:0} ms");
        if (!device.Available) LogUtil.Debug("audio: no sound device, the game plays silently");
        try
        {
            _homeSource = device.CreateMusicSource();
            _homeSource.Clip = bank.HomeMusic;
            _homeSource.Looping = true;
            _homeSource.Volume = MusicVolume;
            _hexSource = device.CreateMusicSource();
            _hexSource.Clip = bank.HexMusic;
            _hexSource.Looping = true;
            _hexSource.Volume = MusicVolume;
        }
        catch (Exception e)
        {
            ReportDeviceFailure(e);
        }
        Init();
    }

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
        StopQuilletBg();
        StopVornBg();
        base.OnDestroy();
    }

    /// <summary>Reads the two switches from the store and starts the home music (when music is on).</summary>
    public void Init()
    {
        Switch_bg = PrefsManager.GetLocalSwitchMusic();
        Switch_eff = PrefsManager.GetLocalSwitchEffect();
        PlayQuilletBg();
    }

    public void PlayQuilletBg() => PlayMusic(_homeSource);
    public void StopQuilletBg() => Music(_homeSource, s => s.StopPlaying());
    public void PauseQuilletBg() => Music(_homeSource, s => s.Pause());
    public void PlayVornBg() => PlayMusic(_hexSource);
    public void StopVornBg() => Music(_hexSource, s => s.StopPlaying());
    public void PauseVornBg() => Music(_hexSource, s => s.Pause());

    public void PlayEffect(AudioEffectType type)
    {
        var clips = Bank.Effects;
        if ((uint)type < (uint)clips.Length) PlayOnce(clips[(int)type]);
    }

    /// <summary>
    /// A merge: <paramref name="step"/> 1 for the smallest merge or the first of a chain, higher for a bigger value
    /// or a later link, so the sound climbs with the play.
    /// </summary>
    public void PlayMerge(int step) => PlayOnce(Bank.Merge(step));

    public void PlayVornSound(VornSoundeType soundType)
    {
        var clips = Bank.Vorn;
        if ((uint)soundType < (uint)clips.Length) PlayOnce(clips[(int)soundType]);
    }

    /// <summary>Sets and stores the music switch; starting or stopping the music is the caller's part.</summary>
    public void SetMusicSwitch(int value)
    {
        Switch_bg = value;
        PrefsManager.SetLocalSwitchMusic(value);
    }

    /// <summary>Sets and stores the effect switch.</summary>
    public void SetEffectSwitch(int value)
    {
        Switch_eff = value;
        PrefsManager.SetLocalSwitchEffect(value);
    }

    private void PlayOnce(AudioClip clip)
    {
        if (Switch_eff != 1) return;
        try
        {
            Engine.Instance.Audio.PlayOneShot(clip, EffectVolume);
        }
        catch (Exception e)
        {
            ReportDeviceFailure(e);
        }
    }

    private void PlayMusic(IMusicSource? source)
    {
        if (Switch_bg == 1)
        {
            // a paused track goes on where it stopped; a running one is left alone, so coming home
            // does not restart the tune
            Music(source, s =>
            {
                s.UnPause();
                if (!s.IsPlaying) s.Play();
            });
        }
        else Music(source, s => s.StopPlaying());
    }

    private void Music(IMusicSource? source, Action<IMusicSource> act)
    {
        if (source == null) return;
        try
        {
            act(source);
        }
        catch (Exception e)
        {
            ReportDeviceFailure(e);
        }
    }

    private void OnButtonClick(Button b)
    {
        if (IsDestroyed) return;
        var tag = b.GetComponent<PlayButtonSound>();
        if (tag != null && tag.IsActiveAndEnabled) PlayEffect(AudioEffectType.Button);
    }

    private void ReportDeviceFailure(Exception e)
    {
        if (_deviceFailureReported) return;
        _deviceFailureReported = true;
        LogUtil.Debug("audio: the sound device failed (" + e.Message + "); carrying on silently");
    }
}
