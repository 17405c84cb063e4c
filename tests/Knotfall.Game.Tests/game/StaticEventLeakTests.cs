using System.Reflection;
using Knotfall.Engine.Core;
using Knotfall.Engine.Input;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Game;

/// <summary>
/// The game's static events live as long as the process, and every behaviour that listens to one
/// must let go when it is disabled. After a game has been played through most of its screens and
/// taken down, no static event of the game or the engine may still have a listener: one left
/// behind would hear the next game (the next test, the next run of the playtester) and keep the
/// old game's objects alive.
/// </summary>
public sealed class StaticEventLeakTests
{
    private static readonly Assembly[] s_gameAssemblies = [typeof(GameEngine).Assembly, typeof(GameManager).Assembly];

    /// <summary>
    /// Every static event of the game and the engine, with the field that holds its listeners, and
    /// the public static delegate fields that serve as events (<c>PrivacyManager.OnSkippedGDPR</c>).
    /// </summary>
    private static List<(string Name, FieldInfo? Field)> StaticEvents()
    {
        const BindingFlags STATICS = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var types = s_gameAssemblies.SelectMany(a => a.GetTypes()).Where(t => !t.Name.Contains('<')).ToList();
        var events = types.SelectMany(t => t.GetEvents(STATICS).Select(e => ($"{t.Name}.{e.Name}", t.GetField(e.Name, STATICS & ~BindingFlags.Public))));
        var fields = types.SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Select(f => ($"{t.Name}.{f.Name}", (FieldInfo?)f)));
        return events.Concat(fields).ToList();
    }

    private static IEnumerable<(string Event, Delegate Listener)> Subscriptions() =>
        StaticEvents().SelectMany(s => ((s.Field?.GetValue(null) as Delegate)?.GetInvocationList() ?? []).Select(d => (s.Name, d)));

    /// <summary>"Type.Event &lt;- Listener.Method" for every listener still subscribed.</summary>
    private static List<string> Listeners() =>
        Subscriptions().Select(s => $"{s.Event} <- {s.Listener.Method.DeclaringType?.Name}.{s.Listener.Method.Name}").ToList();

    [Fact]
    public void Every_static_event_is_found_with_the_field_that_holds_its_listeners()
    {
        var events = StaticEvents();

        // A sample, that the search reaches both assemblies and every kind of class.
        Assert.Contains(events, s => s.Name == "GameManager.OnGameStarted");
        Assert.Contains(events, s => s.Name == "MusicManager.OnSettingChanged");
        Assert.Contains(events, s => s.Name == "PrivacyManager.OnSkippedGDPR");
        Assert.All(events, s => Assert.True(s.Field is not null, $"{s.Name} keeps its listeners where this test cannot see them"));
    }

    public enum Ending
    {
        /// <summary>The host disposed: the scene down and the engine shut down (tests, tools).</summary>
        HostDisposed,
        /// <summary>Only the scene taken down, as a sim run leaves it for its caller to read, then the next game made.</summary>
        NextGameMade,
    }

    [Theory]
    [InlineData(Ending.HostDisposed)]
    [InlineData(Ending.NextGameMade)]
    public void A_game_that_is_over_leaves_no_listener_on_any_static_event(Ending ending)
    {
        // A fresh first run in the development build: the consent screen, the first level with its
        // lessons, the settings panel, the fail screen and the offer, a win and the next level (with
        // the objects kept across loads), and the barrel scene.
        var rig = new ScreensRig(scene: StartupScene.NAME, dev: true);
        HeadlessHost? next = null;
        try
        {
            rig.RunFor(1.5f);
            rig.Click("consent.play");
            rig.RunFor(2f);
            Assert.Equal(MainLevelScene.NAME, rig.SceneName);
            rig.Click("settings");
            rig.Click("sound");
            rig.Click("close");
            rig.PressKey(Key.F7);
            rig.PressKey(Key.F8);
            rig.RunFor(0.5f);
            while (rig.Find<Knotfall.Game.UI.WinScreen>() is null && rig.Manager.State == Enums.GameState.Playing) rig.ClearPhase();
            rig.RunFor(1f);
            rig.Click("win.next");
            rig.RunFor(2f);
            Assert.Equal(2, rig.Manager.Level.LevelAsInt);
            rig.Engine.Scenes.LoadScene(BarrelsScene.NAME);
            rig.RunFor(2f);
            Assert.NotEmpty(Listeners());

            if (ending == Ending.HostDisposed)
            {
                rig.Dispose();
            }
            else
            {
                // The music player, kept across loads, hears the sound switch from its creation to
                // its destruction; it goes when the next game's engine ends this one.
                rig.Host.TearDown();
                next = new HeadlessHost();
            }

            Assert.Empty(Listeners());
        }
        finally
        {
            rig.Dispose();
            next?.Dispose();
        }
    }
}
