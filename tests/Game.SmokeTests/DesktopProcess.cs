using System.Diagnostics;

namespace Game.SmokeTests;

/// <summary>Runs the built desktop program (or another built program) as a child process and collects what it printed.</summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <param name="removeEnvironment">Variables to remove from the child's environment.</param>
    public static Task<Result> RunAsync(IEnumerable<string> args, params string[] removeEnvironment) =>
        RunDllAsync(DllPath, args, removeEnvironment);

    /// <param name="removeEnvironment">Variables to remove from the child's environment.</param>
    public static Task<Result> RunDllAsync(string dllPath, IEnumerable<string> args, params string[] removeEnvironment) =>
        RunDllAsync(dllPath, args, removeEnvironment.ToDictionary(name => name, _ => (string?)null));

    /// <param name="environment">Variables to set in the child's environment; a null value removes one.</param>
    /// <param name="asUser">When set, the start of the program as another user (see <c>Unprivileged.Start</c>).</param>
    /// <param name="timeout">How long the program may run; <see cref="Timeout"/> unless given.</param>
    public static async Task<Result> RunDllAsync(
        string dllPath,
        IEnumerable<string> args,
        IReadOnlyDictionary<string, string?> environment,
        Func<string, IEnumerable<string>, ProcessStartInfo>? asUser = null,
        TimeSpan? timeout = null)
    {
        var limit = timeout ?? Timeout;
        Assert.True(File.Exists(dllPath), $"The program is not next to the tests: {dllPath}");
        var program = Path.GetFileNameWithoutExtension(dllPath);
        var start = asUser is null ? new ProcessStartInfo("dotnet") : asUser(Dotnet(), []);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = asUser is null ? AppContext.BaseDirectory : Path.GetTempPath();
        start.ArgumentList.Add(dllPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not exit within {limit.TotalSeconds} s. stdout: {await stdout} stderr: {await stderr}");
        }

        return new Result(process.ExitCode, await stdout, await stderr);
    }

    /// <summary>The dotnet host that runs these tests, so a child runs on the same runtime.</summary>
    public static string Dotnet() =>
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "/usr/bin/dotnet";
}
