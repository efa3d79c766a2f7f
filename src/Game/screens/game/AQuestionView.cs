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
