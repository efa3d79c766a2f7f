using System.Numerics;
using Client.Core;
using Dravolt.Audio;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// A category button of the category choice and the tutorial: each new category is revealed by a mask sweeping
/// over the resting layer with the category's colour, title and picture; the premium button adds a shine and
/// pops in its price tag.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class AnimatedMaskButton : Component
{
    public const float RevealSeconds = 0.65f;
    public const float PremiumRevealSeconds = 0.3f;
    private const float _posBlick = -30f;
    private const string _defaultTitle = "choose_category_default_title";
    private const float _defaultLineTextSettings = -40f;
    private const float _turkishLineTextSettings = -20f;
    private const string TurkishLanguage = "tr";

    private AppData? _appData;

    public Graphic? _shadow;
    public Graphic? _staticBg;
    public Label? _staticTitle;
    public RawImage? _staticIcon;
    public Graphic? _dynamicBg;
    public Label? _dynamicTitle;
    public RawImage? _dynamicIcon;
    public RectTransform? _maskAnimatedRectTransform;
    public RectTransform? _lineRectTransform;

    /// <summary>The picture before a category is known and when a preview is missing (none hides the picture).</summary>
    public Texture2D? _defaultIconTexture;

    /// <summary>The first letter of the title, shown on the picture's plate while no picture is there.</summary>
    public Label? _staticInitial;
    public Label? _dynamicInitial;

    public RectTransform? _costView;
    public RectTransform? _staticBlickRectTransform;
    public RectTransform? _dynamicBlickRectTransform;
    public RectTransform? _rectTransformParent;
    public RectTransform? _dynamicObjectRectTransform;
    public RectTransform? _staticObjectRectTransform;
    public float _startSizeMask = 96f;
    public Color _defaultColor = new(0.86f, 0.88f, 0.94f);
    public Color _defaultColorTitle = new(0.55f, 0.58f, 0.68f);
    public Button? _button;

    private float _endSizeMask;
    private Color _bgColorCache = Color.White;
    private string _titleCache = "";
    private bool _isPremium;
    private Action<CategoryInfo>? _onClick;
    private CategoryInfo? _categoryInfo;
    private Texture2D? _dynamicTexture;

    /// <summary>The category shown, or none.</summary>
    public CategoryInfo? CategoryInfo => _categoryInfo;

    public bool IsPremium => _isPremium;

    /// <summary>The width the mask grows to in a reveal.</summary>
    public float EndSizeMask => _endSizeMask;

    [Inject]
    public void Construct(AppData appData) => _appData = appData;

    protected override void Awake() => _button?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        if (_onClick is not null && _categoryInfo is not null)
        {
            _onClick(_categoryInfo);
        }
    }

    /// <summary>Keeps the category, the tap callback and the kind; sizes the reveal to the frame and sets the title spacing.</summary>
    public void Initialize(CategoryInfo categoryInfo, Action<CategoryInfo>? onClick, bool isPremium)
    {
        _categoryInfo = categoryInfo;
        _onClick = onClick;
        _isPremium = isPremium;
        _costView?.GameObject.SetActive(isPremium);
        _endSizeMask = (2f * _startSizeMask) + (_rectTransformParent?.Rect.Width ?? 0f);
        var spacing = LocalizationManager.CurrentLanguage == TurkishLanguage ? _turkishLineTextSettings : _defaultLineTextSettings;
        foreach (var title in new[] { _staticTitle, _dynamicTitle })
        {
            if (title is not null)
            {
                title.LineSpacing = 1f + (spacing / 400f);
            }
        }
    }

    /// <summary>The empty look: default colours, the default title and picture, no price tag and no shine.</summary>
    public void SetDefaultState()
    {
        if (_costView is not null)
        {
            _costView.LocalScale = Vector3.Zero;
        }

        SetMaskWidth(_startSizeMask);
        SetColor(_staticBg, _defaultColor);
        SetColor(_shadow, _defaultColor);
        if (_staticTitle is not null)
        {
            _staticTitle.Text = _defaultTitle.Translate();
            _staticTitle.Color = _defaultColorTitle;
        }

        SetIcon(_staticIcon, _defaultIconTexture, _defaultColorTitle);
        SetInitial(_staticInitial, "?", _defaultIconTexture is null);
        _staticBlickRectTransform?.GameObject.SetActive(false);
        _dynamicBlickRectTransform?.GameObject.SetActive(false);
    }

    /// <summary>Readies the incoming layer with <paramref name="bgColor"/>, <paramref name="title"/> and the picture of <paramref name="key"/>.</summary>
    public void PrepareAnimation(Color bgColor, string title, string key)
    {
        SetColor(_dynamicBg, bgColor);
        if (_dynamicTitle is not null)
        {
            _dynamicTitle.Text = title;
        }

        SetTexture(null);
        SetInitial(_dynamicInitial, Initial(title), true);
        if (_appData is { SavesPath.Length: > 0 } appData && !string.IsNullOrEmpty(key))
        {
            appData.LoadCategoryPreview(key, SetTexture);
        }

        SetMaskWidth(_startSizeMask);
        if (_dynamicBlickRectTransform is not null)
        {
            _dynamicBlickRectTransform.AnchoredPosition = new Vector2(_posBlick - (_rectTransformParent?.Rect.Width ?? 0f), _dynamicBlickRectTransform.AnchoredPosition.Y);
            _dynamicBlickRectTransform.GameObject.SetActive(true);
        }

        _bgColorCache = bgColor;
        _titleCache = title;
        if (_dynamicObjectRectTransform is not null && _staticObjectRectTransform is not null)
        {
            _dynamicObjectRectTransform.SizeDelta = new Vector2(_staticObjectRectTransform.Rect.Width, _staticObjectRectTransform.Rect.Height);
        }
    }

    /// <summary>The incoming picture: <paramref name="texture"/>, or the default one without it.</summary>
    public void SetTexture(Texture2D? texture)
    {
        _dynamicTexture = texture ?? _defaultIconTexture;
        SetIcon(_dynamicIcon, _dynamicTexture, Color.White);
        _dynamicInitial?.GameObject.SetActive(_dynamicTexture is null);
    }

    public void SetInteractable(bool state)
    {
        if (_button is not null)
        {
            _button.Interactable = state;
        }
    }

    public bool IsInteractable => _button is { Interactable: true };

    /// <summary>The reveal: after <paramref name="interval"/>, the mask sweeps over in 0.65 s (the premium shine and price tag follow in 0.3 s), then the resting layer takes the new category.</summary>
    public Sequence MaskAnimation(float interval, bool withSound)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendInterval(interval);
        if (withSound)
        {
            sequence.AppendCallback(() => AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.FillCategory));
        }

        sequence.Append(Tween.To(MaskWidth, SetMaskWidth, _endSizeMask, RevealSeconds).SetEase(Ease.Linear));
        if (_shadow is not null)
        {
            sequence.Join(_shadow.TweenColor(_bgColorCache, RevealSeconds));
        }

        if (_isPremium)
        {
            sequence.AppendInterval(0f);
            if (_dynamicBlickRectTransform is not null)
            {
                sequence.Join(_dynamicBlickRectTransform.TweenAnchoredPositionX(_posBlick, PremiumRevealSeconds).SetEase(Ease.Linear));
            }

            if (_costView is not null)
            {
                sequence.Join(_costView.TweenLocalScale(1f, PremiumRevealSeconds));
            }
            else
            {
                sequence.AppendInterval(PremiumRevealSeconds);
            }
        }

        sequence.AppendCallback(EndAnimation);
        return sequence;
    }

    /// <summary>The end of a reveal: the resting layer shows the new category and the mask collapses again.</summary>
    public void EndAnimation()
    {
        SetMaskWidth(_startSizeMask);
        SetColor(_staticBg, _bgColorCache);
        if (_staticTitle is not null)
        {
            _staticTitle.Text = _titleCache;
            _staticTitle.Color = Color.White;
        }

        SetIcon(_staticIcon, _dynamicTexture, Color.White);
        SetInitial(_staticInitial, Initial(_titleCache), _dynamicTexture is null);
        _staticBlickRectTransform?.GameObject.SetActive(_isPremium);
        _dynamicBlickRectTransform?.GameObject.SetActive(false);
    }

    /// <summary>Drops the tap callback and the category.</summary>
    public virtual void Dispose()
    {
        _onClick = null;
        _categoryInfo = null;
    }

    private float MaskWidth() => _maskAnimatedRectTransform?.SizeDelta.X ?? _startSizeMask;

    private void SetMaskWidth(float width)
    {
        if (_maskAnimatedRectTransform is not null)
        {
            _maskAnimatedRectTransform.SizeDelta = new Vector2(width, _maskAnimatedRectTransform.SizeDelta.Y);
        }

        if (_lineRectTransform is not null)
        {
            _lineRectTransform.SizeDelta = new Vector2(width, _lineRectTransform.SizeDelta.Y);
        }
    }

    private static string Initial(string title) => string.IsNullOrEmpty(title) ? "" : char.ToUpperInvariant(title[0]).ToString();

    private static void SetInitial(Label? label, string text, bool shown)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text;
        label.GameObject.SetActive(shown);
    }

    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic is not null)
        {
            graphic.Color = color;
        }
    }

    private static void SetIcon(RawImage? icon, Texture2D? texture, Color color)
    {
        if (icon is null)
        {
            return;
        }

        icon.Texture = texture;
        icon.Color = color;
        icon.GameObject.SetActive(texture is not null);
    }
}
