using System.Collections;
using System.Globalization;
using Dravolt.Analytics;
using Dravolt.DataManager.Order;
using Dravolt.DataManager.Provider;
using Dravolt.Tools;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Logging;
using Engine.Net;

namespace Dravolt.DataManager;

/// <summary>
/// The single entry to the data layer: the providers through which the game loads and saves its content and
/// progress, the scheduler of ordered load and save tasks, the persistent data folder, folder creation and copies
/// of shipped files into local files. Main thread only.
/// </summary>
public static class DM
{
    private static FileProvider? _files;
    private static ResourcesProvider? _resources;
    private static ServerProvider? _server;
    private static StreamingAssetsProvider? _streaming;
    private static OrderTask? _orderTask;

    static DM() => HostState.Register(typeof(DM), ResetForTests);

    /// <summary>Local files; until <see cref="Initialize"/> a use throws <see cref="InvalidOperationException"/>.</summary>
    public static FileProvider Files
    {
        get => _files ?? throw NotInitialized(nameof(Files));
        private set => _files = value;
    }

    /// <summary>Texts and objects built into the application; until <see cref="Initialize"/> a use throws.</summary>
    public static ResourcesProvider Resources
    {
        get => _resources ?? throw NotInitialized(nameof(Resources));
        private set => _resources = value;
    }

    /// <summary>HTTP servers over the host list; until <see cref="Initialize"/> a use throws.</summary>
    public static ServerProvider Server
    {
        get => _server ?? throw NotInitialized(nameof(Server));
        private set => _server = value;
    }

    /// <summary>Files shipped as streaming assets; until <see cref="Initialize"/> a use throws.</summary>
    public static StreamingAssetsProvider Streaming
    {
        get => _streaming ?? throw NotInitialized(nameof(Streaming));
        private set => _streaming = value;
    }

    /// <summary>The scheduler of ordered load and save tasks; until <see cref="Initialize"/> a use throws.</summary>
    public static OrderTask OrderTask
    {
        get => _orderTask ?? throw NotInitialized(nameof(OrderTask));
        private set => _orderTask = value;
    }

    /// <summary>Whether <see cref="Initialize"/> has made the providers.</summary>
    public static bool IsInitialized => _files is not null;

    /// <summary>The data manager's settings, read by <see cref="Initialize"/>.</summary>
    public static DataManagerSettings Settings { get; private set; } = new();

    /// <summary>The application's persistent data folder, asked of the platform at each read.</summary>
    public static string PersistentPath => Application.PersistentDataPath;

    /// <summary>Reads the settings and creates the providers and the scheduler. Called once at start-up, before any
    /// load or save; a second call replaces them all.</summary>
    public static void Initialize()
    {
        Settings = DataManagerSettings.LoadOrDefault();
        ServerProvider.Settings = Settings;
        Files = new FileProvider();
        Resources = new ResourcesProvider();
        Server = new ServerProvider();
        Streaming = new StreamingAssetsProvider(Files, Server);
        OrderTask = new OrderTask(Server, Files, Resources, Streaming);
    }

    /// <summary>Creates each folder, with any missing parents, unless it exists.</summary>
    public static void InitFolder(params string[] folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        foreach (var folder in folders)
        {
            FileExtensions.CreateDirectoryIfNull(folder);
        }
    }

    /// <summary>
    /// Downloads the address <paramref name="from"/> (a streaming-assets address or a URL on an accepted host) and
    /// stores the bytes in the local file <paramref name="to"/>. A file with content stays unless
    /// <paramref name="replace"/>; it is replaced only after a successful download and save, so a failed copy leaves
    /// it as it was. <paramref name="onLoaded"/> gets the bytes before they are written (nothing when the download
    /// failed); <paramref name="endCallback"/> gets the result once the copy is over. Returns at once. The download
    /// takes the content-bundle body limit of <see cref="ServerProvider.Settings"/>; a larger file fails the copy.
    /// </summary>
    public static void CopyFileFromStreaming(string from, string to, bool replace, Action<bool>? endCallback, Action<byte[]?>? onLoaded) =>
        RoutineHost.StartRoutineStatic(CopyRoutine(
            from, to, replace, ServerAnswerKind.Bundle, endCallback, onLoaded, static bytes => bytes, Files.SaveBytesAsync));

    /// <summary>As <see cref="CopyFileFromStreaming"/>, for a JSON file stored as a binary record: the text is read
    /// into a <typeparamref name="T"/>, which <paramref name="onLoaded"/> receives before it is written. Text that
    /// is not valid JSON for the type is a failed download, and so is text over the text body limit.</summary>
    public static void CopyJsonFromStreamingToBinary<T>(string from, string to, bool replace, Action<bool>? endCallback, Action<T?>? onLoaded) =>
        RoutineHost.StartRoutineStatic(CopyRoutine(
            from,
            to,
            replace,
            ServerAnswerKind.Text,
            endCallback,
            onLoaded,
            static bytes => DataFormats.ParseJson<T>(FileProvider.Decode(bytes)),
            (path, value, onSaved) => Files.SaveBinaryAsync(path, value!, onSaved)));

    /// <summary>The address of one page of the attribution service's event tokens for "gp" or "ios"; the empty
    /// text for any other platform, or while the keys asset or the dashboard host is missing.</summary>
    public static string GetAdjustTokensUrl(string platform, int page)
    {
        if (platform is not ("gp" or "ios"))
        {
            return "";
        }

        var keys = Engine.Assets.Resources.Current?.Load<AdjustKeys>(AdjustKeys.ResourcePath);
        var key = platform == "gp" ? keys?.GooglePlayKey : keys?.IosKey;
        var host = Settings.AttributionDashboardHost;
        if (string.IsNullOrEmpty(key) || Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            return "";
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"https://{host}/dashboard/api/apps/{Uri.EscapeDataString(key)}/event_types?include_archived=false&page={page}&per=30");
    }

    /// <summary>Forgets the providers, the scheduler and the settings, as before <see cref="Initialize"/>.</summary>
    internal static void ResetForTests()
    {
        _files = null;
        _resources = null;
        _server = null;
        _streaming = null;
        _orderTask = null;
        Settings = new DataManagerSettings();
    }

    private static InvalidOperationException NotInitialized(string member) =>
        new($"DM.Initialize has not run: call it at start-up before using DM.{member}.");

    private static IEnumerator CopyRoutine<T>(
        string from,
        string to,
        bool replace,
        ServerAnswerKind kind,
        Action<bool>? endCallback,
        Action<T?>? onLoaded,
        Func<byte[], T?> read,
        Action<string, T, Action<bool>> save)
    {
        if (!replace && HasContent(to))
        {
            endCallback?.Invoke(false);
            yield break;
        }

        WebRequest? request = null;
        if (ServerProvider.IsAcceptedUrl(from))
        {
            request = WebRequest.Get(GameHost.RequireCurrent().MainThreadQueue, from);
            request.MaxBodyBytes = ServerProvider.Settings.BodyLimits.For(kind);
            yield return request.Send();
        }
        else
        {
            Log.Error($"[DM] copy source refused: {WebRequest.LogSafeUrl(from)}");
        }

        var value = request is { Result: WebRequestResult.Success, Bytes.Length: > 0 } ? read(request.Bytes) : default;
        if (value is null)
        {
            onLoaded?.Invoke(default);
            endCallback?.Invoke(false);
            yield break;
        }

        onLoaded?.Invoke(value);
        _ = MainThreadDispatcher.Instance;
        save(to, value, saved => MainThreadDispatcher.Enqueue(() => endCallback?.Invoke(saved)));
    }

    private static bool HasContent(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists && file.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
