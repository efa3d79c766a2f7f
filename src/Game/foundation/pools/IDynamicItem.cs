namespace Dravolt.Tools;

/// <summary>A view of a <see cref="DynamicList{T}"/>: told which entry of the long list it now shows, or to hide.</summary>
public interface IDynamicItem
{
    /// <summary>Show the entry at this index of the long list (it may lie beyond the list's end).</summary>
    void OnSetView(int index);

    void Deactivate();
}
