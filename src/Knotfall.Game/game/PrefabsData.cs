using Knotfall.Engine.Core;
using Knotfall.Game.Collector;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;
using Knotfall.Game.Tutorials;
using Knotfall.Game.UI;

namespace Knotfall.Game.Flow;

/// <summary>
/// The catalogue of templates that code instantiates. A typed entry yields its behaviour directly.
/// Entries of screens that the game does not build yet are left empty; the code that would open
/// them does nothing while they are.
/// </summary>
public sealed class PrefabsData
{
    // GAME
    public required Template<NormalTile> NormalTilePrefab { get; init; }
    public required Template<FormationRope> RopePrefab { get; init; }
    public required Template<BottomCollector> BottomCollectorPrefab { get; init; }
    public Template? RopeBreakParticlesPrefab { get; init; }
    /// <summary>The spark where a swipe crosses a rope that cannot be cut.</summary>
    public Template? RopeRefusedSparkPrefab { get; init; }
    public Template? InputTrailPrefab { get; init; }
    public Template? CollectorCollisionParticlePrefab { get; init; }

    // UI
    public required Template<WinScreen> WinScreenPrefab { get; init; }
    public Template<FailScreen>? FailScreenPrefab { get; init; }
    public Template<BuyExtraCards>? BuyExtraPrefab { get; init; }
    public Template? SettingsPanelPrefab { get; init; }
    public Template<TutorialCanvas>? TutorialCanvasPrefab { get; init; }
    /// <summary>The level map (the HUD's map button, the win screen's and the settings panel's "Levels").</summary>
    public Template<LevelMap>? LevelMapPrefab { get; init; }
    /// <summary>The card after the opening list's last level, before the encores.</summary>
    public Template<FinaleCard>? FinaleCardPrefab { get; init; }

    // OTHER
    public Template<RewardText>? RewardTextPrefab { get; init; }
    /// <summary>Root carries an animator with the states "FadeIn" and "FadeOut".</summary>
    public Template? FadeCanvasPrefab { get; init; }
}
