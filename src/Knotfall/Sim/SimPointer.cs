using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Sim;

/// <summary>
/// The scripted primary button: samples (world point, held) by frame number. A frame without a
/// sample keeps the previous one, so a held button stays down where it was. World points are
/// turned into screen points through the main camera of the frame they are applied in.
/// </summary>
public sealed class SimPointer
{
    private readonly SortedDictionary<long, (Vector2 World, bool Held)> _samples = new();

    public Vector2 WorldPosition { get; private set; }
    public bool Held { get; private set; }

    /// <summary>A later sample for the same frame replaces an earlier one.</summary>
    public void Schedule(long frame, Vector2 world, bool held) => _samples[frame] = (world, held);

    /// <summary>Hands frame <paramref name="frame"/>'s sample (if any) to the engine's input; false when the frame has none.</summary>
    public bool Apply(GameEngine engine, long frame)
    {
        if (!_samples.Remove(frame, out var sample)) return false;
        WorldPosition = sample.World;
        Held = sample.Held;
        var camera = engine.MainCamera;
        var screen = camera?.WorldToScreenPoint(new Vector3(sample.World, 0f)) ?? new Vector3(sample.World, 0f);
        engine.Input.SetPointer(new Vector2(screen.X, screen.Y), sample.Held);
        return true;
    }
}
