using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The root of the heads-up display: connects its canvas to the main camera when a level starts
/// and tells the tutorials how large a layout unit is on screen.
/// </summary>
public sealed class GameCanvas : Behaviour
{
    private GameManager? _gameManager;
    private Canvas? _canvas;

    /// <summary>Read from the canvas on every call.</summary>
    public float scaleFactor => GetComponent<Canvas>()?.ScaleFactor ?? 1f;

    protected override void OnEnable() => GameManager.OnGameStarted += OnLevelStarted;
    protected override void OnDisable() => GameManager.OnGameStarted -= OnLevelStarted;

    public void OnLevelStarted(GameManager manager)
    {
        _gameManager = manager;
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null) _canvas.RenderCamera = Engine.MainCamera;
    }
}
