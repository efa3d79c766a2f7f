/*
 * Checks four switcher kinds, one toggling objects, two setting colours and one swapping pictures,
 * against the same pair of states. A test starts a fresh WidgetsHost, adds its switchers to that
 * host's canvas and drives them with SetState or Switch. Kit does the wiring for the tests that
 * need complete references, and its AssertShows reads the result back from the objects, graphics
 * and image, not from the switchers' own flag. Kit sets no state itself, so a test must do that
 * before it calls AssertShows.
 */
using System.Numerics;
using Client.UI;
using Dravolt.Tools.Extensions;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The on/off switchers: each shows the flag it is set to, and a switch flips it.</summary>
public sealed class SwitcherTests
{
    private static readonly Color32 On = new(255, 128, 0, 255);
    /// <summary>
    /// The bytes are multiples of 51, so dividing by 255 gives 0, 0.2, 0.4 and 0.6, the values the
    /// channel test spells out.
    /// </summary>
    private static readonly Color32 Off = new(0, 51, 102, 153);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_switcher_shows_the_state_it_is_set_to(bool state)
    {
        using var w = new WidgetsHost();
        var kit = new Kit(w);

        foreach (var switcher in kit.All)
        {
            switcher.SetState(state);
        }

        kit.AssertShows(state);
    }

    [Fact]
    public void Switch_flips_the_flag_each_time_and_shows_it()
    {
        using var w = new WidgetsHost();
        var kit = new Kit(w);
        // Starting from false fixes the sequence: three rounds of Switch must give true, false,
        // true.
        foreach (var switcher in kit.All)
        {
            switcher.SetState(false);
        }

        foreach (var expected in new[] { true, false, true })
        {
            foreach (var switcher in kit.All)
            {
                switcher.Switch();
            }

            Assert.All(kit.All, s => Assert.Equal(expected, s.IsActive));
            kit.AssertShows(expected);
        }
    }

    [Fact]
    public void Colours_take_each_channel_byte_over_255()
    {
        using var w = new WidgetsHost();
        var kit = new Kit(w);

        kit.Color.SetState(false);

        Assert.Equal(new Color(0f, 0.2f, 0.4f, 0.6f), kit.Color._graphic!.Color);
    }

    /// <summary>
    /// The activated picture is 40×20 and the rect starts at 70×30, so the first row expects the
    /// picture's size and the second the untouched rect.
    /// </summary>
    [Theory]
    [InlineData(true, 40, 20)]
    [InlineData(false, 70, 30)]
    public void A_sprite_switcher_resizes_to_the_picture_only_when_asked(bool nativeSize, float width, float height)
    {
        using var w = new WidgetsHost();
        var kit = new Kit(w);
        kit.Sprite._isNeedNativeSize = nativeSize;
        kit.Sprite._image!.RectTransform.SizeDelta = new Vector2(70, 30);

        kit.Sprite.SetState(true);

        Assert.Same(kit.Sprite._activatedSprite, kit.Sprite._image.Sprite);
        Assert.Equal(new Vector2(width, height), kit.Sprite._image.RectTransform.SizeDelta);
    }

    [Fact]
    public void Swapping_pictures_keeps_both_until_the_switcher_and_its_image_are_gone()
    {
        using var w = new WidgetsHost();
        var kit = new Kit(w);
        // The textures are taken now because the sprites are reached through the switcher, which
        // is destroyed below.
        var on = kit.Sprite._activatedSprite!.Texture;
        var off = kit.Sprite._deactivatedSprite!.Texture;

        foreach (var state in new[] { true, false, true, false })
        {
            kit.Sprite.SetState(state);
        }

        Assert.False(on.IsDestroyed);
        Assert.False(off.IsDestroyed);
        // The image and the switcher both refer to the pictures, so both must go before the
        // textures are expected to be destroyed; a frame runs before that check.
        EngineObject.Destroy(kit.Sprite._image!.GameObject);
        EngineObject.Destroy(kit.Sprite.GameObject);
        w.Host.RunFrame();

        Assert.True(on.IsDestroyed);
        Assert.True(off.IsDestroyed);
    }

    [Fact]
    public void Missing_references_are_skipped()
    {
        using var w = new WidgetsHost();
        var active = w.Add<ActiveSwitcher>("Active");
        // The null comes first, so the check on entry 1 also proves that the loop carries on past
        // it.
        active._objects = [null, w.Node("Kept").GameObject];
        var multi = w.Add<ColorSwitcherMulti>("Multi");
        multi._graphics = [null];

        active.SetState(false);
        multi.SetState(true);
        // These two get no references from the test at all; it is enough that SetState does not
        // throw.
        w.Add<SpriteSwitcher>("Sprite").SetState(true);
        w.Add<ColorSwitcher>("Color").SetState(true);

        Assert.False(active._objects[1]!.ActiveSelf);
    }

    /// <summary>One switcher of each kind, wired to objects of its own.</summary>
    private sealed class Kit
    {
        public Kit(WidgetsHost w)
        {
            Active = w.Add<ActiveSwitcher>("Active");
            Active._objects = [w.Node("A").GameObject, w.Node("B").GameObject];

            // The type is written Engine.Color because Color names a property in this class. White
            // is neither On nor Off, so a colour that is never set fails AssertShows.
            Color = w.Add<ColorSwitcher>("Color");
            (Color._graphic, Color._activatedState, Color._deactivatedState) = (w.Node("Dot").Fill(Engine.Color.White).Graphic, On, Off);

            Multi = w.Add<ColorSwitcherMulti>("Multi");
            Multi._graphics = [w.Node("M1").Fill(Engine.Color.White).Graphic, w.Node("M2").Fill(Engine.Color.White).Graphic];
            (Multi._activatedState, Multi._deactivatedState) = (On, Off);

            Sprite = w.Add<SpriteSwitcher>("Sprite");
            Sprite._image = w.Node("Picture").Image(null).Get<Image>();
            Sprite._activatedSprite = MakeSprite("on", 40, 20);
            Sprite._deactivatedSprite = MakeSprite("off", 24, 24);
        }

        public ActiveSwitcher Active { get; }

        public ColorSwitcher Color { get; }

        public ColorSwitcherMulti Multi { get; }

        public SpriteSwitcher Sprite { get; }

        public ASwitcher[] All => [Active, Color, Multi, Sprite];

        public void AssertShows(bool state)
        {
            var colour = Of(state ? On : Off);
            Assert.All(Active._objects, o => Assert.Equal(state, o!.ActiveSelf));
            Assert.Equal(colour, Color._graphic!.Color);
            Assert.All(Multi._graphics, g => Assert.Equal(colour, g!.Color));
            Assert.Same(state ? Sprite._activatedSprite : Sprite._deactivatedSprite, Sprite._image!.Sprite);
            // The kit leaves _isNeedNativeSize as it is, so this also requires resizing to be the
            // switcher's initial setting.
            Assert.Equal(Sprite._image.Sprite!.NativeSize, Sprite._image.RectTransform.SizeDelta);
        }

        private static Color Of(Color32 c) => Engine.Color.FromBytes(c.R, c.G, c.B, c.A);

        private static Sprite MakeSprite(string name, int width, int height) =>
            SpriteFactory.FromTexture(new Texture2D(width, height, name), name: name);
    }
}
