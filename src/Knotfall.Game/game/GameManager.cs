using System.Collections;
using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Game.Collector;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.UI;
using Knotfall.Game.Util;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Flow;

/// <summary>
/// The level controller of the game scene: one per load of "MainLevel". It chooses the level,
/// places each phase's formation and the tray, keeps the level's state, advances phases, wins and
/// loses (opening the win or the fail screen), reloads the scene to replay or go on, and announces all of it through six static events.
/// It never reads input and never moves tiles itself.
/// </summary>
/// <remarks>
/// Order of a load: the scene builds this object first, so <see cref="OnCreate"/> runs before any
/// other object of the scene has been created; the phase and the tray are placed there. Every
/// listener has subscribed by the manager's first frame, where <see cref="OnGameStarted"/> is raised.
/// </remarks>
public sealed class GameManager : Behaviour
{
    public const float PHASE_SLIDE_DISTANCE = 10f;
    public const float PHASE_SLIDE_SECONDS = 1f;
    public const float FADE_OUT_SECONDS = 0.5f;
    public const float SPAWN_AT_ONCE_DELAY = 0.01f;

    // DATA
    public LevelsData? levels;
    public PrefabsData? prefabs;
    public ConfigData? config;

    // POSITIONS
    public Transform? formationPoint;
    public Transform? collectorPoint;

    /// <summary>
    /// Plays this level in place of the level choice (headless runs of one level). The number is
    /// still stamped from the finished count, exactly as the level choice does.
    /// </summary>
    public LevelData? levelOverride;

    public static GameManager? Instance;

    public static event Action<GameManager>? OnGameStarted;
    public static event Action? OnGameLost;
    public static event Action? OnGameWon;
    public static event Action? OnLevelRestarted;
    public static event Action<int>? OnPhaseAdvanced;
    /// <summary>Raised when a lost level plays on after a continue, with the slots the tray gained.</summary>
    public static event Action<int>? OnContinued;
    /// <summary>No part of the game flow raises it yet; the moves counters listen.</summary>
#pragma warning disable CS0067
    public static event Action<int>? OnRemainingMovesChanged;
#pragma warning restore CS0067

    public PrefabsData Prefabs => prefabs ?? throw new InvalidOperationException($"{Name}: no prefabs catalogue set.");
    public ConfigData Config => config ?? throw new InvalidOperationException($"{Name}: no config set.");
    public LevelData Level { get; private set; } = null!;
    public TileFormation? Formation { get; private set; }
    public BottomCollector? Collector { get; private set; }
    public GameCanvas? GameCanvas { get; private set; }
    public new GameState State { get; private set; } = GameState.Playing;
    public InteractionsCounter? InteractionsCounter { get; private set; }
    /// <summary>Counts this play's cuts and weighs the win against the level's par.</summary>
    public LevelStars? Stars { get; private set; }

    private int _currentPhaseIndex;
    private GameObject? _buyExtraInstance;
    // The collector calls CheckIfWon again while a cleared phase waits out DelayAfterWin (after the
    // combo its last tile completed, say), and between phases the state stays Playing. The cleared
    // phase is remembered here from the moment its advance starts until the next phase is placed,
    // so that it advances exactly once; a won level is already blocked by its state.
    private bool _advanceInProgress;

    /// <summary>
    /// Whether this is a replay of a finished level, chosen on the map: its win pays and records
    /// its stars as any other, but leaves the finished count alone.
    /// </summary>
    public bool IsReplay { get; private set; }

    /// <summary>The 1-based place in the rotation of the board being played as an encore, or null for an opening level.</summary>
    public int? EncoreNumber => levels?.EncoreNumberOf(Level, Level.LevelAsInt);

    /// <summary>Whether this play won the last level of the opening list for the first time: the encores start after it.</summary>
    public bool FinishedOpeningList => State == GameState.Won && !IsReplay && levels is { } l && Level.LevelAsInt == l.initialLevels.Count;

    /// <summary>Zero-based index of the phase on screen (or of the one about to slide in).</summary>
    public int CurrentPhaseIndex => _currentPhaseIndex;

