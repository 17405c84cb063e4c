using Knotfall.Game.Flow;
using Knotfall.Game.Platform;

namespace Knotfall.Sim;

public sealed partial class SimRun
{
    /// <summary>
    /// Runs after the start-up scene is built and before its first frame. A development run's
    /// initializer has just cleared the store, so the finished count is put back. Unless the run
    /// starts on the consent screen, the consent is settled as on a later run: analytics as
    /// --consent says (agreed unless 0 is given), ads refused. A store kept in --data-dir keeps its
    /// own count and consent unless --finished or --consent is given.
    /// </summary>
    private void SettleStartup()
    {
        var kept = _options.DataDirectory is not null;
        if (_options.FinishedGiven || !kept) GameData.LevelsFinished = _options.Finished;
        if (_options.ConsentScreen) return;
        if (_options.ConsentGiven || !Engine.Prefs.HasKey(PrivacyManager.ANALYTICS_CONSENT_KEY))
            Engine.Prefs.SetInt(PrivacyManager.ANALYTICS_CONSENT_KEY, _options.Consent ? 1 : 0);
        if (!Engine.Prefs.HasKey(PrivacyManager.AD_CONSENT_KEY)) Engine.Prefs.SetInt(PrivacyManager.AD_CONSENT_KEY, 0);
    }

    /// <summary>The Result line is written: what the next scene load announces is not part of the run.</summary>
    internal bool Ended => _endedWith is not null;
}
