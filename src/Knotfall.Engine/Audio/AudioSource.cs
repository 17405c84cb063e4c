using Knotfall.Engine.Core;

namespace Knotfall.Engine.Audio;

/// <summary>A sound source on an object: a clip with volume, pitch and loop. Switching it off (disabled) stops it.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    /// <summary>The volume, 0 to 1; a change reaches a voice that is playing at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice != 0) Engine.Audio.SetVolume(_voice, value);
        }
    }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _voice != 0 && Engine.Audio.IsPlaying(_voice);

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        Stop();
        _voice = Engine.Audio.Play(Clip, _volume, Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Engine.Audio.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }
    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
