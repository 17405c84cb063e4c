using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.UI;

/// <summary>
/// The HUD's hint: a search, out of the game's process, plays this very play from the level's
/// start and looks on from the board on screen for a win. Found, the rope whose cut begins it
/// glows, a hand points at the part of it a swipe can cut, and <see cref="ConfigData.HintPrice"/>
/// gems are paid; proven lost, it says so ("No way out from here") and offers to try again; not
/// found in its budget, it says that. Nothing is paid for no hint. While it searches the game goes
/// on and the button shows how far it has come; a board changed by a cut meanwhile is searched again.
/// </summary>
public sealed class HintButton : Behaviour
{
    public const string NO_HINTS = "—";
    public const string NOT_NOW = "—";
    public const string TOO_LONG = "too long";
    public const string NOT_NOW_NOTICE = "Hints work while the level is in play";
    public const string NO_HINTS_NOTICE = "No hints in this game";
    public const string TOO_LONG_NOTICE = "This play is too long to look ahead from: try again";
    public const string SHOWING_NOTICE = "Cut the glowing rope where the hand points";
    public const string NOT_FOUND_NOTICE = "No hint found";
    public const string NOTHING_TO_CUT_NOTICE = "No cut needed now: wait for what is falling";
    /// <summary>The trace's words for the two kinds of no hint.</summary>
    public const string NO_WIN = "no win";
    public const string NOT_FOUND = "not found";
    public const string NOTHING_TO_CUT = "nothing to cut";

    /// <summary>Where searches run; the host sets it (none: the button says there are no hints).</summary>
    public static IHintSource? Source;

    /// <summary>Raised when a hint is shown, with its answer (the rope, every rope its stroke cuts, how long the search took).</summary>
    public static event Action<HintAnswer>? OnShown;
    /// <summary>Raised when a search ends with no hint, with <see cref="NO_WIN"/> or <see cref="NOT_FOUND"/>.</summary>
    public static event Action<string>? OnNone;
    /// <summary>Raised when a tap on the button starts nothing, with the word why.</summary>
    public static event Action<string>? OnRefused;

    public UIImage? face;
    public UIText? label;
    private Color _faceColor;
    private string _priceText = "";
    private string? _shown;
    private float _shownProgress = -1f;

    private HintSearch? _search;
    private int _askedAtCuts;
    private int _askedAtPhase;
    private readonly List<HintGlow> _glows = new();

    /// <summary>The search under way, or null.</summary>
    public HintSearch? Search => _search;
    /// <summary>The frame of the tape the search under way (or the last one) looks on from.</summary>
    public int AskedAtFrame { get; private set; } = -1;
    /// <summary>The answer of the last search the button took, shown or not.</summary>
    public HintAnswer? LastAnswer { get; private set; }
    /// <summary>The rope glowing now, or null.</summary>
    public string? GlowingRope
    {
        get
        {
            foreach (var glow in _glows)
                if (glow is { Exists: true, GameObject.IsDestroyed: false }) return glow.Rope?.Name;
            return null;
        }
    }

