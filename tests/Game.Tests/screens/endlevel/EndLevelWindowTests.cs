/*
 * Plays the end-of-level window against scripted ads and checks what the player sees and what is
 * stored. EndLevelHost.Open stores points and rewards first without showing them, so a test can
 * compare the stored amounts with the visible counters, which catch up only as the window
 * animates. The usual path is Open, then RunShow until the show sequence has ended, then a click
 * on the reward button or the tap zone, then waiting for the next window. Settings such as the
 * player level, the remote values and whether a video is ready must be in place before Open, or at
 * the latest before the show.
 */
using Client.Core;
using Client.Popups;
using Client.Views;
using Dravolt.Ads;
using Engine.Testing;

namespace Game.Tests.Screens.EndLevel;

/// <summary>The end-of-level window: the count-up, the reward part and its double offer, the flight to the counters and the way on.</summary>
public sealed class EndLevelWindowTests : IDisposable
{
    /// <summary>
    /// Three crystals and one life, the reward of both kinds that several tests hand to the host
    /// unchanged.
    /// </summary>
    private static readonly Reward[] CrystalsAndLife = [new(CurrencyType.Crystals, 3), new(CurrencyType.Life, 1)];

    /// <summary>
    /// xUnit creates the class anew for every test case, so each case gets a fresh host, with the
    /// player level at 3, and disposes it afterwards.
    /// </summary>
    private readonly EndLevelHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reward type 0 stands both for two kinds together and for no reward, so only the reward part
    /// flag tells the first and last rows apart. Type 1 is crystals alone and type 2 a life alone.
    /// </summary>
    public static TheoryData<string, int, bool, bool> RewardCases => new()
    {
        // rewards, reward type, reward part, double offer (a video is ready)
        { "crystals and a life", 0, true, true },
        { "crystals", 1, true, true },
        { "a life", 2, true, false },
        { "none", 0, false, false },
    };

