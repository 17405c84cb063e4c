/*
 * Presses buttons of the settings, consent, fail and win screens at set moments of a simulated run
 * and checks how the run goes on or ends. A test passes only the actions; Sim wraps them into a
 * full script and plays it through the SimRunner. The outcome is then read from the traced events,
 * with Screens listing the screens in the order they appeared, and from the Result line. Timing
 * matters: a button works only while its screen is up, and pressing it at another moment just
 * leaves a log line.
 */
using System.Text.Json;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>End-to-end sim runs that press the screens' buttons.</summary>
public sealed class SimScreensTests : IDisposable
{
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    /// <summary>
    /// The actions are pasted between the brackets as they are, so they need commas between them
    /// and none at the end. An empty string gives an empty list, which is a run without input.
    /// </summary>
    private SimResult Sim(string actions, params string[] args) => _sim.Run("{\"actions\": [" + actions + "]}", args);

    private static List<string?> Screens(SimResult run) => run.Events("ScreenShown").Select(e => e.GetProperty("screen").GetString()).ToList();

    /// <summary>
    /// This holds no comma at either end; a test that adds actions before or after it brings its
    /// own.
    /// </summary>
    private const string WIN_FIRST_CUT = """{"at": 1.5, "cut": "r1"}, {"at": 2.5, "cut": "r2"}, {"at": 3.5, "cut": "r3"}""";

    [Fact]
    public void Pausing_flipping_sound_and_resuming_leave_the_win_with_only_the_swipes_as_useless_clicks()
    {
        // The panel is closed at 0.9 s, before the first cut at 1.5 s, so the winning cuts play
        // out at normal speed.
        var run = Sim("""{"at": 0.5, "button": "settings"}, {"at": 0.7, "button": "sound"}, {"at": 0.9, "button": "close"}, """ + WIN_FIRST_CUT,
            "--level", "first-cut");

        Assert.Equal("won", run.Outcome);
        Assert.Equal(["SettingsPanel", "WinScreen"], Screens(run));
        // Opening the panel stops time and closing it starts time again; any further change of the
        // time scale would lengthen this list.
        Assert.Equal([0.0, 1.0], run.Events("TimeScale").Select(e => e.GetProperty("value").GetDouble()));
        var flip = Assert.Single(run.Events("SettingChanged"));
        Assert.Equal(("sound", false), (flip.GetProperty("name").GetString(), flip.GetProperty("value").GetBoolean()));
        // The three strokes that cut the ropes are counted, while the three button presses are
        // not; counting those too would give 6.
        Assert.Equal(3, Assert.Single(run.Events("UselessClicks")).GetProperty("amount").GetInt32());
    }

    [Fact]
    public void Quit_on_the_settings_panel_ends_the_run_with_what_it_stored()
    {
        var run = Sim("""{"at": 0.5, "button": "settings"}, {"at": 0.7, "button": "haptics"}, {"at": 0.9, "button": "quit"}""",
            "--level", "two-colours", "--seconds", "10");

        Assert.Equal("quit", run.Outcome);
        // The run ends close to the press at 0.9 s, far from the 10 s limit, so it was the button
        // that ended it.
        Assert.InRange(run.Result.GetProperty("t").GetDouble(), 0.85, 1.0);
        var flip = Assert.Single(run.Events("SettingChanged"));
        Assert.Equal(("haptics", false), (flip.GetProperty("name").GetString(), flip.GetProperty("value").GetBoolean()));
    }

    [Fact]
    public void A_cut_while_paused_still_cuts_but_nothing_falls_until_the_panel_closes()
    {
        // The second level: the first one's lesson keeps its ropes uncuttable until a second of play has passed.
        var run = Sim("""{"at": 0.5, "button": "settings"}, {"at": 1.5, "cut": "r1"}, {"at": 3.0, "button": "close"}""",
            "--level", "two-colours", "--seconds", "6");

        // The board stands still half slid in, so the stroke may catch the neighbouring rope too.
        var cut = run.Events("RopeCut").First();
        var landed = run.Events("TileLanded").First();
        // The last change of the time scale is the one made by closing the panel; the first was
        // the pause.
        var closed = run.Events("TimeScale").Last();
        // The script's clock keeps going while the game is paused: the cut due at 1.5 s happens
        // before the panel closes at 3.0 s.
        Assert.True(cut.GetProperty("t").GetDouble() < 3.0);
        Assert.True(landed.GetProperty("t").GetDouble() > closed.GetProperty("t").GetDouble());
    }

    [Fact]
    public void Restart_from_the_panel_ends_the_run_as_restarted()
    {
        // Restart from this panel ends the simulated run, unlike Try again on the fail screen,
        // which plays the level again within the same run.
        var run = Sim("""{"at": 0.5, "button": "settings"}, {"at": 1.0, "button": "restart"}""", "--level", "first-cut");
        Assert.Single(run.Events("LevelRestarted"));
        Assert.Equal("restarted", run.Outcome);
    }

    [Fact]
    public void The_consent_screen_holds_the_start_until_play_is_pressed()
    {
        var run = Sim("""{"at": 1.0, "button": "consent.play"}""", "--level", "first-cut", "--consent-screen", "--seconds", "3");

        Assert.Equal(["Consent"], Screens(run));
        // The start must come after the press at 1.0 s, and only once.
        Assert.True(Assert.Single(run.Events("GameStarted")).GetProperty("t").GetDouble() > 1.0);
    }

