using Knotfall.Engine.Core;
using Knotfall.Sim;

namespace Knotfall.Host;

/// <summary>A script played in the window's game in place of the mouse (<see cref="ScriptReplay"/>), from when it is started until it is over.</summary>
public sealed class ReplayHook : IFrameHook
{
    public ScriptReplay? Replay { get; private set; }

    /// <summary>Plays <paramref name="script"/> in the board that is about to start; a script that does not read is reported, as <paramref name="who"/>, and not played.</summary>
    public bool Start(GameEngine engine, string script, string name, TextWriter stderr, string who)
    {
        try { Replay = new ScriptReplay(SimScript.Parse(script, name), engine); }
        catch (SimScriptException e)
        {
            stderr.WriteLine($"{who}: cannot replay the solution: {e.Message}");
            return false;
        }
        return true;
    }

    public void BeforeFrame(HostFrame frame)
    {
        if (Replay is not { } replay) return;
        if (replay.Over) Replay = null;
        else replay.BeforeFrame();
    }
}
