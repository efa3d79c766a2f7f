using System.Globalization;
using Engine;
using Engine.UI;

namespace Dravolt.Tools;

/// <summary>
/// Writes the frame rate to a label once a second, from one second after the component starts: the rate of the
/// last frame alone (1 over its unscaled length), not an average.
/// </summary>
public sealed class FPS : Component
{
    /// <summary>The label to write to; none leaves the rate unwritten.</summary>
    public Label? _text;

    private float _fps;

    /// <summary>The last computed rate.</summary>
    public float Rate => _fps;

    protected override void Start() => InvokeRepeating(UpdateRate, 1f, 1f);

    private void UpdateRate()
    {
        var frame = Time.UnscaledDeltaTime;
        if (!(frame > 0f))
        {
            return;
        }

        _fps = 1f / frame;
        if (_text is not null)
        {
            _text.Text = string.Format(CultureInfo.InvariantCulture, "FPS: {0:F1}", _fps);
        }
    }
}
