using Engine.DI;

namespace Dravolt.Scopes;

/// <summary>Adds a subsystem's registrations to a scope that the shell owns, as the scope is built.</summary>
public interface IScopeInstaller
{
    void Install(ScopeBuilder builder);
}
