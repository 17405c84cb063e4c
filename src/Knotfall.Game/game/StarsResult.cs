namespace Knotfall.Game.Flow;

/// <summary>A won level's stars: earned this time (<see cref="Stars"/>) and the best of every win of it (<see cref="Best"/>).</summary>
public sealed record StarsResult(int Level, string Name, int Stars, int Cuts, int? Par, int Best)
{
    /// <summary>Fewer cuts than par: worth saying so.</summary>
    public bool UnderPar => Par is { } par && Cuts < par;
}
