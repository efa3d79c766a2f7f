/*
 * Supplies the wheel game's rewards, pictures and look, while MGFortune does the shuffling,
 * spinning and choosing. When a round is prepared, MGFortune takes a reward list from
 * FortuneConfig and asks GetView for a picture for each sector. The template carries one sector
 * and one pin, which MGFortune clones until there are enough for the list. A finished spin only
 * reports its reward through OnRewarded; the player's balance changes when Grant is called with
 * it.
 */
using System.Globalization;
using System.Numerics;
using Client.Core;
using Client.Shop;
using Client.Views;
using Dravolt.Audio;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;
using UI;

namespace Client.MiniGames;

/// <summary>One reward of the game's wheel: an amount of a currency, a jackpot when <see cref="IsGreatReward"/>.</summary>
public sealed class FortuneReward(CurrencyType type, int count, bool isGreatReward = false) : IMGReward<CurrencyType>
{
    public CurrencyType Type { get; } = type;

    public int Count { get; } = count;

    /// <summary>
    /// The invariant culture keeps the sector's label the same in every locale, so 100 is always
    /// "100".
    /// </summary>
    public string CountToShow => Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Affects the look only: FillWheel gives such a reward the rainbow scheme, but its sector is
    /// as wide as the others, 45 degrees with eight rewards.
    /// </summary>
    public bool IsGreatReward { get; } = isGreatReward;

    /// <summary>The reward as the economy grants it.</summary>
    public Reward ToReward() => new(Type, Count);

    /// <summary>
    /// For example "Crystals 100 (great)" for the free jackpot and "Life 1" for a plain reward.
    /// </summary>
    public override string ToString() => $"{Type} {CountToShow}{(IsGreatReward ? " (great)" : "")}";
}

/// <summary>The game's wheel configuration: the currencies' pictures and the free and premium reward lists.</summary>
public sealed class FortuneConfig : IMGConfig<CurrencyType, FortuneReward>
{
    /// <summary>
    /// Filled by GetView on first use and kept per configuration. Currencies without art are not
    /// stored.
    /// </summary>
    private readonly Dictionary<CurrencyType, Sprite> _views = [];

    /// <summary>The free wheel: lives, crystals and stars, with a crystal jackpot.</summary>
    public IReadOnlyList<FortuneReward> FreeRewards { get; init; } =
    [
        new(CurrencyType.Crystals, 5), new(CurrencyType.Life, 1), new(CurrencyType.Star, 20), new(CurrencyType.Crystals, 10),
        new(CurrencyType.Life, 2), new(CurrencyType.Star, 50), new(CurrencyType.Crystals, 15), new(CurrencyType.Crystals, 100, isGreatReward: true),
    ];

    /// <summary>The premium wheel: the same kinds of reward, larger.</summary>
    public IReadOnlyList<FortuneReward> PremiumRewards { get; init; } =
    [
        new(CurrencyType.Crystals, 25), new(CurrencyType.Life, 3), new(CurrencyType.Star, 100), new(CurrencyType.Crystals, 50),
        new(CurrencyType.Life, 5), new(CurrencyType.Star, 200), new(CurrencyType.Crystals, 75), new(CurrencyType.Crystals, 500, isGreatReward: true),
    ];

    public Sprite? GetView(CurrencyType currency)
    {
        if (_views.TryGetValue(currency, out var sprite))
        {
            return sprite;
        }

        var art = currency switch
        {
            CurrencyType.Life => CurrencyArt.Heart,
            CurrencyType.Crystals => CurrencyArt.Gem,
            CurrencyType.Star => BrainArt.Star,
            _ => null,
        };
        // A currency without art gives null, which FillWheel passes on to the sector as its
        // picture; the sector still shows its count.
        if (art is null)
        {
            return null;
        }

        // The name chosen above may belong to either art class, so both are registered before the
        // sprite is built from it.
        var cache = UiSystem.Current.VectorSprites;
        CurrencyArt.EnsureRegistered(cache);
        BrainArt.EnsureRegistered(cache);
        return _views[currency] = SpriteFactory.FromVector(cache, art, 1f);
    }

    /// <summary>
    /// MGFortune copies this list on its first PrepareGame and reuses the copy in later rounds, so
    /// a change of isPremium after that does not reach the wheel.
    /// </summary>
    public IReadOnlyList<FortuneReward> GetFortuneRewards(bool isPremium) => isPremium ? PremiumRewards : FreeRewards;

