using Dravolt.Physics;
using Engine;
using Engine.UI;

namespace Dravolt.Tools;

/// <summary>
/// Relays the trigger contacts of the 2D colliders on its object to configured events: enter when another
/// collider comes into contact, stay on every fixed step while it remains, exit when it leaves. Events with no
/// listeners do nothing.
/// </summary>
public sealed class TriggerCollider2D : Component, ITriggerHandler2D
{
    public readonly UiEvent _onTriggerEnter = new();
    public readonly UiEvent _onTriggerExit = new();
    public readonly UiEvent _onTriggerStay = new();

    public void OnTriggerEnter2D(Collider2D other) => _onTriggerEnter.Invoke();

    public void OnTriggerStay2D(Collider2D other) => _onTriggerStay.Invoke();

    public void OnTriggerExit2D(Collider2D other) => _onTriggerExit.Invoke();
}
