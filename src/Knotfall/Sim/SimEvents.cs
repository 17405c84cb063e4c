/*
 * Connects one headless run to the game's events, many of them static. SimRun.Play subscribes
 * before the start-up scene is started, so events raised during start-up are heard too. Most
 * handlers only write a trace line; a few instead call Mark methods on the run, which its
 * end-of-frame check reads to decide whether to stop. Disposal comes after the run's teardown, so
 * events raised by the teardown still reach the handlers.
 */
using Knotfall.Engine.Diagnostics;
using Knotfall.Game.Collector;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;
using Knotfall.Game.UI;

namespace Knotfall.Sim;

/// <summary>
/// Turns the game's events into trace lines while a run lasts. Every subscription made in
/// <see cref="Subscribe"/> is undone in <see cref="Dispose"/>, so that runs in one process do not
/// hear each other. A new trace event is one more pair of lines here.
/// </summary>
public sealed partial class SimEvents : IDisposable
{
    private readonly SimRun _run;
    private readonly SimTrace _trace;
    /// <summary>
    /// Run in order by Dispose. Not only unsubscriptions: the sound part also adds the writing of
    /// the mixed WAV here.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();

    public SimEvents(SimRun run, SimTrace trace)
    {
        _run = run;
        _trace = trace;
    }

    /// <summary>
    /// Call once per instance; a second call would hook every handler again and double the trace
    /// lines.
    /// </summary>
    public void Subscribe()
    {
        Hook(h => GameManager.OnGameStarted += h, h => GameManager.OnGameStarted -= h,
            (GameManager gm) => _trace.Write("GameStarted", ("level", gm.Level.LevelAsInt), ("name", gm.Level.Name)));
        Hook(h => InputHandler.OnRopeCutDetailed += h, h => InputHandler.OnRopeCutDetailed -= h,
            (FormationRope rope) => _trace.Write("RopeCut", ("rope", rope.Name)));
        Hook(h => FormationRope.OnCut += h, h => FormationRope.OnCut -= h,
            (FormationRope rope) => _trace.Write("RopeDestroyed", ("rope", rope.Name)));
        Hook(h => BottomCollector.OnTileLanded += h, h => BottomCollector.OnTileLanded -= h,
            (NormalTile tile, int slot) => _trace.Write("TileLanded", ("tile", tile.Name), ("color", tile.Color?.Id), ("slot", slot)));
        Hook(h => BottomCollector.OnTileWaiting += h, h => BottomCollector.OnTileWaiting -= h,
            (NormalTile tile) => _trace.Write("TileWaiting", ("tile", tile.Name), ("color", tile.Color?.Id)));
        Hook(h => BottomCollector.OnComboFound += h, h => BottomCollector.OnComboFound -= h,
            (IReadOnlyList<NormalTile> tiles) => _trace.Write("ComboFound", ("tiles", tiles.Select(t => t.Name).ToList())));
        Hook(h => NormalTile.OnCollected += h, h => NormalTile.OnCollected -= h,
            (NormalTile tile) => _trace.Write("TileCollected", ("tile", tile.Name), ("multiplier", tile.CollectMultiplier)));
        // The event carries no amount, so the total is read from GameData as the handler runs.
        Hook(h => GameData.OnCurrencyChanged += h, h => GameData.OnCurrencyChanged -= h,
            () => _trace.Write("CurrencyChanged", ("total", GameData.TotalPlayerCurrency)));
        Hook(h => GameManager.OnPhaseAdvanced += h, h => GameManager.OnPhaseAdvanced -= h,
            (int index) => _trace.Write("PhaseAdvanced", ("index", index)));
        Hook(h => GameManager.OnGameWon += h, h => GameManager.OnGameWon -= h, () => _trace.Write("GameWon"));
        Hook(h => LevelStars.OnStarsEarned += h, h => LevelStars.OnStarsEarned -= h,
            (StarsResult r) => _trace.Write("StarsEarned", ("level", r.Level), ("name", r.Name), ("stars", r.Stars), ("cuts", r.Cuts), ("par", r.Par), ("best", r.Best)));
        Hook(h => GameManager.OnGameLost += h, h => GameManager.OnGameLost -= h, () => _trace.Write("GameLost"));
        Hook(h => GameManager.OnLevelRestarted += h, h => GameManager.OnLevelRestarted -= h, () => _run.MarkRestarted());
        // Only the first showing sets the time. Shown at 10 s, the screen ends the run in the
        // first frame at 11 s or later.
        Hook(h => WinScreen.OnSpawned += h, h => WinScreen.OnSpawned -= h, () => _run.MarkWinScreenShown());
        Hook(h => FailScreen.OnSpawned += h, h => FailScreen.OnSpawned -= h, () => _run.MarkFailScreenShown());
        // Marked as chosen, the coming scene load clears the screen times and the run goes on; an
        // unmarked load of the level would end it.
        Hook(h => FailScreen.OnTryAgainPressed += h, h => FailScreen.OnTryAgainPressed -= h, () => _run.MarkLevelChosen());
        Hook(h => LevelMap.OnLevelChosen += h, h => LevelMap.OnLevelChosen -= h, (LevelMapEntry _) => _run.MarkLevelChosen());
        // Must come before SubscribeSound, which logs a warning for each problem with the clips;
        // hooked later, those would be missing from the trace.
        Hook(h => _run.Engine.Log.Written += h, h => _run.Engine.Log.Written -= h,
            (LogLevel _, string text) => _trace.Write("Log", ("text", text)));
        SubscribeSound();
        SubscribeLessons();
        SubscribeScreens();
        SubscribeMechanics();
        SubscribeHelp();
    }

    /// <summary>
    /// T is inferred from the handler, so its lambda needs explicit parameter types. Both closures
    /// use the same delegate instance, without which the removal would match nothing.
    /// </summary>
    private void Hook<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
    {
        add(handler);
        _unsubscribe.Add(() => remove(handler));
    }

    /// <summary>
    /// Clearing the list makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var undo in _unsubscribe) undo();
        _unsubscribe.Clear();
    }
}
