using Knotfall.Cli;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;
using Knotfall.Host;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

/// <summary>The whole game's set-up on a disk with no room left: play goes on, each writer warns once, the store catches up later.</summary>
public sealed class FullDiskTests
{
    [Fact]
    public async Task A_full_disk_costs_one_warning_each_from_the_log_the_store_and_analytics_and_play_goes_on()
    {
        using var full = FullFolder.Create(
            dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FILE_NAME), """{"AnalyticsConsent": 1, "AdConsent": 0, "totalplayercurrency": 10}"""),
            LogFile.FILE_NAME, AnalyticsWriter.FILE_NAME);
        var err = new StringWriter();
        var options = LaunchOptions.Parse(["--data-dir", full.Path], out var problem) ?? throw new InvalidOperationException(problem);
        using (var host = GameSession.StartHeadless(options, err, out var code)!)
        {
            Assert.Equal(0, code);
            host.Run(30);
            Assert.Equal(MainLevelScene.NAME, host.Engine.Scenes.Active.Name); // the level started, and told analytics
            GameData.TotalPlayerCurrency += 5;                                     // the store must write now, and fails
            host.Run(30);
            await host.Engine.Prefs.WhenWritten;                                   // on the store's writer thread
            host.Run(1);                                                           // the frame after hears it failed
            Assert.True(host.Engine.Prefs.HasUnsavedChanges);

            // Lines reach the analytics file on the writer's thread: wait until it has given up on them.
            for (var i = 0; i < 100 && !err.ToString().Contains("analytics", StringComparison.Ordinal); i++) Thread.Sleep(50);
            var warnings = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(warnings, w => w.Contains(LogFile.FILE_NAME, StringComparison.Ordinal));
            Assert.Single(warnings, w => w.Contains(AnalyticsWriter.FILE_NAME, StringComparison.Ordinal));
            // The store's warning reaches the player though the log that would have held it is gone.
            Assert.Single(warnings, w => w.Contains("Could not save preferences", StringComparison.Ordinal));
            Assert.All(warnings, w => Assert.StartsWith("warning:", w));

            full.Free();
            host.Run(2);
            // The store's writer saves on its own thread, with the frames going on.
            await host.Engine.Prefs.WhenWritten;
            Assert.False(host.Engine.Prefs.HasUnsavedChanges);
        }
        Assert.Equal(15, PreferenceStore.Open(full.Path, new Log()).GetInt(GameData.TOTAL_PLAYER_CURRENCY));
    }
}
