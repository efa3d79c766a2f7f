using Engine;

namespace UI;

/// <summary>The badge of a button (a "new" mark, a counter) that the button can switch off.</summary>
public abstract class AButtonBadge : Component
{
    public abstract void DisableBadge();
}
