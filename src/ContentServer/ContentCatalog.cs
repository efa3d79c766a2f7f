using Client.Core;
using Game.Content;

namespace ContentServer;

/// <summary>The content of one group: its categories in the game's order and each category's question sequence.</summary>
public sealed record GroupContent(
    IReadOnlyList<CategoryInfo> Categories,
    IReadOnlyDictionary<string, IReadOnlyList<QuestionInfo>> Sequences,
    DateTimeOffset LastModified)
{
    /// <summary>The categories version the game compares with its file: the modification time in Unix seconds.</summary>
    public long Version => LastModified.ToUnixTimeSeconds();
}

/// <summary>The questions of one event of a group, and when its file last changed.</summary>
public sealed record EventContent(IReadOnlyList<QuestionInfo> Questions, DateTimeOffset LastModified);

/// <summary>
/// Everything the server answers, read from a content folder through the shared reader: the groups
/// (&lt;group&gt;/&lt;key&gt;.json, each read once), the events (events/&lt;group&gt;/&lt;event id&gt;.json, optional)
/// and the pictures, whose paths it checks on every request. Nothing changes once read, so requests share it
/// without locks.
/// </summary>
public sealed class ContentCatalog
{
    public const string EventsFolder = "events";

    private readonly Dictionary<string, Lazy<GroupContent>> _groups;
    private readonly Dictionary<(string Group, string Id), EventContent> _events;

    private ContentCatalog(ContentSource source, Dictionary<string, Lazy<GroupContent>> groups, Dictionary<(string, string), EventContent> events)
    {
        Source = source;
        _groups = groups;
        _events = events;
    }

    public ContentSource Source { get; }

    /// <summary>Opens the content folder: the events are read now, each group on its first request (so a server
    /// that is asked little costs little); a group whose files do not read fails its requests.</summary>
    /// <exception cref="InvalidDataException">An event file does not read.</exception>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static ContentCatalog Open(string root)
    {
        var source = new ContentSource(root);
        if (!Directory.Exists(source.Root))
        {
            throw new DirectoryNotFoundException($"The content folder \"{source.Root}\" does not exist.");
        }

        var groups = source.PresentGroups().ToDictionary(
            g => g, g => new Lazy<GroupContent>(() => ReadGroup(source, g), LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);
        return new ContentCatalog(source, groups, ReadEvents(source));
    }

    /// <summary>Reads the whole content folder now.</summary>
    /// <exception cref="InvalidDataException">A content file does not read.</exception>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="OperationCanceledException">Cancelled between two groups.</exception>
    public static ContentCatalog Load(string root, CancellationToken cancellationToken = default)
    {
        var catalog = Open(root);
        foreach (var group in catalog._groups.Values)
        {
            cancellationToken.ThrowIfCancellationRequested();
            _ = group.Value;
        }

        return catalog;
    }

    private static GroupContent ReadGroup(ContentSource source, string group)
    {
        var categories = new List<CategoryInfo>();
        var sequences = new Dictionary<string, IReadOnlyList<QuestionInfo>>(StringComparer.Ordinal);
        var modified = DateTimeOffset.MinValue;
        foreach (var key in source.CategoryKeys(group))
        {
            var file = source.Read(group, key);
            categories.Add(file.Category);
            sequences[key] = [.. file.Levels.SelectMany(l => l)];
            modified = Max(modified, Modified(Path.Combine(source.Root, group, key + ".json")));
        }

        return new GroupContent([.. ShippedFiles.Ordered(categories)], sequences, modified);
    }

    private static Dictionary<(string, string), EventContent> ReadEvents(ContentSource source)
    {
        var events = new Dictionary<(string, string), EventContent>();
        var eventsFolder = Path.Combine(source.Root, EventsFolder);
        if (!Directory.Exists(eventsFolder))
        {
            return events;
        }

        foreach (var folder in Directory.GetDirectories(eventsFolder).Where(f => ContentSource.IsKey(Path.GetFileName(f))))
        {
            var group = Path.GetFileName(folder);
            foreach (var file in Directory.GetFiles(folder, "*.json"))
            {
                var id = Path.GetFileNameWithoutExtension(file);
                if (!ContentSource.IsKey(id))
                {
                    continue;
                }

                var modified = Modified(file);
                var content = source.ReadRelative($"{EventsFolder}/{group}/{id}.json");
                events[(group, id)] = new EventContent([.. content.Levels.SelectMany(l => l).Select(q => Versioned(q, modified))], modified);
            }
        }

        return events;
    }

    /// <exception cref="InvalidDataException">The group's files do not read.</exception>
    public bool TryGetGroup(string group, out GroupContent content)
    {
        if (_groups.TryGetValue(group, out var lazy))
        {
            content = lazy.Value;
            return true;
        }

        content = null!;
        return false;
    }

    public bool TryGetEvent(string group, string id, out EventContent content) => _events.TryGetValue((group, id), out content!);

    /// <summary>The full path of a picture under the content folder when the path is a picture path and the
    /// file exists inside the folder (links followed); null otherwise.</summary>
    public string? Picture(string relativePath)
    {
        if (!ContentSource.IsPicturePath(relativePath))
        {
            return null;
        }

        var path = Source.FullPath(relativePath);
        if (!File.Exists(path))
        {
            return null;
        }

        var real = Engine.Assets.StreamingAssets.ResolveLinks(path);
        var root = Engine.Assets.StreamingAssets.ResolveLinks(Source.Root) + Path.DirectorySeparatorChar;
        return real.StartsWith(root, StringComparison.Ordinal) ? real : null;
    }

    /// <summary>When a file last changed, to the second (HTTP dates carry no fractions).</summary>
    public static DateTimeOffset Modified(string path)
    {
        var time = new DateTimeOffset(File.GetLastWriteTimeUtc(path));
        return DateTimeOffset.FromUnixTimeSeconds(time.ToUnixTimeSeconds());
    }

    private static DateTimeOffset Max(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;

    // An event question without its own version carries its file's, so the level and its version list agree.
    private static QuestionInfo Versioned(QuestionInfo question, DateTimeOffset modified)
    {
        if (question.LastUpdate == 0)
        {
            question.LastUpdate = modified.ToUnixTimeSeconds();
        }

        return question;
    }
}
