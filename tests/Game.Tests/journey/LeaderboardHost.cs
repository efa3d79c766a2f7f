using Client.Core;
using Client.Shop;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Tools.Extensions;
using Engine.Serialization;
using Engine.Testing;
using Game.Tests.Data;

namespace Game.Tests.Journey;

/// <summary>
/// A leaderboard on a headless host: the data manager, the application data with its saves folder, the currency
/// facade with the player's stars, a name list of 25 English names and a seeded generator.
/// </summary>
internal sealed class LeaderboardHost : IDisposable
{
    public static readonly string[] Names =
    [
        "Ada", "Ben", "Cleo", "Dan", "Eve", "Finn", "Gus", "Hana", "Ivo", "Jade", "Kai", "Lena", "Milo",
        "Nora", "Otto", "Pia", "Quinn", "Rosa", "Sol", "Tara", "Uma", "Vic", "Wren", "Xena", "Yuri",
    ];

    private readonly DataHost _data;

    public LeaderboardHost(int stars = 0, int seed = 1, string[]? names = null)
    {
        var list = new NicknamesDictionary { [SystemLanguageDravolt.English] = new NicknameList { Nicknames = [.. names ?? Names] } };
        var asset = new LeaderboardNames();
        asset.SetBotNames(list);
        _data = new DataHost(assets => assets.Register(LeaderboardNames.ResourcePath, asset));
        IEnumerableExtensions.SetGeneratorForTests(new Random(seed));
        AppData = new AppData(0);
        AppData.Initialize();
        Shop = new ShopContainer(AppData);
        AppData.Stars.Set(stars, true);
        Manager = new LeaderboardManager(AppData, Shop);
    }

    public HeadlessHost Host => _data.Host;

    public AppData AppData { get; }

    public ShopContainer Shop { get; }

    public LeaderboardManager Manager { get; }

    public LeaderboardInfo Board => Manager.LeaderboardInfo ?? throw new InvalidOperationException("no board yet");

    public DateTime Today => Host.WallClock.Now.Date;

    /// <summary>Initialises the manager and runs frames until its board is ready.</summary>
    public void Start()
    {
        Manager.Initialize();
        _data.PumpUntil(() => LeaderboardManager.IsReady, "the board");
    }

    /// <summary>Writes the board file as it stands on disk before the manager starts.</summary>
    public void WriteFile(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(AppData.LeaderboardFilePath)!);
        File.WriteAllText(AppData.LeaderboardFilePath, text);
    }

    public void WriteFile(LeaderboardInfo info) => WriteFile(JsonDefaults.Serialize(info));

    /// <summary>The board file once every save ordered so far has been written (loads wait behind saves).</summary>
    public LeaderboardInfo? ReadFile() => _data.Await<LeaderboardInfo?>(AppData.LoadLeaderboard, "the board file");

    /// <summary>The text of the board file once every save so far has been written.</summary>
    public string ReadFileText()
    {
        _ = ReadFile();
        return File.ReadAllText(AppData.LeaderboardFilePath);
    }

    /// <summary>A board of the given scores (the player first) started on <paramref name="start"/>.</summary>
    public static LeaderboardInfo MakeBoard(DateTime start, int leagueId, params int[] scores) =>
        new(start, [.. scores.Select((s, i) => new LeaderboardInfo.UserInfo(i == 0 ? "Me" : Names[i], s, i == 0 ? 1 : 0))], leagueId);

    public static int[] Scores(LeaderboardInfo info) => [.. info.UserInfos.Select(r => r!.Score)];

    public void Dispose() => _data.Dispose();
}
