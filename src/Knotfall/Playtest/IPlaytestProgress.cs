namespace Knotfall.Playtest;

/// <summary>How the playtest tells how far it is: a bar for people, or JSON lines for tools (<c>--progress</c>).</summary>
public interface IPlaytestProgress
{
    /// <summary>One more play or search done, of <paramref name="level"/>.</summary>
    void Step(string level);

    /// <summary>Every play and search is done.</summary>
    void Finish();
}
