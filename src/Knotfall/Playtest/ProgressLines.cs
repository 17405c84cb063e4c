using System.Text.Json;

namespace Knotfall.Playtest;

/// <summary>
/// The playtest's progress as JSON lines on stderr, for a tool that follows it (the level
/// editor's "prove it"): one object per line, <c>event</c> first:
/// <c>{"event":"start","total":N}</c>, then <c>{"event":"progress","done":D,"total":N,"level":"NAME"}</c>
/// as each play or search ends (the total grows as found wins bring their trap jobs), and
/// <c>{"event":"finish","done":N,"total":N}</c>. Any other line on
/// stderr is a message for people (an error, a warning, the closing summary).
/// </summary>
public sealed class ProgressLines : IPlaytestProgress
{
    private readonly TextWriter _output;
    private int _total;
    private int _done;

    public ProgressLines(TextWriter output, int total)
    {
        _output = output;
        _total = total;
        Write("start", null);
    }

    public void Step(string level)
    {
        _done++;
        Write("progress", level);
    }

    public void Add(int more) => _total += Math.Max(0, more);

    public void Finish() => Write("finish", null);

    private void Write(string kind, string? level)
    {
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            json.WriteString("event", kind);
            if (kind != "start") json.WriteNumber("done", _done);
            json.WriteNumber("total", _total);
            if (level is not null) json.WriteString("level", level);
            json.WriteEndObject();
        }
        _output.WriteLine(System.Text.Encoding.UTF8.GetString(text.ToArray()));
        _output.Flush();
    }
}
