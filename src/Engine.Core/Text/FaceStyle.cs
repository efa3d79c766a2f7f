namespace Engine.Text;

/// <summary>
/// Weight (100 thin to 900 black, 400 regular, 700 bold), width (1 to 9, 5 normal) and slant of a face, as its
/// font tables give them.
/// </summary>
public readonly record struct FaceStyle(int Weight, int Width, bool Italic)
{
    public static FaceStyle Regular => new(400, 5, false);

    public static FaceStyle Bold => new(700, 5, false);

    /// <summary>
    /// How far <paramref name="candidate"/> is from this style, lowest first: width, then slant, then weight;
    /// between two weights as far off, the lighter wins for a wanted weight up to 500 and the heavier above.
    /// </summary>
    public long DistanceTo(FaceStyle candidate)
    {
        var weight = Math.Abs(candidate.Weight - Weight) * 2L;
        if (weight > 0 && (candidate.Weight > Weight) == (Weight <= 500))
        {
            weight++;
        }

        return (Math.Abs(candidate.Width - Width) * 1_000_000L) + (Italic != candidate.Italic ? 100_000L : 0) + weight;
    }
}

/// <summary>One face of a font file: its index in the file, family and style.</summary>
public readonly record struct FaceInfo(int Index, string FamilyName, FaceStyle Style);
