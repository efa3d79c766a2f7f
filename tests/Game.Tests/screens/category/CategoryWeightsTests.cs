/*
 * Checks the static methods of ChooseCategoryWindow that keep the category weights and draw an
 * offer from them. Table builds small weight tables with the keys c0, c1 and so on, and the tests
 * compare results by position. A draw also depends on the questions left in AppData, so
 * QuestionsLeft stores counts for a table before GetRandomCategories is called. The constructor
 * sets a seeded random source, which makes the repeated draws come out the same on each run.
 */
using Client.Core;
using Client.Views;
using Engine;
using Engine.Storage;
using Game.Tests.GameCore;

namespace Game.Tests.Screens.Category;

/// <summary>The weight tables of the category choice and the weighted draw of its offer.</summary>
public sealed class CategoryWeightsTests : IDisposable
{
    private readonly ContentHost _content = new();

    /// <summary>
    /// The content host's field initializer runs before this body, so the seeded source is set last
    /// and is the one the draws use.
    /// </summary>
    public CategoryWeightsTests() => RandomSource.Current = new SeededRandom(7);

    public void Dispose() => _content.Dispose();

    private static CategoryInfo Category(string key, int openedFrom = 0) => new() { Key = key, Name = key, OpenedFrom = openedFrom };

    private static OrderedDictionary<CategoryInfo, float> Table(params float[] weights)
    {
        var table = new OrderedDictionary<CategoryInfo, float>();
        for (var i = 0; i < weights.Length; i++)
        {
            // An ordered dictionary keeps the order of insertion, so weight i stays at position i
            // in the expected arrays.
            table[Category("c" + i)] = weights[i];
        }

        return table;
    }

    /// <summary>Stores question counts under which every category of <paramref name="table"/> has questions left.</summary>
    private void QuestionsLeft(OrderedDictionary<CategoryInfo, float> table) =>
        _content.AppData.SetCategoryMaxQuestionClassicMode(
            "[" + string.Join(",", table.Keys.Select(c => $"{{\"CategoryId\":\"{c.Key}\",\"Count\":50}}")) + "]",
            AppData.ClassicServerGroup);

    /// <summary>
    /// The limits are 5 and 100000, and both are allowed values. In the second row 100001 / 100 =
    /// 1000.01, while 300 and 100 fall to 3 and 1 and are lifted to 5.
    /// </summary>
    public static TheoryData<float[], float[]> Normalisations => new()
    {
        // Inside the limits nothing changes.
        { [5f, 100f, 100000f], [5f, 100f, 100000f] },
        // One weight past the maximum divides the table by 100 and lifts the small ones to the minimum.
        { [100001f, 300f, 100f], [1000.01f, 5f, 5f] },
        // A weight below the minimum is lifted alone.
        { [4f, 50f], [5f, 50f] },
    };

    [Theory]
    [MemberData(nameof(Normalisations))]
    public void Normalisation_keeps_weights_between_the_limits(float[] before, float[] after)
    {
        var table = Table(before);
        // The table is changed in place, so the result is read from the same object.
        ChooseCategoryWindow.NormalizeCategoriesWeights(table);
        Assert.Equal(after, table.Values.ToArray());
    }

    /// <summary>
    /// First row: 100 / 1.25 = 80 for the three given, 100 * 1.25 = 125 for the other. Last row:
    /// 99000 * 1.25 = 123750 is past 100000 and becomes 1237.5 after the division by 100, while 400
    /// / 1.25 = 320 becomes 3.2 and is lifted to 5.
    /// </summary>
    public static TheoryData<float[], int[], float, float[]> WeightChanges => new()
    {
        // The offered categories lose weight, the others gain.
        { [100f, 100f, 100f, 100f], [0, 1, 2], 1.25f, [80f, 80f, 80f, 125f] },
        // A played category: factor 1.1 on one entry.
        { [100f, 200f], [1], 1.1f, [110f, 200f / 1.1f] },
        // A gain past the maximum divides the table and lifts what fell under the minimum.
        { [99000f, 400f], [1], 1.25f, [1237.5f, 5f] },
    };

