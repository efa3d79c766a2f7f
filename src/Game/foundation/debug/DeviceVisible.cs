using Engine;

namespace Dravolt.Tools;

/// <summary>Keeps its object only on phones: when the object is created it is switched off on a tablet.</summary>
public sealed class PhoneVisible : Component
{
    protected override void Awake() => GameObject.SetActive(!Screen.Screen.IsTablet());
}

/// <summary>Keeps its object only on tablets: when the object is created it is switched off on a phone.</summary>
public sealed class TabletVisible : Component
{
    protected override void Awake() => GameObject.SetActive(Screen.Screen.IsTablet());
}
