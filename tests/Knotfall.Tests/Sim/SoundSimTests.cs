using System.Text.Json;
using Knotfall.Commands;
using Knotfall.Engine.Audio;
using Knotfall.Game.Flow;
using Knotfall.Sim;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>The sound and vibration of whole headless runs: trace lines, the --audio-out mixdown and the haptics switch.</summary>
public sealed class SoundSimTests : IDisposable
{
    // The first level: three red tiles on three ropes; cutting all three makes a combo of three.
    private const string COMBO = """{"actions":[{"at":1.5,"cut":"r1"},{"at":2.5,"cut":"r2"},{"at":3.5,"cut":"r3"}]}""";
    // One stroke, pressed left of the first rope and moved past the second in the next frame.
    // (On the second level, which has no lesson holding its ropes back.)
    private const string TWO_ROPES_AT_ONCE = """{"actions":[{"at":2.0,"swipe":[[-2.2,5.4],[0.0,5.4]],"seconds":0}]}""";
    private const double WINDOW = 0.01;

    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    private SimResult Sim(string script, params string[] args) => _sim.Run(script, args);

    private static double Rms(float[] samples, int rate, double from, double to)
    {
        var a = Math.Clamp((int)(from * rate), 0, samples.Length);
        var b = Math.Clamp((int)(to * rate), a, samples.Length);
        if (b == a) return 0;
        double sum = 0;
        for (var i = a; i < b; i++) sum += samples[i] * samples[i];
        return Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void The_audio_out_mix_is_loud_exactly_where_the_trace_says_sounds_started()
    {
        var wavPath = _sim["run.wav"];
        var run = Sim(COMBO, "--level", "first-cut", "--audio-out", wavPath);
        Assert.Equal(0, run.Exit);

        var sounds = run.Events("Sound");
        Assert.Contains(sounds, s => s.GetProperty("clip").GetString() == "music" && s.GetProperty("loop").GetBoolean());
        var effects = sounds.Where(s => !s.GetProperty("loop").GetBoolean()).ToList();
        var pops = effects.Where(s => s.GetProperty("clip").GetString() == "pop").Select(s => s.GetProperty("pitch").GetDouble()).ToList();
        Assert.Equal(3, pops.Count);
        // The combo climbs: each pop is clearly higher than the one before, whatever its random spread.
        Assert.True(pops[0] < pops[1] && pops[1] < pops[2], string.Join(", ", pops));
        Assert.Equal(["cut", "cut", "cut", "land", "land", "land", "level_start", "pop", "pop", "pop", "win"],
            effects.Select(s => s.GetProperty("clip").GetString()).Order(StringComparer.Ordinal));

        var wav = WavFile.Read(wavPath);
        Assert.Equal((44100, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        var audio = Path.Combine(ContentLoader.ShippedContentDirectory, "audio");
        var spans = effects.Select(s =>
        {
            var clip = s.GetProperty("clip").GetString()!;
            var start = s.GetProperty("t").GetDouble();
            return (Clip: clip, Start: start, End: start + WavFile.Read(Path.Combine(audio, clip + ".wav")).Duration / s.GetProperty("pitch").GetDouble());
        }).ToList();

        // Every start is loud at once, with the music left out...
        foreach (var span in spans)
            Assert.True(Rms(wav.Samples, wav.SampleRate, span.Start, span.Start + 0.05) > 0.02, $"{span.Clip} at {span.Start} is silent");
        // ...and every loud moment of the file belongs to a sound that the trace reports.
        for (var t = 0.0; t < wav.Duration; t += WINDOW)
            if (Rms(wav.Samples, wav.SampleRate, t, t + WINDOW) > 0.002)
                Assert.True(spans.Any(s => t + WINDOW > s.Start - 1e-6 && t < s.End + WINDOW), $"loud at {t:0.00} s with no sound started");
        Assert.True(wav.Duration >= run.Trace[^1].GetProperty("t").GetDouble() - 0.02);
    }

    [Fact]
    public void With_audio_out_music_the_loop_fills_the_gaps_between_effects()
    {
        var wavPath = _sim["music.wav"];
        var run = Sim(COMBO, "--level", "first-cut", "--seconds", "1.4", "--audio-out", wavPath, "--audio-out-music");
        Assert.Equal(0, run.Exit);
        var wav = WavFile.Read(wavPath);
        // After the level-start jingle and before the first cut only the music plays.
        Assert.True(Rms(wav.Samples, wav.SampleRate, 1.0, 1.35) > 0.01);
    }

    [Fact]
    public void A_combo_of_three_vibrates_once_per_pop_beside_three_cuts_and_the_win()
    {
        var run = Sim(COMBO, "--level", "first-cut");
        var haptics = run.Events("Haptic");
        Assert.All(haptics, h => Assert.True(h.GetProperty("enabled").GetBoolean()));
        // The level is won as the last tile lands, before its combo pops.
        Assert.Equal(["medium", "medium", "medium", "success", "light", "light", "light"], haptics.Select(h => h.GetProperty("preset").GetString()));
        // Each pop's vibration comes in the frame of that tile's collection.
        var popFrames = haptics.Where(h => h.GetProperty("preset").GetString() == "light").Select(h => h.GetProperty("frame").GetInt64());
        Assert.Equal(run.Events("TileCollected").Select(e => e.GetProperty("frame").GetInt64()), popFrames);
    }

    [Fact]
    public void One_stroke_through_two_ropes_vibrates_twice_in_the_same_frame()
    {
        var run = Sim(TWO_ROPES_AT_ONCE, "--level", "two-colours", "--seconds", "3");
        var cuts = run.Events("Haptic").Where(h => h.GetProperty("preset").GetString() == "medium").ToList();
        Assert.Equal(2, run.Events("RopeCut").Count);
        Assert.Equal(2, cuts.Count);
        Assert.Single(cuts.Select(c => c.GetProperty("frame").GetInt64()).Distinct());
    }

    [Fact]
    public void With_haptics_off_every_moment_still_asks_and_none_vibrates()
    {
        var options = SimOptions.Parse(["--level", "first-cut"], out _)!;
        var content = ContentLoader.Load(null).Value!;
        var level = ContentLoader.LoadLevelFile("first-cut", content).Value!;
        var lines = new StringWriter();
        var run = new SimRun(options, SimScript.Load(WriteScript(COMBO)), new SimTrace(lines), new StringWriter());
        GameData.HapticsSetting = false;
        run.Play(content, level);

        var haptics = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "Haptic").ToList();
        Assert.Equal(7, haptics.Count);
        Assert.All(haptics, h => Assert.False(h.GetProperty("enabled").GetBoolean()));
    }

    [Fact]
    public void An_audio_out_path_that_cannot_be_written_is_a_bad_option()
    {
        var bad = _sim[Path.Combine("no-such-folder", "run.wav")];
        var run = Sim(COMBO, "--level", "first-cut", "--audio-out", bad);
        Assert.Equal(2, run.Exit);
        Assert.Contains("--audio-out", run.Stderr, StringComparison.Ordinal);
        Assert.Contains(bad, run.Stderr, StringComparison.Ordinal);
    }

    private string WriteScript(string script)
    {
        var path = _sim["direct.json"];
        File.WriteAllText(path, script);
        return path;
    }
}
