namespace Dravolt.Store;

public enum DravoltProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public enum DravoltProductFuncType
{
    None = 0,

    /// <summary>Buying the product removes ads.</summary>
    NoAds = 1,
}

/// <summary>The store a product id belongs to.</summary>
public enum DravoltIdsType : byte
{
    GooglePlay = 0,
    AppStore = 1,
    Huawei = 2,
}

/// <summary>What a completion notice belongs to: a purchase the player started, or a restore.</summary>
public enum PurchaseResultType
{
#pragma warning disable SA1300, IDE1006 // the values' names are written to analytics as they stand
    unknown_process = 0,
    purchase_process = 1,
    recovery_process = 2,
#pragma warning restore SA1300, IDE1006
}

public enum DravoltPurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

public enum DravoltInitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}
