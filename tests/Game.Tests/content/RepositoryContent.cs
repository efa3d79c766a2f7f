using Game.Content;

namespace Game.Tests.Content;

/// <summary>The repository's question set, read through the shared content reader.</summary>
internal static class RepositoryContent
{
    public static ContentSource Source { get; } = new(
        ContentSource.FindRoot(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("The repository's content folder was not found above the test's folder."));
}
