using System.Numerics;
using Knotfall.Host;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Knotfall.Tests.Host;

/// <summary>
/// A frame is written down before it is drawn, and a frame written down the same as the one on
/// screen is not drawn again: any argument of any call, or the window's state, that differs must
/// make the recording differ. Recording needs no window.
/// </summary>
public sealed class PaintTests
{
    // Two lines laid out (in no font: recording needs none): a run is named by its number, never another's.
    private static readonly GlyphRun s_hello = GlyphRun.Of(default, "Hello");
    private static readonly GlyphRun s_hallo = GlyphRun.Of(default, "Hallo");

    /// <summary>A frame of every kind of call; <paramref name="change"/> alters one thing in it.</summary>
    private static void Record(string change)
    {
        var (w, h) = change == "window size" ? (489, 871) : (489, 870);
        Paint.BeginRecording(w, h, w, h, focused: change != "focus", minimized: false);
        try
        {
            Paint.Clear(new Color(10, 20, 30, 255));
            Paint.BeginScissor(0, 0, 489, 869);
            Paint.Rounded(new Rectangle(10, 10, change == "rectangle" ? 101 : 100, 50), 0.5f, 12, new Color(255, 250, 240, 255));
            Paint.RoundedLines(new Rectangle(10, 10, 100, 50), 0.5f, 12, 4f, change == "colour" ? new Color(250, 200, 60, 254) : new Color(250, 200, 60, 255));
            Paint.Texture(new Texture2D { Id = change == "texture" ? 8u : 7u, Width = 64, Height = 64 }, new Rectangle(0, 0, 32, 32), new Rectangle(5, 5, 20, 20), Vector2.Zero, 0f, Color.White);
            Paint.Text(change == "text" ? s_hallo : s_hello, new Vector2(20, 20), 24f, Color.Black);
            if (change == "order")
            {
                Paint.Rectangle(new Rectangle(0, 0, 5, 5), Color.Red);
                Paint.RectanglePro(new Rectangle(9, 9, 2, 2), Vector2.One, 45f, Color.Blue);
            }
            else
            {
                Paint.RectanglePro(new Rectangle(9, 9, 2, 2), Vector2.One, 45f, Color.Blue);
                Paint.Rectangle(new Rectangle(0, 0, 5, 5), Color.Red);
            }
            Paint.BeginShader(new Shader { Id = 3 });
            Paint.ShaderValue(new Shader { Id = 3 }, 1, change == "shader value" ? 0.26f : 0.25f);
            Paint.ShaderValue(new Shader { Id = 3 }, 2, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
            // A creep of a thousandth of a pixel is the same picture; a twentieth of one is not.
            var creep = change switch { "creep" => 0.001f, "move" => 0.05f, _ => 0f };
            Paint.Quad(7u, new(new Vector2(creep, 0), Color.White, Vector2.Zero), new(new Vector2(0, 9), Color.White, Vector2.Zero),
                new(new Vector2(9, 9), Color.White, Vector2.Zero), new(new Vector2(9, 0), Color.White, Vector2.Zero));
            Paint.Flush();
            Paint.EndShader();
            Paint.EndScissor();
        }
        finally { Paint.EndRecording(); }
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("window size", false)]
    [InlineData("focus", false)]
    [InlineData("rectangle", false)]
    [InlineData("colour", false)]
    [InlineData("texture", false)]
    [InlineData("text", false)]
    [InlineData("order", false)]
    [InlineData("shader value", false)]
    [InlineData("creep", true)]
    [InlineData("move", false)]
    public void A_frame_is_the_same_as_the_one_on_screen_only_when_every_call_is(string change, bool same)
    {
        Record("nothing");
        Paint.KeepAsShown();
        Record(change);
        Assert.Equal(same, Paint.SameAsShown);
        // What is on screen is forgotten when something else drew the window.
        Paint.ForgetShown();
        Assert.False(Paint.SameAsShown);
    }
}
