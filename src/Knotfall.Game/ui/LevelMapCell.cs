using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// One place on the level map: a button that shows a level (its number) or an encore (its name),
/// with the best stars of a finished one, a ring round the player's next one, and a lock on one
/// not open yet. The map fills it in as it scrolls; its button id follows what it shows.
/// </summary>
public sealed class LevelMapCell : Behaviour
{
    public static readonly Color FinishedColor = UiBuilder.Sky;
    public static readonly Color NextColor = UiBuilder.Leaf;
    public static readonly Color LockedColor = UiBuilder.Off;
    public static readonly Color EmptyStar = Color.White.WithAlpha(0.3f);

    public UIButton? button;
    public UIImage? face;
    public UIText? label;
    public UIImage? lockIcon;
    public List<UIImage> stars = new();

    /// <summary>What the cell shows now, or null while it is hidden.</summary>
    public LevelMapEntry? Entry { get; private set; }

    public void Show(LevelMapEntry entry, Action onClick)
    {
        Entry = entry;
        GameObject.SetActive(true);
        if (button is not null)
        {
            button.Id = entry.ButtonId;
            button.OnClick = onClick;
        }
        var locked = entry.State == LevelMapEntryState.Locked;
        if (face is not null)
        {
            face.Color = entry.State switch
            {
                LevelMapEntryState.Finished => FinishedColor,
                LevelMapEntryState.Next => NextColor,
                _ => LockedColor,
            };
            // The player's next level stands out by a gold ring.
            face.OutlineColor = entry.State == LevelMapEntryState.Next ? UiBuilder.Gold : Color.Lerp(face.Color, Color.Black, 0.25f);
            face.OutlineWidth = entry.State == LevelMapEntryState.Next ? 12f : 6f;
        }
        if (label is not null)
        {
            label.Text = entry.Label;
            label.Color = locked ? UiBuilder.Ink.WithAlpha(0.45f) : Color.White;
        }
        lockIcon?.GameObject.SetActive(locked);
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].GameObject.SetActive(entry.State == LevelMapEntryState.Finished);
            stars[i].Color = i < entry.Stars ? UiBuilder.Gold : EmptyStar;
        }
    }

    public void Hide()
    {
        Entry = null;
        GameObject.SetActive(false);
    }
}
