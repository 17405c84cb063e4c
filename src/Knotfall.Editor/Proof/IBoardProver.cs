namespace Knotfall.Editor;

/// <summary>
/// Runs the playtester on a board, away from the editor's frame: the window host hands the
/// editor one (it starts <c>knotfall playtest</c> as a process of its own); tests hand it a fake.
/// </summary>
public interface IBoardProver
{
    /// <summary>Starts proving the level <paramref name="levelText"/> named <paramref name="name"/>, with the colours and tuning of <paramref name="contentDirectory"/>.</summary>
    ProofJob Start(string levelText, string name, string contentDirectory);
}
