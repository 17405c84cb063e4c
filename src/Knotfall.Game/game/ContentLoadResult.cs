namespace Knotfall.Game.Flow;

/// <summary>
/// The outcome of reading the content folder. <see cref="Content"/> is null exactly when there
/// are errors: the game does not start on broken content, it shows <see cref="ErrorLines"/>.
/// </summary>
public sealed class ContentLoadResult
{
    public ContentLoadResult(GameContent? content, IReadOnlyList<ContentMessage> errors, IReadOnlyList<ContentMessage> warnings)
    {
        Content = errors.Count == 0 ? content : null;
        Errors = errors;
        Warnings = warnings;
    }

    public GameContent? Content { get; }
    public IReadOnlyList<ContentMessage> Errors { get; }
    public IReadOnlyList<ContentMessage> Warnings { get; }
    public bool HasErrors => Errors.Count > 0;

    /// <summary>One line per error, e.g. <c>levels/level-03.json $.phases[0].tiles[4].color: unknown colour "pink"</c>.</summary>
    public IReadOnlyList<string> ErrorLines => Errors.Select(e => e.ToString()).ToList();
    public IReadOnlyList<string> WarningLines => Warnings.Select(w => w.ToString()).ToList();
}
