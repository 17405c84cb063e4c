/*
 * Drives AnalyticsWriter against files on disk: rotation by size, a directory that cannot be
 * created, a full queue and an oversized line. An AnalyticsFolder supplies the paths and collects
 * the warnings. Tests that read the files first dispose the writer or wait for WaitUntilFlushed to
 * return true, because an enqueued line need not be on disk yet.
 */
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Platform;

public sealed class AnalyticsWriterTests : IDisposable
{
    private readonly AnalyticsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private AnalyticsWriter Writer(string? directory = null, long maxFileBytes = AnalyticsWriter.DEFAULT_MAX_FILE_BYTES, int capacity = AnalyticsWriter.DEFAULT_CAPACITY)
        => new(directory ?? _folder.Path, _folder.Warn, maxFileBytes, capacity);

    // "line-00" … "line-09": eight bytes each with the line break.
    private static IEnumerable<string> Numbered(int from, int count) => Enumerable.Range(from, count).Select(i => $"line-{i:00}");

    [Fact]
    public void Rotation_keeps_each_file_under_the_limit_and_the_rotated_file_holds_the_lines_just_before()
    {
        // Three lines of eight bytes make exactly 24, so a file may be filled up to the limit
        // itself; a fourth line would make 32 and starts a new file.
        using (var writer = Writer(maxFileBytes: 24))
            foreach (var line in Numbered(0, 10)) writer.Enqueue(line);

        // Files fill three lines at a time: 00-02, 03-05, 06-08, 09; each rotation replaces the last.
        Assert.Equal(Numbered(6, 3), AnalyticsFolder.Lines(_folder.Rotated));
        Assert.Equal(Numbered(9, 1), AnalyticsFolder.Lines(_folder.Current));
        Assert.True(new FileInfo(_folder.Rotated).Length <= 24);
    }

    [Fact]
    public void A_file_left_by_an_earlier_run_counts_towards_the_limit()
    {
        File.WriteAllText(_folder.Current, "old-00\nold-01\n"); // 14 bytes; one more line makes 22

        // The old 14 bytes leave no room for line-00 within 20, so the file rotates first. The two
        // new lines then take 16 bytes and stay together.
        using (var writer = Writer(maxFileBytes: 20))
            foreach (var line in Numbered(0, 2)) writer.Enqueue(line);

        Assert.Equal(["old-00", "old-01"], AnalyticsFolder.Lines(_folder.Rotated));
        Assert.Equal(Numbered(0, 2), AnalyticsFolder.Lines(_folder.Current));
    }

    [Fact]
    public void An_unwritable_directory_warns_once_keeps_the_lines_and_writes_them_once_it_can()
    {
        // A file where the data directory should be: creating the directory fails.
        var blocker = Path.Combine(_folder.Path, "blocked");
        File.WriteAllText(blocker, "");
        var directory = Path.Combine(blocker, "data");

        using var writer = Writer(directory);
        writer.Enqueue("line-00");
        // False means the line is still held. The second line and wait give a repeated warning the
        // chance to show up before warnings are counted.
        Assert.False(writer.WaitUntilFlushed(TimeSpan.FromMilliseconds(300)));
        writer.Enqueue("line-01");
        Assert.False(writer.WaitUntilFlushed(TimeSpan.FromMilliseconds(300)));

        var warning = Assert.Single(_folder.WarningsSoFar());
        Assert.Contains(Path.Combine(directory, AnalyticsWriter.FILE_NAME), warning);

        // Nothing is enqueued after the blocker goes, so the held lines must reach the file
        // without a new line to prompt the writer.
        File.Delete(blocker);
        Assert.True(writer.WaitUntilFlushed(AnalyticsFolder.FlushWait));
        Assert.Equal(Numbered(0, 2), AnalyticsFolder.Lines(Path.Combine(directory, AnalyticsWriter.FILE_NAME)));
    }

    [Fact]
    public void Lines_still_unwritable_at_stop_are_reported_lost_without_throwing()
    {
        var blocker = Path.Combine(_folder.Path, "blocked");
        File.WriteAllText(blocker, "");

        var writer = Writer(Path.Combine(blocker, "data"));
        writer.Enqueue("line-00");
        writer.Stop();
        // Neither a second Stop nor an Enqueue after it may throw.
        writer.Stop();
        writer.Enqueue("line-01");

        Assert.Contains(_folder.WarningsSoFar(), w => w.Contains("lost"));
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_lines_with_one_warning()
    {
        using var writer = Writer(capacity: 3);
        // Holding the writer lets the queue really fill: with room for three, adding 03 to 05
        // pushes out 00 to 02, hence three dropped lines.
        writer.Pause();
        foreach (var line in Numbered(0, 6)) writer.Enqueue(line);
        writer.Resume();

        Assert.True(writer.WaitUntilFlushed(AnalyticsFolder.FlushWait));
        Assert.Equal(Numbered(3, 3), AnalyticsFolder.Lines(_folder.Current));
        Assert.Equal(3, writer.DroppedLines);
        Assert.Single(_folder.WarningsSoFar());
    }

    [Fact]
    public void A_huge_line_is_refused_with_a_warning_and_the_lines_around_it_are_kept()
    {
        using (var writer = Writer())
        {
            writer.Enqueue("line-00");
            // One character over the limit is enough to be refused, and line-01 after it shows
            // that the writer carries on.
            writer.Enqueue(new string('x', AnalyticsWriter.MAX_LINE_CHARS + 1));
            writer.Enqueue("line-01");
        }

        Assert.Equal(Numbered(0, 2), AnalyticsFolder.Lines(_folder.Current));
        Assert.Contains("refused", Assert.Single(_folder.WarningsSoFar()));
    }
}
