using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The level map: every level of the opening list in order, four to a row (finished ones with
/// their best stars, the player's next one ringed, later ones locked), then the rotation's boards
/// as encores ("Encore 1: Lanterns"). A finished level or encore can be played again from here,
/// and the next one played; a locked one says what opens it. The list scrolls a row at a time
/// (the wheel, a drag, the arrow keys, the arrow buttons) in a window of
/// <see cref="VISIBLE_ROWS"/> rows, opening with the player's next level in view. The game
/// stands still while the map is open (it covers the board); closing it (Back, Esc) restores the
/// pause as it was.
/// </summary>
public sealed class LevelMap : Behaviour
{
    public const int VISIBLE_ROWS = 5;
    public const int LEVELS_PER_ROW = 4;
    public const string ENCORES_HEADING = "Encores";
    public const string ID_PREFIX_LEVEL = "map.level.";
    public const string ID_PREFIX_ENCORE = "map.encore.";

    public static event Action? OnSpawned;
    public static event Action? OnClosed;
    /// <summary>Raised for a press that the map answered in place: an arrow, a locked level.</summary>
    public static event Action? OnPressed;
    /// <summary>Raised when a level is chosen to play, before the scene reloads.</summary>
    public static event Action<LevelMapEntry>? OnLevelChosen;

    /// <summary>The window's rows, top to bottom.</summary>
    public List<LevelMapRow> rows = new();
    public UIText? totalLabel;
    /// <summary>Says why a locked level cannot be played yet, when one is pressed.</summary>
    public UIText? hintLabel;
    public UIButton? upButton;
    public UIButton? downButton;
    /// <summary>Where a drag scrolls the list.</summary>
    public UIRect? listArea;
    /// <summary>Layout units from one row to the next: a drag this far moves the list one row.</summary>
    public float rowPitch = 200f;

    private readonly List<LevelMapEntry> _levels = new();
    private readonly List<LevelMapEntry> _encores = new();
    // What the list holds, row by row: a row of levels (from that index), the heading, or an encore.
    private readonly List<(LineKind Kind, int Index)> _lines = new();
    private int _firstLine;
    private float _timeScaleBefore = 1f;
    private bool _dragging;
    private float _dragStartY;
    private int _dragStartLine;
    // A drag that scrolled the list: the release that ends it chooses nothing.
    private bool _dragScrolled;

    private enum LineKind { Levels, Heading, Encore }

    public IReadOnlyList<LevelMapEntry> Levels => _levels;
    public IReadOnlyList<LevelMapEntry> Encores => _encores;
    /// <summary>The index of the list's row at the top of the window.</summary>
    public int FirstVisibleLine => _firstLine;
    public int LineCount => _lines.Count;

    protected override void OnCreate()
    {
        _timeScaleBefore = Time.TimeScale;
        TimeManager.SetTimeScale(0f);
        if (GameManager.Instance?.levels is { } levels) Build(levels);
        if (hintLabel is not null) hintLabel.Text = "";
        ScrollTo(LineOfNext() - 1);
        OnSpawned?.Invoke();
    }

    private void Build(LevelsData levels)
    {
        var finished = GameData.LevelsFinished;
        var opening = levels.initialLevels;
        for (var i = 0; i < opening.Count; i++)
        {
            var number = i + 1;
            var state = number <= finished ? LevelMapEntryState.Finished : number == finished + 1 ? LevelMapEntryState.Next : LevelMapEntryState.Locked;
            var hint = $"Level {number} opens when you finish level {number - 1}.";
            _levels.Add(new LevelMapEntry(ID_PREFIX_LEVEL + Text(number), Text(number), opening[i], number, state, GameData.LevelStars(opening[i].Name), hint));
        }
        var rotation = levels.mainRotation;
        // Encore k is won once the player has come past its first turn; the next one is where the rotation stands.
        var next = finished >= opening.Count && rotation.Count > 0 ? (finished - opening.Count) % rotation.Count + 1 : 0;
        for (var k = 1; k <= rotation.Count; k++)
        {
            var level = rotation[k - 1];
            var state = k == next ? LevelMapEntryState.Next
                : finished >= levels.EncoreLevelNumber(k) ? LevelMapEntryState.Finished
                : LevelMapEntryState.Locked;
            // The next encore is played as the player's next level; a finished one as its first turn.
            var number = state == LevelMapEntryState.Next ? GameData.AddWithoutWrapping(finished, 1) : levels.EncoreLevelNumber(k);
            var hint = k == 1 || finished < opening.Count
                ? $"The encores open when you finish level {opening.Count}."
                : $"Encore {k} opens when you finish encore {k - 1}.";
            _encores.Add(new LevelMapEntry(ID_PREFIX_ENCORE + Text(k), EncoreLabel(k, level), level, number, state, GameData.LevelStars(level.Name), hint));
        }

        for (var i = 0; i < _levels.Count; i += LEVELS_PER_ROW) _lines.Add((LineKind.Levels, i));
        if (_encores.Count > 0) _lines.Add((LineKind.Heading, 0));
        for (var k = 0; k < _encores.Count; k++) _lines.Add((LineKind.Encore, k));
        if (totalLabel is not null) totalLabel.Text = TotalText();
    }

    /// <summary>"Encore 3: Spout welds": the encore's place and its board's name.</summary>
    public static string EncoreLabel(int encore, LevelData level) => $"Encore {Text(encore)}: {BoardTitle(level.Name)}";

    /// <summary>A board's name as a title: "spout-welds" is "Spout welds".</summary>
    public static string BoardTitle(string name)
    {
        var words = name.Replace('_', ' ').Replace('-', ' ').Trim();
        return words.Length == 0 ? name : char.ToUpperInvariant(words[0]) + words[1..];
    }

    /// <summary>The best stars of every board on the map (a board both in the list and an encore once), out of three each.</summary>
    private string TotalText()
    {
        var boards = new HashSet<string>(StringComparer.Ordinal);
        var total = 0;
        foreach (var entry in _levels.Concat(_encores))
            if (boards.Add(entry.Level.Name)) total += entry.Stars;
        return $"{Text(total)} of {Text(boards.Count * LevelStars.MAX_STARS)} stars";
    }

    private int LineOfNext()
    {
        for (var i = 0; i < _levels.Count; i++)
            if (_levels[i].State == LevelMapEntryState.Next) return i / LEVELS_PER_ROW;
        var opening = (_levels.Count + LEVELS_PER_ROW - 1) / LEVELS_PER_ROW;
        for (var k = 0; k < _encores.Count; k++)
            if (_encores[k].State == LevelMapEntryState.Next) return opening + 1 + k;
        return 0;
    }

    /// <summary>Puts list row <paramref name="line"/> at the top of the window (kept within the list) and fills the window's rows.</summary>
    public void ScrollTo(int line)
    {
        _firstLine = Math.Clamp(line, 0, Math.Max(0, _lines.Count - rows.Count));
        for (var r = 0; r < rows.Count; r++)
        {
            var index = _firstLine + r;
            if (index >= _lines.Count) { rows[r].Hide(); continue; }
            var (kind, at) = _lines[index];
            switch (kind)
            {
                case LineKind.Levels: rows[r].ShowLevels(_levels, at, Choose); break;
                case LineKind.Heading: rows[r].ShowHeading(ENCORES_HEADING); break;
                default: rows[r].ShowEncore(_encores[at], Choose); break;
            }
        }
        ShowArrow(upButton, _firstLine > 0);
        ShowArrow(downButton, _firstLine + rows.Count < _lines.Count);
    }

    // An arrow with nothing more that way fades and takes no press.
    private static void ShowArrow(UIButton? arrow, bool usable)
    {
        if (arrow is null) return;
        arrow.Interactable = usable;
        if (arrow.GetComponent<UIImage>() is { } face) face.Color = face.Color.WithAlpha(usable ? 1f : 0.35f);
    }

    /// <summary>The arrow buttons: a window's worth of rows less one, so that a row stays in view.</summary>
    public void UpPressed()
    {
        OnPressed?.Invoke();
        ScrollTo(_firstLine - Math.Max(1, rows.Count - 1));
    }

    public void DownPressed()
    {
        OnPressed?.Invoke();
        ScrollTo(_firstLine + Math.Max(1, rows.Count - 1));
    }

    private void Choose(LevelMapEntry entry)
    {
        if (_dragScrolled) return;
        if (entry.State == LevelMapEntryState.Locked)
        {
            OnPressed?.Invoke();
            if (hintLabel is not null) hintLabel.Text = entry.LockedHint;
            return;
        }
        OnLevelChosen?.Invoke(entry);
        GameManager.Instance?.PlayLevel(entry.Level, entry.Number);
    }

    public void ClosePressed()
    {
        if (GameObject.IsDestroyed) return;
        TimeManager.SetTimeScale(_timeScaleBefore);
        OnClosed?.Invoke();
        GameObject.Destroy();
    }

    protected override void OnUpdate()
    {
        if (Input.IsKeyPressed(Key.Escape)) ClosePressed();
        if (Input.IsKeyPressed(Key.Up)) ScrollTo(_firstLine - 1);
        if (Input.IsKeyPressed(Key.Down)) ScrollTo(_firstLine + 1);
        if (Input.Scroll != 0f) ScrollTo(_firstLine - Math.Sign(Input.Scroll));
        Drag();
    }

    // A press in the list that moves up or down scrolls it a row for every row's height it travels.
    private void Drag()
    {
        var pointer = Input.PointerPosition;
        if (Input.PrimaryPressed)
        {
            _dragScrolled = false;
            _dragging = listArea is not null && listArea.Contains(pointer);
            _dragStartY = pointer.Y;
            _dragStartLine = _firstLine;
        }
        if (_dragging && Input.PrimaryHeld && listArea is not null)
        {
            var rowsMoved = (int)((pointer.Y - _dragStartY) / (rowPitch * listArea.Scale));
            if (rowsMoved != 0) _dragScrolled = true;
            // Dragging up brings later rows into view (screen y grows upwards).
            if (_dragStartLine + rowsMoved != _firstLine) ScrollTo(_dragStartLine + rowsMoved);
        }
        if (!Input.PrimaryHeld)
        {
            _dragging = false;
            if (!Input.PrimaryPressed) _dragScrolled = false;
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
