using Dravolt.Store;

namespace Dravolt.Analytics;

/// <summary>The one entry through which the game reports analytics.</summary>
public static partial class AnalyticsManager
{
    /// <summary>A spend of lives or crystals ("ss_hint_spend"); −1 for the question or time left writes "null".</summary>
    public static void HintSpend(string categoryID, int typePremium, string questionKey, int question, int timeLeft, BuyProductSink sink, BuyProductSource source)
    {
    }

    /// <summary>Lives restored over time ("ss_life_time").</summary>
    public static void RestoreLife(BuyProductSink sink, BuyProductSource source)
    {
    }

    /// <summary>One completed store purchase.</summary>
    public static void SendPurchase(DravoltProduct product)
    {
    }

    /// <summary>One product that completed while restoring.</summary>
    public static void SendRestore()
    {
    }
}
