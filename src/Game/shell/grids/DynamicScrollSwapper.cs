using Engine.UI;

/// <summary>
/// The vertical swapper: rows of <c>_cellHeight</c> with <c>_cellSpacing</c> between them, a pool of rows that covers
/// more than the viewport, and the content scrolled forward by moving up (its y grows from 0 at the top).
/// </summary>
public class DynamicScrollSwapper() : AScrollSwapper(Axis.Vertical)
{
    /// <summary>
    /// Lays the content out for <paramref name="rawCount"/> rows with a pool of <paramref name="poolRaws"/> rows and
    /// opens it at row <paramref name="currentIndex"/> (near the top; the start offset is not added); the settling
    /// update follows two frames later.
    /// </summary>
    public virtual void Initialize(int rawCount, float cellSpacing, int poolRaws, int currentIndex, float topOffset, float buttonOffset, float cellHeight) =>
        Layout(rawCount, cellSpacing, poolRaws, currentIndex, topOffset, buttonOffset, cellHeight);
}
