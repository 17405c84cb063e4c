using Knotfall.Engine.Audio;

namespace Knotfall.Game.Feedback;

/// <summary>
/// One sound as its owner authors it: a clip, its volume, a random pitch spread and a start delay
/// in whole seconds. A record without a clip plays nothing.
/// </summary>
public sealed class AudioData
{
    public AudioClip? audioClip;
    /// <summary>0 to 2.</summary>
    public float volume = 1f;
    /// <summary>Half-width of the uniform random pitch offset, 0 to 1.</summary>
    public float pitchVariation;
    /// <summary>Whole seconds of game time before the clip starts.</summary>
    public uint delay;

    /// <summary>A record of the clip named <paramref name="clipName"/>; a clip the content lacks leaves the record silent.</summary>
    public static AudioData Named(IAudioBackend audio, string clipName, float volume = 1f, float pitchVariation = 0f, uint delay = 0)
        => new() { audioClip = audio.LoadClip(clipName), volume = volume, pitchVariation = pitchVariation, delay = delay };
}
