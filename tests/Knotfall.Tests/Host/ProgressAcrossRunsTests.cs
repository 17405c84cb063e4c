using System.Numerics;
using Knotfall.Cli;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;
using Knotfall.Game.Ropes;
using Knotfall.Host;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

/// <summary>
/// A player's first sessions, through the same set-up as the window (the store on disk in the data
/// directory, the start-up scene with its consent step), driven by pointer strokes: the first run
/// asks for consent, the first level is won by cutting its ropes, and after quitting the next run
/// goes straight to the second level with the gems kept.
/// </summary>
public sealed class ProgressAcrossRunsTests : IDisposable
{
    private readonly TempFolder _folder = new("progress");
    private readonly StringWriter _err = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHost Start()
    {
        var options = LaunchOptions.Parse(["--data-dir", _folder.Path], out var problem) ?? throw new InvalidOperationException(problem);
        return GameSession.StartHeadless(options, _err, out _) ?? throw new InvalidOperationException(_err.ToString());
    }

    [Fact]
    public void Consent_once_then_a_won_first_level_is_remembered_after_quitting()
    {
        using (var first = Start())
        {
            first.Run(10);
            Assert.Equal("Startup", first.Engine.Scenes.Active.Name);
            Tap(first, first.Engine.UI.FindButton("consent.play")!.GetComponent<Engine.UI.UIRect>()!.ScreenCenter);
            first.Run(5);
            Assert.Equal("MainLevel", first.Engine.Scenes.Active.Name);
            Assert.Equal(1, GameManager.Instance!.Level.LevelAsInt);

            first.Run(90); // the board slides in and the lesson offers its first rope
            foreach (var rope in new[] { "r1", "r2", "r3" })
            {
                CutAcross(first, rope);
                first.Run(60);
            }
            first.Run(120);
            Assert.Equal(Enums.GameState.Won, GameManager.Instance!.State);
        }

        using var second = Start();
        second.Run(5);
        Assert.Equal("MainLevel", second.Engine.Scenes.Active.Name);
        Assert.Equal(2, GameManager.Instance!.Level.LevelAsInt);
        Assert.Equal(3, GameData.TotalPlayerCurrency);
        Assert.True(PrivacyManager.Store.HasKey(PrivacyManager.ANALYTICS_CONSENT_KEY));
    }

    [Fact]
    public void A_store_written_by_a_later_version_keeps_the_level_gems_and_consent_and_its_own_keys()
    {
        var prefs = _folder["prefs.json"];
        File.WriteAllText(prefs, "\uFEFF// a later version's file\n"
            + """{"LevelsFinishedKey": 5, "totalplayercurrency": 40, "AnalyticsConsent": 1, "AdConsent": 0, "hapticsettingkey": true, "profile": {"name": "Ada"}}""");
        using (var host = Start())
        {
            host.Run(5);
            Assert.Equal("MainLevel", host.Engine.Scenes.Active.Name); // no consent screen again
            Assert.Equal(6, GameManager.Instance!.Level.LevelAsInt);
            Assert.Equal(40, GameData.TotalPlayerCurrency);
            GameData.TotalPlayerCurrency += 1;
            host.Run(1);
        }
        var warning = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Contains("\"hapticsettingkey\" (a boolean)", warning);
        Assert.Contains("\"profile\" (an object)", warning);
        var saved = File.ReadAllText(prefs);
        Assert.Contains("\"totalplayercurrency\": 41", saved);
        Assert.Contains("\"hapticsettingkey\": true", saved);
        Assert.Contains("\"profile\": {\"name\":\"Ada\"}", saved); // kept as it was, compactly
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"));
    }

    private static void Tap(HeadlessHost host, Vector2 screen)
    {
        host.Engine.Input.SetPointer(screen, held: true);
        host.Run(1);
        host.Engine.Input.SetPointer(screen, held: false);
        host.Run(1);
    }

    /// <summary>A short stroke across the rope's middle, at right angles to it, over four frames.</summary>
    private static void CutAcross(HeadlessHost host, string ropeName)
    {
        var rope = host.Engine.Scenes.Active.FindAll<FormationRope>().Single(r => r.Name == ropeName);
        var a = rope.Point1.Transform.Position;
        var b = rope.Point2.Transform.Position;
        var middle = new Vector2(a.X + b.X, a.Y + b.Y) * 0.5f;
        var along = Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y));
        var across = new Vector2(-along.Y, along.X);
        var camera = host.Engine.MainCamera!;
        foreach (var k in new[] { -0.5f, -0.17f, 0.17f, 0.5f })
        {
            var world = middle + across * k;
            var screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
            host.Engine.Input.SetPointer(new Vector2(screen.X, screen.Y), held: true);
            host.Run(1);
        }
        host.Engine.Input.SetPointer(Vector2.Zero, held: false);
        host.Run(1);
    }
}
