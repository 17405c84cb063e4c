using System.Text;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;

namespace Knotfall.Sim;

/// <summary>
/// The trace of a run: one flat JSON object per line, <c>t</c> (seconds on the run's clock),
/// <c>frame</c> and <c>event</c> first, then the event's own fields. Field values are strings,
/// whole numbers, numbers, booleans, null, lists of these, or objects of named values (a list of
/// key and value pairs); a number JSON cannot hold (NaN) is written as text.
/// </summary>
public sealed class SimTrace
{
    // Times and positions to a millionth: enough to read, and stable across machines.
    private const int DECIMALS = 6;
    private readonly TextWriter? _output;
    private bool _ended;

    public SimTrace(TextWriter? output) => _output = output;

    /// <summary>Why the trace could not be written (a full disk), or null; from then on nothing more is written.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The clock the lines are stamped with; the run moves it before every frame.</summary>
    public double Time { get; set; }
    public long Frame { get; set; }

    /// <summary>Writes the line; a trace with no output skips the formatting, an ended one writes nothing.</summary>
    /// <remarks>
    /// Nothing is written while the game plays a tape again (an undo's rewind): what it repeats was
    /// traced the first time.
    /// </remarks>
    public void Write(string eventName, params (string Key, object? Value)[] fields)
    {
        if (_output is not null && !_ended && Failure is null && !Game.Flow.PlayReplay.IsReplaying) Emit(eventName, fields);
    }

    /// <summary>Writes the line and hands it back.</summary>
    public string Emit(string eventName, params (string Key, object? Value)[] fields)
    {
        var line = Format(Time, Frame, eventName, fields);
        if (!_ended && Failure is null && _output is not null)
        {
            // A trace that can no longer be written is the run's failure, told once when it ends, not a crash in the middle of a frame.
            try { _output.WriteLine(line); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure = e; }
        }
        return line;
    }

    /// <summary>
    /// Writes the last line (the Result, which also goes to stdout) and hands it back. What the
    /// game still does in that frame, such as taking down the scene it leaves, is not traced: the
    /// run is over.
    /// </summary>
    public string End(string eventName, params (string Key, object? Value)[] fields)
    {
        var line = Emit(eventName, fields);
        _ended = true;
        return line;
    }

    /// <summary>Writes out what the output still buffers; a failure is kept in <see cref="Failure"/>.</summary>
    public void Flush()
    {
        if (_output is null || Failure is not null) return;
        try { _output.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failure = e; }
    }

    public static string Format(double time, long frame, string eventName, IReadOnlyList<(string Key, object? Value)> fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, JsonValueWriter.Options))
        {
            json.WriteStartObject();
            json.WriteNumber("t", Math.Round(time, DECIMALS));
            json.WriteNumber("frame", frame);
            json.WriteString("event", eventName);
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                JsonValueWriter.Write(json, value, DECIMALS);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
