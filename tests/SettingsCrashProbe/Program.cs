using System.Diagnostics;
using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using SettingsCrashProbe;

// A child process for the settings store's crash test, and a rough write-speed measure.
//   crash DIR        sets entries in a loop and prints "set N;" once the sets of step N returned, until killed
//   bench DIR COUNT  times COUNT sets and prints the rate
//   open DIR         opens the store, prints "level" and "name", sets "level" to 99 and prints it again; every
//                    log line goes to the error stream
Log.AddSink(args is ["open", ..]
    ? new ConsoleLogSink(Console.Error, Console.Error)
    : new ConsoleLogSink(TextWriter.Null, Console.Error));

if (args.Length >= 2 && args[0] == "open")
{
    return OpenAndSet(args[1]);
}

if (args.Length >= 2 && args[0] == "crash")
{
    return Crash(args[1]);
}

if (args.Length >= 3 && args[0] == "bench" && int.TryParse(args[2], CultureInfo.InvariantCulture, out var count))
{
    return Bench(args[1], count);
}

Console.Error.WriteLine("usage: SettingsCrashProbe crash DIR | bench DIR COUNT | open DIR");
return 2;

static int OpenAndSet(string folder)
{
    using var store = new SqliteSettingsStore(folder);
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture, $"level={store.GetInt("level", -1)} name={store.GetString("name", "-")}"));
    store.SetInt("level", 99);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after={store.GetInt("level", -1)}"));
    return 0;
}

static int Crash(string folder)
{
    using var store = new SqliteSettingsStore(folder);
    var output = Console.Out;
    for (var i = 0; i < 10_000_000; i++)
    {
        foreach (var (key, value) in CrashSteps.Values(i))
        {
            switch (value)
            {
                case int n:
                    store.SetInt(key, n);
                    break;
                case float f:
                    store.SetFloat(key, f);
                    break;
                case string s:
                    store.SetString(key, s);
                    break;
            }
        }

        if (CrashSteps.DeletedAt(i) is { } deleted)
        {
            store.DeleteKey(deleted);
        }

        output.Write(string.Create(CultureInfo.InvariantCulture, $"set {i};\n"));
        output.Flush();
    }

    return 0;
}

static int Bench(string folder, int count)
{
    using var store = new SqliteSettingsStore(folder);
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < count; i++)
    {
        store.SetInt("bench.key." + (i % 500).ToString(CultureInfo.InvariantCulture), i);
    }

    var seconds = watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture, $"{count} sets in {seconds:F3} s: {count / seconds:F0} sets/s"));
    watch.Restart();
    long sum = 0;
    for (var i = 0; i < count; i++)
    {
        sum += store.GetInt("bench.key." + (i % 500).ToString(CultureInfo.InvariantCulture));
    }

    seconds = watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture, $"{count} gets in {seconds:F3} s: {count / seconds:F0} gets/s ({sum})"));
    return 0;
}
