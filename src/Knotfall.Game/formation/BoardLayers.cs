using Knotfall.Engine.Physics;

namespace Knotfall.Game.Formation;

/// <summary>
/// The board's physics layers and which of them collide. Every tile starts on "PlayerTile"; a
/// coloured tile moves itself to "BalloonTile"; the tray's colliders sit on "Collector".
/// </summary>
/// <remarks>
/// The matrix, chosen so that cut tiles always reach the tray:
/// - coloured tiles pass through one another and through generators, so a falling tile never
///   rests on a tile still hanging, and a hanging cluster never jams;
/// - coloured tiles land on the tray;
/// - generators collide with nothing on the board or the tray: a generator cut loose falls out of
///   sight instead of lying on the tray (the tray takes only coloured tiles anyway).
/// The set-up is idempotent, so whichever board object is created first applies it.
/// </remarks>
public static class BoardLayers
{
    public const string PLAYER_TILE = "PlayerTile";
    public const string BALLOON_TILE = "BalloonTile";
    public const string COLLECTOR = "Collector";

    public static void Ensure(PhysicsLayers layers)
    {
        if (layers.NameToLayer(COLLECTOR) >= 0) return;
        var player = layers.Define(PLAYER_TILE);
        var balloon = layers.Define(BALLOON_TILE);
        var collector = layers.Define(COLLECTOR);
        layers.SetCollision(balloon, balloon, false);
        layers.SetCollision(balloon, player, false);
        layers.SetCollision(player, player, false);
        layers.SetCollision(player, collector, false);
        layers.SetCollision(balloon, collector, true);
    }

    public static int Layer(PhysicsLayers layers, string name)
    {
        Ensure(layers);
        return layers.NameToLayer(name);
    }
}
