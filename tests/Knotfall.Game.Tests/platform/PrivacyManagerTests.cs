/*
 * Checks what the privacy screen's answers store and whom they notify. GiveConsent must write both
 * keys before it raises OnConsentGiven, whereas Skip and RaisePlayPressed raise their events and
 * store nothing. The store and the events are static, so each test removes its listeners and
 * Dispose clears the store.
 */
using Knotfall.Engine.Storage;
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Platform;

public sealed class PrivacyManagerTests : IDisposable
{
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();

    public PrivacyManagerTests() => PrivacyManager.Store = _prefs;

    // Later tests play on their engine's store.
    public void Dispose() => PrivacyManager.Store = null!;

    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void Giving_consent_stores_both_keys_before_announcing_the_answers(bool analytics, bool ads, int analyticsKey, int adKey)
    {
        (bool, bool)? heard = null;
        // Stored answers are 0 or 1, so -1 stands out when a key is missing or the listener never
        // ran.
        var storedWhenHeard = (-1, -1);
        void Listener(bool a, bool b)
        {
            heard = (a, b);
            // Reading the store inside the listener is what proves the order; a read after
            // GiveConsent would pass even if the keys were written last.
            storedWhenHeard = (_prefs.GetInt("AnalyticsConsent", -1), _prefs.GetInt("AdConsent", -1));
        }
        PrivacyManager.OnConsentGiven += Listener;
        try { PrivacyManager.GiveConsent(analytics, ads); }
        finally { PrivacyManager.OnConsentGiven -= Listener; }

        Assert.Equal((analytics, ads), heard);
        Assert.Equal((analyticsKey, adKey), storedWhenHeard);
        Assert.Equal(analytics, PrivacyManager.AnalyticsAllowed);
    }

    [Fact]
    public void Skipping_and_pressing_play_only_notify()
    {
        var skipped = 0;
        var played = 0;
        // Kept in variables because the same delegates are needed to unsubscribe.
        Action onSkipped = () => skipped++;
        Action onPlayed = () => played++;
        PrivacyManager.OnSkippedGDPR += onSkipped;
        PrivacyScreenBehaviour.OnPlayPressedCUSTOM += onPlayed;
        try
        {
            PrivacyManager.Skip();
            PrivacyScreenBehaviour.RaisePlayPressed();
        }
        finally
        {
            PrivacyManager.OnSkippedGDPR -= onSkipped;
            PrivacyScreenBehaviour.OnPlayPressedCUSTOM -= onPlayed;
        }

        Assert.Equal((1, 1), (skipped, played));
        Assert.Empty(_prefs.All);

        // With no listener left, neither throws.
        PrivacyManager.Skip();
        PrivacyScreenBehaviour.RaisePlayPressed();
    }
}
