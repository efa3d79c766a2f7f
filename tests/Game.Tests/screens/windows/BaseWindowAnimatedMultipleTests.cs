/*
 * Runs a MultipleWindow through timed and instant shows and hides and checks its position, alpha,
 * raycast blocking and callbacks. Each test opens its own ScreensHost, gets the window from the
 * manager, picks a transition with PreInitializeAnimation and then steps time. The position lives
 * on the window's inner transform and the alpha on its canvas group. Both outlast a hide, so one
 * transition's end state is where the next one begins.
 */
using System.Numerics;
using Dravolt.Tabs;
using Dravolt.Windows;
using Engine.UI;

namespace Game.Tests.Screens.Windows;

/// <summary>The transitions of the window base with a chosen transition, through the manager on the 1080×1920 reference canvas.</summary>
public sealed class BaseWindowAnimatedMultipleTests
{
    /// <summary>
    /// A transition and where the window is (position, alpha) at the start of the show, 0.15 s into it, at the start
    /// of the hide and 0.15 s into the hide; both take 0.3 s, and the hide ends off the hide side (pos), at alpha 0
    /// (alpha) or where it was (none).
    /// </summary>
    public static TheoryData<AnimationWindowType, Side, Side, float, Vector2, Vector2, Vector2, float, float> Transitions => new()
    {
        // Half-way, OutQuad has gone 3/4 of the way and InQuad 1/4.
        { AnimationWindowType.alpha, Side.Right, Side.Left, 1f, Vector2.Zero, Vector2.Zero, Vector2.Zero, 0.75f, 0.75f },
        { AnimationWindowType.pos, Side.Right, Side.Left, 1f, new(1080, 0), new(270, 0), new(-810, 0), 1f, 1f },
        { AnimationWindowType.pos, Side.Top, Side.Bottom, 1f, new(0, 1920), new(0, 480), new(0, -1440), 1f, 1f },
        { AnimationWindowType.pos, Side.Left, Side.Top, 1.5f, new(-1620, 0), new(-405, 0), new(0, 2160), 1f, 1f },
        { AnimationWindowType.pos, (Side)7, Side.Right, 1f, Vector2.Zero, Vector2.Zero, new(810, 0), 1f, 1f },
        { AnimationWindowType.none, Side.Right, Side.Left, 1f, Vector2.Zero, Vector2.Zero, Vector2.Zero, 1f, 1f },
    };

