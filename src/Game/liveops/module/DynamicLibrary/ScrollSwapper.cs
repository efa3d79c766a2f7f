using System.Numerics;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's horizontal swapper: cells of <c>_cellWidth</c> in a row whose content moves left (to negative x) as
/// it scrolls forward; the window begins at the cell under the viewport's left edge.
/// </summary>
public class ScrollSwapper() : AScrollSwapper(Axis.Horizontal)
{
    /// <summary>Lays the content out for <paramref name="cellCount"/> cells and opens it at cell <paramref name="currentIndex"/>.</summary>
    public override void Initialize(int cellCount, float cellSpacing, int poolCells, int currentIndex, float leftOffset, float rightOffset, float cellWidth) =>
        Layout(cellCount, cellSpacing, poolCells, currentIndex, leftOffset, rightOffset, cellWidth);

    /// <summary>A horizontal list flies along x.</summary>
    protected override float AxisVelocity(Vector2 velocity) => velocity.X;
}
