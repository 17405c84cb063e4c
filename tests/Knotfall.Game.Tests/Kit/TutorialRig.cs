using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// A headless engine with an empty scene and one tutorial canvas instantiated before the first
/// frame, so that the canvas's first frame is the engine's frame 0 at unscaled time 0.
/// </summary>
internal sealed class TutorialRig : GameRig
{
    public TutorialRig(Vector2? screenSize = null, float tapToContinueDelay = 0.5f)
        : base(new EngineOptions { ScreenSize = screenSize ?? new Vector2(1080, 1920) })
    {
        StartEmptyScene("Tutorial");
        Canvas = Engine.Instantiate(TutorialTemplates.TutorialCanvas(tapToContinueDelay: tapToContinueDelay),
            Vector3.Zero, Quaternion.Identity);
    }

    public TutorialCanvas Canvas { get; }
    public bool Closed => Canvas.GameObject.IsDestroyed;

    /// <summary>Frames run so far; with a fixed frame time the next one begins at FramesRun × dt.</summary>
    public int FramesRun { get; private set; }

    public void Show(bool clickAnywhereToContinue, params Vector2[] hands) =>
        Canvas.Initialize("Cut the rope!", 500f, new Vector2(540, 960), new Vector2(200, 100), hands, clickAnywhereToContinue);

    /// <summary>Runs one frame of <paramref name="dt"/> seconds with the pointer up or down.</summary>
    public void Frame(float dt, bool held)
    {
        Engine.Input.SetPointer(new Vector2(300, 300), held);
        Engine.Tick(dt);
        FramesRun++;
    }

    /// <summary>Runs frames (pointer held as given) until the next frame would begin at <paramref name="time"/>.</summary>
    public void RunUntil(float time, float dt, bool held = false)
    {
        var target = (int)MathF.Round(time / dt);
        while (FramesRun < target) Frame(dt, held);
    }
}
