/*
 * Fixed palette shared by the editor's widgets, with a lookup that turns a fault's kind into its
 * colour.
 */
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

/// <summary>The editor's own colours: its grounds, its quiet text, and one colour per kind of fault.</summary>
public static class EditorColours
{
    public static readonly Color PanelGround = new(0.13f, 0.15f, 0.21f, 0.97f);
    public static readonly Color BarGround = new(0.10f, 0.12f, 0.17f, 1f);
    public static readonly Color DialogShade = new(0.02f, 0.03f, 0.06f, 0.6f);
    public static readonly Color Error = new(0.96f, 0.36f, 0.33f);
    public static readonly Color Warning = new(0.98f, 0.72f, 0.25f);
    public static readonly Color Hint = new(0.45f, 0.74f, 0.98f);
    public static readonly Color QuietText = new(0.70f, 0.74f, 0.82f);
    public static readonly Color KeyText = new(0.99f, 0.85f, 0.45f);

    /// <summary>
    /// Hint is the fallback arm, so a value added to FaultKind without an arm of its own takes the
    /// hint colour instead of throwing.
    /// </summary>
    public static Color Of(FaultKind kind) => kind switch
    {
        FaultKind.Error => Error,
        FaultKind.Warning => Warning,
        _ => Hint,
    };
}
