using System.Security.Cryptography;
using Dravolt.Cryptography;
using Dravolt.DataManager;
using Dravolt.DataManager.Order;
using Dravolt.DataManager.Provider;
using Dravolt.Tools;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;

namespace Client.Core;

/// <summary>The categories, their state and pictures, the question counts per category and the server list.</summary>
public partial class AppData
{
    public const string CategoryStatePrefix = "cqp_";
    public const string CategoryExpectedStatePrefix = "cqpe_";
    public const string CategoryExpectedUpdatedPrefix = "cqpeu_";
    public const string ForceShowNewCategoryPrefix = "fcs_";

    /// <summary>The texture name of a big category picture is the key followed by this.</summary>
    public const string BigPreviewSuffix = "_big";

    private const int ContentTaskPriority = 0;

    private Dictionary<string, int>? _categoriesQuestionsCountInfo;

    /// <summary>Whether the category choice shows the category as new: the key "fcs_" + key exists.</summary>
    public static bool IsForceShowNewCategory(string key) => Prefs.HasKey(ForceShowNewCategoryPrefix + key);

    public static void SetForceShowNewCategory(string key) => SetAndSave(() => Prefs.SetInt(ForceShowNewCategoryPrefix + key, 1));

    /// <summary>The classic levels of the category completed: also the number of the next level, from 0.</summary>
    public int GetCategoryState(string category) => Prefs.GetInt(CategoryStatePrefix + category);

    public void IncreaseCategoryState(string category) =>
        SetAndSave(() => Prefs.SetInt(CategoryStatePrefix + category, GetCategoryState(category) + 1));

    /// <summary>Stores the state without flushing the settings store.</summary>
    public void SetCategoryState(string category, int value) => Prefs.SetInt(CategoryStatePrefix + category, value);

    public bool IsPlayedCategory(string category) => GetCategoryState(category) > 0;

    /// <summary>How many distinct questions of the category's server sequence the player has had.</summary>
    public int GetCategoryExpectedState(string category) => Prefs.GetInt(CategoryExpectedStatePrefix + category);

    public void IncreaseCategoryExpectedState(string category, int count) =>
        SetCategoryExpectedState(category, GetCategoryExpectedState(category) + count);

    public void SetCategoryExpectedState(string category, int count) =>
        SetAndSave(() => Prefs.SetInt(CategoryExpectedStatePrefix + category, count));

    public bool GetCategoryExpectedUpdated(string category) => PrefsExtensions.GetBool(CategoryExpectedUpdatedPrefix + category);

    public void SetCategoryExpectedUpdated(string category) =>
        SetAndSave(() => PrefsExtensions.SetBool(CategoryExpectedUpdatedPrefix + category, true));

    /// <summary>
    /// The categories of the current group: the saved file when it gives a record, else the shipped copy.
    /// <paramref name="onLoaded"/> gets the record (its categories with refused keys left out), or nothing.
    /// </summary>
    public void LoadLocalCategories(Action<CategoriesInfo?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var saved = _categoriesSaveFilePath;
        var shipped = _categoriesEmbeddedFilePath;
        if (saved.Length > 0 && DM.Files.Exist(saved))
        {
            DM.OrderTask.GetOrderTaskBuilder<CategoriesInfo>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, saved, ContentTaskPriority)
                .SetCallback(info =>
                {
                    if (info is not null)
                    {
                        onLoaded(Sanitized(info));
                        return;
                    }

                    // A saved file that does not parse is no reason to start without categories.
                    Log.Warning($"{LogTag} the saved categories file does not parse; the shipped copy is read");
                    LoadEmbeddedCategories(shipped, onLoaded);
                })
                .BuildAndOrder();
            return;
        }

