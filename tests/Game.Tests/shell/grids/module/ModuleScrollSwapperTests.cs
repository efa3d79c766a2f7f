/*
 * Steps the module's swappers through single frames and checks what they report about speed and
 * position. The vertical tests take a full grid from ModuleGridScene, set the scroll view's
 * velocity and read either OnScrollCompleted or IsToFast. The horizontal test wires its own scroll
 * view, because that scene only builds a vertical swapper, and then follows one swapper from
 * Initialize through a scroll to MoveToStart.
 */
using System.Numerics;
using DravoltLifeOpsModule.DynamicLibrary;
using Engine;
using Engine.UI;
using Game.Tests.Foundation;

namespace Game.Tests.Shell.Grids.Module;

/// <summary>The module's swappers: the fling watch, the ready event and the horizontal walk.</summary>
public sealed class ModuleScrollSwapperTests
{
    /// <summary>
    /// A raise needs a frame beyond the loading speed and then one at or under it: 1500 then 1000
    /// gives 1, while 1500, 1200, 1100 gives 0. Starting at 900 gives 0, since the list was never
    /// too fast. Only the magnitude counts, so 1500 to -1500 is still fast. With a loading speed of
    /// 0, even 1500 then 0 raises nothing.
    /// </summary>
    public static TheoryData<int, float[], int> Flings => new()
    {
        // loading speed, vertical velocity in successive frames, times OnScrollCompleted was raised
        { 1000, [1500f, 900f], 1 },
        { 1000, [1500f, 900f, 800f, 0f], 1 },
        { 1000, [1500f, 1000f], 1 },
        { 1000, [1500f, 1200f, 1100f], 0 },
        { 1000, [-1500f, -900f], 1 },
        { 1000, [1500f, -1500f], 0 },
        { 1000, [900f, 500f, 0f], 0 },
        { 1000, [1500f, 900f, 1500f, 900f], 2 },
        { 0, [1500f, 0f], 0 },
    };

    [Theory]
    [MemberData(nameof(Flings))]
    public void AFlingThatSlowsBelowTheLoadingSpeedRaisesOnScrollCompletedInThatFrame(int speed, float[] velocities, int raised)
    {
        var (scene, _) = ModuleGridScene.Build<ItemGrid>();
        using (scene)
        {
            var swapper = scene.Swapper;
            swapper.m_speedForLoading = speed;
            Steady(scene.Scroll);
            var completed = 0;
            swapper.OnScrollCompleted += () => completed++;

            foreach (var velocity in velocities)
            {
                scene.Scroll.Velocity = new Vector2(0f, velocity);
                scene.Host.RunFrame();
            }

            Assert.Equal(raised, completed);
        }
    }

    [Theory]
    [InlineData(1500f, true)]
    [InlineData(1000f, false)]
    [InlineData(-1000f, false)]
    [InlineData(-1001f, true)]
    [InlineData(0f, false)]
    public void TheListIsTooFastStrictlyBeyondTheLoadingSpeed(float velocity, bool tooFast)
    {
        // No frame runs between setting the velocity and reading the property, so IsToFast has to
        // follow the scroll view's present velocity. The loading speed keeps its default here, and
        // the cases place that limit at 1000.
        var (scene, _) = ModuleGridScene.Build<ItemGrid>();
        using (scene)
        {
            scene.Scroll.Velocity = new Vector2(0f, velocity);

            Assert.Equal(tooFast, scene.Swapper.IsToFast);
        }
    }

    [Fact]
    public void TheHorizontalSwapperWalksLeftwardsReportsReadyAfterTwoFramesAndFliesAlongX()
    {
        using var foundation = new FoundationHost();
        var host = foundation.Host;
        ScrollRect scroll = null!;
        RectTransform content = null!;
        ScrollSwapper swapper = null!;
        var canvas = Ui.CreateCanvas("Canvas");
        EngineObject.Instantiate(() =>
        {
            var root = new GameObject("Scroll");
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(500f, 300f);
            var viewportObject = new GameObject("Viewport", root.Transform);
            var viewport = viewportObject.AddComponent<RectTransform>();
            viewport.Stretch();
            var dimensions = viewportObject.AddComponent<DravoltLifeOpsModule.DynamicLibrary.DimensionEvents>();
            content = new GameObject("Content", viewportObject.Transform).AddComponent<RectTransform>();
            AnchorPresets.Apply(content, Anchors.StretchLeft);
            scroll = root.AddComponent<ScrollRect>();
            scroll.Viewport = viewport;
            scroll.Content = content;
            scroll.Vertical = false;
            swapper = root.AddComponent<ScrollSwapper>();
            swapper._scroll = scroll;
            swapper._gridRect = content;
            swapper._dimensionEvents = dimensions;
            return root;
        }, canvas.Transform);
        host.RunFrame();
        var shifts = new List<int>();
        var ready = 0;
        swapper.OnScrolled += shifts.Add;
        swapper.OnScrollIsReady += () => ready++;

        // 50 cells of 100 without spacing or offsets make the content 5000 wide, which is checked
        // once the ready event has come in the second frame.
        swapper.Initialize(50, 0f, 10, 0, 0f, 0f, 100f);
        host.RunFrame();
        Assert.Equal(0, ready);
        host.RunFrame();
        Assert.Equal(1, ready);
        Assert.Equal(5000f, content.Rect.Width, 3);

        // Shifts reported during set-up are dropped, so that the list holds only those of the next
        // move.
        shifts.Clear();
        // Leftward is negative X: 250 / 100 is 2.5 cells, so two whole cells have passed and a
        // single shift of 2 is reported.
        content.AnchoredPosition = new Vector2(-250f, 0f);
        host.RunFrame();
        Assert.Equal([2], shifts);
        Assert.Equal(2, swapper.CurrentIndex);

        scroll.Velocity = new Vector2(-1500f, 0f);
        Assert.True(swapper.IsToFast);
        swapper.MoveToStart();
        Assert.Equal(0, swapper.CurrentIndex);
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
    }

    /// <summary>A scroll view whose velocity stays as a test sets it.</summary>
    private static void Steady(ScrollRect scroll)
    {
        // Unrestricted movement has no edge to pull the content back, and a rate of 1 takes
        // nothing off the velocity between frames.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.DecelerationRate = 1f;
    }
}
