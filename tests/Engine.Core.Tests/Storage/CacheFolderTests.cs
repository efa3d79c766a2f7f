using Engine.Storage;

namespace Engine.Core.Tests.Storage;

public sealed class CacheFolderTests
{
    /// <summary>Variables are "NAME=value" separated by ';'.</summary>
    [Theory]
    // Linux: XDG_CACHE_HOME when absolute, else ~/.cache; the data folder's variable never moves it.
    [InlineData("XDG_CACHE_HOME=/xdg/;QUIZBOX_DATA_DIR=/env", HostPlatform.Linux, "/xdg/PollywinkQuizbox")]
    [InlineData("XDG_CACHE_HOME=relative", HostPlatform.Linux, "/home/ann/.cache/PollywinkQuizbox")]
    [InlineData("QUIZBOX_DATA_DIR=/env", HostPlatform.Linux, "/home/ann/.cache/PollywinkQuizbox")]
    // Windows: %LOCALAPPDATA%, else the local folder under the profile.
    [InlineData("LOCALAPPDATA=D:\\Local\\;XDG_CACHE_HOME=/xdg", HostPlatform.Windows, "D:\\Local\\PollywinkQuizbox\\Cache")]
    [InlineData("", HostPlatform.Windows, "C:\\Users\\ann\\AppData\\Local\\PollywinkQuizbox\\Cache")]
    // macOS: the user's Caches, whatever XDG says.
    [InlineData("XDG_CACHE_HOME=/xdg", HostPlatform.MacOS, "/Users/ann/Library/Caches/PollywinkQuizbox")]
    public void Resolution_follows_the_platform(string environment, HostPlatform platform, string expected) =>
        Assert.Equal(expected, CacheFolder.Resolve(PlatformInputs.Variables(environment), platform, PlatformInputs.Home(platform)));
}
