using Engine.Assets;
using Engine.Core.Tests.Net;
using Engine.Net;
using Engine.Threading;

namespace Engine.Core.Tests.Assets;

public sealed class StreamingAssetsTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    private readonly TempFolder _folder = new();
    private readonly TempFolder _outside = new();
    private readonly string _previousRoot = StreamingAssets.Root;

    public StreamingAssetsTests() => StreamingAssets.Root = _folder.FullPath;

    public void Dispose()
    {
        StreamingAssets.Root = _previousRoot;
        _folder.Dispose();
        _outside.Dispose();
    }

    [Fact]
    public void Default_root_is_next_to_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), StreamingAssets.DefaultRoot);
        Assert.Equal(Path.Combine(_folder.FullPath, "questions", "pack1.json"), StreamingAssets.GetPath("questions/pack1.json"));
    }

    [Fact]
    public void Address_reads_the_file_through_a_web_request()
    {
        var path = _folder.Write("questions/pack #1 ü.json", "{\"q\":1}", bom: true);
        var modified = new DateTime(2024, 3, 1, 12, 30, 15, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, modified);
        var address = StreamingAssets.GetAddress("questions/pack #1 ü.json");

        var request = Pump.Run(_queue, WebRequest.Get(_queue, address));

        Assert.StartsWith("file://", address);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"q\":1}", request.Text);
        Assert.Equal("10", request.GetResponseHeader("Content-Length"));
        Assert.Equal(modified, request.LastModified);
    }

    [Fact]
    public void Head_of_a_file_gives_its_headers_without_the_body()
    {
        _folder.Write("intro.txt", "hello");

        var request = Pump.Run(_queue, WebRequest.Head(_queue, StreamingAssets.GetAddress("intro.txt")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Empty(request.Bytes);
        Assert.Equal("5", request.GetResponseHeader("Content-Length"));
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("no/such/folder/file.json")]
    [InlineData("questions")]
    public void Missing_file_is_a_404_protocol_error(string relativePath)
    {
        Directory.CreateDirectory(Path.Combine(_folder.FullPath, "questions"));

        var request = Pump.Run(_queue, WebRequest.Get(_queue, StreamingAssets.GetAddress(relativePath)));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void A_file_over_the_body_limit_is_refused_before_it_is_read(long limit, bool taken)
    {
        _folder.Write("pack.bin", new byte[1001]);
        var request = WebRequest.Get(_queue, StreamingAssets.GetAddress("pack.bin"));
        request.MaxBodyBytes = limit;

        Pump.Run(_queue, request);

        Assert.Equal(taken ? WebRequestResult.Success : WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(taken ? 1001 : 0, request.Bytes.Length);
        Assert.Equal(taken ? null : "Response body too large: the answer is larger than 1000 bytes", request.Error);
    }

    /// <summary>Paths under the root (or, starting with "/", under the temp folder that holds the root and the
    /// outside folder), and whether they are inside once links are followed.</summary>
    public static TheoryData<string, bool> LinkedPaths() => new()
    {
        { "plain.txt", true },
        { "to-outside-file.txt", false },
        { "to-outside-dir/secret.txt", false },
        { "to-outside-dir", false },
        { "relative-to-outside.txt", false },
        { "to-inside-file.txt", true },
        { "to-inside-dir/deep.txt", true },
        { "chain.txt", true },
        { "loop-a", false },
        { "dangling-outside.txt", false },
        { "sub/../plain.txt", true },
        { "../outside/secret.txt", false },
        { "sub/../../outside/secret.txt", false },
        { "to-outside-dir/../plain.txt", false },
        { "to-inside-dir/../plain.txt", true },
        { "", false },
        { "missing/new.txt", true },
    };

    [Theory]
    [MemberData(nameof(LinkedPaths))]
    public void Links_are_followed_before_a_path_counts_as_inside(string relativePath, bool inside)
    {
        var (root, _) = MakeLinkedFolders();

        Assert.Equal(inside, StreamingAssets.Contains(root + "/" + relativePath));
    }

    [Fact]
    public void A_root_reached_through_a_link_holds_what_its_target_holds()
    {
        var (root, _) = MakeLinkedFolders();
        var rootLink = Path.Combine(_outside.FullPath, "root-link");
        Directory.CreateSymbolicLink(rootLink, root);

        StreamingAssets.Root = rootLink;

        Assert.True(StreamingAssets.Contains(Path.Combine(rootLink, "plain.txt")));
        Assert.True(StreamingAssets.Contains(Path.Combine(root, "plain.txt")));
        Assert.False(StreamingAssets.Contains(Path.Combine(rootLink, "to-outside-file.txt")));
        Assert.Equal(Path.Combine(root, "sub", "deep.txt"), StreamingAssets.ResolveLinks(Path.Combine(rootLink, "to-inside-dir", "deep.txt")));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("questions/../../secret.txt")]
    [InlineData("questions\\..\\..\\secret.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\file")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("c:relative.txt")]
    [InlineData("")]
    public void Paths_that_could_leave_the_root_are_rejected(string relativePath)
    {
        Assert.Throws<ArgumentException>(() => StreamingAssets.GetPath(relativePath));
        Assert.Throws<ArgumentException>(() => StreamingAssets.GetAddress(relativePath));
    }

    /// <summary>Makes "root" (the streaming-assets root) and "outside" in the temp folder, with links in the root
    /// that lead in and out of it.</summary>
    private (string Root, string Outside) MakeLinkedFolders()
    {
        var root = Path.Combine(_folder.FullPath, "root");
        var outside = Path.Combine(_folder.FullPath, "outside");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(root, "plain.txt"), "shipped");
        File.WriteAllText(Path.Combine(root, "sub", "deep.txt"), "shipped");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(root, "to-outside-file.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "to-outside-dir"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "relative-to-outside.txt"), "../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(root, "to-inside-file.txt"), Path.Combine(root, "plain.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "to-inside-dir"), "sub");
        File.CreateSymbolicLink(Path.Combine(root, "chain.txt"), "to-inside-file.txt");
        File.CreateSymbolicLink(Path.Combine(root, "loop-a"), "loop-b");
        File.CreateSymbolicLink(Path.Combine(root, "loop-b"), "loop-a");
        File.CreateSymbolicLink(Path.Combine(root, "dangling-outside.txt"), Path.Combine(outside, "gone.txt"));
        StreamingAssets.Root = root;
        return (root, outside);
    }
}
