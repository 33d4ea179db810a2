/*
 * Checks AudioManager through what reaches the sound device, what is kept in the store and what is
 * logged. Start fills the store with the two switches, builds a headless host around the store,
 * device and log, and hands back the manager. Tests then read the device's list of played effects
 * and the IsPlaying state of the two music sources, HomeSource and HexSource. The failing-device
 * test builds its own host, because Start always passes the recording device.
 */
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Bridges;

public sealed class AudioManagerTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private readonly NullAudioDevice _device = new();
    private readonly MemoryLogSink _log = new();
    private HeadlessHost? _host;

    /// <summary>
    /// The switches must be stored before the host is built: tests find the home music playing or
    /// silent straight afterwards, without having asked for it.
    /// </summary>
    private AudioManager Start(int music = 1, int effects = 1)
    {
        _store.SetInt("LocalData_Music", music);
        _store.SetInt("LocalData_Effect", effects);
        _host = new HeadlessHost(store: _store, audio: _device, log: _log);
        return AudioManager.Instance;
    }

    public void Dispose() => _host?.Dispose();

    [Fact]
    public void With_effects_off_no_effect_plays_but_music_is_unaffected()
    {
        var audio = Start(effects: 0);
        Assert.True(audio.HomeSource!.IsPlaying);
        foreach (var t in Enum.GetValues<AudioEffectType>()) audio.PlayEffect(t);
        foreach (var t in Enum.GetValues<VornSoundeType>()) audio.PlayVornSound(t);
        // Each effect of both kinds has been asked for by now, so an empty list covers them all.
        Assert.Empty(_device.Played);
        Assert.True(audio.HomeSource.IsPlaying);

        audio.SetEffectSwitch(1);
        audio.PlayEffect(AudioEffectType.Coin);
        audio.PlayEffect(AudioEffectType.Coin); // effects overlap: both are played
        audio.PlayVornSound(VornSoundeType.Merge12);
        Assert.Equal(new[] { "Coin", "Coin", "VornMerge12" }, _device.Played);
    }

    [Fact]
    public void The_switches_come_from_the_store_and_go_back_to_it_without_touching_the_music()
    {
        var audio = Start(music: 0, effects: 0);
        Assert.Equal((0, 0), (audio.Switch_bg, audio.Switch_eff));
        Assert.False(audio.HomeSource!.IsPlaying);

        audio.SetMusicSwitch(1);
        audio.SetEffectSwitch(1);
        // Read back from the store itself, so a switch changed only in memory would fail here.
        Assert.Equal((1, 1), (_store.GetInt("LocalData_Music"), _store.GetInt("LocalData_Effect")));
        Assert.False(audio.HomeSource.IsPlaying); // starting it is the caller's part
        audio.PlayQuilletBg();
        Assert.True(audio.HomeSource.IsPlaying);

        audio.SetMusicSwitch(0);
        Assert.Equal(0, _store.GetInt("LocalData_Music"));
        audio.PlayQuilletBg(); // asked to play with music off: it stops
        Assert.False(audio.HomeSource.IsPlaying);
    }

    [Fact]
    public void The_two_tracks_play_stop_and_pause_on_their_own_sources_and_survive_scene_loads()
    {
        var audio = Start();
        var e = _host!.Engine;
        // An empty scene is enough: the test needs only a load that could take the manager and its
        // sources away.
        e.Scenes.Register("Vorn", _ => { });
        audio.PlayVornBg();
        audio.StopQuilletBg();
        Assert.True(audio.HexSource!.IsPlaying);
        Assert.False(audio.HomeSource!.IsPlaying);
        Assert.True(audio.HexSource.Looping);
        Assert.InRange(audio.HexSource.Clip!.Length, 8f, 20f);

        e.Scenes.Load("Vorn");
        // Gives the requested load frames to happen in before the survivors are checked.
        _host.StepFrames(2);
        Assert.Same(audio, AudioManager.Instance);
        Assert.True(audio.HexSource.IsPlaying);

        audio.PauseVornBg();
        Assert.False(audio.HexSource.IsPlaying);
        audio.PlayVornBg();
        Assert.True(audio.HexSource.IsPlaying);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)] // the tag is switched off
    [InlineData(false, false, 0)] // a button without the tag
    public void A_button_clicks_its_sound_only_while_it_carries_an_enabled_tag(bool tagged, bool tagEnabled, int sounds)
    {
        Start();
        var o = SceneObject.Create("btn");
        o.Size = new(200, 100);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        if (tagged) o.AddComponent<PlayButtonSound>().Enabled = tagEnabled;
        _host!.Tap(o);
        // Counts entries named Button alone, so another sound on the device would not disturb the
        // result.
        Assert.Equal(sounds, _device.Played.Count(p => p == "Button"));
    }

    [Fact]
    public void Without_a_sound_device_it_says_so_once_and_carries_on()
    {
        var audio = Start();
        // Five effects and a music start give the log six chances to repeat itself, yet each
        // message may appear just once.
        for (int i = 0; i < 5; i++) audio.PlayEffect(AudioEffectType.Popup);
        audio.PlayVornBg();
        Assert.Single(_log.Lines, l => l.Contains("no sound device"));
        Assert.Single(_log.Lines, l => l.Contains("synthesised"));
    }

    [Fact]
    public void A_failing_device_never_reaches_the_game()
    {
        // The device fails both when a music source is created and when an effect is played, so
        // the manager has to survive its own start-up as well as the calls below.
        _host = new HeadlessHost(store: _store, audio: new BrokenDevice(), log: _log);
        var audio = AudioManager.Instance;
        audio.PlayEffect(AudioEffectType.Victory);
        audio.PlayVornBg();
        audio.StopVornBg();
        Assert.Single(_log.Lines, l => l.Contains("sound device failed"));
    }

    private sealed class BrokenDevice : IAudioDevice
    {
        /// <summary>
        /// Claims to be available, so the manager cannot skip it beforehand and has to deal with
        /// the exceptions.
        /// </summary>
        public bool Available => true;
        public IMusicSource CreateMusicSource() => throw new InvalidOperationException("no mixer");
        public void PlayOneShot(AudioClip clip, float volume = 1f) => throw new InvalidOperationException("no mixer");
        public void Update() { }
    }
}
