using Knotfall.Engine.Core;
using Knotfall.Game.Input;

namespace Knotfall.Game.Flow;

/// <summary>
/// How well a level went: it counts the ropes the player cuts in one play of the level (a swipe
/// that cuts two ropes counts two), and when the level is won it weighs them against the level's
/// par (<see cref="StarsFor"/>), keeps the best stars of that level in the store and announces
/// the result with <see cref="OnStarsEarned"/> (before the win screen opens). One per game scene,
/// on the game manager's object.
/// </summary>
public sealed class LevelStars : Behaviour
{
    public const int MAX_STARS = 3;

    /// <summary>Raised once per won level, with what the win earned.</summary>
    public static event Action<StarsResult>? OnStarsEarned;

    /// <summary>Ropes the player has cut in this play of the level.</summary>
    public int Cuts { get; private set; }

    /// <summary>What the win earned, once the level is won; null before.</summary>
    public StarsResult? Result { get; private set; }

    protected override void OnEnable()
    {
        InputHandler.OnRopeCut += CountCut;
        GameManager.OnGameWon += Award;
    }

    protected override void OnDisable()
    {
        InputHandler.OnRopeCut -= CountCut;
        GameManager.OnGameWon -= Award;
    }

    private void CountCut()
    {
        if (Result is null) Cuts++;
    }

    /// <summary>
    /// Stars for a win in <paramref name="cuts"/> against <paramref name="par"/>: 3 within par; 2
    /// within par + 2 or 1.25 × par rounded up, whichever allows more; 1 otherwise. A level with no
    /// par cannot be measured, and its win earns 3.
    /// </summary>
    public static int StarsFor(int cuts, int? par)
    {
        if (par is not { } p || cuts <= p) return MAX_STARS;
        var two = Math.Max(p + 2, (int)Math.Ceiling(1.25 * p));
        return cuts <= two ? 2 : 1;
    }

    private void Award()
    {
        if (Result is not null || GameManager.Instance is not { } manager || manager.GameObject != GameObject) return;
        var level = manager.Level;
        var stars = StarsFor(Cuts, level.Par);
        var before = GameData.LevelStars(level.Name);
        if (stars > before) GameData.SetLevelStars(level.Name, stars);
        Result = new StarsResult(level.LevelAsInt, level.Name, stars, Cuts, level.Par, Math.Max(stars, before));
        OnStarsEarned?.Invoke(Result);
    }
}
