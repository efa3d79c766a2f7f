using Engine;

namespace Game.Desktop.Autoplay;

/// <summary>
/// One step of a route: the window it waits for (<see cref="IsReached"/>, checked while the window stack is idle),
/// then the button it taps (<see cref="Target"/>; none ends the route once the step is reached). <see cref="Report"/>
/// writes what a caller compares, after the step's screenshot and before its tap.
/// </summary>
/// <param name="Name">The step's name, which also names its screenshot.</param>
/// <param name="Expected">What the step waits for, in the time-out's message.</param>
public sealed record AutoplayStep(string Name, string Expected, Func<AutoplayWorld, bool> IsReached, Func<AutoplayWorld, GameObject?>? Target)
{
    public Action<AutoplayWorld, TextWriter>? Report { get; init; }
}
