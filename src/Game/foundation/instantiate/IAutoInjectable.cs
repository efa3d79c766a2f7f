namespace Dravolt.Tools;

/// <summary>Marks a component to be injected together with the object it sits under.</summary>
public interface IAutoInjectable
{
}
