using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Raylib;
using Engine.Rendering;
using RenderCheck;

// Draws the render scene in a real window and reports what the smoke test checks:
//   RenderCheck DIR   writes DIR/first.png, DIR/batched.png (the same frame through a DrawBatcher) and
//                     DIR/changed.png and prints "key=value" lines:
//                     textures-* (GPU copies held at each step), batched-* (draws of a batched frame, vertices
//                     its second frame sent, batches kept on the GPU) and allocated (bytes over steady frames).
// Exit 0 when it ran, 1 when a step failed, 2 on bad arguments, 3 without a display.
Log.AddSink(new ConsoleLogSink(TextWriter.Null, Console.Error) { MinimumLevel = LogLevel.Warning });

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: RenderCheck DIR");
    return 2;
}

if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
    return 3;
}

var folder = args[0];
using var backend = new RaylibBackend(RenderScene.Window);
var scene = new RenderScene();
var ok = true;
var batcher = new DrawBatcher(backend.Renderer);

Frames(2, Path.Combine(folder, "first.png"));
Report("textures-first", backend.RaylibRenderer.GpuTextureCount);
Frames(2, Path.Combine(folder, "batched.png"), batcher);
Report("batched-draws", batcher.DrawCount);
Report("batched-vertices-sent", backend.RaylibRenderer.Stats.VerticesSent);
Report("batched-gpu-batches", backend.RaylibRenderer.GpuBatchCount);

scene.ChangeTextures();
Frames(2, Path.Combine(folder, "changed.png"));
Report("textures-changed", backend.RaylibRenderer.GpuTextureCount);

scene.Checker.Destroy();
Frames(1);
Report("textures-destroyed", backend.RaylibRenderer.GpuTextureCount);

DrawWithTemporaryTexture();
Report("textures-temporary", backend.RaylibRenderer.GpuTextureCount);
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();
Frames(1);
Report("textures-collected", backend.RaylibRenderer.GpuTextureCount);

// Steady state: nothing changes, so nothing should be allocated.
Frames(30);
var before = GC.GetAllocatedBytesForCurrentThread();
Frames(60);
Report("allocated", GC.GetAllocatedBytesForCurrentThread() - before);

return ok ? 0 : 1;

void Frames(int count, string? screenshot = null, IRenderer? through = null)
{
    for (var i = 0; i < count; i++)
    {
        backend.PollEvents();
        var renderer = through ?? backend.Renderer;
        renderer.BeginFrame(RenderScene.Background);
        scene.Draw(renderer);
        renderer.EndFrame();
        if (screenshot is not null && i == count - 1 && !backend.SaveScreenshot(screenshot))
        {
            Console.Error.WriteLine($"screenshot {screenshot} failed");
            ok = false;
        }

        backend.Present();
    }
}

[MethodImpl(MethodImplOptions.NoInlining)]
void DrawWithTemporaryTexture()
{
    var temporary = TextureFactory.FromRaw(1, 1, TextureFormat.RGBA32, [255, 0, 0, 255], "temporary");
    backend.PollEvents();
    backend.Renderer.BeginFrame(RenderScene.Background);
    backend.Renderer.DrawMesh(temporary, [new(default, default, Engine.Color.White)], [0, 0, 0]);
    backend.Renderer.EndFrame();
    backend.Present();
}

static void Report(string key, long value) => Console.WriteLine($"{key}={value}");
