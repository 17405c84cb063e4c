using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Formation;

/// <summary>
/// Marks, for whoever builds formations, the area a formation is to be built within: in the
/// development build (<c>--dev</c>) a red outline over the board, four lines centred on
/// <see cref="offset"/>; in the game it removes itself on creation. Nothing checks the area.
/// </summary>
/// <remarks>
/// The outline does not follow the object that carries it: its corners are world points, set
/// again every late step so that a changed <see cref="offset"/> or <see cref="size"/> shows at once.
/// </remarks>
public sealed class BuildLimits : Behaviour
{
    public const int OUTLINE_ORDER = 300;
    public const float LINE_WIDTH = 0.04f;
    public static readonly Color OutlineColor = new(1f, 0f, 0f, 1f);

    /// <summary>World-space centre of the marked area.</summary>
    public Vector3 offset = Vector3.Zero;
    /// <summary>Width and height of the marked area, in world units.</summary>
    public Vector2 size = new(7.15f, 9.15f);
    private readonly LineRenderer[] _lines = new LineRenderer[4];

    /// <summary>The outline's four lines, in drawing order (empty outside the development build).</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines[0] is null ? Array.Empty<LineRenderer>() : _lines;

    protected override void OnCreate()
    {
        if (!Engine.IsEditor)
        {
            RemoveAid(this);
            return;
        }
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = GameObject.CreateChild($"BuildLimit{i}").AddComponent<LineRenderer>();
            line.Color = OutlineColor;
            line.EndColor = OutlineColor;
            line.StartWidth = LINE_WIDTH;
            line.EndWidth = LINE_WIDTH;
            line.SortingOrder = OUTLINE_ORDER;
            _lines[i] = line;
        }
        PlaceLines();
    }

    protected override void OnLateUpdate() => PlaceLines();

    /// <summary>Top-left to top-right, top-right to bottom-right, bottom-right to bottom-left, bottom-left to top-left.</summary>
    private void PlaceLines()
    {
        if (_lines[0] is null) return;
        var half = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
        var topLeft = offset + new Vector3(-half.X, half.Y, 0f);
        var topRight = offset + new Vector3(half.X, half.Y, 0f);
        var bottomRight = offset + new Vector3(half.X, -half.Y, 0f);
        var bottomLeft = offset + new Vector3(-half.X, -half.Y, 0f);
        Set(_lines[0], topLeft, topRight);
        Set(_lines[1], topRight, bottomRight);
        Set(_lines[2], bottomRight, bottomLeft);
        Set(_lines[3], bottomLeft, topLeft);
    }

    private static void Set(LineRenderer line, Vector3 from, Vector3 to)
    {
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }

    /// <summary>An authoring aid outside the development build: switched off now and taken off its object at the end of the frame.</summary>
    internal static void RemoveAid(Behaviour aid)
    {
        aid.Enabled = false;
        aid.Destroy();
    }
}
