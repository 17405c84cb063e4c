// The level ramp's figures, from a playtest report and the play order:
//
//   dotnet run --project src/Knotfall -c Release -- playtest --all --out /tmp/pt
//   dotnet run tools/ramp-check.cs -- /tmp/pt/report.json [content]
//
// Prints each figure and exits 1 when one misses its mark: every level proven and laid out cleanly;
// none won by one swipe after the third; over the opening list the moving average of three levels'
// difficulty falls by more than 0.1 at most three times; the last ten opening levels' median
// difficulty at least 0.3 above the first ten's; after the first ten levels every phase's tiles span
// at least 60 % of the band between the HUD and the tray at the start; at least 40 distinct opening
// levels and a rotation of at least 12.
using System.Globalization;
using System.Text.Json;

const int FIRST = 10, LAST = 10, MAX_FALLS = 3, MIN_OPENING = 40, MIN_ROTATION = 12, FREE_ONE_SWIPE = 3;
const double FALL = 0.1, MEDIAN_RISE = 0.3, MIN_SPAN = 0.6;

if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: dotnet run tools/ramp-check.cs -- REPORT.json [CONTENT_DIR]");
    return 2;
}
using var report = JsonDocument.Parse(File.ReadAllText(args[0]));
using var order = JsonDocument.Parse(File.ReadAllText(Path.Combine(args.Length > 1 ? args[1] : "content", "levels.json")));
var opening = order.RootElement.GetProperty("initialLevels").EnumerateArray().Select(e => e.GetString()!).ToList();
var rotation = order.RootElement.TryGetProperty("mainRotation", out var r) ? r.EnumerateArray().Select(e => e.GetString()!).ToList() : [];
var levels = report.RootElement.GetProperty("levels").EnumerateArray().ToDictionary(l => l.GetProperty("name").GetString()!, l => l.Clone());
var playOrder = opening.Concat(rotation).Distinct().ToList();
var ok = true;
string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

void Verdict(bool pass, string text)
{
    ok &= pass;
    Console.WriteLine($"{(pass ? "ok  " : "FAIL")}  {text}");
}

var missing = playOrder.Where(n => !levels.ContainsKey(n)).ToList();
Verdict(missing.Count == 0, $"every level in the report{(missing.Count > 0 ? ": missing " + string.Join(", ", missing) : "")}");
if (missing.Count > 0) return 1;

Verdict(opening.Count >= MIN_OPENING && opening.Distinct().Count() == opening.Count,
    $"{opening.Count} opening levels, {opening.Distinct().Count()} distinct (at least {MIN_OPENING}, none twice)");
var rotationFromLastFew = rotation.All(n => opening.IndexOf(n) >= opening.Count - rotation.Count);
Verdict(rotation.Count >= MIN_ROTATION && !rotationFromLastFew,
    $"a rotation of {rotation.Count} (at least {MIN_ROTATION}, not only the last opening boards), {rotation.Count(n => !opening.Contains(n))} of its own");

var unproven = playOrder.Where(n => !levels[n].GetProperty("proven").GetBoolean()).ToList();
Verdict(unproven.Count == 0, $"every level proven{(unproven.Count > 0 ? ": not " + string.Join(", ", unproven) : "")}");
var faulty = playOrder.Where(n => levels[n].GetProperty("layoutFaults").GetArrayLength() > 0).ToList();
Verdict(faulty.Count == 0, $"no layout fault{(faulty.Count > 0 ? ": " + string.Join(", ", faulty) : "")}");
var oneSwipe = playOrder.Skip(FREE_ONE_SWIPE).Where(n => levels[n].GetProperty("oneSwipe").GetBoolean()).ToList();
Verdict(oneSwipe.Count == 0, $"none one-swipe after the third{(oneSwipe.Count > 0 ? ": " + string.Join(", ", oneSwipe) : "")}");

var d = opening.Select(n => levels[n].GetProperty("difficulty").GetDouble()).ToList();
var averages = Enumerable.Range(0, Math.Max(0, d.Count - 2)).Select(i => (d[i] + d[i + 1] + d[i + 2]) / 3).ToList();
var falls = Enumerable.Range(1, Math.Max(0, averages.Count - 1)).Where(i => averages[i] < averages[i - 1] - FALL).ToList();
Verdict(falls.Count <= MAX_FALLS, $"the moving average of three falls by more than {FALL} {falls.Count} times (at most {MAX_FALLS})"
    + string.Concat(falls.Select(i => $"; at {opening[i + 2]} ({F(averages[i - 1])} to {F(averages[i])})")));

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToList();
    return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
}
var first = Median(d.Take(FIRST));
var last = Median(d.Skip(Math.Max(0, d.Count - LAST)));
Verdict(last - first >= MEDIAN_RISE, $"median difficulty: first ten {F(first)}, last ten {F(last)}, rise {F(last - first)} (at least {MEDIAN_RISE})");

var later = playOrder.Where(n => opening.IndexOf(n) is < 0 or >= FIRST).ToList();
var spans = later.Select(n => (Name: n, Span: levels[n].GetProperty("startSpans").EnumerateArray().Select(s => s.GetDouble()).DefaultIfEmpty(0).Min())).ToList();
var narrow = spans.Where(s => s.Span < MIN_SPAN).ToList();
Verdict(narrow.Count == 0, $"after the first ten, every phase spans at least {MIN_SPAN:0%} of the band: smallest {F(spans.Count == 0 ? 0 : spans.Min(s => s.Span))}"
    + string.Concat(narrow.Select(s => $"; {s.Name} {F(s.Span)}")));

Console.WriteLine();
Console.WriteLine("difficulty over the opening list (moving average of three):");
for (var i = 0; i < d.Count; i++)
    Console.WriteLine($"  {i + 1,2} {opening[i],-22} {F(d[i])}  {(i >= 2 ? F(averages[i - 2]) : "")}");
return ok ? 0 : 1;
