using System.Globalization;
using System.Text;
using Client.Core;
using Dravolt.Crashlytics;
using Engine;

namespace Client.Views;

/// <summary>
/// The offer's data: the opened categories of each kind, the newly opened one, the two weight tables and the
/// weighted draw. Everything here lives in memory only; the once-only marks of forced new categories are the
/// application data's.
/// </summary>
public partial class ChooseCategoryWindow
{
    public const float MaxCategoriesWeight = 100000f;
    public const float MinCategoriesWeight = 5f;
    public const float CategoriesWeightNormalizeValue = 100f;

    /// <summary>The weight a category gets when it enters an empty table.</summary>
    public const float StartCategoryWeight = 100f;

    /// <summary>How many levels' worth of questions a category state stands for.</summary>
    private const int QuestionsPerLevel = 5;

    // A pick that keeps landing on a chosen category falls back to the first free one after this many draws per slot.
    private const int DrawAttemptsPerSlot = 64;

    private const string _mathCategoryId = "1722523049536";

    /// <summary>The key of the math category, which remote "math_category_use" lets into the draw.</summary>
    public static string MathCategoryId => _mathCategoryId;

    /// <summary>
    /// Every category of <paramref name="categories"/> open at <paramref name="playerLevel"/>, in their order;
    /// <paramref name="newCategory"/> is the last of them when <paramref name="previous"/> existed and was shorter.
    /// </summary>
    public static List<CategoryInfo> PrepareCategoriesList(
        List<CategoryInfo>? previous, IReadOnlyList<CategoryInfo> categories, int playerLevel, out CategoryInfo? newCategory)
    {
        ArgumentNullException.ThrowIfNull(categories);
        var opened = categories.Where(c => c.OpenedFrom <= playerLevel).ToList();
        newCategory = previous is not null && previous.Count < opened.Count ? opened[^1] : null;
        return opened;
    }

    /// <summary>
    /// Creates <paramref name="table"/> when missing and enters the opened categories it lacks: 100 each into an
    /// empty table, else twice the largest weight, taken again before each entry.
    /// </summary>
    public static void InitializeCategoriesWeight(ref OrderedDictionary<CategoryInfo, float>? table, IReadOnlyList<CategoryInfo> opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        table ??= [];
        if (table.Count == opened.Count)
        {
            return;
        }

        var wasEmpty = table.Count == 0;
        foreach (var category in opened)
        {
            if (!table.ContainsKey(category))
            {
                table[category] = wasEmpty ? StartCategoryWeight : 2f * table.Values.Max();
            }
        }
    }

    /// <summary>
    /// Divides the table by 100 when a weight is above <see cref="MaxCategoriesWeight"/>, and then (or when a weight
    /// was below <see cref="MinCategoriesWeight"/>) raises every weight to at least the minimum.
    /// </summary>
    public static void NormalizeCategoriesWeights(OrderedDictionary<CategoryInfo, float> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var tooLarge = table.Values.Any(w => w > MaxCategoriesWeight);
        var tooSmall = table.Values.Any(w => w < MinCategoriesWeight);
        if (!tooLarge && !tooSmall)
        {
            return;
        }

        for (var i = 0; i < table.Count; i++)
        {
            var weight = table.GetAt(i).Value;
            if (tooLarge)
            {
                weight /= CategoriesWeightNormalizeValue;
            }

            table.SetAt(i, MathF.Max(weight, MinCategoriesWeight));
        }
    }

    /// <summary>Divides the weights of <paramref name="categories"/> by <paramref name="factor"/>, multiplies the others, then normalises.</summary>
    public static void DecreaseCategoryWeight(OrderedDictionary<CategoryInfo, float> table, IReadOnlyCollection<CategoryInfo> categories, float factor)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(categories);
        for (var i = 0; i < table.Count; i++)
        {
            var (category, weight) = table.GetAt(i);
            table.SetAt(i, categories.Contains(category) ? weight / factor : weight * factor);
        }

