using System.Collections;
using Engine;

namespace Dravolt.Tools.Extensions;

/// <summary>
/// Random picks and shuffles over collections from one shared generator, and edits of stacks and dictionaries.
/// Main thread only (the generator is not locked).
/// </summary>
public static class IEnumerableExtensions
{
    private static Random? _random;

    static IEnumerableExtensions() => HostState.Register(typeof(IEnumerableExtensions), () => SetGeneratorForTests(null));

    private static Random Shared => _random ??= new Random();

    /// <summary>An int with <paramref name="min"/> ≤ value &lt; <paramref name="max"/>; <paramref name="min"/> when they are equal.</summary>
    public static int IntRandom(int min, int max) => max <= min ? min : Shared.Next(min, max);

    /// <summary>A float with <paramref name="min"/> ≤ value ≤ <paramref name="max"/>, both ends included.</summary>
    public static float FloatRandom(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        var t = Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + ((max - min) * t));
    }

    /// <summary>A random element; the type's default for an empty collection.</summary>
    public static T? GetRandom<T>(this IReadOnlyCollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return ElementAt(collection, IntRandom(0, collection.Count));
    }

    /// <summary>
    /// A random element that is not in <paramref name="excluded"/>, drawing again while the drawn one is excluded;
    /// the type's default when the excluded collection is as large as the collection, or when no element outside
    /// it remains.
    /// </summary>
    public static T? GetRandom<T>(this IReadOnlyCollection<T> collection, IReadOnlyCollection<T> excluded)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(excluded);
        bool? anyLeft = null;
        while (true)
        {
            var count = collection.Count;
            var drawn = ElementAt(collection, IntRandom(0, count));
            if (excluded.Count == count)
            {
                return default;
            }

            if (!excluded.Contains(drawn!))
            {
                return drawn;
            }

            // Repeats or extra elements in the excluded collection can hide that nothing is left to draw.
            anyLeft ??= collection.Any(e => !excluded.Contains(e));
            if (anyLeft == false)
            {
                return default;
            }
        }
    }

    /// <summary>A new list of the same type with the elements in random order; the list itself is not changed.</summary>
    public static TList GetShuffled<TList>(this TList list)
        where TList : IList, new()
    {
        ArgumentNullException.ThrowIfNull(list);
        var length = list.Count;
        var used = new bool[length];
        var result = new TList();
        for (var placed = 0; placed < length; placed++)
        {
            int i;
            do
            {
                i = IntRandom(0, length);
            }
            while (used[i]);

            used[i] = true;
            result.Add(list[i]);
        }

        return result;
    }

    /// <summary>A new list of the elements in random order.</summary>
    public static List<T> GetShuffled<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new List<T>(source).GetShuffled();
    }

    /// <summary>A new dictionary with the same pairs in random order, drawn from a generator of its own.</summary>
    public static Dictionary<TKey, TValue> ShuffleDictionary<TKey, TValue>(this Dictionary<TKey, TValue> source)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(source);
        var random = new Random();
        var keyed = source.Select(pair => (Order: random.Next(), Pair: pair)).ToList();
        var result = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        foreach (var (_, pair) in keyed.OrderBy(k => k.Order))
        {
            result.Add(pair.Key, pair.Value);
        }

        return result;
    }

    /// <summary>Gives each key the value of a random pair; the keys keep their order.</summary>
    public static void ShuffleDictionaryValues<TKey, TValue>(this IDictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        var shuffled = dictionary.ToList().GetShuffled();
        var temporary = new List<KeyValuePair<TKey, TValue>>(dictionary.Count);
        var i = 0;
        foreach (var pair in dictionary)
        {
            temporary.Add(new KeyValuePair<TKey, TValue>(pair.Key, shuffled[i].Value));
            i++;
        }

        dictionary.Clear();
        foreach (var pair in temporary)
        {
            dictionary.Add(pair);
        }
    }

    /// <summary>Removes every element equal to <paramref name="element"/>; the others keep their order.</summary>
    public static void RemoveElement<T>(this Stack<T> stack, T element) => Rebuild(stack, element, replace: false, default!);

    /// <summary>Replaces every element equal to <paramref name="replaceElement"/> with <paramref name="newElement"/>.</summary>
    public static void ReplaceElement<T>(this Stack<T> stack, T replaceElement, T newElement) =>
        Rebuild(stack, replaceElement, replace: true, newElement);

    /// <summary>Adds the pairs in order; a key already present fails at that pair, keeping the pairs added before.</summary>
    public static void AddRange<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, IDictionary<TKey, TValue> additional)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(additional);
        foreach (var pair in additional)
        {
            dictionary.Add(pair.Key, pair.Value);
        }
    }

    /// <summary>Draws from here on from a generator of this seed, so a showcase draws the same picture on every
    /// run. The generator goes back to a fresh one with the next host.</summary>
    public static void UseSeed(int seed) => _random = new Random(seed);

    /// <summary>Uses a seeded generator, for tests that need a known sequence; null goes back to a fresh one.</summary>
    internal static void SetGeneratorForTests(Random? random) => _random = random;

    private static T? ElementAt<T>(IEnumerable<T> collection, int index)
    {
        var position = 0;
        foreach (var element in collection)
        {
            if (position == index)
            {
                return element;
            }

            position++;
        }

        return default;
    }

    private static void Rebuild<T>(Stack<T> stack, T match, bool replace, T newElement)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var comparer = EqualityComparer<T>.Default;
        var items = new List<T>(stack);
        stack.Clear();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (!comparer.Equals(items[i], match))
            {
                stack.Push(items[i]);
            }
            else if (replace)
            {
                stack.Push(newElement);
            }
        }

        items.Clear();
    }
}
