/*
 * Turns the finished level reports into files and into the terminal table. PlaytestCommand calls
 * WriteAll once the plan has assembled the reports, and prints Table after that. The winning or
 * best scripts are not part of a LevelReport, so WriteAll fetches them from the raw job results
 * through the plan's Search. Table and Markdown share Heads and Cells and so show the same
 * columns, while Json writes its fields one by one. The class keeps no state between calls, and
 * exceptions from writing files pass to the caller, which reports them and ends with a failure.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Knotfall.Playtest;

/// <summary>
/// Writes a playtest's results: the table (stdout), OUT/report.md, OUT/report.json (read by
/// tools: its fields are kept), OUT/solutions/&lt;level&gt;.json for every proven level,
/// OUT/attempts/&lt;level&gt;.json with the best attempt of every other, and OUT/difficulty.png.
/// Nothing in them depends on the machine or the clock, so the same options give the same files.
/// </summary>
public static class PlaytestReportWriter
{
    /// <summary>
    /// Files are written in turn, so an exception midway leaves the earlier ones on disk. The chart
    /// comes last and reports trouble as a returned text, which becomes a warning and does not fail
    /// the run.
    /// </summary>
    public static void WriteAll(string outDir, List<LevelReport> reports, PlaytestPlan plan, IReadOnlyDictionary<int, JobResult> results, TextWriter stderr)
    {
        Directory.CreateDirectory(outDir);
        var solutions = Path.Combine(outDir, "solutions");
        var attempts = Path.Combine(outDir, "attempts");
        foreach (var report in reports)
        {
            // Skips a level whose search has no result or brought no script, so neither folder
            // gets a file for it.
            if (plan.Search(results, report.Name)?.Script is not { } script) continue;
            // Proven is the search's Won, so the same script field holds a win in the first case
            // and the best attempt in the second.
            var folder = report.Proven ? solutions : attempts;
            // Created only once there is a script to save; calling it again for an existing folder
            // does nothing.
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, report.Name + ".json"), script);
        }
        File.WriteAllText(Path.Combine(outDir, "report.json"), Json(reports));
        File.WriteAllText(Path.Combine(outDir, "report.md"), Markdown(reports, plan.Players));
        if (DifficultyChartHost.Write(Path.Combine(outDir, "difficulty.png"), reports) is { } why)
            stderr.WriteLine($"knotfall playtest: no chart: {why}");
    }

    /// <summary>
    /// Field names are spelled out here and not taken from LevelReport, so renaming a property
    /// there leaves the output unchanged for tools that read it.
    /// </summary>
    public static string Json(IReadOnlyList<LevelReport> reports)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartArray("levels");
            foreach (var r in reports)
            {
                json.WriteStartObject();
                json.WriteString("name", r.Name);
                json.WriteBoolean("proven", r.Proven);
                json.WriteNumber("solutionCuts", r.SolutionCuts);
                // Null for an unproven level, so the key is present either way. The cuts and
                // seconds of such a level are written as 0, which makes "proven" the field to test
                // first.
                if (r.Par is { } par) json.WriteNumber("par", par);
                else json.WriteNull("par");
                json.WriteNumber("solutionSeconds", r.SolutionSeconds);
                json.WriteNumber("randomWinRate", r.RandomWinRate);
                json.WriteNumber("greedyWinRate", r.GreedyWinRate);
                json.WriteBoolean("oneSwipe", r.OneSwipe);
                json.WriteStartArray("layoutFaults");
                foreach (var f in r.LayoutFaults) json.WriteStringValue(f);
                json.WriteEndArray();
                json.WriteNumber("difficulty", r.Difficulty);
                json.WriteNumber("carefulWinRate", r.CarefulWinRate);
                json.WriteNumber("plannerWinRate", r.PlannerWinRate);
                json.WriteNumber("traps", r.Traps);
                // Cuts are counted from 1 here: the trap job with index 0 appears as 1.
                json.WriteStartArray("trapCuts");
                foreach (var c in r.TrapCuts) json.WriteNumberValue(c);
                json.WriteEndArray();
                // Planner rate minus careful rate, so it can be negative. With 18 and 12 wins of
                // 24 it is 0.75 - 0.5 = 0.25.
                json.WriteNumber("skillGap", r.SkillGap);
                json.WriteBoolean("luck", r.Luck);
                json.WriteBoolean("twoSwipe", r.TwoSwipe);
                json.WriteNumber("carelessDifficulty", r.CarelessDifficulty);
                json.WriteStartArray("startSpans");
                foreach (var span in r.StartSpans) json.WriteNumberValue(span);
                json.WriteEndArray();
                json.WriteBoolean("inRotation", r.InRotation);
                json.WriteStartArray("introduces");
                foreach (var m in r.Introduces) json.WriteStringValue(m);
                json.WriteEndArray();
                json.WriteNumber("cleared", r.Cleared);
                json.WriteNumber("tiles", r.Tiles);
                // Game time the search played, not time on the clock, which would differ from run
                // to run.
                json.WriteNumber("searchSeconds", r.SearchSeconds);
                json.WriteNumber("searchPlays", r.SearchPlays);
                json.WriteStartArray("notes");
                foreach (var n in r.Notes) json.WriteStringValue(n);
                json.WriteEndArray();
                json.WriteStartArray("structuralFaults");
                foreach (var f in r.StructuralFaults) json.WriteStringValue(f);
                json.WriteEndArray();
                // Null for a proven level, and also for an unproven one whose search returned no
                // list of remaining tiles.
                if (r.BestAttempt is { } attempt)
                {
                    json.WriteStartObject("bestAttempt");
                    json.WriteBoolean("lost", attempt.Lost);
                    json.WriteStartArray("tray");
                    foreach (var c in attempt.Tray) json.WriteStringValue(c);
                    json.WriteEndArray();
                    json.WriteStartArray("neverFell");
                    foreach (var t in attempt.NeverFell) json.WriteStringValue(t);
                    json.WriteEndArray();
                    json.WriteEndObject();
                }
                else json.WriteNull("bestAttempt");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // Must stay after the writer's block, or the end of the JSON could be missing.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Must match Cells in length and order: Table looks up widths by column position, and a row of
    /// another length would make it throw.
    /// </summary>
    private static readonly string[] Heads = ["level", "proven", "cuts", "win at s", "random", "greedy", "careful", "planner", "traps", "swipes", "layout", "difficulty", "careless"];

    /// <summary>
    /// An unproven level shows its popped tiles, as in "NO (12/30)", and dashes for cuts and time,
    /// so the zeros in its report are not read as measurements. A level won by one swipe says only
    /// that, even if a pair of swipes wins too. Numbers use the invariant culture, so the decimal
    /// sign is a point on any machine.
    /// </summary>
    private static string[] Cells(LevelReport r) =>
    [
        r.Name,
        r.Proven ? "yes" : $"NO ({r.Cleared}/{r.Tiles})",
        r.Proven ? r.SolutionCuts.ToString(CultureInfo.InvariantCulture) : "-",
        r.Proven ? r.SolutionSeconds.ToString("0.0", CultureInfo.InvariantCulture) : "-",
        Percent(r.RandomWinRate),
        Percent(r.GreedyWinRate),
        Percent(r.CarefulWinRate),
        Percent(r.PlannerWinRate) + (r.Luck ? " luck" : ""),
        r.Traps.ToString(CultureInfo.InvariantCulture),
        r.OneSwipe ? "one-swipe" : r.TwoSwipe ? "two-swipe" : "no",
        r.LayoutFaults.Count == 0 ? "ok" : $"{r.LayoutFaults.Count} faults",
        r.Difficulty.ToString("0.00", CultureInfo.InvariantCulture),
        r.CarelessDifficulty.ToString("0.00", CultureInfo.InvariantCulture),
    ];

    /// <summary>The table for the terminal, columns padded.</summary>
    public static string Table(IReadOnlyList<LevelReport> reports)
    {
        // With the heads as the first row, the widths below allow for them too, and Max has a row
        // to look at even when there are no reports.
        var rows = reports.Select(Cells).Prepend(Heads).ToList();
        var widths = Enumerable.Range(0, Heads.Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        var text = new StringBuilder();
        // Names are padded on the right and the other columns on the left, which lines up the
        // digits.
        foreach (var row in rows)
            text.AppendLine(string.Join("  ", row.Select((cell, c) => c == 0 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))).TrimEnd());
        return text.ToString();
    }

    public static string Markdown(IReadOnlyList<LevelReport> reports, int players)
    {
        var md = new StringBuilder();
        md.AppendLine("# Playtest report").AppendLine();
        md.AppendLine($"{reports.Count} levels in play order; {players} random, greedy, careful and planner players each per level. "
            + "\"win at s\" is the game time of the solution's win; \"traps\" the states on it where the careful player's cut loses for certain; "
            + "\"careless\" the difficulty by random and greedy play; \"search\" what the search played to find the win.").AppendLine();
        // Sixteen columns: the number, the thirteen of Heads, and two that the terminal table
        // lacks. The separator row below has to give the same count, or the Markdown table does
        // not render; it follows Heads by itself, but not the extra columns.
        md.AppendLine("| # | " + string.Join(" | ", Heads) + " | introduces | search (game s, plays) |");
        md.AppendLine("|---|" + string.Concat(Heads.Select(_ => "---|")) + "---|---|");
        // The index gives the row number from 1, which is the play order because the reports keep
        // the plan's order.
        for (var i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            var search = $"{r.SearchSeconds.ToString("0", CultureInfo.InvariantCulture)} s, {r.SearchPlays}";
            md.AppendLine($"| {i + 1} | " + string.Join(" | ", Cells(r)) + " | " + string.Join(", ", r.Introduces) + $" | {search} |");
        }
        // Levels with nothing to tell are left out, and without any details the whole section is.
        var details = reports.Where(r => r.LayoutFaults.Count > 0 || r.StructuralFaults.Count > 0 || r.Notes.Count > 0).ToList();
        if (details.Count > 0)
        {
            md.AppendLine().AppendLine("## Faults and notes").AppendLine();
            foreach (var r in details)
            {
                // The blank lines after the name and after the list keep Markdown from running one
                // level's entry into the next.
                md.AppendLine($"**{r.Name}**").AppendLine();
                foreach (var f in r.LayoutFaults) md.AppendLine($"- layout: {f}");
                foreach (var f in r.StructuralFaults) md.AppendLine($"- structure: {f}");
                foreach (var n in r.Notes) md.AppendLine($"- {n}");
                md.AppendLine();
            }
        }
        return md.ToString();
    }

    /// <summary>
    /// Rounds to a whole percent for reading: 7 wins of 24 are stored as 0.292 and shown as "29%".
    /// The JSON keeps the three decimals.
    /// </summary>
    private static string Percent(double rate) => (rate * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
