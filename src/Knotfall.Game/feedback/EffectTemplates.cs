using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The game's effect content: templates for the hidden box's shards, the background, a tile's pop
/// and the lose flash, and the recipe of the hidden box's break. Random choices (shard count,
/// sizes, directions) use the engine's random numbers, so a seed gives the same effects.
/// Sprite names used here, which the window host draws: "shard", "bubble", "sparkle"; a sprite
/// renderer without a name is a plain quad.
/// </summary>
public static class EffectTemplates
{
    public const int BACKGROUND_ORDER = -1000;
    public const int EFFECT_ORDER = 60;
    public const int LOSE_FLASH_ORDER = 200;
    /// <summary>The lose flash's animator trigger and state.</summary>
    public const string FLASH_TRIGGER = "Flash";

    private static readonly Color[] CrateColours =
    {
        new(0.76f, 0.55f, 0.31f), new(0.62f, 0.43f, 0.24f), new(0.85f, 0.68f, 0.44f),
    };
    private static readonly Color SkyBlue = new(0.74f, 0.87f, 0.98f);
    private static readonly Color Lavender = new(0.86f, 0.81f, 0.96f);
    private static readonly Color LoseRed = new(0.93f, 0.16f, 0.18f);

    /// <summary>Six to eight crate-coloured shards around a <see cref="FractureExplosion"/> root: the hidden box bursting.</summary>
    public static readonly Template BoxShards = new("BoxShards", BuildBoxShards);

    /// <summary>A soft sky-blue to lavender gradient far behind the board, with faint shapes that turn or pulse in steps of 1/15 s (for <see cref="BackgroundSpawner"/>).</summary>
    public static readonly Template Background = new("Background", BuildBackground);

    /// <summary>
    /// A red flash and shake over the tray region, with red sparks, that removes itself: place it at
    /// the tray in the game scene. Its <see cref="LoseEffect"/> plays it when the level is lost.
    /// </summary>
    public static readonly Template LoseFlash = new("LoseFlash", BuildLoseFlash);

    /// <summary>
    /// The words of a loss: a red pill with white type over the tray, in front of the flash. The
    /// lose flash's <see cref="LoseEffect"/> places it and sets its text.
    /// </summary>
    public static readonly Template<LoseMessage> LoseMessagePill = new("LoseMessage", BuildLoseMessage);

    /// <summary>Red sparks of the lose flash.</summary>
    public static readonly Template LoseSparks = new("LoseSparks", root => BuildBurst(root, LoseRed, count: 12, speed: 5f));

    private static readonly AnimatorController FlashController = BuildFlashController();

    /// <summary>A short burst of bubbles and sparkles in the tile's colour: a tile colour's <see cref="TileData.DestroyedParticlesPrefab"/>.</summary>
    public static Template PopParticles(TileData colour) =>
        new($"PopParticles_{colour.Id}", root => BuildBurst(root, colour.Color, count: 10, speed: 3.5f));

    /// <summary>The hidden box's animator trigger and state: the crate swells and fades.</summary>
    public const string BOX_BREAK_TRIGGER = "Break";
    /// <summary>Seconds from the break to the box's removal: the length of its "Break" animation.</summary>
    public const float BOX_BREAK_SECONDS = 0.15f;

    /// <summary>
    /// The hidden box's break recipe on <paramref name="effect"/>: the box's animator, when given,
    /// plays "Break" (the crate fades), the shards burst at once, the crack sounds (or the given
    /// sound), and the box removes itself when the animation is over. The trigger and the removal
    /// delay match the box's animations (<see cref="BOX_BREAK_TRIGGER"/>, <see cref="BOX_BREAK_SECONDS"/>).
    /// </summary>
    public static void HiddenBoxBreak(TileCollectEffect effect, Animator? animator = null, AudioData? sound = null)
    {
        effect.NOTE = "Hidden box break: the crate fades, shards burst, then the box goes.";
        effect.animate = animator is not null;
        effect.animator = animator;
        effect.animatorTriggerName = BOX_BREAK_TRIGGER;
        effect.spawn = true;
        effect.toSpawn.Add(new PrefabSpawnInfo(BoxShards));
        sound ??= FeedbackObjects.BoxBreakSound(effect.Engine.Audio);
        if (sound is not null)
        {
            effect.playAudio = true;
            effect.audioList.Add(sound);
        }
        effect.selfDestroy = true;
        effect.selfDestroyDelay = BOX_BREAK_SECONDS;
    }