    /// <summary>
    /// A slide starts one parent size away, times the multiplier: from the left at 1.5 that is 1.5
    /// × 1080 = 1620. Half-way into the show a quarter is left, 405. Slides ease out on the hide
    /// too, so a hide to the top is at 0.75 × 2880 = 2160. A fade-out eases in instead and has lost
    /// only a quarter, leaving 0.75. The undefined side 7 gives no offset, so that window shows in
    /// place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_transition_moves_or_fades_for_0_3_s_and_ends_in_its_state(
        AnimationWindowType type, Side show, Side hide, float multiplier, Vector2 start, Vector2 halfShown, Vector2 halfHidden,
        float alphaHalfShown, float alphaHalfHidden)
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        var rect = window._windowTransform!;
        var group = window._canvasGroup!;
        var (shown, hidden) = (false, false);
        window.OnShowedCallback += () => shown = true;
        window.OnHidedCallback += () => hidden = true;
        // Set before the show, because the start position checked right after ShowWindow already
        // includes it.
        window._multiplierPos = multiplier;
        window.PreInitializeAnimation(type, show, hide);
        var animated = type != AnimationWindowType.none;

        s.Manager.ShowWindow(window);
        // No frame has run yet: ShowWindow itself must put the window at its start, or it would
        // flash in its old place.
        Assert.Equal(start, rect.AnchoredPosition);
        if (animated)
        {
            s.Run(0.15);
            Assert.Equal(halfShown.X, rect.AnchoredPosition.X, 2);
            Assert.Equal(halfShown.Y, rect.AnchoredPosition.Y, 2);
            Assert.Equal(alphaHalfShown, group.Alpha, 4);
            // 0.15 s already run plus 0.15 s still to go pins the whole show at 0.3 s.
            Assert.Equal(0.15, s.SecondsUntil(() => shown), 6);
        }
        else
        {
            Assert.Equal(1f, group.Alpha);
            // One frame at 60 per second is allowed, since the callback may come with the next
            // frame.
            Assert.True(s.SecondsUntil(() => shown) <= 1 / 60.0, "a show without transition takes no time");
        }

        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        // The content takes input once the show has ended.
        Assert.True(window._contentCanvasGroup!.BlocksRaycasts);

        s.Manager.Close(window);
        if (animated)
        {
            s.Run(0.15);
            Assert.Equal(halfHidden.X, rect.AnchoredPosition.X, 2);
            Assert.Equal(halfHidden.Y, rect.AnchoredPosition.Y, 2);
            Assert.Equal(alphaHalfHidden, group.Alpha, 4);
            Assert.Equal(0.15, s.SecondsUntil(() => hidden), 6);
        }
        else
        {
            Assert.True(s.SecondsUntil(() => hidden) <= 1 / 60.0, "a hide without transition takes no time");
        }

        // Only a slide ends away from the centre and only a fade ends transparent; each kind
        // leaves the other's property as it was.
        Assert.Equal(type == AnimationWindowType.pos ? window.GetPos(hide) : Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(type == AnimationWindowType.alpha ? 0f : 1f, group.Alpha);
        Assert.False(window.IsShowing);
    }

    [Fact]
    public void A_window_nobody_reconfigures_fades_in_and_out()
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        var group = window._canvasGroup!;
        // This holds before any PreInitializeAnimation call, so the fade is the default kind.
        Assert.Equal(0f, group.Alpha); // made hidden by the fade

        s.Manager.ShowWindow(window);
        s.Run(0.15);
        Assert.Equal(0.75f, group.Alpha, 4);
        Assert.Equal(Vector2.Zero, window._windowTransform!.AnchoredPosition);
        // Together with the 0.15 s above this passes the 0.3 s of the show, so the hide starts
        // from a finished window.
        s.Run(0.3);
        s.Manager.Close(window);
        s.Run(0.5);

        Assert.Equal(0f, group.Alpha);
        Assert.False(window.IsShowing);
    }

    [Fact]
    public void The_slide_distance_follows_the_parent_size_at_the_moment_of_the_transition()
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Bottom);
        s.Manager.ShowWindow(window);
        // The show slides across the width, which stays 1080 throughout; the hide below goes to
        // the bottom and so depends on the height.
        Assert.Equal(new Vector2(1080, 0), window._windowTransform!.AnchoredPosition);
        Assert.Equal(1080, window.GetParentSize.Width);
        s.Run(0.5);

        // The parent (the window's root) loses 600 units of height.
        var parent = (RectTransform)window.Transform;
        // A size delta of -600 takes the height from 1920 to 1320.
        parent.SizeDelta = new Vector2(0, -600);
        s.Run(0.1);
        s.Manager.Close(window);
        s.Run(0.5);

        // The distance is the new height, 1920 - 600 = 1320. A distance kept from the time of the
        // show or of PreInitializeAnimation would give -1920.
        Assert.Equal(new Vector2(0, -1320), window._windowTransform.AnchoredPosition);
        Assert.Equal(1320, window.GetParentSize.Height);
    }

    [Fact]
    public void The_kind_of_the_last_hide_decides_where_the_next_show_starts()
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        var group = window._canvasGroup!;
        var rect = window._windowTransform!;

        // A slide-out leaves the alpha at 1, so a fade-in shows the window at once.
        window.PreInitializeAnimation(AnimationWindowType.pos, Side.Right, Side.Left);
        s.Manager.ShowWindow(window);
        s.Run(0.5);
        s.Manager.Close(window);
        s.Run(0.5);
        // The kind is changed only while the window is hidden, after the slide-out has left it off
        // to the left.
        window.PreInitializeAnimation(AnimationWindowType.alpha, Side.Top, Side.Bottom);
        s.Manager.ShowWindow(window);
        // The fade-in has to centre the window itself, or it would appear where the slide-out left
        // it.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        s.Run(0.05);
        // A fade that began at 0 would be only about 0.31 after 0.05 of 0.3 s, since 1 - (5/6)² is
        // 0.306.
        Assert.Equal(1f, group.Alpha);

        // After a fade-out, a show at once without transition leaves the window transparent.
        s.Run(0.5);
        s.Manager.Close(window);
        s.Run(0.5);
        window.PreInitializeAnimation(AnimationWindowType.none, Side.Top, Side.Bottom);
        s.Manager.ShowFastWindow(window);
        Assert.True(window.IsShowing);
        // The window counts as showing yet cannot be seen: the kind without transition does not
        // touch the alpha that the fade-out left at 0.
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>A kind and where an instant show and an instant hide leave the window, from off its hide side at alpha 0.5.</summary>
    public static TheoryData<AnimationWindowType, Vector2, float, Vector2, float> Instant => new()
    {
        { AnimationWindowType.alpha, Vector2.Zero, 1f, Vector2.Zero, 0f },
        { AnimationWindowType.pos, Vector2.Zero, 1f, new(0, -1920), 1f },
        { AnimationWindowType.none, new(0, -1920), 0.5f, new(0, -1920), 0.5f },
    };

    /// <summary>
    /// Showing by fade or slide resets both position and alpha, while hiding changes only the
    /// kind's own property. The kind without transition writes neither, so its starting values come
    /// through both calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(Instant))]
    public void Instant_shows_and_hides_put_the_end_state_of_their_kind_at_once(
        AnimationWindowType type, Vector2 shownAt, float shownAlpha, Vector2 hiddenAt, float hiddenAlpha)
    {
        using var s = new ScreensHost();
        var window = s.Manager.GetWindow<MultipleWindow>();
        var rect = window._windowTransform!;
        var group = window._canvasGroup!;
        window.PreInitializeAnimation(type, Side.Top, Side.Bottom);
        // A place off the bottom and a half alpha differ from the shown state in both values, so
        // the asserts reveal which ones each kind writes.
        rect.AnchoredPosition = new Vector2(0, -1920);
        group.Alpha = 0.5f;

        s.Manager.ShowFastWindow(window);
        Assert.True(window.IsShowing);
        // Raycast blocking follows showing and hiding for all three kinds, even the one that
        // leaves position and alpha alone.
        Assert.True(window._contentCanvasGroup!.BlocksRaycasts);
        Assert.Equal(shownAt, rect.AnchoredPosition);
        Assert.Equal(shownAlpha, group.Alpha);

        s.Manager.CloseFast(window);
        Assert.False(window.IsShowing);
        Assert.False(window._contentCanvasGroup.BlocksRaycasts);
        Assert.Equal(hiddenAt, rect.AnchoredPosition);
        Assert.Equal(hiddenAlpha, group.Alpha);
    }
}