    [Theory]
    [MemberData(nameof(WeightChanges))]
    public void A_weight_change_divides_the_given_categories_and_multiplies_the_rest(float[] before, int[] given, float factor, float[] after)
    {
        var table = Table(before);
        // Table creates the category objects itself, so the row's indices are turned into keys
        // through the table.
        var keys = table.Keys.ToList();
        ChooseCategoryWindow.DecreaseCategoryWeight(table, given.Select(i => keys[i]).ToList(), factor);
        Assert.Equal(after, table.Values.ToArray());
    }

    [Fact]
    public void A_first_fill_gives_100_and_later_openings_twice_the_maximum_each()
    {
        var a = Category("a");
        var b = Category("b");
        var c = Category("c");
        var d = Category("d");
        OrderedDictionary<CategoryInfo, float>? table = null;

        // A null table is accepted: the method creates it and hands it back through the ref
        // argument.
        ChooseCategoryWindow.InitializeCategoriesWeight(ref table, [a, b]);
        Assert.Equal([100f, 100f], table!.Values.ToArray());

        // Raising b to 300 sets the maximum for the next fill: c gets 2 * 300 = 600, which is then
        // the maximum for d, 2 * 600 = 1200. Entries already there keep their weight and place.
        table[b] = 300f;
        ChooseCategoryWindow.InitializeCategoriesWeight(ref table, [a, b, c, d]);
        Assert.Equal([100f, 300f, 600f, 1200f], table!.Values.ToArray());
        Assert.Equal([a, b, c, d], table.Keys.ToArray());
    }

    [Fact]
    public void Only_a_longer_rebuild_of_an_existing_list_names_a_new_category()
    {
        // OpenedFrom is compared with the number passed below: at 2 the categories with 0 and 2
        // are in, and the one with 3 joins at 3.
        CategoryInfo[] all = [Category("a", 0), Category("b", 2), Category("c", 3)];

        // With no earlier list nothing is named as new, although two categories have just opened.
        var first = ChooseCategoryWindow.PrepareCategoriesList(null, all, 2, out var none);
        Assert.Equal(["a", "b"], first.Select(c => c.Key));
        Assert.Null(none);

        // The rebuild gives two entries again, so there is still nothing new to name.
        var same = ChooseCategoryWindow.PrepareCategoriesList(first, all, 2, out var stillNone);
        Assert.Null(stillNone);

        ChooseCategoryWindow.PrepareCategoriesList(same, all, 3, out var fresh);
        Assert.Equal("c", fresh!.Key);
    }

    [Fact]
    public void A_new_category_heads_the_offer_once_per_key()
    {
        var table = Table(100f, 100f, 100f, 100f, 100f);
        QuestionsLeft(table);
        // The last key is taken so that heading the offer can't come from the order of the table.
        var fresh = table.Keys.Last();

        var first = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, fresh, 3, null, false)!;
        Assert.Same(fresh, first[0]);
        // The draw itself stores the mark for this key, so it is already set after one call.
        Assert.True(AppData.IsForceShowNewCategory(fresh.Key));

        for (var i = 0; i < 10; i++)
        {
            var later = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, fresh, 1, null, false)!;
            Assert.Single(later);
            Assert.Equal(later, later.Distinct());
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_draw_gives_distinct_categories_and_skips_the_math_category_when_it_is_off(int count)
    {
        // The weights run from one limit to the other: the third category holds 100000 of these
        // 100455, a hard case for drawing distinct entries.
        var table = Table(100f, 5f, 100000f, 100f, 250f);
        var math = Category(ChooseCategoryWindow.MathCategoryId);
        // The math category is added before the question counts are stored, so it has questions
        // left and only the last argument of the draw can keep it out.
        table[math] = 100f;
        QuestionsLeft(table);

        for (var i = 0; i < 50; i++)
        {
            // The draw removes the math category from the table it is given. Without a fresh copy,
            // later rounds would start without it and prove nothing.
            var copy = new OrderedDictionary<CategoryInfo, float>(table);
            var offer = ChooseCategoryWindow.GetRandomCategories(_content.AppData, copy, null, count, null, true)!;
            Assert.Equal(count, offer.Distinct().Count());
            Assert.DoesNotContain(math, offer);
            Assert.False(copy.ContainsKey(math));
        }
    }

