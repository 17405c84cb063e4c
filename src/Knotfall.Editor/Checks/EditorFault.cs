namespace Knotfall.Editor;

/// <summary>
/// One thing wrong with the board, at the object it concerns: <see cref="Phase"/> and
/// <see cref="ObjectId"/> (a bar, bar point, tile or rope), or the lesson, or the level.
/// <see cref="Path"/> is the place in the file, as validation names it.
/// </summary>
public sealed record EditorFault(FaultKind Kind, int? Phase, string? ObjectId, string Path, string Text)
{
    public bool IsLesson => Path.StartsWith("$.tutorial", StringComparison.Ordinal);
    public bool IsIntroduction => Path.StartsWith("$.introduction", StringComparison.Ordinal);

    /// <summary>Where it is, in words: "phase 2, a3", "the lesson's texts", "the level".</summary>
    public string Where => ObjectId is not null && Phase is { } p ? $"phase {p + 1}, {ObjectId}"
        : Phase is { } only ? $"phase {only + 1}"
        : IsLesson ? Of("the lesson") : IsIntroduction ? Of("the introduction") : "the level";

    /// <summary>The key of the lesson or introduction the path names ("texts" of "$.tutorial.texts[1]"), or null.</summary>
    public string? Key
    {
        get
        {
            var dot = Path.IndexOf('.', 2);
            if (dot < 0) return null;
            var key = Path[(dot + 1)..];
            var end = key.IndexOfAny(['.', '[']);
            return end < 0 ? key : key[..end];
        }
    }

    private string Of(string what) => Key is { } key ? $"{what}'s {key}" : what;

    public override string ToString() => $"{Where}: {Text}";
}
