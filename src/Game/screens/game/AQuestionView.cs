using Client.Core;
using Client.Managers;
using Dravolt.Tools;
using Engine;
using Engine.DI;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>The question card: the question and level titles, the card's colour, the category picture in a corner and the question's own picture.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class AQuestionView : Component, IAutoInjectable
{
    public const float IconFadeSeconds = 0.3f;

    /// <summary>The space between the question picture and the text under it.</summary>
    public const float PictureGap = 16f;

    private readonly Dictionary<RectTransform, float> _textTops = [];

    [Inject]
    public AppData? _appData;

    [Inject]
    public GameManager? _gameManager;

    public RawImage? _questionImage;
    public Label? _questionTitle;
    public Label? _levelTitle;
    public Graphic? _bg;
    public RawImage? _icon;
    public RectTransform? _iconRectTransform;

    public void SetQuestionTitle(string text)
    {
        if (_questionTitle is not null)
        {
            _questionTitle.Text = text;
        }
    }

    public void SetLevelTitle(string text)
    {
        if (_levelTitle is not null)
        {
            _levelTitle.Text = text;
        }
    }

    /// <summary>Shows the category picture, fading in.</summary>
    public void SetTexture(Texture2D? texture)
    {
        if (_icon is null)
        {
            return;
        }

        _icon.Texture = texture;
        _icon.GameObject.SetActive(true);
        _icon.TweenFade(1f, IconFadeSeconds);
    }

    /// <summary>Shows the question picture with <paramref name="texture"/>, or hides it without one.</summary>
    public void SetImageActive(Texture2D? texture)
    {
        if (_questionImage is null)
        {
            return;
        }

        _questionImage.Texture = texture;
        _questionImage.GameObject.SetActive(texture is not null);
        PlaceTexts(underPicture: texture is not null);
    }

    /// <summary>The question's labels, which move under the question picture while it shows.</summary>
    protected virtual IEnumerable<Label?> QuestionTexts => [_questionTitle];

    /// <summary>Puts the tops of the question's labels under the picture (a picture anchored to the card's top), or back where the template put them.</summary>
    private void PlaceTexts(bool underPicture)
    {
        // Nothing has moved before the first picture.
        if (_questionImage?.RectTransform is not { } picture || picture.AnchorMin.Y < 1f || (!underPicture && _textTops.Count == 0))
        {
            return;
        }

        var pictureBottom = picture.OffsetMax.Y - picture.SizeDelta.Y - PictureGap;
        foreach (var label in QuestionTexts)
        {
            if (label?.RectTransform is not { } rect)
            {
                continue;
            }

            if (!_textTops.TryGetValue(rect, out var top))
            {
                _textTops[rect] = top = rect.OffsetMax.Y;
            }

            rect.OffsetMax = rect.OffsetMax with { Y = underPicture ? MathF.Min(top, pictureBottom) : top };
        }
    }

    /// <summary>Lets both pictures go and hides them.</summary>
    public virtual void Dispose()
    {
        if (_questionImage is not null)
        {
            if (_questionImage.Texture is { } question)
            {
                _appData?.UnloadQuestionPreview(question.Name);
                _questionImage.Texture = null;
            }

            _questionImage.GameObject.SetActive(false);
            PlaceTexts(underPicture: false);
        }

        if (_icon is not null)
        {
            if (_icon.Texture is { } category)
            {
                _appData?.UnloadCategoryPreview(category.Name);
                _icon.Texture = null;
            }

            TweenManager.Default.Kill(_icon);
            _icon.GameObject.SetActive(false);
            var color = _icon.Color;
            _icon.Color = color with { A = 0f };
        }
    }
}
