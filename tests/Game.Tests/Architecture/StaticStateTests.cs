using System.Reflection;
using System.Runtime.CompilerServices;
using Com.Dravolt.Modules;
using Dravolt.Ads;
using Dravolt.Audio;
using Dravolt.DataManager.Provider;
using Dravolt.Localizations;
using Dravolt.RemoteConfig;
using Dravolt.Tools;
using Dravolt.Wrappers;
using DravoltModules.JSON;
using Engine;
using Engine.Testing;
using Game.Tests.Ads;

namespace Game.Tests.Architecture;

/// <summary>
/// Static state lives with the host: every game type that keeps state in static members registers its reset with
/// <see cref="HostState"/>, so a new host starts from what a fresh process has.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>Static state that is a process-wide cache, safe to share between hosts: type, then fields.</summary>
    internal static readonly Dictionary<Type, string[]> SharedCaches = new()
    {
        // Generated protobuf reflection: the descriptor and the parsers are built once and never change.
        [typeof(LockitReflection)] = ["descriptor"],
        [typeof(LockitContainer)] = ["_parser", "_map_container_codec"],
        [typeof(LockitLangContainer)] = ["_parser", "_map_langContainer_codec"],

        // One data-contract serializer per type; it keeps no state between calls.
        [typeof(MyJSON<>)] = ["Serializer"],

        // The desktop has no activity: the lazy answer is always none.
        [typeof(AndroidTools)] = ["_activity"],

        // Options, a culture and an encoding, fixed once made.
        [typeof(RemoteValueValidators)] = ["JsonOptions"],
        [typeof(LockitConverter)] = ["WriterOptions"],
        [typeof(Rule)] = ["TurkishSafeUpper"],
        [typeof(FileProvider)] = ["Utf8"],

        // The faces built from the shipped fonts, once per process, as the engine's font registry keeps them.
        [typeof(GameFonts)] = ["Made", "Gate"],
    };

    /// <summary>Generic type definitions with static state and the type arguments that close them for the check.</summary>
    internal static readonly Dictionary<Type, Type[]> Closings = new()
    {
        [typeof(AudioManager<>)] = [typeof(AudioKeys.SoundClip)],

        // Each platform class registers its own instance.
        [typeof(AbstractBaseAdPlatform<>)] = [typeof(DravoltMediatorPlatform)],

        // Any key enumeration: each closed manager registers itself.
        [typeof(RemoteConfigManager<>)] = [typeof(DayOfWeek)],
    };

    [Fact]
    public void EveryGameTypeWithStaticStateRegistersItsReset()
    {
        var offenders = Unregistered(typeof(AdsManager).Assembly.GetTypes(), SharedCaches, Closings);

        Assert.True(
            offenders.Count == 0,
            "These types keep static state without registering its reset with HostState (register it from the static "
            + "constructor, or list a process-wide cache in SharedCaches):\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void TheCheckReportsEachTypeWithUnregisteredStateAndItsFields()
    {
        Type[] types =
        [
            typeof(Planted.Unregistered), typeof(Planted.Registered), typeof(Planted.Immutable), typeof(Planted.Cached),
            typeof(Planted.Generic<>), typeof(Planted.Unclosed<>),
        ];
        var shared = new Dictionary<Type, string[]> { [typeof(Planted.Cached)] = ["Shared"] };
        var closings = new Dictionary<Type, Type[]> { [typeof(Planted.Generic<>)] = [typeof(int)] };

        var offenders = Unregistered(types, shared, closings);

        Assert.Equal(3, offenders.Count);
        Assert.Contains(offenders, o => o.Contains(nameof(Planted.Unregistered), StringComparison.Ordinal)
            && o.Contains(nameof(Planted.Unregistered.Count), StringComparison.Ordinal)
            && o.Contains(nameof(Planted.Unregistered.Seen), StringComparison.Ordinal)
            && o.Contains(nameof(Planted.Unregistered.Changed), StringComparison.Ordinal)
            && !o.Contains(nameof(Planted.Unregistered.Names), StringComparison.Ordinal)
            && !o.Contains(nameof(Planted.Unregistered.Limit), StringComparison.Ordinal));
        Assert.Contains(offenders, o => o.StartsWith("Generic<Int32>", StringComparison.Ordinal) && o.Contains("Value", StringComparison.Ordinal));
        Assert.Contains(offenders, o => o.StartsWith("Unclosed<T>", StringComparison.Ordinal) && o.Contains("no type argument", StringComparison.Ordinal));
        Assert.DoesNotContain(offenders, o => o.Contains(nameof(Planted.Registered), StringComparison.Ordinal)
            || o.Contains(nameof(Planted.Immutable), StringComparison.Ordinal) || o.Contains(nameof(Planted.Cached), StringComparison.Ordinal));
    }

    [Fact]
    public void StaticStateSetUnderOneHostIsGoneUnderTheNext()
    {
        var adsInited = 0;
        var everySecond = 0;
        var queuedRan = false;
        using (var first = new HeadlessHost())
        {
            var platform = new ScriptedAdsPlatform();
            AdsManager.ResetForTests(platform);
            AdsManager.OnInited += () => adsInited++;
            AdsManager.SetController(null);
            MainTimer.EverySecondTime += () => everySecond++;
            _ = MainThreadDispatcher.Instance;
            MainThreadDispatcher.Enqueue(() => queuedRan = true);
            SessionManager.StartSessionFromNotification = true;
            SessionManager.SessionNumber = 70;
        }

        using var second = new HeadlessHost();
        Assert.False(AdsManager.IsInited);
        Assert.Null(AdsManager.GetController<IAdsController>());
        Assert.IsNotType<ScriptedAdsPlatform>(AdsManager.Platform);
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
        Assert.False(SessionManager.StartSessionFromNotification);
        Assert.NotEqual(70, SessionManager.SessionNumber);

        // What the first host left would show now: a timer tick, the queued action, an ad event.
        var platform2 = new ScriptedAdsPlatform();
        AdsManager.ResetForTests(platform2);
        AdsManager.SetController(null);
        platform2.RaiseInited();
        _ = MainThreadDispatcher.Instance;
        MainTimer.EverySecondTime += () => { };
        second.Advance(2);

        Assert.Equal(0, adsInited);
        Assert.Equal(0, everySecond);
        Assert.False(queuedRan);
    }

    /// <summary>
    /// The types among <paramref name="types"/> (compiler-generated ones left out) that keep static mutable state
    /// and have not registered its reset, one line each: the type and its fields.
    /// </summary>
    internal static List<string> Unregistered(
        IEnumerable<Type> types,
        IReadOnlyDictionary<Type, string[]> sharedCaches,
        IReadOnlyDictionary<Type, Type[]> closings)
    {
        var offenders = new List<string>();
        foreach (var type in types.Where(t => !IsCompilerGenerated(t)).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var allowed = sharedCaches.TryGetValue(type, out var names) ? names : [];
            var fields = MutableStaticFields(type).Select(MemberName).Where(n => !allowed.Contains(n)).ToList();
            if (fields.Count == 0)
            {
                continue;
            }

            var owner = type;
            if (type.IsGenericTypeDefinition)
            {
                if (!closings.TryGetValue(type, out var arguments))
                {
                    offenders.Add($"{Display(type)}: no type argument in the closings table ({string.Join(", ", fields)})");
                    continue;
                }

                owner = type.MakeGenericType(arguments);
            }

            RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
            if (!HostState.IsRegistered(owner))
            {
                offenders.Add($"{Display(owner)}: {string.Join(", ", fields)}");
            }
        }

        return offenders;
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Static fields that are not const and either writable or readonly of a mutable type.</summary>
    private static IEnumerable<FieldInfo> MutableStaticFields(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || !IsImmutable(f.FieldType, [])));

    /// <summary>
    /// Whether a value held in a readonly field cannot change: strings, primitives, enums, arrays and delegates (the
    /// field itself cannot be replaced), read-only, immutable and frozen collections, structs of such values, and
    /// records and sealed classes whose fields are all readonly and of such types.
    /// </summary>
    private static bool IsImmutable(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)
            || type.IsArray || typeof(Delegate).IsAssignableFrom(type))
        {
            return true;
        }

        if (type.IsGenericType && IsReadOnlyCollection(type.GetGenericTypeDefinition()))
        {
            return true;
        }

        if (type.IsGenericParameter || !seen.Add(type))
        {
            return !type.IsGenericParameter;
        }

        var fields = InstanceFields(type);
        if (type.IsValueType)
        {
            // A struct in a readonly field cannot have its own fields written.
            return fields.All(f => IsImmutable(f.FieldType, seen));
        }

        var isRecord = type.GetMethod("<Clone>$") is not null;
        return (isRecord || type.IsSealed) && fields.All(f => f.IsInitOnly && IsImmutable(f.FieldType, seen));
    }

    private static bool IsReadOnlyCollection(Type definition) =>
        definition.Name.StartsWith("IReadOnly", StringComparison.Ordinal)
        || definition.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen";

    private static List<FieldInfo> InstanceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return fields;
    }

    /// <summary>The field's name, or the property's for an auto-property's backing field.</summary>
    private static string MemberName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)]
            : field.Name;

    private static string Display(Type type) =>
        type.IsGenericType
            ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(a => a.Name))}>"
            : type.FullName ?? type.Name;

    /// <summary>Types with static members for the check itself.</summary>
    private static class Planted
    {
        internal static class Unregistered
        {
            internal const int Limit = 3;

            internal static readonly List<string> Seen = [];

            internal static readonly IReadOnlyList<string> Names = ["a"];

            internal static event Action? Changed;

            internal static int Count { get; set; }

            internal static void Raise() => Changed?.Invoke();
        }

        internal static class Registered
        {
            static Registered() => HostState.Register(typeof(Registered), () => Count = 0);

            internal static int Count { get; set; }
        }

        internal static class Immutable
        {
            internal static readonly string Name = "x";
            internal static readonly int[] Values = [1];
            internal static readonly Action Noop = () => { };
            internal static readonly Point Origin = new(1, 2);
            internal static readonly Sized Size = new(3);
            internal static readonly ImmutableRecord Record = new("r");

            internal static int Total => Name.Length + Values.Length + Origin.X + Size.Length + Record.Name.Length + (Noop is null ? 0 : 1);
        }

        internal static class Cached
        {
            internal static readonly Dictionary<string, int> Shared = [];
        }

        internal static class Generic<T>
        {
            internal static T? Value { get; set; }
        }

        internal static class Unclosed<T>
        {
            internal static readonly List<T> Items = [];
        }

        internal readonly record struct Point(int X, int Y);

        internal sealed class Sized(int length)
        {
            public int Length { get; } = length;
        }

        internal sealed record ImmutableRecord(string Name);
    }
}
