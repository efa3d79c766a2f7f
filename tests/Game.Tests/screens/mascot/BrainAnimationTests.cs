/*
 * Builds mascot scenes from BrainTemplates, plays them on a HeadlessHost clock and compares poses
 * at chosen moments. Create puts a fresh instance under its own canvas; a test then starts it,
 * advances the host and reads transforms, colours or active flags. The sampled times follow from
 * the length of a pass and its steps, so a change of timing in a scene moves them too. Angles and
 * Delta let rotations be compared across the 360 degree wrap.
 */
using Client.Views;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Game.Tests.Screens.Mascot;

/// <summary>The brain mascot's scenes from their templates: their loops, their key poses and how they stop.</summary>
public sealed class BrainAnimationTests
{
    /// <summary>Each template's path and the seconds of one pass of its loop.</summary>
    public static TheoryData<string, float, int> Passes => new()
    {
        { BrainTemplates.Path<GoGoGoBrainAnimation>(), 5.6f, -1 },
        { BrainTemplates.Path<FlyBrainAnimation>(), 10f, -1 },
        { BrainTemplates.Path<LoseBrainAnimation>(), 3.05f, -1 },
        { BrainTemplates.Path<ShtangaBrainAnimation>(), 2.7f, -1 },
        { BrainTemplates.Path<StarBrainAnimation>(), (0.3f * 4) + 0.52f + 3f, -1 },
        { BrainTemplates.Path<WeighBrainAnimation>(), 4f, -1 },
        { BrainTemplates.Path<HighFiveBrainAnimation>(), 5f, int.MaxValue },
    };

    /// <summary>
    /// The star scene's pass is 0.3 * 4 + 0.52 + 3 = 4.72 seconds: five stars starting 0.3 apart,
    /// 0.52 for the last burst, then the 3 second wave. The last column is the expected loop count,
    /// -1 for the endless scenes and int.MaxValue for the high five.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void Each_scene_loops_its_pass_until_stopped(string path, float pass, int loops)
    {
        using var host = new HeadlessHost();
        var mascot = Create<ABrainAnimation>(path);

        // Stopping first gives a known idle state whether or not the new instance was already
        // playing, and shows that a stop without a prior StartAnimation call is accepted.
        mascot.StopAnimation();
        Assert.False(mascot.IsPlaying);

        mascot.StartAnimation();
        Assert.Equal(pass, mascot.PassLength, 3);
        Assert.Equal(loops, mascot.Animation!.Loops);
        // Half a second into the third pass, so a scene that ended after one or two passes would
        // no longer be playing.
        host.Advance((pass * 2) + 0.5);
        Assert.True(mascot.IsPlaying);

        mascot.StopAnimation();
        Assert.False(mascot.IsPlaying);
        Assert.Null(mascot.Animation);
        EngineObject.Destroy(mascot.GameObject);
        // Runs frames after the destroy, so an animation still driving the dead object would have
        // a chance to fail here.
        host.RunFrames(2);
    }

    [Fact]
    public void A_march_step_leaves_arms_and_legs_where_they_started()
    {
        using var host = new HeadlessHost();
        var brain = Create<GoGoGoBrainAnimation>(BrainTemplates.Path<GoGoGoBrainAnimation>());
        var rest = Angles(brain);

        brain.StartAnimation();
        var start = host.Time.ScaledTime;
        host.Advance(0.35);
        // A step lasts 0.7 seconds, so 0.35 is its middle, where the right leg swings furthest.
        // Index 3 is the right leg in the order that Angles returns.
        Assert.InRange(Delta(brain._rightLeg.LocalEulerAngles.Z, rest[3]), -31f, -27f);
        Assert.InRange(((RectTransform)brain._gogoObject).AnchoredPosition.Y, 69f, 70.01f);

        // The end of the first step, of the third and of the fifth.
        foreach (var at in new[] { 0.7, 2.1, 2.8 + 1.4 })
        {
            // Advances by what is left until the target time, measured from the start, so frame
            // rounding doesn't add up over the samples. The first target needs 0.7 - 0.35 = 0.35
            // seconds more.
            host.Advance(at - (host.Time.ScaledTime - start));
            var now = Angles(brain);
            for (var i = 0; i < rest.Length; i++)
            {
                Assert.InRange(Delta(now[i], rest[i]), -1.5f, 1.5f);
            }
        }
    }

    [Fact]
    public void The_march_shows_the_eyes_only_in_its_two_pauses()
    {
        using var host = new HeadlessHost();
        var brain = Create<GoGoGoBrainAnimation>(BrainTemplates.Path<GoGoGoBrainAnimation>());
        brain.StartAnimation();
        var start = host.Time.ScaledTime;

        // A pass is two halves of 2.8 seconds, each with three steps of 0.7 and then a pause from
        // 2.1 on. So 2.4 and 2.4 + 2.8 = 5.2 fall in pauses and 3.2 in a step; the last two
        // samples repeat the check in the second pass.
        foreach (var (at, shown) in new[] { (2.4, true), (3.2, false), (5.2, true), (5.6 + 1.0, false), (5.6 + 2.4, true) })
        {
            host.Advance(at - (host.Time.ScaledTime - start));
            Assert.All(brain._eyes, eye => Assert.Equal(shown, eye.ActiveSelf));
        }
    }

