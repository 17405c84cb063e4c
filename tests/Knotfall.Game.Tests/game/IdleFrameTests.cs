namespace Knotfall.Game.Tests.Game;

/// <summary>
/// A level left alone costs the collector nothing: once its board has slid in and its lesson has
/// come up, a frame in which nothing happens allocates no memory, so a player who stops to think
/// never waits on a collection.
/// </summary>
public sealed class IdleFrameTests
{
    [Fact]
    public void An_idle_frame_of_the_first_level_allocates_nothing()
    {
        using var game = EffectScene.ShippedGame();
        game.Host.Run(400);
        var bytes = new List<long>();
        for (var i = 0; i < 120; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Tick();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.All(bytes, b => Assert.Equal(0, b));
    }
}
