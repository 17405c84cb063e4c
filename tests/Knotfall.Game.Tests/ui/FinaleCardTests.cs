/*
 * Plays wins around the end of the opening levels and checks where "next" leads. Started begins
 * with a given number of finished levels and some stars already stored, and Win clears the phases
 * of the current level. The first win of the last opening level must pass through the finale card;
 * other wins, a replay of that level included, go straight on.
 */
using Knotfall.Game.Flow;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

public sealed class FinaleCardTests
{
    private static ScreensRig Started(int finished)
    {
        var rig = new ScreensRig(finished: finished, prepare: store =>
        {
            // Each level's introduction is marked as shown beforehand, so none counts as new here.
            foreach (var level in Shipped.Content.LevelsByName.Keys) store.SetInt(GameData.IntroductionShownKey(level), 1);
            store.SetInt(GameData.LevelStarsKey(Shipped.Content.Levels.initialLevels[0].Name), 3);
            store.SetInt(GameData.LevelStarsKey(Shipped.Content.Levels.initialLevels[1].Name), 2);
        });
        rig.RunFor(1.2f);
        return rig;
    }

    private static void Win(ScreensRig rig)
    {
        // The phase count is read once, before the first clear, and the loop then clears that many
        // phases.
        for (var phase = rig.Manager.Level.Phases.Count; phase > 0; phase--) rig.ClearPhase();
        rig.RunFor(0.5f);
    }

    [Fact]
    public void The_last_opening_level_won_leads_to_the_finale_card_and_then_to_the_first_encore()
    {
        var opening = Shipped.Content.Levels.initialLevels.Count;
        using var rig = Started(opening - 1);
        Win(rig);
        rig.Click("win.next");
        var card = rig.Find<FinaleCard>();
        Assert.NotNull(card);
        Assert.Equal($"All {opening} boards cleared", card.titleLabel!.Text);
        // Two levels' stars from before, and three for this win (no cuts: within par).
        Assert.Equal((8, opening * 3), card.StarsTotal);
        Assert.Equal($"8 of {opening * 3} stars", card.starsLabel!.Text);
        Assert.Equal(opening, GameData.LevelsFinished);

        rig.Click("finale.levels");
        Assert.NotNull(rig.Find<LevelMap>());
        rig.Click("map.close");
        // The card is still there under the closed map, so its own button can be clicked.
        rig.Click("finale.next");
        rig.Tick();
        Assert.Equal((opening + 1, 1), (rig.Manager.Level.LevelAsInt, rig.Manager.EncoreNumber));
        Assert.Equal("Encore 1", rig.Find<UI_LevelDisplayer>()!.label!.Text);
    }

    [Theory]
    [InlineData(10, 12)] // level 11 won: on to level 12
    [InlineData(40, 41)] // the last opening level played again from the map: on to the first encore
    public void Any_other_win_goes_straight_on(int finished, int next)
    {
        using var rig = Started(finished);
        if (finished == 40)
        {
            rig.Click("map");
            // Level 40 has the zero-based index 39, and dividing that by the row length gives the
            // row to scroll to.
            rig.Find<LevelMap>()!.ScrollTo((finished - 1) / LevelMap.LEVELS_PER_ROW); // it opens at the encores
            rig.Click("map.level.40");
            rig.RunFor(1.2f);
        }
        Win(rig);
        rig.Click("win.next");
        Assert.Null(rig.Find<FinaleCard>());
        rig.Tick();
        Assert.Equal(next, rig.Manager.Level.LevelAsInt);
    }
}
