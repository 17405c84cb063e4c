using Knotfall.Engine.Audio;
using Knotfall.SoundForge.Recipes;

namespace Knotfall.SoundForge;

/// <summary>
/// Every clip the game ships, by the name the game loads it under. Each recipe is a pure function of
/// the sample rate (its noise is seeded), so a rebuild writes the same bytes.
/// </summary>
public static class SoundCatalog
{
    public const int SAMPLE_RATE = 44100;

    public static IReadOnlyList<(string Name, Func<int, float[]> Recipe)> Clips { get; } =
    [
        ("pop", EffectRecipes.Pop),
        ("cut", EffectRecipes.Cut),
        ("land", EffectRecipes.Land),
        ("box_break", EffectRecipes.BoxBreak),
        ("finish_shoot", EffectRecipes.FinishShoot),
        ("clink", EffectRecipes.Clink),
        ("level_start", JingleRecipes.LevelStart),
        ("win", JingleRecipes.Win),
        ("lose", JingleRecipes.Lose),
        ("purchase", JingleRecipes.Purchase),
        ("music", MusicRecipe.Music),
    ];

    public static float[] Render(string name)
    {
        foreach (var (clip, recipe) in Clips)
            if (clip == name) return recipe(SAMPLE_RATE);
        throw new ArgumentException($"no clip named \"{name}\"; known clips: {string.Join(", ", Clips.Select(c => c.Name))}", nameof(name));
    }

    /// <summary>The clip as the bytes of a 16-bit mono WAV file.</summary>
    public static byte[] RenderWav(string name) => WavFile.Encode(Render(name), SAMPLE_RATE);
}
