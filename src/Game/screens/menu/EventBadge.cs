using Client.Core;
using Dravolt.Analytics;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>An event badge of the Home page: a tap on it plays in the event's game mode.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class EventBadge : Component
{
    public Button? _button;

    protected override void Awake() => _button?.OnClick.AddListener(() => AnalyticsManager.GameMode = GameMode.Event);
}
