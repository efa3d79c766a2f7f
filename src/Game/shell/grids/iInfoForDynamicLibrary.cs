/// <summary>A record shown by a pooled grid.</summary>
#pragma warning disable IDE1006 // The interface keeps the name its callers use.
public interface iInfoForDynamicLibrary
#pragma warning restore IDE1006
{
    /// <summary>The identity by which a grid opens at a record and marks records as new.</summary>
    string Key { get; }
}
