using Knotfall.SoundForge.Synth;

namespace Knotfall.SoundForge.Recipes;

/// <summary>Little tunes for the moments of a level: start, win, loss and a purchase. All in C major.</summary>
public static class JingleRecipes
{
    private const int C5 = 72, E5 = 76, G5 = 79, C6 = 84, E6 = 88, G6 = 91, B5 = 83;
    private const int G4 = 67, E4 = 64, C4 = 60;

    /// <summary>Three bell notes stepping up the chord: off we go.</summary>
    public static float[] LevelStart(int rate)
    {
        var track = new Track(rate, 0.9);
        track.Add(Tone.Bell(rate, Oscillator.NoteHz(C5), 0.5, 0.25), 0.00, 0.8f);
        track.Add(Tone.Bell(rate, Oscillator.NoteHz(E5), 0.5, 0.25), 0.11, 0.85f);
        track.Add(Tone.Bell(rate, Oscillator.NoteHz(G5), 0.68, 0.45), 0.22, 1f);
        track.Add(Tone.Bell(rate, Oscillator.NoteHz(G5 + 12), 0.68, 0.3, 0.2), 0.22, 0.25f);
        return EffectRecipes.Finish(track.Samples[..(int)(0.9 * rate)], rate);
    }

    /// <summary>A quick run up to a bright held chord, with high sparkles scattered over its ring.</summary>
    public static float[] Win(int rate)
    {
        const double LENGTH = 1.8;
        var track = new Track(rate, LENGTH);
        int[] run = [C5, E5, G5, C6];
        for (var i = 0; i < run.Length; i++)
            track.Add(Tone.Bell(rate, Oscillator.NoteHz(run[i]), 0.5, 0.22, 0.7), i * 0.085, 0.75f);
        foreach (var note in new[] { C6, E6, G6 })
            track.Add(Tone.Bell(rate, Oscillator.NoteHz(note), 1.4, 0.7, 0.6), 0.36, 0.55f);

        var sparkle = new Noise(606);
        int[] high = [96, 98, 100, 103, 105, 108];
        for (var i = 0; i < 12; i++)
        {
            var at = 0.42 + i * 0.075 + sparkle.Range(-0.02, 0.02);
            var note = high[(int)(sparkle.NextUnit() * high.Length)];
            var level = (float)(0.35 * (1 - i / 14.0));
            track.Add(Tone.Chime(rate, Oscillator.NoteHz(note), 0.35, 0.12), at, level);
        }
        return EffectRecipes.Finish(track.Samples[..(int)(LENGTH * rate)], rate);
    }

    /// <summary>Three soft notes stepping down, the last one sagging a little: a gentle "oh well".</summary>
    public static float[] Lose(int rate)
    {
        const double LENGTH = 1.5;
        var track = new Track(rate, LENGTH);
        (int Note, double At, double Hold, double Sag)[] phrase = [(G4, 0, 0.32, 0), (E4, 0.32, 0.32, 0), (C4, 0.64, 0.8, -0.45)];
        foreach (var (note, at, hold, sag) in phrase)
        {
            var osc = new Oscillator(rate);
            var soft = new Oscillator(rate);
            var lp = new Filter(rate, FilterKind.LowPass, 1600, 0.7);
            var hz = Oscillator.NoteHz(note);
            var part = Tone.Render(rate, hold + 0.3, (_, t) =>
            {
                var bend = hz * Math.Pow(2, sag * Envelope.Smooth(t / (hold + 0.3)) / 12);
                var v = 0.6 * osc.Triangle(bend) + 0.4 * soft.Sine(bend);
                return lp.Process((float)v) * Envelope.Adsr(t, 0.02, 0.15, 0.6, hold, 0.3);
            });
            track.Add(part, at);
        }
        return EffectRecipes.Finish(track.Samples[..(int)(LENGTH * rate)], rate);
    }

    /// <summary>Two chime strikes a fourth apart: "ka-ching".</summary>
    public static float[] Purchase(int rate)
    {
        const double LENGTH = 1.0;
        var track = new Track(rate, LENGTH);
        track.Add(Tone.Chime(rate, Oscillator.NoteHz(B5), 0.6, 0.3), 0, 0.8f);
        track.Add(Tone.Chime(rate, Oscillator.NoteHz(E6), 0.88, 0.5), 0.12, 1f);
        return EffectRecipes.Finish(track.Samples[..(int)(LENGTH * rate)], rate);
    }
}
