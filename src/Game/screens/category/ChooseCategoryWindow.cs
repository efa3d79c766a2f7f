/*
 * Runs the category choice before a classic level. Initialize readies category lists, weight
 * tables and prices, and OnShowed then calls FillCategories, which draws an offer or shows the
 * cached one again and starts the reveal. A tap goes through OnClickCategory, where life and
 * network are checked, to a LevelRequest that fetches the questions and hands them to StartLevel,
 * which swaps this window for the game window. The cached offer outlives hiding and goes only on a
 * reroll, a level start or OnChangeLanguage. Construct has to run before Initialize, since it
 * supplies the managers and the level source.
 */
using System.Globalization;
using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Shop;
using Client.UI;
using Dravolt;
using Dravolt.Ads;
using Dravolt.Analytics;
using Dravolt.Localizations;
using Dravolt.Store;
using Dravolt.Tabs;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using Tools.Extensions;
using UI;

namespace Client.Views;

/// <summary>
/// The screen every classic level begins on: regular categories drawn by weight and one premium category that costs
/// crystals, a paid reroll, and the road from a tapped category to the game window.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class ChooseCategoryWindow : BaseWindowAnimatedPosAlpha
{
    /// <summary>
    /// Passed to DecreaseCategoryWeight once for each new draw, for the premium category as well as
    /// the regular ones.
    /// </summary>
    public const float RegularOfferFactor = 1.25f;
    /// <summary>
    /// Passed to DecreaseCategoryWeight when a level of the category starts, in addition to the
    /// step already made when it was offered.
    /// </summary>
    public const float PlayedFactor = 1.1f;
    public const float RerollDelaySeconds = 0.1f;
    public const float TopPanelFadeSeconds = 0.3f;
    public const string RerollPlacement = "category_screen_reroll";
    public const string PremiumPlacement = "category_screen_premium";
    public const string NoLivesPlacement = "category_screen_no_lives";

    private AppData? _appData;
    private CategoriesManager? _categoriesManager;
    private GameManager? _gameManager;
    private ShopContainer? _shopContainer;
    /// <summary>
    /// Set by SetLevelSource or, if still null, by Construct; a tap while it is null ends in
    /// onError without a level.
    /// </summary>
    private ICategoryLevelSource? _levels;

    public CanvasGroup? _topPanelCanvasGroup;
    public LivesPanel? _livesPanel;
    public CrystalPanel? _crystalPanel;
    /// <summary>
    /// The order matters: the last button is the premium one and those before it are regular. Four
    /// buttons give three regular categories and one premium.
    /// </summary>
    public AnimatedMaskButton[] _categoryButtons = [];
    public Label? _premiumCategoryPriceText;
    public Button? _reRollButton;
    public Label? _reRollPriceText;

    private List<CategoryInfo>? _regularOpenedCategories;
    private List<CategoryInfo>? _premiumOpenedCategories;
    private CategoryInfo? _regularNewCategory;
    private CategoryInfo? _premiumNewCategory;
    /// <summary>
    /// OnChangeLanguage drops both tables. While a table is null, FillCategories makes no draw from
    /// it, so Initialize has to rebuild it first.
    /// </summary>
    private OrderedDictionary<CategoryInfo, float>? _regularCategoriesWeight;
    private OrderedDictionary<CategoryInfo, float>? _premiumCategoriesWeight;
    private int _premiumCategoryPrice;
    private int _reRollPrice;
    /// <summary>
    /// Kept while the window is hidden, so closing and reopening shows the same categories and does
    /// not touch their weights again.
    /// </summary>
    private List<CategoryInfo>? _selectedCacheCategories;
    private CategoryInfo? _premiumCacheCategory;
    private Sequence? _animation;
    private Action? _onStartHide;
    private bool _onStartHideNeedOnlyIfStartGame;
    /// <summary>
    /// Set once a tap has passed its checks and loading begins, and cleared only by Initialize.
    /// OnStartHide reads it to tell a plain close from a hide after a load attempt.
    /// </summary>
    private bool _flagHideAction;
    private bool _subscribed;
    /// <summary>
    /// Open only while a level has to be downloaded; CloseLoader resets it to null so that a later
    /// request can open a new one.
    /// </summary>
    private LevelLoaderWindow? _loader;

    /// <summary>The regular categories on offer, or none.</summary>
    public IReadOnlyList<CategoryInfo>? SelectedCategories => _selectedCacheCategories;

    public CategoryInfo? PremiumCategory => _premiumCacheCategory;

    public IReadOnlyDictionary<CategoryInfo, float>? RegularWeights => _regularCategoriesWeight;

    public IReadOnlyDictionary<CategoryInfo, float>? PremiumWeights => _premiumCategoriesWeight;

    public int PremiumCategoryPrice => _premiumCategoryPrice;

    public int ReRollPrice => _reRollPrice;

    /// <summary>The reveal of the buttons is running.</summary>
    public bool IsRevealing => _animation is { IsActive: true };

    /// <summary>
    /// Hands the shared services to the window and then to its panels and buttons. GameManager and
    /// LivesController are optional: without them the calls that use them are skipped, while the
    /// other services are resolved as required.
    /// </summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _appData = scope.Resolve<AppData>();
        _categoriesManager = scope.Resolve<CategoriesManager>();
        _gameManager = scope.TryResolve<GameManager>(out var gameManager) ? gameManager : null;
        _shopContainer = scope.Resolve<ShopContainer>();
        // Assigned only when empty, so a source given through SetLevelSource before injection is
        // kept.
        _levels ??= new AppDataLevelSource(_appData);
        _crystalPanel?.Construct(_shopContainer);
        if (scope.TryResolve<LivesController>(out var lives) && lives is not null)
        {
            _livesPanel?.Construct(lives);
        }

        foreach (var button in _categoryButtons)
        {
            button.Construct(_appData);
        }
    }

    /// <summary>Takes the levels from <paramref name="source"/> in place of the application data (demo scenes and tests).</summary>
    public void SetLevelSource(ICategoryLevelSource source) => _levels = source ?? throw new ArgumentNullException(nameof(source));

    protected override void Awake()
    {
        base.Awake();
        // The flag pairs one subscription with one removal in OnDestroy. The event is static, so a
        // handler left behind would keep the destroyed window referenced and still be called.
        if (!_subscribed)
        {
            LocalizationManager.OnChangeLanguageEvent += OnChangeLanguage;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LocalizationManager.OnChangeLanguageEvent -= OnChangeLanguage;
            _subscribed = false;
        }

        _animation?.Kill();
        base.OnDestroy();
    }

    /// <summary>Readies an opening: lists, weights and prices; <paramref name="onStartHide"/> runs when the window starts to hide (with <paramref name="onStartHideNeedOnlyIfStartGame"/> only after a level load began).</summary>
    public void Initialize(Action? onStartHide, bool onStartHideNeedOnlyIfStartGame)
    {
        // The reset has to come before the lists are prepared below, so that they and the weights
        // are built from nothing instead of from the old categories. The shared flag is then
        // lowered, so the next opening keeps its cached offer.
        if (AppData.IsNeedUpdateCategoriesWeight)
        {
            OnChangeLanguage();
            AppData.IsNeedUpdateCategoriesWeight = false;
        }

        AnalyticsManager.GameMode = GameMode.Classic;
        foreach (var button in _categoryButtons)
        {
            button.SetDefaultState();
        }

        _onStartHide = onStartHide;
        _onStartHideNeedOnlyIfStartGame = onStartHideNeedOnlyIfStartGame;
        // Cleared for each opening; otherwise a load begun in an earlier one would let the hide
        // callback run after a plain close.
        _flagHideAction = false;
        var level = AppData.PlayerLevel;
        var regular = _categoriesManager?.RegularCategories ?? [];
        var premium = _categoriesManager?.PremiumCategories ?? [];
        _regularOpenedCategories = PrepareCategoriesList(_regularOpenedCategories, regular, level, out _regularNewCategory);
        _premiumOpenedCategories = PrepareCategoriesList(_premiumOpenedCategories, premium, level, out _premiumNewCategory);
        InitializeCategoriesWeight(ref _regularCategoriesWeight, _regularOpenedCategories);
        InitializeCategoriesWeight(ref _premiumCategoriesWeight, _premiumOpenedCategories);
        _reRollPrice = RemoteInfo.GetInt(RemoteKey.re_roll_price);
        _premiumCategoryPrice = RemoteInfo.GetInt(RemoteKey.premium_category_price);
        SetText(_reRollPriceText, _reRollPrice.ToCurrencyString());
        SetText(_premiumCategoryPriceText, _premiumCategoryPrice.ToCurrencyString());
        if (_reRollButton is not null)
        {
            // Removing first keeps a single listener when Initialize runs twice without a hide
            // between, so one tap cannot pay for two rerolls.
            _reRollButton.OnClick.RemoveListener(OnClickReRoll);
            _reRollButton.OnClick.AddListener(OnClickReRoll);
        }

        AnalyticsManager.CategoryPopupShow();
    }

    /// <summary>The player closed the window.</summary>
    public override Sequence Close()
    {
        AnalyticsManager.CategoryPopupAction("close", "null", 0);
        AnalyticsManager.GameMode = GameMode.None;
        return base.Close();
    }

    public override void OnStartShow()
    {
        base.OnStartShow();
        _livesPanel?.OnActivate();
        _crystalPanel?.OnActivate();
        if (_topPanelCanvasGroup is not null)
        {
            _topPanelCanvasGroup.Alpha = 0f;
            _topPanelCanvasGroup.TweenFade(1f, TopPanelFadeSeconds);
        }
    }

    public override void OnShowed()
    {
        base.OnShowed();
        // On the first opening both key lists are null and a draw follows. With an offer still
        // cached, FillCategories skips the draw and only shows it again.
        var previousRegular = _selectedCacheCategories?.Select(c => c.Key).ToList();
        var previousPremium = _premiumCacheCategory is null ? null : new List<string> { _premiumCacheCategory.Key };
        FillCategories(previousRegular, previousPremium, true);
    }

    public override void OnStartHide()
    {
        base.OnStartHide();
        // With the "only if start game" option on and no load begun, the callback is skipped; with
        // the option off it runs on every hide.
        if (!_onStartHideNeedOnlyIfStartGame || _flagHideAction)
        {
            _onStartHide?.Invoke();
        }

        _topPanelCanvasGroup?.TweenFade(0f, TopPanelFadeSeconds);
    }

    public override void OnHided()
    {
        base.OnHided();
        _reRollButton?.OnClick.RemoveListener(OnClickReRoll);
        foreach (var button in _categoryButtons)
        {
            button.Dispose();
        }

        _livesPanel?.OnDeactivate();
        _crystalPanel?.OnDeactivate();
        // Initialize works these out again through its out arguments, so they last for one
        // opening. The offer itself is left in place here.
        _regularNewCategory = null;
        _premiumNewCategory = null;
        _animation?.Complete();
        _animation?.Kill();
        // Dropping the reference also makes IsRevealing false.
        _animation = null;
    }

    /// <summary>Forgets lists, weights and the offer (a language change or new categories from the server).</summary>
    public void OnChangeLanguage()
    {
        // The cached offer has to go together with the lists and tables, because it holds the same
        // CategoryInfo objects. Buttons on screen are not redrawn here; the new state shows with
        // the next Initialize and FillCategories.
        _regularOpenedCategories = null;
        _premiumOpenedCategories = null;
        _regularCategoriesWeight = null;
        _premiumCategoriesWeight = null;
        _selectedCacheCategories = null;
        _premiumCacheCategory = null;
        _regularNewCategory = null;
        _premiumNewCategory = null;
    }

    /// <summary>
    /// Fills the buttons: the offer on screen again, or a new draw for the regular buttons and the premium one.
    /// A draw that comes back short leaves the remaining buttons in their empty look.
    /// </summary>
    public void FillCategories(IReadOnlyList<string>? previousRegularKeys, IReadOnlyList<string>? previousPremiumKeys, bool forceMath)
    {
        foreach (var button in _categoryButtons)
        {
            button.Dispose();
        }

        // Without this exit an empty array would give a regular count of -1, and the index from
        // the end below would throw.
        if (_categoryButtons.Length == 0)
        {
            return;
        }

        var regularCount = _categoryButtons.Length - 1;
        _selectedCacheCategories ??= [];
        // A draw happens only when no regular offer is cached. The regular and premium parts are
        // tested separately, so one can be drawn anew while the other is kept.
        if (_selectedCacheCategories.Count == 0 && _regularCategoriesWeight is not null)
        {
            var drawn = GetRandomCategories(_regularCategoriesWeight, _regularNewCategory, regularCount, previousRegularKeys, forceMath);
            if (drawn is { Count: > 0 })
            {
                // Take caps the draw at the number of regular buttons, so no category has its
                // weight changed without being shown.
                _selectedCacheCategories.AddRange(drawn.Take(regularCount));
                DecreaseCategoryWeight(_regularCategoriesWeight, _selectedCacheCategories, RegularOfferFactor);
            }
        }

        for (var i = 0; i < regularCount; i++)
        {
            var button = _categoryButtons[i];
            // The list index is also the button index. With three regular buttons and two
            // categories drawn, buttons 0 and 1 are filled and button 2 gets the default state.
            if (i < _selectedCacheCategories.Count)
            {
                var category = _selectedCacheCategories[i];
                button.Initialize(category, OnClickRegularCategory, false);
                button.PrepareAnimation(category.Color, category.Name, category.Key);
            }
            else
            {
                button.SetDefaultState();
            }
        }

        var premiumButton = _categoryButtons[^1];
        // Asks for one category. A null or empty result fails the pattern, leaves the cache null
        // and sends the button to its default state below.
        if (_premiumCacheCategory is null && _premiumCategoriesWeight is not null
            && GetRandomCategories(_premiumCategoriesWeight, _premiumNewCategory, 1, previousPremiumKeys, false) is { Count: > 0 } premium)
        {
            _premiumCacheCategory = premium[0];
            DecreaseCategoryWeight(_premiumCategoriesWeight, _premiumCacheCategory, RegularOfferFactor);
        }

        if (_premiumCacheCategory is { } shown)
        {
            premiumButton.Initialize(shown, OnClickPremiumCategory, true);
            premiumButton.PrepareAnimation(shown.Color, shown.Name, shown.Key);
        }
        else
        {
            premiumButton.SetDefaultState();
        }

        Reveal();
    }

    /// <summary>
    /// Locks all buttons, then unmasks the filled ones one after another. Each accepts taps as soon
    /// as its own mask animation ends, so the first can be tapped while later ones are still
    /// covered.
    /// </summary>
    private void Reveal()
    {
        foreach (var button in _categoryButtons)
        {
            button.SetInteractable(false);
        }

        // An earlier reveal is killed first, so that two sequences do not drive the same buttons.
        _animation?.Kill();
        var sequence = Tween.Sequence().SetTarget(this);
        foreach (var button in _categoryButtons)
        {
            // An empty button keeps its empty look and takes no taps.
            if (button.CategoryInfo is null)
            {
                continue;
            }

            sequence.Append(button.MaskAnimation(0f, true));
            // The loop variable is new on each pass, so every callback unlocks its own button and
            // not the last one.
            sequence.AppendCallback(() => button.SetInteractable(true));
        }

        _animation = sequence;
    }

    /// <summary>Pays for a new offer, which keeps out one of the old regular categories and the old premium one.</summary>
    public void OnClickReRoll()
    {
        // Payment comes first: if it fails, the popup opens and the offer stays as it was.
        if (_shopContainer is null || !_shopContainer.UseCurrencyCount(CurrencyType.Crystals, _reRollPrice))
        {
            WindowsManager?.OpenWindow<NotEnoughCrystalsWindow>().Initialize(RerollPlacement, null);
            return;
        }

        AnalyticsManager.CategoryPopupAction("reroll", "", 0);
        AnalyticsManager.HintSpend("", 0, "", -1, -1,
            new BuyProductSink("gems", "reroll") { Currency = "unit", Amount = _reRollPrice }, new BuyProductSource("", "", "", 0));
        _animation?.Complete();
        // The keys are copied before the cache is emptied. ToList is needed because Clear empties
        // the very list the keys come from.
        var previousPremium = _premiumCacheCategory is null ? null : new List<string> { _premiumCacheCategory.Key };
        var previousRegular = _selectedCacheCategories?.Select(c => c.Key).ToList();
        _selectedCacheCategories?.Clear();
        _premiumCacheCategory = null;
        foreach (var button in _categoryButtons)
        {
            // Taps stay locked during the short delay, while the buttons still show the old offer;
            // Reveal unlocks them again.
            button.SetInteractable(false);
        }

        Tween.Sequence().SetTarget(this).AppendInterval(RerollDelaySeconds)
            .AppendCallback(() => FillCategories(previousRegular, previousPremium, false));
    }

    public void OnClickRegularCategory(CategoryInfo category)
    {
        ArgumentNullException.ThrowIfNull(category);
        AnalyticsManager.CategoryPopupAction("choose", category.Key, category.IsPremium ? 1 : 0);
        // Nothing was paid for a regular category, so there is no onError action to run when
        // loading fails.
        OnClickCategory(category, _regularCategoriesWeight, null);
    }

    /// <summary>
    /// The premium category: lives and (for a played category) the network are checked before the price is taken;
    /// once taken, the price comes back on every way that does not start the level.
    /// </summary>
    public void OnClickPremiumCategory(CategoryInfo category)
    {
        ArgumentNullException.ThrowIfNull(category);
        // These checks repeat those in OnClickCategory on purpose of order: here they come before
        // payment, so a player without a life or a connection is not charged at all.
        if (!HasLife())
        {
            OpenNoLives();
            return;
        }

        if (NeedsNetwork(category) && !NetworkConnectionChecker.IsConnected)
        {
            // Continuing runs the whole method again, including the life check. Closing needs no
            // action because no price has been taken yet.
            OpenOops("no_internet", () => OnClickPremiumCategory(category), null);
            return;
        }

        // A local copy keeps the refund equal to the sum paid, even if Initialize reads a
        // different price before loading fails.
        var price = _premiumCategoryPrice;
        if (_shopContainer is null || !_shopContainer.UseCurrencyCount(CurrencyType.Crystals, price))
        {
            WindowsManager?.OpenWindow<NotEnoughCrystalsWindow>().Initialize(PremiumPlacement, null);
            return;
        }

        AnalyticsManager.CategoryPopupAction("choose", category.Key, category.IsPremium ? 1 : 0);
        AnalyticsManager.HintSpend("", 1, "", -1, -1,
            new BuyProductSink("gems", "premium_category") { Currency = "unit", Amount = price }, new BuyProductSource("", "", "", 0));
        // Shared by every call of the closure below, so one payment is refunded at most once. At a
        // price of 100, a second failure report adds nothing.
        var refunded = false;
        OnClickCategory(category, _premiumCategoriesWeight, () =>
        {
            if (!refunded)
            {
                refunded = true;
                OnLoadingError(price);
            }
        });
    }

    /// <summary>Gives a premium price back after a level that did not start.</summary>
    public void OnLoadingError(int price)
    {
        _shopContainer?.AddCurrencyCount(CurrencyType.Crystals, price);
        AnalyticsManager.HintGet(new BuyProductSink("", "") { Currency = "" },
            new BuyProductSource("gems", "error_loading_premium_category", "unit", price));
    }

    /// <summary>Checks a life and the network, makes sure the level's questions are here and starts the level; <paramref name="onError"/> runs on every way that ends without a level.</summary>
    public void OnClickCategory(CategoryInfo category, OrderedDictionary<CategoryInfo, float>? table, Action? onError)
    {
        ArgumentNullException.ThrowIfNull(category);
        if (!HasLife())
        {
            OpenNoLives();
            onError?.Invoke();
            return;
        }

        var levels = _levels;
        if (levels is null)
        {
            onError?.Invoke();
            return;
        }

        var key = category.Key;
        // Read once per tap and handed to the request, so the existence check, preload and
        // question load all address the same level number.
        var state = levels.GetCategoryState(key);
        // At state 0 the connection is not checked, which matches NeedsNetwork; from state 1 on it
        // is required.
        if (state >= 1 && !NetworkConnectionChecker.IsConnected)
        {
            // The retry passes the same onError along, so a premium price already paid is neither
            // charged again nor lost. Closing the popup runs onError and gives it back.
            OpenOops("no_internet", () => OnClickCategory(category, table, onError), onError);
            return;
        }

        // Set before the outcome is known, so the hide callback also runs if this load fails and
        // the player then closes the window.
        _flagHideAction = true;
        var request = new LevelRequest(this, category, table, onError, state);
        // A stored level goes straight to its questions. Otherwise the loader opens and the
        // request goes through last index, preload and then questions.
        if (levels.IsExistLevel(key, state))
        {
            request.TryLoadLevel();
        }
        else
        {
            _loader = WindowsManager?.OpenWindow<LevelLoaderWindow>();
            request.TryLoadLastIndex();
        }
    }

    /// <summary>
    /// Only tests for a life and does not spend one; without a shop container the answer is no.
    /// </summary>
    private bool HasLife() => _shopContainer is not null && _shopContainer.CanUseCurrencyCount(CurrencyType.Life, 1);

    /// <summary>
    /// A missing level source counts as state 0, so no network is asked for here; OnClickCategory
    /// then ends the tap through onError.
    /// </summary>
    private bool NeedsNetwork(CategoryInfo category) => (_levels?.GetCategoryState(category.Key) ?? 0) >= 1;

    private void OpenNoLives() =>
        WindowsManager?.OpenWindow<NotEnoughLivesWindow>().Initialize(NoLivesPlacement, null, null, false);

    private void OpenOops(string reason, Action? onContinue, Action? onClose) =>
        WindowsManager?.OpenWindow<OopsWindow>().Initialize(onContinue, onClose, reason, LockitKey.oops_title, LockitKey.oops_description, LockitKey.oops_btn);

    private void CloseLoader()
    {
        // Can be called when no loader was opened, as happens for a level already on the device.
        if (_loader.IsAlive() && _loader.IsShowing)
        {
            WindowsManager?.Close(_loader);
        }

        _loader = null;
    }

    private void StartLevel(CategoryInfo category, OrderedDictionary<CategoryInfo, float>? table, QuestionInfo[] questions)
    {
        // A null question becomes an empty place in the text: keys a, null, c give "a,,c".
        AnalyticsManager.StartGame(category.Key, category.IsPremium ? 1 : 0, string.Join(",", questions.Select(q => q?.Key)));
        if (table is not null)
        {
            DecreaseCategoryWeight(table, category, PlayedFactor);
        }

        var progress = new CurrentLevelProgress(questions, category.Key, category.IsPremium, LevelRewards());
        _gameManager?.PrepareGame(progress);
        _levels?.SaveCurrentProgress(progress);
        // The offer is used up by the start, so the next opening draws a new one with the changed
        // weights.
        _selectedCacheCategories?.Clear();
        _premiumCacheCategory = null;
        CloseLoader();
        var windows = WindowsManager;
        // The order hides the change from the player: the white screen covers, the windows are
        // swapped, the interstitial call reports back, the white screen hides, and only then does
        // StartGame run. PrepareGame has already received the progress by that time.
        WhiteScreen.Instance.Show(() =>
        {
            windows?.CloseFast(this);
            if (windows is not null)
            {
                var game = windows.GetWindow<GameWindow>();
                game.PreInitializeAnimation(AnimationWindowType.alpha, Side.Left, Side.Right);
                windows.ShowFastWindow(game);
            }

            AdsManager.ShowInterstitial("level_start", _ => WhiteScreen.Instance.Hide(() => _gameManager?.StartGame()));
        });
    }

    /// <summary>Random rewards when this level opens the next category, else none.</summary>
    private Reward[]? LevelRewards()
    {
        var level = AppData.PlayerLevel;
        var all = _categoriesManager?.AllCategories.Values.ToList() ?? [];
        // Takes the first match in the order of AllCategories. At player level 4 with categories
        // opening from 1, 3 and 5, the match is 5, which equals 4 + 1, and the count below covers
        // 1 to 3, giving GetRandomRewards(2). If the match opened from 4 or 6 instead, the result
        // would be null.
        var next = all.FirstOrDefault(c => c.OpenedFrom >= level);
        if (next is null || next.OpenedFrom != level + 1)
        {
            return null;
        }

        return Reward.GetRandomRewards(all.Count(c => c.OpenedFrom >= 1 && c.OpenedFrom <= level - 1));
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>One tap's way to the questions: the last index, the preload and the question load, each with its popup.</summary>
    private sealed class LevelRequest(ChooseCategoryWindow window, CategoryInfo category, OrderedDictionary<CategoryInfo, float>? table, Action? onError, int state)
    {
        /// <summary>
        /// Cannot be null here, because OnClickCategory leaves before creating a request when there
        /// is no source.
        /// </summary>
        private ICategoryLevelSource Levels => window._levels!;

        public void TryLoadLastIndex()
        {
            var key = category.Key;
            var expected = Levels.GetCategoryExpectedState(key);
            // Once the expected count is marked as updated, the index is not downloaded again and
            // the stored count is used.
            if (Levels.GetCategoryExpectedUpdated(key))
            {
                Preload(expected);
                return;
            }

            Levels.LoadLastCategoryIndex(key, text =>
            {
                // Text that is null, empty or not a whole number counts as a failed download, and
                // the popup offers this same step again.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                {
                    FailNoLevels(TryLoadLastIndex);
                    return;
                }

                // Turns the last index into a count and caps it at five per state. Index 7 gives
                // min(8, 5) = 5 at state 1 and min(8, 15) = 8 at state 3.
                var stored = Math.Min(index + 1, 5 * state);
                Levels.SetCategoryExpectedState(key, stored);
                // Marked only after a valid count is stored, so a failed parse leaves the next
                // attempt free to download again.
                Levels.SetCategoryExpectedUpdated(key);
                Levels.UpdateClassicLevelsAfterDownloadExpectedIndex(key, state, stored, p => window._gameManager?.UpdateProgress(p), () =>
                {
                    // Keeps a loader that is already open and opens one only when the field is
                    // empty.
                    window._loader ??= window.WindowsManager?.OpenWindow<LevelLoaderWindow>();
                    Preload(stored);
                });
            });
        }

        public void TryLoadLevel()
        {
            var key = category.Key;
            Levels.LoadQuestions(key, state, Levels.GetCategoryExpectedState(key), questions =>
            {
                // Null and an empty array both mean failure. The retry repeats only the question
                // load, not the index or preload steps.
                if (questions is not { Length: > 0 })
                {
                    FailNoLevels(TryLoadLevel);
                    return;
                }

                window.StartLevel(category, table, questions);
            });
        }

        private void Preload(int expected) =>
            Levels.PreloadLevel(category.Key, state, expected, ok =>
            {
                if (ok)
                {
                    TryLoadLevel();
                }
                else
                {
                    // Restarts from the index step, which goes directly back to preloading once
                    // the count is marked as updated.
                    FailNoLevels(TryLoadLastIndex);
                }
            });

        // Every close of a failed load removes the loader and gives a premium price back.
        private void FailNoLevels(Action retry) => window.OpenOops("no_levels", retry, () =>
        {
            window.CloseLoader();
            // Null for a regular category. A retry does not come through here, so it keeps both
            // the open loader and the price already paid.
            onError?.Invoke();
        });
    }
}
