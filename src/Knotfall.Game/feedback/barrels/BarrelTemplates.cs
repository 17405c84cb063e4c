using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The advert scene's barrels and the miss sensor, in world units. A barrel is an open box: two
/// walls and a bottom (<see cref="CPIBarrelBottom"/>) below its root, which carries the
/// <see cref="CPIBarrel"/> and its two effects, success first.
/// </summary>
public static class BarrelTemplates
{
    public const float WIDTH = 1.7f;
    public const float HEIGHT = 2f;
    public const float WALL = 0.14f;
    /// <summary>Behind the tiles, so a tile dropping in shows in front of the barrel.</summary>
    public const int BODY_ORDER = 2;
    public const int RIM_ORDER = 30;

    private static readonly Color Dark = new(0.1f, 0.1f, 0.14f, 0.35f);

    /// <summary>A barrel that takes <paramref name="colour"/>, with its effects and sounds.</summary>
    public static Template Barrel(TileData colour, AudioData? collectSound = null, AudioData? failSound = null)
    {
        var pop = EffectTemplates.PopParticles(colour);
        return new Template($"Barrel_{colour.Id}", root =>
        {
            var barrel = root.AddComponent<CPIBarrel>();
            barrel.color = colour;

            var success = root.AddComponent<TileCollectEffect>();
            success.NOTE = "Right colour: a splash of the barrel's colour over its mouth.";
            success.selfDestroy = false;
            success.spawn = true;
            success.toSpawn.Add(new PrefabSpawnInfo(pop, new Vector3(0f, HEIGHT * 0.5f, 0f)));
            AddSound(success, collectSound);

            var failure = root.AddComponent<TileCollectEffect>();
            failure.NOTE = "Wrong colour: the tile bursts into pieces with red sparks.";
            failure.selfDestroy = false;
            failure.spawn = true;
            failure.toSpawn.Add(new PrefabSpawnInfo(EffectTemplates.BoxShards, new Vector3(0f, -HEIGHT * 0.2f, 0f)));
            failure.toSpawn.Add(new PrefabSpawnInfo(EffectTemplates.LoseSparks, new Vector3(0f, -HEIGHT * 0.2f, 0f)));
            AddSound(failure, failSound);

            var body = Shape(root, "Body", MeshShape.RoundedRectangle, Vector2.Zero, new Vector2(WIDTH, HEIGHT), 0.22f, BODY_ORDER);
            body.Overlay = colour.Symbol;
            Shape(root, "Rim", MeshShape.RoundedRectangle, new Vector2(0f, HEIGHT * 0.5f), new Vector2(WIDTH + 0.16f, 0.22f), 0.1f, RIM_ORDER);
            Shape(root, "Band", MeshShape.Rectangle, new Vector2(0f, -HEIGHT * 0.25f), new Vector2(WIDTH, 0.1f), 0f, BODY_ORDER + 1);

            Wall(root, "LeftWall", -(WIDTH - WALL) * 0.5f);
            Wall(root, "RightWall", (WIDTH - WALL) * 0.5f);
            var bottom = root.CreateChild("Bottom", new Vector3(0f, -HEIGHT * 0.5f + WALL * 0.5f, 0f));
            bottom.AddComponent<BoxCollider2D>().Size = new Vector2(WIDTH - 2f * WALL, WALL);
            bottom.AddComponent<CPIBarrelBottom>();

            barrel.OnValidate();
            // The band keeps a darker stripe over the colour, so the barrel reads as a barrel.
            root.Transform.Find("Band")!.GameObject.GetComponent<MeshRenderer>()!.Color = Dark;
        });
    }

    /// <summary>A wide sensor under the barrels: a tile that reaches it has missed.</summary>
    public static Template MissSensor(float width) => new("MissSensor", root =>
    {
        var sensor = root.AddComponent<BoxCollider2D>();
        sensor.Size = new Vector2(width, 0.6f);
        sensor.IsSensor = true;
        root.AddComponent<CPIBarrelWrongCubeCheck>();
    });

    private static void AddSound(TileCollectEffect effect, AudioData? sound)
    {
        if (sound is null) return;
        effect.playAudio = true;
        effect.audioList.Add(sound);
    }

    private static void Wall(GameObject root, string name, float x)
    {
        var wall = root.CreateChild(name, new Vector3(x, 0f, 0f));
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(WALL, HEIGHT);
    }

    private static MeshRenderer Shape(GameObject root, string name, MeshShape shape, Vector2 at, Vector2 size, float radius, int order)
    {
        var renderer = root.CreateChild(name, new Vector3(at, 0f)).AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh(shape, size, radius);
        renderer.SortingOrder = order;
        return renderer;
    }
}