    /// <summary>
    /// Any name not listed gives null, which is what the "none" row relies on; Open treats null as
    /// nothing to store.
    /// </summary>
    private static Reward[]? Rewards(string name) => name switch
    {
        "crystals and a life" => CrystalsAndLife,
        "crystals" => [new(CurrencyType.Crystals, 3)],
        "a life" => [new(CurrencyType.Life, 1)],
        _ => null,
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void The_show_counts_the_stars_up_and_offers_to_double_only_a_reward_with_a_video(string rewards, int type, bool part, bool offer)
    {
        // With no reward the video is kept ready, so the missing offer can only come from the
        // missing reward. For "a life" the video is not ready, so there the reward is present and
        // the video is what lacks.
        _host.Ads.RewardedReady = offer || rewards == "none";
        var stars = _host.Shown(CurrencyType.Star);
        var window = _host.Open(Rewards(rewards), points: 12);
        // The 12 points are already stored at this moment, yet the window has to start counting
        // from the visible value before them.
        Assert.Equal(stars, window.StartPoints);

        _host.RunShow(window);

        Assert.Equal((part, type), (window.HasReward, window.RewardType));
        Assert.Equal((stars + 12).ToString(System.Globalization.CultureInfo.InvariantCulture), window._starsCounterText!.Text);
        Assert.Equal(stars + 12, _host.Shown(CurrencyType.Star));
        Assert.Equal(offer, window._bottomBtnsCanvasGroup!.Interactable && window._bottomBtnsCanvasGroup.Alpha > 0.99f);
        Assert.Equal(offer, window.IsRewardButtonPulsing);
        // The host sets the player level to 3 and the next category, science, opens at 4, so the
        // title ends in "3/4". The last three characters are compared, which leaves the words
        // before them free.
        Assert.Equal("3/4", window._giftProgress!._title!.Text[^3..]);
        var shown = Assert.Single(_host.Events("win_screen_show"));
        // The analytics event carries its flags as the numbers 1 and 0, not as booleans.
        Assert.Equal((part ? 1 : 0, offer ? 1 : 0), (shown["present"], shown["get_x2"]));
        if (part)
        {
            Assert.Equal("Name of science", window._categoryText!.Text);
            Assert.True(window._categoryTitleObject!.ActiveSelf);
        }
        else
        {
            Assert.Equal("Level complete!", window._messageTitle!.Text);
        }
    }

    /// <summary>
    /// Follows 3 crystals through the doubling. Storage rises by 3 as soon as the video is
    /// answered, the label counts from +3 to +6, and the visible counter gains all 6 only when the
    /// icons have landed.
    /// </summary>
    [Fact]
    public void Doubling_counts_the_labels_up_grants_the_rewards_again_and_shows_them_when_the_icons_land()
    {
        var window = _host.Open([new(CurrencyType.Crystals, 3)]);
        _host.RunShow(window);
        var shown = _host.Shown(CurrencyType.Crystals);
        var stored = _host.Stored(CurrencyType.Crystals);
        // Open stored the first 3 crystals silently, so the counter is still 3 behind.
        Assert.Equal(shown + 3, stored);

        _host.Click(window._rewardBtn);
        // Steps of 0.01 seconds let the loop below look at the label often enough to see every
        // number; with longer frames +4 or +5 could be skipped and the list would not match.
        _host.Host.FixedStep = 0.01;
        Assert.Equal(["double_present"], _host.Ads.Rewarded);
        Assert.False(window.IsRewardButtonPulsing);
        _host.Ads.Answer(RewardResult.Finished);

        Assert.Equal(stored + 3, _host.Stored(CurrencyType.Crystals));
        var labels = new List<string> { window._rewardCrystalText!.Text };
        // The condition also records: each frame it adds the label's text when that differs from
        // the last one seen, and it ends the wait once the label is hidden.
        _host.Host.RunUntil(() =>
        {
            if (labels[^1] != window._rewardCrystalText.Text)
            {
                labels.Add(window._rewardCrystalText.Text);
            }

            return !window._rewardCrystalText.GameObject.ActiveSelf;
        }, 600, "the crystal label hidden");
        Assert.Equal(["+3", "+4", "+5", "+6"], labels);
        Assert.Equal(shown, _host.Shown(CurrencyType.Crystals));
        _host.Host.RunUntil(() => window.IsRewardFlown, 600, "the icons flown");
        // The value stored before doubling already held the first 3, so this is 6 above the
        // counter's value at the start.
        Assert.Equal(stored + 3, _host.Shown(CurrencyType.Crystals));
        var got = Assert.Single(_host.Events("ss_hint_get"));
        Assert.Contains("end_level_x2_rewarded", got["source"]!.ToString(), StringComparison.Ordinal);
        _host.Run(2);
        Assert.True(window._tapZone!.Interactable);
        // The way on is open again, but the offer is spent and cannot be taken a second time.
        Assert.False(window._bottomBtnsCanvasGroup!.Interactable);
    }

    [Fact]
    public void A_cancelled_video_leaves_the_offer_and_a_failed_one_offers_a_retry_that_shows_it_again()
    {
        var window = _host.Open(CrystalsAndLife);
        _host.RunShow(window);
        var stored = _host.Stored(CurrencyType.Crystals);

        _host.Click(window._rewardBtn);
        _host.Ads.Answer(RewardResult.Canceled);
        Assert.True(window._contentCanvasGroup!.BlocksRaycasts);
        Assert.True(window._bottomBtnsCanvasGroup!.Interactable);
        // The offer stays usable after a cancelled video, only its pulsing does not come back.
        Assert.False(window.IsRewardButtonPulsing);

        // NoInternet brings up the retry window instead of returning to the offer, and its button
        // asks for the video again by itself.
        _host.Click(window._rewardBtn);
        _host.Ads.Answer(RewardResult.NoInternet);
        _host.Run(1);
        var oops = Assert.IsType<OopsWindow>(_host.Top);
        _host.Click(oops._tryAgainButton);
        _host.Run(1);

        // Two entries come from clicks on the reward button and the third from the retry. That
        // third show is never answered, so the stored crystals must not have changed.
        Assert.Equal(["double_present", "double_present", "double_present"], _host.Ads.Rewarded);
        Assert.Equal(stored, _host.Stored(CurrencyType.Crystals));
    }

    [Fact]
    public void Continue_without_doubling_flies_the_single_rewards_and_then_opens_the_board()
    {
        var window = _host.Open(CrystalsAndLife);
        _host.RunShow(window);
        // Both amounts already include the single reward, so leaving must raise the visible
        // counters to them and grant nothing more.
        var crystals = _host.Stored(CurrencyType.Crystals);
        var lives = _host.Stored(CurrencyType.Life);

        _host.Click(window._tapZone);
        Assert.False(window._tapZone!.Interactable);
        _host.Host.RunUntil(() => _host.Top is LeaderboardWinWindow, 600, "the board");
        // Gives the old window and the flying icons time to finish; the board is on top before
        // that is certain.
        _host.Run(2);

        Assert.Equal((crystals, lives), (_host.Shown(CurrencyType.Crystals), _host.Shown(CurrencyType.Life)));
        Assert.Equal((crystals, lives), (_host.Stored(CurrencyType.Crystals), _host.Stored(CurrencyType.Life)));
        Assert.False(_host.Board.Windows.IsOpened<EndLevelWindow>());
        // The window gives up its player level on closing, and -1 marks that none is set.
        Assert.Equal(-1, window.PlayerLevel);
        var action = Assert.Single(_host.Events("win_screen_action"));
        Assert.Equal("continue", action["action"]);
        Assert.Contains("Next", _host.Host.VisibleTexts());
    }

    [Fact]
    public void Rewards_with_every_category_open_show_no_reward_part_and_leave_the_counters_as_they_are()
    {
        // The categories open at levels 0, 4 and 9, so at level 12 none is left to open. This has
        // to be set before Open.
        AppData.PlayerLevel = 12;
        var window = _host.Open(CrystalsAndLife);
        var shown = _host.Shown(CurrencyType.Crystals);
        _host.RunShow(window);

        Assert.False(window.HasReward);
        Assert.False(window._bottomBtnsCanvasGroup!.Interactable);
        _host.Click(window._tapZone);
        _host.Host.RunUntil(() => _host.Top is LeaderboardWinWindow, 600, "the board");
        // Open stored 3 crystals, but without a reward part nothing flies, so the visible counter
        // still shows the value from before the show.
        Assert.Equal(shown, _host.Shown(CurrencyType.Crystals));
    }

    [Fact]
    public void A_tap_during_the_end_of_the_show_completes_it_before_leaving()
    {
        _host.Ads.RewardedReady = false;
        var window = _host.Open(null);
        // RunShow would not do here, as it waits until the sequence is gone; the tap zone becomes
        // usable while the sequence is still running, and this stops at that moment.
        _host.Host.RunUntil(() => window._tapZone!.Interactable, 2000, "the tap zone");
        // The sequence is held in a local because the window's own reference becomes null once the
        // show has ended.
        var showing = window.ShowSequence;
        Assert.NotNull(showing);

        _host.Click(window._tapZone);

        Assert.False(showing.IsActive);
        // Completing the sequence jumps to its end values, so the buttons are fully visible at
        // once rather than left half faded.
        Assert.Equal(1f, window._buttonsCanvasGroup!.Alpha);
        _host.Host.RunUntil(() => _host.Top is LeaderboardWinWindow, 600, "the board");
    }

    [Fact]
    public void The_special_offer_due_at_the_level_comes_before_the_board()
    {
        // The list names levels 2 and 3 and the host's player level is 3, which makes the offer
        // due. Closing it is what lets the board open.
        Economy.Popups.PopupsHost.Remote((RemoteKey.special_offer_enable, 1), (RemoteKey.special_offer_levels, "2,3"));
        var window = _host.Open(null);
        _host.RunShow(window);

        _host.Click(window._tapZone);
        _host.Run(1);
        var offer = Assert.IsType<SpecialOfferWindow>(_host.Top);
        Assert.False(_host.Board.Windows.IsOpened<LeaderboardWinWindow>());
        _host.Click(offer._backButton);
        _host.Host.RunUntil(() => _host.Top is LeaderboardWinWindow, 600, "the board");
    }

    [Fact]
    public void An_event_level_keeps_its_titles_and_leaves_for_the_event_without_the_board()
    {
        var window = _host.Open(CrystalsAndLife, isEvent: true);
        _host.RunShow(window);
        Assert.Equal("Level complete!", window._messageTitle!.Text);
        Assert.False(window._categoryTitleObject!.ActiveSelf);

        _host.Click(window._tapZone);
        // No window is expected next, so there is nothing to wait for; a fixed time passes before
        // checking that none has opened.
        _host.Run(3);

        Assert.False(_host.Board.Windows.IsOpened<EndLevelWindow>());
        Assert.False(_host.Board.Windows.IsOpened<LeaderboardWinWindow>());
        Assert.False(_host.Board.Windows.IsOpened<SpecialOfferWindow>());
    }

    [Fact]
    public void In_the_season_the_seasonal_brain_rises_and_its_arms_and_eyes_keep_still()
    {
        Economy.Popups.PopupsHost.Remote((RemoteKey.christmas_on, 1));
        var window = _host.Open(null);
        // Taken before the show, so that any swing of the arm during the show or the four seconds
        // after it would make the later comparison fail.
        var arm = window._leftArm!.LocalEulerAngles;
        _host.RunShow(window);
        _host.Run(4);

        Assert.True(window._brainIconRectTransformChristmas!.GameObject.ActiveSelf);
        Assert.False(window._brainIconRectTransform!.GameObject.ActiveSelf);
        Assert.Equal(EndLevelWindow.BrainShownY, window._brainIconRectTransformChristmas.AnchoredPosition.Y, 0.01f);
        Assert.Equal(arm, window._leftArm.LocalEulerAngles);
        Assert.All(window._eyes, e => Assert.Equal(EndLevelWindow.EyesOpenY, e.AnchoredPosition.Y, 0.01f));
        Assert.True(window._christmasDecoration!.ActiveSelf);
    }
}
