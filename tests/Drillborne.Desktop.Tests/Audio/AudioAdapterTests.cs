/*
 * Checks how sound sources in a game world turn into voices and loops on an audio output. A test
 * creates sources, changes them through play, stop, volume or mixer calls, then runs Sync on the
 * adapter, which carries the state of that moment to the recording output where the assertions
 * look. A change to a source therefore needs a Sync after it before anything can be asserted,
 * while PlayOneShot and Dispose act on the adapter directly. Music takes one step more:
 * WaitForClips has to run between two syncs before its loop is expected to sound.
 */
using Drillborne.Desktop.Audio;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Audio;

/// <summary>The adapter following the game's sound sources, heard through an output that records what sounds.</summary>
public class AudioAdapterTests
{
    /// <summary>
    /// World and adapter both write to this one log, so an assertion that it is empty covers the
    /// two of them. xUnit builds a new instance of the class for each test case, so no log, world
    /// or output carries over.
    /// </summary>
    private readonly CaptureLog _log = new();
    private readonly World _world;
    private readonly FakeAudioOutput _output = new();
    private readonly AudioAdapter _audio;

    public AudioAdapterTests()
    {
        _world = new World(new WorldServices { Log = _log, Store = new MemoryPreferenceStore() });
        _audio = new AudioAdapter(_log, _output);
    }

