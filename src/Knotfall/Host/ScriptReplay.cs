using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Ropes;
using Knotfall.Sim;

namespace Knotfall.Host;

/// <summary>
/// Plays a <c>sim</c> script in the window's game instead of the mouse: the level editor's "show
/// solution". The sim's frame 0 is its start-up scene's, so the level's first frame here is the
/// script's frame 1; frames are 1/60 s each (the window runs fixed frames meanwhile), so the
/// replay sees what the playtester saw. It ends when the scene is loaded again.
/// </summary>
public sealed class ScriptReplay : IScriptedPlay
{
    private readonly SimScript _script;
    private readonly int _loadCount;
    private long _frame;
    private int _next;
    private long _lastActionFrame;

    /// <summary>Frames after the last action before the mouse is the player's again (every stroke has ended by then).</summary>
    public const int HAND_BACK_FRAMES = 120;

    public ScriptReplay(SimScript script, GameEngine engine)
    {
        _script = script;
        Engine = engine;
        _loadCount = engine.Scenes.LoadCount;
    }

    public GameEngine Engine { get; }
    public SimPointer Pointer { get; } = new();

    /// <summary>The level it was started in is gone (lost and reloaded, or left), or the script is played out.</summary>
    public bool Over => Engine.Scenes.LoadCount != _loadCount || (_next >= _script.Actions.Count && _frame > _lastActionFrame + HAND_BACK_FRAMES);

    public FormationRope? FindRope(string id)
        => Engine.Scenes.Active.FindAll<FormationRope>().FirstOrDefault(r => r.Name == id && !r.GameObject.IsDestroyed);

    /// <summary>Sets this frame's pointer from the script (the host calls it after reading the mouse, before the frame).</summary>
    public void BeforeFrame()
    {
        var frame = ++_frame;
        var t = (double)frame / SimRun.FRAMES_PER_SECOND;
        while (_next < _script.Actions.Count && _script.Actions[_next].At <= t + 1e-9)
        {
            _script.Actions[_next++].Run(this, frame);
            _lastActionFrame = frame;
        }
        if (Pointer.Apply(Engine, frame)) return;
        // No new sample: the scripted button stays where it was, whatever the mouse does.
        var screen = Engine.MainCamera?.WorldToScreenPoint(new Vector3(Pointer.WorldPosition, 0f)) ?? Vector3.Zero;
        Engine.Input.SetPointer(new Vector2(screen.X, screen.Y), Pointer.Held);
    }
}
