using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>
/// The module's vertical swapper, the one its grid runs on: rows of <c>_cellHeight</c> with <c>_cellSpacing</c>
/// between them, walked as the shell's <see cref="global::DynamicScrollSwapper"/> walks them.
/// </summary>
public class VerticalScrollSwapper() : AScrollSwapper(Axis.Vertical)
{
    /// <summary>
    /// Lays the content out for <paramref name="rawCount"/> rows with a pool of <paramref name="poolRows"/> rows and
    /// opens it at row <paramref name="currentIndex"/>; the settling update and the ready event follow two frames later.
    /// </summary>
    public override void Initialize(int rawCount, float cellSpacing, int poolRows, int currentIndex, float topOffset, float buttonOffset, float cellHeight) =>
        Layout(rawCount, cellSpacing, poolRows, currentIndex, topOffset, buttonOffset, cellHeight);
}
