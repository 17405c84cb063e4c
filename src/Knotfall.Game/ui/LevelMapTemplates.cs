/*
 * Builds the level map's object tree: the root carries the canvas and the LevelMap behaviour, and
 * a card on it holds the labels, the arrows and a fixed set of rows. Row assembles each row from
 * LevelCell and EncoreCell, which both start from Cell and Star. Nothing here depends on the
 * player's progress: cells start blank, and LevelMap refills the same ones each time it scrolls.
 * The references set on the map, rows and cells are how it reaches them, so they have to be in
 * place before LevelMap.OnCreate runs.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// The level map's template: over everything else (the win screen and the settings panel open
/// it), a tall card with the title, the stars won so far, the arrows above and below a window of
/// rows, the line that answers a press on a locked level, and "Back". Buttons stand at least
/// 60 layout units apart (16 px at the smallest view, outlines included).
/// </summary>
public static class LevelMapTemplates
{
    public const int SORTING_ORDER = 60;
    public const float ROW_PITCH = 200f;
    /// <summary>
    /// With cells 160 wide this leaves 60 units between neighbours; ROW_PITCH leaves the same 60
    /// between cells 140 high.
    /// </summary>
    public const float CELL_PITCH = 220f;
    public static readonly Vector2 LevelCellSize = new(160, 140);
    public static readonly Vector2 EncoreCellSize = new(820, 140);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static readonly Template<LevelMap> LevelMap = new("LevelMap", root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        canvas.BlocksPointer = true;
        var map = root.AddComponent<LevelMap>();
        // LevelMap turns drag distance into rows with this value, so it has to match the spacing
        // the rows are built with below.
        map.rowPitch = ROW_PITCH;
        UiBuilder.Image(UiBuilder.Stretch(root, "Dim"), UiBuilder.Backdrop);

        var card = UiBuilder.Rect(root, "Card", Centre, new Vector2(0, -20), new Vector2(980, 1640));
        UiBuilder.Card(card);
        var ribbon = UiBuilder.Rect(card, "Ribbon", TopCentre, new Vector2(0, 60), new Vector2(640, 160));
        UiBuilder.Image(ribbon, UiBuilder.Sky, cornerRadius: 40f);
        UiBuilder.Text(UiBuilder.Stretch(ribbon, "Title"), "Levels", 88f, Color.White).OutlineColor = UiBuilder.Ink.WithAlpha(0.35f);

        var total = UiBuilder.Rect(card, "Total", Centre, new Vector2(30, 705), new Vector2(600, 70));
        map.totalLabel = UiBuilder.Text(total, "", 48f, UiBuilder.Ink);
        var totalStar = UiBuilder.Rect(card, "TotalStar", Centre, new Vector2(-230, 705), new Vector2(64, 64));
        UiBuilder.Image(totalStar, UiBuilder.Gold, sprite: "star");

        map.upButton = UiBuilder.IconButton(card, "map.up", "icon-arrow-up", Centre, new Vector2(0, 600), 90f, UiBuilder.Sky, map.UpPressed);
        map.downButton = UiBuilder.IconButton(card, "map.down", "icon-arrow-down", Centre, new Vector2(0, -560), 90f, UiBuilder.Sky, map.DownPressed);

        // The UI prefix is needed because, inside this class, plain LevelMap in an expression
        // means the template field, which has no VISIBLE_ROWS.
        var list = UiBuilder.Rect(card, "List", Centre, new Vector2(0, 20), new Vector2(940, UI.LevelMap.VISIBLE_ROWS * ROW_PITCH));
        map.listArea = list.GetComponent<UIRect>();
        // Rows are added top to bottom, since ScrollTo puts list line _firstLine + r into rows[r].
        // With five rows 200 apart, y runs 400, 200, 0, -200, -400.
        for (var r = 0; r < UI.LevelMap.VISIBLE_ROWS; r++)
            map.rows.Add(Row(list, r, (UI.LevelMap.VISIBLE_ROWS - 1) * ROW_PITCH / 2f - r * ROW_PITCH));

        var hint = UiBuilder.Rect(card, "Hint", Centre, new Vector2(0, -648), new Vector2(900, 50));
        map.hintLabel = UiBuilder.Text(hint, "", 36f, UiBuilder.Ink);
        map.hintLabel.ShrinkToFit = true;

        UiBuilder.Button(card, "map.close", "Back", BottomCentre, new Vector2(0, 20), new Vector2(480, 110), UiBuilder.Leaf, map.ClosePressed);
    });

    private static LevelMapRow Row(GameObject list, int index, float y)
    {
        var go = UiBuilder.Rect(list, $"Row{index}", Centre, new Vector2(0, y), new Vector2(940, ROW_PITCH));
        var row = go.AddComponent<LevelMapRow>();
        // Centres the cells on the row: four at a pitch of 220 give x = -330, -110, 110, 330. The
        // outer edges fall at ±410, the same span as the 820-wide encore cell.
        for (var c = 0; c < UI.LevelMap.LEVELS_PER_ROW; c++)
            row.levelCells.Add(LevelCell(go, c, (c - (UI.LevelMap.LEVELS_PER_ROW - 1) / 2f) * CELL_PITCH));
        // Every row holds the level cells, an encore cell and a heading in the same space, because
        // any kind of line can scroll into it; LevelMapRow hides the kinds not in use.
        row.encoreCell = EncoreCell(go);
        var heading = UiBuilder.Rect(go, "Heading", Centre, new Vector2(0, -10), new Vector2(820, 110));
        row.heading = UiBuilder.Text(heading, UI.LevelMap.ENCORES_HEADING, 72f, UiBuilder.Ink);
        return row;
    }

    // A level: its number above, its best stars (or a lock) below.
    private static LevelMapCell LevelCell(GameObject row, int index, float x)
    {
        var (go, cell) = Cell(row, $"Level{index}", new Vector2(x, 0), LevelCellSize);
        var label = UiBuilder.Rect(go, "Number", Centre, new Vector2(0, 22), new Vector2(150, 80));
        cell.label = UiBuilder.Text(label, "", 60f, Color.White);
        // Added left to right because Show gilds the first entry.Stars of them. The s - 1 centres
        // exactly three stars, at x = -46, 0 and 46. The lock can share their place: stars show
        // only on finished cells, the lock only on locked ones.
        for (var s = 0; s < Flow.LevelStars.MAX_STARS; s++)
            cell.stars.Add(Star(go, s, new Vector2((s - 1) * 46f, -36), 46f));
        var lockIcon = UiBuilder.Rect(go, "Lock", Centre, new Vector2(0, -38), new Vector2(44, 44));
        cell.lockIcon = UiBuilder.Image(lockIcon, UiBuilder.Ink.WithAlpha(0.45f), sprite: "icon-lock");
        return cell;
    }

    // An encore: "Encore 1: Lanterns" on the left, its best stars (or a lock) on the right.
    private static LevelMapCell EncoreCell(GameObject row)
    {
        var (go, cell) = Cell(row, "Encore", Vector2.Zero, EncoreCellSize);
        var label = UiBuilder.Rect(go, "Name", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(560, 90));
        cell.label = UiBuilder.Text(label, "", 48f, Color.White, TextAlign.Left);
        // Board names vary in length, while the space left of the stars is fixed.
        cell.label.ShrinkToFit = true;
        for (var s = 0; s < Flow.LevelStars.MAX_STARS; s++)
            cell.stars.Add(Star(go, s, new Vector2(250 + s * 62f, 0), 56f));
        // x = 312 is the middle star's place (250 + 62), so the lock sits centred where the stars
        // would be.
        var lockIcon = UiBuilder.Rect(go, "Lock", Centre, new Vector2(312, 0), new Vector2(60, 60));
        cell.lockIcon = UiBuilder.Image(lockIcon, UiBuilder.Ink.WithAlpha(0.45f), sprite: "icon-lock");
        return cell;
    }

    /// <summary>
    /// Makes the parts both kinds of cell share; the caller adds label, stars and lock. The button
    /// gets its id and click action only from LevelMapCell.Show, which also replaces the face's
    /// colour and outline.
    /// </summary>
    private static (GameObject Go, LevelMapCell Cell) Cell(GameObject row, string name, Vector2 at, Vector2 size)
    {
        var go = UiBuilder.Rect(row, name, Centre, at, size);
        var cell = go.AddComponent<LevelMapCell>();
        cell.face = UiBuilder.Image(go, LevelMapCell.LockedColor, cornerRadius: 34f);
        cell.face.OutlineWidth = 6f;
        cell.button = go.AddComponent<UIButton>();
        return (go, cell);
    }

    private static UIImage Star(GameObject parent, int index, Vector2 at, float size)
    {
        var go = UiBuilder.Rect(parent, $"Star{index}", Centre, at, new Vector2(size, size));
        return UiBuilder.Image(go, LevelMapCell.EmptyStar, sprite: "star");
    }
}
