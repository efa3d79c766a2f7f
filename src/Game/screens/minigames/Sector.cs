using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.MiniGames;

/// <summary>One sector of the wheel: a radially filled slice with its gradient, the reward's picture and amount.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class Sector : Component
{
    public Image? _background;

    public Gradient? _gradientBackground;

    public Image? _icon;

    public Label? _countText;

    public GameObject[] _customBgs = [];

    /// <summary>The custom background shown, -1 for none.</summary>
    public int _currentCustomColorGo = -1;

    /// <summary>Whether the sector's own object is active.</summary>
    public bool Active => GameObject.ActiveSelf;

    /// <summary>Shows a reward: picture and text, a slice of <paramref name="angle"/> degrees centred on the sector's up, and the scheme's looks.</summary>
    public virtual void Init(Sprite? iconSprite, string count, float angle, SectorColorScheme sectorColorScheme)
    {
        ArgumentNullException.ThrowIfNull(sectorColorScheme);
        if (_icon is not null)
        {
            _icon.Sprite = iconSprite;
        }

        if (_countText is not null)
        {
            _countText.Color = sectorColorScheme.FontColor;
            _countText.Text = count;
        }

        if (_background is not null)
        {
            _background.FillAmount = angle / 360f;
            _background.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle / 2f);
        }

        if (_gradientBackground is not null)
        {
            _gradientBackground.Mode = GradientMode.Radial;
            _gradientBackground.StartColor = sectorColorScheme.InnerColor;
            _gradientBackground.EndColor = sectorColorScheme.OuterColor;
            _gradientBackground.Enabled = sectorColorScheme.CustomColorGOIndex < 0;
        }

        if (_currentCustomColorGo >= 0 && _currentCustomColorGo < _customBgs.Length)
        {
            _customBgs[_currentCustomColorGo].SetActive(false);
        }

        _currentCustomColorGo = -1;
        if (sectorColorScheme.CustomColorGOIndex >= 0 && sectorColorScheme.CustomColorGOIndex < _customBgs.Length)
        {
            _currentCustomColorGo = sectorColorScheme.CustomColorGOIndex;
            _customBgs[_currentCustomColorGo].SetActive(true);
        }
    }

    public void Deactivate() => GameObject.SetActive(false);
}
