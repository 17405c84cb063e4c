using Knotfall.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// Sound through raylib. Each clip is content/audio/NAME.wav (or .ogg), loaded once with a small
/// pool of aliases so that the same clip can play several times at once, each voice with its own
/// pitch and volume. Without a sound device every call still works and plays nothing, after one
/// warning of our own (the sound library's own messages are silenced). Nothing sounds until
/// <see cref="Open"/> finds the device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NO_DEVICE_WARNING = "audio: no sound device; playing silently";
    private const int VOICES_PER_CLIP = 6;

    private sealed class Clip
    {
        public required Sound[] Voices { get; init; }
        public required int[] VoiceIds { get; init; }
        public int Next;
    }

    private readonly TextWriter _stderr;
    private readonly Dictionary<string, AudioClip?> _clips = new();
    private readonly Dictionary<int, (Clip Clip, int Slot, bool Loop)> _voices = new();
    private readonly List<int> _finished = new();
    private bool _ready;
    private bool _opened;
    private int _nextVoice;

    public RaylibAudioBackend(TextWriter stderr) => _stderr = stderr;

    /// <summary>Opens the sound device, once the window is up and before the first scene loads its clips.</summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        AlsaMessages.Silence();
        // raylib's own line about a missing device would repeat ours.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = IsAudioDeviceReady();
        if (!_ready) _stderr.WriteLine($"warning: {NO_DEVICE_WARNING}");
    }

    /// <summary>The folder the clips are read from (the game's asset folder for audio); set once the content is known.</summary>
    public string? AudioDirectory { get; set; }

    public bool DeviceReady => _ready;

    public AudioClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        var path = FindFile(name);
        if (path is null)
        {
            _stderr.WriteLine($"warning: audio: no clip '{name}' (looked for {name}.wav and {name}.ogg in '{AudioDirectory ?? "(no audio folder)"}')");
            _clips[name] = null;
            return null;
        }
        var wave = LoadWave(path);
        if (wave.SampleCount == 0 || wave.SampleRate == 0)
        {
            _stderr.WriteLine($"warning: audio: cannot read '{path}'");
            UnloadWave(wave);
            _clips[name] = null;
            return null;
        }
        var length = wave.SampleCount / (float)wave.SampleRate;
        Clip? clip = null;
        if (_ready)
        {
            var voices = new Sound[VOICES_PER_CLIP];
            voices[0] = LoadSoundFromWave(wave);
            for (var i = 1; i < voices.Length; i++) voices[i] = LoadSoundAlias(voices[0]);
            clip = new Clip { Voices = voices, VoiceIds = new int[VOICES_PER_CLIP] };
        }
        UnloadWave(wave);
        var result = new AudioClip(name, length, clip);
        _clips[name] = result;
        return result;
    }

    private string? FindFile(string name)
    {
        if (AudioDirectory is null || name.IndexOfAny(['/', '\\']) >= 0) return null;
        foreach (var ext in (ReadOnlySpan<string>)[".wav", ".ogg"])
        {
            var path = Path.Combine(AudioDirectory, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_nextVoice;
        if (clip.Handle is not Clip c) return id; // silent: the voice is over at once
        // The first idle slot, else the one that started longest ago.
        var slot = -1;
        for (var i = 0; i < c.Voices.Length; i++)
        {
            var s = (c.Next + i) % c.Voices.Length;
            if (!IsSoundPlaying(c.Voices[s])) { slot = s; break; }
        }
        if (slot < 0) slot = c.Next;
        c.Next = (slot + 1) % c.Voices.Length;
        _voices.Remove(c.VoiceIds[slot]);
        c.VoiceIds[slot] = id;
        var sound = c.Voices[slot];
        StopSound(sound);
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(sound, MathF.Max(0.01f, pitch));
        PlaySound(sound);
        _voices[id] = (c, slot, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.Clip.Voices[v.Slot]);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || IsSoundPlaying(v.Clip.Voices[v.Slot]));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) SetSoundVolume(v.Clip.Voices[v.Slot], Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        if (!_ready) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            var sound = v.Clip.Voices[v.Slot];
            if (IsSoundPlaying(sound)) continue;
            if (v.Loop) PlaySound(sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) _voices.Remove(id);
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var clip in _clips.Values)
        {
            if (clip?.Handle is not Clip c) continue;
            for (var i = c.Voices.Length - 1; i >= 1; i--) UnloadSoundAlias(c.Voices[i]);
            UnloadSound(c.Voices[0]);
        }
        _clips.Clear();
        CloseAudioDevice();
    }
}
