namespace Knotfall.Engine.Audio;

/// <summary>One start of a clip, as a headless run records it.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, bool Loop, double UnscaledTime);

/// <summary>Plays nothing and records every start; clips are whatever <see cref="ClipLengths"/> names (or 1 s).</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (PlayedSound Sound, bool Stopped)> _voices = new();
    private int _next = 1;

    public Func<double> Clock { get; set; } = () => 0;
    public Dictionary<string, float> ClipLengths { get; } = new();
    public List<PlayedSound> Played { get; } = new();
    public event Action<PlayedSound>? Started;
    /// <summary>A voice stopped (switched off or its object gone), with the time on <see cref="Clock"/>.</summary>
    public event Action<PlayedSound, double>? Stopped;

    public AudioClip? LoadClip(string name) => new(name, ClipLengths.TryGetValue(name, out var l) ? l : 1f);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var s = new PlayedSound(clip.Name, volume, pitch, loop, Clock());
        Played.Add(s);
        _voices[_next] = (s, false);
        Started?.Invoke(s);
        return _next++;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped) return;
        _voices[voice] = (v.Sound, true);
        Stopped?.Invoke(v.Sound, Clock());
    }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Stopped;
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}