        LoadEmbeddedCategories(shipped, onLoaded);
    }

    /// <summary>Queues a JSON save of the record to the categories file of the current group.</summary>
    public void SaveCategories(CategoriesInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_categoriesSaveFilePath.Length == 0 || PathsClassicGroup.Length == 0)
        {
            return;
        }

        DM.OrderTask.GetOrderTaskBuilder<CategoriesInfo>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, _categoriesSaveFilePath, ContentTaskPriority)
            .SetSaveObj(info)
            .BuildAndOrder();
    }

    /// <summary>The categories version on the content servers ("categorygroup/G/meta"); -1 without an answer.</summary>
    public void GetServerCategoriesVersion(Action<long> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var group = PathsClassicGroup;
        if (group.Length == 0)
        {
            onLoaded(-1);
            return;
        }

        DM.OrderTask.GetOrderTaskBuilder<MetaInfo>(OrderTaskProvider.ServersAll, OrderTaskResultDataType.Json, _filePaths.GetMetaUrl(group), ContentTaskPriority)
            .SetCallback(meta => onLoaded(meta?.LastUpdate ?? -1))
            .BuildAndOrder();
    }

    /// <summary>The categories of the current group from the content servers ("get-category-names/G", enciphered):
    /// the map of key to category with refused keys left out, or nothing.</summary>
    public void LoadServerCategories(Action<Dictionary<string, CategoryInfo>?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var group = PathsClassicGroup;
        if (group.Length == 0)
        {
            onLoaded(null);
            return;
        }

        LoadEnciphered<Dictionary<string, CategoryInfo>>(_filePaths.ServerCategoryNames + "/" + group, null, map =>
            onLoaded(map is null ? null : SanitizedCategories(map)));
    }

    /// <summary>The developers' form of <see cref="LoadServerCategories"/> ("categories/categories"); no caller.</summary>
    public void LoadServerCategoriesDev(Action<Dictionary<string, CategoryInfo>?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        LoadEnciphered<Dictionary<string, CategoryInfo>>("categories/categories", null, map =>
            onLoaded(map is null ? null : SanitizedCategories(map)));
    }

    public void LoadCategoryPreview(string category, Action<Texture2D?> onLoaded) => LoadCategoryPreview(category, onLoaded, false);

    public void LoadCategoryPreviewBig(string category, Action<Texture2D?> onLoaded) => LoadCategoryPreview(category, onLoaded, true);

    /// <summary>
    /// Makes sure the big picture of the category is on disk: true at once when it is saved or shipped; otherwise it
    /// is downloaded with <paramref name="requestControl"/> and written, and <paramref name="success"/> gets the
    /// write's result (false for no bytes or a refused key).
    /// </summary>
    public void PreloadCategoryPreviewBig(string category, Action<bool> success, ServerRequestControl? requestControl)
    {
        ArgumentNullException.ThrowIfNull(success);
        if (CategoryFolder(category) is not { } folder
            || ContentKeys.FileName(_filePaths.CategoryPreviewBigFilenameTemplate, category) is not { } name
            || ContentKeys.RequestPath(_filePaths.ServerCategoryPreviewBigTemplatePath, category) is not { } request)
        {
            success(false);
            return;
        }

        var file = Path.Combine(folder, name);
        if (DM.Files.Exist(file) || EmbeddedFiles.IsFileExist(ShippedPath(_filePaths.CategoriesPath, category, name)))
        {
            success(true);
            return;
        }

        DM.InitFolder(folder);
        DM.Server.LoadBytesAsync(PictureRequest(request), requestControl, bytes =>
        {
            if (requestControl is not null)
            {
                requestControl.LastModifiedSaved = DateTime.MinValue;
            }

            DM.Files.SaveBytesAsync(file, bytes, success);
        });
    }

    /// <summary>Stops a waiting decode of the picture and drops it from the cache, even while others hold it.</summary>
    public void UnloadCategoryPreview(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        TexturesManager.StopLoadingTexture(name);
        TexturesManager.UnloadImageTexture(name, true);
    }

    /// <summary>Asks the content servers for the question counts per category of the current group and stores a
    /// non-empty answer (deciphered) under "category_max_questions_" + group.</summary>
    public void LoadQuestionsCountForCategories()
    {
        var group = PathsClassicGroup;
        if (group.Length == 0)
        {
            return;
        }

        LoadDeciphered(_filePaths.GetQuestionsCategoriesUrl(group), null, text =>
        {
            if (!string.IsNullOrEmpty(text))
            {
                SetCategoryMaxQuestionClassicMode(text, group);
            }
        });
    }

    public void SetCategoryMaxQuestionClassicMode(string text, string group) =>
        SetAndSave(() => Prefs.SetString(string.Format(System.Globalization.CultureInfo.InvariantCulture, CategoryMaxQuestionKey, group), text));

    /// <summary>The stored question counts of the group as category key to count; nothing when none are stored or
    /// the text is not such a list (a repeated category keeps its last count).</summary>
    public Dictionary<string, int>? GetCategoryMaxQuestionClassicMode(string group)
    {
        var text = Prefs.GetString(string.Format(System.Globalization.CultureInfo.InvariantCulture, CategoryMaxQuestionKey, group));
        if (string.IsNullOrEmpty(text) || DataFormats.ParseJson<List<QuestionsCategoryCountInfo>>(text) is not { } list)
        {
            return null;
        }

        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in list)
        {
            if (entry is not null)
            {
                map[entry.CategoryId] = entry.Count;
            }
        }

        _categoriesQuestionsCountInfo = map;
        return map;
    }

    /// <summary>The server list: the saved list first, then the servers' answer, which replaces the hosts and is
    /// saved when it names any. Every host goes through the server provider's host checks.</summary>
    public void LoadServersData()
    {
        var file = Path.Combine(RequireSavesPath(), _filePaths.ServersFileName);
        DM.OrderTask.GetOrderTaskBuilder<ServersInfo>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, file, ContentTaskPriority)
            .SetCallback(saved =>
            {
                if (saved?.Servers is { Count: > 0 } hosts)
                {
                    ServerProvider.SetDatabaseHosts(hosts);
                }

                DM.OrderTask.GetOrderTaskBuilder<ServersInfo>(OrderTaskProvider.ServersAll, OrderTaskResultDataType.Json, _filePaths.ServersPath, ContentTaskPriority)
                    .SetCallback(answer =>
                    {
                        if (answer?.Servers is not { Count: > 0 } fresh)
                        {
                            return;
                        }

                        ServerProvider.SetDatabaseHosts(fresh);
                        DM.OrderTask.GetOrderTaskBuilder<ServersInfo>(OrderTaskProvider.Files, OrderTaskResultDataType.Json, file, ContentTaskPriority)
                            .SetSaveObj(answer)
                            .BuildAndOrder();
                    })
                    .BuildAndOrder();
            })
            .BuildAndOrder();
    }

    /// <summary>Deciphers a content answer with the content pass phrase; the empty text for an empty answer, and
    /// nothing (with a warning) for one that does not decipher.</summary>
    internal static string? Decipher(string? answer)
    {
        if (string.IsNullOrEmpty(answer))
        {
            return "";
        }

        try
        {
            return CryptoJsStaticHelper.DecryptAes(answer, GameConstants.ServerPassPhrase);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            Log.Warning($"{LogTag} a content answer does not decipher");
            return null;
        }
    }

    /// <summary>The text of a request on all hosts, deciphered; empty for no answer, nothing when it does not decipher.</summary>
    private static void LoadDeciphered(string path, ServerRequestControl? control, Action<string?> onLoaded)
    {
        if (path.Length == 0)
        {
            onLoaded("");
            return;
        }

        DM.Server.LoadStringAsync(new ServerRequestParams(path, ServerPathType.AllHosts), control, text => onLoaded(Decipher(text)));
    }

    /// <summary>The JSON of an enciphered answer, or nothing for no answer, one that does not decipher or parse.</summary>
    private static void LoadEnciphered<T>(string path, ServerRequestControl? control, Action<T?> onLoaded) =>
        LoadDeciphered(path, control, text => onLoaded(string.IsNullOrEmpty(text) ? default : DataFormats.ParseJson<T>(text)));

    private static ServerRequestParams PictureRequest(string path) =>
        new ServerRequestParams(path, ServerPathType.AllHosts).SetAnswerKind(ServerAnswerKind.Picture);

    private static void DecodePicture(string name, byte[]? bytes, Action<Texture2D?> onDecoded) =>
        TexturesManager.LoadTextureFromBytes(name, bytes, TextureFormat.RGB24, new System.Drawing.Size(1, 1), onDecoded, TextureFilter.Bilinear, false);

    private void LoadEmbeddedCategories(string shipped, Action<CategoriesInfo?> onLoaded)
    {
        if (shipped.Length == 0 || PathsClassicGroup.Length == 0 || !IsShipped(shipped))
        {
            onLoaded(null);
            return;
        }

        DM.Streaming.LoadJsonAsync<CategoriesInfo>(ShippedAddress(shipped), info => onLoaded(info is null ? null : Sanitized(info)));
    }

    /// <summary>Listed in the shipped-files list, or present in the shipped-files folder.</summary>
    private bool IsShipped(string shippedPath) => EmbeddedFiles.IsFileExist(shippedPath) || File.Exists(shippedPath);

    private void LoadCategoryPreview(string category, Action<Texture2D?> onLoaded, bool big)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var template = big ? _filePaths.CategoryPreviewBigFilenameTemplate : _filePaths.CategoryPreviewFilenameTemplate;
        if (CategoryFolder(category) is not { } folder || ContentKeys.FileName(template, category) is not { } name)
        {
            onLoaded(null);
            return;
        }

        var texture = big ? category + BigPreviewSuffix : category;
        if (TexturesManager.GetTexture(texture) is { } cached)
        {
            onLoaded(cached);
            return;
        }

        var file = Path.Combine(folder, name);
        var shipped = ShippedPath(_filePaths.CategoriesPath, category, name);
        LoadLocalBytes(file, shipped, bytes =>
        {
            if (bytes is { Length: > 0 })
            {
                DecodePicture(texture, bytes, picture =>
                {
                    if (picture is not null)
                    {
                        onLoaded(picture);
                    }
                    else
                    {
                        LoadServerCategoryPreview(category, folder, file, texture, big, onLoaded);
                    }
                });
                return;
            }

            LoadServerCategoryPreview(category, folder, file, texture, big, onLoaded);
        });
    }

    private void LoadServerCategoryPreview(string category, string folder, string file, string texture, bool big, Action<Texture2D?> onLoaded)
    {
        if (TexturesManager.GetTexture(texture) is { } cached)
        {
            onLoaded(cached);
            return;
        }

        var template = big ? _filePaths.ServerCategoryPreviewBigTemplatePath : _filePaths.ServerCategoryPreviewTemplatePath;
        if (ContentKeys.RequestPath(template, category) is not { } request)
        {
            onLoaded(null);
            return;
        }

        DM.Server.LoadBytesAsync(PictureRequest(request), null, bytes =>
        {
            DecodePicture(texture, bytes, onLoaded);
            if (bytes is { Length: > 0 })
            {
                DM.InitFolder(folder);
                DM.Files.SaveBytesAsync(file, bytes, null);
            }
        });
    }

    /// <summary>The bytes of the saved file, else of the shipped copy when it is shipped; nothing when neither has any.</summary>
    private void LoadLocalBytes(string file, string? shipped, Action<byte[]?> onLoaded)
    {
        DM.Files.LoadBytesAsync(file, bytes =>
        {
            if (bytes is { Length: > 0 } || shipped is null || !IsShipped(shipped))
            {
                onLoaded(bytes is { Length: > 0 } ? bytes : null);
                return;
            }

            DM.Streaming.LoadBytesAsync(ShippedAddress(shipped), shippedBytes => onLoaded(shippedBytes is { Length: > 0 } ? shippedBytes : null));
        });
    }

    /// <summary>The record with its refused categories left out.</summary>
    private static CategoriesInfo Sanitized(CategoriesInfo info)
    {
        info.Categories = info.Categories is null ? [] : SanitizedCategories(info.Categories);
        return info;
    }

    /// <summary>
    /// The categories whose key is a content key, in their order. A category's own key must be empty (it takes the
    /// map's key) or the map's key; anything else is left out with a warning.
    /// </summary>
    private static Dictionary<string, CategoryInfo> SanitizedCategories(Dictionary<string, CategoryInfo> categories)
    {
        var kept = new Dictionary<string, CategoryInfo>(categories.Count, StringComparer.Ordinal);
        foreach (var (key, info) in categories)
        {
            if (info is null || !ContentKeys.IsValidKey(key) || (info.Key.Length > 0 && info.Key != key))
            {
                Log.Warning($"{LogTag} category refused: {ContentKeys.Describe(key)}");
                continue;
            }

            if (info.Key.Length == 0)
            {
                info.Key = key;
            }

            kept[key] = info;
        }

        return kept;
    }
}
