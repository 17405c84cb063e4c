using System.Text.Json;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;

namespace Knotfall.Game.Flow;

/// <summary>
/// One play of a level as it happened, from the load of its scene: what the game was when it
/// started (the clocks, the physics step's remainder, the store, the level and its number) and the
/// input of every frame since. Started again from that state and handed the same frames, the game
/// plays exactly the same: the undo plays it again without its last cut, the hint's search plays it
/// in another process to look ahead from the very board on screen.
/// </summary>
/// <remarks>
/// Besides the input it keeps what a replay needs to know about the play itself: the ropes the
/// player cut (and in which frame: a replay cuts exactly these, so that a stroke whose cut was
/// undone cuts nothing else in its place, and a swipe that cut nothing still cuts nothing), the
/// gems paid outside the input (a hint shown, an undo: a replay pays them again in the same frame,
/// so that the store it plays on reads as the player's did), the lessons that showed on a board
/// where they show once a game (<see cref="Notes"/>), and the last frame a tile popped in.
/// </remarks>
public sealed class PlayTape
{
    /// <summary>The longest play an undo or a hint replays: twenty minutes at 60 frames a second.</summary>
    public const int MAX_FRAMES = 20 * 60 * 60;

    public PlayTape(string level, int levelNumber, GameTime.Clocks clocks, float accumulator, IReadOnlyDictionary<string, int> store, InputTape input)
    {
        Level = level;
        LevelNumber = levelNumber;
        Clocks = clocks;
        Accumulator = accumulator;
        Store = new Dictionary<string, int>(store, StringComparer.Ordinal);
        Input = input;
    }

    /// <summary>The level's name in the content (or the level file a tool played).</summary>
    public string Level { get; set; }
    public int LevelNumber { get; }
    public GameTime.Clocks Clocks { get; }
    public float Accumulator { get; }
    /// <summary>The store as it was when the play began.</summary>
    public IReadOnlyDictionary<string, int> Store { get; }
    public InputTape Input { get; }

    /// <summary>The player's cuts in order, less those undone: the frame and the rope's name.</summary>
    public List<(int Frame, string Rope)> Cuts { get; } = new();
    /// <summary>Gems paid in a frame by something other than the frame's input (a hint shown, an undo).</summary>
    public List<(int Frame, uint Amount, string Item)> Spends { get; } = new();
    /// <summary>Frames before which the window lost the focus (the game paused itself): a replay pauses there too.</summary>
    public List<int> FocusLost { get; } = new();
    /// <summary>Once-a-game events of this play that a replay must meet again (a lesson that showed).</summary>
    public HashSet<string> Notes { get; } = new(StringComparer.Ordinal);
    /// <summary>The last frame in which a tile popped, or −1.</summary>
    public int LastPopFrame { get; set; } = -1;
    /// <summary>The frame in which a continue was bought, or −1.</summary>
    public int ContinueFrame { get; set; } = -1;

    /// <summary>Frames played so far.</summary>
    public int Frames => Input.Count;

    /// <summary>Starts the tape of a play that begins now: the engine's clocks and store as they are.</summary>
    public static PlayTape Begin(GameEngine engine, LevelData level) =>
        new(level.Name, level.LevelAsInt, engine.Time.Capture(), engine.Physics.Accumulator, GameData.Store.All, new InputTape());

    /// <summary>
    /// The play's first <paramref name="frames"/> frames, with everything it knew about them, and
    /// the cut <paramref name="undo"/> taken back, if given.
    /// </summary>
    public PlayTape Head(int frames, (int Frame, string Rope)? undo = null)
    {
        var copy = new PlayTape(Level, LevelNumber, Clocks, Accumulator, Store, Input.Head(frames)) { LastPopFrame = LastPopFrame, ContinueFrame = ContinueFrame };
        copy.Cuts.AddRange(Cuts.Where(c => c.Frame < frames));
        copy.Spends.AddRange(Spends.Where(s => s.Frame < frames));
        copy.FocusLost.AddRange(FocusLost.Where(f => f < frames));
        copy.Notes.UnionWith(Notes);
        if (undo is { } cut) copy.Cuts.Remove(cut);
        return copy;
    }

    // ---- as one line of JSON, for the hint's search in another process ----------------------------

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("level", Level);
            w.WriteNumber("number", LevelNumber);
            w.WriteStartArray("clocks");
            w.WriteNumberValue(Clocks.Time);
            w.WriteNumberValue(Clocks.UnscaledTime);
            w.WriteNumberValue(Clocks.DeltaTime);
            w.WriteNumberValue(Clocks.UnscaledDeltaTime);
            w.WriteNumberValue(Clocks.FrameCount);
            w.WriteNumberValue(Clocks.LevelLoadedAt);
            w.WriteNumberValue(Clocks.TimeScale);
            w.WriteNumberValue(Clocks.FixedDeltaTime);
            w.WriteEndArray();
            w.WriteNumber("accumulator", Accumulator);
            w.WriteStartObject("store");
            foreach (var (key, value) in Store) w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteStartArray("notes");
            foreach (var note in Notes) w.WriteStringValue(note);
            w.WriteEndArray();
            w.WriteStartArray("cuts");
            foreach (var (frame, rope) in Cuts)
            {
                w.WriteStartArray();
                w.WriteNumberValue(frame);
                w.WriteStringValue(rope);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("spends");
            foreach (var (frame, amount, item) in Spends)
            {
                w.WriteStartArray();
                w.WriteNumberValue(frame);
                w.WriteNumberValue(amount);
                w.WriteStringValue(item);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("focusLost");
            foreach (var frame in FocusLost) w.WriteNumberValue(frame);
            w.WriteEndArray();
            w.WriteBase64String("input", Input.ToBytes());
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads <see cref="ToJson"/>'s text back; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static PlayTape FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var c = root.GetProperty("clocks");
            if (c.GetArrayLength() != 8) throw new FormatException("a play tape's clocks are eight numbers");
            var clocks = new GameTime.Clocks(c[0].GetDouble(), c[1].GetDouble(), c[2].GetSingle(), c[3].GetSingle(),
                c[4].GetInt64(), c[5].GetDouble(), c[6].GetSingle(), c[7].GetSingle());
            var store = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("store").EnumerateObject()) store[p.Name] = p.Value.GetInt32();
            var tape = new PlayTape(root.GetProperty("level").GetString() ?? "", root.GetProperty("number").GetInt32(), clocks,
                root.GetProperty("accumulator").GetSingle(), store, InputTape.FromBytes(root.GetProperty("input").GetBytesFromBase64()));
            foreach (var n in root.GetProperty("notes").EnumerateArray()) tape.Notes.Add(n.GetString() ?? "");
            foreach (var s in root.GetProperty("cuts").EnumerateArray()) tape.Cuts.Add((s[0].GetInt32(), s[1].GetString() ?? ""));
            foreach (var f in root.GetProperty("focusLost").EnumerateArray()) tape.FocusLost.Add(f.GetInt32());
            foreach (var s in root.GetProperty("spends").EnumerateArray()) tape.Spends.Add((s[0].GetInt32(), s[1].GetUInt32(), s[2].GetString() ?? ""));
            return tape;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new FormatException($"not a play tape: {e.Message}");
        }
    }
}
