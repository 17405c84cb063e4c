/*
 * Checks the default data directory for each desktop system as a pure rule: the system and the
 * environment are both passed in, so the rows for Linux, Windows and macOS run on any host.
 */
using Knotfall.Engine.Storage;

namespace Knotfall.Engine.Tests.Storage;

/// <summary>Where each system keeps the player's files when neither the option nor the variable says.</summary>
public sealed class DataDirectoryTests
{
    public static TheoryData<DesktopSystem, string, string> Rules => new()
    {
        { DesktopSystem.Linux, "HOME=/home/ann XDG_CONFIG_HOME=/home/ann/cfg", "/home/ann/cfg/knotfall" },
        { DesktopSystem.Linux, "HOME=/home/ann XDG_CONFIG_HOME=/home/ann/cfg/", "/home/ann/cfg/knotfall" },
        { DesktopSystem.Linux, "HOME=/home/ann", "/home/ann/.config/knotfall" },
        // Only an absolute XDG_CONFIG_HOME counts.
        { DesktopSystem.Linux, "HOME=/home/ann XDG_CONFIG_HOME=cfg", "/home/ann/.config/knotfall" },
        { DesktopSystem.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming HOME=/ignored", @"C:\Users\Ann\AppData\Roaming\Knotfall" },
        { DesktopSystem.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming\", @"C:\Users\Ann\AppData\Roaming\Knotfall" },
        { DesktopSystem.MacOS, "HOME=/Users/ann XDG_CONFIG_HOME=/Users/ann/cfg", "/Users/ann/Library/Application Support/Knotfall" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_system_keeps_the_files_where_its_players_expect_them(DesktopSystem system, string environment, string expected)
    {
        // Turns "A=1 B=2" into a lookup. Entries are split at spaces, so a value in Rules must not
        // contain one; the limit of 2 keeps any further "=" inside the value. A name that is not
        // listed reads as null, like an unset variable.
        var env = environment.Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => (string?)p[1]);
        Assert.Equal(expected, DataDirectory.DefaultFor(system, name => env.GetValueOrDefault(name)));
    }
}
