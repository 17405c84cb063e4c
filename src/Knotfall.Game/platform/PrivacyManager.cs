using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;

namespace Knotfall.Game.Platform;

/// <summary>
/// The consent step's outcome. The start-up scene waits for one of its notifications (or for a stored
/// consent key from an earlier run) before it loads the game; the analytics facade reads
/// "AnalyticsConsent" at every call.
/// </summary>
public static class PrivacyManager
{
    public const string ANALYTICS_CONSENT_KEY = "AnalyticsConsent";
    public const string AD_CONSENT_KEY = "AdConsent";

    /// <summary>Invoked when the consent step does not apply to this player and is skipped.</summary>
    /// <remarks>A plain delegate field: listeners add and remove themselves with <c>+=</c> and <c>-=</c>.</remarks>
    public static Action? OnSkippedGDPR;

    /// <summary>Raised once the player has answered: (analytics allowed, ads allowed).</summary>
    public static event Action<bool, bool>? OnConsentGiven;

    /// <summary>The store the answers go to: the running engine's, unless a test sets one.</summary>
    public static PreferenceStore Store
    {
        get => s_store ?? GameEngine.Current?.Prefs ?? throw new InvalidOperationException("No preference store: no engine is running.");
        set => s_store = value;
    }
    private static PreferenceStore? s_store;

    /// <summary>True when the player allowed analytics. Read at the moment of each analytics call.</summary>
    public static bool AnalyticsAllowed => Store.GetInt(ANALYTICS_CONSENT_KEY, 0) == 1;

    /// <summary>Stores both answers as 1 or 0, then raises <see cref="OnConsentGiven"/>.</summary>
    public static void GiveConsent(bool analytics, bool ads)
    {
        var store = Store;
        store.SetInt(ANALYTICS_CONSENT_KEY, analytics ? 1 : 0);
        store.SetInt(AD_CONSENT_KEY, ads ? 1 : 0);
        OnConsentGiven?.Invoke(analytics, ads);
    }

    /// <summary>Skips the consent step: stores nothing and invokes <see cref="OnSkippedGDPR"/>.</summary>
    public static void Skip() => OnSkippedGDPR?.Invoke();
}
