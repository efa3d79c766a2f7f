/*
 * Checks how remote settings steer the ads: which mediation services an attribution network gets,
 * how the multipliers are written as text, and which values are in force before and after a fetch.
 * The rule and format tests call their targets directly. The others first call Start, which begins
 * a run with a scripted remote config service, and then read the values through the static members
 * of RemoteConfigManager.
 */
using System.Globalization;
using Dravolt.Ads;
using Dravolt.RemoteConfig;
using Game.Tests.Data.RemoteConfig;
using Platform.RemoteConfig;

namespace Game.Tests.Ads.Remote;

public sealed class AdsRemoteSettingsTests : IDisposable
{
    private static readonly MediatorTypes[] Max = [MediatorTypes.max];
    /// <summary>
    /// The order counts, because Assert.Equal compares the sequences item by item: max has to come
    /// before ironsource.
    /// </summary>
    private static readonly MediatorTypes[] Both = [MediatorTypes.max, MediatorTypes.ironsource];
    private static readonly MediatorTypes[] IronSource = [MediatorTypes.ironsource];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own host
    /// and disposes of it.
    /// </summary>
    private readonly RemoteConfigHost _runs = new();

    public void Dispose() => _runs.Dispose();

    /// <summary>
    /// A rule counts only if its value is spelled exactly max, ironsource or all; otherwise the
    /// default rule is tried, and after that max. With Unity set to applovin and default to
    /// ironsource, the first names no service and the result is ironsource. With Unity set to ALL
    /// and no default, the result is max. Network names are case-sensitive too: applovin misses the
    /// Applovin rule and gets the default.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string?, MediatorTypes[]> Rules => new()
    {
        { null, "Applovin", Max },
        { new() { ["Applovin"] = "max", ["default"] = "all" }, "Applovin", Max },
        { new() { ["Applovin"] = "max", ["default"] = "all" }, "applovin", Both },
        { new() { ["Applovin"] = "max", ["default"] = "all" }, "Organic", Both },
        { new() { ["Applovin"] = "max", ["default"] = "all" }, null, Both },
        { new() { ["Applovin"] = "max", ["default"] = "all" }, "", Both },
        { new() { ["Unity"] = "ironsource" }, "Unity", IronSource },
        { new() { ["Unity"] = "ironsource" }, "Organic", Max },
        { new() { ["Unity"] = "all" }, "Unity", Both },
        { new() { ["Unity"] = "applovin", ["default"] = "ironsource" }, "Unity", IronSource },
        { new() { ["Unity"] = "Max", ["default"] = "ironsource" }, "Unity", IronSource },
        { new() { ["Unity"] = "ALL" }, "Unity", Max },
        { new() { ["default"] = "nothing" }, "Unity", Max },
        { new() { ["default"] = "ironsource" }, null, IronSource },
        { [], "Unity", Max },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheNetworksRuleElseTheDefaultRuleElseMaxPicksTheServices(
        Dictionary<string, string>? rules,
        string? network,
        MediatorTypes[] expected) =>
        Assert.Equal(expected, AdsManagerHelper.GetMediatorsListByCurrentAttributionNetwork(rules, network));

    [Fact]
    public void KeysMatchExactlyEvenInAMapThatIgnoresCase()
    {
        // A lookup through this map would find Applovin for applovin and DEFAULT for default, and
        // both say ironsource. The expected max shows that the helper does not rely on the map's
        // comparer.
        var rules = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Applovin"] = "ironsource", ["DEFAULT"] = "ironsource" };

        Assert.Equal(Max, AdsManagerHelper.GetMediatorsListByCurrentAttributionNetwork(rules, "applovin"));
        Assert.Equal(IronSource, AdsManagerHelper.GetMediatorsListByCurrentAttributionNetwork(rules, "Applovin"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "{High:0 Mid:0 Low:0}")]
    [InlineData(0.5f, 1f, 0.25f, "{High:0.5 Mid:1 Low:0.25}")]
    [InlineData(-1.5f, 100f, 0.1f, "{High:-1.5 Mid:100 Low:0.1}")]
    public void TheMultipliersFormatInsideOnePairOfBracesWhateverTheCulture(float high, float mid, float low, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.5 as 0,5, so a format that followed the current culture would fail
            // here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

            Assert.Equal(text, new AdmobMultiplierConfig { High = high, Mid = mid, Low = low }.ToString());
        }
        finally
        {
            // Restored even after a failed assertion, or later tests on this thread could run
            // under the German culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheDefaultsAreInForceBeforeAnyFetch()
    {
        // Without values Start returns before the fetch ends, so only the registered defaults can
        // answer.
        Start();

        Assert.Equal(3, RemoteConfigManager<AdsRemoteKey>.GetInt(AdsRemoteKey.crosspromo_close_timeout));
        Assert.Equal(
            "{ \"ironSource\": \"ironsource\", \"Applovin\": \"max\", \"default\": \"max\" }",
            RemoteConfigManager<AdsRemoteKey>.GetString(AdsRemoteKey.ad_mediators_rules));
        Assert.Equal("{High:0 Mid:0 Low:0}", Multipliers().ToString());
        Assert.Equal(
            new Dictionary<string, string> { ["ironSource"] = "ironsource", ["Applovin"] = "max", ["default"] = "max" },
            RemoteConfigManager<AdsRemoteKey>.GetClass<Dictionary<string, string>>(AdsRemoteKey.ad_mediators_rules));
    }

    [Fact]
    public void UsableRemoteValuesReplaceTheDefaults()
    {
        // The lower-case names reach High, Mid and Low, and the unknown name extra does no harm.
        // The three fractions are exact in binary, so their text is exact as well.
        Start(new()
        {
            ["crosspromo_close_timeout"] = "5",
            ["ad_mediators_rules"] = "{\"default\":\"all\"}",
            ["admob_multiplier_config"] = "{\"high\":0.5,\"mid\":0.25,\"low\":0.125,\"extra\":1}",
        });

        Assert.Equal(5, RemoteConfigManager<AdsRemoteKey>.GetInt(AdsRemoteKey.crosspromo_close_timeout));
        Assert.Equal("{\"default\":\"all\"}", RemoteConfigManager<AdsRemoteKey>.GetString(AdsRemoteKey.ad_mediators_rules));
        Assert.Equal("{High:0.5 Mid:0.25 Low:0.125}", Multipliers().ToString());
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("[1,2]", "not json", "soon")]
    [InlineData("{\"default\":3}", "[0.5]", "2.5x")]
    [InlineData("\"max\"", "null", "")]
    public void UnusableRemoteValuesFallBackToTheDefaults(string rules, string multipliers, string timeout)
    {
        // Each row spoils all three keys, by syntax or by shape: {"default":3} is an object whose
        // value is no string, [0.5] is an array, and null is valid JSON but yields no object.
        Start(new()
        {
            ["ad_mediators_rules"] = rules,
            ["admob_multiplier_config"] = multipliers,
            ["crosspromo_close_timeout"] = timeout,
        });

        Assert.Equal(AdsRemoteInfo.DefaultMediatorsRules, RemoteConfigManager<AdsRemoteKey>.GetString(AdsRemoteKey.ad_mediators_rules));
        Assert.Equal("{High:0 Mid:0 Low:0}", Multipliers().ToString());
        Assert.Equal(3, RemoteConfigManager<AdsRemoteKey>.GetInt(AdsRemoteKey.crosspromo_close_timeout));
    }

    /// <summary>
    /// IsType fails on null and on a derived type, so the callers get a real AdmobMultiplierConfig
    /// to format.
    /// </summary>
    private static AdmobMultiplierConfig Multipliers() =>
        Assert.IsType<AdmobMultiplierConfig>(RemoteConfigManager<AdsRemoteKey>.GetClass<AdmobMultiplierConfig>(AdsRemoteKey.admob_multiplier_config));

    // One run whose fetch brings the values and is activated.
    private void Start(Dictionary<string, string>? remote = null)
    {
        var service = new ScriptedRemoteConfigService();
        _runs.StartRun(service);
        RemoteConfigManager<AdsRemoteKey>.Initialize(AdsRemoteInfo.Defaults);
        if (remote is null)
        {
            return;
        }

        // The fetch has to end before the activation does, and frames run after each so that the
        // manager can take up the result.
        service.EndFetch(RemoteFetchStatus.Success, remote);
        _runs.Host.RunFrames(2);
        service.EndActivation(true);
        _runs.Host.RunFrames(5);
        // Without this check the fallback test would also pass on a run that was never activated,
        // since that shows the defaults too.
        Assert.True(RemoteConfigManager<AdsRemoteKey>.FetchedAndActivated);
    }
}
