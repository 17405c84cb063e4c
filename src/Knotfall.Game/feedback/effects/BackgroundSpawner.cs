using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>Places the level's background, as its own child, when the level starts.</summary>
public sealed class BackgroundSpawner : Behaviour
{
    /// <summary>World position of the background (behind the game plane).</summary>
    public Vector3 worldPos = new(0f, 0f, 1f);
    /// <summary>Background templates; only the first is used.</summary>
    public List<Template> backgroundPrefabs = new();

    protected override void OnEnable() => GameManager.OnGameStarted += SetBackground;

    protected override void OnDisable() => GameManager.OnGameStarted -= SetBackground;

    public void SetBackground(GameManager manager) => Instantiate(backgroundPrefabs[0], worldPos, Quaternion.Identity, Transform);
}
