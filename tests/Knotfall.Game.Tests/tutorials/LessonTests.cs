/*
 * Follows the two built-in lessons through real scenes: the guided cutting of the first level and
 * the tray message of the second. Helpers run a scene from program start until its level has
 * begun, and the tests then advance time to just before and just after an expected change. Lesson
 * state is read from the ropes that can be cut, the message canvas and the pointing hand. The tray
 * lesson object survives scene loads, so several tests check how many exist.
 */
using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;
using Knotfall.Game.Tutorials;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Tutorials;

public class LessonTests
{
    private static string[] Breakable(LessonScene scene) => scene.Manager.Formation!.BreakableRopes.Select(r => r.Name).ToArray();
    /// <summary>
    /// Throws once the rope has left the formation, so it must be asked for before the rope is cut.
    /// </summary>
    private static FormationRope Rope(LessonScene scene, string name) => scene.Manager.Formation!.AllRopes.Single(r => r.Name == name);
    private static TutorialCanvas? Canvas(LessonScene scene) => scene.Find<TutorialCanvas>();
    /// <summary>
    /// Looks the hand up anew on each call, because it comes and goes with each step of the lesson.
    /// Position may only be read while Shown is true.
    /// </summary>
    private static GameObjectProbe Hand(LessonScene scene) => new(scene.Engine.Scenes.Active.Roots.FirstOrDefault(r => r.Name == LessonTemplates.PointingHand.Name && r.Exists));

    private sealed record GameObjectProbe(Knotfall.Engine.Core.GameObject? Object)
    {
        public bool Shown => Object is not null;
        public Vector3 Position => Object!.Transform.Position;
    }

    /// <summary>The first level from the start of the program, run to the moment its level started.</summary>
    private static LessonScene FirstLevel()
    {
        // GameManager.Instance is static and may still belong to an earlier test's scene, so the
        // loop also compares engines before it trusts that the level has started.
        var scene = new LessonScene(levelsFinished: 0);
        while (GameManager.Instance is null || GameManager.Instance.Engine != scene.Engine || scene.Calls.Count == 0) scene.Frame();
        return scene;
    }

    [Fact]
    public void First_level_offers_only_the_pointed_rope_in_turn_and_needs_nothing_after_the_last()
    {
        using var scene = FirstLevel();
        var lesson = scene.Manager.Level.Tutorial!;
        Assert.Equal(["r1", "r2", "r3"], lesson.RopesToCutInOrder);

        // 0.95 s and then 0.1 s bracket the one second before the first rope is offered. Until
        // then no rope can be cut at all.
        scene.RunFor(0.95f);
        Assert.Empty(Breakable(scene));
        Assert.Null(Canvas(scene));
        scene.RunFor(0.1f);
        Assert.Equal(["r1"], Breakable(scene));
        // The ropes held back are faded ropes, not chains (a chain is a rope no swipe ever cuts);
        // the one offered is in full colour.
        Assert.All(scene.Manager.Formation!.AllRopes, r => Assert.Null(r.lineRenderer!.Pattern));
        // Alpha alone tells the offered rope from those waiting for their turn.
        Assert.Equal((1f, FormationRope.HELD_BACK_ALPHA), (Rope(scene, "r1").lineRenderer!.Color.A, Rope(scene, "r2").lineRenderer!.Color.A));
        Assert.Equal(lesson.Texts[0], Canvas(scene)!.MessageLabel.Text);
        Assert.True(Hand(scene).Shown);

        for (var i = 0; i < 3; i++)
        {
            // Kept from before the cut, since the lookup returns null afterwards and could not
            // show that this very canvas was destroyed.
            var canvas = Canvas(scene)!;
            RopeHelper.DestroyRope(Rope(scene, lesson.RopesToCutInOrder[i]));
            scene.Frame();
            Assert.True(canvas.GameObject.IsDestroyed, "the message goes with its rope");
            Assert.Null(Canvas(scene));
            Assert.False(Hand(scene).Shown);
            Assert.Empty(Breakable(scene));
            // The last rope has no successor, so no further delay or text is read.
            if (i == 2) break;

            // Delays[i] is the wait between cutting rope i and the offer of rope i + 1. One frame
            // has already passed, so these two runs end about 0.05 s beyond it.
            scene.RunFor(lesson.Delays[i] - 0.1f);
            Assert.Empty(Breakable(scene));
            scene.RunFor(0.15f);
            Assert.Equal([lesson.RopesToCutInOrder[i + 1]], Breakable(scene));
            Assert.Equal(lesson.Texts[i + 1], Canvas(scene)!.MessageLabel.Text);
        }

        // Nothing more is shown, and the three tiles finish the level by themselves.
        scene.RunFor(4f);
        Assert.Null(Canvas(scene));
        Assert.False(Hand(scene).Shown);
        Assert.Equal(Enums.GameState.Won, scene.Manager.State);
    }

