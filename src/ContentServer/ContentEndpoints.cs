using System.Globalization;
using System.Text;
using System.Text.Json;
using Client.Core;
using Game.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace ContentServer;

/// <summary>
/// The content protocol. Below the path prefix: "servers" (plain JSON host list), "categorygroup/G/meta" (plain
/// JSON version), "get-category-names/G" (categories), "levels-in-categories/G" (question counts),
/// "last-category-index/G/K" (decimal text), "categorygroup/G/K?start&amp;limit" (a classic level),
/// "event/E/V?start&amp;limit" and "event/E/V/lastupdate?start&amp;limit" (an event level and its versions), the
/// category pictures and "img/..." (question pictures); the last three kinds of answer other than pictures are
/// enciphered. Beside the prefix: "remote-config" (plain JSON key to value). Every answer answers HEAD too and
/// carries Last-Modified. Groups, keys and ids must be keys (letters, digits, "_", "-"), else 400; unknown content
/// is 404. Nothing lists a folder.
/// </summary>
public static class ContentEndpoints
{
    public const string RemoteConfigPath = "remote-config";

    private const int MaxPosition = 1_000_000;
    private static readonly string[] GetAndHead = [HttpMethods.Get, HttpMethods.Head];

    /// <summary>Maps every request of the protocol on <paramref name="routes"/>; the catalog is awaited by each request,
    /// so the server can listen before the content is read.</summary>
    public static void Map(IEndpointRouteBuilder routes, Task<ContentCatalog> catalog, ContentServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(options);
        var prefix = options.ApiPrefix.Trim('/');
        if (prefix.Length > 0 && !prefix.Split('/').All(ContentSource.IsKey))
        {
            throw new ArgumentException($"The path prefix \"{options.ApiPrefix}\" is not a path of keys.", nameof(options));
        }

        var started = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var servers = new ServersInfo { Servers = [.. options.Servers] };
        var remote = new Dictionary<string, string>(options.RemoteConfig, StringComparer.Ordinal);
        var pass = options.PassPhrase;
        var api = prefix.Length > 0 ? routes.MapGroup("/" + prefix) : routes;

        Get(routes, RemoteConfigPath, () => Json(remote, started));
        Get(api, "servers", () => Json(servers, started));

        Get(api, "categorygroup/{group}/meta", async (string group) =>
            await Group(catalog, group) is { } g ? Json(new MetaInfo { LastUpdate = g.Version }, g.LastModified) : NotFoundOrBad(group));

        Get(api, "get-category-names/{group}", async (string group) =>
            await Group(catalog, group) is { } g
                ? Enciphered(g.Categories.ToDictionary(c => c.Key, StringComparer.Ordinal), g.LastModified, pass)
                : NotFoundOrBad(group));

        Get(api, "levels-in-categories/{group}", async (string group) =>
            await Group(catalog, group) is { } g
                ? Enciphered(g.Sequences.Select(s => new { CategoryId = s.Key, Count = s.Value.Count }).ToList(), g.LastModified, pass)
                : NotFoundOrBad(group));

        Get(api, "last-category-index/{group}/{key}", async (string group, string key) =>
        {
            if (!ContentSource.IsKey(key) || await Group(catalog, group) is not { } g)
            {
                return NotFoundOrBad(group, key);
            }

            return g.Sequences.TryGetValue(key, out var sequence) && sequence.Count > 0
                ? EncipheredText((sequence.Count - 1).ToString(CultureInfo.InvariantCulture), g.LastModified, pass)
                : Results.NotFound();
        });

        Get(api, "categorygroup/{group}/{key}", async (string group, string key, HttpRequest request) =>
        {
            if (!ContentSource.IsKey(key) || await Group(catalog, group) is not { } g)
            {
                return NotFoundOrBad(group, key);
            }

            if (!Position(request, "start", out var start) || !Position(request, "limit", out _))
            {
                return Results.BadRequest();
            }

            return g.Sequences.TryGetValue(key, out var sequence) && sequence.Count > 0
                ? Enciphered(ClassicLevel(sequence, start), g.LastModified, pass)
                : Results.NotFound();
        });

        Get(api, "event/{group}/{id}", (string group, string id, HttpRequest request) =>
            EventAnswer(catalog, group, id, request, range => range, pass));

        Get(api, "event/{group}/{id}/lastupdate", (string group, string id, HttpRequest request) =>
            EventAnswer(catalog, group, id, request, range => range.Select(q => new QuestionMetaInfo { Key = q.Key, LastUpdate = q.LastUpdate }).ToList(), pass));

        Get(api, string.Format(CultureInfo.InvariantCulture, ContentRoutes.CategoryPreviewTemplate, "{key}"), async (string key) =>
            await CategoryPicture(catalog, key, big: false));
        Get(api, string.Format(CultureInfo.InvariantCulture, ContentRoutes.CategoryPreviewBigTemplate, "{key}"), async (string key) =>
            await CategoryPicture(catalog, key, big: true));

        Get(api, "img/{**path}", async (string path) =>
        {
            var relative = "img/" + path;
            if (!ContentSource.IsPicturePath(relative))
            {
                return Results.BadRequest();
            }

            return (await catalog).Picture(relative) is { } file ? Picture(file) : Results.NotFound();
        });
    }

