using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The HUD's anchor for reward texts: each call replaces the one it shows by a fresh one. No word
/// of praise is shown over a lost level: the loss clears the one showing, and none starts after it.
/// </summary>
public sealed class RewardTextPlayer : Behaviour
{
    private GameManager? _manager;
    private Transform? _transform;

    protected override void OnEnable()
    {
        GameManager.OnGameStarted += Initialize;
        GameManager.OnGameLost += Clear;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= Initialize;
        GameManager.OnGameLost -= Clear;
    }

    public void Initialize(GameManager manager)
    {
        _manager = manager;
        _transform = Transform;
    }

    /// <summary>Does nothing before the level has started, once it is lost, or without a reward-text template.</summary>
    public void SpawnRewardText()
    {
        if (_manager is null || _transform is null || _manager.State == Enums.GameState.Failed) return;
        Clear();
        if (_manager.Prefabs.RewardTextPrefab is not { } template) return;
        var text = Instantiate(template, _transform.Position, Quaternion.Identity, _transform);
        text.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Takes down the word showing, if any.</summary>
    public void Clear()
    {
        if (_transform is null) return;
        for (var i = 0; i < _transform.ChildCount; i++) _transform.GetChild(i).GameObject.Destroy();
    }
}
