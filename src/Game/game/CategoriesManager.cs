using Client.Core;
using Dravolt.Localizations;
using Dravolt.Tools;
using Engine;
using Engine.DI;

namespace Client.Managers;

/// <summary>
/// Holds the categories for the screens: the saved file or the shipped copy first, then the content servers'
/// version check, download and merge. <see cref="IsReady"/> tells that a record is available; start-up waits for it
/// through <see cref="WaitUntilReady"/>, which gives up after a time-out, and <see cref="Reload"/> tries again.
/// Main thread only.
/// </summary>
public class CategoriesManager : IInitializable
{
    /// <summary>How long start-up waits for the categories by default before it offers a retry.</summary>
    public const double DefaultReadyTimeoutSeconds = 15;

    private static CategoriesInfo? _categoriesInfo;

    private readonly AppData _appData;
    private readonly List<CategoryInfo> _regularCategories = [];
    private readonly List<CategoryInfo> _premiumCategories = [];
    private IChangeLanguageListener? _gameManager;

    static CategoriesManager() => HostState.Register(typeof(CategoriesManager), ResetForTests);

    public CategoriesManager(AppData appData) => _appData = appData ?? throw new ArgumentNullException(nameof(appData));

    /// <summary>What the game manager does after a language change reloaded the categories (it reloads the level
    /// in progress).</summary>
    public interface IChangeLanguageListener
    {
        void OnChangeLanguage();
    }

    /// <summary>Raised when the list changed.</summary>
    public event Action? OnUpdated;

    /// <summary>A categories record is available; never false again once true.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>The record's map, key to category, in record order.</summary>
    public Dictionary<string, CategoryInfo> AllCategories => _categoriesInfo?.Categories ?? [];

    public IReadOnlyList<CategoryInfo> RegularCategories => _regularCategories;

    public IReadOnlyList<CategoryInfo> PremiumCategories => _premiumCategories;

    /// <summary>The version of the categories held: the file's, the server's after a merge, or the smallest number
    /// right after a language change.</summary>
    public static long LastUpdate => _categoriesInfo?.LastUpdate ?? long.MinValue;

    /// <summary>False when there is no record or no such category.</summary>
    public static bool IsPremium(string key) =>
        _categoriesInfo?.Categories is { } map && map.TryGetValue(key, out var info) && info.IsPremium;

    public void Initialize()
    {
        _appData.SetCategoryManager(this);
        LoadLocalData(null);
        LocalizationManager.OnChangeLanguageEvent -= OnChangeLanguage;
        LocalizationManager.OnChangeLanguageEvent += OnChangeLanguage;
    }

    /// <summary>The game manager, told after a language change reloaded the categories when it implements
    /// <see cref="IChangeLanguageListener"/>.</summary>
    public void SetGameManager(GameManager gameManager) => _gameManager = gameManager as IChangeLanguageListener;

    public CategoryInfo? GetCategoryInfo(string key) => AllCategories.GetValueOrDefault(key);

    /// <summary>
    /// Completes true once the categories are ready, or false when <paramref name="timeoutSeconds"/> of real time
    /// passed first; start-up then offers a retry (<see cref="Reload"/>) and waits again.
    /// </summary>
    public static Task<bool> WaitUntilReady(double timeoutSeconds = DefaultReadyTimeoutSeconds)
    {
        var until = Time.RealtimeSinceStartup + timeoutSeconds;
        return Tasks.WaitUntil(() => IsReady || Time.RealtimeSinceStartup >= until).ContinueWith(
            static _ => IsReady, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The retry of start-up: loads the local categories again and, when connected, checks the servers.</summary>
    public void Reload() => LoadLocalData(null);

    /// <summary>
    /// The saved file or the shipped copy; then, when connected, the servers' check with <paramref name="endCallback"/>.
    /// Offline the check waits for the connection and <paramref name="endCallback"/> is not called.
    /// </summary>
    public void LoadLocalData(Action? endCallback)
    {
        _appData.LoadLocalCategories(info =>
        {
            if (info is not null)
            {
                _categoriesInfo = info;
                RebuildLists();
                IsReady = true;
            }

            if (NetworkConnectionChecker.IsConnected)
            {
                TryLoadServerData(endCallback);
            }
            else
            {
                NetworkConnectionChecker.OnInternetConnected += TryLoadServerData;
            }
        });
    }

    public void TryLoadServerData() => TryLoadServerData(null);

    /// <summary>Asks the servers for the categories version and downloads and merges the categories when it is newer.</summary>
    public void TryLoadServerData(Action? endCallback)
    {
        NetworkConnectionChecker.OnInternetConnected -= TryLoadServerData;
        _appData.GetServerCategoriesVersion(version =>
        {
            _categoriesInfo ??= new CategoriesInfo();
            if (version >= 0 && _categoriesInfo.LastUpdate < version)
            {
                _appData.LoadServerCategories(server => Merge(server, version, endCallback));
            }
            else
            {
                endCallback?.Invoke();
            }
        });
    }

    private void Merge(Dictionary<string, CategoryInfo>? server, long version, Action? endCallback)
    {
        if (server is null)
        {
            endCallback?.Invoke();
            return;
        }

        var record = _categoriesInfo ??= new CategoriesInfo();
        record.LastUpdate = version;
        var old = record.Categories;
        if (old is not null)
        {
            var level = AppData.PlayerLevel;
            foreach (var (key, info) in server)
            {
                if (!old.ContainsKey(key) && info.OpenedFrom >= level)
                {
                    info.MinLevel = level;
                }
            }
        }

        // A stable sort: equal opening levels keep the server's order.
        record.Categories = server.OrderBy(pair => pair.Value.OpenedFrom).ToDictionary(pair => pair.Key, pair => pair.Value, StringComparer.Ordinal);
        RebuildLists();
        AppData.IsNeedUpdateCategoriesWeight = true;
        IsReady = true;
        OnUpdated?.Invoke();
        _appData.SaveCategories(record);
        endCallback?.Invoke();
    }

    private void RebuildLists()
    {
        _premiumCategories.Clear();
        _regularCategories.Clear();
        foreach (var info in AllCategories.Values)
        {
            (info.IsPremium ? _premiumCategories : _regularCategories).Add(info);
        }

        foreach (var info in _premiumCategories.Concat(_regularCategories))
        {
            if (!TexturesManager.ContainsTexture(info.Key))
            {
                _appData.LoadCategoryPreview(info.Key, static _ => { });
            }
        }
    }

    private void OnChangeLanguage()
    {
        if (_categoriesInfo is not null)
        {
            _categoriesInfo.Categories = [];
            _categoriesInfo.LastUpdate = long.MinValue;
        }

        _premiumCategories.Clear();
        _regularCategories.Clear();
        LoadLocalData(() =>
        {
            _gameManager?.OnChangeLanguage();
            OnUpdated?.Invoke();
        });
    }

    /// <summary>Holds <paramref name="info"/> as the categories, without files or pictures (demo scenes and tests).</summary>
    public void UseCategories(CategoriesInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _categoriesInfo = info;
        _premiumCategories.Clear();
        _regularCategories.Clear();
        foreach (var category in info.Categories.Values)
        {
            (category.IsPremium ? _premiumCategories : _regularCategories).Add(category);
        }
    }

    internal static void ResetForTests()
    {
        _categoriesInfo = null;
        IsReady = false;
    }
}
