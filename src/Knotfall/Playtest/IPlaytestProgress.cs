namespace Knotfall.Playtest;

/// <summary>How the playtest tells how far it is: a bar for people, or JSON lines for tools (<c>--progress</c>).</summary>
public interface IPlaytestProgress
{
    /// <summary>One more play or search done, of <paramref name="level"/>.</summary>
    void Step(string level);

    /// <summary>More plays to come than counted at the start (the follow-ups of finished ones).</summary>
    void Add(int more);

    /// <summary>Every play and search is done.</summary>
    void Finish();
}
