namespace Game.Content;

/// <summary>
/// The request paths of the content server below its path prefix, as the game's paths asset names them, and the
/// names of the shipped files. One place, so the server, the build step and the game's asset agree.
/// </summary>
public static class ContentRoutes
{
    /// <summary>The path prefix on the content hosts (the paths asset's <c>ServerApi</c>).</summary>
    public const string ApiPrefix = "db";

    /// <summary>The small category picture request, the category key its only slot.</summary>
    public const string CategoryPreviewTemplate = "category-icon/{0}";

    /// <summary>The big category picture request, the category key its only slot.</summary>
    public const string CategoryPreviewBigTemplate = "category-icon-big/{0}";

    /// <summary>Questions per level.</summary>
    public const int LevelSize = 5;

    // The shipped files' layout under the streaming-assets folder (the game's saves layout, classic part).
    public const string CategoriesFolder = "c";
    public const string GroupsFolder = "g";
    public const string CategoriesFile = "c.dat";
    public const string CategoryPreviewFile = "t_{0}.dat";
    public const string CategoryPreviewBigFile = "tb_{0}.dat";
    public const string QuestionsFile = "qs_{0}.dat";
    public const string QuestionPreviewFile = "q_{0}.dat";
}
