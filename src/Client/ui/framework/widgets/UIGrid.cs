/*
 * Places the owner's active children in equal cells and sizes the owner to hold them. Setting
 * repostionNow asks for one layout at the next update, and calling RepositionNow does it at once.
 * Both rebuild the child list, which stays as it was until the next layout.
 */
using System.Numerics;

/// <summary>Lays out its active children in cells, by rows or by columns, from one of its corners.</summary>
public sealed class UIGrid : Component
{
    public enum EUIAlign { horizontal = 0, vertical = 1 }

    public enum EUIPivot { topLeft = 0, topRight = 1, bottomLeft = 2, bottomRight = 3 }

    public EUIAlign align;
    public EUIPivot pivotType;
    public int maxRow = 1;
    public int maxCol = 1;
    public int spaceWidth = 100;
    public int spaceHeight = 100;
    public bool repostionNow;
    /// <summary>
    /// Indexed by the EUIPivot value, so both must keep the same order.
    /// </summary>
    public static readonly Vector2[] pivots = { new(0, 1), new(1, 1), new(0, 0), new(1, 0) };
    private List<SceneObject> _childList = new();

    public IReadOnlyList<SceneObject> GetChildList => _childList;

    protected override void OnUpdate()
    {
        if (repostionNow) RepositionNow();
    }

    public void RepositionNow()
    {
        repostionNow = false;
        var p = pivots[(int)pivotType];
        var rect = Owner.Rect();
        rect.Pivot = p;
        // Inactive children take no cell, so the ones after them close the gap.
        _childList = Owner.Children.Where(c => c.Alive && c.ActiveSelf).ToList();
        var n = _childList.Count;
        int rows, cols;
        if (align == EUIAlign.vertical)
        {
            rows = maxRow;
            // Rounds up so a part-filled column counts: 7 children with maxRow 3 give (7 + 2) / 3
            // = 3 columns.
            cols = maxRow <= 0 ? 1 : (n + maxRow - 1) / maxRow;
        }
        else
        {
            cols = maxCol;
            rows = maxCol <= 0 ? 1 : (n + maxCol - 1) / maxCol;
        }
        rect.Size = new Vector2(cols * spaceWidth, rows * spaceHeight);
        // Cells grow away from the chosen corner: leftwards from a right one, downwards from a top
        // one.
        var sx = pivotType is EUIPivot.topRight or EUIPivot.bottomRight ? -1 : 1;
        var sy = pivotType is EUIPivot.topLeft or EUIPivot.topRight ? -1 : 1;
        if (align == EUIAlign.vertical)
        {
            // Fills a column before starting the next: with 3 rows, child 4 lands in column 1, row
            // 1.
            for (var i = 0; i < cols; i++)
                for (var j = 0; j < rows; j++)
                    Place(i * rows + j, sx * i * spaceWidth, sy * j * spaceHeight);
        }
        else
        {
            for (var i = 0; i < rows; i++)
                for (var j = 0; j < cols; j++)
                    Place(i * cols + j, sx * j * spaceWidth, sy * i * spaceHeight);
        }

        void Place(int k, float x, float y)
        {
            // The last row or column may have more cells than children left.
            if (k >= n) return;
            var child = _childList[k];
            child.Rect().Pivot = p;
            child.LocalPosition = new Vector3(x, y, 0);
        }
    }
}
