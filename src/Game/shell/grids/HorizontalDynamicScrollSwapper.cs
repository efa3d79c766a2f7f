using Engine.UI;

/// <summary>
/// The horizontal swapper: cells of <c>_cellWidth</c> in a row whose content moves left (to negative x) as it
/// scrolls forward. The window begins at the cell under the viewport's left edge.
/// </summary>
public class HorizontalDynamicScrollSwapper() : AScrollSwapper(Axis.Horizontal)
{
    /// <summary>Lays the content out for <paramref name="cellCount"/> cells and opens it at cell <paramref name="currentIndex"/>.</summary>
    public virtual void Initialize(int cellCount, float cellSpacing, int poolCells, int currentIndex, float leftOffset, float rightOffset, float cellWidth) =>
        Layout(cellCount, cellSpacing, poolCells, currentIndex, leftOffset, rightOffset, cellWidth);
}
