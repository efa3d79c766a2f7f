using Engine;

namespace Dravolt.Tools;

/// <summary>The settings of a ray effect: the ray's template, where rays go, how many and at what angle. It does nothing itself.</summary>
public sealed class EffectRay : Component
{
    public GameObject? _itemRay;
    public Transform? _root;
    public int _countItems;
    public float _angle;
    public List<GameObject> _items = [];
}
