using Engine.Testing;
#if DEVELOPMENT_BUILD
using Platform.Overlay;
#endif
using Platform.Store;

namespace Game.Tests.Platform.Store;

/// <summary>The desktop stores: the refusing one of every build, and the test store of development builds.</summary>
public sealed class PurchaseServiceTests
{
    private static readonly StoreProductDefinition[] Catalogue =
    [
        new("lives_small_pack", "com.dravolt.trivia.lives_small_pack", StoreProductKind.Consumable, 0.99m),
        new("remove_ads", "com.dravolt.trivia.no_ads", StoreProductKind.NonConsumable, 4.99m),
    ];

    [Fact]
    public void The_desktop_store_lists_default_prices_and_refuses_every_purchase_and_restore()
    {
        using var host = new HeadlessHost();
        var store = new DesktopPurchaseService();
        var notices = new List<string>();
        Record(store, notices);

        store.Start(Catalogue);
        store.Purchase("remove_ads");
        store.Restore();

        Assert.Equal(["started", "fetched", $"failed remove_ads Unavailable {DesktopPurchaseService.RefusalMessage}", "restore False"], notices);
        Assert.Equal(["$0.99", "$4.99"], store.Products.Select(p => p.PriceText));
    }

    internal static void Record(IPurchaseService store, List<string> notices)
    {
        store.Started += () => notices.Add("started");
        store.StartFailed += (failure, _) => notices.Add($"start failed {failure}");
        store.ProductsFetched += () => notices.Add("fetched");
        store.PurchaseCompleted += p => notices.Add($"completed {p.Product.Definition.Id} {p.TransactionId}");
        store.PurchaseFailed += (id, failure, message) => notices.Add($"failed {id} {failure} {message}");
        store.RestoreEnded += success => notices.Add($"restore {success}");
    }
}

#if DEVELOPMENT_BUILD
/// <summary>The development test store: confirm dialogs, fresh transactions, its record and its failing starts.</summary>
public sealed class DevelopmentPurchaseServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dev-store-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _notices = [];

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [Trait("Build", "Development")]
    [InlineData(DevelopmentPurchaseService.CancelButton, "failed remove_ads Cancelled")]
    [InlineData(DevelopmentPurchaseService.FailButton, "failed remove_ads Declined")]
    public void A_purchase_that_is_not_confirmed_fails_with_its_reason_and_records_nothing(string button, string expected)
    {
        var store = Started();

        store.Purchase("remove_ads");
        Press(button);

        Assert.StartsWith(expected, _notices[^1], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, DevelopmentStoreOptions.RecordFileName)));
    }

    [Fact]
    [Trait("Build", "Development")]
    public void Confirmed_purchases_complete_with_fresh_ids_and_a_new_store_restores_only_the_non_consumable()
    {
        var store = Started();
        store.Purchase("remove_ads");
        Assert.Equal("Test purchase", Assert.Single(PlatformDialog.Open).Title);

        // A second purchase while the dialog waits is refused.
        store.Purchase("lives_small_pack");
        Assert.StartsWith("failed lives_small_pack Pending", _notices[^1], StringComparison.Ordinal);
        Press(DevelopmentPurchaseService.BuyButton);
        store.Purchase("lives_small_pack");
        Press(DevelopmentPurchaseService.BuyButton);

        var completed = _notices.Where(n => n.StartsWith("completed", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, completed.Select(n => n.Split(' ')[2]).Distinct().Count());
        Assert.Empty(PlatformDialog.Open);

        var fresh = Started();
        _notices.Clear();
        fresh.Restore();

        Assert.Equal([completed[0], "restore True"], _notices);
        Assert.False(File.Exists(Path.Combine(_folder, DevelopmentStoreOptions.RecordFileName + ".tmp")));
    }

    [Fact]
    [Trait("Build", "Development")]
    public void A_damaged_record_ends_the_restore_unsuccessfully()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, DevelopmentStoreOptions.RecordFileName), "{ not json");
        var store = Started();

        store.Restore();

        Assert.Equal("restore False", _notices[^1]);
    }

    [Fact]
    [Trait("Build", "Development")]
    public void The_store_fails_the_set_number_of_starts_and_lists_the_set_prices()
    {
        var options = DevelopmentStoreOptions.InFolder(_folder);
        options.StartFailures = 2;
        options.Prices["remove_ads"] = 3.49m;
        var store = new DevelopmentPurchaseService(options);
        PurchaseServiceTests.Record(store, _notices);

        store.Start(Catalogue);
        store.Start(Catalogue);
        store.Start(Catalogue);

        Assert.Equal(["start failed Unavailable", "start failed Unavailable", "started", "fetched"], _notices);
        Assert.Equal([("0.99", 0.99m), ("3.49", 3.49m)], store.Products.Select(p => (p.PriceText, p.Price)));
    }

    private static StoreProductDefinition[] Catalogue =>
    [
        new("lives_small_pack", "com.dravolt.trivia.lives_small_pack", StoreProductKind.Consumable, 0.99m),
        new("remove_ads", "com.dravolt.trivia.no_ads", StoreProductKind.NonConsumable, 4.99m),
    ];

    private DevelopmentPurchaseService Started()
    {
        var store = new DevelopmentPurchaseService(DevelopmentStoreOptions.InFolder(_folder));
        PurchaseServiceTests.Record(store, _notices);
        store.Start(Catalogue);
        return store;
    }

    // Presses the button on the dialog as a player would: a click on its object.
    private void Press(string button)
    {
        var dialog = PlatformDialog.Open[^1];
        _host.RunFrame();
        _host.Click($"{PlatformDialog.CanvasName}/Dialog/Card/Buttons/{button}");
        _host.RunFrame();
        Assert.False(dialog.IsOpen);
    }
}
#endif
