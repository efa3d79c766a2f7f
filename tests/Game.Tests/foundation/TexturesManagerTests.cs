using System.Drawing;
using Dravolt.Tools;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vector;

namespace Game.Tests.Foundation;

public sealed class TexturesManagerTests : IDisposable
{
    private static readonly Size Placeholder = new(1, 1);

    private readonly FoundationHost _host = new();
    private readonly List<(string Who, Texture2D? Texture)> _answers = [];

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, byte[], bool, Size> BadImages => new()
    {
        { "not an image", [1, 2, 3, 4, 5, 6, 7, 8, 9], false, Placeholder },
        { "truncated PNG", Png(4, 4)[..40], false, Placeholder },
        { "empty bytes", [], false, Placeholder },
        { "raw pixels too short", [1, 2, 3, 4, 5], true, new Size(2, 2) },
        { "raw with no size", [1, 2, 3], true, new Size(0, 0) },
    };

    [Fact]
    public void TwoRequestsWaitingForOneKeyShareOneDecodeAndCountTwoHolders()
    {
        Occupy("busy");
        Load("pic", Png(2, 3), Answer("first"));
        Load("pic", Png(5, 5), Answer("second"));
        Assert.Empty(_answers);

        _host.Host.RunFrame();

        Assert.Equal(["first", "second"], _answers.Select(a => a.Who));
        var texture = Assert.IsType<Texture2D>(_answers[0].Texture);
        Assert.Same(texture, _answers[1].Texture);
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        Assert.Equal("pic", texture.Name);
        Assert.Equal(TextureWrap.Clamp, texture.Wrap);
        Assert.Same(texture, TexturesManager.GetTexture("pic"));
        Assert.Equal(2, HolderCount("pic"));
    }

    [Fact]
    public void DecodesRunOneAFrameInTheOrderTheKeysWereAskedFor()
    {
        Occupy("busy");
        Load("b", Png(1, 1), Answer("b"));
        Load("a", Png(1, 1), Answer("a"));
        Load("c", Png(1, 1), Answer("c"));

        _host.Host.RunFrame();
        Assert.Equal(["b"], _answers.Select(a => a.Who));
        _host.Host.RunFrame();
        Assert.Equal(["b", "a"], _answers.Select(a => a.Who));
        _host.Host.RunFrame();
        Assert.Equal(["b", "a", "c"], _answers.Select(a => a.Who));
    }

    [Fact]
    public void ARequestForACachedKeyMergedFromThreeCallsDecodesNothingAndAddsThreeHolders()
    {
        Load("pic", Png(2, 2), Answer("original"));
        var cached = _answers.Single().Texture;
        Assert.NotNull(cached);
        _answers.Clear();
        _host.Host.RunFrame();
        Occupy("busy");

        // Bytes that cannot decode: only the cache can answer them.
        byte[] garbage = [9, 9, 9];
        Load("pic", garbage, Answer("1"), raw: false);
        Load("pic", garbage, Answer("2"), raw: false);
        Load("pic", garbage, Answer("3"), raw: false);
        _host.Host.RunFrame();

        Assert.Equal(["1", "2", "3"], _answers.Select(a => a.Who));
        Assert.All(_answers, a => Assert.Same(cached, a.Texture));
        Assert.Equal(4, HolderCount("pic"));
    }

    [Fact]
    public void ARequestWithoutBytesIsAnsweredWithNothingAtOnceAndDoesNotHoldUpTheQueue()
    {
        Load("pic", null, Answer("no bytes"));

        Assert.Equal([("no bytes", (Texture2D?)null)], _answers);
        Assert.False(TexturesManager.ContainsTexture("pic"));

        // It ended inside its start, so the next request starts decoding at once.
        Load("pic", Png(1, 1), Answer("later"));
        Assert.Equal("later", _answers[^1].Who);
        Assert.NotNull(_answers[^1].Texture);
    }

    [Fact]
    public void ANoBytesRequestWaitingInTheQueueLetsTheOneBehindItDecodeInTheSameFrame()
    {
        Occupy("busy");
        Load("empty", null, Answer("empty"));
        Load("pic", Png(1, 1), Answer("pic"));

        _host.Host.RunFrame();

        Assert.Equal(["empty", "pic"], _answers.Select(a => a.Who));
        Assert.Null(_answers[0].Texture);
        Assert.NotNull(_answers[1].Texture);
    }

    [Fact]
    public void StoppingTheOnlyRequestOfAWaitingKeyTakesItOutOfTheQueue()
    {
        Occupy("busy");
        Load("pic", Png(1, 1), Answer("stopped"));

        TexturesManager.StopLoadingTexture("pic");
        _host.Host.RunFrames(3);

        Assert.Empty(_answers);
        Assert.False(TexturesManager.ContainsTexture("pic"));
    }

    [Fact]
    public void StoppingOneOfTwoMergedRequestsDropsItsCallbackAndOneHolder()
    {
        Occupy("busy");
        var first = Answer("first");
        Load("pic", Png(1, 1), first);
        Load("pic", Png(1, 1), Answer("second"));

        TexturesManager.StopLoadingTexture("pic", first);
        _host.Host.RunFrame();

        Assert.Equal(["second"], _answers.Select(a => a.Who));
        Assert.Equal(1, HolderCount("pic"));
    }

