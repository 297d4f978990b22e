using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Lays its object's active children out in cells of one size, row by row from the top-left: a given number of
/// columns, or as many as fit the width. With <see cref="StretchCells"/> the cells widen to fill the width.
/// </summary>
public sealed class UiGrid : Component, IUiLayoutGroup
{
    /// <summary>0: as many as fit.</summary>
    public int Columns { get; set; }

    public Vector2 CellSize { get; set; } = new(120f, 120f);

    public Vector2 Spacing { get; set; } = new(8f, 8f);

    /// <summary>Left, top, right and bottom margins inside the box.</summary>
    public Vector4 Padding { get; set; }

    public bool StretchCells { get; set; }

    /// <summary>The height the rows take, from the last arrangement, padding included.</summary>
    public float ContentHeight { get; private set; }

    public int ColumnsFor(float width)
    {
        if (Columns > 0)
        {
            return Columns;
        }

        var inner = width - Padding.X - Padding.Z;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
    }

    public void Arrange(UiBox box, IReadOnlyList<SceneObject> children)
    {
        ArgumentNullException.ThrowIfNull(children);
        var columns = ColumnsFor(box.Width);
        var cell = CellSize;
        if (StretchCells)
        {
            var inner = box.Width - Padding.X - Padding.Z;
            cell.X = MathF.Max(0f, (inner - (Spacing.X * (columns - 1))) / columns);
        }

        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Size = cell;
            rect.Position = new Vector2(Padding.X + (column * (cell.X + Spacing.X)), Padding.Y + (row * (cell.Y + Spacing.Y)));
            index++;
        }

        var rows = (index + columns - 1) / columns;
        ContentHeight = Padding.Y + Padding.W + (rows * cell.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
    }
}

/// <summary>
/// Lays its object's active children out as the cells of a table, row by row: a width per column (0 shares what the
/// fixed ones leave), one row height, spacing and padding.
/// </summary>
public sealed class UiTable : Component, IUiLayoutGroup
{
    private float[] columnWidths = [0f];

    /// <summary>Units per column; 0 takes an equal share of the width the others leave.</summary>
    public IReadOnlyList<float> ColumnWidths => columnWidths;

    public float RowHeight { get; set; } = 48f;

    public Vector2 Spacing { get; set; } = new(8f, 8f);

    public Vector4 Padding { get; set; }

    public float ContentHeight { get; private set; }

    public UiTable SetColumns(params float[] widths)
    {
        ArgumentNullException.ThrowIfNull(widths);
        columnWidths = widths.Length == 0 ? [0f] : (float[])widths.Clone();
        return this;
    }

    public void Arrange(UiBox box, IReadOnlyList<SceneObject> children)
    {
        ArgumentNullException.ThrowIfNull(children);
        var columns = columnWidths.Length;
        var inner = box.Width - Padding.X - Padding.Z - (Spacing.X * (columns - 1));
        var fixedWidth = 0f;
        var shares = 0;
        foreach (var w in columnWidths)
        {
            fixedWidth += MathF.Max(0f, w);
            shares += w <= 0f ? 1 : 0;
        }

        var share = shares == 0 ? 0f : MathF.Max(0f, (inner - fixedWidth) / shares);
        var index = 0;
        var x = Padding.X;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            if (column == 0)
            {
                x = Padding.X;
            }

            var width = columnWidths[column] <= 0f ? share : columnWidths[column];
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.Size = new Vector2(width, RowHeight);
            rect.Position = new Vector2(x, Padding.Y + (row * (RowHeight + Spacing.Y)));
            x += width + Spacing.X;
            index++;
        }

        var rows = (index + columns - 1) / columns;
        ContentHeight = Padding.Y + Padding.W + (rows * RowHeight) + (Math.Max(0, rows - 1) * Spacing.Y);
    }
}
