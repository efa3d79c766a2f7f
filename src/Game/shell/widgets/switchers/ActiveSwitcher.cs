using Engine;

namespace Client.UI;

/// <summary>Shows its objects while on and hides them while off.</summary>
public class ActiveSwitcher : ASwitcher
{
    public GameObject?[] _objects = [];

    public override void OnSwitched()
    {
        foreach (var item in _objects)
        {
            if (item.IsAlive())
            {
                item.SetActive(_isActive);
            }
        }
    }
}
