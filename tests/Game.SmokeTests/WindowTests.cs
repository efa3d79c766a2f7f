using Engine.Raylib;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.SmokeTests;

/// <summary>What the tests that open a real window share: one skip reason, and one note when there is no display.</summary>
internal static class WindowTests
{
    /// <summary>The collection of the window tests, whose fixture prints <see cref="NoDisplay"/> once.</summary>
    public const string Collection = "Window tests";

    /// <summary>Why a window test is skipped, and how to run it.</summary>
    public const string NoDisplay = "no display: run the window tests under xvfb-run (xvfb-run -a dotnet test)";

    /// <summary>Skips the calling test with <see cref="NoDisplay"/> when there is no display to open a window on.</summary>
    public static void RequireDisplay() => Skip.IfNot(DisplayCheck.HasDisplay(), NoDisplay);
}

/// <summary>
/// Prints <see cref="WindowTests.NoDisplay"/> once as a diagnostic message, which <c>dotnet test</c> shows at its
/// default verbosity (a skip reason shows only from "normal" up).
/// </summary>
public sealed class NoDisplayNote
{
    public NoDisplayNote(IMessageSink diagnostics)
    {
        ArgumentNullException.ThrowIfNull(diagnostics);
        if (!DisplayCheck.HasDisplay())
        {
            diagnostics.OnMessage(new DiagnosticMessage(WindowTests.NoDisplay));
        }
    }
}

[CollectionDefinition(WindowTests.Collection)]
public sealed class WindowTestCollection : ICollectionFixture<NoDisplayNote>;
