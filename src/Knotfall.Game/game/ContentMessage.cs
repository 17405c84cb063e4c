namespace Knotfall.Game.Flow;

/// <summary>
/// One problem found in the content: the file (relative to the content folder, e.g.
/// "levels/level-03.json"), the JSON path inside it ("$.phases[0].tiles[4].color", or empty when
/// the whole file is meant) and what is wrong.
/// </summary>
public sealed record ContentMessage(string File, string Path, string Text)
{
    public override string ToString() => Path.Length == 0 ? $"{File}: {Text}" : $"{File} {Path}: {Text}";
}
