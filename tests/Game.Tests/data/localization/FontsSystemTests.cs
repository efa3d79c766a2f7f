using Dravolt.Localizations;
using Dravolt.Tools;
using Engine.Text;
using Engine.UI;

namespace Game.Tests.Data.Localization;

public sealed class FontsSystemTests
{
    /// <summary>
    /// A sorted font list names a family's bold file before its regular one ("NotoSansCJK-Bold.ttc" before
    /// "NotoSansCJK-Regular.ttc"); the shipped Noto Sans pair stands in for it here.
    /// </summary>
    [Theory]
    [InlineData(false, 400, 700)]
    [InlineData(true, 700, 700)]
    public void TheAddedFallbackHasTheWeightOfEachShippedFace(bool heavy, int weight, int boldWeight)
    {
        using var l10n = new LocalizationHost();
        string[] files =
        [
            Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansBold),
            Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.SansRegular),
        ];
        var devanagari = Fonts.Library.Load(Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.DevanagariRegular));
        var devanagariBold = Fonts.Library.Load(Path.Combine(DefaultFonts.ResourceDirectory, DefaultFonts.DevanagariBold));
        var stack = new FontStack("shipped", heavy ? devanagariBold : devanagari, devanagariBold);
        l10n.Host.Host.Assets.Register("Shipped SDF", stack);
        var system = new FontsSystem { _fontAssets = ["Shipped SDF"], FontFiles = () => files };
        system._fontsForLanguagesNew[SystemLanguageDravolt.Japanese] = new FontsList { Fonts = ["NotoSans-"] };

        system.Initialize(SystemLanguageDravolt.Japanese);

        var regular = TextShaper.Shape("Hi", stack, 20).Runs.Single().Face;
        var bold = TextShaper.Shape("Hi", stack, 20, bold: true).Runs.Single();
        Assert.Equal(stack.Primary.Typeface.FontWeight, regular.Typeface.FontWeight);
        Assert.Equal(weight, regular.Typeface.FontWeight);
        Assert.Equal(boldWeight, bold.Face.Typeface.FontWeight);
        Assert.False(bold.FakeBold);
    }
}
