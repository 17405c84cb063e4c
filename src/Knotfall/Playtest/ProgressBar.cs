namespace Knotfall.Playtest;

/// <summary>A one-line progress bar on stderr, redrawn in place as jobs finish.</summary>
public sealed class ProgressBar : IPlaytestProgress
{
    public const int WIDTH = 30;

    private readonly TextWriter _output;
    private int _total;
    private int _done;

    public ProgressBar(TextWriter output, int total)
    {
        _output = output;
        _total = Math.Max(1, total);
        Draw("");
    }

    /// <summary>One more job done; the bar is redrawn when its percentage moves.</summary>
    public void Step(string label)
    {
        _done++;
        var percent = _done * 100 / _total;
        if (percent == _shown && _done < _total) return;
        _shown = percent;
        Draw(label);
    }

    private int _shown;

    /// <summary>More jobs to do than counted at the start (follow-ups of finished ones).</summary>
    public void Add(int more) => _total += Math.Max(0, more);

    public void Finish() => _output.WriteLine();

    private void Draw(string label)
    {
        var filled = _done * WIDTH / _total;
        var text = $"\rplaytest [{new string('#', filled)}{new string('-', WIDTH - filled)}] {_done}/{_total} {label}";
        _output.Write(text.Length > 79 ? text[..79] : text.PadRight(79));
        _output.Flush();
    }
}
