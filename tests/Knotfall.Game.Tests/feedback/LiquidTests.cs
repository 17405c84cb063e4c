/*
 * Drives the Liquid component frame by frame and reads back the shader values it leaves on its
 * renderer's material. The wobble tests build a Fixture, move the object with Step and compare
 * `_WobbleX` with a value worked out from the distance moved and the frame time. A frame measures
 * against the position Liquid last recorded, so the sequence of steps matters as much as their
 * size. The fill variation test builds its own seeded scene instead, because it needs to configure
 * the component before it wakes.
 */
using System.Numerics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;

namespace Knotfall.Game.Tests.Feedback;

public class LiquidTests
{
    private sealed class Fixture
    {
        public readonly EffectScene Scene = new();
        public readonly Material Shared = new(Color.White, "liquid");
        public readonly MeshRenderer Renderer;
        public readonly Liquid Liquid;

        public Fixture(float maxWobble = 10f)
        {
            var go = Scene.Create("Tile", new Vector3(1f, 2f, 0f));
            Renderer = go.AddComponent<MeshRenderer>();
            Renderer.Material = Shared;
            Liquid = go.AddComponent<Liquid>();
            // The fields are filled in before any frame runs, so the first Step already works with
            // the given limit and renderer.
            Liquid.maxWobble = maxWobble;
            Liquid.meshRenderer = Renderer;
            Liquid.mesh = Renderer.Mesh;
        }

        /// <summary>
        /// Looked up through the renderer on each read, because Liquid swaps the shared material
        /// for a copy and a kept reference would miss the values.
        /// </summary>
        public float WobbleX => Renderer.Material.GetFloat("_WobbleX");

        /// <summary>Moves the object by <paramref name="dx"/> and runs one frame.</summary>
        public void Step(float dx, float dt = EffectScene.FRAME)
        {
            // The move comes before the tick, so the same frame sees it as speed: 0.02 in a 0.02 s
            // frame is 1 unit/s.
            Liquid.Transform.Position += new Vector3(dx, 0f, 0f);
            Scene.Tick(dt);
        }
    }

    /// <summary>Moving right at 1 unit/s gives a speed of −1 (previous minus current): −10, less 2% recovery.</summary>
    [Theory]
    [InlineData(0.02f, -9.8f)]   // right at 1 unit/s
    [InlineData(-0.02f, 9.8f)]   // left at 1 unit/s
    [InlineData(0.01f, -4.9f)]   // half the speed, half the wobble
    [InlineData(1f, -9.8f)]      // far beyond the limit: clamped to maxWobble first
    public void Sideways_speed_sets_the_wobble(float dxPerFrame, float expected)
    {
        var f = new Fixture();
        f.Step(dxPerFrame);

        // For 0.01 the speed is −0.5, times 10 is −5, less 2% is −4.9. For 1 the product is −500,
        // which is clamped to −10 before the 2% comes off, hence −9.8 and not −10.
        Assert.Equal(expected, f.WobbleX, 4);
        Assert.Equal(0f, f.Renderer.Material.GetFloat("_WobbleZ"));
        // The mesh is centred on the object, so the surface sits 1 − fill below the centre.
        var fill = f.Renderer.Material.GetVector("_FillAmount");
        Assert.Equal(0f, fill.X, 5);
        // With the default fill of 0.8 this is −(1 − 0.8) = −0.2.
        Assert.Equal(-0.2f, fill.Y, 5);
        Assert.Equal(0f, fill.Z, 5);
        Assert.Equal(0f, fill.W);
    }

    [Fact]
    public void Writes_to_its_own_copy_of_the_material()
    {
        var f = new Fixture();
        f.Step(0.02f);

        Assert.NotSame(f.Shared, f.Renderer.Material);
        Assert.False(f.Shared.HasProperty("_WobbleX"));
        Assert.Equal("liquid", f.Renderer.Material.Shader);
    }

    [Fact]
    public void Below_time_scale_a_tenth_it_freezes_and_the_next_frame_measures_the_whole_move()
    {
        var f = new Fixture();
        f.Step(0.002f);
        Assert.Equal(-0.98f, f.WobbleX, 4);
        var fill = f.Renderer.Material.GetVector("_FillAmount");

        f.Scene.Engine.Time.TimeScale = 0.05f;
        // Each step still moves the object, 0.006 in all, while the wobble and the fill vector
        // must keep their earlier values.
        for (var i = 0; i < 3; i++) f.Step(0.002f);
        Assert.Equal(-0.98f, f.WobbleX, 4);
        Assert.Equal(fill, f.Renderer.Material.GetVector("_FillAmount"));

        // Resumed without moving: the speed still covers the 0.006 moved during the pause.
        f.Scene.Engine.Time.TimeScale = 1f;
        f.Step(0f);
        // 0.006 / 0.02 = 0.3 units/s, which gives −3 and then −2.94; the −0.98 from before the
        // pause is not added on top.
        Assert.Equal(-0.006f / 0.02f * 10f * 0.98f, f.WobbleX, 4);
    }

    [Fact]
    public void Fill_variation_changes_the_fill_once_within_its_range()
    {
        using var scene = new EffectScene(seed: 7);
        var go = scene.Create("Tile");
        var liquid = go.AddComponent<Liquid>();
        Assert.Equal(0.8f, liquid.fillAmount);

        var varied = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            var other = scene.Create("Tile");
            // Inactive while the component is added, so that fillVariation is set before
            // activation applies it; on an active object the variation would come too late.
            other.SetActive(false);
            var l = other.AddComponent<Liquid>();
            l.fillVariation = 0.2f;
            other.SetActive(true);
            varied.Add(l.fillAmount);
        }
        Assert.All(varied, v => Assert.InRange(v, 0.6f, 1.0f));
        // The range check alone would also pass if the fill never changed; differing values show
        // that it is really varied.
        Assert.True(varied.Distinct().Count() > 1);
    }
}
