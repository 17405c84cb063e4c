/*
 * Checks the mipmap arithmetic on small numbers that can be worked by hand, then sends a real
 * painted sheet through a file and back. Reading gives null, not an exception, when the
 * fingerprint differs or the file is short, foreign or missing. Each test instance works in its
 * own new temporary directory, deleted in Dispose.
 */
using Knotfall.Host;

namespace Knotfall.Tests.Host;

/// <summary>The atlas's sheet painted ahead of time: its mipmaps, and a file the game takes only when it holds this build's art.</summary>
public sealed class ArtSheetTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knotfall-sheet-" + Guid.NewGuid().ToString("N"));

    public ArtSheetTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The longer side sets the count, halving with fractions dropped: 1792, 896, 448, 224, 112,
    /// 56, 28, 14, 7, 3, 1 makes 11 levels. The full-size image is level 0, so the last index is
    /// levels - 1.
    /// </summary>
    [Theory]
    [InlineData(1024, 1792, 11)]
    [InlineData(4, 3, 3)]
    [InlineData(1, 1, 1)]
    public void The_mipmap_chain_halves_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, ArtSheet.MipmapLevels(width, height));
        Assert.Equal((1, 1), ArtSheet.LevelSize(width, height, levels - 1));
    }

    [Fact]
    public void Each_smaller_level_is_the_mean_of_the_two_by_two_pixels_above_it()
    {
        // 4 x 3, one channel varying: red = 10 * (x + 4 y); the rest 0 except alpha 255.
        var top = new byte[4 * 3 * 4];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                (top[(y * 4 + x) * 4], top[(y * 4 + x) * 4 + 3]) = ((byte)(10 * (x + 4 * y)), 255);

        var all = ArtSheet.WithMipmaps(top, 4, 3);

        // Levels lie one after another, largest first, at four bytes a pixel: 12 + 2 + 1 pixels
        // make 60 bytes.
        Assert.Equal((4 * 3 + 2 * 1 + 1) * 4, all.Length);
        var level1 = all.AsSpan(4 * 3 * 4, 2 * 4);
        // Adding 2 before dividing by 4 rounds to the nearest: 102 / 4 gives 25, and the next
        // pixel 182 / 4 gives 45. The third row is left out, because a height of 3 halves to 1.
        Assert.Equal((10 * (0 + 1 + 4 + 5) + 2) / 4, level1[0]);
        Assert.Equal((10 * (2 + 3 + 6 + 7) + 2) / 4, level1[4]);
        Assert.Equal(255, level1[3]);
        // 2 x 1 -> 1 x 1: the single row is read twice.
        Assert.Equal((2 * level1[0] + 2 * level1[4] + 2) / 4, all[^4]);
    }

    [Fact]
    public void A_written_sheet_is_read_back_only_with_this_builds_fingerprint_and_whole()
    {
        var sheet = ArtSheet.Paint();
        var fingerprint = ArtSheet.Fingerprint();
        // The fingerprint must come out the same each time, or a sheet just written would be
        // refused.
        Assert.Equal(fingerprint, ArtSheet.Fingerprint());
        var path = Path.Combine(_dir, "atlas.sheet");
        sheet.Write(path, fingerprint);

        var read = ArtSheet.Read(path, fingerprint);
        Assert.NotNull(read);
        Assert.Equal(sheet.Pixels, read.Pixels);
        Assert.Null(ArtSheet.Read(path, fingerprint + 1)); // painted by other art

        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^1]);
        Assert.Null(ArtSheet.Read(path, fingerprint)); // cut short
        File.WriteAllText(path, "not a sheet");
        Assert.Null(ArtSheet.Read(path, fingerprint));
        Assert.Null(ArtSheet.Read(Path.Combine(_dir, "missing.sheet"), fingerprint));
    }
}
