using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Game.Platform;
using Knotfall.Game.UI;

namespace Knotfall.Game.Flow;

/// <summary>
/// The start-up scene's behaviour: applies the global settings, fades in, waits for the consent
/// step (or finds it settled on an earlier run) and then loads "MainLevel".
/// </summary>
/// <remarks>
/// On a later run the first frame calls <see cref="StartGame"/> and then <see cref="FadeIn"/>
/// again, so two fade overlays are made on that frame; both go with the start-up scene.
/// </remarks>
public sealed class GameInitializer : Behaviour
{
    public const int TARGET_FRAME_RATE = 60;

    public Template? FadeCanvasPrefab;

    protected override void OnCreate()
    {
        // The development build starts like a fresh install every time (its store is a throwaway one).
        if (Engine.IsEditor) Engine.Prefs.DeleteAll();
        Time.TargetFrameRate = TARGET_FRAME_RATE;
        Engine.Haptics.Enabled = GameData.HapticsSetting;
    }

    protected override void OnEnable()
    {
        PrivacyScreenBehaviour.OnPlayPressedCUSTOM += StartGame;
        PrivacyManager.OnSkippedGDPR += StartGame;
        PrivacyManager.OnConsentGiven += StartGameBools;
    }

    protected override void OnDisable()
    {
        PrivacyScreenBehaviour.OnPlayPressedCUSTOM -= StartGame;
        PrivacyManager.OnSkippedGDPR -= StartGame;
        PrivacyManager.OnConsentGiven -= StartGameBools;
    }

    protected override void OnFirstFrame()
    {
        if (ConsentSettled) StartGame();
        FadeIn();
    }

    /// <summary>True when an earlier run stored the player's consent answers.</summary>
    public static bool ConsentSettled
        => PrivacyManager.Store.HasKey(PrivacyManager.ANALYTICS_CONSENT_KEY) || PrivacyManager.Store.HasKey(PrivacyManager.AD_CONSENT_KEY);

    /// <summary>
    /// Authors the start-up scene's objects: this behaviour with the fade overlay, and the consent
    /// screen beside it (which hides itself when the answers are already stored).
    /// </summary>
    public static void Place(GameEngine engine)
    {
        engine.CreateObject("GameInitializer").AddComponent<GameInitializer>().FadeCanvasPrefab = ScreenTemplates.Fade;
        engine.Instantiate(ConsentScreenTemplate.Screen, Vector3.Zero, Quaternion.Identity);
    }

    public void StartGame()
    {
        FadeIn();
        Engine.Scenes.LoadScene(MainLevelScene.NAME);
    }

    /// <summary>The consent answers make no difference to the start.</summary>
    public void StartGameBools(bool analytics, bool ads) => StartGame();

    public void FadeIn()
    {
        if (FadeCanvasPrefab is null) return;
        var fade = Instantiate(FadeCanvasPrefab, Vector3.Zero, Quaternion.Identity);
        fade.GetComponent<Animator>()?.Play(ScreenTemplates.FADE_IN);
    }
}
