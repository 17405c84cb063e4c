using Knotfall.Cli;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Haptics;

namespace Knotfall.Host;

/// <summary>
/// The game without a window, for tools and tests: the same set-up as the window (data directory,
/// store, log, content, scenes) with recorded audio and haptics, run at a fixed 1/60 s step.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float STEP = 1f / 60f;

    private readonly GameSession _session;

    private HeadlessHost(GameSession session, RecordingAudioBackend audio, RecordingHaptics haptics)
    {
        _session = session;
        Audio = audio;
        Haptics = haptics;
    }

    public GameSession Session => _session;
    public Engine.Core.GameEngine Engine => _session.Engine;
    public RecordingAudioBackend Audio { get; }
    public RecordingHaptics Haptics { get; }

    /// <summary>Sets the game up, or returns null with the message written and <paramref name="exitCode"/> 2.</summary>
    public static HeadlessHost? Start(LaunchOptions options, TextWriter stderr, out int exitCode, ulong seed = 0)
    {
        var audio = new RecordingAudioBackend();
        var haptics = new RecordingHaptics();
        var session = GameSession.Start(options, audio, haptics, stderr, out exitCode, seed);
        return session is null ? null : new HeadlessHost(session, audio, haptics);
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(STEP);
    }

    public void Dispose() => _session.Dispose();
}
