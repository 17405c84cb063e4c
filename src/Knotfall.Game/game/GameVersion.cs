using System.Reflection;

namespace Knotfall.Game.Flow;

/// <summary>
/// The game's name and version, as the build stamped it (<c>tools/package.sh VERSION</c> passes
/// the release's number; a development build carries the default in Directory.Build.props).
/// </summary>
public static class GameVersion
{
    public const string NAME = "Knotfall";

    /// <summary>The version number alone, e.g. <c>1.2.0</c> (without the commit the build may append).</summary>
    public static string Number { get; } = Read();

    /// <summary>The name and the version, as <c>knotfall --version</c> prints them and the settings panel shows them.</summary>
    public static string Line => $"{NAME} {Number}";

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
