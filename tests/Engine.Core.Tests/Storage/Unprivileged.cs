using System.Diagnostics;

namespace Engine.Core.Tests.Storage;

/// <summary>
/// Runs a program as the unprivileged user 65534 through setpriv, so that file permissions count (root ignores
/// them), with a world-readable temporary folder for the files it is given.
/// </summary>
internal static class Unprivileged
{
    public const int Id = 65534;

    private const UnixFileMode Traversable = UnixFileMode.OtherExecute;

    /// <summary>Why a program cannot be run as user 65534 here; null when it can. <paramref name="paths"/> are the
    /// files it must read (the dotnet host and the program's assembly).</summary>
    public static string? WhyNot(params string[] paths)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "setpriv runs on Linux only";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "not root: the tests cannot change to user 65534";
        }

        if (SetPriv() is null)
        {
            return "setpriv is not installed";
        }

        foreach (var path in paths)
        {
            if (Unreadable(path) is { } reason)
            {
                return $"user 65534 cannot read {path}: {reason}";
            }
        }

        return null;
    }

    /// <summary>A start of <paramref name="program"/> with <paramref name="args"/> as user and group 65534, with no
    /// supplementary groups and its home in <paramref name="home"/>.</summary>
    public static ProcessStartInfo Start(string program, IEnumerable<string> args, string home)
    {
        var start = new ProcessStartInfo(SetPriv()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--reuid", $"{Id}", "--regid", $"{Id}", "--clear-groups", "--", program })
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        return start;
    }

    /// <summary>A fresh folder under the system's temporary folder that every user can enter and read.</summary>
    public static string CreateReadableFolder(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        }

        return path;
    }

    /// <summary>Sets the mode of <paramref name="path"/> from an octal text such as "555".</summary>
    public static void Chmod(string path, string octal)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(octal, 8));
        }
    }

    private static string? SetPriv() =>
        new[] { "/usr/bin/setpriv", "/bin/setpriv", "/usr/sbin/setpriv", "/sbin/setpriv" }.FirstOrDefault(File.Exists);

    // Every folder above the file must let others through and the file must let them read.
    private static string? Unreadable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            return "it does not exist";
        }

        if ((File.GetUnixFileMode(full) & UnixFileMode.OtherRead) == 0)
        {
            return "the file is not readable by others";
        }

        for (var folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if ((File.GetUnixFileMode(folder) & Traversable) == 0)
            {
                return $"{folder} cannot be entered by others";
            }
        }

        return null;
    }
}
