using System.Text.Json;
using Client.Core;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>The shipped first-start copy built from a content folder, and the check that finds it stale.</summary>
public sealed class ShippedFilesTests : IClassFixture<ContentFixture>, IDisposable
{
    private readonly ContentSource _source;
    private readonly string _output = Directory.CreateTempSubdirectory("shipped-").FullName;

    public ShippedFilesTests(ContentFixture content) => _source = new ContentSource(content.Root);

    public void Dispose() => Directory.Delete(_output, recursive: true);

    [Fact]
    public void The_copy_is_the_classic_saves_layout_with_the_first_level_of_each_category()
    {
        var files = ShippedFiles.Build(_source);

        Assert.Equal(
            [
                "c/alpha/fr/qs_0.dat", "c/alpha/s_new/q_alpha_0002.dat", "c/alpha/s_new/qs_0.dat", "c/alpha/t_alpha.dat", "c/alpha/tb_alpha.dat",
                "c/beta/s_new/qs_0.dat", "c/beta/t_beta.dat", "c/beta/tb_beta.dat", "c/g/fr/c.dat", "c/g/s_new/c.dat",
            ],
            files.Select(f => f.Path));
        var categories = JsonSerializer.Deserialize<CategoriesInfo>(files.Single(f => f.Path == "c/g/s_new/c.dat").Bytes)!;
        Assert.Equal(0, categories.LastUpdate);
        Assert.Equal(["alpha", "beta"], categories.Categories.Keys);
        var level = JsonSerializer.Deserialize<QuestionInfo[]>(files.Single(f => f.Path == "c/alpha/s_new/qs_0.dat").Bytes)!;
        Assert.Equal("img/alpha/alpha_0002.png", level[1].Image);
        Assert.Equal(ContentFixture.Png, files.Single(f => f.Path == "c/alpha/s_new/q_alpha_0002.dat").Bytes);
    }

    [Fact]
    public void The_check_names_missing_changed_and_left_over_files_and_the_write_mends_them()
    {
        Assert.Contains("missing: StreamingAssets/c/g/s_new/c.dat", ShippedFiles.Sync(_source, _output, check: true));
        ShippedFiles.Sync(_source, _output, check: false);
        Assert.Empty(ShippedFiles.Sync(_source, _output, check: true));

        File.WriteAllText(Path.Combine(_output, "StreamingAssets", "c", "alpha", "t_alpha.dat"), "old");
        File.WriteAllText(Path.Combine(_output, "StreamingAssets", "c", "stale.dat"), "gone");
        File.Delete(Path.Combine(_output, "Resources", "StreamingConfig.json"));

        Assert.Equal(
            ["differs: StreamingAssets/c/alpha/t_alpha.dat", "missing: Resources/StreamingConfig.json", "not shipped: StreamingAssets/c/stale.dat"],
            ShippedFiles.Sync(_source, _output, check: true).Order(StringComparer.Ordinal));
        ShippedFiles.Sync(_source, _output, check: false);
        Assert.Empty(ShippedFiles.Sync(_source, _output, check: true));
    }

    [Fact]
    public void Both_lists_name_every_shipped_file_as_the_game_reads_them()
    {
        ShippedFiles.Sync(_source, _output, check: false);
        var embedded = JsonSerializer.Deserialize<EmbeddedPath>(File.ReadAllBytes(Path.Combine(_output, ShippedFiles.EmbeddedPathAssetPath)))!;
        var config = JsonSerializer.Deserialize<Dravolt.DataManager.Provider.StreamingConfig>(File.ReadAllBytes(Path.Combine(_output, ShippedFiles.StreamingConfigAssetPath)))!;

        foreach (var file in ShippedFiles.Build(_source))
        {
            Assert.True(embedded.IsFileExist(file.Path), file.Path);
            Assert.True(config.IsFileExits(file.Path, isFullPath: false), file.Path);
        }
    }
}
