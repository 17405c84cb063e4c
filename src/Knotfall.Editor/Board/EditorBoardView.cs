using Knotfall.Game.Flow;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Editor;

/// <summary>
/// Draws the phase on screen as the game will show it at its start, with the game's own shapes
/// (glass tiles with their symbols, planks and pegs, ropes, crates over hidden tiles, generator
/// shells with their count) and around it the player's screen: its edges, the HUD band at the top,
/// the tray at the bottom and a dimmed world outside. Nothing here moves or feels physics; the
/// whole picture is built again whenever the board changes.
/// </summary>
public sealed class EditorBoardView : Behaviour
{
    public const int GRID_ORDER = -20, SHADE_ORDER = 150, FRAME_ORDER = 160;
    public static readonly Color GridColor = new(0.2f, 0.3f, 0.5f, 0.10f);
    public static readonly Color GridMajorColor = new(0.2f, 0.3f, 0.5f, 0.22f);
    public static readonly Color ShadeColor = new(0.08f, 0.09f, 0.13f, 0.55f);

    public EditorSession? session;

    private GameObject? _board;
    private int _builtVersion = -1;
    private bool _builtGrid;

    /// <summary>The root of the picture, for tests: one child per bar, tile and rope, named by id.</summary>
    public GameObject? Board => _board;

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Builds the picture again if the board or the grid changed since it was built.</summary>
    public void Refresh()
    {
        if (session is null) return;
        if (_board is not null && _builtVersion == session.Version && _builtGrid == session.SnapToGrid) return;
        _board?.Destroy();
        _board = Engine.CreateObject("EditorBoard");
        _builtVersion = session.Version;
        _builtGrid = session.SnapToGrid;
        if (session.SnapToGrid) AddGrid(_board);
        AddScreen(_board, session.Content.Config.CollectorSlotsAmount, session.Level.Phases.Count);
        var phase = session.Phase;
        foreach (var bar in phase.Bars) AddBar(_board, bar);
        foreach (var rope in phase.Ropes) AddRope(_board, phase, rope);
        foreach (var tile in phase.Tiles) AddTile(_board, tile);
    }

    private static void AddGrid(GameObject root)
    {
        var grid = root.CreateChild("Grid");
        var min = EditorFrame.Min - new Vector2(EditorLayout.FRAME_MARGIN);
        var max = EditorFrame.Max + new Vector2(EditorLayout.FRAME_MARGIN);
        for (var x = MathF.Ceiling(min.X * 2f) / 2f; x <= max.X; x += 0.5f) Line(grid, new Vector2(x, min.Y), new Vector2(x, max.Y), Major(x));
        for (var y = MathF.Ceiling(min.Y * 2f) / 2f; y <= max.Y; y += 0.5f) Line(grid, new Vector2(min.X, y), new Vector2(max.X, y), Major(y));

        static bool Major(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;
        static void Line(GameObject parent, Vector2 a, Vector2 b, bool major)
        {
            var line = parent.CreateChild("GridLine").AddComponent<LineRenderer>();
            line.SetPosition(0, new Vector3(a, 0f));
            line.SetPosition(1, new Vector3(b, 0f));
            line.StartWidth = line.EndWidth = major ? 0.03f : 0.015f;
            line.Color = line.EndColor = major ? GridMajorColor : GridColor;
            line.SortingOrder = GRID_ORDER;
        }
    }

    /// <summary>The player's screen: the tray with its slots, the HUD band, and a shade over the world outside it.</summary>
    private static void AddScreen(GameObject root, int slots, int phases)
    {
        var screen = root.CreateChild("Screen");
        var tray = screen.CreateChild("Tray", new Vector3(EditorFrame.TrayCentre, 0.2f)).AddComponent<MeshRenderer>();
        tray.Mesh = new Mesh(MeshShape.RoundedRectangle, EditorFrame.TraySize, 0.4f);
        tray.Material = new Material(new Color(0.22f, 0.27f, 0.38f), "glossy");
        var slotWidth = 1f;
        for (var i = 0; i < slots; i++)
        {
            var x = slotWidth / 2f - slotWidth * slots / 2f + slotWidth * i;
            var well = screen.CreateChild("Slot", new Vector3(x, MainLevelScene.CollectorPoint.Y, 0.1f)).AddComponent<MeshRenderer>();
            well.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(0.92f, 0.98f), 0.3f);
            well.Material = new Material(new Color(0.33f, 0.39f, 0.52f));
            well.SortingOrder = 1;
        }

        var min = EditorFrame.Min;
        var max = EditorFrame.Max;
        Band(screen, "HudBand", EditorFrame.HudBandBottom, max.Y);
        Band(screen, "RewardBand", EditorFrame.TrayTop, EditorFrame.RewardBandTop);
        AddHudGhosts(screen, phases);

        // The world beyond the screen's edges, shaded: far enough out to cover any zoom.
        const float FAR = 200f;
        Shade(screen, new Vector2(min.X - FAR, min.Y - FAR), new Vector2(min.X, max.Y + FAR));
        Shade(screen, new Vector2(max.X, min.Y - FAR), new Vector2(max.X + FAR, max.Y + FAR));
        Shade(screen, new Vector2(min.X, max.Y), new Vector2(max.X, max.Y + FAR));
        Shade(screen, new Vector2(min.X, min.Y - FAR), new Vector2(max.X, min.Y));
        var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        for (var i = 0; i < 4; i++)
        {
            var edge = screen.CreateChild("Edge").AddComponent<LineRenderer>();
            edge.SetPosition(0, new Vector3(corners[i], 0f));
            edge.SetPosition(1, new Vector3(corners[(i + 1) % 4], 0f));
            edge.StartWidth = edge.EndWidth = 0.05f;
            edge.Color = edge.EndColor = new Color(0.1f, 0.12f, 0.2f, 0.8f);
            edge.SortingOrder = FRAME_ORDER;
        }
    }