    /// <summary>Adds the rewards to the player's currencies through the currency facade.</summary>
    public static void Grant(ShopContainer shop, IEnumerable<FortuneReward> rewards)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(rewards);
        // Rewards are added one at a time, so an exception part way leaves the earlier ones
        // granted, and a second call with the same list adds them again.
        foreach (var reward in rewards)
        {
            shop.AddCurrencyCount(reward.Type, reward.Count);
        }
    }
}

/// <summary>The game's fortune wheel over its currencies: a tap sound for each pin that kicks the pointer.</summary>
public sealed class FortuneWheel : MGFortune<CurrencyType, FortuneReward>
{
    /// <summary>Where the wheel's template is registered.</summary>
    public const string TemplatePath = "MiniGames/" + nameof(FortuneWheel);

    /// <summary>
    /// The layout is worked out from this: the half, 340, is the wheel's edge, with pins centred at
    /// 334, icons at 262 and counts at 190 from the middle.
    /// </summary>
    public const float Diameter = 680f;

    public const string DiscArt = "fortune/disc";
    public const string RimArt = "fortune/rim";
    public const string PointerArt = "fortune/pointer";
    public const string HubArt = "fortune/hub";
    public const string PinArt = "fortune/pin";

    /// <summary>
    /// Called from MGFortune.Update when a different pin starts to push the pointer, so a pin that
    /// stays in reach over several frames sounds once.
    /// </summary>
    public override void PlayRotateSound() => AudioManager<AudioKeys.SoundClip>.Play(AudioKeys.SoundClip.Tap);

    /// <summary>The wheel with one sector and one pin, cloned for every reward as a round is prepared.</summary>
    public static Template CreateTemplate() =>
        Ui.Template(nameof(FortuneWheel), root =>
        {
            var cache = UiSystem.Current.VectorSprites;
            // The art has to be registered first, because the disc sprite and the Vector calls
            // below look it up by name.
            EnsureArt(cache);
            var disc = SpriteFactory.FromVector(cache, DiscArt, 2f);
            root.Size(Diameter + 80, Diameter + 120);
            var wheel = root.GameObject.AddComponent<FortuneWheel>();
            var palette = Theme.Color;
            // FillWheel alternates dark and light, starting with dark and skipping jackpots. Seven
            // plain rewards and one jackpot give four dark sectors, three light and one rainbow.
            wheel._darkColorScheme = new SectorColorScheme
            {
                Type = SectorColorType.Dark,
                InnerColor = Color.Hex("#FF8A5C"),
                OuterColor = palette.PrimaryDark,
                FontColor = Color.White,
            };
            wheel._lightColorScheme = new SectorColorScheme
            {
                Type = SectorColorType.Light,
                InnerColor = Color.White,
                OuterColor = Color.Hex("#FFE2B8"),
                FontColor = palette.TextPrimary,
            };
            wheel._rainbowColorScheme = new SectorColorScheme
            {
                Type = SectorColorType.Rainbow,
                InnerColor = Color.Hex("#FFF27A"),
                OuterColor = Color.Hex("#B05CFF"),
                FontColor = Color.White,
            };
            root.Children(c =>
            {
                // The rim is a sibling of the wheel, so it stays still during a spin; both sit at
                // -20 to remain concentric.
                c.Node("Rim").Size(Diameter + 60).Position(0, -20).Vector(RimArt).Raycast(false);
                wheel._wheel = c.Node("Wheel", w => w.Size(Diameter).Position(0, -20).Children(parts =>
                {
                    parts.Node("Sectors", s => s.Anchor(Anchors.Stretch).Children(sectors =>
                    {
                        // The sector node spans the whole wheel, so FillWheel can place it by
                        // rotation alone, and the icon and count near the top edge swing round
                        // with it.
                        var sector = sectors.Node("Sector", node => node.Anchor(Anchors.Stretch).Children(inside =>
                        {
                            inside.Node("Background", b => b.Anchor(Anchors.Stretch).Image(disc).Filled(FillMethod.Radial360, 1f, (int)Origin360.Top, clockwise: true)
                                .RadialGradient(Color.White, Color.White).Raycast(false));
                            inside.Node("Icon", i => i.Size(72).Position(0, (Diameter / 2f) - 78).Image(null, ImageType.Simple, preserveAspect: true).Raycast(false));
                            inside.Label("Count", "", Theme.Text.Heading).Size(140, 60).Position(0, (Diameter / 2f) - 150).Align(TextAlignment.Center).Wrap(false);
                        })).Add<Sector>().Get<Sector>();
                        // These lookups go by the node names given above. Renaming a node without
                        // changing its lookup makes building the template fail here.
                        sector._background = sector.GameObject.Transform.Find("Background")!.GameObject.GetComponent<Image>();
                        sector._gradientBackground = sector._background!.GameObject.GetComponent<Gradient>();
                        sector._icon = sector.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
                        sector._countText = sector.GameObject.Transform.Find("Count")!.GameObject.GetComponent<Label>();
                        // FillWheel clones the first entry of this list and lays out nothing when
                        // the list is empty.
                        wheel._sectors.Add(sector);
                    }));
                    // The list holds the full-size outer node, not the dot. Its angle is the pin's
                    // place on the wheel, which FillWheel sets and Update reads: 22.5, 67.5 and so
                    // on for 45-degree sectors.
                    parts.Node("Pins", p => p.Anchor(Anchors.Stretch).Children(pins =>
                        wheel._dots.Add(pins.Node("Pin", pin => pin.Anchor(Anchors.Stretch)
                            .Children(dot => dot.Node("Dot").Size(22).Position(0, (Diameter / 2f) - 6).Vector(PinArt).Raycast(false))).Rect)));
                    parts.Node("Hub").Size(120).Vector(HubArt).Raycast(false);
                })).Rect;
                // Kept outside the wheel so that only Update's kicks turn it. The pivot lies at
                // 400 - 36 = 364, and the box reaches 70.4 below it, to 293.6, which overlaps the
                // pins passing the top at 334 - 20 = 314.
                wheel._cursor = c.Node("Pointer").Size(64, 88).Pivot(0.5f, 0.8f).Position(0, ((Diameter + 120) / 2f) - 36).Vector(PointerArt).Raycast(false).Rect;
            });
        });