    [Fact]
    public void A_single_candidate_is_taken_without_a_draw()
    {
        var table = Table(100f);
        QuestionsLeft(table);

        var offer = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, null, 1, null, false);

        Assert.Equal(table.Keys, offer);
    }

    /// <summary>
    /// The third row names both categories as previous and still expects both, because keeping one
    /// out would shrink an offer that is already short. The fourth does the same with exactly three
    /// for three. An empty table gives an empty list, not null.
    /// </summary>
    public static TheoryData<int, int, int, int> SmallPools => new()
    {
        // (categories in the table, wanted, previous keys given, expected count)
        { 2, 3, 0, 2 },
        { 1, 3, 0, 1 },
        { 2, 3, 2, 2 },
        { 3, 3, 3, 3 },
        { 0, 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SmallPools))]
    public void A_pool_smaller_than_the_offer_gives_every_distinct_candidate_once(int categories, int wanted, int previous, int expected)
    {
        var table = Table([.. Enumerable.Repeat(100f, categories)]);
        QuestionsLeft(table);
        // With 0 previous keys this passes an empty list, where other tests pass null.
        var previousKeys = table.Keys.Take(previous).Select(c => c.Key).ToList();

        var offer = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, null, wanted, previousKeys, false);

        Assert.NotNull(offer);
        Assert.Equal(expected, offer.Count);
        Assert.Equal(offer, offer.Distinct());
    }

    [Fact]
    public void Keeping_out_the_only_previous_category_would_empty_the_pool_so_it_is_offered()
    {
        var table = Table(100f);
        QuestionsLeft(table);
        var only = table.Keys.Single();

        var offer = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, null, 1, [only.Key], false);

        Assert.Equal([only], offer);
    }

    [Fact]
    public void A_reroll_keeps_one_previous_category_out_when_others_remain()
    {
        var table = Table(100f, 100f, 100f, 100f);
        QuestionsLeft(table);
        // All four categories count as previous. Keeping one out leaves three, just enough for the
        // offer.
        var previous = table.Keys.Select(c => c.Key).ToList();

        for (var i = 0; i < 20; i++)
        {
            var offer = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, null, 3, previous, false)!;
            Assert.Equal(3, offer.Distinct().Count());
        }
    }

    [Fact]
    public void Categories_without_questions_left_are_offered_only_after_the_others()
    {
        var table = Table(100f, 100f, 100f, 100f);
        QuestionsLeft(table);
        var played = table.Keys.First();
        // State 10 against the stored count of 50 leaves this category without questions. The two
        // numbers belong together: a larger count in QuestionsLeft could make it playable again.
        // The other three are enough for an offer of three, so it must not appear.
        _content.AppData.SetCategoryState(played.Key, 10);

        for (var i = 0; i < 20; i++)
        {
            var offer = ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, null, 3, null, false)!;
            Assert.DoesNotContain(played, offer);
        }
    }

    [Fact]
    public void With_equal_weights_the_first_pick_covers_every_category()
    {
        var table = Table(100f, 100f, 100f, 100f);
        QuestionsLeft(table);
        var seen = new HashSet<CategoryInfo>();
        // With even picks the chance of missing a given category 200 times is 0.75 to the power of
        // 200, about 1 in 10^25.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(ChooseCategoryWindow.GetRandomCategories(_content.AppData, table, null, 1, null, false)!.Single());
        }

        Assert.Equal(table.Keys.ToHashSet(), seen);
        // No new category was passed to these draws, so offering c0 must not store the mark of a
        // forced first showing.
        Assert.False(Prefs.HasKey(AppData.ForceShowNewCategoryPrefix + "c0"));
    }
}
