namespace Knotfall.Game.Flow;

/// <summary>The outcome of reading one level file. <see cref="Level"/> is null exactly when there are errors.</summary>
public sealed class LevelLoadResult
{
    public LevelLoadResult(LevelData? level, IReadOnlyList<ContentMessage> errors, IReadOnlyList<ContentMessage> warnings)
    {
        Level = errors.Count == 0 ? level : null;
        Errors = errors;
        Warnings = warnings;
    }

    public LevelData? Level { get; }
    public IReadOnlyList<ContentMessage> Errors { get; }
    public IReadOnlyList<ContentMessage> Warnings { get; }
    public bool HasErrors => Errors.Count > 0;
    public IReadOnlyList<string> ErrorLines => Errors.Select(e => e.ToString()).ToList();
    public IReadOnlyList<string> WarningLines => Warnings.Select(w => w.ToString()).ToList();
}
