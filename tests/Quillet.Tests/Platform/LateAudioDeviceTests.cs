/*
 * Checks that LateAudioDevice, which is given a factory for the real device, runs that factory
 * only on demand and then passes calls on to what it returns. CountingDevice plays the real device
 * and records what reaches it, while each test counts or blocks the factory to see when it runs.
 */
using Quillet.Platform;

namespace Quillet.Tests.Platform;

/// <summary>The sound device the start-up opens only after the first frame.</summary>
public sealed class LateAudioDeviceTests
{
    private sealed class CountingDevice : IAudioDevice, IDisposable
    {
        public int Updates, Disposed;
        public readonly List<string> Played = new();
        public bool Available => true;
        public bool Streaming => true;
        public IMusicSource CreateMusicSource() => throw new NotSupportedException();
        public void PlayOneShot(AudioClip clip, float volume = 1f) => Played.Add(clip.Name);
        public void Update() => Updates++;
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void Frames_before_the_open_neither_wait_nor_open_it_and_closing_an_unopened_one_opens_nothing()
    {
        int opened = 0;
        var late = new LateAudioDevice(() => { opened++; return new CountingDevice(); });
        late.Update();
        Assert.False(late.Streaming);
        late.Dispose();
        Assert.Equal(0, opened);
    }

    [Fact]
    public void Asking_the_device_itself_opens_it_once_and_then_everything_reaches_it()
    {
        var device = new CountingDevice();
        int opened = 0;
        var late = new LateAudioDevice(() => { opened++; return device; });
        // The clip is played before any Open and must still reach the device. The Open after it
        // must not run the factory a second time.
        late.PlayOneShot(new AudioClip("click", new short[4], 48000));
        late.Open();
        Assert.True(late.Available);
        late.Update();
        Assert.True(late.Streaming);
        late.Dispose();
        Assert.Equal(1, opened);
        Assert.Equal(["click"], device.Played);
        Assert.Equal(1, device.Updates);
        Assert.Equal(1, device.Disposed);
    }

    [Fact]
    public void A_background_open_is_waited_for_by_the_first_real_use()
    {
        var gate = new ManualResetEventSlim();
        var device = new CountingDevice();
        // The factory blocks until the gate is set, which holds the open unfinished. Open has to
        // return without waiting for it, or the test would hang there.
        var late = new LateAudioDevice(() => { gate.Wait(); return device; });
        late.Open();
        late.Update(); // still opening: skipped, not waited for
        Assert.Equal(0, device.Updates);
        gate.Set();
        // Reading Available waits for the open to finish, so the next Update gets through. The
        // skipped one is not made up for, and the count is 1.
        Assert.True(late.Available);
        late.Update();
        Assert.Equal(1, device.Updates);
        late.Dispose();
        Assert.Equal(1, device.Disposed);
    }
}
