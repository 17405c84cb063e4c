// The level ramp's figures, from a playtest report and the play order:
//
//   dotnet run --project src/Knotfall -c Release -- playtest --all --out /tmp/pt
//   dotnet run tools/ramp-check.cs -- /tmp/pt/report.json [content]
//
// Prints each figure and exits 1 when one misses its mark:
// - every level proven and laid out cleanly; none won by one swipe after the third, none by two
//   swipes after the fifth; none flagged luck (the planner wins at least half its plays);
// - the first ten opening levels gentle: the careful player wins each at least 90 % of the time;
// - the last ten opening levels hard and fair: their median careful win rate at most 0.4, and
//   each with at least two traps and a planner that wins at least 80 % of the time;
// - breathers allowed: over the opening list, the moving average of three of the careful win rate
//   rises by more than 0.15 from one level to the next at most three times, and the same over the
//   encores, played on after the last opening level;
// - from level 21 on the careful player loses more and more: the median careful win rate of levels
//   21-30 below that of 11-20, and that of 31-40 below that of 21-30;
// - the encores (every board of the rotation, as the player meets them after the opening list) as
//   hard and fair as the last ten: at least two traps and 80 % for the planner each, median careful
//   win rate at most 0.4;
// - the last ten opening levels' median difficulty at least 0.3 above the first ten's;
// - after the first ten levels every phase's tiles span at least 60 % of the band between the HUD
//   and the tray at the start; at least 40 distinct opening levels and a rotation of at least 12.
using System.Globalization;
using System.Text.Json;

const int FIRST = 10, LAST = 10, MAX_RISES = 3, MIN_OPENING = 40, MIN_ROTATION = 12, FREE_ONE_SWIPE = 3, FREE_TWO_SWIPE = 5, MIN_TRAPS = 2;
const double RISE = 0.15, MEDIAN_RISE = 0.3, MIN_SPAN = 0.6, GENTLE = 0.9, HARD = 0.4, FAIR = 0.8, LUCK = 0.5;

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
var encores = rotation.Where(n => !opening.Contains(n)).Distinct().ToList();
var ok = true;
string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
string P(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

void Verdict(bool pass, string text)
{
    ok &= pass;
    Console.WriteLine($"{(pass ? "ok  " : "FAIL")}  {text}");
}
string Naming(IEnumerable<string> names, string prefix) => names.Any() ? prefix + string.Join(", ", names) : "";

var missing = playOrder.Where(n => !levels.ContainsKey(n)).ToList();
Verdict(missing.Count == 0, $"every level in the report{Naming(missing, ": missing ")}");
if (missing.Count > 0) return 1;
// A report written before the skill measure has none of its figures: say so rather than guess.
var old = playOrder.Where(n => !levels[n].TryGetProperty("carefulWinRate", out _)).ToList();
Verdict(old.Count == 0, $"the report has the careful player's and the planner's figures{Naming(old, ": not for ")}");
if (old.Count > 0) return 1;
double Num(string n, string field) => levels[n].GetProperty(field).GetDouble();
bool Flag(string n, string field) => levels[n].GetProperty(field).GetBoolean();

Verdict(opening.Count >= MIN_OPENING && opening.Distinct().Count() == opening.Count,
    $"{opening.Count} opening levels, {opening.Distinct().Count()} distinct (at least {MIN_OPENING}, none twice)");
var rotationFromLastFew = rotation.All(n => opening.IndexOf(n) >= opening.Count - rotation.Count);
Verdict(rotation.Count >= MIN_ROTATION && !rotationFromLastFew,
    $"a rotation of {rotation.Count} (at least {MIN_ROTATION}, not only the last opening boards), {encores.Count} of its own");

Verdict(playOrder.All(n => Flag(n, "proven")), $"every level proven{Naming(playOrder.Where(n => !Flag(n, "proven")), ": not ")}");
var faulty = playOrder.Where(n => levels[n].GetProperty("layoutFaults").GetArrayLength() > 0).ToList();
Verdict(faulty.Count == 0, $"no layout fault{Naming(faulty, ": ")}");
var oneSwipe = playOrder.Skip(FREE_ONE_SWIPE).Where(n => Flag(n, "oneSwipe")).ToList();
Verdict(oneSwipe.Count == 0, $"none one-swipe after the {FREE_ONE_SWIPE}rd{Naming(oneSwipe, ": ")}");
var twoSwipe = playOrder.Skip(FREE_TWO_SWIPE).Where(n => Flag(n, "twoSwipe")).ToList();
Verdict(twoSwipe.Count == 0, $"none won by two swipes after the {FREE_TWO_SWIPE}th{Naming(twoSwipe, ": ")}");
var luck = playOrder.Where(n => Flag(n, "luck") || Num(n, "plannerWinRate") < LUCK).ToList();
Verdict(luck.Count == 0, $"none luck (the planner wins at least {P(LUCK)} of each){Naming(luck, ": ")}");

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToList();
    return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
}
var careful = opening.Select(n => Num(n, "carefulWinRate")).ToList();
var firstTen = opening.Take(FIRST).ToList();
var rough = firstTen.Where(n => Num(n, "carefulWinRate") < GENTLE).ToList();
Verdict(rough.Count == 0, $"the first {FIRST} gentle: the careful player wins each at least {P(GENTLE)} of the time{Naming(rough.Select(n => $"{n} {P(Num(n, "carefulWinRate"))}"), "; not ")}");

