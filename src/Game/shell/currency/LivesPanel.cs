using Client.Core;
using Engine;
using Engine.DI;
using Engine.UI;

namespace UI;

/// <summary>
/// The lives counter: the count with its restore countdown, or while an unlimited period runs the unlimited sign
/// with that period's countdown (and no tap). Between <see cref="CurrencyItemPanel.OnActivate"/> and
/// <see cref="CurrencyItemPanel.OnDeactivate"/> it follows the lives' per-second and restore events; it hides itself
/// while lives are switched off.
/// </summary>
public class LivesPanel : CurrencyItemPanel
{
    /// <summary>The background, coloured by the state.</summary>
    public Graphic? _bg;

    /// <summary>The unlimited sign.</summary>
    public GameObject? _infinityObject;

    /// <summary>The row of the panel.</summary>
    public HorizontalLayoutGroup? _horizontalLayoutGroup;

    public Color _defaultColor = Color.White;

    /// <summary>The background while an unlimited period runs.</summary>
    public Color _infinityColor = Color.White;

    private ILivesCounter? _livesController;

    private bool _isUpdatingEnabled = true;
    private bool _subscribed;

    /// <summary>Raised by a tap, before the shop opens.</summary>
    public event Action OnClickEvent = () => { };

    public override CurrencyType CurrencyType => CurrencyType.Life;

    /// <summary>Takes the lives the panel shows.</summary>
    [Inject]
    public void Construct(ILivesCounter livesController) => _livesController = livesController;

    public override void OnClick()
    {
        OnClickEvent();
        base.OnClick();
    }

    public override void OnActivate()
    {
        _isUpdatingEnabled = true;
        UpdateView(CurrencyType);
        Subscribe(false);
        Subscribe(true);
    }

    public override void UpdateView(CurrencyType type)
    {
        var lives = _livesController;
        if (!_isUpdatingEnabled || lives is null)
        {
            return;
        }

        if (!lives.IsEnabled)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        if (lives.IsUnlimited)
        {
            UpdateUnlimitedTimer(lives.UnlimitedTimer);
            SetActiveInput(false);
            _plusObject?.SetActive(false);
            _restoreTimerWrapper?.SetActive(true);
            SetBackground(_infinityColor);
            _infinityObject?.SetActive(true);
            SetText("");
            SetRightPadding(_horizontalLayoutGroup, plusShown: false);
            return;
        }

        SetActiveInput(true);
        var plusShown = ShowPlusObject();
        var count = lives.Count;
        SetCountText(count);
        SetBackground(_defaultColor);
        _infinityObject?.SetActive(false);
        SetRightPadding(_horizontalLayoutGroup, plusShown);
        var restore = lives.RestoreTimer;
        var restoring = count < lives.DefaultCount && restore.TotalSeconds > 0;
        if (restoring)
        {
            UpdateRestoreTimer(restore);
        }

        _restoreTimerWrapper?.SetActive(restoring);
    }

    public override void OnDeactivate() => Subscribe(false);

    /// <summary>The pulse, only while no unlimited period runs.</summary>
    public override void RestoreAnimation()
    {
        if (_livesController is { IsUnlimited: false })
        {
            base.RestoreAnimation();
        }
    }

    /// <summary>While false the panel ignores redraws, until this is set again or the panel is activated.</summary>
    public void SetUpdatingEnabledState(bool state) => _isUpdatingEnabled = state;

    protected override void Start()
    {
        _livesController?.AddObserver(this);
        base.Start();
        UpdateView(CurrencyType.Life);
    }

    protected override void OnDestroy()
    {
        Subscribe(false);
        _livesController?.RemoveObserver(this);
    }

    private void SetBackground(Color color)
    {
        if (_bg is not null)
        {
            _bg.Color = color;
        }
    }

    private void Subscribe(bool on)
    {
        var lives = _livesController;
        if (lives is null || on == _subscribed)
        {
            return;
        }

        _subscribed = on;
        if (on)
        {
            lives.OnUpdateUnlimitedTimer += UpdateUnlimitedTimer;
            lives.OnUpdateRestoreTimer += UpdateRestoreTimer;
            lives.OnRestore += RestoreAnimation;
        }
        else
        {
            lives.OnUpdateUnlimitedTimer -= UpdateUnlimitedTimer;
            lives.OnUpdateRestoreTimer -= UpdateRestoreTimer;
            lives.OnRestore -= RestoreAnimation;
        }
    }
}
