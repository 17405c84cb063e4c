using Knotfall.Engine.Audio;
using Knotfall.Engine.Haptics;

namespace Knotfall.Sim;

/// <summary>
/// The run's sound and vibration: a Sound line at every clip start and a Haptic line at every
/// vibration request; the recording backend's clips get the lengths of the content's WAV files (so
/// that sound objects live as long as in the window), and with --audio-out the starts are mixed
/// into a WAV file written when the run is over.
/// </summary>
public sealed partial class SimEvents
{
    private void SubscribeSound()
    {
        if (_run.Engine.Haptics is RecordingHaptics haptics)
            Hook(h => haptics.Requested += h, h => haptics.Requested -= h,
                (string preset, bool enabled) => _trace.Write("Haptic", ("preset", preset), ("enabled", enabled)));

        if (_run.Engine.Audio is not RecordingAudioBackend audio) return;
        audio.Clock = () => _trace.Time;

        var problems = new List<string>();
        var folder = _run.Content?.AssetFolder(SimSoundMix.AUDIO_FOLDER);
        var clips = folder is null ? new Dictionary<string, WavFile>() : SimSoundMix.LoadClips(folder, problems);
        foreach (var (name, wav) in clips) audio.ClipLengths[name] = (float)wav.Duration;
        foreach (var problem in problems) _run.Engine.Log.Warning(problem);

        var mix = _run.Options.AudioOutPath is null ? null : new SimSoundMix(clips, _run.Options.AudioOutMusic);
        Hook(h => audio.Started += h, h => audio.Started -= h, (PlayedSound sound) =>
        {
            _trace.Write("Sound", ("clip", sound.Clip), ("pitch", sound.Pitch), ("volume", sound.Volume), ("loop", sound.Loop));
            if (mix?.Start(sound) is { } wrong) _run.Engine.Log.Warning($"audio-out: {wrong}");
        });
        if (mix is null) return;
        Hook(h => audio.Stopped += h, h => audio.Stopped -= h, (PlayedSound sound, double time) =>
        {
            if (mix.Stop(sound, time) is { } wrong) _run.Engine.Log.Warning($"audio-out: {wrong}");
        });
        // Undone last, after the run has taken its objects down (which stops the music).
        _unsubscribe.Add(() => WriteSoundMix(mix, _run.Options.AudioOutPath!));
    }

    private void WriteSoundMix(SimSoundMix mix, string path)
    {
        try { mix.Write(path, _trace.Time); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path was writable when the run began (a full disk); say so where a reader of the run looks, and fail the run.
            var message = $"knotfall sim: {Cli.PathChecks.CannotWrite("--audio-out", path, e)}";
            _trace.Write("Log", ("text", message));
            _run.Stderr.WriteLine(message);
            _run.OutputFailed = true;
        }
    }
}