var lastTen = opening.Skip(Math.Max(0, opening.Count - LAST)).ToList();
void HardAndFair(string what, List<string> names)
{
    var median = Median(names.Select(n => Num(n, "carefulWinRate")));
    Verdict(median <= HARD + 1e-9, $"{what}: median careful win rate {F(median)} (at most {HARD})");
    var fewTraps = names.Where(n => Num(n, "traps") < MIN_TRAPS).ToList();
    Verdict(fewTraps.Count == 0, $"{what}: at least {MIN_TRAPS} traps each{Naming(fewTraps.Select(n => $"{n} {Num(n, "traps")}"), "; not ")}");
    var unfair = names.Where(n => Num(n, "plannerWinRate") < FAIR - 1e-9).ToList();
    Verdict(unfair.Count == 0, $"{what}: the planner wins each at least {P(FAIR)} of the time{Naming(unfair.Select(n => $"{n} {P(Num(n, "plannerWinRate"))}"), "; not ")}");
}
HardAndFair($"the last {LAST} opening levels", lastTen);
if (rotation.Count > 0) HardAndFair("the encores", rotation.Distinct().ToList());

// Tens of the opening list from the 11th: each a harder ten for the careful player than the one before.
var tens = Enumerable.Range(1, Math.Max(0, (opening.Count + LAST - 1) / LAST - 1))
    .Select(k => Median(opening.Skip(k * LAST).Take(LAST).Select(n => Num(n, "carefulWinRate")))).ToList();
var harder = Enumerable.Range(2, Math.Max(0, tens.Count - 1)).All(k => tens[k - 1] < tens[k - 2] - 1e-9);
Verdict(harder, $"from level {2 * LAST + 1} on the careful player loses more and more: median careful win rate by tens from the {LAST + 1}th "
    + string.Join(", ", tens.Select(F)));

var averages = Enumerable.Range(0, Math.Max(0, careful.Count - 2)).Select(i => (careful[i] + careful[i + 1] + careful[i + 2]) / 3).ToList();
var rises = Enumerable.Range(1, Math.Max(0, averages.Count - 1)).Where(i => averages[i] > averages[i - 1] + RISE + 1e-9).ToList();
Verdict(rises.Count <= MAX_RISES, $"breathers: the moving average of three of the careful win rate rises by more than {RISE} {rises.Count} times (at most {MAX_RISES})"
    + string.Concat(rises.Select(i => $"; at {opening[i + 2]} ({F(averages[i - 1])} to {F(averages[i])})")));
if (rotation.Count > 0)
{
    // The encores come after the last opening level: their averages start from the last two opening levels.
    var played = opening.Skip(Math.Max(0, opening.Count - 2)).Concat(rotation).Select(n => Num(n, "carefulWinRate")).ToList();
    var encoreAverages = Enumerable.Range(0, Math.Max(0, played.Count - 2)).Select(i => (played[i] + played[i + 1] + played[i + 2]) / 3).ToList();
    var lastOpening = averages.Count > 0 ? averages[^1] : encoreAverages.FirstOrDefault();
    var encoreRises = Enumerable.Range(0, encoreAverages.Count).Where(i => encoreAverages[i] > (i == 0 ? lastOpening : encoreAverages[i - 1]) + RISE + 1e-9).ToList();
    Verdict(encoreRises.Count <= MAX_RISES, $"breathers in the encores: the moving average rises by more than {RISE} {encoreRises.Count} times (at most {MAX_RISES})"
        + string.Concat(encoreRises.Select(i => $"; at {rotation[i]}")));
}

var d = opening.Select(n => Num(n, "difficulty")).ToList();
var first = Median(d.Take(FIRST));
var last = Median(d.Skip(Math.Max(0, d.Count - LAST)));
Verdict(last - first >= MEDIAN_RISE, $"median difficulty: first ten {F(first)}, last ten {F(last)}, rise {F(last - first)} (at least {MEDIAN_RISE})");

var later = playOrder.Where(n => opening.IndexOf(n) is < 0 or >= FIRST).ToList();
var spans = later.Select(n => (Name: n, Span: levels[n].GetProperty("startSpans").EnumerateArray().Select(s => s.GetDouble()).DefaultIfEmpty(0).Min())).ToList();
var narrow = spans.Where(s => s.Span < MIN_SPAN).ToList();
Verdict(narrow.Count == 0, $"after the first ten, every phase spans at least {MIN_SPAN:0%} of the band: smallest {F(spans.Count == 0 ? 0 : spans.Min(s => s.Span))}"
    + string.Concat(narrow.Select(s => $"; {s.Name} {F(s.Span)}")));

Console.WriteLine();
Console.WriteLine("the opening list: careful and planner win rates, traps, difficulty (moving average of three of the careful win rate):");
for (var i = 0; i < opening.Count; i++)
{
    var n = opening[i];
    Console.WriteLine($"  {i + 1,2} {n,-22} careful {P(Num(n, "carefulWinRate")),4}  planner {P(Num(n, "plannerWinRate")),4}  traps {Num(n, "traps"),1}  difficulty {F(Num(n, "difficulty"))}  {(i >= 2 ? F(averages[i - 2]) : "")}");
}
for (var i = 0; i < rotation.Count; i++)
    Console.WriteLine($"  encore {i + 1,2} {rotation[i],-15} careful {P(Num(rotation[i], "carefulWinRate")),4}  planner {P(Num(rotation[i], "plannerWinRate")),4}  traps {Num(rotation[i], "traps"),1}  difficulty {F(Num(rotation[i], "difficulty"))}");
return ok ? 0 : 1;
