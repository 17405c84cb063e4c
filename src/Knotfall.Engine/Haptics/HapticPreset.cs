namespace Knotfall.Engine.Haptics;

/// <summary>
/// One named vibration pattern: <see cref="Pulses"/> equal pulses spread over <see cref="Duration"/>
/// seconds, each rising and falling smoothly, at most <see cref="Strength"/> strong. A phone maps a
/// preset to its own vibration; the desktop shakes the drawn view, where the strength is the
/// largest offset in world units (the view is 16 units tall).
/// </summary>
public sealed record HapticPreset(string Name, float Strength, float Duration, int Pulses)
{
    /// <summary>A tap: a tile popping.</summary>
    public static readonly HapticPreset Light = new("light", 0.035f, 0.08f, 1);
    /// <summary>A firmer knock: a rope cut.</summary>
    public static readonly HapticPreset Medium = new("medium", 0.07f, 0.12f, 1);
    /// <summary>Three quick pulses: the level won.</summary>
    public static readonly HapticPreset Success = new("success", 0.09f, 0.45f, 3);
    /// <summary>Two heavy pulses: the level lost.</summary>
    public static readonly HapticPreset Failure = new("failure", 0.16f, 0.5f, 2);

    public static IReadOnlyList<HapticPreset> All { get; } = [Light, Medium, Success, Failure];

    /// <summary>The preset of that name, or null.</summary>
    public static HapticPreset? Find(string name)
    {
        foreach (var preset in All)
            if (preset.Name == name) return preset;
        return null;
    }

    /// <summary>How strong the pattern is <paramref name="elapsed"/> seconds after it started: 0 to <see cref="Strength"/>, 0 outside it.</summary>
    public float Envelope(double elapsed)
    {
        if (!(elapsed >= 0) || elapsed >= Duration || Pulses < 1) return 0f;
        // Each pulse is half a sine wave, so the shake starts and ends at rest.
        var phase = elapsed / Duration * Pulses;
        return Strength * (float)Math.Sin((phase - Math.Floor(phase)) * Math.PI);
    }
}
