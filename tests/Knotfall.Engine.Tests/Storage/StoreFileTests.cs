using System.Globalization;
using System.Text;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Testing;

namespace Knotfall.Engine.Tests.Storage;

/// <summary>
/// The store reader over files it did not write: a later version's keys, hand edits, numbers out
/// of range, truncations and random bytes. Every value that can be read is kept, every other one
/// survives the next write unchanged, and nothing throws.
/// </summary>
public sealed class StoreFileTests : IDisposable
{
    private readonly TempFolder _folder = new("storefile");
    private readonly Log _log = new();
    /// <summary>
    /// Log output as "Level: text", filled by the handler set in the constructor. xUnit builds a
    /// new instance for each test case, so a test can count its own warnings from zero.
    /// </summary>
    private readonly List<string> _lines = new();

    public StoreFileTests()
    {
        _log.Written += (level, text) => _lines.Add($"{level}: {text}");
    }

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => Path.Combine(_folder.Path, PreferenceStore.FILE_NAME);

    /// <summary>
    /// Every row also holds LevelsFinishedKey = 12, a good neighbour that must stay readable beside
    /// the odd value. 2147483648 is one more than the largest 32-bit integer.
    /// </summary>
    public static TheoryData<string, string, string, string> OneOddValue => new()
    {
        // file text, the odd key, its value as written back, what the warning says of it
        { """{"LevelsFinishedKey": 12, "playerName": "Ada"}""", "playerName", "\"Ada\"", "a string" },
        { """{"LevelsFinishedKey": 12, "totalplayercurrency": 2147483648}""", "totalplayercurrency", "2147483648", "2147483648 is beyond the 32-bit range" },
        { """{"LevelsFinishedKey": 12, "totalplayercurrency": 1e10}""", "totalplayercurrency", "1e10", "1e10 is beyond the 32-bit range" },
        { """{"LevelsFinishedKey": 12, "totalplayercurrency": -1e999}""", "totalplayercurrency", "-1e999", "-1e999 is beyond the 32-bit range" },
        { """{"LevelsFinishedKey": 12, "musicsettingkey": 5.5}""", "musicsettingkey", "5.5", "5.5 is not a whole number" },
        { """{"LevelsFinishedKey": 12, "hapticsettingkey": true}""", "hapticsettingkey", "true", "a boolean" },
        { """{"LevelsFinishedKey": 12, "seen": null}""", "seen", "null", "null" },
        { """{"LevelsFinishedKey": 12, "later": {"stars": [3, 2, 1], "note": "x"}}""", "later", """{"stars":[3,2,1],"note":"x"}""", "an object" },
    };

    [Theory]
    [MemberData(nameof(OneOddValue))]
    public void A_value_that_is_not_an_integer_is_named_once_and_written_back_unchanged(string text, string key, string rawValue, string why)
    {
        File.WriteAllText(PrefsPath, text);
        var store = PreferenceStore.Open(_folder.Path, _log);

        Assert.Equal(12, store.GetInt("LevelsFinishedKey"));
        // To callers the odd value does not exist: the key is reported missing and reads as the
        // default, although the store still holds it for the next write.
        Assert.False(store.HasKey(key));
        Assert.Equal(7, store.GetInt(key, 7)); // the default is read in its place
        Assert.Equal([key], store.KeptKeys);
        var warning = Assert.Single(_lines);
        Assert.StartsWith("Warning:", warning);
        Assert.Contains($"\"{key}\" ({why}", warning);
        // One odd value does not make the file corrupt, so nothing is moved aside.
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"));

        // Changing another key gives Flush something to write, and the odd value has to survive
        // that rewrite.
        store.SetInt("other", 3);
        store.Flush(_log);
        using var written = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        using var expected = JsonDocument.Parse(rawValue);
        // Compares parsed values and not text, so spacing may differ between the file and the
        // expected value.
        Assert.True(JsonElement.DeepEquals(expected.RootElement, written.RootElement.GetProperty(key)));
        Assert.Equal(12, written.RootElement.GetProperty("LevelsFinishedKey").GetInt32());

        // Writing the key itself replaces the odd value.
        store.SetInt(key, 4);
        store.Flush(_log);
        Assert.Equal(4, PreferenceStore.Open(_folder.Path, _log).GetInt(key));
    }

