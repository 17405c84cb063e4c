using System.Text.Json;
using Knotfall.Engine.Storage;

namespace Knotfall.Host;

/// <summary>A screen's area on the desktop, in screen coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the game's window was and how big, and whether it was full screen: written to
/// <c>window.json</c> in the data folder when the game closes, read when it opens again. The size
/// and place are those of the window when it last stood windowed (a full-screen window comes back
/// full screen, and leaves it for that same size and place). On the way in, the place is fitted to
/// the screens there are now: a window saved on a screen since unplugged opens on the first one.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FILE_NAME = "window.json";
    private const long MAX_BYTES = 4096;
    /// <summary>How much of the window must lie on a screen for it to be found there.</summary>
    private const int MIN_ON_SCREEN = 64;

    /// <summary>
    /// The placement saved in <paramref name="dataDirectory"/>, or null when there is none or it is
    /// unreadable (then <paramref name="problem"/> says why and where; the file is written anew at
    /// the next close).
    /// </summary>
    public static WindowPlacement? Load(string dataDirectory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDirectory, FILE_NAME);
        var bytes = BoundedFile.TryRead(path, MAX_BYTES, out var fault, out var message);
        if (bytes is null)
        {
            if (fault != FileProblem.NotFound) problem = $"{path}: {message}; the window opens at its usual size";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            var placement = new WindowPlacement(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"),
                root.TryGetProperty("fullScreen", out var full) && full.ValueKind == JsonValueKind.True);
            if (placement.Width > 0 && placement.Height > 0) return placement;
            problem = $"{path}: the window's size must be above 0, found {placement.Width} × {placement.Height}; the window opens at its usual size";
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            problem = $"{path}: not a window's place and size ({e.Message}); the window opens at its usual size";
            return null;
        }
    }

    private static int Int(JsonElement root, string name) => root.GetProperty(name).GetInt32();

    /// <summary>Writes the placement to <paramref name="dataDirectory"/>, whole or not at all; false (with the reason) when it cannot.</summary>
    public bool Save(string dataDirectory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDirectory, FILE_NAME);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = File.Create(temp))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("x", X);
                json.WriteNumber("y", Y);
                json.WriteNumber("width", Width);
                json.WriteNumber("height", Height);
                json.WriteBoolean("fullScreen", FullScreen);
                json.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: cannot keep the window's place ({e.Message})";
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    /// <summary>
    /// The placement fitted to <paramref name="screens"/>: on the screen that holds most of it (or,
    /// when none holds enough of it to be seen, the first screen), no larger than that screen and no
    /// smaller than <paramref name="minWidth"/> × <paramref name="minHeight"/>, and moved inside it.
    /// Null when there is no screen to fit to.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<ScreenArea> screens, int minWidth, int minHeight)
    {
        if (screens.Count == 0) return null;
        var best = -1;
        long bestArea = 0;
        for (var i = 0; i < screens.Count; i++)
        {
            var s = screens[i];
            var w = Math.Min(X + Width, s.X + s.Width) - Math.Max(X, s.X);
            var h = Math.Min(Y + Height, s.Y + s.Height) - Math.Max(Y, s.Y);
            if (w < MIN_ON_SCREEN || h < MIN_ON_SCREEN) continue;
            var area = (long)w * h;
            if (area > bestArea) (best, bestArea) = (i, area);
        }
        var screen = screens[Math.Max(best, 0)];
        var width = Math.Clamp(Width, Math.Min(minWidth, screen.Width), screen.Width);
        var height = Math.Clamp(Height, Math.Min(minHeight, screen.Height), screen.Height);
        if (best < 0)
            return this with { X = screen.X + (screen.Width - width) / 2, Y = screen.Y + (screen.Height - height) / 2, Width = width, Height = height };
        var x = Math.Clamp(X, screen.X, screen.X + screen.Width - width);
        var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
