using System.Numerics;

namespace Knotfall.Engine.Rendering;

/// <summary>
/// A ribbon through the last points something passed, each point fading out
/// <see cref="Lifetime"/> seconds after it was added: the host draws it from the oldest point
/// (thin, faint) to the newest (<see cref="Width"/> wide, <see cref="Renderer.Color"/>). The points
/// live in a fixed ring, so a trail that moves all the time allocates nothing; when the ring is
/// full the oldest point makes room. A lifted stroke (<see cref="Break"/>) fades on its own: the
/// next point starts a new piece of ribbon, not joined to the last.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int CAPACITY = 48;

    private readonly Vector2[] _points = new Vector2[CAPACITY];
    private readonly float[] _times = new float[CAPACITY];
    private readonly bool[] _starts = new bool[CAPACITY];
    private int _first;
    private int _count;
    private bool _broken = true;

    /// <summary>Seconds a point stays on the ribbon.</summary>
    public float Lifetime { get; set; } = 0.2f;

    /// <summary>The ribbon's width at its newest point, in world units.</summary>
    public float Width { get; set; } = 0.2f;

    /// <summary>The clock the points' ages are read against (set with every <see cref="AddPoint"/> and <see cref="Expire"/>).</summary>
    public float Now { get; private set; }

    /// <summary>The points on the ribbon now, oldest first.</summary>
    public int PointCount => _count;

    public Vector2 GetPoint(int index) => _points[(_first + index) % CAPACITY];

    /// <summary>The point begins a piece of ribbon: nothing joins it to the one before.</summary>
    public bool StartsPiece(int index) => index == 0 || _starts[(_first + index) % CAPACITY];

    /// <summary>How far the point has faded: 0 just added, 1 at the end of its life.</summary>
    public float GetFade(int index)
        => Lifetime <= 0f ? 1f : Math.Clamp((Now - _times[(_first + index) % CAPACITY]) / Lifetime, 0f, 1f);

    /// <summary>Adds a point at time <paramref name="now"/>; one that has not moved from the newest only refreshes its time.</summary>
    public void AddPoint(Vector2 point, float now)
    {
        Now = now;
        if (_count > 0 && !_broken)
        {
            var last = (_first + _count - 1) % CAPACITY;
            if (Vector2.DistanceSquared(_points[last], point) < 1e-8f)
            {
                _times[last] = now;
                return;
            }
        }
        if (_count == CAPACITY)
        {
            _first = (_first + 1) % CAPACITY;
            _count--;
        }
        var slot = (_first + _count) % CAPACITY;
        _points[slot] = point;
        _times[slot] = now;
        _starts[slot] = _broken;
        _broken = false;
        _count++;
    }

    /// <summary>Ends the piece of ribbon being drawn: its points fade where they are.</summary>
    public void Break() => _broken = true;

    /// <summary>Drops the points that have lived out their <see cref="Lifetime"/> by <paramref name="now"/>.</summary>
    public void Expire(float now)
    {
        Now = now;
        while (_count > 0 && now - _times[_first] >= Lifetime)
        {
            _first = (_first + 1) % CAPACITY;
            _count--;
        }
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
        _broken = true;
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (_count == 0)
            {
                var p = Transform.Position;
                return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            var min = GetPoint(0);
            var max = min;
            for (var i = 1; i < _count; i++)
            {
                var q = GetPoint(i);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
            var half = new Vector2(Width * 0.5f);
            return (min - half, max + half);
        }
    }
}