    [Fact]
    public void Without_play_a_consent_run_never_starts_the_level()
    {
        // With no press the run still ends, because the time limit counts while the consent screen
        // waits.
        var run = Sim("", "--level", "first-cut", "--consent-screen", "--seconds", "2");
        Assert.Empty(run.Events("GameStarted"));
        Assert.Equal("timeout", run.Outcome);
    }

    [Fact]
    public void A_loss_shows_the_fail_screen_with_its_reason_and_try_again_plays_the_level_again_in_the_same_run()
    {
        // One swipe across the top of bridges fills the tray; Try again comes after the screen is up.
        var run = Sim("""{"at": 1.5, "swipe": [[-4.5, 5.9], [4.5, 5.9]], "seconds": 0.25}, {"at": 4.2, "button": "fail.tryAgain"}, """
            + """{"at": 5.7, "swipe": [[-4.5, 5.9], [4.5, 5.9]], "seconds": 0.25}""", "--level", "bridges", "--seconds", "12");

        Assert.Equal(0, run.Exit);
        // The event names in trace order let the checks below compare positions, which also orders
        // events that fall in the same frame.
        var names = run.Trace.Select(SimResult.EventOf).ToList();
        var shown = run.Events("ScreenShown").First();
        Assert.Equal("FailScreen", shown.GetProperty("screen").GetString());
        var labels = shown.GetProperty("labels").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains("Try again", labels);
        Assert.Contains(labels, l => l.StartsWith("The tray was full:", StringComparison.Ordinal) && l.Contains(" tile "));
        Assert.True(names.IndexOf("GameLost") < names.IndexOf("ScreenShown"));

        // The button plays the same level again, in the same run: a second start, then the second loss and its screen.
        var starts = run.Events("GameStarted");
        Assert.Equal(2, starts.Count);
        // A loss does not advance the level, so both starts report number 1.
        Assert.All(starts, s => Assert.Equal(("bridges", 1), (s.GetProperty("name").GetString(), s.GetProperty("level").GetInt32())));
        // The second start follows the press at 4.2 s within a tenth of a second.
        Assert.InRange(starts[1].GetProperty("t").GetDouble(), 4.2, 4.3);
        Assert.Equal(["FailScreen", "FailScreen"], Screens(run));
        // The run waits for the second fail screen before it writes its Result, so the first loss
        // did not end it.
        Assert.True(names.LastIndexOf("ScreenShown") < names.IndexOf("Result"));
        Assert.Equal("lost", run.Outcome);
    }

    /// <summary>
    /// These buttons belong to screens that are not up half a second into the level. Pressing one
    /// must leave exactly one log line that names it.
    /// </summary>
    [Theory]
    [InlineData("fail.buy")]
    [InlineData("offer.retry")]
    [InlineData("win.next")]
    public void A_button_that_is_not_on_screen_gives_a_log_line(string button)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        var run = Sim($$"""{"at": 0.5, "button": "{{button}}"}""", "--level", "first-cut", "--seconds", "1");
        var log = Assert.Single(run.Events("Log"), e => e.GetProperty("text").GetString()!.Contains(button));
        Assert.Contains("not on screen", log.GetProperty("text").GetString());
    }

    /// <summary>
    /// Both names must reach the same button, so that scripts using the older one still work.
    /// </summary>
    [Theory]
    [InlineData("win.next")]
    [InlineData("win.tryAgain")] // the old name of the one button
    public void The_win_screens_button_says_next_level_and_ends_the_run_on_the_reload_to_the_next_level(string button)
    {
        var run = Sim(WIN_FIRST_CUT + $$""", {"at": 6.6, "button": "{{button}}"}""", "--level", "first-cut");
        var labels = Assert.Single(run.Events("ScreenShown")).GetProperty("labels").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains("Next level", labels);
        Assert.DoesNotContain(labels, l => l.Contains("again", StringComparison.OrdinalIgnoreCase));
        // The labels as the screen shows them, its earnings filled in.
        Assert.Contains($"{run.Result.GetProperty("currency").GetInt32()} Gems Earned", labels);
        Assert.Equal("won", run.Outcome);
        Assert.Equal(1, run.Result.GetProperty("levelsFinished").GetInt32());
        // The press at 6.6 s ends the run within 0.05 s, which is three frames.
        Assert.InRange(run.Result.GetProperty("t").GetDouble(), 6.6, 6.65);
    }

    [Fact]
    public void A_development_run_keeps_the_finished_count_it_was_given()
    {
        var run = Sim("", "--level", "first-cut", "--dev", "--finished", "4", "--seconds", "1");
        // The finished count of 4 has to survive the development start, giving level 5; a reset
        // count would give 1.
        Assert.Equal(5, Assert.Single(run.Events("GameStarted")).GetProperty("level").GetInt32());
        Assert.DoesNotContain("Consent", Screens(run));
    }

    [Fact]
    public void A_button_that_is_not_a_name_is_a_bad_script()
    {
        var run = Sim("""{"at": 0.5, "button": 3}""", "--level", "first-cut");
        // The wrong type is found while the script is read, so this is a bad script (2) and not a
        // log line during play.
        Assert.Equal(2, run.Exit);
        Assert.Contains("$.actions[0].button: expected a button name", run.Stderr);
    }
}