    protected override void OnCreate()
    {
        if (face is not null) _faceColor = face.Color;
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is not { } manager) return;
        _priceText = manager.Config.HintPrice.ToString(CultureInfo.InvariantCulture);
        // A player who can take a hint may well ask for one: the search gets ready while the board slides in.
        if (!PlayReplay.IsReplaying && Source is { } source && PlayRecorder.Current is { } recorder && CurrencyRewardsManager.CanAfford(manager.Config.HintPrice))
            source.Warm(recorder.Tape);
    }

    /// <summary>The word why a tap starts no search now, or null.</summary>
    public string? Refusal()
    {
        if (Source is null) return NO_HINTS;
        if (GameManager.Instance is not { State: GameState.Playing } manager || PlayRecorder.Current is not { } recorder) return NOT_NOW;
        if (recorder.Tape.Frames > PlayTape.MAX_FRAMES) return TOO_LONG;
        return CurrencyRewardsManager.CanAfford(manager.Config.HintPrice) ? null : _priceText;
    }

    public void HintPressed()
    {
        if (PlayReplay.IsReplaying || _search is not null) return;
        if (GlowingRope is not null)
        {
            HudNotice.Show(Engine, SHOWING_NOTICE);
            return;
        }
        if (Refusal() is { } why)
        {
            OnRefused?.Invoke(why);
            HudNotice.Show(Engine, why switch
            {
                NO_HINTS when Source is null => NO_HINTS_NOTICE,
                TOO_LONG => TOO_LONG_NOTICE,
                NOT_NOW => NOT_NOW_NOTICE,
                _ => $"A hint costs {_priceText} gems",
            });
            return;
        }
        Ask();
    }

    private void Ask()
    {
        if (Source is null || PlayRecorder.Current is not { } recorder || GameManager.Instance is not { } manager) return;
        AskedAtFrame = recorder.Frame;
        _askedAtCuts = recorder.Tape.Cuts.Count;
        _askedAtPhase = manager.CurrentPhaseIndex;
        _search = Source.Start(recorder.Tape.Head(recorder.Frame + 1));
    }

    protected override void OnUpdate()
    {
        if (_search?.Answer is { } answer)
        {
            _search = null;
            Take(answer);
        }
        Refresh();
    }

    private void Take(HintAnswer answer)
    {
        if (GameManager.Instance is not { State: GameState.Playing } manager || PlayRecorder.Current is not { } recorder) return;
        // A cut or a new phase since the question: the answer is for a board that is gone.
        if (recorder.Tape.Cuts.Count != _askedAtCuts || manager.CurrentPhaseIndex != _askedAtPhase)
        {
            Ask();
            return;
        }
        LastAnswer = answer;
        if (answer.Rope is not { } ropeName || manager.Formation?.AllRopes.FirstOrDefault(r => r.Name == ropeName && !r.GameObject.IsDestroyed) is not { } rope)
        {
            switch (answer.None)
            {
                case HintNoneReason.NoWin:
                    OnNone?.Invoke(NO_WIN);
                    NoWayOutPanel.Open(Engine);
                    break;
                case HintNoneReason.NothingToCut:
                    OnNone?.Invoke(NOTHING_TO_CUT);
                    HudNotice.Show(Engine, NOTHING_TO_CUT_NOTICE);
                    break;
                default:
                    OnNone?.Invoke(NOT_FOUND);
                    HudNotice.Show(Engine, NOT_FOUND_NOTICE);
                    break;
            }
            return;
        }
        var price = manager.Config.HintPrice;
        if (CurrencyRewardsManager.Instance is not { } rewards || !rewards.Spend(price, CurrencyRewardsManager.HINT_ITEM))
        {
            HudNotice.Show(Engine, $"A hint costs {_priceText} gems");
            return;
        }
        recorder.NoteSpend(price, CurrencyRewardsManager.HINT_ITEM);
        // The hand points where the search's stroke crossed the rope, or at its middle.
        var near = answer.From != answer.To ? (answer.From + answer.To) * 0.5f
            : new System.Numerics.Vector2((rope.Point1.Transform.Position.X + rope.Point2.Transform.Position.X) * 0.5f, (rope.Point1.Transform.Position.Y + rope.Point2.Transform.Position.Y) * 0.5f);
        _glows.Clear();
        _glows.Add(HintGlow.Show(Engine, rope, near, withHand: true));
        // A stroke that crosses two ropes hanging close cuts both: both glow.
        foreach (var other in answer.Ropes.Skip(1))
            if (manager.Formation?.AllRopes.FirstOrDefault(r => r.Name == other && !r.GameObject.IsDestroyed) is { } also)
                _glows.Add(HintGlow.Show(Engine, also, near, withHand: false));
        OnShown?.Invoke(answer);
    }

    private void Refresh()
    {
        if (_search is { } search)
        {
            // Whole percents: the label is written again only when they change.
            var progress = MathF.Floor((float)search.Progress * 20f) / 20f;
            if (progress == _shownProgress) return;
            _shownProgress = progress;
            _shown = null;
            if (label is not null) label.Text = progress <= 0f ? "…" : $"{progress * 100f:0}%";
            if (face is not null) face.Color = _faceColor;
            return;
        }
        _shownProgress = -1f;
        var why = Refusal();
        var text = why ?? _priceText;
        if (text == _shown) return;
        _shown = text;
        if (label is not null) label.Text = text;
        if (face is not null) face.Color = why is null ? _faceColor : Color.Lerp(_faceColor, UiBuilder.Off, 0.65f);
    }

    // The scene goes (a retry, the next level): its question goes unanswered.
    protected override void OnDestroy() => _search = null;
}