    private static void Get(IEndpointRouteBuilder routes, string pattern, Delegate handler) =>
        routes.MapMethods(pattern, GetAndHead, handler);

    private static async Task<GroupContent?> Group(Task<ContentCatalog> catalog, string group) =>
        ContentSource.IsKey(group) && (await catalog).TryGetGroup(group, out var content) ? content : null;

    private static IResult NotFoundOrBad(params string[] keys) =>
        keys.All(ContentSource.IsKey) ? Results.NotFound() : Results.BadRequest();

    // Positions start to start + 4 of the sequence; past its end the sequence starts again, marked as repeats.
    private static List<QuestionInfo> ClassicLevel(IReadOnlyList<QuestionInfo> sequence, int start)
    {
        var level = new List<QuestionInfo>(ContentRoutes.LevelSize);
        for (var position = start; position < start + ContentRoutes.LevelSize; position++)
        {
            level.Add(position < sequence.Count ? sequence[position] : Repeat(sequence[position % sequence.Count]));
        }

        return level;
    }

    // An event level holds positions start up to, not including, limit; none there is no level.
    private static async Task<IResult> EventAnswer<T>(
        Task<ContentCatalog> catalog, string group, string id, HttpRequest request, Func<List<QuestionInfo>, T> shape, string pass)
    {
        if (!ContentSource.IsKey(group) || !ContentSource.IsKey(id)
            || !Position(request, "start", out var start) || !Position(request, "limit", out var limit))
        {
            return Results.BadRequest();
        }

        if (!(await catalog).TryGetEvent(group, id, out var content))
        {
            return Results.NotFound();
        }

        var range = content.Questions.Skip(start).Take(Math.Max(0, limit - start)).ToList();
        return range.Count > 0 ? Enciphered(shape(range), content.LastModified, pass) : Results.NotFound();
    }

    private static async Task<IResult> CategoryPicture(Task<ContentCatalog> catalog, string key, bool big)
    {
        if (!ContentSource.IsKey(key))
        {
            return Results.BadRequest();
        }

        return (await catalog).Picture(ContentSource.CategoryPicture(key, big)) is { } file ? Picture(file) : Results.NotFound();
    }

    private static bool Position(HttpRequest request, string name, out int value)
    {
        value = 0;
        return request.Query.TryGetValue(name, out var text) && text.Count == 1
            && int.TryParse(text[0], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= MaxPosition;
    }

    private static QuestionInfo Repeat(QuestionInfo q) => new()
    {
        Key = q.Key,
        Prior = q.Prior,
        Question = q.Question,
        Fact = q.Fact,
        Wrong = q.Wrong,
        Right = q.Right,
        IsLooped = true,
        Image = q.Image,
        ColorHEX = q.ColorHEX,
        LastUpdate = q.LastUpdate,
    };

    private static IResult Json<T>(T value, DateTimeOffset modified) =>
        Results.Bytes(JsonSerializer.SerializeToUtf8Bytes(value, ShippedFiles.Json), "application/json", lastModified: modified);

    private static IResult Enciphered<T>(T value, DateTimeOffset modified, string pass) =>
        EncipheredText(JsonSerializer.Serialize(value, ShippedFiles.Json), modified, pass);

    private static IResult EncipheredText(string text, DateTimeOffset modified, string pass) =>
        Results.Bytes(Encoding.ASCII.GetBytes(ContentCipher.Encrypt(text, pass)), "text/plain; charset=utf-8", lastModified: modified);

    private static IResult Picture(string file) =>
        Results.File(file, "image/png", lastModified: ContentCatalog.Modified(file));
}
