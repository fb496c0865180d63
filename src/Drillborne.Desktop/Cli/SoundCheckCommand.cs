using System.Globalization;
using Drillborne.Desktop.Audio;
using Drillborne.Desktop.Hosting;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Cli;

/// <summary>
/// `drillborne soundcheck`: plays, through the sound device and at the volumes saved in the settings, the
/// menu music, then the run music, then a run of effects, eight seconds each, with no window. For a
/// player checking their sound, and for measuring the mix (tools/measure_audio.py records it). The mixers
/// are set as the settings set them: "Music" to the music volume, "GameMusic" to it plus 5 dB, "SFX" to
/// the effects volume. The store is only read.
/// </summary>
public static class SoundCheckCommand
{
    public const double PhaseSeconds = 8.0;
    private const double EffectEvery = 0.45;

    public static int Run(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var report = PreferenceFile.Inspect(Path.Combine(dataDir, GameSession.StoreFileName));
        float Volume(string key) =>
            report.Entries.FirstOrDefault(e => e.Key == key) is { Type: PrefType.Float } e
            && float.TryParse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        float music = Volume(PrefKeys.MainMusicParam), effects = Volume(PrefKeys.SFXXVOL);

        var log = new CaptureLog();
        using var store = new MemoryPreferenceStore();
        var world = new World(new WorldServices { Log = log, Store = store });
        world.Mixers.Get("Music", "MainMusicParam").SetFloat("MainMusicParam", music);
        world.Mixers.Get("GameMusic", "Volume").SetFloat("Volume", music + 5f);
        world.Mixers.Get("SFX", "SFXXVOL").SetFloat("SFXXVOL", effects);
        using var audio = AudioAdapter.Open(log);
        if (!audio.IsActive)
        {
            stderr.WriteLine("drillborne: no sound device; nothing to check");
            return Program.ExitFailure;
        }
        audio.WaitForClips();
        stdout.WriteLine(FormattableString.Invariant($"soundcheck: music {music} dB, effects {effects} dB; menu music 0-{PhaseSeconds} s, run music {PhaseSeconds}-{2 * PhaseSeconds} s, effects {2 * PhaseSeconds}-{3 * PhaseSeconds} s"));

        SoundSource Source(string clip, string group, bool loop)
        {
            var s = world.Create(clip).AddComponent<SoundSource>();
            s.clip = clip;
            s.mixerGroup = group;
            s.loop = loop;
            return s;
        }
        var menu = Source("music_menu", "Music", loop: true);
        var run = Source("music_run", "GameMusic", loop: true);
        var effect = Source("break", "SFX", loop: false);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, nextEffect = 2 * PhaseSeconds;
        menu.Play();
        while (clock.Elapsed.TotalSeconds < 3 * PhaseSeconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            world.Frame((float)(now - last));
            last = now;
            if (now >= PhaseSeconds && menu.isPlaying) { menu.Stop(); run.Play(); }
            if (now >= 2 * PhaseSeconds && run.isPlaying) run.Stop();
            if (now >= nextEffect) { effect.Play(); nextEffect += EffectEvery; }
            audio.Sync(world);
            Thread.Sleep(15);
        }
        foreach (var line in log.Errors) stderr.WriteLine($"drillborne: {line}");
        return Program.ExitOk;
    }
}
