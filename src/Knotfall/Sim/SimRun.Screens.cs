using Knotfall.Game.Flow;
using Knotfall.Game.Platform;

namespace Knotfall.Sim;

public sealed partial class SimRun
{
    /// <summary>
    /// Runs after the start-up scene is built and before its first frame. A development run's
    /// initializer has just cleared the store, so the finished count is put back. Unless the run
    /// starts on the consent screen, the consent is settled as on a later run: analytics as
    /// --consent says (agreed unless 0 is given), ads refused.
    /// </summary>
    private void SettleStartup()
    {
        GameData.LevelsFinished = _options.Finished;
        if (_options.ConsentScreen) return;
        Engine.Prefs.SetInt(PrivacyManager.ANALYTICS_CONSENT_KEY, _options.Consent ? 1 : 0);
        Engine.Prefs.SetInt(PrivacyManager.AD_CONSENT_KEY, 0);
    }

    /// <summary>The Result line is written: what the next scene load announces is not part of the run.</summary>
    internal bool Ended => _endedWith is not null;
}
