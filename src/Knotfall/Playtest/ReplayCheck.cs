using System.Globalization;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using Knotfall.Sim;

namespace Knotfall.Playtest;

/// <summary>
/// Replays a solution as <c>knotfall sim --level NAME --script FILE</c> does, with no other option,
/// and watches the pointer: a win counts only when every moment the button is held lies inside the
/// view and off the HUD's buttons, where a player can reach. A script may put the pointer anywhere
/// (sim takes any point), but a win by strokes above the screen is not a win a person can play.
/// </summary>
public static class ReplayCheck
{
    /// <summary>What a replay found: a win or not, the stars it earned (whose cuts, the ropes it cut, are the level's par), and the first held pointer a player could not have made (null when there is none).</summary>
    public sealed record Outcome(bool Won, StarsResult? Stars, string? Unreachable);

    public static Outcome Play(GameContent content, string source, LevelData level, string script)
    {
        var options = SimOptions.Parse(["--level", source], out _)!;
        var run = new SimRun(options, SimScript.Parse(script, $"{level.Name}.json"), new SimTrace(null), TextWriter.Null);
        string? unreachable = null;
        run.FrameHook = (r, frame) =>
        {
            if (unreachable is null && r.Pointer.Held) unreachable = Check(r, frame);
            return true;
        };
        StarsResult? earned = null;
        void Earned(StarsResult stars) => earned = stars;
        LevelStars.OnStarsEarned += Earned;
        try
        {
            var won = run.Play(content, level).Contains("\"outcome\":\"won\"", StringComparison.Ordinal);
            return new Outcome(won, won ? earned : null, unreachable);
        }
        finally { LevelStars.OnStarsEarned -= Earned; }
    }

    /// <summary>What is wrong with the held pointer of the frame before <paramref name="frame"/>, or null.</summary>
    private static string? Check(SimRun run, long frame)
    {
        var p = run.Pointer.WorldPosition;
        var at = ((frame - 1) / (double)SimRun.FRAMES_PER_SECOND).ToString("0.00", CultureInfo.InvariantCulture);
        var where = $"({p.X.ToString("0.00", CultureInfo.InvariantCulture)}, {p.Y.ToString("0.00", CultureInfo.InvariantCulture)})";
        if (!PlayArea.InView(p))
        {
            var (min, max) = PlayArea.View;
            return $"a stroke at {where} at {at} s is outside the view (x {F(min.X)} to {F(max.X)}, y {F(min.Y)} to {F(max.Y)})";
        }
        if (run.Engine.UI.Hovered is { } button && button.GameObject.GetComponentInParent<GameCanvas>() is not null)
            return $"a stroke at {where} at {at} s is on the HUD's \"{button.Id}\" button";
        return null;
    }

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