    /// <summary>
    /// The clip name doubles as the name of the game object. No mixer group is set here, so a test
    /// that needs a particular one assigns it before playing.
    /// </summary>
    private SoundSource Source(string clip, bool loop = false, Transform? parent = null)
    {
        var source = _world.Create(clip, parent).AddComponent<SoundSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Fails when the clip has no loop as well as when it has two, so a duplicated stream shows up
    /// in every test that looks a loop up this way. Tests where the loop may be missing query the
    /// list instead.
    /// </summary>
    private FakeVoice LoopOf(string clip) => Assert.Single(_output.Loops, l => l.Clip == clip);

    /// <summary>Every way the game has of making a source fall silent.</summary>
    public static TheoryData<string> Silencings => new() { "stop", "hide", "hide parent", "disable", "destroy" };

    /// <summary>
    /// The "hide parent" case needs a source created with a parent. A name without a case here
    /// would change nothing, and the calling test would then fail because the sound goes on.
    /// </summary>
    private void Silence(SoundSource source, string how)
    {
        switch (how)
        {
            case "stop": source.Stop(); break;
            case "hide": source.gameObject.SetActive(false); break;
            case "hide parent": source.transform.parent!.gameObject.SetActive(false); break;
            case "disable": source.enabled = false; break;
            case "destroy": _world.Destroy(source.gameObject); break;
        }
    }

    [Theory]
    [MemberData(nameof(Silencings))]
    public void ALoopTheGameSilencesStopsInTheSameFrame(string how)
    {
        var vehicle = _world.Create("vehicle");
        var engine = Source("engine", loop: true, parent: vehicle.transform);
        engine.Play();
        _audio.Sync(_world);
        Assert.True(LoopOf("engine").IsPlaying);

        Silence(engine, how);
        // A single sync has to be enough: no frame is advanced between silencing the source and
        // checking the loop.
        _audio.Sync(_world);
        Assert.False(LoopOf("engine").IsPlaying, $"the engine loop still sounds after '{how}'");
        // And it stays quiet in the frames after.
        _audio.Sync(_world);
        Assert.False(LoopOf("engine").IsPlaying);
    }

    /// <summary>
    /// One-shots are checked apart from loops because the output keeps them in a different list.
    /// Silencing must cut a voice that has not finished by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Silencings))]
    public void AOneShotTheGameSilencesStopsInTheSameFrame(string how)
    {
        var holder = _world.Create("holder");
        var fuse = Source("fuse", parent: holder.transform);
        fuse.Play();
        _audio.Sync(_world);
        Assert.Single(_output.Playing("fuse"));

        Silence(fuse, how);
        _audio.Sync(_world);
        Assert.Empty(_output.Playing("fuse"));
    }

    [Fact]
    public void AStoppedLoopPlayedAgainStartsOverOnTheSameStream()
    {
        var rocket = Source("rocket", loop: true);
        rocket.Play();
        _audio.Sync(_world);
        rocket.Stop();
        // This sync lets the adapter see the source stopped before it is played again. The lookup
        // below then demands one loop for the clip, with two plays counted on it, so a restart may
        // not open a second stream.
        _audio.Sync(_world);
        rocket.Play();
        _audio.Sync(_world);
        var loop = LoopOf("rocket");
        Assert.True(loop.IsPlaying);
        Assert.Equal(2, loop.Plays);
    }

    [Fact]
    public void ASourceAlreadyPlayingWhenFirstSeenStartsAndAnIdleOneDoesNot()
    {
        Source("engine", loop: true).Play();
        Source("rocket", loop: true);
        _audio.Sync(_world);
        Assert.True(LoopOf("engine").IsPlaying);
        // Asks only that no rocket loop is playing, so the adapter is free to prepare a silent one
        // or to make none.
        Assert.DoesNotContain(_output.Loops, l => l.Clip == "rocket" && l.IsPlaying);
    }

    [Theory]
    [InlineData("break")]
    [InlineData("coin")]
    [InlineData("tap")]
    public void ABurstOfOneClipSoundsInAtMostItsVoicesAndTheNewestPlay(string clip)
    {
        int limit = SoundBank.MaxVoices(clip);
        // Two more sources than voices, synced one by one so that the plays have a clear age
        // order. With a limit of 3, five sources play: the last two take the voices of sources 0
        // and 1, and sources 2 to 4 remain heard.
        var sources = Enumerable.Range(0, limit + 2).Select(_ => Source(clip)).ToList();
        foreach (var s in sources)
        {
            s.Play();
            _audio.Sync(_world);
        }
        // The first count takes in voices that are silent too, so it also proves that no extra
        // voice was created and then stopped.
        Assert.Equal(limit, _output.Voices.Count(v => v.Clip == clip));
        Assert.Equal(limit, _output.Playing(clip).Count());

        // The first sources' voices were taken over: stopping them must not cut the newer plays short.
        sources[0].Stop();
        sources[1].Stop();
        _audio.Sync(_world);
        Assert.Equal(limit, _output.Playing(clip).Count());
        foreach (var s in sources.Skip(2)) s.Stop();
        _audio.Sync(_world);
        Assert.Empty(_output.Playing(clip));
    }

    [Fact]
    public void AVoiceThatFinishedIsUsedAgainBeforeANewOneIsMade()
    {
        var coin = Source("coin");
        coin.Play();
        _audio.Sync(_world);
        // Ends the sound from the output's side while the source is never stopped, as when a clip
        // runs out. Playing it again must raise the count on the same voice to 2.
        _output.Voices.Single().Finish();
        coin.Play();
        _audio.Sync(_world);
        var voice = Assert.Single(_output.Voices);
        Assert.Equal(2, voice.Plays);
    }

    [Fact]
    public void TwoSourcesOfOneLoopDoNotDoubleIt()
    {
        Source("engine", loop: true).Play();
        Source("engine", loop: true).Play();
        _audio.Sync(_world);
        Assert.Equal(SoundBank.MaxVoices("engine"), _output.Loops.Count(l => l.Clip == "engine" && l.IsPlaying));
    }

    [Fact]
    public void FrontEndOneShotsShareTheClipsVoiceLimit()
    {
        for (int i = 0; i < 5; i++) _audio.PlayOneShot("boom", 2f);
        Assert.Equal(SoundBank.MaxVoices("boom"), _output.Playing("boom").Count());
        // The requested volume of 2 has to arrive as 1, the top of the range.
        Assert.All(_output.Voices, v => Assert.Equal(1f, v.Volume));
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(1f, -6.0206f, 0.5f)]
    [InlineData(0.5f, -80f, 0f)]
    public void APlayingSourceSoundsAtItsVolumeThroughItsMixer(float volume, float mixerDb, float expected)
    {
        // Neither source below names a mixer group, so the expected values rest on SFX being the
        // group such sources go through.
        _world.Mixers.Get("SFX", "SFXVolume");
        var engine = Source("engine", loop: true);
        var tap = Source("tap");
        engine.Play();
        tap.Play();
        _audio.Sync(_world);
        // Changed while playing: the change is heard from the next frame on.
        engine.volume = tap.volume = volume;
        // Decibels become a factor of 10^(dB/20), multiplied by the source's own volume: -6.0206
        // dB gives 0.5, so a source at volume 1 sounds at 0.5. Both a loop and a one-shot must
        // follow.
        _world.Mixers.Get("SFX").SetFloat("SFXVolume", mixerDb);
        _audio.Sync(_world);
        Assert.Equal(expected, LoopOf("engine").Volume, 4);
        Assert.Equal(expected, _output.Playing("tap").Single().Volume, 4);
    }

    [Fact]
    public void AnUnknownClipIsNamedOnceAndPlaysNothing()
    {
        var odd = Source("whistle");
        // Played three times so that a message written on each attempt would be caught.
        for (int i = 0; i < 3; i++)
        {
            odd.Play();
            _audio.Sync(_world);
        }
        Assert.Empty(_output.Voices);
        Assert.Single(_log.Infos, l => l.Contains("no clip named 'whistle'"));
    }

    [Fact]
    public void AClipTheDeviceCannotLoadIsReportedOnceAndTheRestGoesOn()
    {
        _output.FailLoads = true;
        var tap = Source("tap");
        // The engine loop must start although loading fails for the tap, which shows that one bad
        // clip does not end the sync for the other sources.
        Source("engine", loop: true).Play();
        tap.Play();
        _audio.Sync(_world);
        tap.Play();
        _audio.Sync(_world);
        Assert.Single(_log.Errors, l => l.Contains("audio: clip 'tap' could not be loaded"));
        Assert.True(LoopOf("engine").IsPlaying);
    }

    [Fact]
    public void ClosingReleasesEveryVoiceLoopAndTheDevice()
    {
        Source("engine", loop: true).Play();
        Source("break").Play();
        // Without this sync there would be no voice or loop yet, and Assert.All passes on an empty
        // list.
        _audio.Sync(_world);
        _audio.Dispose();
        Assert.All(_output.Voices, v => Assert.True(v.Disposed));
        Assert.All(_output.Loops, l => Assert.True(l.Disposed));
        Assert.True(_output.Disposed);
    }

    [Fact]
    public void WithoutADeviceNothingHappens()
    {
        // A null output stands for a machine with no sound device. Every call must then be
        // harmless, and the empty log shows that it is not reported here either.
        var silent = new AudioAdapter(_log, null);
        Source("engine", loop: true).Play();
        silent.Sync(_world);
        silent.PlayOneShot("boom", 1f);
        silent.Dispose();
        Assert.False(silent.IsActive);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void MovingASliderChangesALoopThatIsAlreadyPlaying()
    {
        var sfx = _world.Mixers.Get("SFX", "SFXXVOL");
        sfx.SetFloat("SFXXVOL", 0f);
        var engine = Source("engine", loop: true);
        engine.mixerGroup = "SFX";
        engine.Play();
        _audio.Sync(_world);
        Assert.Equal(1f, LoopOf("engine").Volume, 4);

        sfx.SetFloat("SFXXVOL", -20f);
        _audio.Sync(_world);
        Assert.Equal(0.1f, LoopOf("engine").Volume, 4);
        // At -20 dB the factor is 0.1, but -80 dB must give exactly 0 rather than 0.0001. The loop
        // keeps running at zero volume and its play count stays 1, so raising the slider again
        // needs no restart.
        sfx.SetFloat("SFXXVOL", -80f);
        _audio.Sync(_world);
        Assert.Equal(0f, LoopOf("engine").Volume);
        Assert.True(LoopOf("engine").IsPlaying);
        Assert.Equal(1, LoopOf("engine").Plays);
    }

    /// <summary>
    /// The expected levels include a factor of 0.5 on top of the mixer: 5 dB is 1.77828, which
    /// gives 0.889140, and -15 dB is 0.177828, which gives 0.088914.
    /// </summary>
    [Theory]
    [InlineData("music_menu", "Music", "MainMusicParam", 0f, 0.5f)]
    [InlineData("music_run", "GameMusic", "Volume", 5f, 0.889140f)]
    [InlineData("music_run", "GameMusic", "Volume", -15f, 0.088914f)]
    public void MusicStartsOnceMadeAndSwellsInToItsMixersLevel(string clip, string group, string parameter, float db, float level)
    {
        _world.Mixers.Get(group, parameter).SetFloat(parameter, db);
        var music = Source(clip, loop: true);
        music.mixerGroup = group;
        music.Play();
        _audio.Sync(_world);
        // The first sync meets the playing source, this waits for its clip, and the next sync
        // starts the loop. World time has not advanced yet, so the fade must still be at its
        // beginning.
        _audio.WaitForClips();
        _audio.Sync(_world);
        var loop = LoopOf(clip);
        Assert.True(loop.IsPlaying);
        Assert.True(loop.Volume < 0.01f, $"music starts at {loop.Volume} instead of fading in");

        float last = loop.Volume;
        // 300 frames of 1/60 second are five seconds, by which time the fade must have reached its
        // level. Equal neighbours are allowed because the volume stays flat once it is there.
        for (int i = 0; i < 300; i++)
        {
            _world.Frame(1f / 60f);
            _audio.Sync(_world);
            Assert.True(loop.Volume >= last, "the fade-in went down");
            last = loop.Volume;
        }
        Assert.Equal(level, loop.Volume, 4);
        Assert.Equal(1, loop.Plays);
    }

    [Fact]
    public void MusicStoppedBeforeItsClipIsMadeDoesNotStartLater()
    {
        var music = Source("music_menu", loop: true);
        music.mixerGroup = "Music";
        music.Play();
        _audio.Sync(_world);
        music.Stop();
        // The stop is synced while the start may still be waiting for its clip. Once the clip is
        // ready, the last sync must not act on that outdated request.
        _audio.Sync(_world);
        _audio.WaitForClips();
        _audio.Sync(_world);
        Assert.DoesNotContain(_output.Loops, l => l.Clip == "music_menu" && l.IsPlaying);
    }
}
