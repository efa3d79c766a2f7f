using Engine;
using Engine.UI;

namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>A view around one image.</summary>
public abstract class AImageView : Component
{
    /// <summary>The view's image.</summary>
    public Image? _image;

    /// <summary>The image's rectangle.</summary>
    public RectTransform ImageRect => (_image ?? throw new InvalidOperationException($"[{GetType().Name}] {Name} has no _image")).RectTransform;
}
