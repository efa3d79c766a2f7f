using Engine.Storage;

namespace Engine.Core.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "sub", "record.bin");

        AtomicFile.WriteAllBytes(path, new byte[10_000]);
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));

        AtomicFile.WriteAllText(path, "é");
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(path));
        Assert.Equal(["record.bin"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_contents()
    {
        using var folder = new TempFolder();
        // A name the file system takes, but with no room left for a temporary name beside it.
        var path = folder.File(new string('r', 250));
        File.WriteAllBytes(path, [9]);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1]));
        Assert.Equal([9], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public async Task Two_writers_of_one_path_both_succeed_and_the_file_holds_one_whole_content()
    {
        using var folder = new TempFolder();
        var path = folder.File("shared.json");
        var contents = new[] { Enumerable.Repeat((byte)'a', 64 * 1024).ToArray(), Enumerable.Repeat((byte)'b', 48 * 1024).ToArray() };
        using var start = new Barrier(contents.Length);

        var writers = contents.Select(bytes => Task.Factory.StartNew(
            () =>
            {
                start.SignalAndWait();
                for (var i = 0; i < 200; i++)
                {
                    AtomicFile.WriteAllBytes(path, bytes);
                }
            },
            TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(writers);

        var written = File.ReadAllBytes(path);
        Assert.Contains(contents, bytes => bytes.AsSpan().SequenceEqual(written));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Orphaned_temporary_files_of_an_earlier_run_are_removed_and_nothing_else()
    {
        using var folder = new TempFolder();
        var cutOff = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        const string Hex = "0123456789abcdef0123456789abcdef";
        string[] orphans =
        [
            $"settings.db.{Hex}.swap",
            Path.Combine("saves", "deep", $"progress.bin.{Hex}.swap"),
            Path.Combine("saves", $"progress.bin.{Hex.Replace('0', 'f')}.swap"),
        ];
        string[] others =
        [
            "progress.bin",
            "progress.bin.tmp",
            "notes.swap",
            $".{Hex}.swap",
            $"short.{Hex[1..]}.swap",
            $"upper.{Hex.ToUpperInvariant()}.swap",
            $"other.{Hex}.swap.bak",
            Path.Combine("saves", "progress.bin.swap"),
        ];
        var inProgress = $"written.now.{Hex}.swap";
        foreach (var name in orphans.Concat(others).Append(inProgress))
        {
            var path = folder.File(name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, name);
            File.SetLastWriteTimeUtc(path, name == inProgress ? cutOff.AddSeconds(1) : cutOff.AddHours(-1));
        }

        Directory.CreateDirectory(folder.File($"folder.{Hex}.swap"));

        var removed = AtomicFile.RemoveOrphans(folder.Path, cutOff);

        Assert.Equal(orphans.Select(folder.File).Order(), removed.Order());
        Assert.All(orphans, name => Assert.False(File.Exists(folder.File(name)), name));
        Assert.All(others.Append(inProgress), name => Assert.True(File.Exists(folder.File(name)), name));
        Assert.True(Directory.Exists(folder.File($"folder.{Hex}.swap")));
        Assert.Empty(AtomicFile.RemoveOrphans(Path.Combine(folder.Path, "missing"), cutOff));
    }

    [Fact]
    public void Temporary_names_are_fresh_per_write_and_recognised_as_the_writers_own()
    {
        var first = AtomicFile.TemporaryPathFor("/data/progress.bin");
        var second = AtomicFile.TemporaryPathFor("/data/progress.bin");

        Assert.NotEqual(first, second);
        Assert.All(new[] { first, second }, path =>
        {
            Assert.StartsWith("/data/progress.bin.", path, StringComparison.Ordinal);
            Assert.EndsWith(AtomicFile.TemporarySuffix, path, StringComparison.Ordinal);
            Assert.True(AtomicFile.IsTemporaryPath(path), path);
        });
        Assert.False(AtomicFile.IsTemporaryPath("/data/progress.bin.tmp"));
    }
}
