using Engine.Storage;

namespace Engine.Core.Tests.Storage;

/// <summary>The environment and the user's home a folder resolution is given in the tables of cases.</summary>
internal static class PlatformInputs
{
    /// <summary>Variables written "NAME=value" separated by ';'.</summary>
    public static Func<string, string?> Variables(string environment)
    {
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return name => variables.GetValueOrDefault(name);
    }

    public static string Home(HostPlatform platform) => platform switch
    {
        HostPlatform.Windows => "C:\\Users\\ann",
        HostPlatform.MacOS => "/Users/ann",
        _ => "/home/ann",
    };
}
