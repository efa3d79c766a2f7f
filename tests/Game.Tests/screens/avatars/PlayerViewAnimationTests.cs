/*
 * Plays the avatar's badge and heart animations on a headless host and checks the values they end
 * on. xUnit builds a new instance for each test, so the constructor gives every test its own host,
 * config and view, with three markers and three hearts put into the view's lists by hand. A test
 * then sets a state or a life count, moves time on with RunFrames or Advance, and reads the view's
 * fields. Time has to move before the checks, because they look at where an animation ends.
 */
using System.Numerics;
using Client.Views;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Screens.Avatars;

/// <summary>The avatar's badge and heart animations on the built-in presets: where each ends, and the red fallback colour.</summary>
public sealed class PlayerViewAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BotSelectProfileView _view;
    /// <summary>
    /// The view is built with this same config, so a change made here by a test reaches the view.
    /// </summary>
    private readonly BattlesConfig _config;

    public PlayerViewAnimationTests()
    {
        _config = BattlesConfig.CreateDefault();
        var canvas = Ui.CreateCanvas("Avatar Test");
        BotSelectProfileView view = null!;
        Ui.Build(canvas).Node("Page", page => page.Anchor(Anchors.Stretch).Children(c =>
        {
            view = AvatarArt.Build<BotSelectProfileView>(c, "Avatar", 300, _config);
            // A start scale other than one shows which animations bring the view to full size: the
            // selection must leave 0.6, the others must end on 1.
            view.Transform.LocalScale = new Vector3(0.6f);
            c.Node("Markers", m => m.Anchor(Anchors.Bottom).Size(400, 60).HorizontalLayout(10, TextAnchor.MiddleCenter, false, false).Children(row =>
            {
                for (var i = 0; i < 3; i++)
                {
                    // Markers and hearts are added in index order, and the tests pair marker i
                    // with heart i.
                    view._livesPositions.Add(row.Node($"Marker {i}").Size(50).Rect);
                }
            }));
            c.Node("Hearts", h => h.Anchor(Anchors.Top).Size(400, 60).HorizontalLayout(10, TextAnchor.MiddleCenter, false, false).Ref(out UiNode hearts)
                .Children(row =>
                {
                    for (var i = 0; i < 3; i++)
                    {
                        var heart = row.Image($"Heart {i}").Size(50);
                        view._lives.Add(heart.Rect);
                        // One heart goes into two lists: its rect is checked for scale and parent,
                        // its graphic for colour.
                        view._livesBgs.Add(heart.Get<Graphic>());
                    }
                }));
            // The lookup is by name, so it has to follow the "Hearts" node above and use the same
            // name.
            view._livesLayout = (RectTransform)page.Rect.Find("Hearts")!;
        }));
        // A readonly field can't be assigned inside a lambda, so the build fills a local that is
        // stored here.
        _view = view;
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hidden_view_gets_an_empty_sequence_and_keeps_its_state()
    {
        // Turning the view off makes the difference: on a view left on, the same call ends in the
        // select state, as the first row of Badges shows.
        _view.ForceTurnOff();

        var sequence = _view.SetStateWithAnimation(APlayerView.StateBotView.select, 2);
        _host.Advance(1);

        Assert.Equal(0f, sequence.Duration());
        Assert.Equal(APlayerView.StateBotView.none, _view.State);
    }

    /// <summary>
    /// The state left is a column of its own because good_answer falls back to none, while the
    /// other three keep their own state.
    /// </summary>
    public static TheoryData<APlayerView.StateBotView, APlayerView.StateBotView, string> Badges => new()
    {
        // animated to, state it leaves, icon
        { APlayerView.StateBotView.select, APlayerView.StateBotView.select, AvatarArt.IconDot },
        { APlayerView.StateBotView.good_answer, APlayerView.StateBotView.none, AvatarArt.IconCheck },
        { APlayerView.StateBotView.bad_answer, APlayerView.StateBotView.bad_answer, AvatarArt.IconCross },
        { APlayerView.StateBotView.faster_answer, APlayerView.StateBotView.faster_answer, AvatarArt.IconBolt },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void Each_badge_animation_ends_grown_in_its_state_colour_with_the_icon_upright(APlayerView.StateBotView state,
        APlayerView.StateBotView left, string icon)
    {
        // All three hearts are readied for every row, so that the loss of heart 2 can be told from
        // no loss at the end.
        _view.SetLivesCount(3, isPrepareAnimation: true);
        _host.RunFrames(4);

        _view.SetStateWithAnimation(state, 2);
        _host.Advance(2);

        Assert.Equal(left, _view.State);
        Assert.Equal(Vector3.One, _view._badge!.Transform.LocalScale);
        // Every animation but the selection's brings the view to its full size.
        Assert.Equal(state == APlayerView.StateBotView.select ? new Vector3(0.6f) : Vector3.One, _view.Transform.LocalScale);
        Assert.Equal(icon, _view._stateIcon!.SpriteName);
        Assert.Equal(1f, _view._stateIcon.Color.A, 3);
        Assert.Equal(0f, _view._stateIcon.Transform.LocalEulerAngles.Z, 2);
        Assert.False(_view._fakeAnimationIcon!.GameObject.ActiveSelf);
        // The colour belongs to the state animated to, not to the state left: after good_answer
        // the state is none but the badge keeps good_answer's colour.
        Assert.Equal(_config.GetBgColorStateBotView(state), _view._stateBg!.Color);
        // Checked both ways: bad_answer must shrink the third heart to nothing, and the other
        // states must not.
        Assert.Equal(state == APlayerView.StateBotView.bad_answer, _view._lives[2].LocalScale.X < 0.001f);
    }

    [Fact]
    public void A_state_without_a_colour_paints_the_badge_opaque_red()
    {
        _config._botStateBgColors.Clear();

        _view.SetState(APlayerView.StateBotView.select);
        Assert.Equal(new Color(1, 0, 0, 1), _view._stateBg!.Color);

        // White wipes out the red of the first check, so the second one passes only if the
        // animation paints the badge itself.
        _view._stateBg.Color = Color.White;
        _view.SetStateWithAnimation(APlayerView.StateBotView.good_answer, 1);
        _host.Advance(1);
        Assert.Equal(new Color(1, 0, 0, 1), _view._stateBg.Color);
    }

    [Fact]
    public void Readied_hearts_sit_on_their_markers_and_a_lost_one_leaves_the_others_on_the_markers_left()
    {
        _view.SetLivesCount(3, isPrepareAnimation: true);
        _host.RunFrames(4);

        Assert.All(_view._lives, h => Assert.Same(_view.GetRectTransform(), h.Parent));
        // Three hearts leave two markers on: the markers already show the places that remain after
        // one loss.
        Assert.Equal([true, true, false], _view._livesPositions.Select(m => m.GameObject.ActiveSelf));

        _view.MinusLifeAnimation(2);
        _host.Advance(1);

        Assert.Equal(0f, _view._lives[2].LocalScale.X, 3);
        // Heart 2 has shrunk and its marker is off, so only the first two pairs are compared.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(Vector3.Distance(_view._livesPositions[i].Position, _view._lives[i].Position) < 0.01f, $"heart {i} is off its marker");
        }
    }

    [Fact]
    public void The_last_heart_lost_shrinks_the_first_and_the_count_shows_hearts_in_their_row()
    {
        _view.SetLivesCount(2, isPrepareAnimation: false);
        _host.RunFrames(1);
        Assert.Equal([true, true, false], _view._lives.Select(h => h.GameObject.ActiveSelf));
        // Without the prepare flag the hearts stay children of their row; with it they move to the
        // view itself.
        Assert.All(_view._lives, h => Assert.Same(_view._livesLayout, h.Parent));

        // The argument is the zero-based index of the heart to shrink, so 0 takes the first one.
        _view.MinusLifeAnimation(0);
        _view.SetLivesColor(Color.Black);
        _host.Advance(1);

        Assert.Equal(0f, _view._lives[0].LocalScale.X, 3);
        // The colour must reach all three graphics, including the third heart, which a count of 2
        // has switched off.
        Assert.All(_view._livesBgs, h => Assert.Equal(Color.Black, h.Color));
    }
}
