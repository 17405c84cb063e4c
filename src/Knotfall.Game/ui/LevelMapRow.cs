using Knotfall.Engine.Core;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// One row of the level map's window: four level cells, or the encores' heading, or one wide
/// encore cell. The map hands each row what it shows as the list scrolls.
/// </summary>
public sealed class LevelMapRow : Behaviour
{
    public List<LevelMapCell> levelCells = new();
    public LevelMapCell? encoreCell;
    public UIText? heading;

    /// <summary>Shows up to four levels, left to right; the cells left over stay empty.</summary>
    public void ShowLevels(IReadOnlyList<LevelMapEntry> entries, int first, Action<LevelMapEntry> chosen)
    {
        GameObject.SetActive(true);
        for (var i = 0; i < levelCells.Count; i++)
        {
            if (first + i < entries.Count)
            {
                var entry = entries[first + i];
                levelCells[i].Show(entry, () => chosen(entry));
            }
            else levelCells[i].Hide();
        }
        encoreCell?.Hide();
        heading?.GameObject.SetActive(false);
    }

    public void ShowEncore(LevelMapEntry entry, Action<LevelMapEntry> chosen)
    {
        GameObject.SetActive(true);
        foreach (var cell in levelCells) cell.Hide();
        encoreCell?.Show(entry, () => chosen(entry));
        heading?.GameObject.SetActive(false);
    }

    public void ShowHeading(string text)
    {
        GameObject.SetActive(true);
        foreach (var cell in levelCells) cell.Hide();
        encoreCell?.Hide();
        if (heading is null) return;
        heading.GameObject.SetActive(true);
        heading.Text = text;
    }

    public void Hide() => GameObject.SetActive(false);
}
