/// <summary>A record shown by a pooled grid.</summary>
public interface iInfoForDynamicLibrary
{
    /// <summary>The identity by which a grid opens at a record and marks records as new.</summary>
    string Key { get; }
}
