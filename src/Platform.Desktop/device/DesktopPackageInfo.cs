using System.Globalization;
using System.Reflection;

namespace Platform.Device;

/// <summary>
/// The desktop's answer to a phone's package version code: the build number of the executable. A whole-number
/// informational version (set when the build is made, for instance -p:InformationalVersion=57) wins; otherwise the
/// build part of the assembly version (1.4.57.0 gives 57).
/// </summary>
public static class DesktopPackageInfo
{
    /// <exception cref="InvalidOperationException">There is no executable assembly or it carries no build number.</exception>
    public static string GetVersionCode(Assembly? executable)
    {
        if (executable is null)
        {
            throw new InvalidOperationException("There is no executable assembly to read a build number from.");
        }

        return VersionCode(
            executable.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
            executable.GetName().Version);
    }

    /// <summary>The build number from an informational version (build metadata after "+" ignored) and an assembly version.</summary>
    /// <exception cref="InvalidOperationException">Neither holds a build number.</exception>
    public static string VersionCode(string? informationalVersion, Version? assemblyVersion)
    {
        var informational = informationalVersion;
        var metadata = informational?.IndexOf('+', StringComparison.Ordinal) ?? -1;
        if (metadata >= 0)
        {
            informational = informational![..metadata];
        }

        if (int.TryParse(informational, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
        {
            return code.ToString(CultureInfo.InvariantCulture);
        }

        if (assemblyVersion is { Build: >= 0 })
        {
            return assemblyVersion.Build.ToString(CultureInfo.InvariantCulture);
        }

        throw new InvalidOperationException($"The version \"{informationalVersion}\" / {assemblyVersion} carries no build number.");
    }
}
