using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// The level on the editor's table: the same things a level file holds, in the file's order, as
/// plain mutable objects. Every change goes through <see cref="EditorSession"/>, which keeps a
/// whole copy (<see cref="Clone"/>) per undo step; ids are unique through the whole level, as the
/// loader wants.
/// </summary>
public sealed class EditorLevel
{
    public List<EditorPhase> Phases { get; } = new();
    /// <summary>The first level's scripted lesson (the file's "tutorial" key), or null.</summary>
    public EditorLesson? Tutorial { get; set; }
    /// <summary>The message that introduces something new, shown once per player (the file's "introduction" key), or null.</summary>
    public EditorIntroduction? Introduction { get; set; }
    /// <summary>The fewest cuts that win the level, as the playtester found them (the file's "par" key), or null.</summary>
    public int? Par { get; set; }
    /// <summary>Keys of the file the editor does not hold, kept as written.</summary>
    public IReadOnlyList<KeptJson> Extra { get; set; } = [];

    /// <summary>A level to start from: one phase with one bar of three points.</summary>
    public static EditorLevel Blank()
    {
        var level = new EditorLevel();
        level.Phases.Add(EditorPhase.WithBar(level, 0));
        return level;
    }

    public EditorLevel Clone()
    {
        var copy = new EditorLevel { Tutorial = Tutorial?.Clone(), Introduction = Introduction?.Clone(), Par = Par, Extra = Extra };
        foreach (var phase in Phases) copy.Phases.Add(phase.Clone());
        return copy;
    }

    /// <summary>Every id the level uses: bars, bar points, tiles and ropes.</summary>
    public HashSet<string> UsedIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var phase in Phases) phase.CollectIds(ids);
        return ids;
    }

    /// <summary>
    /// A fresh id: <paramref name="stem"/> followed by the smallest number no object of the level
    /// uses yet ("a7", "a-p4", "r12"); <paramref name="reserved"/> holds ids handed out but not yet added.
    /// </summary>
    public string NewId(string stem, ISet<string>? reserved = null)
    {
        var used = UsedIds();
        for (var n = 1; ; n++)
        {
            var id = stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!used.Contains(id) && reserved?.Contains(id) != true) return id;
        }
    }

    /// <summary>A bar's id: the plain "a-bar" for the phase's first, "a-bar2" and on when that is taken.</summary>
    public string NewBarId(string phaseStem, ISet<string>? reserved = null)
    {
        var used = UsedIds();
        var plain = phaseStem + "-bar";
        if (!used.Contains(plain) && reserved?.Contains(plain) != true) return plain;
        for (var n = 2; ; n++)
        {
            var id = plain + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!used.Contains(id) && reserved?.Contains(id) != true) return id;
        }
    }

    /// <summary>The letter that starts the ids of phase <paramref name="index"/>: a, b, c, … (z from the 26th on).</summary>
    public static string PhaseStem(int index) => ((char)('a' + Math.Min(index, 25))).ToString();
}
