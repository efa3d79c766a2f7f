namespace Engine;

/// <summary>
/// Marks a type that exists only in development builds (compiled under <c>DEVELOPMENT_BUILD</c>, which Debug
/// builds define); a test of the Release build checks that no such type ships.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum, Inherited = false)]
public sealed class DevelopmentOnlyAttribute : Attribute;