    protected override void OnCreate()
    {
        Instance = this;
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        Level = ChooseLevel();
        GameCanvas = Engine.Scenes.Active.FindFirst<GameCanvas>();
        SpawnNextPhase();
    }

    protected override void OnFirstFrame()
    {
        OnGameStarted?.Invoke(this);
        PlayFade("FadeIn");
    }

    private LevelData ChooseLevel()
    {
        // A level the player chose (on the map, or the same replay again) comes first.
        if (levels?.TakeChoice(Engine) is { } chosen)
        {
            IsReplay = chosen.LevelAsInt <= GameData.LevelsFinished;
            return chosen;
        }
        if (levelOverride is null)
            return (levels ?? throw new InvalidOperationException($"{Name}: no level list set.")).GetLevelInfo();
        levelOverride.LevelAsInt = GameData.AddWithoutWrapping(GameData.LevelsFinished, 1);
        return levelOverride;
    }

    /// <summary>Places the phase at <see cref="_currentPhaseIndex"/>, sliding the previous one out.</summary>
    private void SpawnNextPhase()
    {
        InteractionsCounter ??= GameObject.GetOrAddComponent<InteractionsCounter>();
        Stars ??= GameObject.GetOrAddComponent<LevelStars>();

        if (Formation is not null)
        {
            Engine.Tweens.MoveX(Formation.Transform, PHASE_SLIDE_DISTANCE, PHASE_SLIDE_SECONDS);
            Formation.GameObject.Destroy(PHASE_SLIDE_SECONDS);
            Formation = null;
        }

        var anchor = formationPoint ?? Transform;
        Formation = Instantiate(Level.PhasesPrefabs[_currentPhaseIndex], anchor.Position, Quaternion.Identity, anchor);
        Formation.Initialize(this);
        Formation.Transform.Position += new Vector3(0f, PHASE_SLIDE_DISTANCE, 0f);
        Engine.Tweens.MoveY(Formation.Transform, 0f, PHASE_SLIDE_SECONDS);

        if (Collector is null)
        {
            var point = collectorPoint ?? Transform;
            var position = point.Position - new Vector3(0f, PHASE_SLIDE_DISTANCE, 0f);
            Collector = Instantiate(Prefabs.BottomCollectorPrefab, position, point.Rotation, point);
            Collector.Initialize(this);
            Engine.Tweens.MoveY(Collector.Transform, point.Position.Y, PHASE_SLIDE_SECONDS);
        }
    }

    /// <summary>
    /// Starts the advance when the current phase holds no coloured tile and no generator has tiles
    /// left, and no tile waits above the tray for a slot (its seating may still lose the level).
    /// </summary>
    public void CheckIfWon()
    {
        if (State != GameState.Playing || _advanceInProgress || Formation is null) return;
        if (Collector is { WaitingTiles.Count: > 0 }) return;
        if (Formation.BalloonTiles.Any()) return;
        if (Formation.GeneratorTiles.Sum(g => g.RemainingTilesInsideCount) != 0) return;
        _advanceInProgress = true;
        StartRoutine(Co_AdvancePhase());
    }

    private IEnumerator Co_AdvancePhase()
    {
        _currentPhaseIndex++;
        var won = _currentPhaseIndex >= Level.PhasesPrefabs.Count;
        if (won)
        {
            State = GameState.Won;
            if (!IsReplay) GameData.LevelsFinished = Level.LevelAsInt;
            OnGameWon?.Invoke();
        }

        yield return Wait.Seconds(Config.DelayAfterWin);

        if (won)
        {
            Instantiate(Prefabs.WinScreenPrefab, Vector3.Zero, Quaternion.Identity);
            yield break;
        }
        SpawnNextPhase();
        _advanceInProgress = false;
        OnPhaseAdvanced?.Invoke(_currentPhaseIndex);
    }

    /// <summary>Loses the level: only the first loss of a playing level counts.</summary>
    public void Lose()
    {
        if (State != GameState.Playing) return;
        State = GameState.Failed;
        StartRoutine(Co_Lose());
    }

