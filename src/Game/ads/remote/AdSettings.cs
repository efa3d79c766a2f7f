namespace Dravolt.Ads;

/// <summary>The social network's ad SDK settings on Android.</summary>
public static class AdSettings
{
    /// <summary>Does nothing on this platform.</summary>
    public static void SetAdvertiserTrackingEnabled(bool advertiserTrackingEnabled)
    {
    }

    /// <summary>The SDK's data-processing options.</summary>
    public static void SetDataProcessingOptions(string[] dataProcessingOptions)
    {
        ArgumentNullException.ThrowIfNull(dataProcessingOptions);

        // The Android bridge opens no SDK classes here, so there is no setter to call.
    }

    /// <summary>The SDK's data-processing options for a country and state code.</summary>
    public static void SetDataProcessingOptions(string[] dataProcessingOptions, int country, int state)
    {
        ArgumentNullException.ThrowIfNull(dataProcessingOptions);
    }
}
