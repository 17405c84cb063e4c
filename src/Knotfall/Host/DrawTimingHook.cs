using System.Globalization;
using Knotfall.Sim;

namespace Knotfall.Host;

/// <summary>
/// The hidden <c>bench-board</c> scene's measurement: no frame-rate cap, every frame drawn and its
/// drawing timed; at the end, the median and 95th percentile of the frames after the board has
/// slid in and settled (the last 300, or the second half of a shorter run).
/// </summary>
public sealed class DrawTimingHook(TextWriter stdout, int expectedFrames) : IFrameHook
{
    private readonly List<double> _ms = new(expectedFrames);

    public void Opened(HostFrame frame) => frame.TargetFrameRate = 0;

    public void BeforeFrame(HostFrame frame) => frame.MustDraw = true;

    public void AfterFrame(HostFrame frame)
    {
        if (frame.Drew) _ms.Add(frame.DrawMilliseconds);
    }

    public void Closing(HostFrame frame)
    {
        if (_ms.Count == 0) return;
        var skip = _ms.Count > 600 ? _ms.Count - 300 : _ms.Count / 2;
        var stats = FrameStats.Of(_ms.Skip(skip).ToList());
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw (window, bench board): median {stats.Median:0.00} ms, p95 {stats.P95:0.00} ms over {stats.Count} frames"));
    }
}
