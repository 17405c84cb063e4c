using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Kit;

/// <summary>The game scene of the shipped content, headless: a real game manager and audio manager for the effects to use.</summary>
internal static class GameEffectScene
{
    /// <summary>Loads the game scene, runs <paramref name="beforeFirstFrame"/>, then the first frame (the level start).</summary>
    public static EffectScene Start(Action<EffectScene>? beforeFirstFrame = null)
    {
        var scene = EffectScene.ShippedGame();
        beforeFirstFrame?.Invoke(scene);
        scene.Tick(EffectScene.FRAME);
        return scene;
    }

    public static AudioData Sound(EffectScene scene, string clip) => AudioData.Named(scene.Engine.Audio, clip);

    /// <summary>The clips among <paramref name="names"/> that have started, in order.</summary>
    public static string[] PlayedClips(EffectScene scene, params string[] names) =>
        ((RecordingAudioBackend)scene.Engine.Audio).Played.Select(p => p.Clip).Where(names.Contains).ToArray();
}
