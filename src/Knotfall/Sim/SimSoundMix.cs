using Knotfall.Engine.Audio;

namespace Knotfall.Sim;

/// <summary>
/// What a headless run would have sounded like: the clips of the content's audio folder, and a
/// mixdown of every clip that started, at its start time on the run's clock, with its pitch and
/// volume, written as one 16-bit mono 44.1 kHz WAV file when the run is over. Looping clips (the
/// music) are left out unless asked for; then each plays from its start until it is stopped or
/// the run ends.
/// </summary>
public sealed class SimSoundMix
{
    public const int SAMPLE_RATE = 44100;
    public const string AUDIO_FOLDER = "audio";

    private readonly IReadOnlyDictionary<string, WavFile> _clips;
    private readonly bool _withLoops;
    private readonly AudioMixer _mixer = new(SAMPLE_RATE);
    private readonly List<(PlayedSound Sound, double Start)> _openLoops = new();

    public SimSoundMix(IReadOnlyDictionary<string, WavFile> clips, bool withLoops)
    {
        _clips = clips;
        _withLoops = withLoops;
    }

    /// <summary>
    /// Reads every WAV file of <paramref name="folder"/>, by clip name (the file name without
    /// ".wav"). A file that cannot be read is left out and its problem, naming the file, is added to
    /// <paramref name="problems"/>.
    /// </summary>
    public static Dictionary<string, WavFile> LoadClips(string folder, List<string> problems)
    {
        var clips = new Dictionary<string, WavFile>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return clips;
        foreach (var path in Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal))
        {
            try { clips[Path.GetFileNameWithoutExtension(path)] = WavFile.Read(path); }
            catch (InvalidDataException e) { problems.Add($"sound left out: {e.Message}"); }
        }
        return clips;
    }

    /// <summary>
    /// Checks before the run that the output file can be written, so that a bad path is a bad
    /// option (exit 2) and not a run whose sound is lost at the end.
    /// </summary>
    public static bool CanWrite(SimOptions options, TextWriter stderr)
    {
        if (options.AudioOutPath is not { } path) return true;
        try
        {
            using (File.Create(path)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"knotfall sim: {Cli.PathChecks.CannotWrite("--audio-out", path, e)}");
            return false;
        }
    }

    /// <summary>Mixes in one start; returns what is wrong with it when it cannot be mixed (no such file, a pitch of 0 or less), else null.</summary>
    public string? Start(PlayedSound sound)
    {
        if (sound.Loop)
        {
            if (_withLoops) _openLoops.Add((sound, sound.UnscaledTime));
            return null;
        }
        return Mix(sound, sound.UnscaledTime, end: null);
    }

    /// <summary>A looping clip stopped at <paramref name="time"/>: it is mixed from its start until then.</summary>
    public string? Stop(PlayedSound sound, double time)
    {
        var i = _openLoops.FindIndex(l => l.Sound == sound);
        if (i < 0) return null;
        var start = _openLoops[i].Start;
        _openLoops.RemoveAt(i);
        return Mix(sound, start, Math.Max(start, time));
    }

    /// <summary>Ends every loop still playing at <paramref name="endTime"/>, pads the mix to it and writes the file.</summary>
    public void Write(string path, double endTime)
    {
        foreach (var (sound, start) in _openLoops.ToList()) Mix(sound, start, Math.Max(start, endTime));
        _openLoops.Clear();
        _mixer.ExtendTo(Math.Max(0, endTime));
        _mixer.WriteWav(path);
    }

    public double Duration => _mixer.Duration;

    private string? Mix(PlayedSound sound, double start, double? end)
    {
        if (!_clips.TryGetValue(sound.Clip, out var wav)) return $"no {sound.Clip}.wav to mix";
        if (!(sound.Pitch > 0) || !float.IsFinite(sound.Pitch) || !(sound.Volume >= 0) || !float.IsFinite(sound.Volume))
            return $"{sound.Clip} left out of the mix: pitch {sound.Pitch}, volume {sound.Volume}";
        if (end is { } stop) _mixer.AddLoop(wav.Samples, wav.SampleRate, start, stop, sound.Pitch, sound.Volume);
        else _mixer.Add(wav.Samples, wav.SampleRate, start, sound.Pitch, sound.Volume);
        return null;
    }
}
