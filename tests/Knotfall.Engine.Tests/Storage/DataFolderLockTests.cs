using Knotfall.Engine.Storage;
using Knotfall.Testing;

namespace Knotfall.Engine.Tests.Storage;

/// <summary>One copy of the game per data folder: the lock keeps a second one out and dies with the first.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new("lock");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_taker_is_refused_until_the_first_lets_go_and_a_planted_link_is_not_followed()
    {
        var outside = _folder["outside"];
        File.WriteAllText(outside, "someone else's");
        var data = _folder["data"];
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FILE_NAME), outside);

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(data, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var third, out _));
        third!.Dispose();
        Assert.Equal("someone else's", File.ReadAllText(outside));
        Assert.Null(new FileInfo(Path.Combine(data, DataFolderLock.FILE_NAME)).LinkTarget);
    }

    [Fact]
    public void A_copy_killed_with_sigkill_leaves_the_folder_free_at_once()
    {
        var data = _folder["data"];
        using (var game = StoreProbe.StartPlaying(data))
        {
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(data, out _, out _));
            game.Kill(); // SIGKILL: nothing of the game's own shutdown runs
            game.WaitForExit();
        }
        // No waiting, no stale lock to clear: the system let go of it with the process.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var taken, out _));
        taken!.Dispose();
    }
}