    [Fact]
    public void Hand_sweeps_left_to_right_across_the_pointed_rope_and_starts_again()
    {
        using var scene = FirstLevel();
        scene.RunFor(1.5f); // the board has slid in
        var r1 = Rope(scene, "r1");
        // Taken from the attachment points at both ends, which is where the sweep should be
        // centred.
        var middle = (r1.Point1.AttachedTo!.Position + r1.Point2.AttachedTo!.Position) * 0.5f;
        var xs = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            scene.Frame();
            xs.Add(Hand(scene).Position.X - middle.X);
            Assert.Equal(middle.Y, Hand(scene).Position.Y, 1);
        }
        // The sweep starts one unit left of the middle; the extra 0.001 absorbs float rounding.
        Assert.All(xs, x => Assert.InRange(x, -1.001f, 1f));
        // A step of less than -1.5 within one frame is the return to the start, for example from
        // 0.9 to -1. A hand that swung back gradually would give no such step and fail.
        var jumps = xs.Zip(xs.Skip(1), (a, b) => b - a).Count(d => d < -1.5f);
        Assert.InRange(jumps, 1, 3);
        Assert.True(xs.Max() > 0.85f);
    }

    /// <summary>Level 2 from the start of the program: one level finished, so the tray lesson is made at start-up.</summary>
    private static LessonScene SecondLevel()
    {
        var scene = new LessonScene(levelsFinished: 1, pointer: new Vector2(540, 1200));
        while (scene.Calls.Count == 0) scene.Frame();
        return scene;
    }

    [Fact]
    public void Tray_message_shows_one_second_into_level_two_over_the_tray_and_a_tap_after_half_a_second_closes_it()
    {
        using var scene = SecondLevel();
        Assert.Equal(2, scene.Manager.Level.LevelAsInt);
        // As in the first level, the two runs end 0.05 s before and 0.05 s after the one second
        // mark.
        scene.RunFor(0.95f);
        Assert.Null(Canvas(scene));
        scene.RunFor(0.1f);
        var canvas = Canvas(scene)!;
        Assert.Equal(LessonTemplates.LIMITED_SPACE_TEXT, canvas.MessageLabel.Text);
        var tray = scene.Engine.MainCamera!.WorldToScreenPoint(scene.Manager.Collector!.Transform.Position);
        var frame = canvas.highlighter.frame;
        Assert.Equal(tray.X, frame.ScreenCenter.X, 2);
        Assert.Equal(tray.Y, frame.ScreenCenter.Y, 2);
        Assert.Equal(LessonTemplates.LimitedSpaceHighlightSize, frame.Size);

        // The message has been up for about 0.05 s, so the first tap comes at roughly 0.35 s and
        // the second at 0.65 s, on either side of the half second.
        scene.RunFor(0.3f);
        scene.Tap();
        Assert.True(canvas.Exists, "a tap inside the delay is ignored");
        scene.RunFor(0.3f);
        scene.Tap();
        Assert.True(canvas.GameObject.IsDestroyed);
    }

    [Fact]
    public void Tray_lesson_shows_once_across_reloads_and_leaves_beyond_its_level()
    {
        using var scene = SecondLevel();
        scene.RunFor(1.2f);
        Assert.NotNull(Canvas(scene));

        // Level 2 again after a loss: the kept lesson has shown its message already.
        scene.Manager.Lose();
        // Gives the fail screen time to appear; the second wait lets the level load again after
        // the button. A loss finishes nothing, so it is still level 2.
        scene.RunFor(0.6f);
        scene.Find<FailScreen>()!.TryAgainPressed();
        scene.RunFor(0.6f);
        Assert.Equal(2, scene.Manager.Level.LevelAsInt);
        // Twice the one second the message took at first, so a second showing would be seen here.
        scene.RunFor(2f);
        Assert.Null(Canvas(scene));
        // The reload must neither remove the kept lesson nor add another beside it.
        Assert.Single(scene.FindAll<Tutorial_LimitedSpace>());
    }

    [Fact]
    public void Untriggered_tray_lesson_removes_itself_on_a_later_level()
    {
        using var scene = new LessonScene(levelsFinished: 1); // the start-up scene makes the kept lesson
        Assert.Single(scene.FindAll<Tutorial_LimitedSpace>());
        // Changed after the lesson was made but before the level opens, so the game goes straight
        // to level 3 and the lesson never meets the level it waits for.
        GameData.LevelsFinished = 2;
        scene.RunFor(1.5f);
        Assert.Equal(3, scene.Manager.Level.LevelAsInt);
        Assert.Empty(scene.FindAll<Tutorial_LimitedSpace>());
        // The level's own introduction may be up; the tray's message is not.
        Assert.DoesNotContain(scene.FindAll<TutorialCanvas>(), c => c.MessageLabel.Text == LessonTemplates.LIMITED_SPACE_TEXT);
        Assert.Equal(Enums.GameState.Playing, scene.Manager.State);
    }

    /// <summary>
    /// Two finished levels is the boundary: with 0 or 1 the player has yet to finish level 2, where
    /// the lesson belongs.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(9, 0)]
    public void Initializer_makes_the_tray_lesson_only_for_new_players(int finished, int lessons)
    {
        using var scene = new LessonScene(levelsFinished: finished);
        scene.RunFor(0.1f);
        var kept = scene.FindAll<Tutorial_LimitedSpace>();
        Assert.Equal(lessons, kept.Count);
        // Passes trivially for the rows that expect none, where the count above is the real check.
        Assert.All(kept, t => Assert.True(t.GameObject.KeptAcrossLoads));
    }
}