    // After the loss effect has had its moment, the fail screen says what happened and offers to
    // try again (its button reloads the level). A scene without a fail screen (the promotional
    // barrels) fades out and replays itself.
    private IEnumerator Co_Lose()
    {
        OnGameLost?.Invoke();
        yield return Wait.Seconds(Config.DelayAfterLose);
        if (Prefabs.FailScreenPrefab is { } failScreen)
        {
            Instantiate(failScreen, Vector3.Zero, Quaternion.Identity).Initialize(this);
            yield break;
        }
        PlayFade("FadeOut");
        yield return Wait.Seconds(FADE_OUT_SECONDS);
        PlayAgain();
        ReloadScene();
    }

    /// <summary>
    /// A continue: the lost level plays on from this moment, the tray <paramref name="slots"/>
    /// slots wider for the rest of the play, and the tile that found no slot takes one. Only a
    /// level lost by its tray, once a play, and only when the new room saves it (the fail screen
    /// asks <see cref="Collector"/> first). False when it cannot.
    /// </summary>
    public bool Continue(int slots)
    {
        if (State != GameState.Failed || Collector is not { } collector || !collector.ContinueWouldHold(slots)) return false;
        State = GameState.Playing;
        collector.Continue(slots);
        OnContinued?.Invoke(slots);
        CheckIfWon();
        return true;
    }

    /// <summary>The settings panel's restart: announce it, then play the same level again.</summary>
    public void RestartLevel()
    {
        OnLevelRestarted?.Invoke();
        PlayAgain();
        ReloadScene();
    }

    /// <summary>
    /// Makes the next load play this level again: a replay is chosen once more (the finished count
    /// alone would name the player's next level); any other level is what that count names anyway.
    /// Called before every reload that plays the level again (the fail screen's Try again, a restart).
    /// </summary>
    public void PlayAgain()
    {
        if (IsReplay) levels?.ChooseNext(Engine, Level, Level.LevelAsInt);
    }

    /// <summary>A level chosen on the map: the scene reloads at once, at full speed, and plays it as level <paramref name="number"/>.</summary>
    public void PlayLevel(LevelData level, int number)
    {
        levels?.ChooseNext(Engine, level, number);
        TimeManager.SetTimeScale(1f);
        ReloadScene();
    }

    /// <summary>
    /// Spawns <paramref name="info"/>'s template at <paramref name="anchor"/>'s position (read now)
    /// plus its offset, after its delay. The routine is the manager's, so the spawn happens even
    /// when the requesting object is gone by then.
    /// </summary>
    public void SpawnWithDelay(PrefabSpawnInfo info, Transform anchor)
    {
        var position = anchor.Position + info.offset;
        StartRoutine(Co_SpawnWithDelay(info, position));
    }

    private IEnumerator Co_SpawnWithDelay(PrefabSpawnInfo info, Vector3 position)
    {
        if (info.delay > SPAWN_AT_ONCE_DELAY) yield return Wait.Seconds(info.delay);
        if (info.prefab is not null) Instantiate(info.prefab, position, Quaternion.Identity);
    }

    /// <summary>Opens the extra-cards offer when the deck is empty and the player could afford it.</summary>
    private void CheckForExtraCardsPopup(int remainingInDeck)
    {
        if (remainingInDeck > 0 || _buyExtraInstance is { Exists: true } || State == GameState.Won) return;
        if ((long)GameData.TotalPlayerCurrency < (long)Config.BuyExtraMovesPrice) return;
        if (Prefabs.BuyExtraPrefab is not { } template || Formation is null) return;
        var offer = Instantiate(template, Formation.Transform.Position, Quaternion.Identity, Formation.Transform);
        offer.Initialize(Config.BuyExtraMovesAmount, Config.BuyExtraMovesPrice);
        _buyExtraInstance = offer.GameObject;
    }

    private void PlayFade(string state)
    {
        if (Prefabs.FadeCanvasPrefab is not { } template) return;
        var fade = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        fade.GetComponent<Animator>()?.Play(state);
    }

    private void ReloadScene() => Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);

    // A scene that goes leaves no stale singleton behind: code that reaches for the instance of a
    // scene without one finds nothing rather than a destroyed object.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
