/*
 * Tests two decisions that RemoteInfo takes from remote values: whether the rating dialog is due
 * at the player's level, and whether an A/B group must be reported. The constructor starts a run
 * that already reads from the scripted service, so a value set later in a test is seen at the next
 * read without another fetch.
 */
using Client.Core;
using Dravolt.FirebaseManagers;
using Dravolt.RemoteConfig;
using Engine.Storage;
using Game.Tests.Data.RemoteConfig;
using Game.Tests.Foundation;

namespace Game.Tests.GameCore;

/// <summary>The rating-dialog moment and the A/B-test report over the remote values in force.</summary>
public sealed class RemoteInfoTests : IDisposable
{
    private readonly RemoteConfigHost _runs = new();
    private readonly ScriptedRemoteConfigService _service = new();

    public RemoteInfoTests()
    {
        _runs.StartWithServiceValues(_service);
    }

    public void Dispose() => _runs.Dispose();

    /// <summary>
    /// Spaces around a number, an entry that is no number and a trailing comma are tolerated. With
    /// no remote value the default list "10,30,50,70,100" applies, so 50 is due and 51 is not.
    /// </summary>
    [Theory]
    [InlineData(" 10, x ,30", 10, true)]
    [InlineData(" 10, x ,30", 30, true)]
    [InlineData(" 10, x ,30", 11, false)]
    [InlineData("10,", 10, true)]
    [InlineData(null, 50, true)]
    [InlineData(null, 51, false)]
    public void The_rating_dialog_is_due_at_the_listed_levels(string? remote, int level, bool due)
    {
        if (remote is not null)
        {
            _service.Set("rate_us_counts", remote);
        }

        AppData.PlayerLevel = level;
        Assert.Equal(due, RemoteInfo.IsTimeForRateDialog());

        // A submitted rating overrules the list, even at a level that was due a moment ago.
        AppData.RateUsSubmitted = true;
        Assert.False(RemoteInfo.IsTimeForRateDialog());
    }

    [Fact]
    public void An_ab_test_is_reported_once_and_again_when_its_group_changes()
    {
        var reports = new List<(string, string)>();
        RemoteInfo.OnAbTestReported += (name, group) => reports.Add((name, group));

        RemoteInfo.CheckAb(true);
        _service.Set("ab_test_name", "onboarding");
        RemoteInfo.CheckAb(false);
        Assert.Empty(reports);

        // Only the name is set: nothing is reported.
        RemoteInfo.CheckAb(true);
        Assert.Empty(reports);

        _service.Set("ab_test_group", "b");
        // The second call finds the same name and group in the stored copy and stays silent.
        RemoteInfo.CheckAb(true);
        RemoteInfo.CheckAb(true);
        Assert.Equal([("onboarding", "b")], reports);
        Assert.Equal(("onboarding", "b"), (Prefs.GetString("remote_ab_test_name"), Prefs.GetString("remote_ab_test_group")));
        // The group goes out as the user property "ab_group_name", which differs from its remote
        // key "ab_test_group".
        Assert.Equal([("ab_test_name", "onboarding"), ("ab_group_name", "b")], ((ScriptedBackendSuite)BackendSuite.Current).UserProperties.Where(p => p.Name.StartsWith("ab_", StringComparison.Ordinal)));

        // Ordinary reads never see the local copies.
        _service.Set("ab_test_group", "c");
        // The stored copy still holds "b" here. That difference from the remote "c" is what makes
        // the next check report again.
        Assert.Equal("c", RemoteConfigManager<RemoteKey>.GetString(RemoteKey.ab_test_group));
        RemoteInfo.CheckAb(true);
        Assert.Equal([("onboarding", "b"), ("onboarding", "c")], reports);
    }
}
