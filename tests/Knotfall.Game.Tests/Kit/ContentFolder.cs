using Knotfall.Game.Flow;
using Knotfall.Testing;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// A content folder in a temporary directory, filled with a small sound game (one colour set, one
/// level: two columns, of three reds and of three blues) that each test then breaks in one place.
/// </summary>
internal sealed class ContentFolder : IDisposable
{
    public const string CONFIG = """{ "AmountForCombo": 3, "CollectorSlotsAmount": 7 }""";
    public const string COLORS = """[ { "id": "red", "color": "#E53935", "symbol": "heart" }, { "id": "blue", "color": "#1E88E5", "symbol": "drop" } ]""";
    public const string ORDER = """{ "initialLevels": ["one"], "mainRotation": [] }""";
    public const string LEVEL = """
        { "par": 2, "phases": [ {
            "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1.0 }, { "id": "b", "x": 1.0 } ] } ],
            "tiles": [ { "id": "t1", "color": "red", "x": -1.0, "y": 4.5 }, { "id": "t2", "color": "blue", "x": 1.0, "y": 4.5 },
                       { "id": "t3", "color": "red", "x": -1.0, "y": 3.0 }, { "id": "t4", "color": "blue", "x": 1.0, "y": 3.0 },
                       { "id": "t5", "color": "red", "x": -1.0, "y": 1.5 }, { "id": "t6", "color": "blue", "x": 1.0, "y": 1.5 } ],
            "ropes": [ { "from": "a", "to": "t1" }, { "from": "b", "to": "t2" },
                       { "from": "t1", "to": "t3" }, { "from": "t2", "to": "t4" }, { "from": "t3", "to": "t5" }, { "from": "t4", "to": "t6" } ]
        } ] }
        """;

    private readonly TempFolder _folder = new("content");

    public ContentFolder()
    {
        System.IO.Directory.CreateDirectory(Path.Combine(Directory, "levels"));
        Write("config.json", CONFIG);
        Write("colors.json", COLORS);
        Write("levels.json", ORDER);
        Write("levels/one.json", LEVEL);
        Write("levels/barrels.json", LEVEL); // the barrel scene's own level, which validation wants
    }

    public string Directory => _folder.Path;

    public ContentFolder Write(string file, string text)
    {
        File.WriteAllText(Path.Combine(Directory, file), text);
        return this;
    }

    public LoadResult<GameContent> Load() => ContentLoader.Load(Directory);

    /// <summary>A level file "one" holding a single phase with these tiles and ropes.</summary>
    public ContentFolder Phase(string tiles, string ropes, string extra = "") => Write("levels/one.json", $$"""
        { "par": 2, {{extra}} "phases": [ {
            "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1.0 }, { "id": "b", "x": 1.0 } ] } ],
            "tiles": [ {{tiles}} ],
            "ropes": [ {{ropes}} ]
        } ] }
        """);

    public void Dispose() => _folder.Dispose();
}