    private static void BuildBoxShards(GameObject root)
    {
        var random = root.Engine.Random;
        var fracture = root.AddComponent<FractureExplosion>();
        fracture.upwardsForce = 0.5f;
        fracture.explosionForce = 1.1f;
        fracture.forceVariation = 0.2f;
        fracture.explosionRadius = 1.5f;
        fracture.destroyAfter = 0.9f;

        var count = random.Range(6, 9);
        for (var i = 0; i < count; i++)
        {
            var angle = (i + random.Range(-0.3f, 0.3f)) * MathF.Tau / count;
            var distance = random.Range(0.12f, 0.3f);
            var shard = root.CreateChild("Shard", new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f));
            shard.Transform.LocalRotationZ = random.Range(-25f, 25f);
            var picture = shard.AddComponent<SpriteRenderer>();
            picture.Sprite = "shard";
            picture.Color = CrateColours[i % CrateColours.Length];
            picture.Size = new Vector2(random.Range(0.22f, 0.34f), random.Range(0.14f, 0.22f));
            picture.SortingOrder = EFFECT_ORDER;
        }
    }

    private static void BuildBackground(GameObject root)
    {
        // The gradient as horizontal bands, sky blue at the top to lavender at the bottom.
        const int BANDS = 16;
        const float WIDTH = 14f, HEIGHT = 22f;
        for (var i = 0; i < BANDS; i++)
        {
            var y = HEIGHT * 0.5f - (i + 0.5f) * HEIGHT / BANDS;
            var band = root.CreateChild("Band", new Vector3(0f, y, 0f));
            var picture = band.AddComponent<SpriteRenderer>();
            picture.Size = new Vector2(WIDTH, HEIGHT / BANDS + 0.05f);
            picture.Color = Color.Lerp(SkyBlue, Lavender, i / (BANDS - 1f));
            picture.SortingOrder = BACKGROUND_ORDER;
        }

        var random = root.Engine.Random;
        var faint = Color.White.WithAlpha(0.16f);
        for (var i = 0; i < 4; i++)
        {
            var shape = root.CreateChild("RoundedShape", new Vector3(random.Range(-4f, 4f), random.Range(-7f, 7f), 0f));
            var size = random.Range(1.2f, 2.2f);
            shape.AddComponent<MeshRenderer>().Configure(new Mesh(MeshShape.RoundedRectangle, new Vector2(size, size), size * 0.3f), faint);
            var spin = shape.AddComponent<Rotate>();
            spin.speed = 1f;
            spin.eulerAngles = new Vector3(0f, 0f, random.Range(-9f, 9f));
            spin.stepsPerSecond = AnimationSteps.BACKGROUND_RATE;
        }
        for (var i = 0; i < 5; i++)
        {
            var bubble = root.CreateChild("Bubble", new Vector3(random.Range(-4f, 4f), random.Range(-7.5f, 7.5f), 0f));
            var size = random.Range(0.6f, 1.4f);
            bubble.AddComponent<MeshRenderer>().Configure(new Mesh(MeshShape.Circle, new Vector2(size, size)), faint.WithAlpha(0.12f));
            var wave = bubble.AddComponent<UIScaleWave>();
            wave._speed = random.Range(0.8f, 1.6f);
            wave._amount = 0.06f;
            wave.stepsPerSecond = AnimationSteps.BACKGROUND_RATE;
        }
    }

    private static MeshRenderer Configure(this MeshRenderer renderer, Mesh mesh, Color colour)
    {
        renderer.Mesh = mesh;
        renderer.Material = new Material(colour);
        renderer.SortingOrder = BACKGROUND_ORDER + 1;
        return renderer;
    }

    private static void BuildBurst(GameObject root, Color colour, int count, float speed)
    {
        const float LIFETIME = 0.6f;
        root.AddComponent<DestroySelfAfter>().seconds = LIFETIME;
        var random = root.Engine.Random;
        for (var i = 0; i < count; i++)
        {
            var angle = (i + random.Range(0f, 0.8f)) * MathF.Tau / count;
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            var piece = root.CreateChild(i % 3 == 0 ? "Sparkle" : "Bubble", dir * 0.1f);
            var picture = piece.AddComponent<SpriteRenderer>();
            picture.Sprite = i % 3 == 0 ? "sparkle" : "bubble";
            picture.Color = Color.Lerp(colour, Color.White, random.Range(0f, 0.4f));
            var size = random.Range(0.12f, 0.28f);
            picture.Size = new Vector2(size, size);
            picture.SortingOrder = EFFECT_ORDER;
            var motion = piece.AddComponent<BurstParticle>();
            motion.velocity = dir * speed * random.Range(0.7f, 1.2f);
            motion.drag = 3f;
            motion.gravity = 2f;
            motion.lifetime = LIFETIME;
        }
    }

    private static void BuildLoseFlash(GameObject root)
    {
        var flash = root.CreateChild("Flash");
        var picture = flash.AddComponent<SpriteRenderer>();
        picture.Size = new Vector2(9.5f, 2.6f);
        picture.Color = LoseRed.WithAlpha(0f);
        picture.SortingOrder = LOSE_FLASH_ORDER;

        var animator = root.AddComponent<Animator>();
        animator.Controller = FlashController;

        var effect = root.AddComponent<TileCollectEffect>();
        effect.NOTE = "Lose: the tray flashes red and shakes, sparks fly, then the flash goes.";
        effect.animate = true;
        effect.animator = animator;
        effect.animatorTriggerName = FLASH_TRIGGER;
        effect.spawn = true;
        effect.toSpawn.Add(new PrefabSpawnInfo(LoseSparks, new Vector3(0f, 0.2f, 0f)));
        effect.toSpawn.Add(new PrefabSpawnInfo(LoseSparks, new Vector3(-2.8f, 0f, 0f), 0.12f));
        effect.toSpawn.Add(new PrefabSpawnInfo(LoseSparks, new Vector3(2.8f, 0f, 0f), 0.24f));
        effect.selfDestroy = true;
        effect.selfDestroyDelay = 0.8f;
        root.AddComponent<LoseEffect>().messagePrefab = LoseMessagePill;
    }

    private static void BuildLoseMessage(GameObject root)
    {
        var edge = root.CreateChild("Edge");
        var edgeMesh = edge.AddComponent<MeshRenderer>();
        edgeMesh.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(4.9f, 1.3f), 0.65f);
        edgeMesh.Material = new Material(Color.White);
        edgeMesh.SortingOrder = LOSE_FLASH_ORDER + 1;
        var pill = root.CreateChild("Pill");
        var pillMesh = pill.AddComponent<MeshRenderer>();
        pillMesh.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(4.7f, 1.1f), 0.55f);
        pillMesh.Material = new Material(LoseRed);
        pillMesh.SortingOrder = LOSE_FLASH_ORDER + 2;
        var text = root.CreateChild("Text");
        var label = text.AddComponent<TextRenderer>();
        label.FontSize = 0.72f;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.45f, 0.05f, 0.08f, 0.6f);
        label.SortingOrder = LOSE_FLASH_ORDER + 3;
        root.AddComponent<LoseMessage>().label = label;
    }

    private static AnimatorController BuildFlashController()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState(FLASH_TRIGGER, 0.6f, SampleFlash);
        controller.OnTrigger(FLASH_TRIGGER, FLASH_TRIGGER);
        return controller;
    }

    /// <summary>Two red pulses that fade, while the flash shakes sideways and settles back at its place.</summary>
    private static void SampleFlash(GameObject root, float t)
    {
        var flash = root.Transform.Find("Flash");
        if (flash is null || flash.GameObject.GetComponent<SpriteRenderer>() is not { } picture) return;
        picture.Color = picture.Color.WithAlpha(0.5f * MathF.Abs(MathF.Sin(MathF.Tau * t)) * (1f - 0.4f * t));
        flash.LocalPosition = new Vector3(0.14f * MathF.Sin(t * 45f) * (1f - t), 0f, 0f);
    }
}
