namespace Knotfall.Engine.Haptics;

/// <summary>A haptics facility: named presets and one global switch (while off, presets play nothing).</summary>
public interface IHaptics
{
    bool Enabled { get; set; }
    void Play(string preset);
}

/// <summary>Records every request; the default when the host has nothing better.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;
    public List<(string Preset, bool Enabled)> Requests { get; } = new();
    public event Action<string, bool>? Requested;

    public void Play(string preset)
    {
        Requests.Add((preset, Enabled));
        Requested?.Invoke(preset, Enabled);
    }
}
