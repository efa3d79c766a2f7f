using Engine.Vector;
using Game.Content;

namespace ContentArt;

/// <summary>One picture the tool makes: its path under content/ and how to draw it.</summary>
internal sealed record ArtItem(string Path, Func<PixelImage> Render);

/// <summary>Everything the tool writes, worked out from the content files.</summary>
internal static class ArtSet
{
    public const string CategoryFolder = ContentSource.CategoryPictureFolder;

    /// <summary>
    /// The pictures to make, the problems that stop some of them from being made, and every path the content
    /// asks for (made or not).
    /// </summary>
    public static (IReadOnlyList<ArtItem> Items, IReadOnlyList<string> Errors, IReadOnlySet<string> Planned) Build(string contentDir)
    {
        var items = new List<ArtItem>();
        var errors = new List<string>();
        var planned = new HashSet<string>(StringComparer.Ordinal);

        var source = new ContentSource(contentDir);
        foreach (var category in source.LoadCategories())
        {
            planned.Add($"{CategoryFolder}/{category.Key}.png");
            planned.Add($"{CategoryFolder}/{category.Key}_big.png");
            if (TitleContrast.Problem(category) is { } contrast)
            {
                errors.Add(contrast);
            }

            if (!Pictograms.ByCategory.TryGetValue(category.Key, out var pictogram))
            {
                errors.Add($"category \"{category.Key}\" has no pictogram");
                continue;
            }

            items.Add(new ArtItem($"{CategoryFolder}/{category.Key}.png", () => CategoryArt.Small(category, pictogram)));
            items.Add(new ArtItem($"{CategoryFolder}/{category.Key}_big.png", () => CategoryArt.Big(category, pictogram)));
        }

        foreach (var picture in source.LoadPictures())
        {
            planned.Add(picture.Path);
            if (!Flags.ByPath.TryGetValue(picture.Path, out var flag))
            {
                errors.Add($"{picture.Path}: no drawing for \"{picture.Description}\"");
                continue;
            }

            var mismatches = Flags.Mismatches(flag, picture.Description).ToList();
            if (mismatches.Count > 0)
            {
                errors.Add($"{picture.Path}: {string.Join("; ", mismatches)}");
                continue;
            }

            items.Add(new ArtItem(picture.Path, () => Flags.Render(flag)));
        }

        return (items, errors, planned);
    }
}
