using System.Reflection;
using System.Text.Json;
using Knotfall.Game.Analytics;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Platform;

/// <summary>
/// The consent screen names every kind of entry the record can hold. Every report the analytics
/// code can make is made here, and each call, event and field it writes must be covered by words of
/// the consent text: a new kind of entry without its words on the screen fails.
/// </summary>
public sealed class ConsentTextTests
{
    // What is written (a call, an event, a field of either) and the words of the consent text that
    // tell the player so.
    private static readonly Dictionary<string, string> Told = new()
    {
        ["line.time"] = "each entry with its time",
        ["OnGameStarted"] = "when each level starts",
        ["OnGameStarted.levelName"] = "the level's number",
        ["OnGameFinished"] = "and ends",
        ["OnGameFinished.levelComplete"] = "whether you won, lost or restarted",
        ["OnGameFinished.score"] = "the gems you earned",
        ["OnGameFinished.levelName"] = "the level's number",
        ["Useless_Clicks"] = "how often you pressed off the buttons",
        ["Useless_Clicks.Level_No"] = "the level's number",
        ["Useless_Clicks.Amount"] = "how often you pressed off the buttons",
        ["Win_Screen_Appeared"] = "each time the win screen shows",
        ["Win_Screen_Appeared.Level_No"] = "the level's number",
        ["Purchase"] = "what you buy with gems",
        ["Purchase.Level_No"] = "the level's number",
        ["Purchase.Item"] = "what you buy with gems",
        ["Purchase.Price"] = "and the price",
    };

    [Fact]
    public void Every_kind_of_entry_the_analytics_code_writes_is_named_on_the_consent_screen()
    {
        var written = new SortedSet<string>(StringComparer.Ordinal);
        void Record(string call, IReadOnlyDictionary<string, object?> args) => written.UnionWith(KindsOf(call, args));
        Pellmark.OnCall += Record;
        try
        {
            var scene = GameEffectScene.Start(); // the level start is reported on the first frame
            var reporter = scene.Engine.Scenes.Active.FindFirst<GameEventsManager>()!;
            var reports = typeof(GameEventsManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m.Name.StartsWith("Log", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(reports);
            foreach (var report in reports)
                report.Invoke(reporter, report.GetParameters().Select(p => ArgumentFor(p.ParameterType)).ToArray());
        }
        finally { Pellmark.OnCall -= Record; }

        using (var line = JsonDocument.Parse(AnalyticsJson.Line(DateTime.UtcNow, "OnGameStarted", new Dictionary<string, object?>())))
            foreach (var field in line.RootElement.EnumerateObject())
                if (field.Name is not ("call" or "args")) written.Add($"line.{field.Name}");

        Assert.Contains("Win_Screen_Appeared", written);
        var text = ConsentScreenTemplate.WHAT_WE_RECORD;
        foreach (var kind in written)
        {
            Assert.True(Told.TryGetValue(kind, out var words), $"the record holds '{kind}', which the consent text does not tell (add its words)");
            Assert.True(text.Contains(words, StringComparison.Ordinal), $"the consent text does not say \"{words}\" for '{kind}'");
        }
    }

    /// <summary>A value for one parameter of a report: the running manager, or a sample of its type.</summary>
    private static object? ArgumentFor(Type type) => type == typeof(GameManager) ? GameManager.Instance
        : type == typeof(string) ? CurrencyRewardsManager.HINT_ITEM
        : type == typeof(uint) ? 25u
        : throw new InvalidOperationException($"no sample value for a report's {type.Name} (add one)");

    /// <summary>The call or custom event, and each field with a value (empty arguments are not written as data).</summary>
    private static IEnumerable<string> KindsOf(string call, IReadOnlyDictionary<string, object?> args)
    {
        var kind = call == nameof(Pellmark.TrackCustomEvent) ? (string)args["eventName"]! : call;
        yield return kind;
        foreach (var (key, value) in args)
        {
            if (value is null || key == "eventName") continue;
            if (key == "eventProperties" && value is IDictionary<string, object> properties)
            {
                foreach (var property in properties.Keys) yield return $"{kind}.{property}";
                continue;
            }
            yield return $"{kind}.{key}";
        }
    }
}
