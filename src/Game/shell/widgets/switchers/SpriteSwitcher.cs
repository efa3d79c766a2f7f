using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.UI;

/// <summary>Shows the picture of the current state on an image, resized to the picture unless told otherwise.</summary>
public class SpriteSwitcher : ASwitcher
{
    public Image? _image;

    public Sprite? _activatedSprite;

    public Sprite? _deactivatedSprite;

    public bool _isNeedNativeSize = true;

    private readonly HeldSprites _held = new();

    public override void OnSwitched()
    {
        if (!_image.IsAlive())
        {
            return;
        }

        _held.Keep(_activatedSprite, _deactivatedSprite);

        _image.Sprite = _isActive ? _activatedSprite : _deactivatedSprite;
        if (_isNeedNativeSize)
        {
            _image.SetNativeSize();
        }
    }

    protected override void OnDestroy() => _held.ReleaseAll();
}
