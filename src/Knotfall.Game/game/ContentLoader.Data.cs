/*
 * Turns the tuning, colour and level-order JSON into typed values, gathering problems in a shared
 * ContentReport instead of stopping at the first. The three readers follow one course and do not
 * depend on each other: parse the file, note the report's error count, read and check the entries,
 * then return the result only if the count has not grown. A null result therefore means that the
 * file could not be used and that no part of it may be. A value that fails its check is reported
 * and reading goes on, so one pass can show several mistakes.
 */
using System.Text.Json;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Flow;

// The three data files beside the levels: tuning, colours and the level order.
public static partial class ContentLoader
{
    /// <summary>The names in levels.json; <see cref="Names"/> holds each usable name once, in first-seen order.</summary>
    private sealed record LevelOrder(IReadOnlyList<string> Initial, IReadOnlyList<string> Rotation, IReadOnlyList<string> Names);

    private static ConfigData? ReadConfig(string fullPath, ContentReport report)
    {
        // The parsed document is disposed on return, so only plain values copied out of it may
        // leave this method, never the reader or its elements.
        using var document = report.Parse(fullPath);
        if (document is null || JsonObjectReader.Open(document.RootElement, "$", report) is not { } root) return null;
        // The report may already hold errors from other files, so success is judged by the count
        // not growing rather than by its being zero.
        var errorsBefore = report.ErrorCount;
        var defaults = new ConfigData();

        // A missing key gives null, and a comparison with null is false, so the check also
        // receives the value itself: the false result alone does not tell a missing number from
        // one that is too small.
        var combo = root.Int(nameof(ConfigData.AmountForCombo));
        root.Check(nameof(ConfigData.AmountForCombo), combo >= 2, "at least 2", combo);
        var slots = root.Int(nameof(ConfigData.CollectorSlotsAmount));
        // The default of 0 lies outside the allowed range, so this key cannot fall back on it as
        // the others do. The test is whether the key is there at all; a value present but out of
        // range is left to the next check.
        if (!root.Value(nameof(ConfigData.CollectorSlotsAmount)).HasValue) root.Error(nameof(ConfigData.CollectorSlotsAmount), "is required: the tray needs at least 1 slot");
        root.Check(nameof(ConfigData.CollectorSlotsAmount), slots is >= 1 and <= ContentLimits.MAX_SLOTS, $"from 1 to {ContentLimits.MAX_SLOTS} (what fits across the view)", slots);
        var delayAfterWin = root.Float(nameof(ConfigData.DelayAfterWin));
        root.Check(nameof(ConfigData.DelayAfterWin), delayAfterWin >= 0, "0 or more", delayAfterWin);
        var delayAfterLose = root.Float(nameof(ConfigData.DelayAfterLose));
        root.Check(nameof(ConfigData.DelayAfterLose), delayAfterLose >= 0, "0 or more", delayAfterLose);
        var buyPrice = Price(root, nameof(ConfigData.BuyExtraMovesPrice));
        var hintPrice = Price(root, nameof(ConfigData.HintPrice));
        var undoPrice = Price(root, nameof(ConfigData.UndoPrice));
        var continueSlots = root.Int(nameof(ConfigData.ContinueSlots));
        root.Check(nameof(ConfigData.ContinueSlots), continueSlots is >= 1 and <= ConfigData.MAX_CONTINUE_SLOTS, $"from 1 to {ConfigData.MAX_CONTINUE_SLOTS} (the slots a continue adds to the tray)", continueSlots);
        // A combo the tray cannot hold never pops, and no level could be won.
        if (combo is { } amount && slots is >= 1 and <= ContentLimits.MAX_SLOTS && amount > slots)
            root.Error(nameof(ConfigData.AmountForCombo), $"must be at most CollectorSlotsAmount ({slots}): a combo the tray cannot hold never pops (found {amount})");
        // Built even after errors, with defaults in place of nulls; the count at the end decides
        // whether it is handed out.
        var config = new ConfigData
        {
            AmountForCombo = combo ?? defaults.AmountForCombo,
            CollectorSlotsAmount = slots ?? defaults.CollectorSlotsAmount,
            DelayAfterWin = delayAfterWin ?? defaults.DelayAfterWin,
            DelayAfterLose = delayAfterLose ?? defaults.DelayAfterLose,
            CurrencyForNormalTile = root.UInt(nameof(ConfigData.CurrencyForNormalTile)) ?? defaults.CurrencyForNormalTile,
            BuyExtraMovesPrice = buyPrice ?? defaults.BuyExtraMovesPrice,
            BuyExtraMovesAmount = root.UInt(nameof(ConfigData.BuyExtraMovesAmount)) ?? defaults.BuyExtraMovesAmount,
            HintPrice = hintPrice ?? defaults.HintPrice,
            UndoPrice = undoPrice ?? defaults.UndoPrice,
            ContinueSlots = continueSlots ?? defaults.ContinueSlots,
        };
        // Stays after the last read, including the two inside the initializer, because the call is
        // given no list of the keys known here.
        root.WarnUnknownKeys();
        return report.ErrorCount == errorsBefore ? config : null;
    }

