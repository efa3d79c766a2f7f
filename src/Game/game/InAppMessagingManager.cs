namespace Client.Core;

/// <summary>The switch of an in-app messaging service; the game has none, so it does nothing.</summary>
public static class InAppMessagingManager
{
    /// <summary>Start-up passes remote "in_app_messaging_enabled" after each completed fetch.</summary>
    public static void SetInAppMEnabled(bool enabled)
    {
    }
}
