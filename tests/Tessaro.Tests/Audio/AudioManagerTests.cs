/*
 * Checks how notes travel from the piano through AudioManager to one of two outputs: engine voices
 * or a native stream pool. PianoHost wires up the manager, piano, clock and preferences; Ready
 * brings it to a playable state, and host.Audio records the starts that the assertions read. Tests
 * that need loading to be slow pass in SlowResources or SlowDecoder, which must be linked to the
 * host after it is built and before loading begins.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The master volume here is 0.8, so 0.5 gives 0.5 × 0.8 = 0.4, while -1, -0.5 and -3 alike
    /// give 0.8. Zero is a real volume and stays silent; it does not count as "not given".
    /// </summary>
    [Theory]
    [InlineData(false, -1f, 0.8f)]
    [InlineData(false, 0.5f, 0.4f)]
    [InlineData(true, -1f, 0.8f)]
    [InlineData(true, 0.5f, 0.4f)]
    [InlineData(false, -0.5f, 0.8f)]
    [InlineData(true, -3f, 0.8f)]
    [InlineData(false, 0f, 0f)]
    public void ANegativeVolumeIsTheMasterVolumeAndAnyOtherIsScaledByIt(bool enginePath, float asked, float expected)
    {
        using var host = new PianoHost(enginePath: enginePath).Ready();
        host.Manager.PlaySound(host.Piano.pianoSoundIndexByID[60], asked);

        var start = Assert.Single(host.Audio.Starts);
        Assert.Equal(enginePath, start.EnginePath);
        Assert.Equal(expected, start.Volume, 5);
        Assert.Equal(1f, start.Rate);
    }

    [Fact]
    public void MasterVolumeReachesTheBackgroundPlayerAndEngineVoicesOnceInitialised()
    {
        using var host = new PianoHost(enginePath: true);
        var manager = host.Manager;
        manager.Volume = 0.3f;
        // Setting the volume before Initialize must work although there is no player yet to
        // receive it.
        Assert.Null(manager.bgmPlayer);

        manager.Initialize();
        manager.Volume = 0.6f;
        Assert.Equal(0.6f, manager.bgmPlayer!.Volume);
        Assert.All(manager.sfxPlayers!, v => Assert.Equal(0.6f, v.Volume));
    }

    [Fact]
    public void AllEngineVoicesBusyTheNewSoundTakesTheFirstOneFurthestIntoItsClip()
    {
        using var host = new PianoHost(enginePath: true).Ready();
        var manager = host.Manager;
        for (var key = 60; key < 65; key++)
        {
            host.Piano.PlayPianoNote(key, -1f);
        }

        // Voices 1 and 3 tie at 1.2, the furthest position, so the lower index must win. The sixth
        // start therefore lands on voice 1.
        float[] positions = [0.3f, 1.2f, 0.8f, 1.2f, 0.1f];
        for (var i = 0; i < positions.Length; i++)
        {
            manager.sfxPlayers![i].Time = positions[i];
        }

        host.Piano.PlayPianoNote(70, -1f);

        var stolen = host.Audio.Starts[^1];
        Assert.Equal(70, stolen.Key);
        Assert.Equal(manager.sfxPlayers![1].Clip!.Name, stolen.Name);
        // Voice numbers are compared relative to the first start, so the test does not depend on
        // where the numbering begins.
        Assert.Equal([0, 1, 2, 3, 4, 1], host.Audio.Starts.Select(s => s.Voice - host.Audio.Starts[0].Voice));
    }

    [Fact]
    public void AFreeEngineVoiceIsTakenBeforeAnyIsStolen()
    {
        using var host = new PianoHost(enginePath: true).Ready();
        host.Audio.ClipLength = 0.5f;
        for (var key = 60; key < 65; key++)
        {
            host.Piano.PlayPianoNote(key, -1f);
        }

        // 0.2 s is less than the 0.5 s clip, so the five notes are still sounding and voice 3 is
        // free only because it is stopped next.
        host.RunFor(0.2);
        host.Manager.sfxPlayers![3].Stop();
        host.Piano.PlayPianoNote(70, -1f);

        Assert.Equal(3, host.Audio.Starts[^1].Voice - host.Audio.Starts[0].Voice);
    }

    [Fact]
    public void TheNativePoolHoldsFiveStreamsAndStealsTheOldest()
    {
        using var host = new PianoHost().Ready();
        Assert.Equal(5, host.Audio.PoolSize);
        for (var key = 60; key < 67; key++)
        {
            host.Piano.PlayPianoNote(key, -1f);
            // Time moves on between notes so that the streams differ in age. Notes six and seven
            // then take streams 0 and 1, the two oldest.
            host.RunFor(0.01);
        }

        Assert.Equal([0, 1, 2, 3, 4, 0, 1], host.Audio.Starts.Select(s => s.Voice));
        Assert.All(host.Audio.Starts, s => Assert.False(s.EnginePath));
    }

    [Fact]
    public void StreamPoolPlaysNothingBelowEveryBusyPriority()
    {
        // Stream 0 holds priority 2 and stream 1 priority 1. A sound of priority 1 may take stream
        // 1, since an equal priority is enough; priority 0 is below both and gets -1. Once stream
        // 0 is free, priority 0 gets it, whatever was assigned there before.
        var pool = new StreamPool(2);
        pool.Assign(0, 2);
        pool.Assign(1, 1);
        Span<bool> busy = [true, true];

        Assert.Equal(1, pool.Choose(busy, 1));
        Assert.Equal(-1, pool.Choose(busy, 0));
        Assert.Equal(0, pool.Choose([false, true], 0));
    }

    /// <summary>
    /// Each of the 88 samples costs the given time. At 0.0051 s, four samples take 0.0204 s and use
    /// up the slice, which three (0.0153 s) do not, so 88 / 4 = 22 yields. At 0.021 s a single
    /// sample is enough, giving 88; at no cost the loader never yields.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.0051, 22)]
    [InlineData(0.021, 88)]
    public void LoadingGivesAFrameBackWhenASliceOfRealTimeIsUsedUp(double secondsPerSample, int yieldsExpected)
    {
        var resources = new SlowResources(secondsPerSample);
        using var host = new PianoHost(resources: resources);
        // The loader measures time on the host's clock, so the slow resources must advance that
        // one and not their own default.
        resources.Clock = host.Clock;
        var completed = 0;
        var loader = host.Piano.IELoadPianoSound(MidiPlayer.PIANO_FOLDER, () => completed++);
        var yields = 0;
        while (loader.MoveNext())
        {
            yields++;
            // The callback may not run while the loader still has frames to give back.
            Assert.Equal(0, completed);
        }

        Assert.Equal(yieldsExpected, yields);
        Assert.Equal(1, completed);
        Assert.True(host.Piano.IsInitialized);
        Assert.Equal(88, host.Piano.pianoSoundIndexByID.Count);
        Assert.Equal(host.Piano.pianoSoundIndexByID[21], host.Piano.pianoSoundIndexByName["21"]);
    }

    [Fact]
    public void TheSetIsLoadedOnlyOnceTheSamplePlayerHasDecodedEverything()
    {
        var player = new SlowDecoder(framesOfDecoding: 3);
        using var host = new PianoHost(player: player);
        // The recording audio exists only once the host is built, so it is linked here, before
        // Initialize starts loading through it.
        player.Inner = host.Audio;
        host.Piano.Initialize();
        host.Step();
        host.Step();
        Assert.False(host.Piano.IsInitialized);

        host.Step();
        host.Step();
        Assert.True(host.Piano.IsInitialized);
    }

    [Fact]
    public void InitialiseTwiceLoadsOnce()
    {
        using var host = new PianoHost().Ready();
        var loaded = host.Audio.LoadedSamples;
        host.Piano.Initialize();
        host.Step();
        Assert.Equal(88, loaded);
        Assert.Equal(88, host.Audio.LoadedSamples);
        Assert.Equal(0.8f, host.Manager.Volume);
    }

    [Fact]
    public void SwitchingPathsReleasesTheOldOneReloadsEverySampleAndStoresThePreference()
    {
        using var host = new PianoHost().Ready();
        var manager = host.Manager;
        var done = 0;

        // Stored as 1 for the engine path and 0 for the native one. The callback is counted after
        // a Step, when the samples have been reloaded for the new path.
        manager.SetAudioType(true, () => done++);
        host.Step();

        Assert.Equal(1, done);
        Assert.Equal(1, host.Preferences.GetInt(AudioManager.AUDIO_TYPE));
        Assert.Equal(1, host.Preferences.SaveCount);
        Assert.Equal(0, host.Audio.PoolSize);
        Assert.Equal(88, manager.cachedSound!.Count);
        Assert.Equal(5, manager.sfxPlayers!.Length);
        host.Piano.PlayPianoNote(60, -1f);
        Assert.True(host.Audio.Starts[^1].EnginePath);

        manager.SetAudioType(false, () => done++);
        host.Step();

        Assert.Equal(2, done);
        Assert.Equal(0, host.Preferences.GetInt(AudioManager.AUDIO_TYPE));
        Assert.Null(manager.sfxPlayers);
        Assert.Empty(manager.cachedSound);
        // sfxPlayers being null would not prove the voices were released; the live count does, as
        // the five effect voices no longer appear in it.
        Assert.Equal(1, host.Audio.LiveVoices);
        Assert.Equal(5, host.Audio.PoolSize);
        host.Piano.PlayPianoNote(60, -1f);
        Assert.False(host.Audio.Starts[^1].EnginePath);
    }

    [Fact]
    public void SwitchingToTheCurrentPathOnlyCallsBack()
    {
        using var host = new PianoHost().Ready();
        var done = 0;
        host.Manager.SetAudioType(false, () => done++);

        // No Step is needed here: with nothing to reload, the callback runs within the call
        // itself. Preferences stay untouched and the sample count stays at 88.
        Assert.Equal(1, done);
        Assert.Equal(0, host.Preferences.SaveCount);
        Assert.False(host.Preferences.HasKey(AudioManager.AUDIO_TYPE));
        Assert.Equal(88, host.Audio.LoadedSamples);
    }

    [Fact]
    public void AMissingEngineSampleGetsIdMinusOneAndPlaysNothing()
    {
        using var host = new PianoHost(keys: [60], enginePath: true).Ready();
        // Indices count the samples actually found, so key 60, the only one present, gets 0. A
        // missing key still has an entry, -1, which PlaySound must ignore.
        Assert.Equal(-1, host.Piano.pianoSoundIndexByID[61]);
        Assert.Equal(0, host.Piano.pianoSoundIndexByID[60]);
        host.Manager.PlaySound(-1, -1f);
        host.Piano.PlayPianoNote(61, -1f);
        Assert.Empty(host.Audio.Starts);
    }

    private sealed class SlowResources(double seconds) : IResources
    {
        public ManualClock Clock { get; set; } = new();

        public bool Exists(string name)
        {
            // The cost of a sample is charged at the existence check; reading its bytes takes no
            // time.
            Clock.Advance(seconds);
            return true;
        }

        public byte[]? LoadBytes(string name) => [1];

        public string? LoadText(string name) => null;
    }

    private sealed class SlowDecoder(int framesOfDecoding) : ISamplePlayer
    {
        private int reads;

        public RecordingAudio Inner { get; set; } = null!;

        /// <summary>
        /// Reading this changes it: with framesOfDecoding 3, reads one to three report 88 pending
        /// and the fourth reports 0. An extra read, even from a debugger, shortens the wait.
        /// </summary>
        public int PendingLoads => ++reads > framesOfDecoding ? 0 : 88;

        public int Load(string packagedPath) => Inner.Load(packagedPath);

        public void MakePool(int maxStreams) => Inner.MakePool(maxStreams);

        public int Play(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate) => Inner.Play(soundId, leftVolume, rightVolume, priority, loop, rate);

        public void ReleasePool() => Inner.ReleasePool();

        public void Stop(int streamId) => Inner.Stop(streamId);
    }
}