    /// <summary>A price in gems: a whole number from 0 to what a total can hold.</summary>
    private static uint? Price(JsonObjectReader root, string key)
    {
        // Null passes the next test as well, since it is not greater than the maximum, and lets
        // the caller use its default. 2147483647 is returned as it stands; 2147483648 is reported,
        // and that error makes ReadConfig return null.
        var price = root.UInt(key);
        if (price is not > ConfigData.MAX_PRICE) return price;
        root.Error(key, $"must be a price from 0 to {ConfigData.MAX_PRICE} gems, which a total can hold (found {price})");
        return null;
    }

    private static List<TileData>? ReadColors(string fullPath, ContentReport report)
    {
        using var document = report.Parse(fullPath);
        if (document is null) return null;
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            report.Error("$", $"must be a list of colours, not {ContentReport.Describe(document.RootElement)}");
            return null;
        }
        var errorsBefore = report.ErrorCount;
        var colors = new List<TileData>();
        // Maps each well-formed id to the place it was first seen, for the duplicate message. Ids
        // differ by case.
        var firstPaths = new Dictionary<string, string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in document.RootElement.EnumerateArray())
        {
            // Advances before an entry can be skipped, so paths keep matching positions in the
            // file, and a final index of 0 means an empty array, not one without usable entries.
            var path = ContentReport.Index("$", index++);
            if (JsonObjectReader.Open(item, path, report) is not { } entry) continue;
            var id = entry.String("id", required: true);
            var hex = entry.String("color", required: true);
            var symbol = entry.String("symbol", required: true);
            entry.WarnUnknownKeys();
            if (id is not null && ContentNames.CheckId(id) is { } problem) { entry.Error("id", problem); id = null; }
            // The id is claimed even if this entry's colour or symbol proves bad, so a later
            // repeat is still reported.
            if (id is not null && !firstPaths.TryAdd(id, entry.PathOf("id"))) { entry.Error("id", $"duplicate colour \"{id}\" (also at {firstPaths[id]})"); id = null; }
            var color = default(Color);
            if (hex is not null && !Color.TryParseHex(hex, out color)) { entry.Error("color", $"\"{hex}\" is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\""); hex = null; }
            if (symbol is { Length: 0 }) { entry.Error("symbol", "must name the shape drawn on the tile"); symbol = null; }
            if (id is not null && hex is not null && symbol is not null) colors.Add(new TileData(id, color, symbol));
        }
        if (index == 0) report.Error("$", "needs at least one colour");
        return report.ErrorCount == errorsBefore ? colors : null;
    }

    private static LevelOrder? ReadLevelOrder(string fullPath, string levelsDirectory, ContentReport report)
    {
        using var document = report.Parse(fullPath);
        if (document is null || JsonObjectReader.Open(document.RootElement, "$", report) is not { } root) return null;
        var errorsBefore = report.ErrorCount;
        var initial = root.StringList("initialLevels", required: true);
        // The file's own array is looked at too, so a list that came out empty although the array
        // has entries does not get this message.
        if (initial is { Count: 0 } && root.Array("initialLevels")!.Count == 0) root.Error("initialLevels", "needs at least one level");
        var rotation = root.StringList("mainRotation") ?? [];
        root.WarnUnknownKeys();

        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Check(IReadOnlyList<string> list, string key)
        {
            for (var i = 0; i < list.Count; i++)
            {
                // The set is shared by both calls below, so a repeated name is checked and
                // reported only at its first place: initial a, b and rotation b, c give the names
                // a, b, c, while the rotation itself keeps b.
                if (!seen.Add(list[i])) continue;
                var path = ContentReport.Index(root.PathOf(key), i);
                // The name is checked first, so a path is built only from a name that passed.
                if (ContentNames.CheckLevelName(list[i], levelsDirectory) is { } problem) report.Error(path, problem);
                else if (!File.Exists(ContentNames.LevelFilePath(levelsDirectory, list[i]))) report.Error(path, $"level file \"{LEVELS_FOLDER}/{list[i]}.json\" not found");
                else names.Add(list[i]);
            }
        }
        Check(initial ?? [], "initialLevels");
        Check(rotation, "mainRotation");
        return report.ErrorCount == errorsBefore && initial is not null ? new LevelOrder(initial, rotation, names) : null;
    }
}
