using System.Reflection;

namespace Platform.Device;

/// <summary>The package info of the desktop: the build number of the executable, read by <see cref="DesktopPackageInfo"/>.</summary>
public sealed class DesktopPackageVersion(Assembly? executable) : IPackageInfo
{
    /// <exception cref="InvalidOperationException">There is no executable assembly or it carries no build number.</exception>
    public string GetVersionCode() => DesktopPackageInfo.GetVersionCode(executable);
}
