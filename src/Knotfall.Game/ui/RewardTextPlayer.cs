using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>The HUD's anchor for reward texts: each call replaces the one it shows by a fresh one.</summary>
public sealed class RewardTextPlayer : Behaviour
{
    private GameManager? _manager;
    private Transform? _transform;

    protected override void OnEnable() => GameManager.OnGameStarted += Initialize;
    protected override void OnDisable() => GameManager.OnGameStarted -= Initialize;

    public void Initialize(GameManager manager)
    {
        _manager = manager;
        _transform = Transform;
    }

    /// <summary>Does nothing before the level has started or without a reward-text template.</summary>
    public void SpawnRewardText()
    {
        if (_manager is null || _transform is null) return;
        for (var i = 0; i < _transform.ChildCount; i++) _transform.GetChild(i).GameObject.Destroy();
        if (_manager.Prefabs.RewardTextPrefab is not { } template) return;
        var text = Instantiate(template, _transform.Position, Quaternion.Identity, _transform);
        text.Transform.LocalPosition = Vector3.Zero;
    }
}