    [Fact]
    public void The_losing_brain_keels_over_shuts_its_eyes_and_rights_itself_and_stopping_completes_the_pass()
    {
        using var host = new HeadlessHost();
        var brain = Create<LoseBrainAnimation>(BrainTemplates.Path<LoseBrainAnimation>());
        brain.StartAnimation();

        host.Advance(1.3);
        Assert.Equal(38f, brain._rotationPart.LocalEulerAngles.Z, 1);
        Assert.Equal(1.7f, brain._shadow.LocalScale.X, 2);
        Assert.All(brain._eyes, eye => Assert.True(eye.ActiveSelf));

        host.Advance(0.4);
        Assert.All(brain._eyes, eye => Assert.False(eye.ActiveSelf));
        // At 1.7 of 3.05 seconds the brain is still down with its eyes shut. Stopping has to jump
        // to the end pose, or the mascot would stay tilted with a wide shadow.
        brain.StopAnimation();
        Assert.Equal(0f, brain._rotationPart.LocalEulerAngles.Z, 1);
        Assert.Equal(1f, brain._shadow.LocalScale.X, 2);
        Assert.All(brain._eyes, eye => Assert.True(eye.ActiveSelf));
    }

    [Fact]
    public void Stars_burst_one_after_another_and_without_stars_the_wave_comes_at_once()
    {
        using var host = new HeadlessHost();
        var brain = Create<StarBrainAnimation>(BrainTemplates.Path<StarBrainAnimation>());
        brain.StartAnimation();
        host.Advance(0.52);
        // The first star has just finished, at double size and faded out, while the fifth starts
        // at 0.3 * 4 = 1.2 seconds and is still at scale zero.
        Assert.Equal(2f, brain._stars[0].Transform.LocalScale.X, 2);
        Assert.Equal(0f, brain._stars[0].Color.A, 2);
        Assert.Equal(0f, brain._stars[4].Transform.LocalScale.X, 2);

        var bare = Create<StarBrainAnimation>(BrainTemplates.Path<StarBrainAnimation>());
        // The list is emptied before the start because the pass is built from it then; without
        // stars the pass is the 3 second wave alone.
        bare._stars.Clear();
        bare.StartAnimation();
        Assert.Equal(3f, bare.PassLength, 3);
        host.Advance(0.3);
        Assert.Equal(-8f, bare._arm.LocalEulerAngles.Z, 1);
        Assert.Equal(1f, bare._mouth.LocalScale.Y, 2);
    }

    [Fact]
    public void The_high_five_stops_where_it_stands_and_its_splash_shows_as_the_hands_meet()
    {
        using var host = new HeadlessHost();
        var brains = Create<HighFiveBrainAnimation>(BrainTemplates.Path<HighFiveBrainAnimation>());
        Assert.Equal(0f, brains._splash.Alpha);

        brains.StartAnimation();
        host.Advance(0.7);
        Assert.Equal(1f, brains._splash.Alpha, 2);
        Assert.Equal(17f, brains._leftBrainyArm2.LocalEulerAngles.Z, 1);

        host.Advance(1.6);
        Assert.Equal(-44f, brains._leftBrainyEye1Main.LocalPosition.X, 1);
        Assert.InRange(brains._leftBrainyEye2Fg.LocalScale.Y, 0f, 0.6f);
        brains.StopAnimation();
        // Read after the stop and compared exactly a second later, so any further movement of the
        // blinking eye fails.
        var stood = brains._leftBrainyEye2Fg.LocalScale.Y;
        host.Advance(1);
        Assert.Equal(stood, brains._leftBrainyEye2Fg.LocalScale.Y);
        Assert.False(brains.IsPlaying);
    }

    [Fact]
    public void Every_pass_starts_from_where_the_first_one_started()
    {
        using var host = new HeadlessHost();
        var brain = Create<FlyBrainAnimation>(BrainTemplates.Path<FlyBrainAnimation>());
        brain.StartAnimation();

        host.Advance(4);
        var clouds = ((RectTransform)brain._clouds).AnchoredPosition.X;
        Assert.Equal(-355f, clouds, 0);
        // Ten seconds is one whole pass, which lands on the same phase, 4 seconds in. Offsets
        // added to the last position instead of the starting one would show up as a drift of the
        // clouds.
        host.Advance(10);
        Assert.Equal(clouds, ((RectTransform)brain._clouds).AnchoredPosition.X, 0);
        Assert.Equal(38f, ((RectTransform)brain._brain).AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Single throws unless exactly one template has the path, and a template without the wanted
    /// component throws with the path in the message, so a wrong pairing fails here rather than as
    /// a null later.
    /// </summary>
    private static T Create<T>(string path)
        where T : ABrainAnimation
    {
        var template = BrainTemplates.All.Single(t => t.Path == path).Build();
        var canvas = Ui.CreateCanvas("Mascot Test");
        return EngineObject.Instantiate(template, canvas.Transform).GetComponent<T>()
            ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }

    private static float[] Angles(GoGoGoBrainAnimation brain) =>
        [brain._leftArm.LocalEulerAngles.Z, brain._rightArm.LocalEulerAngles.Z, brain._leftLeg.LocalEulerAngles.Z, brain._rightLeg.LocalEulerAngles.Z];

    /// <summary>The signed difference of two angles, in (-180, 180].</summary>
    private static float Delta(float a, float b)
    {
        var d = (a - b) % 360f;
        // Turns the remainder into the short way round: 350 against 10 leaves 340 and gives -20,
        // while 10 against 350 leaves -340 and gives 20.
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }
}
