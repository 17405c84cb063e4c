using Knotfall.SoundForge.Synth;

namespace Knotfall.SoundForge.Recipes;

/// <summary>
/// The background loop: eight bars at 60 beats a minute (32 s) in C major. A warm pad and a soft bass hold
/// the chords, a plucked arpeggio moves in eighths with a different figure in nearly every bar, and the second
/// half adds a quiet bell tune. The last bar turns on a G7 back into the first, and every note tail and echo
/// rings across the seam, so the loop runs on without a join.
/// </summary>
public static class MusicRecipe
{
    public const double BEAT = 1.0;
    public const int BARS = 8;
    public const double BAR = 4 * BEAT;
    public const double LENGTH = BARS * BAR;

    /// <summary>One bar: bass note, pad voicing, the five notes the arpeggio may use, and the figure through them.</summary>
    private readonly record struct BarPlan(int Bass, int[] Pad, int[] Arp, int[] Figure, int[]? SecondPad = null);

    private static readonly int[] Up = [0, 1, 2, 3, 4, 3, 2, 1];
    private static readonly int[] Wave = [0, 2, 1, 3, 2, 4, 3, 2];
    private static readonly int[] Down = [4, 3, 2, 3, 1, 2, 0, 1];
    private static readonly int[] Rock = [0, 2, 4, 2, 1, 3, 4, 3];

    private static readonly BarPlan[] Plan =
    [
        new(48, [60, 64, 67], [60, 64, 67, 72, 76], Up),               // C
        new(45, [60, 64, 69], [57, 60, 64, 69, 72], Wave),             // Am
        new(41, [60, 65, 69], [57, 60, 65, 69, 72], Up),               // F
        new(43, [59, 62, 67], [55, 59, 62, 67, 71], Down),             // G
        new(48, [64, 67, 72], [60, 64, 67, 72, 76], Rock),             // C, opened up
        new(40, [59, 64, 67], [55, 59, 64, 67, 71], Wave),             // Em
        new(41, [60, 65, 67, 69], [60, 65, 67, 69, 72], Down),         // F add9
        new(43, [60, 62, 67], [55, 59, 62, 65, 67], Rock, [59, 62, 65, 67]), // Gsus4 resolving to G7
    ];

    /// <summary>The bell tune of the second half: (bar, beat, note, beats held).</summary>
    private static readonly (int Bar, double Beat, int Note, double Hold)[] Tune =
    [
        (4, 0, 76, 1.5), (4, 1.5, 74, 0.5), (4, 2, 72, 2),
        (5, 0, 71, 2), (5, 2, 67, 2),
        (6, 0, 69, 1), (6, 1, 72, 1), (6, 2, 77, 2),
        (7, 0, 74, 1.5), (7, 1.5, 72, 0.5), (7, 2, 71, 2),
    ];

    public static float[] Music(int rate)
    {
        var pads = new Track(rate, LENGTH, loop: true);
        var bass = new Track(rate, LENGTH, loop: true);
        var arp = new Track(rate, LENGTH, loop: true);
        var bells = new Track(rate, LENGTH, loop: true);
        var feel = new Noise(707);

        for (var b = 0; b < BARS; b++)
        {
            var plan = Plan[b];
            var start = b * BAR;
            AddPad(pads, plan.Pad, start, plan.SecondPad is null ? BAR : BAR / 2, rate);
            if (plan.SecondPad is { } second) AddPad(pads, second, start + BAR / 2, BAR / 2, rate);

            bass.Add(Tone.Bass(rate, Oscillator.NoteHz(plan.Bass), b < 4 ? 3.6 : 1.8, 0.6), start);
            if (b >= 4) bass.Add(Tone.Bass(rate, Oscillator.NoteHz(plan.Bass + 7), 1.6, 0.6), start + 2 * BEAT, 0.8f);

            for (var step = 0; step < 8; step++)
            {
                var note = plan.Arp[plan.Figure[step]];
                var at = start + step * BEAT / 2 + feel.Range(-0.008, 0.008);
                var accent = step % 4 == 0 ? 1.0f : step % 2 == 0 ? 0.8f : 0.65f;
                var level = accent * (float)feel.Range(0.9, 1.0);
                arp.Add(Tone.Pluck(rate, Oscillator.NoteHz(note), 1.8, 0.5), at, level);
            }
        }

        foreach (var (bar, beat, note, hold) in Tune)
        {
            var at = bar * BAR + beat * BEAT + feel.Range(0, 0.01);
            bells.Add(Tone.Bell(rate, Oscillator.NoteHz(note), hold * BEAT + 1.5, 0.9, 0.35), at);
        }

        var mix = new Track(rate, LENGTH, loop: true);
        mix.Add(pads.Samples, 0, 0.55f);
        mix.Add(bass.Samples, 0, 0.6f);
        mix.Add(arp.Samples, 0, 0.42f);
        mix.Add(bells.Samples, 0, 0.3f);
        Echo.Apply(mix.Samples, rate, 0.75 * BEAT, 0.32, 0.22, 2200, loop: true);
        mix.NormalizeRms(-11.5, 6);
        Limiter.Apply(mix.Samples, rate, -3, loop: true);
        return mix.Samples;
    }

    private static void AddPad(Track pads, int[] chord, double start, double gate, int rate)
    {
        foreach (var note in chord)
            pads.Add(Tone.Pad(rate, Oscillator.NoteHz(note), gate, 1.6, 1100), start, 1f / chord.Length);
    }
}
