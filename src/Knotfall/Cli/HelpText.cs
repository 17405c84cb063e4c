using System.Text;

namespace Knotfall.Cli;

/// <summary>The help's text laid out for a terminal of 80 columns: words wrapped, continuation lines indented.</summary>
public static class HelpText
{
    public const int WIDTH = 80;

    /// <summary>
    /// <paramref name="text"/> wrapped at <see cref="WIDTH"/>, its first line after <paramref name="first"/> and the
    /// others after <paramref name="indent"/> spaces. A word longer than a line stands alone on its line.
    /// </summary>
    public static string Wrap(string text, string first = "", int indent = 0)
        => Wrap(text.Split(' ', StringSplitOptions.RemoveEmptyEntries), first, indent);

    /// <summary>Like <see cref="Wrap(string, string, int)"/>, with the pieces that may not be broken given: each stays on one line.</summary>
    public static string Wrap(IEnumerable<string> words, string first = "", int indent = 0)
    {
        var result = new StringBuilder();
        var line = new StringBuilder(first);
        var lineHasWord = false;
        foreach (var word in words)
        {
            if (lineHasWord && line.Length + 1 + word.Length > WIDTH)
            {
                result.Append(line.ToString().TrimEnd()).Append('\n');
                line.Clear().Append(' ', indent);
                lineHasWord = false;
            }
            if (lineHasWord) line.Append(' ');
            line.Append(word);
            lineHasWord = true;
        }
        result.Append(line.ToString().TrimEnd());
        return result.ToString();
    }

    /// <summary>
    /// Rows of a name and what it does, the descriptions in one column (at most a third of the width
    /// in); a name too long for that column has its description on the line below.
    /// </summary>
    public static string Table(IEnumerable<(string Left, string Right)> rows, string lead = "  ")
    {
        var list = rows.ToList();
        var column = Math.Min(list.Max(r => lead.Length + r.Left.Length) + 2, WIDTH / 3);
        var text = new StringBuilder();
        foreach (var (left, right) in list)
        {
            var head = lead + left;
            if (head.Length + 2 > column)
            {
                text.Append(head).Append('\n');
                head = "";
            }
            text.Append(Wrap(right, head.PadRight(column), column)).Append('\n');
        }
        return text.ToString();
    }
}
