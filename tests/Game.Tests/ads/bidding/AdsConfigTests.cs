/*
 * Pins how the ad waterfall is read from a JSON reply into AdsConfig: unreadable or partial
 * replies must give empty lists, and good ones must map each key to its property. The lists are
 * checked through AdsConfig.FromJson, through the shared JSON reader and by direct assignment, so
 * that no route leaves a null list.
 */
using Dravolt.Ads;
using Engine.Serialization;

namespace Game.Tests.Ads.Bidding;

public sealed class AdsConfigTests
{
    public static TheoryData<string?> RepliesWithoutAWaterfall => new()
    {
        null,
        "",
        "   ",
        "null",
        "{}",
        "{\"placements\":null,\"params\":null}",
        "{\"placements\":{\"id\":1},\"params\":[]}",
        "{\"placements\":[",
        "not json",
        "[]",
    };

    /// <summary>
    /// Covers missing and blank text, JSON null, absent or null lists, lists of the wrong kind,
    /// cut-off text and a root that is not an object. None may throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(RepliesWithoutAWaterfall))]
    public void AReplyWithoutAReadableWaterfallGivesTwoEmptyLists(string? reply)
    {
        var config = AdsConfig.FromJson(reply);

        Assert.Empty(config.Placements);
        Assert.Empty(config.Params);
    }

    [Fact]
    public void NullListsReadByTheSharedJsonReaderBecomeEmpty()
    {
        // Goes around FromJson, so the empty lists must come from AdsConfig itself.
        var config = JsonDefaults.Deserialize<AdsConfig>("{\"placements\":null,\"params\":null}")!;

        Assert.NotNull(config.Placements);
        Assert.NotNull(config.Params);
        Assert.Empty(config.Placements);
        Assert.Empty(config.Params);
    }

    [Fact]
    public void AWaterfallReadsEveryMemberByItsNameIgnoresUnknownOnesAndDropsNullEntries()
    {
        // An entry's name sits under "Name" with a capital, a parameter's under "name". The null
        // entries and the keys extra, more and version must leave no trace.
        const string reply = """
            {
              "placements": [
                { "id": 2, "net": "admob_static", "placement_id": "unit-2", "rev": 2500.5, "Name": "admob_high", "extra": [1] },
                null,
                { "id": 1, "net": "admob", "placement_id": "unit-1", "rev": 1000 }
              ],
              "params": [ { "name": "floor", "value": "3", "a": true, "sb": false, "more": {} }, null ],
              "version": 7
            }
            """;

        var config = AdsConfig.FromJson(reply);

        // Three entries with one null give two, in the order of the reply: id 2, then id 1.
        Assert.Collection(
            config.Placements,
            first =>
            {
                Assert.Equal((2, "admob_static", "unit-2", 2500.5, "admob_high"), (first.Id, first.Network, first.PlacementId, first.Revenue, first.Name));
                Assert.Equal("AdmobStaticPlatform", first.AdPlatformName);
            },
            second =>
            {
                // The entry has no "Name" key, so its name stays null, and the whole number 1000
                // is read as a double.
                Assert.Equal((1, "admob", "unit-1", 1000.0, (string?)null), (second.Id, second.Network, second.PlacementId, second.Revenue, second.Name));
                Assert.Equal("Admob", second.AdPlatformName);
            });
        var parameter = Assert.Single(config.Params);
        Assert.Equal(("floor", "3", true, false), (parameter.Name, parameter.Value, parameter.A, parameter.Sb));
    }

    /// <summary>
    /// The match is case-sensitive: "admob" gives "Admob", but "Admob" itself is unknown and gives
    /// an empty string, as null does.
    /// </summary>
    [Theory]
    [InlineData("admob", "Admob")]
    [InlineData("admob_static", "AdmobStaticPlatform")]
    [InlineData("Admob", "")]
    [InlineData("applovin", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AnEntryNamesThePlatformOfItsNetworkAndAnUnknownNetworkNone(string? network, string platform) =>
        Assert.Equal(platform, new AdConfig { Network = network }.AdPlatformName);

    [Fact]
    public void AssigningNullListsKeepsThemEmpty()
    {
        var config = new AdsConfig { Placements = null!, Params = null! };

        Assert.Empty(config.Placements);
        Assert.Empty(config.Params);
    }
}
