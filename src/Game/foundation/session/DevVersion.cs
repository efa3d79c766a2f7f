using Engine;
using Platform;
using Platform.Device;

namespace Dravolt.Tools;

/// <summary>Knows the build number of the running app (on the desktop, the executable's).</summary>
public sealed class DevVersion : Component
{
    private string _version = "";

    private string Version => string.IsNullOrEmpty(_version) ? _version = GetBuildNumber() : _version;

    /// <summary>The running app's build number as decimal text.</summary>
    /// <exception cref="InvalidOperationException">The executable carries no build number, or no package info is installed.</exception>
    public static string GetBuildNumber() => PlatformServices.Get<IPackageInfo>().GetVersionCode();

    /// <summary>Run once when the runtime has loaded; there is nothing to prepare.</summary>
    public static void OnRuntimeInitialized()
    {
    }

    public override string ToString() => $"{Name} ({nameof(DevVersion)} {Version})";
}
