namespace Knotfall.Editor;

/// <summary>A column of rows going down an area of the screen, a gap between them.</summary>
public sealed class PanelColumn(UiRect area, float gap)
{
    private float _top = area.Top - gap;
    public float Left => area.X + gap;
    public float Width => area.Width - 2f * gap;
    public float Top => _top;

    /// <summary>The next row of <paramref name="height"/> pixels.</summary>
    public UiRect Next(float height)
    {
        _top -= height;
        var rect = new UiRect(Left, _top, Width, height);
        _top -= gap;
        return rect;
    }

    public void Space(float height) => _top -= height;
}
