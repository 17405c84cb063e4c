using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// A level's introduction: the text the player reads and the ids of the first phase it points at.
/// <see cref="PointAtList"/> keeps how the file writes one id: as a list or as the id alone.
/// </summary>
public sealed class EditorIntroduction
{
    public string Text { get; set; } = "";
    public List<string> PointAt { get; set; } = new();
    public bool PointAtList { get; set; }

    public EditorIntroduction Clone() => new() { Text = Text, PointAt = new(PointAt), PointAtList = PointAtList };
}
