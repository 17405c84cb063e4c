using System.Globalization;

namespace Knotfall.Generate;

/// <summary>The generator's progress on stderr: a bar of the boards kept, and what was tried.</summary>
public sealed class GenerateProgress(TextWriter output, int count, int tries)
{
    public const int WIDTH = 20;

    public void Draw(int kept, int tried, int measured, TimeSpan elapsed)
    {
        var filled = Math.Min(WIDTH, kept * WIDTH / Math.Max(1, count));
        var text = string.Create(CultureInfo.InvariantCulture,
            $"\rgenerate [{new string('#', filled)}{new string('-', WIDTH - filled)}] kept {kept}/{count}, tried {tried}/{tries}, measured {measured}, {elapsed.TotalMinutes:0.0} min");
        output.Write(text.Length > 79 ? text[..79] : text.PadRight(79));
        output.Flush();
    }

    public void Finish() => output.WriteLine();
}
