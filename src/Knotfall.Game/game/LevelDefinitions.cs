using System.Numerics;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Flow;

// The authored shape of a level file (content/levels/<name>.json), as read and checked by the
// content loader. Coordinates are world units of a formation authored at the origin.

/// <summary>One phase: its bars (with their points), tiles and ropes.</summary>
public sealed record PhaseDefinition(IReadOnlyList<BarDefinition> Bars, IReadOnlyList<TileDefinition> Tiles, IReadOnlyList<RopeDefinition> Ropes);

/// <summary>A top bar standing at x = 0 and height <see cref="Y"/>; its points are offsets from it.</summary>
public sealed record BarDefinition(string Id, float Y, IReadOnlyList<BarPointDefinition> Points);

public sealed record BarPointDefinition(string Id, float X, float Y);

/// <summary>A tile of a kind (<see cref="Kind"/>): a colour tile (<see cref="Color"/> set), a generator (<see cref="Generator"/> set, its colour queue), ...</summary>
public sealed record TileDefinition(string Id, float X, float Y)
{
    // Only a kind that the fields do not tell is kept, so that two tiles alike are equal however made.
    private readonly TileKind? _kind;

    /// <summary>The tile's kind: the one its file names; a colour tile, a hidden one or a generator as its fields tell.</summary>
    public TileKind Kind
    {
        get => _kind ?? TileKinds.Of(IsGenerator, Hidden);
        init => _kind = TileKinds.ToldByFields(value) ? null : value;
    }

    public string? Color { get; init; }
    public IReadOnlyList<string>? Generator { get; init; }
    public float RopeLength { get; init; } = 1.0f;
    public bool Hidden { get; init; }
    public float? Radius { get; init; }
    public float? Mass { get; init; }
    public float? GravityScale { get; init; }
    public float? Drag { get; init; }
    public float? AngularDrag { get; init; }
    public bool? LockRotation { get; init; }
    public bool IsGenerator => Generator is not null;
}

/// <summary>
/// A rope end: the id of a bar point or tile (<see cref="TargetId"/>), optionally with an authored
/// position; or a bare position with no target, which snaps to the nearest point or tile.
/// </summary>
public sealed record RopeEndDefinition(string? TargetId, Vector2? Position);

public sealed record RopeDefinition(string Id, RopeEndDefinition From, RopeEndDefinition To, bool Breakable = true, float Stiffness = 0.6f);

/// <summary>The scripted lesson of a level (the level file's "tutorial" key).</summary>
public sealed record TutorialDefinition(IReadOnlyList<string> RopesToCutInOrder, IReadOnlyList<float> Delays, IReadOnlyList<string> Texts, IReadOnlyList<float> TextsPositions);

/// <summary>
/// The level's introduction (the level file's "introduction" key): a message shown once per player
/// when the level first starts, pointing at the things of the first phase named in <see cref="PointAt"/>.
/// </summary>
public sealed record IntroductionDefinition(string Text, IReadOnlyList<string> PointAt);
