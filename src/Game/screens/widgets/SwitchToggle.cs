using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The animated on/off look of the toggle on the same object: a change plays the switch picture's "switch-on" or
/// "switch-off" clip, and a screen opened again shows the switch at rest in its state.
/// </summary>
public class SwitchToggle : Component
{
    public const string StatePrefix = "switch-";

    /// <summary>The switch picture's animation player, with the clips "switch-on" and "switch-off".</summary>
    public AnimationPlayer? switchAnimator;

    public bool active;

    public bool initialized;

    public static string StateName(bool value) => StatePrefix + (value ? "on" : "off");

    public void OnToggle(bool value)
    {
        active = value;
        if (switchAnimator is { } animator && animator.HasClip(StateName(value)))
        {
            animator.Play(StateName(value));
        }

        initialized = true;
    }

    protected override void Awake() => GetComponent<Toggle>()?.OnValueChanged.AddListener(OnToggle);

    protected override void OnEnable()
    {
        if (initialized && switchAnimator is { } animator && animator.HasClip(StateName(active)))
        {
            animator.Sample(StateName(active), 1f);
        }
    }
}
