using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The root of the heads-up display: connects its canvas to the main camera when a level starts,
/// tells the tutorials how large a layout unit is on screen, and opens the settings panel.
/// </summary>
public sealed class GameCanvas : Behaviour
{
    /// <summary>Below this time scale the game counts as paused (a panel is open).</summary>
    public const float PAUSED_BELOW = 0.01f;

    private GameManager? _gameManager;
    private Canvas? _canvas;

    /// <summary>Read from the canvas on every call: it follows the window's size.</summary>
    public float scaleFactor => GetComponent<Canvas>()?.ScaleFactor ?? 1f;

    protected override void OnEnable() => GameManager.OnGameStarted += OnLevelStarted;
    protected override void OnDisable() => GameManager.OnGameStarted -= OnLevelStarted;

    public void OnLevelStarted(GameManager manager)
    {
        _gameManager = manager;
        _canvas = GetComponent<Canvas>();
        if (_canvas is not null) _canvas.RenderCamera = Engine.MainCamera;
    }

    /// <summary>
    /// The settings button (and Esc): pauses the game and opens the panel, which resumes it when it
    /// closes. While paused it does nothing, so two presses open one panel. Before the level has
    /// started, or in a build without a panel, it does nothing either (rather than pause for good);
    /// nor under a screen that covers the HUD (the win screen): Esc would open the panel behind it.
    /// </summary>
    public void SettingsButtonPressed()
    {
        if (Time.TimeScale < PAUSED_BELOW) return;
        if (GetComponent<Canvas>() is { } own && Engine.UI.IsCovered(own)) return;
        if (_gameManager?.Prefabs.SettingsPanelPrefab is not { } panel) return;
        TimeManager.SetTimeScale(0f);
        Instantiate(panel, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    /// <summary>
    /// The HUD's map button: opens the level map, which pauses the game while it is open. Not
    /// under a screen that covers the HUD (that screen's own "Levels" opens it), nor twice.
    /// </summary>
    public void MapButtonPressed()
    {
        if (GetComponent<Canvas>() is { } own && Engine.UI.IsCovered(own)) return;
        OpenLevelMap();
    }

    /// <summary>Opens the level map over whatever is on screen, unless it is open already; returns it (null in a build without one).</summary>
    public LevelMap? OpenLevelMap()
    {
        if (Engine.Scenes.Active.FindFirst<LevelMap>() is { GameObject.IsDestroyed: false } open) return open;
        if (_gameManager?.Prefabs.LevelMapPrefab is not { } map) return null;
        return Instantiate(map, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    /// <summary>
    /// The window lost the focus: open the settings panel, so that the game never runs on unseen.
    /// The window host calls this, except in runs bounded by a frame count and in headless runs.
    /// </summary>
    public void OnFocusLost()
    {
        // Between frames: the play's tape keeps it with the frame about to run, for a replay.
        if (!PlayReplay.IsReplaying && PlayRecorder.Current is { } recorder) recorder.Tape.FocusLost.Add(recorder.Tape.Frames);
        SettingsButtonPressed();
    }

    /// <summary>The open settings panel of this scene, or null.</summary>
    public SettingsPanel? OpenPanel()
    {
        var panel = Engine.Scenes.Active.FindFirst<SettingsPanel>();
        return panel is { Exists: true, GameObject.IsDestroyed: false } ? panel : null;
    }
}
