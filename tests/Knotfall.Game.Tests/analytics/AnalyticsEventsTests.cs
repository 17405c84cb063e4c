/*
 * Checks what the game reports through the analytics facade when a level starts, ends or sells
 * something. Each test builds a LessonScene, which records facade calls from before the start-up
 * scene loads, and runs it for 0.1 s so that the level is up. It then drives the managers directly
 * and reads the recorded calls by position: index 0 is the level start, and later indexes follow
 * the order of reporting.
 */
using Knotfall.Game.Flow;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Analytics;

public class AnalyticsEventsTests
{
    /// <summary>
    /// Rewards one and the same tile over and over, so the score grows without the board changing.
    /// Needs a coloured tile still on the board, since First throws on an empty list: call it
    /// before ClearBoard.
    /// </summary>
    private static void Earn(LessonScene scene, int gems)
    {
        var tile = scene.Manager.Formation!.BalloonTiles.First();
        for (var i = 0; i < gems; i++) CurrencyRewardsManager.Instance!.NormalTileReward(tile);
    }

    /// <summary>Takes every coloured tile off the board and lets the manager see the cleared phase.</summary>
    private static void ClearBoard(LessonScene scene)
    {
        foreach (var tile in scene.Manager.Formation!.BalloonTiles) tile.GameObject.Destroy();
        scene.Frame();
        scene.Manager.CheckIfWon();
    }

    /// <summary>
    /// The indexer throws when the call has no argument of that name, so a null result means the
    /// argument was passed as null.
    /// </summary>
    private static object? Arg(LessonScene scene, int index, string name) => scene.Calls[index].Args[name];

    [Fact]
    public void Winning_level_seven_after_twelve_gems_reports_the_finish_the_clicks_and_the_win_screen()
    {
        using var scene = new LessonScene(levelsFinished: 6, level: "two-colours");
        scene.RunFor(0.1f); // the start-up scene, then the level's first frame
        // Six finished levels make this the seventh. The start and finish calls carry the number
        // as the string "7", the custom events as the integer 7.
        Assert.Equal(("OnGameStarted", "7"), (scene.Calls[0].Call, (string)Arg(scene, 0, "levelName")!));

        Earn(scene, 12);
        // Both taps land at the rig's default pointer, (0, 0), and count as useless clicks.
        scene.Tap();
        scene.Tap();
        var useless = scene.Manager.InteractionsCounter!.UselessClicksAmount;
        Assert.Equal(2, useless);
        ClearBoard(scene);

        // No frame has run since CheckIfWon, so the finish and the clicks are reported within that
        // call, ahead of the win screen.
        Assert.Equal(["OnGameStarted", "OnGameFinished", "TrackCustomEvent"], scene.Calls.Select(c => c.Call));
        Assert.Equal((true, 12f, "7"), ((bool)Arg(scene, 1, "levelComplete")!, (float)Arg(scene, 1, "score")!, (string)Arg(scene, 1, "levelName")!));
        Assert.Null(Arg(scene, 1, "eventProperties"));
        Assert.Equal("Useless_Clicks", Arg(scene, 2, "eventName"));
        var clicks = (Dictionary<string, object>)Arg(scene, 2, "eventProperties")!;
        Assert.Equal(["Level_No", "Amount"], clicks.Keys);
        Assert.Equal<object>([7, useless], clicks.Values);
        Assert.Null(Arg(scene, 2, "type"));
        Assert.Null(Arg(scene, 2, "analyticsProviders"));

        // The win screen comes up only after the configured delay; the extra 0.1 s gets past it.
        scene.RunFor(scene.Manager.Config.DelayAfterWin + 0.1f);
        Assert.NotNull(scene.Find<WinScreen>());
        Assert.Equal(4, scene.Calls.Count);
        Assert.Equal("Win_Screen_Appeared", Arg(scene, 3, "eventName"));
        var shown = (Dictionary<string, object>)Arg(scene, 3, "eventProperties")!;
        Assert.Equal(["Level_No"], shown.Keys);
        Assert.IsType<int>(shown["Level_No"]);
        Assert.Equal(7, shown["Level_No"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loss_or_restart_reports_an_unfinished_level_with_what_it_earned_and_no_clicks(bool restart)
    {
        using var scene = new LessonScene(levelsFinished: 2, level: "two-colours");
        scene.RunFor(0.1f); // the start-up scene, then the level's first frame
        Earn(scene, 4);
        // A useless click is made on purpose: without it, the missing click event below would
        // prove nothing.
        scene.Tap();
        if (restart) scene.Manager.RestartLevel();
        else scene.Manager.Lose();
        scene.Frame();

        Assert.Equal(["OnGameStarted", "OnGameFinished"], scene.Calls.Select(c => c.Call));
        Assert.Equal((false, 4f, "3"), ((bool)Arg(scene, 1, "levelComplete")!, (float)Arg(scene, 1, "score")!, (string)Arg(scene, 1, "levelName")!));
    }

    [Fact]
    public void A_purchase_is_reported_with_its_item_and_price_and_a_refused_one_is_not()
    {
        using var scene = new LessonScene(levelsFinished: 4, level: "two-colours");
        scene.RunFor(0.1f);
        // 30 pays for the hint at 25 and leaves 5, too little for the undo at 10.
        GameData.TotalPlayerCurrency = 30;
        Assert.True(CurrencyRewardsManager.Instance!.Spend(25, CurrencyRewardsManager.HINT_ITEM));
        Assert.False(CurrencyRewardsManager.Instance.Spend(10, CurrencyRewardsManager.UNDO_ITEM));

        Assert.Equal(["OnGameStarted", "TrackCustomEvent"], scene.Calls.Select(c => c.Call));
        Assert.Equal("Purchase", Arg(scene, 1, "eventName"));
        var bought = (Dictionary<string, object>)Arg(scene, 1, "eventProperties")!;
        Assert.Equal(["Level_No", "Item", "Price"], bought.Keys);
        Assert.Equal<object>([5, "hint", 25], bought.Values);
    }

    [Fact]
    public void Level_of_the_rotation_reports_its_running_number()
    {
        // Five past the end of the initial levels, so the level comes from the rotation. The
        // number reported still counts on: with 20 initial levels, 25 are finished and "26" is
        // reported.
        var finished = LessonScene.Content.Levels.initialLevels.Count + 5;
        using var scene = new LessonScene(levelsFinished: finished);
        scene.RunFor(0.1f);
        var started = Assert.Single(scene.Calls, c => c.Call == "OnGameStarted");
        Assert.Equal($"{finished + 1}", started.Args["levelName"]);
        Assert.Contains(scene.Manager.Level, LessonScene.Content.Levels.mainRotation);
    }
}
