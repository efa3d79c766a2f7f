/*
 * Reads the question files of the repository and checks them against each other and against the
 * limits of the question card. The group s_new is the reference: category colours, key names and
 * pictures are checked there alone, and the comparison test then holds each group to the same
 * keys, colours and image paths. Texts differ between groups, so their lengths and answers are
 * checked group by group. Source is shared by the tests, which only read from it.
 */
using System.Globalization;
using System.Text;
using Client.Core;
using Engine;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>The question set is complete, consistent across its content groups and fits the question card.</summary>
public sealed class ContentCheckTests
{
    /// <summary>
    /// The limits are inclusive and count user-perceived characters: a question of 140 passes, one
    /// of 141 is reported.
    /// </summary>
    private const int MaxQuestion = 140;
    private const int MaxAnswer = 32;
    private const int MaxFact = 240;

    // The screens draw category titles in white on the category colour: the WCAG ratio for normal text.
    private const double MinTitleContrast = 4.5;

    private static readonly ContentSource Source = RepositoryContent.Source;

    public static TheoryData<string> Groups => [.. ContentSource.Groups];

    [Fact]
    public void TheEnglishSourceHasSixteenCheckedCategoriesOfEightLevelsOrMore()
    {
        var keys = Source.CategoryKeys("s_new");

        Assert.True(keys.Count >= 16, $"{keys.Count} categories");
        foreach (var key in keys)
        {
            var file = Source.Read("s_new", key);
            Assert.True(file.Levels.Count >= 8, $"{key}: {file.Levels.Count} levels");
            Assert.Equal("checked", file.Review.Status);
        }

        Assert.Contains(keys, k => Source.Read("s_new", k).Category is { IsPremium: true, OpenedFrom: 0 });
        Assert.True(keys.Count(k => Source.Read("s_new", k).Category is { IsPremium: true, OpenedFrom: 0 }) >= 2);
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void EveryGroupHoldsTheSameCategoriesAndQuestionKeysAsTheSource(string group)
    {
        var keys = Source.CategoryKeys("s_new");

        // Both sides are sequences, so the order of the categories has to agree as well as their
        // keys.
        Assert.Equal(keys, Source.CategoryKeys(group));
        foreach (var key in keys)
        {
            var source = Source.Read("s_new", key);
            var file = Source.Read(group, key);
            var where = $"{group}/{key}";

            Assert.Equal(key, file.Category.Key);
            Assert.Equal(source.Category.IsPremium, file.Category.IsPremium);
            Assert.Equal(source.Category.ColorHEX, file.Category.ColorHEX);
            Assert.Equal(source.Category.OpenedFrom, file.Category.OpenedFrom);
            // A translation may have either status, while the test above demands "checked"
            // throughout s_new.
            Assert.Contains(file.Review.Status, (string[])["checked", "translated"]);
            Assert.False(string.IsNullOrWhiteSpace(file.Category.Name), where);
            Assert.True(Length(file.Category.Name) <= 16, $"{where}: category name \"{file.Category.Name}\" is too long");
            // Compares level by level, not in total: levels of 5 and 5 do not match levels of 6
            // and 4.
            Assert.Equal(source.Levels.Select(l => l.Count), file.Levels.Select(l => l.Count));
            Assert.Equal(Keys(source), Keys(file));
            // A null has to meet a null, so a question can neither gain nor lose its picture in
            // another group.
            Assert.Equal(source.Levels.SelectMany(l => l).Select(q => q.Image), file.Levels.SelectMany(l => l).Select(q => q.Image));
        }
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void EveryQuestionHasOneRightAndThreeDistinctWrongAnswersWithinTheCardsLengths(string group)
    {
        // Problems are collected and asserted once at the end, so a single run lists them all.
        var problems = new List<string>();
        // Spans the categories of the group, so a repeat in another category is found too. The
        // value is the key of the first question with that text, which the message names.
        var seenQuestions = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in Source.CategoryKeys(group))
        {
            var file = Source.Read(group, key);
            foreach (var level in file.Levels)
            {
                if (level.Count != 5)
                {
                    problems.Add($"{group}/{key}: a level of {level.Count} questions");
                }

                foreach (var q in level)
                {
                    problems.AddRange(Check(group, q));
                    // Picture questions may share a text ("Which flag is this?"): the picture tells them apart.
                    var text = Normalize(q.Question) + "|" + q.Image;
                    if (!seenQuestions.TryAdd(text, q.Key))
                    {
                        problems.Add($"{group}/{q.Key}: the same question as {seenQuestions[text]}");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void EveryCategoryColourKeepsItsWhiteTitleReadable()
    {
        // The ratio runs from 1:1 for equal colours to 21:1 for black on white; a colour of
        // exactly 4.5:1 passes.
        var tooLight = Source.CategoryKeys("s_new")
            .Select(k => Source.Read("s_new", k).Category)
            .Select(c => (c.Key, c.ColorHEX, Ratio: Color.ContrastRatio(Color.Hex(c.ColorHEX), Color.White)))
            .Where(c => c.Ratio < MinTitleContrast)
            .Select(c => string.Create(CultureInfo.InvariantCulture,
                $"{c.Key}: {c.ColorHEX} has {c.Ratio:0.00}:1 with white, under {MinTitleContrast}:1"))
            .ToList();

        Assert.True(tooLight.Count == 0, string.Join(Environment.NewLine, tooLight));
    }

    [Fact]
    public void QuestionKeysAreUniqueAcrossCategoriesAndNamedAfterTheirCategory()
    {
        var all = Source.CategoryKeys("s_new")
            .SelectMany(k => Keys(Source.Read("s_new", k)).Select(q => (Category: k, Question: q)))
            .ToList();

        Assert.Equal(all.Count, all.Select(x => x.Question).Distinct(StringComparer.Ordinal).Count());
        // The prefix is the category key in lower case and an underscore, so a category Alpha
        // needs keys such as alpha_0001.
        Assert.All(all, x => Assert.StartsWith(x.Category.ToLowerInvariant() + "_", x.Question, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryCategoryAndPictureQuestionHasItsPicture()
    {
        var missing = new List<string>();
        foreach (var key in Source.CategoryKeys("s_new"))
        {
            // Each category needs a normal and a big picture, named by its key with any capitals
            // kept.
            missing.AddRange(new[] { $"img/categories/{key}.png", $"img/categories/{key}_big.png" }.Where(p => !IsPng(p)));
            missing.AddRange(Source.Read("s_new", key).Levels.SelectMany(l => l)
                .Select(q => q.Image).OfType<string>().Where(p => !IsPng(p)));
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// Looks only at the first eight bytes, the PNG signature, and decodes nothing. A missing file
    /// or one shorter than eight bytes gives false.
    /// </summary>
    private static bool IsPng(string relativePath)
    {
        var path = Path.Combine(Source.Root, relativePath);
        if (!File.Exists(path))
        {
            return false;
        }

        Span<byte> header = stackalloc byte[8];
        using var file = File.OpenRead(path);
        return file.Read(header) == 8 && header.SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    }

    /// <summary>
    /// The checks run while AddRange enumerates the iterator. They do not exclude each other, so
    /// one question can report several problems.
    /// </summary>
    private static IEnumerable<string> Check(string group, QuestionInfo q)
    {
        var where = $"{group}/{q.Key}";
        if (string.IsNullOrWhiteSpace(q.Question) || string.IsNullOrWhiteSpace(q.Right) || string.IsNullOrWhiteSpace(q.Fact))
        {
            yield return $"{where}: an empty question, right answer or fact";
        }

        if (q.Wrong.Length != 3)
        {
            yield return $"{where}: {q.Wrong.Length} wrong answers";
        }

        // The right answer is included, so a wrong answer equal to it is caught. The texts are
        // compared after Normalize: "Paris" and " paris" count as the same answer.
        var answers = q.Wrong.Append(q.Right).Select(Normalize).ToList();
        if (answers.Distinct(StringComparer.Ordinal).Count() != answers.Count || answers.Any(a => a.Length == 0))
        {
            yield return $"{where}: the answers are not four distinct texts";
        }

        if (Length(q.Question) > MaxQuestion)
        {
            yield return $"{where}: the question has {Length(q.Question)} characters";
        }

        if (Length(q.Fact) > MaxFact)
        {
            yield return $"{where}: the fact has {Length(q.Fact)} characters";
        }

        foreach (var answer in q.Wrong.Append(q.Right).Where(a => Length(a) > MaxAnswer))
        {
            yield return $"{where}: the answer \"{answer}\" has {Length(answer)} characters";
        }
    }

    private static List<string> Keys(ContentFile file) => [.. file.Levels.SelectMany(l => l).Select(q => q.Key)];

    // Characters as a reader counts them: user-perceived characters, not UTF-16 units.
    private static int Length(string text) => new StringInfo(text).LengthInTextElements;

    /// <summary>
    /// Form C joins a letter and its combining accent into one character, so that the ordinal
    /// comparisons see both encodings of é as equal.
    /// </summary>
    private static string Normalize(string text) => text.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();
}