    [Theory]
    [InlineData("\uFEFF{\"LevelsFinishedKey\": 12, \"totalplayercurrency\": 30}")]
    [InlineData("// saved by hand\n{\"LevelsFinishedKey\": 12, /* gems */ \"totalplayercurrency\": 30}")]
    [InlineData("{\"LevelsFinishedKey\": 1, \"LevelsFinishedKey\": 12, \"totalplayercurrency\": 30.0}")]
    [InlineData("{\"LevelsFinishedKey\": 1.2e1, \"totalplayercurrency\": 3e1}")]
    public void Byte_order_marks_comments_repeated_keys_and_other_spellings_of_whole_numbers_are_read(string text)
    {
        // The character U+FEFF is written as the bytes EF BB BF. Of the repeated keys the last
        // wins, so 12 replaces 1; 30.0, 1.2e1 and 3e1 are whole numbers despite their spelling and
        // cause no warning.
        File.WriteAllText(PrefsPath, text);
        var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(12, store.GetInt("LevelsFinishedKey"));
        Assert.Equal(30, store.GetInt("totalplayercurrency"));
        Assert.Empty(store.KeptKeys);
        Assert.Empty(_lines);
    }

    [Fact]
    public void Several_odd_values_make_one_warning_that_names_each()
    {
        File.WriteAllText(PrefsPath, """{"a": "x", "LevelsFinishedKey": 3, "b": 2.5, "c": [1]}""");
        PreferenceStore.Open(_folder.Path, _log);
        var warning = Assert.Single(_lines);
        // The odd keys appear in file order, and the good key between them is not mentioned.
        Assert.Contains("\"a\" (a string), \"b\" (2.5 is not a whole number), and \"c\" (an array)", warning);
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_kept_aside_whole()
    {
        // Valid JSON throughout, so size is the one reason to refuse it: the padding alone fills
        // the limit and the text around it goes beyond.
        var big = "{\"a\": 1, \"pad\": \"" + new string('x', (int)PreferenceStore.MAX_FILE_BYTES) + "\"}";
        File.WriteAllText(PrefsPath, big);
        var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Empty(store.All);
        Assert.Contains("larger than the limit of 1 MB", Assert.Single(_lines));
        Assert.Equal(big, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"))));
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_one_warning_and_the_defaults()
    {
        Directory.CreateDirectory(PrefsPath);
        var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Empty(store.All);
        var warning = Assert.Single(_lines);
        Assert.Contains("is a folder", warning);
        Assert.True(Directory.Exists(PrefsPath)); // not moved, not removed
    }

    [Fact]
    public void Keys_and_strings_that_are_not_valid_text_are_kept_byte_for_byte_and_never_read()
    {
        // Lone UTF-16 surrogates: valid JSON, but no text a program can hold.
        File.WriteAllText(PrefsPath, """{"\ud800": 1, "LevelsFinishedKey": 12, "name": "a\udc00b", "\udfff": {"x": "\ud83d"}}""");
        var store = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(12, store.GetInt("LevelsFinishedKey"));
        Assert.Equal([@"\ud800", @"\udfff", "name"], store.KeptKeys.Order(StringComparer.Ordinal));
        Assert.Contains("""
            "\ud800" (a key that is not valid text), "name" (a string), and "\udfff" (a key that is not valid text)
            """.Trim(), Assert.Single(_lines));

        store.SetInt("totalplayercurrency", 400);
        store.Flush(_log);
        var written = File.ReadAllText(PrefsPath);
        foreach (var kept in new[] { """ "\ud800": 1""", """ "name": "a\udc00b" """.TrimEnd(), """ "\udfff": {"x":"\ud83d"}""" })
            Assert.Contains(kept.TrimStart(), written);
        var again = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal((12, 400), (again.GetInt("LevelsFinishedKey"), again.GetInt("totalplayercurrency")));
        Assert.Equal(3, again.KeptKeys.Count);
    }

    [Fact]
    public void Kept_values_are_written_back_compactly_so_the_file_never_grows_past_what_was_read()
    {
        // 600 KB of a later version's list, written by a tool that puts one item on a line.
        var later = "[\n" + string.Join(",\n", Enumerable.Repeat("    1", 110_000)) + "\n  ]";
        var text = "{\n  \"LevelsFinishedKey\": 12,\n  // a note\n  \"later\": " + later + "\n}";
        File.WriteAllText(PrefsPath, text);
        var store = PreferenceStore.Open(_folder.Path, _log);
        store.SetInt("totalplayercurrency", 400);
        store.Flush(_log);

        var written = new FileInfo(PrefsPath).Length;
        Assert.InRange(written, 1, text.Length / 2);
        var again = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(400, again.GetInt("totalplayercurrency"));
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(110_000, json.RootElement.GetProperty("later").GetArrayLength());
    }

    public static TheoryData<string, string[], string> TooLargeToSave => new()
    {
        // What the file holds besides the game's own keys, what must go, and what the warning names.
        { "a value for another version", ["later"], "\"later\" (" },
        { "integers nothing asks about", ["k0", "k1"], "\"k0\"" },
    };

    /// <summary>
    /// A file just inside the read limit, which the game's own keys would push past it: what goes
    /// is what this version keeps only for another (the largest first), never the game's keys, so
    /// that the next start can read the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(TooLargeToSave))]
    public void A_save_that_would_pass_the_read_limit_drops_what_the_game_does_not_use_and_says_so(string what, string[] goes, string named)
    {
        var limit = (int)PreferenceStore.MAX_FILE_BYTES;
        var text = new StringBuilder("{\"LevelsFinishedKey\":12,\"totalplayercurrency\":400,");
        if (what.StartsWith("a value", StringComparison.Ordinal))
        {
            text.Append("\"small\":\"kept\",\"later\":\"");
            text.Append('x', limit - text.Length - 200).Append("\"}");
        }
        else
        {
            // 1e9 takes 3 bytes read and 10 written.
            text.Append("\"introductionshownkey.far\":1,");
            for (var n = 0; text.Length < limit - 20; n++) text.Append(CultureInfo.InvariantCulture, $"\"k{n}\":1e9,");
            text.Append("\"small\":\"kept\"}");
        }
        File.WriteAllText(PrefsPath, text.ToString());
        var store = PreferenceStore.Open(_folder.Path, _log);
        // The game's own keys stay whether or not this run asks about them (a level's introduction, seen long ago).
        store.OwnKeys = key => key.StartsWith("introductionshownkey.", StringComparison.Ordinal);
        _lines.Clear();
        Assert.Equal(12, store.GetInt("LevelsFinishedKey"));
        for (var n = 0; n < 40; n++) store.SetInt($"introduction.level-{n}", 1);
        store.SetInt("totalplayercurrency", 427);
        store.Flush(_log);

        Assert.InRange(new FileInfo(PrefsPath).Length, 1, PreferenceStore.MAX_FILE_BYTES);
        Assert.Contains(named, Assert.Single(_lines), StringComparison.Ordinal);
        var again = PreferenceStore.Open(_folder.Path, _log);
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal((12, 427, 1), (again.GetInt("LevelsFinishedKey"), again.GetInt("totalplayercurrency"), again.GetInt("introduction.level-39")));
        Assert.All(goes, key => Assert.False(again.HasKey(key) || again.KeptKeys.Contains(key), key));
        if (what.StartsWith("a value", StringComparison.Ordinal)) Assert.Contains("small", again.KeptKeys);
        else Assert.Equal(1, again.GetInt("introductionshownkey.far"));
    }

    /// <summary>
    /// A file the game may not open (no read permission) says nothing of what it holds: it is left
    /// as it is, named in one warning, and nothing is written over it. Root reads any file, so
    /// there the store is opened by the probe running as another user.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_opened_is_left_as_it_is_and_never_saved_over()
    {
        if (OperatingSystem.IsWindows()) return;
        const string SAVED = """{"LevelsFinishedKey": 12, "totalplayercurrency": 400}""";
        File.WriteAllText(PrefsPath, SAVED);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        string said;
        if (Environment.UserName != "root")
        {
            var store = PreferenceStore.Open(_folder.Path, _log);
            store.SetInt("totalplayercurrency", 1);
            store.Flush(_log);
            said = Assert.Single(_lines);
        }
        else
        {
            File.SetUnixFileMode(_folder.Path, (UnixFileMode)0x1FF); // another user may write the folder, so a set-aside or a rename would work
            said = StoreProbe.SetAndKill(_folder.Path, "totalplayercurrency", 1, asNobody: true);
        }
        Assert.Contains($"Preferences file '{PrefsPath}' cannot be read", said, StringComparison.Ordinal);
        Assert.Contains("the file is left as it is, and nothing is saved this run", said, StringComparison.Ordinal);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(SAVED, File.ReadAllText(PrefsPath));
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(_folder.Path));
    }

    /// <summary>
    /// Hostile files made at random from a good one: cut short anywhere, bytes overwritten, random
    /// bytes, marks and comments added. Whatever comes, opening does not throw; a file that still
    /// reads as a JSON object keeps each of its integers and the rest survive a write, and any other
    /// file is kept aside byte for byte.
    /// </summary>
    [Fact]
    public void Hostile_files_never_throw_and_lose_nothing_that_can_be_read()
    {
        // A fixed seed makes each run produce the same 400 files, so a failing round can be
        // repeated.
        var random = new Random(16);
        for (var round = 0; round < 400; round++)
        {
            var bytes = Mutate(GoodFile(random), random);
            // Each round has a folder of its own; in a shared one the search for corrupt-* files
            // would also find those of earlier rounds.
            var dir = Path.Combine(_folder.Path, round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, PreferenceStore.FILE_NAME);
            File.WriteAllBytes(path, bytes);

            var store = PreferenceStore.Open(dir, _log);
            var expected = ReadAsJsonObject(bytes);
            if (expected is null)
            {
                Assert.Empty(store.All);
                var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                continue;
            }
            foreach (var (key, value) in expected)
            {
                // TryGetInt32 refuses spellings such as 5.0, which the store does read as an
                // integer. A 5.5 overwritten to 5.0 therefore lands in the second branch, which
                // accepts a key found in either place.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)) Assert.Equal(n, store.GetInt(key));
                else Assert.True(store.KeptKeys.Contains(key) || store.All.ContainsKey(key), $"{key} was dropped");
            }
            store.SetInt("written", round);
            store.Flush(_log);
            var again = ReadAsJsonObject(File.ReadAllBytes(path))!;
            // Limited to keys the store does not hold as integers, because an integer may come
            // back in another spelling, such as 5 for 5.0.
            foreach (var (key, value) in expected)
                if (!store.All.ContainsKey(key)) Assert.True(JsonElement.DeepEquals(value, again[key]), $"{key}: {value} came back as {again[key]}");
        }
    }

    private static byte[] GoodFile(Random random)
    {
        var sb = new StringBuilder("{");
        var values = new[] { "0", "1", "-5", "2147483647", "-2147483648", "2147483648", "1e10", "5.5", "true", "null", "\"text\"", "[1, 2]", "{\"k\": 1}" };
        // The limit is drawn anew on each pass and lies between 1 and 7, so the first pass always
        // runs and an eighth never does: the object has one to seven keys.
        for (var i = 0; i < random.Next(1, 8); i++)
            sb.Append(i == 0 ? "" : ", ").Append($"\"key{i}\": ").Append(values[random.Next(values.Length)]);
        return Encoding.UTF8.GetBytes(sb.Append('}').ToString());
    }

    private static byte[] Mutate(byte[] good, Random random)
    {
        switch (random.Next(6))
        {
            // Keeps at most all but the last byte, so the closing brace is always lost and the
            // result is never a whole object.
            case 0: return good[..random.Next(good.Length)];
            case 1:
                var flipped = (byte[])good.Clone();
                // Overwrites one to three bytes. The file may still be valid afterwards, for
                // example when a digit replaces a digit, so the expected outcome is left to
                // ReadAsJsonObject.
                for (var i = 0; i < random.Next(1, 4); i++) flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
                return flipped;
            case 2:
                // Zero to 63 bytes, so an empty file is among the cases.
                var noise = new byte[random.Next(0, 64)];
                random.NextBytes(noise);
                return noise;
            case 3: return [0xEF, 0xBB, 0xBF, .. good];
            case 4: return [.. Encoding.UTF8.GetBytes("/* kept */ "), .. good, .. Encoding.UTF8.GetBytes(" // end")];
            default: return good;
        }
    }

    /// <summary>The file's keys as an ordinary JSON reader sees them (last repeat wins), or null when it is not a JSON object.</summary>
    private static Dictionary<string, JsonElement>? ReadAsJsonObject(byte[] bytes)
    {
        // Bytes that are not UTF-8 rule out the whole file, even inside a string, and the store is
        // held to the same rule.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        var span = bytes.AsSpan();
        // JsonDocument does not accept a byte order mark in a byte buffer, so it is cut off first.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try
        {
            using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, JsonElement>();
            // The clone is needed because the document is disposed on return, and its elements
            // cannot be used after that.
            foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = p.Value.Clone();
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
