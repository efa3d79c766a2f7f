namespace DravoltLifeOpsModule.DynamicLibrary;

/// <summary>A record shown by the module's pooled grid.</summary>
public interface IInfoKey
{
    long Key { get; }
}
