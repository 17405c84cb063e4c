using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// The game of the shipped content, headless at 60 frames a second, with every facade call
/// recorded. <see cref="Start"/> begins at the start-up scene (as a program start does) or at a
/// named scene.
/// </summary>
internal sealed class LessonScene : GameRig
{
    public const float FRAME = STEP;

    private readonly Action<string, IReadOnlyDictionary<string, object?>> _record;

    /// <param name="content">The game to play; the shipped content when null.</param>
    public LessonScene(int levelsFinished, string? level = null, string? scene = null, Vector2 pointer = default, GameContent? content = null)
        : base(new EngineOptions { Seed = 1 })
    {
        GameData.LevelsFinished = levelsFinished;
        // Consent was settled on an earlier run, so the start-up goes straight to the game.
        Engine.Prefs.SetInt(PrivacyManager.ANALYTICS_CONSENT_KEY, 1);
        content ??= Shipped.Content;
        Host.Register(content, level is null ? null : content.LevelsByName[level]);
        _record = (call, args) => Calls.Add((call, args));
        Pellmark.OnCall += _record;
        Pointer = pointer;
        Host.Start(scene);
    }

    public static GameContent Content => Shipped.Content;

    public List<(string Call, IReadOnlyDictionary<string, object?> Args)> Calls { get; } = new();
    public Vector2 Pointer { get; set; }
    public bool Held { get; set; }
    public GameManager Manager => GameManager.Instance!;
    public float Time => Engine.Time.Time;

    public void Frame()
    {
        Engine.Input.SetPointer(Pointer, Held);
        Engine.Tick(FRAME);
    }

    public void RunFor(float seconds)
    {
        var end = Engine.Time.TimeAsDouble + seconds;
        while (Engine.Time.TimeAsDouble < end - 1e-6) Frame();
    }

    /// <summary>Presses in one frame and lets go in the next.</summary>
    public void Tap()
    {
        Held = true;
        Frame();
        Held = false;
        Frame();
    }

    protected override void Release() => Pellmark.OnCall -= _record;
}
