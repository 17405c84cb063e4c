/*
 * Follows one rope-break burst from its spawn to its end in an effect scene without a board. Time
 * is advanced in two runs: after 0.1 s the specks must be on their way, and after 0.6 s in all the
 * root must be destroyed.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Tests.Formation;

public sealed class BoardBurstTests
{
    [Fact]
    public void A_bursts_specks_fly_out_from_where_it_was_spawned_shrink_fade_and_go_with_it()
    {
        using var scene = new EffectScene();
        var centre = new Vector3(1f, 2f, 0f);
        var root = scene.Engine.Instantiate(BoardTemplates.RopeBreakParticles, centre, Quaternion.Identity);
        var burst = root.GetComponent<BoardBurst>()!;
        var renderer = Assert.Single(root.GetComponents<MeshRenderer>());
        Assert.Equal(6, renderer.Copies!.Length);
        // The six specks are copies inside one renderer, so the burst adds no child objects.
        Assert.Empty(root.Transform.Children);

        scene.RunFor(0.1f);
        // Specks are kept in the root's local space and must be turned into world positions before
        // they are measured against the centre.
        var specks = burst.Specks.Select(s => root.Transform.TransformPoint(s.LocalPosition)).ToList();
        Assert.All(specks, p => Assert.InRange(Vector3.Distance(p, centre), 0.05f, 1f));
        Assert.All(burst.Specks, s => Assert.InRange(s.Scale, 0.01f, 0.99f));
        Assert.True(renderer.Material.Color.A < 1f);
        // What the renderer reports as its bounds holds every speck, so it is drawn while any is on screen.
        var (min, max) = renderer.Bounds;
        Assert.All(specks, p => Assert.True(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y));

        scene.RunFor(0.5f);
        Assert.True(root.IsDestroyed);
    }
}
