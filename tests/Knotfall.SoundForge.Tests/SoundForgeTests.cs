/*
 * Holds the sound generator to its rules: which options it accepts, that a clip is rendered the
 * same each time, and the length, loudness and clean edges of what it makes. Clips are rendered in
 * memory through SoundCatalog by name and measured as samples, so no audio files are needed.
 */
using Knotfall.SoundForge;
using Knotfall.SoundForge.Recipes;

namespace Knotfall.SoundForge.Tests;

public class SoundForgeTests
{
    private const int RATE = SoundCatalog.SAMPLE_RATE;

    [Theory]
    [InlineData(new[] { "--only" }, "--only needs a value")]
    [InlineData(new[] { "--only", "pop,nope" }, "--only: no clip named 'nope'; the clips are pop, cut,")]
    [InlineData(new[] { "--only", "," }, "--only needs clip names, got ','")]
    [InlineData(new[] { "--out", "a", "--out", "b" }, "--out given twice")]
    [InlineData(new[] { "--loud" }, "unknown option --loud")]
    public void Options_are_read_by_the_games_rules(string[] args, string problem)
    {
        // Only the start is compared, because the message about an unknown clip goes on to list
        // the others.
        Assert.StartsWith(problem, ForgeOptions.Table.Parse(args).Problem, StringComparison.Ordinal);
        Assert.Equal(["pop", "win"], ForgeOptions.Table.Parse(["--only=pop, win"]).Options!.Only);
    }

    [Theory]
    [InlineData("pop")]
    [InlineData("box_break")]
    public void Rebuilding_a_clip_gives_the_same_bytes(string clip)
    {
        // Two separate renders are compared byte by byte, so any noise in a recipe has to repeat
        // exactly.
        Assert.Equal(SoundCatalog.RenderWav(clip), SoundCatalog.RenderWav(clip));
    }

    [Theory]
    [InlineData("pop", 0.15)]
    [InlineData("cut", 0.12)]
    [InlineData("land", 0.2)]
    [InlineData("box_break", 0.3)]
    [InlineData("finish_shoot", 0.6)]
    [InlineData("clink", 0.18)]
    [InlineData("level_start", 0.9)]
    [InlineData("win", 1.8)]
    [InlineData("lose", 1.5)]
    [InlineData("purchase", 1.0)]
    public void Effects_peak_at_minus_3_db_and_start_and_end_silently(string clip, double seconds)
    {
        var samples = SoundCatalog.Render(clip);
        Assert.Equal((int)Math.Round(seconds * RATE), samples.Length);
        // A peak of -3 dB is about 0.708 of full scale, and 0.05 dB is allowed either way.
        Assert.InRange(PeakDb(samples), -3.05, -2.95);
        Assert.InRange(Math.Abs(samples[0]), 0, 0.01);
        Assert.InRange(Math.Abs(samples[^1]), 0, 0.01);
    }

    [Fact]
    public void Music_is_a_quiet_seamless_loop_of_at_least_32_seconds()
    {
        var music = SoundCatalog.Render("music");
        Assert.True(music.Length >= 32 * RATE, $"music is {music.Length / (double)RATE:0.0} s");
        Assert.InRange(PeakDb(music), -3.05, -2.95);
        // The squares are summed as doubles, which keeps precision over 32 seconds or more of
        // samples.
        var rmsDb = 20 * Math.Log10(Math.Sqrt(music.Average(s => (double)s * s)));
        Assert.InRange(rmsDb, -13.5, -10.5);

        // The step from the last sample back to the first is no bigger than the ordinary steps inside.
        var meanStep = Enumerable.Range(1, music.Length - 1).Average(i => Math.Abs(music[i] - music[i - 1]));
        // A loop jumps from its last sample to its first, and a jump much larger than the usual
        // step would be heard as a click.
        Assert.InRange(Math.Abs(music[0] - music[^1]), 0, 4 * meanStep);
        Assert.Equal(MusicRecipe.LENGTH, music.Length / (double)RATE, 6);
    }

    /// <summary>
    /// Full scale (1.0) gives 0 dB. An all-silent clip gives negative infinity and so fails the
    /// range checks.
    /// </summary>
    private static double PeakDb(float[] samples) => 20 * Math.Log10(samples.Max(Math.Abs));
}
