namespace Knotfall.Engine.Audio;

/// <summary>A loaded clip: a name and a length; the backend keeps what it needs to play it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null)
    {
        Name = name;
        Length = length;
        Handle = handle;
    }

    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public object? Handle { get; }
}

/// <summary>What sound sources play through: the window host's audio device, or a recorder when headless.</summary>
public interface IAudioBackend
{
    /// <summary>The clip of that name from the content, or null when there is none.</summary>
    AudioClip? LoadClip(string name);

    /// <summary>Starts a voice; returns a handle for <see cref="Stop"/> and <see cref="IsPlaying"/>.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame by the host to keep streams fed.</summary>
    void Update();
}
