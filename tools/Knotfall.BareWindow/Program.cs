using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The yardstick for the game's start-up, idle and drawing cost: the least a Raylib-cs program of
// the game's window can do. It opens a window (540 × 960 unless --size says otherwise) with 4x MSAA
// and a 60 fps cap, draws one line of text each frame and closes after its first frame, or after N
// frames when given a number:
//
//   bare-window [FRAMES] [--size WxH] [--sprites N] [--sprite-px P] [--lines N] [--line-px W]
//               [--line-length L] [--texts N] [--uncapped] [--no-msaa] [--report]
//
// --sprites and --lines draw that many textured quads (a soft disc, P px across) and lines (W px
// wide, L px long) each frame, spread over the window and moving a little from frame to frame, and
// --texts that many lines of text: the same number of things as a frame of the game draws, for
// `knotfall bench --draw`. --uncapped drops the frame-rate cap, --no-msaa the multisampling, and
// --report prints the frames' times (from one frame's start to the next, the first 10 left out
// while the driver compiles its shaders) and the processor time per frame.
var options = BareOptions.Parse(args);
if (options.Problem is { } problem)
{
    Console.Error.WriteLine($"bare-window: {problem}");
    return 2;
}

SetTraceLogLevel(TraceLogLevel.Warning);
if (options.Msaa) SetConfigFlags(ConfigFlags.Msaa4xHint);
InitWindow(options.Width, options.Height, "Bare window");
SetTargetFPS(options.Uncapped ? 0 : 60);
// The sprites' picture only when there are sprites: the start-up yardstick does no more than it must.
var texture = default(Texture2D);
if (options.Sprites > 0)
{
    var disc = GenImageGradientRadial(64, 64, 0.9f, Color.White, new Color(255, 255, 255, 0));
    texture = LoadTextureFromImage(disc);
    UnloadImage(disc);
    SetTextureFilter(texture, TextureFilter.Bilinear);
}

const int SKIPPED = 10;
var frameMs = new List<double>(options.Frames);
var clock = Stopwatch.StartNew();
var processor = TimeSpan.Zero;
var last = 0.0;
for (var i = 0; i < options.Frames && !WindowShouldClose(); i++)
{
    if (i == SKIPPED) processor = Process.GetCurrentProcess().TotalProcessorTime;
    BeginDrawing();
    ClearBackground(Color.RayWhite);
    DrawThings(options, texture, i);
    DrawText("A bare Raylib-cs window", 40, 40, 24, Color.DarkGray);
    EndDrawing();
    var now = clock.Elapsed.TotalMilliseconds;
    if (i >= SKIPPED) frameMs.Add(now - last);
    last = now;
}
if (options.Report)
{
    var timed = Math.Max(1, frameMs.Count);
    var cpu = (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalMilliseconds / timed;
    frameMs.Sort();
    double At(double q) => frameMs.Count == 0 ? double.NaN : frameMs[Math.Clamp((int)Math.Ceiling(frameMs.Count * q) - 1, 0, frameMs.Count - 1)];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"bare window {options.Width}x{options.Height}{(options.Msaa ? ", 4x MSAA" : "")}, {options.Sprites} sprites of {options.SpritePx:0} px, {options.Lines} lines of {options.LineLength:0} x {options.LinePx:0} px, {options.Texts + 1} texts: frame median {frameMs[frameMs.Count / 2]:0.000} ms, p95 {At(0.95):0.000} ms, worst {At(1):0.000} ms over {frameMs.Count}; processor {cpu:0.000} ms per frame"));
}
if (texture.Id != 0) UnloadTexture(texture);
CloseWindow();
return 0;

// Things spread over the window on a grid, drifting by a pixel or two from frame to frame.
static void DrawThings(BareOptions o, Texture2D texture, int frame)
{
    var drift = new Vector2(MathF.Sin(frame * 0.05f), MathF.Cos(frame * 0.05f)) * 2f;
    var source = new Rectangle(0, 0, texture.Width, texture.Height);
    for (var k = 0; k < o.Sprites; k++)
    {
        var at = Spread(o, k, o.Sprites) + drift;
        DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, o.SpritePx, o.SpritePx), new Vector2(o.SpritePx * 0.5f), 0f, new Color(200, 110, 60, 255));
    }
    for (var k = 0; k < o.Lines; k++)
    {
        var at = Spread(o, k, o.Lines) + drift;
        var angle = k * 0.7f;
        var half = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (o.LineLength * 0.5f);
        DrawLineEx(at - half, at + half, o.LinePx, new Color(200, 150, 90, 255));
    }
    for (var k = 0; k < o.Texts; k++)
    {
        var at = Spread(o, k, o.Texts);
        DrawText("Level 12", (int)at.X, (int)at.Y, 24, Color.DarkBlue);
    }
}

static Vector2 Spread(BareOptions o, int k, int count)
{
    var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * o.Width / (float)o.Height)));
    var rows = Math.Max(1, (count + columns - 1) / columns);
    return new Vector2((k % columns + 0.5f) * o.Width / columns, (k / columns + 0.5f) * o.Height / rows);
}

internal sealed class BareOptions
{
    public int Frames = 1;
    public int Width = 540, Height = 960;
    public int Sprites, Lines, Texts;
    public float SpritePx = 44, LinePx = 8, LineLength = 80;
    public bool Uncapped, Report, Msaa = true;
    public string? Problem;

    public static BareOptions Parse(string[] args)
    {
        var o = new BareOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{arg} needs a value");
            try
            {
                switch (arg)
                {
                    case "--size":
                        var parts = Next().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width < 1 || o.Height < 1)
                            throw new FormatException($"--size needs WIDTHxHEIGHT, got '{args[i]}'");
                        break;
                    case "--sprites": o.Sprites = Whole(arg, Next()); break;
                    case "--lines": o.Lines = Whole(arg, Next()); break;
                    case "--texts": o.Texts = Whole(arg, Next()); break;
                    case "--sprite-px": o.SpritePx = Number(arg, Next()); break;
                    case "--line-px": o.LinePx = Number(arg, Next()); break;
                    case "--line-length": o.LineLength = Number(arg, Next()); break;
                    case "--uncapped": o.Uncapped = true; break;
                    case "--no-msaa": o.Msaa = false; break;
                    case "--report": o.Report = true; break;
                    default:
                        if (i == 0 && int.TryParse(arg, out var n) && n > 0) o.Frames = n;
                        else throw new FormatException($"unknown argument '{arg}'");
                        break;
                }
            }
            catch (FormatException e)
            {
                o.Problem = e.Message;
                return o;
            }
        }
        return o;
    }

    private static int Whole(string name, string value)
        => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{name} needs a whole number, got '{value}'");

    private static float Number(string name, string value)
        => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{name} needs a number above 0, got '{value}'");
}
