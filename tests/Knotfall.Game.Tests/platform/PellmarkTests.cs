/*
 * Checks the two outcomes of a Pellmark call: it is raised through OnCall whatever the consent,
 * and it becomes a line in the current file only between Configure and Shutdown while analytics
 * consent is given. Pellmark and PrivacyManager are used through static members, so the
 * constructor attaches a listener and an in-memory store, and Dispose takes both away again.
 * Shutdown or a finished flush comes before the file is read for its lines.
 */
using Knotfall.Engine.Storage;
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Platform;

public sealed class PellmarkTests : IDisposable
{
    private readonly AnalyticsFolder _folder = new();
    /// <summary>
    /// Filled by Raised in call order, so a test can tell a call that was raised but not written
    /// from one that was not raised.
    /// </summary>
    private readonly List<(string Call, IReadOnlyDictionary<string, object?> Args)> _raised = new();
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();

    public PellmarkTests()
    {
        Pellmark.OnCall += Raised;
        // GiveConsent writes into this store, so it must be set first. xUnit makes a new instance
        // for each test, which therefore starts with no answer stored.
        PrivacyManager.Store = _prefs;
    }

    public void Dispose()
    {
        Pellmark.OnCall -= Raised;
        // Also runs after tests that have shut down themselves, so a second call must do no harm.
        // It precedes the folder's disposal because the writer works in that folder.
        Pellmark.Shutdown();
        PrivacyManager.Store = null!;
        _folder.Dispose();
    }

    private void Raised(string call, IReadOnlyDictionary<string, object?> args) => _raised.Add((call, args));

    /// <summary>
    /// Consent goes in as a function, not as a value, so an answer given after Configure still
    /// counts.
    /// </summary>
    private void Configure() => Pellmark.Configure(_folder.Path, () => PrivacyManager.AnalyticsAllowed, _folder.Warn);

    private static void PlayOneWonLevel()
    {
        Pellmark.OnGameStarted("7");
        Pellmark.OnGameFinished(true, 12f, "7");
        Pellmark.TrackCustomEvent("Useless_Clicks", new Dictionary<string, object> { ["Level_No"] = 7, ["Amount"] = 3 });
    }

    [Fact]
    public void Consented_calls_become_lines_with_time_call_and_named_args_in_call_order()
    {
        PrivacyManager.GiveConsent(analytics: true, ads: false);
        Configure();

        PlayOneWonLevel();
        Pellmark.Shutdown();

        // Arguments left out of a call appear as null, and the score 12f is written as 12. The
        // time is stripped because it differs on each run.
        Assert.Equal(
        [
            """{"call":"OnGameStarted","args":{"levelName":"7","eventProperties":null}}""",
            """{"call":"OnGameFinished","args":{"levelComplete":true,"score":12,"levelName":"7","eventProperties":null}}""",
            """{"call":"TrackCustomEvent","args":{"eventName":"Useless_Clicks","eventProperties":{"Level_No":7,"Amount":3},"type":null,"analyticsProviders":null}}""",
        ], AnalyticsFolder.Lines(_folder.Current).Select(AnalyticsFolder.WithoutTime));
        Assert.Empty(_folder.WarningsSoFar());
    }

    [Theory]
    [InlineData(false)] // the player said no
    [InlineData(null)]  // the consent step never ran
    public void Without_analytics_consent_nothing_is_written_but_every_call_is_still_raised(bool? analytics)
    {
        // A null row matches no bool, so GiveConsent is skipped and the store stays empty.
        if (analytics is bool given) PrivacyManager.GiveConsent(given, ads: true);
        Configure();

        PlayOneWonLevel();
        Pellmark.Shutdown();

        // Without consent the file is not even created empty.
        Assert.False(File.Exists(_folder.Current));
        Assert.Equal(["OnGameStarted", "OnGameFinished", "TrackCustomEvent"], _raised.Select(r => r.Call));
        Assert.Equal(["levelComplete", "score", "levelName", "eventProperties"], _raised[1].Args.Keys);
        // Listeners receive the argument objects themselves, with 12f still a float, and not their
        // JSON text.
        Assert.Equal([true, 12f, "7", null], _raised[1].Args.Values);
        Assert.Equal(["eventName", "eventProperties", "type", "analyticsProviders"], _raised[2].Args.Keys);
    }

    [Fact]
    public void Consent_is_read_at_each_call()
    {
        // Configured before any answer exists: call 1 is dropped for want of consent, 2 is
        // written, and 3 is dropped because consent was withdrawn.
        Configure();

        Pellmark.OnGameStarted("1");
        PrivacyManager.GiveConsent(analytics: true, ads: true);
        Pellmark.OnGameStarted("2");
        PrivacyManager.GiveConsent(analytics: false, ads: true);
        Pellmark.OnGameStarted("3");
        Pellmark.Shutdown();

        var line = Assert.Single(AnalyticsFolder.Lines(_folder.Current));
        Assert.Contains("\"levelName\":\"2\"", line);
    }

    [Fact]
    public void Calls_before_configure_or_after_shutdown_are_raised_and_dropped()
    {
        // Consent holds throughout, so only Configure and Shutdown decide which of the three calls
        // is written.
        PrivacyManager.GiveConsent(analytics: true, ads: true);
        Pellmark.OnGameStarted("1");
        Configure();
        Pellmark.OnGameStarted("2");
        Pellmark.Shutdown();
        Pellmark.OnGameStarted("3");

        Assert.Equal(3, _raised.Count);
        var line = Assert.Single(AnalyticsFolder.Lines(_folder.Current));
        Assert.Contains("\"levelName\":\"2\"", line);
    }

    [Fact]
    public void Calls_return_while_the_writer_is_held_and_their_lines_appear_once_it_resumes()
    {
        PrivacyManager.GiveConsent(analytics: true, ads: true);
        Configure();
        var writer = Pellmark.Writer!;
        // While the writer is held no line can reach the file, so the calls can return only if
        // they do not wait for the write.
        writer.Pause();

        PlayOneWonLevel();
        Assert.Equal(3, _raised.Count);
        Assert.Empty(AnalyticsFolder.Lines(_folder.Current));

        writer.Resume();
        Assert.True(writer.WaitUntilFlushed(AnalyticsFolder.FlushWait));
        Assert.Equal(3, AnalyticsFolder.Lines(_folder.Current).Length);
    }

    [Fact]
    public void Shutdown_writes_everything_still_queued()
    {
        PrivacyManager.GiveConsent(analytics: true, ads: true);
        Configure();
        // The writer is not resumed here, so Shutdown must write the three queued lines even from
        // a paused state.
        Pellmark.Writer!.Pause();

        PlayOneWonLevel();
        Pellmark.Shutdown();

        Assert.Equal(3, AnalyticsFolder.Lines(_folder.Current).Length);
    }

    [Fact]
    public void A_property_map_changed_after_the_call_is_written_as_it_was_at_the_call()
    {
        PrivacyManager.GiveConsent(analytics: true, ads: true);
        Configure();
        // The pause keeps the line off the disk while the map changes from 4 to 5; finding 4 in
        // the file shows the content was fixed during the call.
        Pellmark.Writer!.Pause();

        var properties = new Dictionary<string, object> { ["Level_No"] = 4 };
        Pellmark.TrackCustomEvent("Win_Screen_Appeared", properties);
        properties["Level_No"] = 5;
        Pellmark.Shutdown();

        Assert.Contains("{\"Level_No\":4}", Assert.Single(AnalyticsFolder.Lines(_folder.Current)));
    }
}