    private static void EnsureArt(VectorSpriteCache cache)
    {
        // The disc stands for all five pieces, so they must be registered together; registering
        // DiscArt elsewhere would skip the rest.
        if (cache.IsRegistered(DiscArt))
        {
            return;
        }

        var gold = Color.Hex("#FFC933");
        var deep = Color.Hex("#C9481F");
        cache.Register(DiscArt, new Vector2(256), c => c.Circle(128, 128, 127, VectorPaint.Fill(Color.White)));
        cache.Register(RimArt, new Vector2(256), c =>
        {
            c.Circle(128, 128, 126, VectorPaint.Fill(deep).WithShadow(new Vector2(0, 3), 4, Theme.Color.Shadow.WithAlpha(0.4f)));
            c.Circle(128, 128, 118, VectorPaint.Stroke(gold, 4));
            for (var i = 0; i < 24; i++)
            {
                // Twenty-four studs at 15 degrees each close the circle, and the even count keeps
                // white and gold alternating across the join. They are decoration and do not
                // follow the sector borders.
                var a = i * MathF.PI / 12f;
                c.Circle(128 + (122 * MathF.Cos(a)), 128 + (122 * MathF.Sin(a)), 3.2f, VectorPaint.Fill(i % 2 == 0 ? Color.White : gold));
            }
        });
        cache.Register(PointerArt, new Vector2(64, 88), c =>
        {
            // The tip is at (32, 86), the bottom of the 64 by 88 box, so the pointer hangs down
            // towards the wheel. Fill and outline share the path to stay aligned.
            var shape = "M32 86 L8 30 C2 14 14 2 32 2 C50 2 62 14 56 30 Z";
            c.Path(shape, VectorPaint.Fill(Color.Hex("#E2434B")).WithShadow(new Vector2(0, 3), 3, Theme.Color.Shadow.WithAlpha(0.4f)));
            c.Path(shape, VectorPaint.Stroke(Color.White, 4, StrokeCap.Round, StrokeJoin.Round));
            c.Circle(32, 26, 9, VectorPaint.Fill(Color.White));
        });
        cache.Register(HubArt, new Vector2(120), c =>
        {
            // The gradient's centre is off the hub's own centre at (60, 60), which puts the
            // highlight to one side.
            c.Circle(60, 60, 56, VectorPaint.Fill(new RadialGradient(new Vector2(48, 44), 70, Color.Hex("#FFF1B3"), gold)).WithShadow(new Vector2(0, 2), 3, Theme.Color.Shadow.WithAlpha(0.35f)));
            c.Circle(60, 60, 56, VectorPaint.Stroke(deep, 4));
            c.Circle(60, 60, 14, VectorPaint.Fill(deep));
        });
        cache.Register(PinArt, new Vector2(22), c =>
        {
            c.Circle(11, 11, 9, VectorPaint.Fill(Color.White));
            c.Circle(11, 11, 9, VectorPaint.Stroke(Color.Hex("#B8860B"), 2.5f));
        });
    }
}
