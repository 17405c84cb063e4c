using System.Globalization;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// A generator ("generator": its queue of colour ids, first out first): a grey shell that lets its
/// tiles down one at a time on ropes of "ropeLength" (<see cref="GeneratorTile"/>). The shell itself
/// never goes into the tray.
/// </summary>
public sealed class GeneratorTileKind : TileKind
{
    public const string KEY = "generator";
    /// <summary>A generator's shell is this much larger than a tile.</summary>
    public const float RADIUS_SCALE = 1.15f;

    public override string Name => "generator";
    public override string Key => KEY;
    public override string? Mechanic => "generator";
    public override float DefaultRadius => BoardTemplates.TILE_RADIUS * RADIUS_SCALE;
    public override bool LetsDownTiles => true;

    /// <summary>The rope length of a generator made in the level editor: its tiles hang well clear of it, long enough to cut.</summary>
    public const float NEW_ROPE_LENGTH = 3f;

    internal override TileDefinition Read(TileKeys keys, TileDefinition tile)
        => tile with { Generator = keys.Colours(KEY, ContentLimits.MAX_GENERATOR_QUEUE, "a generator lets down at most {0} tiles") };

    public override PlayerTile Build(GameObject root, TileDefinition def, GameContent content, string phaseName)
    {
        var go = root.CreateChild(def.Id, new Vector3(def.X, def.Y, 0f));
        var body = go.AddComponent<RigidBody2D>();
        body.Mass = 1.5f;
        body.LinearDrag = BoardTemplates.TILE_DRAG;
        body.AngularDrag = BoardTemplates.TILE_ANGULAR_DRAG;
        body.FreezeRotation = true;
        var radius = PhaseTemplateBuilder.RadiusOf(def);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var label = BuildShell(go, radius);

        var generator = go.AddComponent<GeneratorTile>();
        go.AddComponent<TileEditor>();
        generator.label = label;
        generator.ropeLength = def.RopeLength;
        foreach (var id in def.Generator ?? Array.Empty<string>()) generator.ColorsQueue.Add(PhaseTemplateBuilder.Colour(content, id, def.Id, phaseName));
        return generator;
    }

    public override void BuildLook(GameObject go, TileDefinition def, GameContent content, float radius)
        => BuildShell(go, radius).Text = (def.Generator?.Count ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>The look, and beside it the queue as small tiles in a column, the first to come out at the top.</summary>
    public override void BuildEditorLook(GameObject go, TileDefinition def, GameContent content, float radius)
    {
        BuildLook(go, def, content, radius);
        const float DOT = 0.26f;
        var queue = def.Generator ?? [];
        for (var i = 0; i < queue.Count; i++)
        {
            if (!content.Colors.TryGetValue(queue[i], out var colour)) continue;
            var dot = go.CreateChild($"Queue{i}", new Vector3(radius + DOT * 0.8f, radius - DOT * 0.5f - i * DOT * 1.1f, 0f)).AddComponent<MeshRenderer>();
            dot.Mesh = new Mesh(MeshShape.Circle, new Vector2(DOT));
            dot.Material = new Material(colour.Color, "glossy");
            dot.Overlay = colour.Symbol;
            dot.SortingOrder = BoardTemplates.LABEL_ORDER;
        }
    }

    public override TileDefinition Adopt(TileDefinition tile, string colour)
    {
        var c = tile.Color ?? colour;
        // A rope length the tile was given stays; else the new generator's.
        var given = tile.RopeLength != new TileDefinition("", 0f, 0f).RopeLength;
        return tile with { Kind = this, Generator = [c, c, c], Color = null, Hidden = false, RopeLength = given ? tile.RopeLength : NEW_ROPE_LENGTH };
    }

    public override IEnumerable<TrayTile> TrayTiles(TileDefinition tile)
    {
        var queue = tile.Generator ?? [];
        for (var k = 0; k < queue.Count; k++) yield return new TrayTile(queue[k], $"{tile.Id}#{k + 1}", $"{KEY}[{k}]");
    }

    /// <summary>
    /// The generator's grey shell of <paramref name="radius"/> with, over it, the label that counts
    /// the tiles it still holds (the caller writes the count).
    /// </summary>
    private static TextRenderer BuildShell(GameObject go, float radius)
    {
        var shell = go.CreateChild("Visual").AddComponent<MeshRenderer>();
        shell.Mesh = new Mesh(MeshShape.Circle, new Vector2(radius * 2f));
        shell.Material = new Material(new Color(0.30f, 0.33f, 0.40f), "glossy");
        shell.SortingOrder = BoardTemplates.TILE_ORDER;
        var label = go.CreateChild("Label", new Vector3(0f, 0f, -0.1f)).AddComponent<TextRenderer>();
        label.FontSize = radius;
        label.Color = Color.White;
        label.SortingOrder = BoardTemplates.LABEL_ORDER;
        return label;
    }
}
