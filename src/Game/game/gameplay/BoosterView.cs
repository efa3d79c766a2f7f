/*
 * Shows one booster button and decides what a tap on it does. Start writes the price and hooks
 * OnClick, which compares the stored crystals with Cost and either raises the tap through
 * BoostersManager or pauses the game and opens a popup. No crystals are deducted here; the tap is
 * only announced. Field calls SetActiveInput for each question, and that keeps the button's input
 * and its look in step through SetState.
 */
using System.Globalization;
using Client.Core;
using Client.Managers;
using Client.Popups;
using Client.Shop;
using Dravolt.Audio;
using Dravolt.Tools;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Client.Gameplay;

/// <summary>
/// A booster button of the question field with its price. A tap the player can pay for goes to the boosters
/// manager and switches the button off; otherwise the countdown holds while the out-of-crystals popup is open.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class BoosterView : Component, IAutoInjectable
{
    [Inject]
    public ShopContainer? _shopContainer;

    [Inject]
    public WindowsManager? _windowsManager;

    [Inject]
    public GameManager? _gameManager;

    public CurrencyType _currencyType = CurrencyType.HalfAnswers;
    public Button? _button;
    public Graphic? _icon;
    public Label? _title;
    public Label? _costTitle;
    public GameObject? _costObject;
    public GameObject? _shadowObject;
    public Color _activeColor = Color.White;
    public Color _inactiveColor = Color.White;
    public RectTransform? _mainRectTransform;
    public RectTransform? _wrapperRectTransform;

    /// <summary>
    /// Starts as Active, the enum's zero value, before any SetState call; the colours and badges
    /// are applied only by that call.
    /// </summary>
    private BoosterState _state;
    /// <summary>
    /// True while OnClick is attached, so the listener is added once and removed only if it was
    /// added.
    /// </summary>
    private bool _hooked;

    public enum BoosterState
    {
        Active = 0,
        Inactive = 1,
    }

    public CurrencyType CurrencyType => _currencyType;

    public RectTransform? MainRectTransform => _mainRectTransform;

    public RectTransform? WrapperRectTransform => _wrapperRectTransform;

    public BoosterState State => _state;

    /// <summary>The booster's price in crystals.</summary>
    public int Cost => AppData.GetBoosterCost(_currencyType);

    /// <summary>Whether the stored crystals pay the price.</summary>
    public bool CanUseBooster => _shopContainer?.GetCurrencyCount(CurrencyType.Crystals) >= Cost;

    public bool IsInteractable => _button is { Interactable: true };

    /// <summary>Takes taps and looks active, or neither.</summary>
    public void SetActiveInput(bool state)
    {
        if (_button is not null)
        {
            _button.Interactable = state;
        }

        // Runs even without a button, so the state and look still follow the request.
        SetState(state ? BoosterState.Active : BoosterState.Inactive);
    }

    public void SetState(BoosterState state)
    {
        Color color;
        bool badges;
        switch (state)
        {
            case BoosterState.Active:
                (color, badges) = (_activeColor, true);
                break;
            case BoosterState.Inactive:
                (color, badges) = (_inactiveColor, false);
                break;
            default:
                // An undefined value leaves the state, colours and badges as they were.
                return;
        }

        _state = state;
        if (_icon is not null)
        {
            _icon.Color = color;
        }

        if (_title is not null)
        {
            _title.Color = color;
        }

        // The price and shadow are shown only while the booster is active.
        _costObject?.SetActive(badges);
        _shadowObject?.SetActive(badges);
    }

    /// <summary>The tap: the booster when it can be paid, else the out-of-crystals popup over a held countdown.</summary>
    public void OnClick()
    {
        // The currency is a template setting and could name something else, such as Crystals; this
        // stops it before any sound, pause or event.
        if (_currencyType is not (CurrencyType.HalfAnswers or CurrencyType.PeopleVoice))
        {
            throw new ArgumentOutOfRangeException(nameof(_currencyType), _currencyType, "A booster button holds a booster.");
        }

        // An exact match pays: with a price of 50, 50 crystals pass and 49 do not. Without a shop
        // container the comparison with null is false, so the tap takes the popup path.
        if (CanUseBooster)
        {
            AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Hint);
            BoostersManager.Instance.ClickBooster(_currencyType);
            // Comes after the event, whose subscribers run synchronously, so the button ends
            // inactive whatever state they set during the call.
            SetActiveInput(false);
            return;
        }

        AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Tap);
        _gameManager?.SetPauseGameplay(true);
        var placement = _currencyType == CurrencyType.HalfAnswers
            ? GameConstants.AdsPlacement.GameScreenBoosterHalf
            : GameConstants.AdsPlacement.GameScreenBoosterVote;
        if (_windowsManager is null)
        {
            // The pause is already on and no popup will come to lift it, so it is released here.
            _gameManager?.SetPauseGameplay(false);
            return;
        }

        // The callback is what lets the countdown run again; dropping it would leave the game
        // paused by this tap.
        _windowsManager.OpenWindow<NotEnoughCrystalsWindow>().Initialize(placement, () => _gameManager?.SetPauseGameplay(false));
    }

    protected override void Start()
    {
        if (_costTitle is not null)
        {
            _costTitle.Text = Cost.ToString(CultureInfo.InvariantCulture);
        }

        if (_button is not null && !_hooked)
        {
            _button.OnClick.AddListener(OnClick);
            _hooked = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _hooked)
        {
            _button.OnClick.RemoveListener(OnClick);
            _hooked = false;
        }
    }
}
