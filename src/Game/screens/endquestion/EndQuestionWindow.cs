using Client.Core;
using Client.UI;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The end-of-question window that shows the answered question's fact in a scroll view tinted for a right or a
/// wrong answer, with a like and a dislike button for the player's opinion of the question.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class EndQuestionWindow : AEndQuestionWindow
{
    /// <summary>The player's opinion of the question; the names are the texts analytics gets.</summary>
    public enum Emotion
    {
        neutral = 0,
        interesting = 1,
        boring = 2,
    }

    public Label? _factText;

    /// <summary>The panel behind the fact, tinted for a right or a wrong answer.</summary>
    public Graphic? _factBg;

    /// <summary>The fact panel's tint for a right answer.</summary>
    public Color _rightColor = new(0.89f, 0.97f, 0.91f, 1f);

    /// <summary>The fact panel's tint for a wrong answer.</summary>
    public Color _wrongColor = new(0.99f, 0.9f, 0.9f, 1f);

    public ScrollViewExtension? _scrollRectExtension;

    public ColorSwitcher? _factBgColorSwitcher;

    public ColorSwitcher? _factGradientColorSwitcher;

    public ColorSwitcher? _factScrollbarColorSwitcher;

    public LikeDislikeButton? _likeButton;

    public LikeDislikeButton? _dislikeButton;

    private Emotion _currentEmotion;

    /// <summary>The player's opinion of the question so far.</summary>
    public Emotion CurrentEmotion => _currentEmotion;

    protected override string CurrentEmotionName => _currentEmotion.ToString();

    /// <summary>The like button: pressed, or back to normal when it was pressed; the opinion is "interesting".</summary>
    public void OnClickLike() => OnClickOpinion(_likeButton, _dislikeButton, Emotion.interesting);

    /// <summary>The dislike button: pressed, or back to normal when it was pressed; the opinion is "boring".</summary>
    public void OnClickDislike() => OnClickOpinion(_dislikeButton, _likeButton, Emotion.boring);

    protected override void InitializeContent(CurrentLevelProgress progress, bool success, bool isFastAnswer)
    {
        _currentEmotion = Emotion.neutral;
        var answered = progress.QuestionId - 1;
        _factBgColorSwitcher?.SetState(success);
        _factGradientColorSwitcher?.SetState(success);
        _factScrollbarColorSwitcher?.SetState(success);
        if (_factText is not null)
        {
            _factText.Text = answered >= 0 && answered < progress.Questions.Length ? progress.Questions[answered].Fact : "";
        }

        _likeButton?.AddListener(OnClickLike);
        _dislikeButton?.AddListener(OnClickDislike);
        _scrollRectExtension?.Initialize();
    }

    protected override void DisposeContent()
    {
        _scrollRectExtension?.Dispose();
        _likeButton?.Dispose();
        _dislikeButton?.Dispose();
    }

    private void OnClickOpinion(LikeDislikeButton? tapped, LikeDislikeButton? other, Emotion emotion)
    {
        if (tapped is null)
        {
            return;
        }

        if (tapped.CurrentState == LikeDislikeButton.State.Pressed)
        {
            tapped.SetState(LikeDislikeButton.State.Normal);
            other?.SetState(LikeDislikeButton.State.Normal);
            if (other is not null)
            {
                other.Interactable = true;
            }
        }
        else
        {
            tapped.SetState(LikeDislikeButton.State.Pressed);
            other?.SetState(LikeDislikeButton.State.Disabled);
            if (other is not null)
            {
                other.Interactable = false;
            }
        }

        _currentEmotion = emotion;
    }
}