        NormalizeCategoriesWeights(table);
    }

    /// <inheritdoc cref="DecreaseCategoryWeight(OrderedDictionary{CategoryInfo, float}, IReadOnlyCollection{CategoryInfo}, float)"/>
    public static void DecreaseCategoryWeight(OrderedDictionary<CategoryInfo, float> table, CategoryInfo category, float factor) =>
        DecreaseCategoryWeight(table, [category], factor);

    /// <summary>
    /// Draws up to <paramref name="count"/> distinct categories of <paramref name="table"/> by weight: a new category
    /// heads the offer once, the math category is removed from the table (or forced in with
    /// <paramref name="forceMath"/> when remote "math_category_use" is on), and one random key of
    /// <paramref name="previousKeys"/> is kept out unless nothing else is left. Fewer come back when the table holds
    /// fewer categories; none after a failure inside the draw, which is reported.
    /// </summary>
    public List<CategoryInfo>? GetRandomCategories(
        OrderedDictionary<CategoryInfo, float> table, CategoryInfo? newCategory, int count, IReadOnlyList<string>? previousKeys, bool forceMath) =>
        GetRandomCategories(_appData, table, newCategory, count, previousKeys, forceMath);

    /// <inheritdoc cref="GetRandomCategories(OrderedDictionary{CategoryInfo, float}, CategoryInfo?, int, IReadOnlyList{string}?, bool)"/>
    public static List<CategoryInfo>? GetRandomCategories(
        AppData? appData,
        OrderedDictionary<CategoryInfo, float> table,
        CategoryInfo? newCategory,
        int count,
        IReadOnlyList<string>? previousKeys,
        bool forceMath)
    {
        ArgumentNullException.ThrowIfNull(table);
        var result = new List<CategoryInfo>();
        if (count <= 0)
        {
            return result;
        }

        if (newCategory is not null && !AppData.IsForceShowNewCategory(newCategory.Key))
        {
            result.Add(newCategory);
            AppData.SetForceShowNewCategory(newCategory.Key);
            if (result.Count >= count)
            {
                return result;
            }
        }

        var available = AvailableKeys(appData, table);
        var math = table.Keys.FirstOrDefault(c => c.Key == _mathCategoryId);
        if (RemoteInfo.GetInt(RemoteKey.math_category_use) == 0)
        {
            available.Remove(_mathCategoryId);
            if (math is not null)
            {
                table.Remove(math);
            }
        }
        else if (forceMath && math is not null && available.Contains(_mathCategoryId))
        {
            AddOnce(result, math);
            available.Remove(_mathCategoryId);
            table.Remove(math);
        }

        string? excluded = previousKeys is { Count: > 0 } ? previousKeys[RandomSource.Range(0, previousKeys.Count)] : null;

        // Keeping a previous key out must not leave the offer short (or the draw without a candidate).
        if (excluded is not null && table.Keys.Count(c => c.Key != excluded && !result.Contains(c)) < count - result.Count)
        {
            excluded = null;
        }

        var totals = new OrderedDictionary<CategoryInfo, float>();
        var sum = 0f;
        void Enter(CategoryInfo category)
        {
            sum += MathF.Truncate(table[category]);
            totals.TryAdd(category, sum);
        }

        if (available.Count >= count)
        {
            foreach (var category in table.Keys.Where(c => available.Contains(c.Key) && c.Key != excluded).ToList())
            {
                Enter(category);
            }

            if (totals.Count < count)
            {
                foreach (var category in table.Keys.Where(c => available.Contains(c.Key) && c.Key != excluded).ToList())
                {
                    AddOnce(result, category);
                }

                foreach (var category in table.Keys.Where(c => c.Key != excluded).ToList())
                {
                    Enter(category);
                }
            }
        }
        else
        {
            foreach (var category in table.Keys.Where(c => available.Contains(c.Key) && c.Key != excluded).ToList())
            {
                AddOnce(result, category);
            }

            sum = 0f;
            foreach (var category in table.Keys.Where(c => c.Key != excluded).ToList())
            {
                Enter(category);
            }
        }

        // No more can be offered than there are distinct categories.
        var wanted = Math.Min(count, result.Union(totals.Keys).Count());
        try
        {
            Draw(result, totals, sum, wanted);
        }
#pragma warning disable CA1031 // A failed draw is reported and the window shows what it has.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            CrashlyticsManager.LogException(new InvalidOperationException(DrawFailureText(ex, sum, available.Count, table), ex));
            return null;
        }
        finally
        {
            totals.Clear();
        }

        return result;
    }

    /// <summary>The crash-reporting line of a failed draw.</summary>
    public static string DrawFailureText(Exception exception, float sum, int availableCount, OrderedDictionary<CategoryInfo, float> table)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(table);
        var culture = CultureInfo.InvariantCulture;
        var weights = new StringBuilder();
        foreach (var (category, weight) in table)
        {
            weights.Append(string.Format(culture, "{0} = {1}/", category.Key, weight));
        }

        return "[ChooseCategoryWindow] "
            + string.Format(culture, "Exception is {0},", exception)
            + string.Format(culture, "sum is {0},", sum)
            + string.Format(culture, "correctCategories.Count is {0}", availableCount)
            + string.Format(culture, "weights is {0}", weights);
    }

    private static HashSet<string> AvailableKeys(AppData? appData, OrderedDictionary<CategoryInfo, float> table)
    {
        var available = new HashSet<string>();
        var counts = appData?.GetCategoryMaxQuestionClassicMode(AppData.ClassicServerGroup);
        if (counts is null || appData is null)
        {
            return available;
        }

        foreach (var category in table.Keys)
        {
            if (!counts.TryGetValue(category.Key, out var max) || QuestionsPerLevel * appData.GetCategoryState(category.Key) < max)
            {
                available.Add(category.Key);
            }
        }

        return available;
    }

    private static void Draw(List<CategoryInfo> result, OrderedDictionary<CategoryInfo, float> totals, float sum, int wanted)
    {
        if (totals.Count == 0 || result.Count >= wanted)
        {
            return;
        }

        var (first, firstSum) = totals.GetAt(0);
        if (totals.Count == 1)
        {
            AddOnce(result, first);
            return;
        }

        var secondToLast = totals.GetAt(totals.Count - 2).Value;
        var last = totals.GetAt(totals.Count - 1).Key;
        var attempts = 0;
        while (result.Count < wanted)
        {
            if (++attempts > DrawAttemptsPerSlot)
            {
                // Weights too small to be hit: the first free category in entry order.
                result.Add(totals.Keys.First(c => !result.Contains(c)));
                attempts = 0;
                continue;
            }

            var hit = (float)RandomSource.Range(0, (int)sum);
            CategoryInfo? pick;
            if (firstSum >= hit)
            {
                pick = first;
            }
            else if (secondToLast < hit)
            {
                pick = last;
            }
            else
            {
                pick = null;
                foreach (var (category, total) in totals)
                {
                    if (total >= hit && !result.Contains(category))
                    {
                        pick = category;
                        break;
                    }
                }
            }

            if (pick is not null && !result.Contains(pick))
            {
                result.Add(pick);
                attempts = 0;
            }
        }
    }

    private static void AddOnce(List<CategoryInfo> result, CategoryInfo category)
    {
        if (!result.Contains(category))
        {
            result.Add(category);
        }
    }
}
