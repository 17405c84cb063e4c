/*
 * Checks the short words that pop up as a reward: when one may appear, how it is picked, how it
 * fades and when it is gone. RewardTextPlayer spawns each word as a child of its own transform, so
 * the child count tells how many are showing. Most of the behaviour shows only after a tick, which
 * is why spawning, ticking and checking follow one another in that order. The last test covers the
 * simpler floating text, which shows the text and colour it is given.
 */
using Knotfall.Engine.Core;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

public sealed class RewardTextTests
{
    [Fact]
    public void Spawning_before_the_level_has_started_does_nothing()
    {
        // No tick is run here, unlike in the tests below, so the level has not started when the
        // spawn is asked for.
        using var rig = new ScreensRig();
        var player = rig.Find<RewardTextPlayer>()!;
        player.SpawnRewardText();
        Assert.Equal(0, player.Transform.ChildCount);
    }

    [Fact]
    public void Three_quick_calls_leave_one_reward_text_at_the_end_of_the_frame()
    {
        using var rig = new ScreensRig();
        rig.Tick();
        var player = rig.Find<RewardTextPlayer>()!;
        player.SpawnRewardText();
        player.SpawnRewardText();
        player.SpawnRewardText();
        // The count is taken only after the frame has ended, since the rule is one word left per
        // frame, not one per call.
        rig.Tick();
        var text = Assert.Single(Enumerable.Range(0, player.Transform.ChildCount).Select(i => player.Transform.GetChild(i)));
        Assert.Contains(text.GameObject.GetComponent<RewardText>()!.Chosen, PopupTemplates.RewardWords);
    }

    [Fact]
    public void A_loss_clears_the_word_showing_and_no_word_starts_after_it()
    {
        using var rig = new ScreensRig();
        rig.Tick();
        var player = rig.Find<RewardTextPlayer>()!;
        player.SpawnRewardText();
        rig.Tick();
        Assert.Equal(1, player.Transform.ChildCount);

        rig.Manager.Lose();
        rig.Tick();
        Assert.Equal(0, player.Transform.ChildCount);
        // The loss has emptied the transform already, so this second spawn tests separately that
        // no new word is let in.
        player.SpawnRewardText();
        rig.Tick();
        Assert.Equal(0, player.Transform.ChildCount);
    }

    [Fact]
    public void A_reward_text_picks_each_of_its_words_about_equally_often_and_then_goes()
    {
        using var rig = new ScreensRig();
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        var texts = new List<RewardText>();
        for (var i = 0; i < 600; i++)
        {
            var text = rig.Engine.CreateObject("Reward").AddComponent<RewardText>();
            // The words are added after the component is created, so the choice has to fall later.
            // It is read only after the tick below.
            text.rewardSprites.AddRange(counts.Keys);
            texts.Add(text);
        }
        rig.Tick();
        foreach (var text in texts) counts[text.Chosen!]++;
        // 600 picks among three words average 200 each with a standard deviation of about 11.5, so
        // a fair pick strays by 50 only very rarely.
        Assert.All(counts.Values, n => Assert.InRange(n, 150, 250));

        rig.RunFor(RewardText.LIFETIME_SECONDS + 0.1f);
        Assert.All(texts, t => Assert.True(t.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_fading_word_loses_its_dark_rim_before_its_gold_turns_see_through()
    {
        using var rig = new ScreensRig();
        var text = rig.Engine.Instantiate(PopupTemplates.RewardText, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var label = text.image!;
        // Taken before the first tick, as the full-strength values that the fade is measured
        // against.
        var (gold, rim) = (label.Color, label.OutlineColor.A);
        var seen = new List<(float Gold, float Rim)>();
        // Ends only when the word destroys itself. The label's colours are still read once after
        // that, for the last frame.
        while (!text.GameObject.IsDestroyed)
        {
            rig.Tick();
            seen.Add((label.Color.A, label.OutlineColor.A));
        }
        // The gold keeps its own colour throughout; only its opacity changes.
        Assert.Equal(gold with { A = 0f }, label.Color with { A = 0f });
        Assert.Contains(seen, s => s is { Gold: 1f } && s.Rim == rim);
        Assert.Contains(seen, s => s.Gold is > 0f and < 1f);
        // As soon as the gold is even slightly see-through, the rim must already be fully gone.
        Assert.All(seen.Where(s => s.Gold < 1f), s => Assert.Equal(0f, s.Rim));

        // A word showing when the win screen opens goes before the screen's dimming can grey it.
        var late = rig.Engine.Instantiate(PopupTemplates.RewardText, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        rig.Tick(10);
        rig.Engine.Instantiate(ScreenTemplates.WinScreen, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        rig.Tick();
        Assert.Equal(0f, late.image!.OutlineColor.A);
        // After the win screen opens, the word has only half the normal fade time left, plus 0.02
        // s of slack for the frame steps.
        rig.RunFor(RewardText.FADE_SECONDS * 0.5f + 0.02f);
        Assert.True(late.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_floating_text_takes_its_text_and_colour()
    {
        using var rig = new ScreensRig();
        var go = rig.Engine.CreateObject("Score");
        var text = go.AddComponent<FloatingText>();
        // Built by hand without a template, so the label has to be attached before Initialize
        // writes to it.
        text.label = go.AddComponent<Knotfall.Engine.UI.UIText>();
        text.Initialize("+30", new Knotfall.Engine.Rendering.Color(1f, 0.5f, 0.25f, 0.5f));
        Assert.Equal(("+30", new Knotfall.Engine.Rendering.Color(1f, 0.5f, 0.25f, 0.5f)), (text.label.Text, text.label.Color));
    }
}
