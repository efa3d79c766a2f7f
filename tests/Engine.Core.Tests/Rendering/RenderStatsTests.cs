using System.Numerics;
using Engine.Core.Tests.UI;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Core.Tests.Rendering;

/// <summary>What a frame hands the driver, as the recording renderer counts it the way the window's renderer does.</summary>
public sealed class RenderStatsTests : UiTest
{
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>A full-screen background, then two sprites of their own textures over one place: three batches.</summary>
    private (Image Background, Image First, Image Second) BuildStack()
    {
        var canvas = NewCanvas();
        var background = NewImage("Background", canvas.Transform, 0, 0, 1080, 1920, Color.Blue);
        var first = NewImage("First", canvas.Transform, 100, 100, 300, 300);
        first.Sprite = new Sprite(new Texture2D(8, 8, "first"));
        var second = NewImage("Second", canvas.Transform, 200, 200, 300, 300);
        second.Sprite = new Sprite(new Texture2D(8, 8, "second"));
        return (background, first, second);
    }

    [Fact]
    public void A_still_canvas_sends_its_vertices_once_and_then_draws_from_what_was_kept()
    {
        BuildStack();

        Host.RunFrame();
        var first = Renderer.Stats;
        Assert.Equal(new RenderStats { Meshes = 3, DrawCalls = 3, TextureSwitches = 2, VerticesSent = 12 }, first);

        Host.RunFrames(2);
        Assert.Equal(first with { VerticesSent = 0 }, Renderer.Stats);
    }

    public static TheoryData<string> Changes => ["colour", "position", "texture of its sprite"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_mesh_sends_again_only_the_batch_it_is_in(string change)
    {
        var (_, first, _) = BuildStack();
        Host.RunFrames(2);

        switch (change)
        {
            case "colour":
                first.Color = Color.Red;
                break;
            case "position":
                first.RectTransform.AnchoredPosition += new Vector2(10, 0);
                break;
            default:
                first.Sprite = new Sprite(new Texture2D(8, 8, "other"));
                break;
        }

        Host.RunFrame();

        // A new texture with the same quad keeps the kept vertices; a new colour or place sends the one quad.
        var expected = change == "texture of its sprite" ? 0 : 4;
        Assert.Equal(expected, Renderer.Stats.VerticesSent);
        Assert.Equal(3, Renderer.Stats.DrawCalls);
        Host.RunFrame();
        Assert.Equal(0, Renderer.Stats.VerticesSent);
    }

    [Fact]
    public void Meshes_that_join_one_batch_are_one_draw_call_and_a_batch_that_grows_is_sent_whole()
    {
        var canvas = NewCanvas();
        var sprite = new Sprite(new Texture2D(8, 8, "shared"));
        for (var i = 0; i < 5; i++)
        {
            NewImage($"Tile{i}", canvas.Transform, i * 200, 0, 100, 100).Sprite = sprite;
        }

        Host.RunFrame();
        Assert.Equal(new RenderStats { Meshes = 5, DrawCalls = 1, VerticesSent = 20 }, Renderer.Stats);

        NewImage("Tile5", canvas.Transform, 1000, 0, 50, 100).Sprite = sprite;
        Host.RunFrame();
        Assert.Equal(new RenderStats { Meshes = 6, DrawCalls = 1, VerticesSent = 24 }, Renderer.Stats);
    }

    /// <summary>
    /// Direct calls, not batched: 'A'/'B' a quad of that texture, '-' an untextured quad, '[' and ']' a clip pushed
    /// and popped, 'r' a filled rect, 't' a two-letter text. Expected: draw calls, texture switches, clip flushes.
    /// </summary>
    public static TheoryData<string, int, int, int> DirectCalls => new()
    {
        { "AAB", 2, 1, 0 },
        { "ABA", 3, 2, 0 },
        { "A[A]A", 3, 0, 2 },
        { "[]A", 1, 0, 0 },
        { "-r", 2, 0, 0 },
        { "AtA", 3, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(DirectCalls))]
    public void Direct_draws_count_as_the_immediate_batch_splits_them(string calls, int drawCalls, int switches, int clipFlushes)
    {
        var renderer = new RecordingRenderer();
        var textures = new Dictionary<char, Texture2D> { ['A'] = new(4, 4, "A"), ['B'] = new(4, 4, "B") };
        UiVertex[] quad =
        [
            new(Vector2.Zero, Vector2.Zero, Color.White), new(new Vector2(10, 0), Vector2.UnitX, Color.White),
            new(new Vector2(10, 10), Vector2.One, Color.White), new(new Vector2(0, 10), Vector2.UnitY, Color.White),
        ];

        renderer.BeginFrame(Color.Black);
        foreach (var call in calls)
        {
            switch (call)
            {
                case '[':
                    renderer.PushClip(new Rect(0, 0, 5, 5));
                    break;
                case ']':
                    renderer.PopClip();
                    break;
                case 'r':
                    renderer.FillRect(new Rect(0, 0, 5, 5), Color.Red);
                    break;
                case 't':
                    renderer.DrawText("hi", Vector2.Zero, 10, Color.White);
                    break;
                default:
                    renderer.DrawMesh(call == '-' ? null : textures[call], quad, QuadIndices);
                    break;
            }
        }

        renderer.EndFrame();

        Assert.Equal((drawCalls, switches, clipFlushes), (renderer.Stats.DrawCalls, renderer.Stats.TextureSwitches, renderer.Stats.ClipFlushes));
        Assert.Equal(6 * calls.Count(c => c is 'A' or 'B' or '-'), renderer.Stats.VerticesSent - (4 * calls.Count(c => c == 'r')) - (8 * calls.Count(c => c == 't')));
    }
}
