namespace Platform.Device;

/// <summary>The installed package as the operating system reports it.</summary>
public interface IPackageInfo
{
    /// <summary>The package's version code (the build number) as decimal text.</summary>
    /// <exception cref="InvalidOperationException">The package carries no build number.</exception>
    string GetVersionCode();
}
