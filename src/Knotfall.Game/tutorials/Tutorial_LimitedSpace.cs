using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// Explains the tray once: on the level numbered <see cref="triggerAtLevel"/>, <see cref="triggerDelay"/>
/// seconds after it starts, a message opens with the tray highlighted; a tap closes it. The object is
/// kept across scene loads, so it shows at most once per run of the game, and it removes itself when
/// a later level starts before it has shown.
/// </summary>
public sealed class Tutorial_LimitedSpace : TutorialBase
{
    public int triggerAtLevel = 2;
    public float triggerDelay = 1f;

    private bool _isTriggered;

    protected override void OnEnable() => GameManager.OnGameStarted += TryBeginTutorial;
    protected override void OnDisable() => GameManager.OnGameStarted -= TryBeginTutorial;

    /// <summary>What a play's tape notes when this lesson shows in it, so that a replay of the play shows it again.</summary>
    public const string NOTE = "limited-space-lesson";

    public void TryBeginTutorial(GameManager gameManager)
    {
        // A play being played again (an undo's rewind, a hint's look ahead) meets the lesson
        // exactly where it met it, whatever this run of the game has shown since.
        if (PlayReplay.IsReplaying)
        {
            if (PlayRecorder.Current?.Tape.Notes.Contains(NOTE) == true) StartRoutine(Co_WaitAndTrigger());
            return;
        }
        if (_isTriggered) return;
        var level = gameManager.Level.LevelAsInt;
        if (level > triggerAtLevel)
        {
            GameObject.Destroy();
            return;
        }
        if (level != triggerAtLevel) return;
        _isTriggered = true;
        PlayRecorder.Current?.Note(NOTE);
        StartRoutine(Co_WaitAndTrigger());
    }

    public IEnumerator Co_WaitAndTrigger()
    {
        yield return Wait.Seconds(triggerDelay);

        if (GameManager.Instance is not { } manager || manager.Prefabs.TutorialCanvasPrefab is not { } template) yield break;
        var highlight = Vector2.Zero;
        if (manager.Collector is { } collector && Engine.MainCamera is { } camera)
        {
            var screen = camera.WorldToScreenPoint(collector.Transform.Position);
            var local = Transform.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0f));
            highlight = new Vector2(local.X, local.Y);
        }
        var canvas = Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<TutorialCanvas>();
        var scale = manager.GameCanvas?.scaleFactor ?? 1f;
        canvas?.Initialize(text, textYPos * scale, highlight, highlighterSize, Array.Empty<Vector2>(), clickAnywhereToContinue: true);
    }
}
