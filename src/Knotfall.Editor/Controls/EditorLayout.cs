using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// Where the editor's parts sit in the window: the tool bar along the top, the panel on the
/// right, the status line under the board and the board in what is left. Sizes follow the
/// window (<see cref="Scale"/> is 1 at 1280 × 800), so the editor works at any window size.
/// </summary>
public sealed class EditorLayout
{
    public const float BASE_WIDTH = 1280f;
    public const float BASE_HEIGHT = 800f;
    /// <summary>The smallest window the editor opens or shrinks to: every text stays readable (none under <see cref="MIN_TEXT"/> pixels) and the tool bar keeps its keys.</summary>
    public const int MIN_WIDTH = 1024, MIN_HEIGHT = 640;
    /// <summary>No text of the editor is drawn smaller than this, in pixels.</summary>
    public const float MIN_TEXT = 11f;
    /// <summary>World units left around the player's screen inside the board area.</summary>
    public const float FRAME_MARGIN = 0.7f;

    private EditorLayout(Vector2 screen)
    {
        ScreenSize = screen;
        Scale = Math.Clamp(MathF.Min(screen.X / BASE_WIDTH, screen.Y / BASE_HEIGHT), 0.5f, 3f);
        var toolbar = 46f * Scale;
        var status = 26f * Scale;
        var panel = MathF.Min(350f * Scale, screen.X * 0.45f);
        Toolbar = new UiRect(0f, screen.Y - toolbar, screen.X, toolbar);
        Panel = new UiRect(screen.X - panel, 0f, panel, screen.Y - toolbar);
        StatusBar = new UiRect(0f, 0f, screen.X - panel, status);
        Board = new UiRect(0f, status, screen.X - panel, MathF.Max(1f, screen.Y - toolbar - status));
    }

    public static EditorLayout For(Vector2 screen) => new(new Vector2(MathF.Max(screen.X, 1f), MathF.Max(screen.Y, 1f)));

    public Vector2 ScreenSize { get; }
    public float Scale { get; }
    public UiRect Toolbar { get; }
    public UiRect Panel { get; }
    public UiRect StatusBar { get; }
    public UiRect Board { get; }

    /// <summary>Text height of the panel, in pixels.</summary>
    public float FontSize => 15f * Scale;
    public float RowHeight => 28f * Scale;
    public float Gap => 6f * Scale;

    /// <summary>
    /// The camera that shows the player's screen whole in the board area (times <paramref name="zoom"/>,
    /// moved by <paramref name="pan"/> world units): pixels per unit, the camera's position and its
    /// orthographic size (half the window's height in world units).
    /// </summary>
    public (float PixelsPerUnit, Vector2 Position, float OrthographicSize) Camera(float zoom, Vector2 pan)
    {
        var size = EditorFrame.Max - EditorFrame.Min + new Vector2(2f * FRAME_MARGIN);
        var fit = MathF.Min(Board.Width / size.X, Board.Height / size.Y);
        var ppu = MathF.Max(1e-3f, fit * zoom);
        var screenCentre = ScreenSize * 0.5f;
        var position = EditorFrame.Centre + pan - (Board.Centre - screenCentre) / ppu;
        return (ppu, position, ScreenSize.Y / (2f * ppu));
    }
}
