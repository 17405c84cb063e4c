namespace Knotfall.Game.Flow;

/// <summary>
/// What reading content gave: the whole content folder (<see cref="GameContent"/>) or one level
/// file (<see cref="LevelData"/>). <see cref="Value"/> is null exactly when there are errors: the
/// game does not start on broken content, it shows <see cref="ErrorLines"/>.
/// </summary>
public sealed class LoadResult<T> where T : class
{
    public LoadResult(T? value, IReadOnlyList<ContentMessage> errors, IReadOnlyList<ContentMessage> warnings)
    {
        Value = errors.Count == 0 ? value : null;
        Errors = errors;
        Warnings = warnings;
    }

    public T? Value { get; }
    public IReadOnlyList<ContentMessage> Errors { get; }
    public IReadOnlyList<ContentMessage> Warnings { get; }
    public bool HasErrors => Errors.Count > 0;

    /// <summary>One line per error, e.g. <c>levels/level-03.json $.phases[0].tiles[4].color: unknown colour "pink"</c>.</summary>
    public IReadOnlyList<string> ErrorLines => Errors.Select(e => e.ToString()).ToList();
    public IReadOnlyList<string> WarningLines => Warnings.Select(w => w.ToString()).ToList();

    /// <summary>
    /// Writes every warning and every error to <paramref name="stderr"/> as <c>warning: …</c> and
    /// <c>error: …</c> lines, the way every tool and host reports content, and returns the value
    /// (null when broken).
    /// </summary>
    public T? Report(TextWriter stderr)
    {
        foreach (var warning in WarningLines) stderr.WriteLine($"warning: {warning}");
        foreach (var error in ErrorLines) stderr.WriteLine($"error: {error}");
        return Value;
    }
}
