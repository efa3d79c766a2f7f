/*
 * Drives the field's views and the game window directly and reads the result off their labels,
 * rectangles, colours and flags. A test sets the language or the question pictures first, because
 * Begin prepares the question from them, and then acts on the field, its question card or the
 * window. Where layout matters, a frame is run before a rectangle is read. xUnit makes a new
 * instance of the class for each test case, so the host built here is used by one case and
 * disposed after it.
 */
using Client.Views;
using Dravolt.Localizations;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.Shell.Currency;

namespace Game.Tests.GameCore.Gameplay;

/// <summary>The field's views and the game window around them: languages, the question picture, the card's look and the buttons.</summary>
public sealed class FieldViewsTests : IDisposable
{
    private readonly FieldHost _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, SystemLanguage, bool, float> Languages => new()
    {
        // table, language, shown on the plain label, line spacing of the rich label
        { "en", SystemLanguage.English, false, 0.9f },
        { "tr", SystemLanguage.Turkish, false, 0.95f },
        { "zh", SystemLanguage.Chinese, true, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Chinese_shows_on_the_plain_labels_and_Turkish_answers_stand_further_apart(string code, SystemLanguage language, bool plain, float spacing)
    {
        // Table and language are both in place before Begin, so the question is filled in the
        // language under test from the start.
        CurrencyHost.LoadTable(code);
        LocalizationManager.SetLanguage(language);
        _game.Begin();

        var answer = _game.Button("right");
        Assert.Equal("right", answer.GetAnswer);
        Assert.Equal(plain, answer._chineseText!.GameObject.ActiveSelf);
        Assert.Equal(!plain, answer._text!.GameObject.ActiveSelf);
        // The hidden rich label must also hold no text: in the zh row it is empty and inactive,
        // while in the en and tr rows it carries "right".
        Assert.Equal(plain ? "" : "right", answer._text.Text);
        Assert.Equal(spacing, answer._text.LineSpacing, 3);
        var card = _game.Field._questionView!;
        Assert.Equal(plain, card._defaultQuestionTextForChineese!.GameObject.ActiveSelf);
        Assert.Equal(!plain, card._questionTitle!.GameObject.ActiveSelf);

        // Back to English: the plain question label is emptied.
        LocalizationManager.SetLanguage(SystemLanguage.English);
        // A change of language is followed by another Prepare before the labels are read again.
        // The zh row matters most here, as its plain question label was the active one until now.
        _game.Gameplay.Prepare();
        Assert.Equal("", card._defaultQuestionTextForChineese.Text);
        Assert.Equal("right", _game.Button("right")._text!.Text);
    }

    [Fact]
    public void A_question_picture_shows_while_awaited_and_one_arriving_after_the_clearing_is_dropped()
    {
        _game.Progress.Questions[0].Image = "q0.png";
        _game.Progress.Questions[1].Image = "q1.png";
        _game.Begin();
        var card = _game.Field._questionView!;
        // The question names a picture and no texture has been handed over, so the field is still
        // waiting. The test plays the loader's part by calling SetTexture itself.
        Assert.True(_game.Field.IsLoadingPicture);

        _game.Field.SetTexture(new Texture2D(4, 4, "q0"));
        Assert.True(card._questionImage!.GameObject.ActiveSelf);
        Assert.False(_game.Field.IsLoadingPicture);

        _game.Field.Dispose();
        Assert.False(card._questionImage.GameObject.ActiveSelf);
        Assert.Null(card._questionImage.Texture);
        // The field was cleared before this texture came, as when a slow load ends after its
        // question. Showing it would put the old picture on the next card.
        _game.Field.SetTexture(new Texture2D(4, 4, "late"));
        Assert.False(card._questionImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_question_text_sits_below_a_question_picture_and_takes_the_card_again_without_one()
    {
        _game.Progress.Questions[0].Image = "q0.png";
        _game.Begin();
        var card = _game.Field._questionView!;
        var title = card._questionTitle!.RectTransform;
        _game.Host.RunFrame();
        // The picture is awaited but not yet shown, so this is the text's full rectangle, kept for
        // the exact comparison at the end.
        var whole = UiQuery.CanvasRect(title);

        _game.Field.SetTexture(new Texture2D(4, 4, "q0"));
        // The layout has to be run again after the picture appears, or the old rectangles would be
        // compared.
        _game.Host.RunFrame();

        // Canvas y is up: the text's top lies under the picture's bottom, inside the card.
        var picture = UiQuery.CanvasRect(card._questionImage!.RectTransform);
        var text = UiQuery.CanvasRect(title);
        Assert.True(text.YMax <= picture.YMin, $"the question text ({text}) runs over the picture ({picture})");
        Assert.True(text.YMin >= UiQuery.CanvasRect(card._bg!.RectTransform).YMin && text.Height > 0, $"the question text ({text}) leaves the card");

        _game.Field.Dispose();
        _game.Host.RunFrame();
        Assert.Equal(whole, UiQuery.CanvasRect(title));
    }

    [Fact]
    public void An_event_question_takes_its_own_colour_and_shows_its_icon_only_without_a_picture()
    {
        var card = _game.Field._questionView!;
        var before = card._bg!.Color;
        card.Initialize(new QuestionViewInitData("cat", "q", IsHasImage: false, IsEvent: true, ColorOfQuestion: ""));
        // An empty colour string leaves the background as it was.
        Assert.Equal(before, card._bg.Color);
        Assert.True(card._eventIcon!.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(1, 1), card._iconRectTransform!.AnchorMin);

        card.Initialize(new QuestionViewInitData("cat", "q", IsHasImage: true, IsEvent: true, ColorOfQuestion: "#336699"));
        Assert.False(card._eventIcon.GameObject.ActiveSelf);
        // Each hex pair is divided by 255: 0x33 is 51 and gives 0.2, 0x66 is 102 and gives 0.4,
        // 0x99 is 153 and gives 0.6.
        Assert.Equal(new Engine.Color(0.2f, 0.4f, 0.6f, 1f), card._bg.Color);
        // With a picture the icon's anchor moves from the top right corner, (1, 1), to the bottom
        // right, (1, 0).
        Assert.Equal(new System.Numerics.Vector2(1, 0), card._iconRectTransform.AnchorMin);
    }

    [Fact]
    public void The_windows_buttons_go_off_at_the_end_of_a_question_until_the_next_opening_and_the_lights_stay_off_by_default()
    {
        var window = _game.Window;
        Assert.True(window._backButton!.Interactable);
        Assert.False(window._christmasLightsAnimation!.GameObject.ActiveSelf);

        window.OnStepEnd(true);
        Assert.False(window._backButton.Interactable);
        Assert.False(window._settingsButton!.Interactable);

        // The same window instance is initialized again, so the buttons switched off by OnStepEnd
        // have to be switched on here.
        window.Initialize(true);
        Assert.True(window._backButton.Interactable);
        Assert.True(window._settingsButton.Interactable);

        var starts = 0;
        window.OnStartGameOnShowed += () => starts++;
        window.OnShowed();
        window.OnHided();
        // The handler counts over both calls, so showing and hiding together may raise the start
        // event just once.
        Assert.Equal(1, starts);
        Assert.False(window._christmasLightsAnimation.IsPlaying);
    }
}
