using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;

namespace Knotfall.Game.Formation;

/// <summary>
/// The board mechanics' part of the object templates: the hidden box's break (its animator and
/// effect recipe), the liquid inside every tile, and the authoring aids on tiles and formations.
/// The board's templates call these while they build.
/// </summary>
public static class MechanicsTemplates
{
    /// <summary>Width of the hidden box against the tile's radius: wide enough to cover the tile even at its 1.4× swell before a pop.</summary>
    public const float BOX_SIZE_IN_RADII = 2.9f;
    public const float LID_SIZE_IN_RADII = 2.1f;
    /// <summary>The box's animations: "Idle", and "Break", in which it fades over <see cref="EffectTemplates.BOX_BREAK_SECONDS"/>.</summary>
    public static readonly AnimatorController BoxAnimations = BuildBoxAnimations();

    /// <summary>Gives the box object under a tile its animator and its break recipe.</summary>
    public static void DressHiddenBox(GameObject box)
    {
        var animator = box.AddComponent<Animator>();
        animator.Controller = BoxAnimations;
        var effect = box.AddComponent<TileCollectEffect>();
        EffectTemplates.HiddenBoxBreak(effect, animator);
    }

    /// <summary>
    /// The coloured liquid in a tile's glass orb: the renderer's material receives "_WobbleX",
    /// "_WobbleZ" and "_FillAmount" as the tile swings.
    /// </summary>
    public static Liquid AddLiquid(MeshRenderer orb)
    {
        var liquid = orb.GameObject.AddComponent<Liquid>();
        liquid.meshRenderer = orb;
        liquid.mesh = orb.Mesh;
        liquid.fillAmount = 0.62f;
        liquid.fillVariation = 0.04f;
        return liquid;
    }

    /// <summary>The aids on a formation's root: the build-limits outline and the origin snap (both gone outside <c>--dev</c>).</summary>
    public static void AddFormationAids(GameObject root)
    {
        root.AddComponent<TileFormationEditor>();
        root.AddComponent<BuildLimits>();
    }

    private static AnimatorController BuildBoxAnimations()
    {
        var c = new AnimatorController();
        c.AddState("Idle");
        c.AddState(EffectTemplates.BOX_BREAK_TRIGGER, EffectTemplates.BOX_BREAK_SECONDS, SampleBreak);
        c.OnTrigger(EffectTemplates.BOX_BREAK_TRIGGER, EffectTemplates.BOX_BREAK_TRIGGER);
        return c;
    }

    // Only while a box breaks, for a tenth of a second or so: the list is not worth caching.
    private static void SampleBreak(GameObject box, float t)
    {
        foreach (var renderer in box.GetComponentsInChildren<MeshRenderer>())
            renderer.Material.Color = renderer.Material.Color.WithAlpha(1f - t);
    }
}
