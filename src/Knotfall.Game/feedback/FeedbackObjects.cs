using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The feedback objects that the scenes place, with their content: the music player (made once
/// per program run by the start-up scene and kept across loads), the haptics manager of the game
/// scene, and the sound of the hidden box's break.
/// </summary>
public static class FeedbackObjects
{
    public const string MUSIC_CLIP = "music";
    /// <summary>Calm, under the effects.</summary>
    public const float MUSIC_VOLUME = 0.45f;
    public const string BOX_BREAK_CLIP = "box_break";

    /// <summary>
    /// The music manager and its player, a looping "music" source that starts switched off: the
    /// manager's first frame switches it on when the sound setting is on, so music never starts
    /// for a player who turned sound off.
    /// </summary>
    public static MusicManager CreateMusicManager(GameEngine engine)
    {
        var go = engine.CreateObject("MusicManager");
        var source = go.AddComponent<AudioSource>();
        source.Clip = engine.Audio.LoadClip(MUSIC_CLIP);
        source.Volume = MUSIC_VOLUME;
        source.Loop = true;
        source.PlayOnEnable = true;
        source.Enabled = false;
        var manager = go.AddComponent<MusicManager>();
        manager.music = source;
        return manager;
    }

    public static HapticsManager CreateHapticsManager(GameEngine engine)
        => engine.CreateObject("HapticsManager").AddComponent<HapticsManager>();

    /// <summary>The crack of a hidden box breaking open, a little varied so that several boxes do not sound alike.</summary>
    public static AudioData BoxBreakSound(IAudioBackend audio)
        => AudioData.Named(audio, BOX_BREAK_CLIP, volume: 0.85f, pitchVariation: 0.06f);
}
