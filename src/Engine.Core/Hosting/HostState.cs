namespace Engine;

/// <summary>
/// Static state that lives with the host: a type that keeps state in static members registers how it is reset, and
/// every <see cref="GameHost"/> resets all of it when it is made and when it is disposed, so nothing one host left
/// behind reaches the next. Types register from their static constructor, so a type never touched has nothing to
/// reset and is not listed.
/// </summary>
public static class HostState
{
    private static readonly Lock Gate = new();
    private static readonly List<(Type Owner, Action Reset)> Resets = [];

    /// <summary>Registers the reset of <paramref name="owner"/>'s static state; a second registration of one type is ignored.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Resets.Exists(r => r.Owner == owner))
            {
                Resets.Add((owner, reset));
            }
        }
    }

    /// <summary>Whether <paramref name="owner"/> has registered its reset.</summary>
    public static bool IsRegistered(Type owner)
    {
        lock (Gate)
        {
            return Resets.Exists(r => r.Owner == owner);
        }
    }

    /// <summary>Runs every registered reset in registration order; a reset that throws is logged and the others still run.</summary>
    public static void ResetAll()
    {
        (Type Owner, Action Reset)[] resets;
        lock (Gate)
        {
            resets = [.. Resets];
        }

        foreach (var (owner, reset) in resets)
        {
            GameHost.Guard(reset, $"{nameof(HostState)} {owner.Name}");
        }
    }
}
