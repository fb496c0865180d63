using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// Children in cells of <see cref="cellSize"/>, <see cref="columns"/> to a row, filled row by row from the top
/// left, with <see cref="spacing"/> between cells. Children take the cell's size unless
/// <see cref="sizeChildren"/> is off, in which case they are centred in their cells. The block of columns sits
/// at the left, centred or at the right inside the padding (<see cref="alignment"/>); with
/// <see cref="LayoutGroup.fitToContent"/> the grid's height follows its rows.
/// </summary>
public sealed class Grid : LayoutGroup
{
    public int columns = 3;
    public Vector2 cellSize = new(160, 160);
    public Vector2 spacing = new(16, 16);
    public bool sizeChildren = true;
    public Align alignment = Align.Centre;

    private int Columns => Math.Max(1, columns);

    internal override void Measure(int pass)
    {
        var items = Items(pass);
        if (sizeChildren)
            foreach (var w in items) SetScreenSize(w, cellSize.X, cellSize.Y);
        if (!fitToContent) return;
        int rows = (items.Count + Columns - 1) / Columns;
        float height = padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        SetScreenSize(this, 0f, height);
    }

    internal override void Arrange(int pass)
    {
        var items = Items(pass);
        if (items.Count == 0) return;
        var r = Rect;
        int cols = Math.Min(Columns, items.Count);
        float blockWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float innerWidth = r.Size.X - padding.Horizontal;
        float left = r.Min.X + padding.Left + alignment switch
        {
            Align.Centre or Align.Stretch => (innerWidth - blockWidth) * 0.5f,
            Align.End => innerWidth - blockWidth,
            _ => 0f,
        };
        float top = r.Max.Y - padding.Top;
        for (int i = 0; i < items.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            var centre = new Vector2(
                left + col * (cellSize.X + spacing.X) + cellSize.X * 0.5f,
                top - row * (cellSize.Y + spacing.Y) - cellSize.Y * 0.5f);
            Place(items[i], centre);
        }
    }
}
