namespace Client.Views;

/// <summary>The way on after the level's last question.</summary>
public abstract partial class AEndQuestionWindow
{
    /// <summary>After the level's last question the level is over: back to the menu.</summary>
    private void ContinueAfterLastQuestion() => LeaveLevel(disposeGameplay: false);
}
