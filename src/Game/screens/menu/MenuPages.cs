using Engine.UI;

namespace Client.Views;

/// <summary>What the menu's page animators share: the fade time and the at-once switch of a page.</summary>
internal static class MenuPages
{
    /// <summary>Each fade of a page change.</summary>
    public const float FadeTime = 0.2f;

    /// <summary>Shows or hides a page at once: its input and its opacity.</summary>
    public static void SetPage(CanvasGroup? group, bool input, float alpha)
    {
        if (group is not null)
        {
            group.BlocksRaycasts = input;
            group.Alpha = alpha;
        }
    }
}