    /// <summary>A band across the screen where no tile should start, lightly tinted.</summary>
    private static void Band(GameObject parent, string name, float bottom, float top)
    {
        var min = EditorFrame.Min;
        var max = EditorFrame.Max;
        var band = parent.CreateChild(name, new Vector3(EditorFrame.Centre.X, (bottom + top) * 0.5f, 0f)).AddComponent<MeshRenderer>();
        band.Mesh = new Mesh(MeshShape.Rectangle, new Vector2(max.X - min.X, top - bottom));
        band.Material = new Material(BandColor);
        band.SortingOrder = SHADE_ORDER;
    }

    public static readonly Color BandColor = new(0.16f, 0.2f, 0.3f, 0.16f);
    public static readonly Color GhostColor = new(0.18f, 0.2f, 0.3f, 0.35f);

    /// <summary>
    /// Where the HUD's pieces stand over the board, as faint shapes: the settings button, the level
    /// label, the gems and (with more than one phase) the phase counter, laid out as the HUD lays
    /// them out in its 1080 × 1920 units from the top of the screen.
    /// </summary>
    private static void AddHudGhosts(GameObject parent, int phases)
    {
        var unit = 2f * EditorFrame.HalfHeight / EditorFrame.HUD_REFERENCE_HEIGHT;
        var top = EditorFrame.Max.Y;
        var left = EditorFrame.Min.X;
        var right = EditorFrame.Max.X;
        void Ghost(string name, float centreX, float topDown, float width, float height)
        {
            var ghost = parent.CreateChild(name, new Vector3(centreX, top - (topDown + height * 0.5f) * unit, 0f)).AddComponent<MeshRenderer>();
            ghost.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(width, height) * unit, height * 0.5f * unit);
            ghost.Material = new Material(GhostColor);
            ghost.SortingOrder = SHADE_ORDER + 1;
        }
        Ghost("Settings", left + 100f * unit, 60f, 120f, 120f);
        Ghost("LevelLabel", 0f, 70f, 360f, 120f);
        Ghost("Currency", right - 180f * unit, 80f, 280f, 100f);
        if (phases > 1) Ghost("PhaseLabel", 0f, 200f, 220f, 76f);
    }

    private static void Shade(GameObject parent, Vector2 min, Vector2 max)
    {
        var shade = parent.CreateChild("Shade", new Vector3((min + max) * 0.5f, 0f)).AddComponent<MeshRenderer>();
        shade.Mesh = new Mesh(MeshShape.Rectangle, max - min);
        shade.Material = new Material(ShadeColor);
        shade.SortingOrder = SHADE_ORDER;
    }

    private static void AddBar(GameObject root, EditorBar bar)
    {
        var go = root.CreateChild(bar.Id, new Vector3(0f, bar.Y, 0f));
        var (minX, maxX) = bar.PlankSpan(PhaseTemplateBuilder.PLANK_OVERHANG, 2f);
        var plank = go.CreateChild("Plank", new Vector3((minX + maxX) * 0.5f, 0f, 0.1f)).AddComponent<MeshRenderer>();
        plank.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(maxX - minX, PhaseTemplateBuilder.PLANK_HEIGHT), PhaseTemplateBuilder.PLANK_HEIGHT * 0.5f);
        plank.Material = new Material(BoardTemplates.PlankColor, "glossy");
        plank.SortingOrder = BoardTemplates.BAR_ORDER;
        foreach (var p in bar.Points)
        {
            var peg = go.CreateChild(p.Id, new Vector3(p.X, p.Y, 0f)).AddComponent<MeshRenderer>();
            peg.Mesh = new Mesh(MeshShape.Circle, new Vector2(0.22f));
            peg.Material = new Material(Color.Lerp(BoardTemplates.PlankColor, Color.Black, 0.35f));
            peg.SortingOrder = BoardTemplates.BAR_ORDER + 1;
        }
    }

    private static void AddRope(GameObject root, EditorPhase phase, EditorRope rope)
    {
        var a = phase.EndPosition(rope.From) ?? TargetOf(phase, rope.From);
        var b = phase.EndPosition(rope.To) ?? TargetOf(phase, rope.To);
        if (a is null || b is null) return;
        var line = root.CreateChild(rope.Id).AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(a.Value, 0f));
        line.SetPosition(1, new Vector3(b.Value, 0f));
        line.StartWidth = line.EndWidth = FormationRope.LINE_WIDTH;
        line.Color = line.EndColor = rope.Breakable ? BoardTemplates.RopeColor : FormationRope.ChainColor;
        // A rope that cannot be cut is the game's steel chain here too.
        if (!rope.Breakable) line.Pattern = FormationRope.CHAIN_PATTERN;
        line.SortingOrder = BoardTemplates.ROPE_ORDER;
    }

    private static Vector2? TargetOf(EditorPhase phase, EditorRopeEnd end)
        => EditorChecks.Resolve(phase, end) is { } id ? phase.TargetPosition(id) : null;

    private void AddTile(GameObject root, EditorTile tile)
    {
        var go = root.CreateChild(tile.Id, new Vector3(tile.X, tile.Y, 0f));
        var definition = tile.ToDefinition();
        definition.Kind.BuildEditorLook(go, definition, session!.Content, EditorFrame.DefaultRadius(tile));
    }
}
