namespace Dravolt.Windows;

/// <summary>
/// What the window stack tells the ad side: on every show and hide, whether the topmost window allows the banner
/// (true while no window is open). The game's root scope registers the ad side's rule; without one the stack uses
/// <see cref="NoWindowBannerRule"/>.
/// </summary>
public interface IWindowBannerRule
{
    void SetBannerAllowed(bool allowed);
}

/// <summary>The rule of a scope that has no ad side: the banner flag goes nowhere.</summary>
public sealed class NoWindowBannerRule : IWindowBannerRule
{
    public void SetBannerAllowed(bool allowed)
    {
    }
}
