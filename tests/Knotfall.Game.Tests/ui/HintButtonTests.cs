using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

/// <summary>
/// The hint button's side of a hint, with a search that answers what the test says: the price is
/// paid only for a hint shown, the rope glows with a hand on it until the board changes, a board
/// proven lost says so with "Try again", and a search for a board that changed meanwhile is asked again.
/// </summary>
public sealed class HintButtonTests : IDisposable
{
    /// <summary>Answers each search with the next answer given, at once or when the test says.</summary>
    private sealed class CannedHints : IHintSource
    {
        public readonly Queue<HintAnswer?> Answers = new();
        public readonly List<(PlayTape Tape, HintSearch Search)> Asked = new();

        public HintSearch Start(PlayTape tape)
        {
            var search = new HintSearch();
            Asked.Add((tape, search));
            if (Answers.TryDequeue(out var answer) && answer is not null) search.Finish(answer);
            return search;
        }

        public void Dispose() { }
    }

    private readonly CannedHints _hints = new();
    private readonly LessonScene _scene;
    private readonly List<string> _shown = new(), _none = new(), _refused = new();

    public HintButtonTests()
    {
        HintButton.Source = _hints;
        HintButton.OnShown += Shown;
        HintButton.OnNone += None;
        HintButton.OnRefused += Refused;
        _scene = new LessonScene(levelsFinished: 4, level: "two-colours");
        _scene.RunFor(1.5f);
    }

    private void Shown(HintAnswer answer) => _shown.Add(answer.Rope!);
    private void None(string why) => _none.Add(why);
    private void Refused(string why) => _refused.Add(why);

    public void Dispose()
    {
        HintButton.OnShown -= Shown;
        HintButton.OnNone -= None;
        HintButton.OnRefused -= Refused;
        HintButton.Source = null;
        _scene.Dispose();
    }

    private HintButton Button => _scene.Engine.Scenes.Active.FindFirst<HintButton>()!;
    private FormationRope FirstRope => _scene.Manager.Formation!.BreakableRopes[0];

    private static HintAnswer Found(string rope) => new(rope, new(-0.3f, 4f), new(0.3f, 4f), 30, null, null, 0.2, 3) { Ropes = [rope] };

    [Fact]
    public void A_hint_shown_is_paid_once_and_glows_on_its_rope_until_a_cut_changes_the_board()
    {
        GameData.TotalPlayerCurrency = 40;
        var rope = FirstRope;
        _hints.Answers.Enqueue(Found(rope.Name));

        Button.HintPressed();
        _scene.Frame();

        Assert.Equal([rope.Name], _shown);
        Assert.Equal(15, GameData.TotalPlayerCurrency);
        var glow = _scene.Engine.Scenes.Active.FindFirst<HintGlow>()!;
        Assert.Same(rope, glow.Rope);
        Assert.Equal("hand", glow.GameObject.GetComponentsInChildren<SpriteRenderer>().Single().Sprite);
        // Asking again while it glows points at the glow, and asks nothing.
        Button.HintPressed();
        Assert.Single(_hints.Asked);

        RopeHelper.DestroyRope(rope);
        _scene.Frame();
        Assert.Null(_scene.Engine.Scenes.Active.FindFirst<HintGlow>());
        Assert.Equal(15, GameData.TotalPlayerCurrency);
    }

    [Theory]
    [InlineData(HintNoneReason.NoWin, HintButton.NO_WIN)]
    [InlineData(HintNoneReason.NotFound, HintButton.NOT_FOUND)]
    [InlineData(HintNoneReason.NothingToCut, HintButton.NOTHING_TO_CUT)]
    public void No_hint_costs_nothing_and_says_why(HintNoneReason reason, string word)
    {
        GameData.TotalPlayerCurrency = 40;
        _hints.Answers.Enqueue(HintAnswer.NoHint(reason, 0.4));

        Button.HintPressed();
        _scene.Frame();
        _scene.Frame();

        Assert.Equal([word], _none);
        Assert.Empty(_shown);
        Assert.Equal(40, GameData.TotalPlayerCurrency);
        var panel = _scene.Engine.Scenes.Active.FindFirst<NoWayOutPanel>();
        Assert.Equal(reason == HintNoneReason.NoWin, panel is not null);
        if (panel is not null)
            Assert.Contains(NoWayOutPanel.MESSAGE, panel.GameObject.GetComponentsInChildren<Engine.UI.UIText>().Select(t => t.Text));
        else
            Assert.NotNull(_scene.Engine.Scenes.Active.FindFirst<HudNotice>()!.Text);
    }

    [Fact]
    public void Without_the_price_in_gems_the_button_asks_nothing_and_says_what_a_hint_costs()
    {
        GameData.TotalPlayerCurrency = 24;
        Button.HintPressed();
        _scene.Frame();

        Assert.Empty(_hints.Asked);
        Assert.Equal(["25"], _refused);
        Assert.Equal("A hint costs 25 gems", _scene.Engine.Scenes.Active.FindFirst<HudNotice>()!.Text);
        Assert.Equal(24, GameData.TotalPlayerCurrency);
    }

    [Fact]
    public void A_cut_while_the_search_runs_sends_the_board_to_be_searched_again()
    {
        GameData.TotalPlayerCurrency = 40;
        _hints.Answers.Enqueue(null); // the first search answers when the test says
        Button.HintPressed();
        var asked = _hints.Asked[0];
        Assert.Equal(_scene.Engine.Scenes.Active.FindFirst<PlayRecorder>()!.Tape.Frames, asked.Tape.Frames);

        // The player cuts a rope while the search runs; its answer is for a board that is gone.
        var recorder = PlayRecorder.Current!;
        recorder.Tape.Cuts.Add((recorder.Frame, "r-elsewhere"));
        var rope = FirstRope;
        _hints.Answers.Enqueue(Found(rope.Name));
        asked.Search.Finish(Found(rope.Name));
        _scene.Frame();

        Assert.Equal(2, _hints.Asked.Count);
        _scene.Frame();
        Assert.Equal([rope.Name], _shown);
        Assert.Equal(15, GameData.TotalPlayerCurrency);
    }
}
