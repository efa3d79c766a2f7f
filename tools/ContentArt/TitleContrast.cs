using System.Globalization;
using Client.Core;
using Engine;

namespace ContentArt;

/// <summary>
/// The screens draw category titles in white on the category colour, so the colour must keep 4.5:1 contrast with
/// white (the WCAG ratio for normal text).
/// </summary>
internal static class TitleContrast
{
    public const double Minimum = 4.5;

    public static double WithWhite(Color color) => Color.ContrastRatio(color, Color.White);

    /// <summary>The problem with the category's colour, or null when white titles read well on it.</summary>
    public static string? Problem(CategoryInfo category)
    {
        var ratio = WithWhite(category.Color);
        if (ratio >= Minimum)
        {
            return null;
        }

        var shade = Shade(category.Color);
        return string.Create(CultureInfo.InvariantCulture,
            $"category \"{category.Key}\": {category.Color.ToHex()} has {ratio:0.00}:1 contrast with its white title, under {Minimum}:1 (its shade {shade.ToHex()} has {WithWhite(shade):0.00}:1)");
    }

    /// <summary>
    /// The lightest shade of the colour (its channels scaled down together, which keeps the hue) that passes;
    /// the colour itself when it passes.
    /// </summary>
    public static Color Shade(Color color)
    {
        for (var step = 1000; step > 0; step--)
        {
            var (r, g, b, _) = (color with { R = color.R * step / 1000f, G = color.G * step / 1000f, B = color.B * step / 1000f }).ToBytes();
            var shade = Color.FromBytes(r, g, b);
            if (WithWhite(shade) >= Minimum)
            {
                return shade;
            }
        }

        return Color.Black;
    }
}
