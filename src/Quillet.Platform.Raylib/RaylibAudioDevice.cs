/*
 * Plays overlapping effects and streamed music through raylib, and passes the final mix through a
 * peak limiter. PlayOneShot finds or loads a clip's voices and starts a free one, or cuts one when
 * they are all busy. Music channels come from CreateMusicSource and stay listed here; Update has
 * to be called regularly, since it pumps fresh samples into their streams. Available gates the
 * raylib calls: it is set once the device has opened and cleared by Dispose, which releases the
 * streams and sounds before it closes the device. The limiter is static, because a native callback
 * reaches it without an instance.
 */
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Sound through raylib. Effects are sounds with a few aliases each so the same clip can overlap itself; music
/// channels stream their clip, wrapping around inside the stream so loops have no gap. Without a device every
/// call is a silent no-op (<see cref="Available"/> tells; the game says it once in its log).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;
    /// <summary>
    /// Serves both as raylib's stream buffer size and as the length of Music's chunk, so one update
    /// fills one half of a stream's double buffer. At 44100 samples a second a half lasts about 93
    /// ms, which limits how long Update may stay away.
    /// </summary>
    private const int StreamFrames = 4096;

    private sealed class ClipVoices
    {
        public Sound Source;
        /// <summary>
        /// Slot 0 is Source itself; later slots are raylib aliases that share its samples, so
        /// Source must outlive them.
        /// </summary>
        public readonly Sound[] Aliases = new Sound[VoicesPerClip];
        public int Count;
        /// <summary>
        /// The slot after the one used last, which is the one cut when no voice is free.
        /// </summary>
        public int Next;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly List<Music> _music = new();
    private bool _disposed;

    public RaylibAudioDevice()
    {
        // Must come before any stream is loaded, because raylib reads this default when it creates
        // one.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        // without a device the sound system prints some thirty lines of its configuration search; the game's sound
        // manager says it in one line of the log instead
        using (new QuietConsole()) Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (Available)
        {
            // the mixer sums every voice: hold the sum under full scale however many sounds overlap
            s_limiter = new PeakLimiter(MixRate);
            // Attached after the limiter is stored, so the callback finds it from its first run.
            Raylib.AttachAudioMixedProcessor(&LimitMix);
            _limiting = true;
        }
    }

    // raylib mixes in 32-bit float, two channels, at its device rate (the release time only follows it loosely)
    private const int MixChannels = 2;
    private const int MixRate = 48000;
    private static PeakLimiter? s_limiter;
    private bool _limiting;

    /// <summary>
    /// Called by raylib's mixer on its audio thread, so it must be quick and let no exception
    /// escape into native code. It changes the buffer in place; 512 frames make a span of 1024
    /// floats.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames)
    {
        var limiter = s_limiter;
        if (limiter == null || buffer == null) return;
        limiter.Process(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);
    }

    public bool Available { get; private set; }

    public IMusicSource CreateMusicSource()
    {
        var m = new Music(this);
        _music.Add(m);
        return m;
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        // Returning on an empty clip keeps a sound without samples from being loaded.
        if (!Available || clip.Samples.Length == 0) return;
        var v = Voices(clip);
        int use = -1;
        for (int i = 0; i < v.Count; i++) if (!Raylib.IsSoundPlaying(v.Aliases[i])) { use = i; break; }
        // Voices are made on demand, so a clip that never overlaps itself costs no alias.
        if (use < 0 && v.Count < VoicesPerClip)
        {
            use = v.Count;
            v.Aliases[v.Count++] = use == 0 ? v.Source : Raylib.LoadSoundAlias(v.Source);
        }
        // every voice busy: cut the one started longest ago
        if (use < 0) use = v.Next;
        // After starts in slots 0, 1, 2 and 3 this gives (3 + 1) % 4 = 0, so a fifth overlapping
        // sound cuts slot 0. Count is at least 1 by now.
        v.Next = (use + 1) % v.Count;
        var s = v.Aliases[use];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    private ClipVoices Voices(AudioClip clip)
    {
        // Loads a clip on its first use and keeps it until Dispose, so later plays skip the copy.
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = new ClipVoices();
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1,
                Data = data,
            };
            v.Source = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _clips[clip] = v;
        return v;
    }

    public void Update()
    {
        if (!Available) return;
        for (int i = 0; i < _music.Count; i++) _music[i].Pump();
    }

    public bool Streaming
    {
        get
        {
            // Needed because a channel without a device still reports IsPlaying after Play.
            if (!Available) return false;
            for (int i = 0; i < _music.Count; i++) if (_music[i].IsPlaying) return true;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Available) return;
        foreach (var m in _music) m.Release();
        foreach (var v in _clips.Values)
        {
            // Starts at 1 because slot 0 is Source, which is unloaded once, after the aliases that
            // share its samples.
            for (int i = 1; i < v.Count; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _clips.Clear();
        if (_limiting) Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
        Available = false;
    }

    /// <summary>A music channel: an audio stream refilled from its clip once per frame.</summary>
    private sealed class Music : IMusicSource
    {
        private readonly RaylibAudioDevice _dev;
        private readonly short[] _chunk = new short[StreamFrames];
        private AudioStream _stream;
        private bool _hasStream;
        private int _streamRate;
        private AudioClip? _clip;
        /// <summary>
        /// Index of the next clip sample to hand to the stream, which runs ahead of what is being
        /// heard.
        /// </summary>
        private int _pos;
        /// <summary>
        /// _playing stays true during a pause. _ended means that a non-looping clip has run out,
        /// after which Pump writes no more samples.
        /// </summary>
        private bool _playing, _paused, _ended;
        private float _volume = 1f;

        public Music(RaylibAudioDevice dev) { _dev = dev; }

        public AudioClip? Clip
        {
            get => _clip;
            set
            {
                // Assigning the same clip does not restart it. The old state is taken before
                // StopPlaying clears it; a paused channel counts as playing, so its new clip
                // starts unpaused.
                if (_clip == value) return;
                bool was = _playing;
                StopPlaying();
                _clip = value;
                if (was && value != null) Play();
            }
        }

        /// <summary>
        /// Pump reads this when the clip runs out, so a change during play takes effect at the next
        /// end.
        /// </summary>
        public bool Looping { get; set; } = true;

        public float Volume
        {
            get => _volume;
            set
            {
                // The value is kept even without a stream, because Play applies it to the one it
                // opens.
                _volume = Math.Clamp(value, 0f, 1f);
                if (_hasStream) Raylib.SetAudioStreamVolume(_stream, _volume);
            }
        }

        public bool IsPlaying => _playing && !_paused;

        public void Play()
        {
            if (_clip == null) return;
            _pos = 0;
            _ended = false;
            _playing = true;
            _paused = false;
            // The flags are already set, so without a device IsPlaying still reports what the game
            // asked for.
            if (!_dev.Available || _clip.Samples.Length == 0) return;
            // A stream's sample rate is fixed when it is loaded, so it is reused for clips of the
            // same rate and replaced otherwise.
            if (!_hasStream || _streamRate != _clip.SampleRate)
            {
                if (_hasStream) Raylib.UnloadAudioStream(_stream);
                _stream = Raylib.LoadAudioStream((uint)_clip.SampleRate, 16, 1);
                _streamRate = _clip.SampleRate;
                _hasStream = true;
            }
            else Raylib.StopAudioStream(_stream);
            Raylib.SetAudioStreamVolume(_stream, _volume);
            // prime both halves of the stream's buffer before it starts
            Pump();
            Pump();
            Raylib.PlayAudioStream(_stream);
        }

        public void StopPlaying()
        {
            // Clearing _paused too makes a later UnPause do nothing; the position stays until Play
            // rewinds it.
            _playing = _paused = false;
            if (_hasStream) Raylib.StopAudioStream(_stream);
        }

        public void Pause()
        {
            if (!_playing || _paused) return;
            _paused = true;
            if (_hasStream) Raylib.PauseAudioStream(_stream);
        }

        public void UnPause()
        {
            if (!_paused) return;
            _paused = false;
            if (_hasStream) Raylib.ResumeAudioStream(_stream);
        }

        internal void Pump()
        {
            if (!_hasStream || !_playing || _paused || _clip == null) return;
            if (_ended)
            {
                if (!Raylib.IsAudioStreamPlaying(_stream) || Raylib.IsAudioStreamProcessed(_stream)) { _playing = false; Raylib.StopAudioStream(_stream); }
                return;
            }
            var src = _clip.Samples;
            // Runs once for each half that raylib has finished with, so a late call can refill
            // both.
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                int filled = 0;
                // May take several passes over a short loop: a clip of 1000 samples goes in four
                // times plus 96 samples, and the next chunk carries on from 96, without a gap.
                while (filled < _chunk.Length)
                {
                    if (_pos >= src.Length)
                    {
                        if (!Looping) { _ended = true; break; }
                        _pos = 0;
                    }
                    int n = Math.Min(_chunk.Length - filled, src.Length - _pos);
                    Array.Copy(src, _pos, _chunk, filled, n);
                    filled += n;
                    _pos += n;
                }
                // Silences the rest of the last chunk, which would otherwise repeat old samples. A
                // non-looping clip of 5000 samples fills one chunk, then leaves 904 samples and
                // 3192 zeros.
                if (filled < _chunk.Length) Array.Clear(_chunk, filled, _chunk.Length - filled);
                fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
                if (_ended) break;
            }
        }

        internal void Release()
        {
            if (_hasStream) Raylib.UnloadAudioStream(_stream);
            // Makes later calls on this channel skip the raylib stream, which is gone.
            _hasStream = false;
        }
    }
}
