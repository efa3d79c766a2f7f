using System.Numerics;
using Client.Managers;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using DravoltLifeOpsModule;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>The question card of the game window, for classic and event questions; Chinese shows on a plain label of its own.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class QuestionView : AQuestionView
{
    /// <summary>How much lighter than the card the category picture is tinted.</summary>
    public const float IconTint = 1.15f;

    private const string ChineseLanguage = "zh";

    /// <summary>The categories, whose colours the card takes; handed over by the window when its scope has them.</summary>
    public CategoriesManager? _categoriesManager;

    public Label? _defaultQuestionTextForChineese;
    public Image? _eventIcon;

    /// <summary>The texts' colour on a dark card.</summary>
    public Color _textOnDarkColor = Color.White;

    /// <summary>The texts' colour on a light card.</summary>
    public Color _textOnLightColor = Color.Black;

    /// <summary>The level line's opacity against the question's.</summary>
    public float _levelTitleAlpha = 0.75f;

    /// <inheritdoc/>
    protected override IEnumerable<Label?> QuestionTexts => [_questionTitle, _defaultQuestionTextForChineese];

    /// <summary>Shows <paramref name="data"/>'s question and look.</summary>
    public void Initialize(QuestionViewInitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetQuestionTitle(data.Question);
        SetQuestionView(data);
        var chinese = LocalizationManager.CurrentLanguage == ChineseLanguage;
        if (_defaultQuestionTextForChineese is not null)
        {
            _defaultQuestionTextForChineese.Text = chinese ? data.Question : "";
            _defaultQuestionTextForChineese.GameObject.SetActive(chinese);
        }

        _questionTitle?.GameObject.SetActive(!chinese);
    }

    /// <summary>Places the category picture by whether there is a question picture, and colours the card.</summary>
    public void SetQuestionView(QuestionViewInitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _icon?.GameObject.SetActive(false);
        if (_iconRectTransform is not null)
        {
            var corner = data.IsHasImage ? new Vector2(1, 0) : new Vector2(1, 1);
            _iconRectTransform.Pivot = corner;
            _iconRectTransform.AnchorMin = corner;
            _iconRectTransform.AnchorMax = corner;
            _iconRectTransform.AnchoredPosition = Vector2.Zero;
        }

        if (data.IsEvent)
        {
            if (_eventIcon is not null)
            {
                _eventIcon.GameObject.SetActive(!data.IsHasImage);
                _eventIcon.Sprite = LifeOpsManager.DecorationIcon;
            }

            if (!string.IsNullOrEmpty(data.ColorOfQuestion))
            {
                SetCardColor(data.ColorOfQuestion.ToColor());
            }

            return;
        }

        _eventIcon?.GameObject.SetActive(false);
        // Pictures come once the application data knows its folders.
        if (_appData is { SavesPath.Length: > 0 } appData)
        {
            appData.LoadCategoryPreviewBig(data.CategoryKey, SetTexture);
        }

        if (_categoriesManager?.GetCategoryInfo(data.CategoryKey) is { } category)
        {
            SetCardColor(category.Color);
        }
    }

    /// <summary>
    /// The card takes <paramref name="color"/>, the category picture a lighter tint of it (its own alpha kept, so it
    /// still fades in), and the texts the light colour on a dark card and the dark one on a light card.
    /// </summary>
    public void SetCardColor(Color color)
    {
        if (_bg is not null)
        {
            _bg.Color = color;
        }

        var luma = (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);
        var text = luma < 0.6f ? _textOnDarkColor : _textOnLightColor;
        foreach (var label in new[] { _questionTitle, _defaultQuestionTextForChineese })
        {
            if (label is not null)
            {
                label.Color = text;
            }
        }

        if (_levelTitle is not null)
        {
            _levelTitle.Color = text.WithAlpha(text.A * _levelTitleAlpha);
        }

        if (_icon is not null)
        {
            _icon.Color = new Color(color.R * IconTint, color.G * IconTint, color.B * IconTint, _icon.Color.A);
        }
    }
}
