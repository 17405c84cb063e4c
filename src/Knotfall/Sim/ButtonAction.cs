using System.Numerics;

namespace Knotfall.Sim;

/// <summary>
/// A tap on a UI button by its id ("settings", "win.next", …): the primary button goes down at the
/// centre of the button's rectangle in this frame and up there in the next, so the UI clicks it
/// and the game counts it like any other press. A button that is not on screen gives a log line.
/// </summary>
public sealed record ButtonAction(double At, string ButtonId) : SimAction(At)
{
    public override void Run(IScriptedPlay run, long frame)
    {
        var engine = run.Engine;
        var button = engine.UI.FindButton(ButtonId);
        if (button is not { Interactable: true } || button.GetComponent<Knotfall.Engine.UI.UIRect>() is not { } rect)
        {
            engine.Log.Debug($"sim: button \"{ButtonId}\": not on screen");
            return;
        }
        // The pointer is scheduled in world units; the camera maps the point back to the same pixel.
        var centre = rect.ScreenCenter;
        var world = engine.MainCamera?.ScreenToWorldPoint(new Vector3(centre, 0f)) ?? new Vector3(centre, 0f);
        var point = new Vector2(world.X, world.Y);
        run.Pointer.Schedule(frame, point, held: true);
        run.Pointer.Schedule(frame + 1, point, held: false);
    }
}
