using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;

namespace Knotfall.Game.Flow;

/// <summary>
/// The values the game remembers between runs, on the engine's preference store: the four of
/// progress and settings, the two volumes, and which introductions the player has seen. The one access point to
/// them; nothing else touches the store for game data.
/// </summary>
public static class GameData
{
    public const string TOTAL_PLAYER_CURRENCY = "totalplayercurrency";
    public const string LEVELS_FINISHED_KEY = "LevelsFinishedKey";
    public const string MUSIC_SETTING_KEY = "musicsettingkey";
    public const string HAPTICS_SETTING_KEY = "hapticsettingkey";
    /// <summary>The music's and the effects' volumes, whole numbers 0 to 100 (100 when missing); 0 is that sound off.</summary>
    public const string MUSIC_VOLUME_KEY = "musicvolume";
    public const string EFFECTS_VOLUME_KEY = "effectsvolume";
    public const int MAX_VOLUME = 100;
    /// <summary>
    /// Prefix of the keys that remember a level's introduction as seen, one per level:
    /// "introductionshownkey.&lt;level&gt;" holds 1 once it has been shown.
    /// </summary>
    public const string INTRODUCTION_SHOWN_KEY = "introductionshownkey";
    /// <summary>Holds 1 once the win screen has told the player what gems buy (the first time a hint was affordable).</summary>
    public const string GEMS_EXPLAINED_KEY = "gemsexplainedkey";
    /// <summary>
    /// Prefix of the keys that keep a level's best stars, one per level name (a board played both
    /// in the opening list and as an encore shares its key): "levelstars.&lt;level&gt;" holds 1 to 3.
    /// </summary>
    public const string LEVEL_STARS_KEY = "levelstars";

    /// <summary>
    /// Whether the game itself reads and writes <paramref name="key"/>: its values here, the
    /// consent keys, a level's introduction or stars. The store never drops one of these to stay
    /// within its size limit.
    /// </summary>
    public static bool IsOwnKey(string key) => key is TOTAL_PLAYER_CURRENCY or LEVELS_FINISHED_KEY or MUSIC_SETTING_KEY or HAPTICS_SETTING_KEY
            or MUSIC_VOLUME_KEY or EFFECTS_VOLUME_KEY or GEMS_EXPLAINED_KEY or Platform.PrivacyManager.ANALYTICS_CONSENT_KEY or Platform.PrivacyManager.AD_CONSENT_KEY
        || key.StartsWith(INTRODUCTION_SHOWN_KEY + ".", StringComparison.Ordinal)
        || key.StartsWith(LEVEL_STARS_KEY + ".", StringComparison.Ordinal);

    /// <summary>Raised after every write of <see cref="TotalPlayerCurrency"/>, changed or not.</summary>
    public static event Action? OnCurrencyChanged;

    /// <summary>The store in use: the running engine's, unless a test sets one.</summary>
    public static PreferenceStore Store
    {
        get => s_store ?? GameEngine.Current?.Prefs ?? throw new InvalidOperationException("No preference store: no engine is running.");
        set => s_store = value;
    }
    private static PreferenceStore? s_store;

    /// <summary>
    /// Puts <paramref name="store"/> in place of the engine's (null: the engine's again) and hands
    /// back the one in place before, for a caller that plays on a copy and then puts it back.
    /// </summary>
    public static PreferenceStore? UseStore(PreferenceStore? store)
    {
        var before = s_store;
        s_store = store;
        return before;
    }

    /// <summary>Haptics default off on Android, on everywhere else.</summary>
    public static bool IsAndroid { get; set; } = OperatingSystem.IsAndroid();

    public static int TotalPlayerCurrency
    {
        get => Store.GetInt(TOTAL_PLAYER_CURRENCY, 0);
        set
        {
            Store.SetInt(TOTAL_PLAYER_CURRENCY, value);
            OnCurrencyChanged?.Invoke();
        }
    }

    public static int LevelsFinished
    {
        get => Math.Max(0, Store.GetInt(LEVELS_FINISHED_KEY, 0));
        set => Store.SetInt(LEVELS_FINISHED_KEY, value);
    }

    /// <summary>
    /// <paramref name="value"/> + <paramref name="amount"/>, held at the ends of the 32-bit range
    /// instead of wrapping round: a count at its largest stays there, and never reads as negative.
    /// </summary>
    public static int AddWithoutWrapping(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);

    public static bool MusicSetting
    {
        get => Store.GetInt(MUSIC_SETTING_KEY, 1) != 0;
        set => Store.SetInt(MUSIC_SETTING_KEY, value ? 1 : 0);
    }

    /// <summary>
    /// The music's volume, 0 to 100; a stored value outside reads as the nearest end. It sits under
    /// <see cref="MusicSetting"/>, which stays the switch for all sound (a store of an older game,
    /// which has only the switch, plays at full volume).
    /// </summary>
    public static int MusicVolume
    {
        get => Math.Clamp(Store.GetInt(MUSIC_VOLUME_KEY, MAX_VOLUME), 0, MAX_VOLUME);
        set => Store.SetInt(MUSIC_VOLUME_KEY, Math.Clamp(value, 0, MAX_VOLUME));
    }

    /// <summary>The sound effects' volume, 0 to 100, read and written like <see cref="MusicVolume"/>.</summary>
    public static int EffectsVolume
    {
        get => Math.Clamp(Store.GetInt(EFFECTS_VOLUME_KEY, MAX_VOLUME), 0, MAX_VOLUME);
        set => Store.SetInt(EFFECTS_VOLUME_KEY, Math.Clamp(value, 0, MAX_VOLUME));
    }

    public static bool HapticsSetting
    {
        get => Store.GetInt(HAPTICS_SETTING_KEY, IsAndroid ? 0 : 1) != 0;
        set => Store.SetInt(HAPTICS_SETTING_KEY, value ? 1 : 0);
    }

    public static string LevelStarsKey(string level) => $"{LEVEL_STARS_KEY}.{level}";

    /// <summary>The best stars the player has won <paramref name="level"/> with: 0 when never won, at most 3.</summary>
    public static int LevelStars(string level) => Math.Clamp(Store.GetInt(LevelStarsKey(level), 0), 0, Flow.LevelStars.MAX_STARS);

    public static void SetLevelStars(string level, int stars) => Store.SetInt(LevelStarsKey(level), stars);

    /// <summary>Whether the player has been told what gems buy.</summary>
    public static bool GemsExplained
    {
        get => Store.GetInt(GEMS_EXPLAINED_KEY, 0) != 0;
        set => Store.SetInt(GEMS_EXPLAINED_KEY, value ? 1 : 0);
    }

    public static string IntroductionShownKey(string level) => $"{INTRODUCTION_SHOWN_KEY}.{level}";

    /// <summary>Whether the introduction of <paramref name="level"/> has been shown to this player.</summary>
    public static bool IsIntroductionShown(string level) => Store.GetInt(IntroductionShownKey(level), 0) != 0;

    public static void MarkIntroductionShown(string level) => Store.SetInt(IntroductionShownKey(level), 1);
}
