using System.Collections;
using System.Numerics;
using Dravolt.Tools;
using Engine;
using Engine.Routines;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// An avatar: the body in the preset's colour, the face, a name line, a state badge in the corner whose border,
/// icon and colour come from the avatar presets asset, and a row of hearts for its lives. The badge and the hearts
/// have animations of their own: each returns its sequence, and the hearts' set-up steps run on
/// <see cref="RoutineHost"/>.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public abstract class APlayerView : Component
{
    /// <summary>The states of the badge.</summary>
#pragma warning disable CA1707 // The state names as the game knows them.
    public enum StateBotView
    {
        none = 0,
        select = 1,
        good_answer = 2,
        bad_answer = 3,
        faster_answer = 4,
    }
#pragma warning restore CA1707

    /// <summary>What an avatar shows: the face art, the body colour and the name.</summary>
    public sealed record PlayerViewInfo(string MordaSprite, Color BodyColor, string Name);

    /// <summary>The seconds of each step of the badge's and the hearts' animations.</summary>
    public const float StepSeconds = 0.3f;

    private static readonly Color BadAnswerIconColor = Color.FromBytes(239, 83, 80, 255);

    private static readonly Color MissingStateColor = new(1, 0, 0, 1);

    public BattlesConfig? _battlesConfig;

    /// <summary>The face.</summary>
    public VectorImage? _morda;

    /// <summary>The body, tinted with the preset's colour.</summary>
    public Graphic? _bg;

    public Graphic? _stateBg;

    public Graphic? _stateBorder;

    public VectorImage? _stateIcon;

    /// <summary>The badge object, shown for every state but none.</summary>
    public GameObject? _badge;

    /// <summary>Optional: the name line; it shows the name as plain text, never as markup.</summary>
    public Label? _nameTitle;

    /// <summary>The hearts, in order.</summary>
    public List<RectTransform> _lives = [];

    /// <summary>The hearts' images, recoloured together.</summary>
    public List<Graphic> _livesBgs = [];

    /// <summary>The markers the layout places, one per heart: where each heart rests.</summary>
    public List<RectTransform> _livesPositions = [];

    /// <summary>The layout parent of the hearts.</summary>
    public RectTransform? _livesLayout;

    public RectTransform? _rectTransform;

    public CanvasGroup? _canvasGroup;

    /// <summary>The spare icon that fades in over the badge's icon as the fast answer's badge comes.</summary>
    public VectorImage? _fakeAnimationIcon;

    private Routine? _livesRoutine;

    /// <summary>The state the badge shows.</summary>
    public StateBotView State { get; private set; }

    /// <summary>Shows the badge of <paramref name="state"/>; none hides it.</summary>
    public void SetState(StateBotView state)
    {
        State = state;
        if (state == StateBotView.none)
        {
            _badge?.SetActive(false);
            return;
        }

        if (_stateBorder is VectorImage border)
        {
            border.SpriteName = _battlesConfig?.GetBorderStateBotView(state) ?? border.SpriteName;
        }

        if (_stateIcon is not null)
        {
            _stateIcon.SpriteName = _battlesConfig?.GetIconStateBotView(state) ?? _stateIcon.SpriteName;
            _stateIcon.Color = state == StateBotView.bad_answer ? BadAnswerIconColor : Color.White;
        }

        if (_stateBg is not null)
        {
            _stateBg.Color = StateColor(state);
            _stateBg.Enabled = state != StateBotView.bad_answer;
        }

        _badge?.SetActive(true);
    }

    /// <summary>
    /// The badge's change to <paramref name="state"/> as a sequence; a wrong answer also takes a heart away, leaving
    /// <paramref name="newLivesCount"/>. Empty while the view is not shown.
    /// </summary>
    public Sequence SetStateWithAnimation(StateBotView state, int newLivesCount)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (!GameObject.ActiveInHierarchy)
        {
            return sequence;
        }

        var view = GetRectTransform();
        var badge = _badge?.Transform;
        switch (state)
        {
            case StateBotView.select:
                sequence.AppendCallback(() =>
                {
                    if (badge is not null)
                    {
                        badge.LocalScale = Vector3.Zero;
                    }

                    SetState(state);
                });
                if (badge is not null)
                {
                    sequence.Append(Eased(badge.TweenLocalScale(1f, StepSeconds), _battlesConfig?.ShowStatePlayerViewAnimationCurve));
                }

                break;
            case StateBotView.good_answer:
                sequence.Append(view.TweenLocalScale(1f, StepSeconds));
                if (_stateBg is not null)
                {
                    sequence.Append(_stateBg.TweenColor(StateColor(state), StepSeconds));
                }

                break;
            case StateBotView.bad_answer:
                sequence.Append(view.TweenLocalScale(1f, StepSeconds));
                if (badge is not null)
                {
                    sequence.Append(Eased(badge.TweenLocalScale(0f, StepSeconds), _battlesConfig?.HideStatePlayerViewAnimationCurve));
                }

                sequence.Join(MinusLifeAnimation(newLivesCount));
                sequence.AppendCallback(() => SetState(state));
                if (badge is not null)
                {
                    sequence.Append(Eased(badge.TweenLocalScale(1f, StepSeconds), _battlesConfig?.ShowStatePlayerViewAnimationCurve));
                }

                break;
            case StateBotView.faster_answer:
                FastAnswerBadge(sequence, view, state);
                break;
            default:
                sequence.AppendCallback(() => SetState(state));
                break;
        }

        return sequence;
    }

    /// <summary>
    /// One heart goes, leaving <paramref name="newLivesCount"/>: with none left the first heart shrinks away;
    /// otherwise heart <paramref name="newLivesCount"/> shrinks while those before it move onto their markers.
    /// </summary>
    public Sequence MinusLifeAnimation(int newLivesCount)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        if (newLivesCount <= 0)
        {
            if (_lives.Count > 0)
            {
                sequence.Append(_lives[0].TweenLocalScale(0f, StepSeconds));
            }

            return sequence;
        }

        if (newLivesCount < _lives.Count)
        {
            sequence.Append(_lives[newLivesCount].TweenLocalScale(0f, StepSeconds));
        }

        for (var i = 0; i < newLivesCount && i < _lives.Count && i < _livesPositions.Count; i++)
        {
            var marker = _livesPositions[i];
            sequence.Insert(0f, _lives[i].TweenPosition(marker.Position, StepSeconds));
        }

        return sequence;
    }

    /// <summary>Shows the first <paramref name="lives"/> hearts in their row; <paramref name="isPrepareAnimation"/> also readies them for <see cref="MinusLifeAnimation"/>.</summary>
    public void SetLivesCount(int lives, bool isPrepareAnimation)
    {
        HideLives();
        for (var i = 0; i < lives && i < _lives.Count; i++)
        {
            var heart = _lives[i];
            if (_livesLayout is not null)
            {
                heart.SetParent(_livesLayout, worldPositionStays: false);
            }

            heart.LocalScale = Vector3.One;
            heart.GameObject.SetActive(true);
        }

        if (isPrepareAnimation)
        {
            PrepareLivesAnimation(lives);
        }
    }

    /// <summary>
    /// Readies <paramref name="lives"/> hearts for <see cref="MinusLifeAnimation"/> over three frames: out of the
    /// row onto the view with their markers shown, then onto their markers once laid out, then the last marker hidden
    /// so the others show where the hearts go when one is lost.
    /// </summary>
    public void PrepareLivesAnimation(int lives)
    {
        StopLivesRoutine();
        _livesRoutine = RoutineHost.StartRoutineStatic(PrepareLives(lives));
    }

    /// <summary>Paints every heart.</summary>
    public void SetLivesColor(Color color)
    {
        foreach (var heart in _livesBgs)
        {
            if (heart.IsAlive())
            {
                heart.Color = color;
            }
        }
    }

    public void ForceTurnOff() => GameObject.SetActive(false);

    public RectTransform GetRectTransform() => _rectTransform ?? (RectTransform)Transform;

    public CanvasGroup? GetCanvasGroup() => _canvasGroup;

    protected override void OnDestroy() => StopLivesRoutine();

    /// <summary><paramref name="tween"/> on <paramref name="curve"/>, or on its own ease without one.</summary>
    private static Tweener<Vector3> Eased(Tweener<Vector3> tween, EaseCurve? curve) => curve is null ? tween : tween.SetEase(curve);

    private Color StateColor(StateBotView state) => _battlesConfig?.GetBgColorStateBotView(state) ?? MissingStateColor;

    /// <summary>The fast answer's badge: the new icon fades in over the old one with the colour, then the icon wiggles.</summary>
    private void FastAnswerBadge(Sequence sequence, RectTransform view, StateBotView state)
    {
        var spare = _fakeAnimationIcon;
        if (spare is not null)
        {
            spare.SpriteName = _battlesConfig?.GetIconStateBotView(state) ?? spare.SpriteName;
            spare.Color = spare.Color.WithAlpha(0f);
            spare.GameObject.SetActive(true);
        }

        sequence.Append(view.TweenLocalScale(1f, StepSeconds));
        if (_stateBg is not null)
        {
            sequence.Append(_stateBg.TweenColor(StateColor(state), StepSeconds));
        }
        else
        {
            sequence.AppendInterval(StepSeconds);
        }

        if (_stateIcon is not null)
        {
            sequence.Join(_stateIcon.TweenFade(0f, StepSeconds));
        }

        if (spare is not null)
        {
            sequence.Join(spare.TweenFade(1f, StepSeconds));
        }

        sequence.AppendCallback(() =>
        {
            SetState(state);
            if (_stateIcon is not null)
            {
                _stateIcon.Color = _stateIcon.Color.WithAlpha(1f);
            }

            spare?.GameObject.SetActive(false);
        });
        if (_stateIcon is not null)
        {
            var icon = _stateIcon.Transform;
            sequence.Append(icon.TweenLocalRotation(new Vector3(0, 0, 13), 0.1f))
                .Append(icon.TweenLocalRotation(new Vector3(0, 0, -13), 0.2f))
                .Append(icon.TweenLocalRotation(Vector3.Zero, 0.1f));
        }
    }

    private IEnumerator PrepareLives(int lives)
    {
        HideLives();
        for (var i = 0; i < lives; i++)
        {
            if (i < _livesPositions.Count)
            {
                _livesPositions[i].GameObject.SetActive(true);
            }

            if (i < _lives.Count)
            {
                _lives[i].GameObject.SetActive(true);
                _lives[i].SetParent(GetRectTransform(), worldPositionStays: true);
            }
        }

        yield return null;
        for (var i = 0; i < lives && i < _lives.Count && i < _livesPositions.Count; i++)
        {
            _lives[i].Position = _livesPositions[i].Position;
        }

        yield return null;
        if (lives > 0 && lives - 1 < _livesPositions.Count)
        {
            _livesPositions[lives - 1].GameObject.SetActive(false);
        }

        _livesRoutine = null;
    }

    private void HideLives()
    {
        foreach (var marker in _livesPositions)
        {
            marker.GameObject.SetActive(false);
        }

        foreach (var heart in _lives)
        {
            heart.GameObject.SetActive(false);
        }
    }

    private void StopLivesRoutine()
    {
        if (_livesRoutine is { IsRunning: true })
        {
            _livesRoutine.Stop();
        }

        _livesRoutine = null;
    }

    /// <summary>Shows <paramref name="info"/>: face and body colour, and the name on the name line when there is one.</summary>
    protected void Show(PlayerViewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_morda is not null)
        {
            _morda.SpriteName = info.MordaSprite;
        }

        if (_bg is not null)
        {
            _bg.Color = info.BodyColor;
        }

        if (_nameTitle is not null)
        {
            _nameTitle.RichText = false;
            _nameTitle.Text = info.Name ?? "";
        }
    }

    public virtual void Dispose()
    {
    }
}