    [Fact]
    public void StoppingARequestWhoseDecodeHasBegunChangesNothing()
    {
        var second = Answer("second");
        Occupy("busy");
        Load("pic", Png(1, 1), texture =>
        {
            _answers.Add(("first", texture));
            TexturesManager.StopLoadingTexture("pic", second);
        });
        Load("pic", Png(1, 1), second);

        _host.Host.RunFrame();
        TexturesManager.StopLoadingTexture("pic", second);
        _host.Host.RunFrames(2);

        Assert.Equal(["first", "second"], _answers.Select(a => a.Who));
        Assert.NotNull(_answers[1].Texture);
        Assert.Equal(2, HolderCount("pic"));
    }

    [Fact]
    public void AForcedUnloadFreesTheTextureWhateverItsHolderCount()
    {
        Occupy("busy");
        Load("pic", Png(1, 1), Answer("1"));
        Load("pic", Png(1, 1), Answer("2"));
        _host.Host.RunFrame();
        var texture = TexturesManager.GetTexture("pic", increment: true)!;

        TexturesManager.UnloadImageTexture("pic", force: true);

        Assert.False(TexturesManager.ContainsTexture("pic"));
        Assert.Null(TexturesManager.GetTexture("pic"));
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void UnloadingTheLastHolderLeavesATextureThatAnImageStillShowsUntilTheImageLetsGo()
    {
        Load("pic", Png(1, 1), Answer("pic"));
        var texture = _answers.Single().Texture!;
        var image = new GameObject("Picture").AddComponent<RawImage>();
        image.Texture = texture;

        TexturesManager.UnloadImageTexture("pic");
        Assert.False(TexturesManager.ContainsTexture("pic"));
        Assert.False(texture.IsDestroyed);

        image.Texture = null;
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void RemovingAKeyForgetsItWithoutFreeingTheTexture()
    {
        Load("pic", Png(1, 1), Answer("pic"));
        var texture = _answers.Single().Texture!;

        TexturesManager.RemoveImageTexture("pic");

        Assert.False(TexturesManager.ContainsTexture("pic"));
        Assert.False(texture.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void BytesThatCannotBeLoadedGiveNothingAndTheNextRequestStillDecodes(string what, byte[] bytes, bool raw, Size size)
    {
        TexturesManager.LoadTextureFromBytes("bad", bytes, TextureFormat.RGBA32, size, Answer(what), isRawTexture: raw);

        Assert.Equal([(what, (Texture2D?)null)], _answers);
        Assert.False(TexturesManager.ContainsTexture("bad"));

        Load("good", Png(3, 1), Answer("good"));
        _host.Host.RunFrame();
        Assert.Equal(3, _answers[^1].Texture?.Width);
    }

    [Fact]
    public void RawPixelsFillATextureOfTheGivenSizeFormatAndFilter()
    {
        // Two RGB24 pixels, red then blue, on one row.
        byte[] rgb = [255, 0, 0, 0, 0, 255];
        TexturesManager.LoadTextureFromBytes("raw", rgb, TextureFormat.RGB24, new Size(2, 1), Answer("raw"), TextureFilter.Point);

        var texture = _answers.Single().Texture!;
        Assert.Equal(TextureFilter.Point, texture.Filter);
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 255], texture.Pixels.ToArray());
    }

    [Fact]
    public void ContainsAndGetAnswerNothingForEmptyOrUnknownKeys()
    {
        Assert.False(TexturesManager.ContainsTexture(""));
        Assert.False(TexturesManager.ContainsTexture(null));
        Assert.False(TexturesManager.ContainsTexture("missing"));
        Assert.Null(TexturesManager.GetTexture("missing", increment: true));
        TexturesManager.UnloadImageTexture("missing", force: true);
        TexturesManager.StopLoadingTexture("missing");
    }

    /// <summary>A PNG file's bytes of a plain opaque picture.</summary>
    private static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 200;
            pixels[i + 3] = 255;
        }

        return new PixelImage(width, height, pixels, width * 4).EncodePng();
    }

    /// <summary>The holder count, read by unloading until the key is gone; the cache ends up without it.</summary>
    private static int HolderCount(string key)
    {
        var holders = 0;
        while (TexturesManager.ContainsTexture(key))
        {
            TexturesManager.UnloadImageTexture(key);
            holders++;
        }

        return holders;
    }

    private static void Load(string key, byte[]? bytes, Action<Texture2D?> callback, bool raw = false) =>
        TexturesManager.LoadTextureFromBytes(key, bytes, TextureFormat.RGBA32, Placeholder, callback, isRawTexture: raw);

    /// <summary>Starts a decode of its own so that the next requests have to wait a frame.</summary>
    private static void Occupy(string key) => Load(key, Png(1, 1), static _ => { });

    private Action<Texture2D?> Answer(string who) => texture => _answers.Add((who, texture));
}
