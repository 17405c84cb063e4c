using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;

namespace Knotfall.Game.Flow;

/// <summary>
/// Plays a tape again in a game scene that has just been built to take it, frame for frame as
/// fast as the machine goes, until the frame the tape ends with: the board is then exactly what
/// that play made of it. The undo plays the tape without its last cut and goes on from there; the
/// hint's search, in its own process, plays the player's tape before it looks ahead.
/// </summary>
/// <remarks>
/// While a replay runs (<see cref="IsReplaying"/>) the game makes no sound, no vibration, no
/// analytics and no trace lines: all of that happened once already. The undo's replay plays on a
/// copy of the store as it was when the play began, so that nothing is earned or written twice
/// (<see cref="Undo"/> says what it carries over afterwards).
/// </remarks>
public static class PlayReplay
{
    private static PlayTape? s_expected;

    /// <summary>A tape is being played again: what it did has been seen and heard before.</summary>
    public static bool IsReplaying { get; private set; }

    /// <summary>The tape's frame being played again.</summary>
    public static int Frame { get; private set; }

    /// <summary>The next game scene built plays <paramref name="tape"/> instead of starting a new one.</summary>
    public static void Expect(PlayTape tape) => s_expected = tape;

    /// <summary>Forgets a tape no scene has taken (a run that ended before its game scene came up).</summary>
    public static void ForgetExpected() => s_expected = null;

    internal static PlayTape? TakeExpected()
    {
        var tape = s_expected;
        s_expected = null;
        return tape;
    }

    /// <summary>
    /// Plays every frame of <paramref name="tape"/>, which the scene just built has taken, on the
    /// engine's clocks as they stood when the tape began. True when the frames ran out in this
    /// scene; false when the replay ended the scene itself (a loss it led to, say) and another has loaded.
    /// </summary>
    public static bool Play(GameEngine engine, PlayTape tape)
    {
        if (PlayRecorder.Current?.Tape != tape) throw new InvalidOperationException("the scene playing a tape must be built to take it (PlayReplay.Expect)");
        var scene = engine.Scenes.Active;
        IsReplaying = true;
        try
        {
            engine.Time.Restore(tape.Clocks);
            engine.Physics.Accumulator = tape.Accumulator;
            for (var i = 0; i < tape.Frames; i++)
            {
                Frame = i;
                foreach (var (frame, amount, item) in tape.Spends)
                    if (frame == i) CurrencyRewardsManager.Instance?.Spend(amount, item);
                if (tape.FocusLost.Contains(i)) engine.Scenes.Active.FindFirst<UI.GameCanvas>()?.OnFocusLost();
                tape.Input.Apply(engine, i);
                engine.Tick(tape.Input.Delta(i));
                if (engine.Scenes.Active != scene) return false;
            }
            return true;
        }
        finally
        {
            IsReplaying = false;
            tape.Input.Recording = true;
        }
    }

    /// <summary>
    /// Undoes the last cut once the frame is over: loads the game scene again and plays this play's
    /// tape without that cut up to the frame of now, then calls <paramref name="done"/> with the cut
    /// (or null when the replay did not come back to a game in play). The replay runs on a copy
    /// of the store as it was at the start; afterwards whatever it changed besides the gems is kept
    /// (an introduction it showed), and gems for tiles it popped that the play had not popped are paid.
    /// </summary>
    public static void Undo(GameEngine engine, PlayRecorder recorder, Action<(int Frame, string Rope)?> done)
    {
        if (recorder.LastCut is not { } cut) throw new InvalidOperationException("nothing to undo");
        var tape = recorder.Tape.Head(recorder.Frame + 1, undo: cut);
        var earnedBefore = CurrencyRewardsManager.Instance?.CurrencyEarnedThisLevel ?? 0;
        engine.RunAfterFrame(() =>
        {
            // The scene is built on the copy too: what it reads when it starts (the level, an
            // introduction not seen yet) must be what the play it repeats read.
            var copy = PreferenceStore.InMemory();
            foreach (var (key, value) in tape.Store) copy.SetInt(key, value);
            var previous = GameData.UseStore(copy);
            bool ok;
            try
            {
                Expect(tape);
                engine.Start(engine.Scenes.Active.Name);
                ok = Play(engine, tape);
            }
            finally { GameData.UseStore(previous); }
            CarryOver(tape.Store, copy);
            if (CurrencyRewardsManager.Instance is { } rewards && rewards.CurrencyEarnedThisLevel > earnedBefore)
                rewards.PayPopsFoundAgain(rewards.CurrencyEarnedThisLevel - earnedBefore);
            done(ok ? cut : null);
        });
    }

    /// <summary>What the replay wrote to its copy of the store, beside the gems, goes to the game's store.</summary>
    private static void CarryOver(IReadOnlyDictionary<string, int> before, PreferenceStore copy)
    {
        foreach (var (key, value) in copy.All)
        {
            if (key == GameData.TOTAL_PLAYER_CURRENCY) continue;
            if (!before.TryGetValue(key, out var was) || was != value) GameData.Store.SetInt(key, value);
        }
    }
}
