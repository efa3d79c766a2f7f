using Dravolt.Tools;
using DravoltLifeOpsModule.UI;

namespace DravoltLifeOpsModule.Tools;

/// <summary>A pool of live-operations badges whose sizes and template are settings of the scene or set through <see cref="SetView"/>.</summary>
public class ViewPool<T> : AObjectPool<T>
    where T : ABadgeWithoutTimer
{
    /// <summary>The most free badges kept.</summary>
    public int _maxSize;

    /// <summary>The badges made ahead.</summary>
    public int _defaultSize;

    /// <summary>The template badge.</summary>
    public T? _view;

    public override int MaxSize => _maxSize;

    public override int DefaultSize => _defaultSize;

    public override T OriginalTemplate => _view ?? throw new InvalidOperationException($"[ViewPool] {Name} has no template");

    /// <summary>Takes the sizes and the template.</summary>
    public void SetView(ViewParam param)
    {
        _maxSize = param.MaxSize;
        _defaultSize = param.DefaultSize;
        _view = param.Template;
    }

    /// <summary>The settings of a pool.</summary>
    public readonly record struct ViewParam(int MaxSize, int DefaultSize, T? Template);
}
