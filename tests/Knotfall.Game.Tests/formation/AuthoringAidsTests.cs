/*
 * Checks that a board's authoring components exist only when the fixture is built as a development
 * build. Aids adds up three component types over the active scene, and both tests read that sum
 * from a board of their own. The second test then moves the build limits, runs a frame and
 * compares the lines with corners worked out by hand.
 */
using System.Numerics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Tests.Formation;

public class AuthoringAidsTests
{
    private static int Aids(BoardFixture board) =>
        board.Engine.Scenes.Active.FindAll<BuildLimits>().Count
        + board.Engine.Scenes.Active.FindAll<TileEditor>().Count
        + board.Engine.Scenes.Active.FindAll<TileFormationEditor>().Count;

    [Fact]
    public void Outside_the_development_build_no_object_keeps_an_aid()
    {
        using var board = new BoardFixture(settle: 1f / 60f);
        Assert.Equal(0, Aids(board));
        Assert.DoesNotContain(board.Engine.Scenes.Active.FindAll<LineRenderer>(), l => l.Color == BuildLimits.OutlineColor);
    }

    [Fact]
    public void In_the_development_build_the_build_limits_are_four_red_lines_around_the_area()
    {
        using var board = new BoardFixture(dev: true);
        Assert.Equal(1 + 2, Aids(board));   // the keeper tile's editor, the formation's two aids
        var limits = board.Formation.GetComponent<BuildLimits>()!;
        // An offset other than zero shows that the lines follow it and are not fixed to the
        // origin.
        limits.offset = new Vector3(1f, 2f, 0f);
        board.Tick();

        var lines = limits.Lines.Select(l => (l.GetPosition(0), l.GetPosition(1))).ToList();
        // Half the area is 3.575 by 4.575, so around (1, 2) the top left corner is (-2.575, 6.575)
        // and the bottom right (4.575, -2.575).
        var tl = new Vector3(1f - 3.575f, 2f + 4.575f, 0f);
        var tr = new Vector3(1f + 3.575f, 2f + 4.575f, 0f);
        var br = new Vector3(1f + 3.575f, 2f - 4.575f, 0f);
        var bl = new Vector3(1f - 3.575f, 2f - 4.575f, 0f);
        Assert.Equal([(tl, tr), (tr, br), (br, bl), (bl, tl)], lines);
        Assert.All(limits.Lines, l => Assert.Equal(new Color(1f, 0f, 0f, 1f), l.Color));
    }
}
