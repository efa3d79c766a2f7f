/*
 * Checks two looping animations: LoaderAnimation, which turns a spinner, and LoadingAnimator,
 * which moves a picture up and down over a shadow. The helpers Spinner and Bouncer build the nodes
 * and set only the references, so the expected angles, heights and times come from the components
 * themselves. Tests call Play, advance the clock and read the transforms. The bouncer is put at
 * rest with Prepare before its first Play, while the spinner's Play does its own reset.
 */
using System.Numerics;
using Client.UI;
using Engine;
using Engine.UI;
using UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The two endless loaders: their cycles on the manual clock, and how they stop.</summary>
public sealed class LoaderTests
{
    /// <summary>
    /// The angle is 360 * seconds / 1.5, less whole turns: 1.875 s gives 450, which reads as 90,
    /// and 4.125 s gives 990, which reads as 270. The later rows prove that the loop repeats
    /// without a jump.
    /// </summary>
    public static TheoryData<double, float> SpinnerTurns => new()
    {
        // seconds after Play, the spinner's z angle: a full turn every 1.5 s at constant speed, again and again
        { 0.375, 90f },
        { 0.75, 180f },
        { 1.875, 90f },
        { 4.125, 270f },
    };

    [Theory]
    [MemberData(nameof(SpinnerTurns))]
    public void The_spinner_turns_a_full_turn_every_one_and_a_half_seconds(double seconds, float z)
    {
        using var w = new WidgetsHost();
        // The times in the table are whole multiples of 0.125 s, so a run ends exactly on the
        // moment being checked.
        w.Host.FixedStep = 0.125;
        var loader = Spinner(w, out var spinner);
        spinner.GameObject.SetActive(false);
        // An inactive spinner with an arbitrary rotation makes sure that Play activates it and
        // sets the start angles itself.
        spinner.LocalEulerAngles = new Vector3(10, 20, 30);

        loader.Play();
        Assert.True(spinner.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 180, 0), spinner.LocalEulerAngles);
        w.Run(seconds);

        Assert.Equal(0f, spinner.LocalEulerAngles.X, 3);
        Assert.Equal(180f, spinner.LocalEulerAngles.Y, 3);
        Assert.Equal(z, spinner.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Stop_hides_the_spinner_and_ends_the_turning_and_play_starts_it_again_from_the_start()
    {
        using var w = new WidgetsHost();
        var loader = Spinner(w, out var spinner);
        loader.Play();
        w.Run(0.5);

        loader.Stop();
        // Stop leaves the angle where it was; going back to the start is the work of the next
        // Play.
        var stoppedAt = spinner.LocalEulerAngles;
        w.Run(0.5);

        Assert.False(loader.IsPlaying);
        Assert.False(spinner.GameObject.ActiveSelf);
        Assert.Equal(stoppedAt, spinner.LocalEulerAngles);

        loader.Play();
        Assert.Equal(new Vector3(0, 180, 0), spinner.LocalEulerAngles);
        Assert.True(loader.IsPlaying);
    }

    [Fact]
    public void Destroying_the_spinner_component_ends_its_turning()
    {
        using var w = new WidgetsHost();
        var loader = Spinner(w, out var spinner);
        loader.Play();
        w.Run(0.25);

        EngineObject.Destroy(loader);
        w.Host.RunFrame();
        // The angles are read a frame after Destroy, so only turning that goes on beyond that
        // frame would fail the test.
        var angles = spinner.LocalEulerAngles;
        w.Run(0.5);

        Assert.Equal(angles, spinner.LocalEulerAngles);
    }

    /// <summary>
    /// One cycle lasts 4.1 s: 2 s up from -54 to 37, 0.1 s of pause at the top and 2 s down. There
    /// is no pause at the bottom, so the second rise peaks at 4.1 + 2 = 6.1 s and the second cycle
    /// ends at 8.2 s.
    /// </summary>
    public static TheoryData<double, float, float, float> BounceSteps => new()
    {
        // seconds after Play, picture height, shadow alpha, shadow x scale
        { 0, -54f, 1f, 1f },
        { 2, 37f, 0.8f, 0.88f },
        { 2.1, 37f, 0.8f, 0.88f },
        { 4.1, -54f, 1f, 1f },
        { 6.1, 37f, 0.8f, 0.88f },
        { 8.2, -54f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(BounceSteps))]
    public void The_bounce_rises_pauses_and_falls_with_its_shadow_endlessly(double seconds, float height, float alpha, float scaleX)
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var bouncer = Bouncer(w);
        bouncer.Prepare();

        bouncer.Play();
        w.Run(seconds);

        Assert.Equal(height, bouncer._mainImage!.LocalPosition.Y, 2);
        Assert.Equal(alpha, bouncer._shadowImage!.Color.A, 3);
        Assert.Equal(scaleX, bouncer._shadowImage.Transform.LocalScale.X, 3);
        // The shadow narrows along x only, so its y scale stays at 1 through the cycle.
        Assert.Equal(1f, bouncer._shadowImage.Transform.LocalScale.Y);
    }

    [Fact]
    public void The_picture_moves_with_a_sine_ease_in_and_out()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var bouncer = Bouncer(w);
        bouncer.Prepare();

        bouncer.Play();
        w.Run(0.5); // a quarter of the way up in time is (1 - cos(π/4)) / 2 of it in height

        // The rise covers 91 units, of which 0.146 or about 13.3 are done after 0.5 s, giving
        // roughly -40.67. A linear move would already be at -31.25.
        Assert.Equal(-54f + (91f * (1f - MathF.Cos(MathF.PI / 4f)) / 2f), bouncer._mainImage!.LocalPosition.Y, 2);
    }

    [Fact]
    public void Stop_ends_the_bounce_at_once_and_prepare_puts_it_at_rest()
    {
        using var w = new WidgetsHost();
        var bouncer = Bouncer(w);
        bouncer.Prepare();
        bouncer.Play();
        w.Run(1);

        bouncer.Stop();
        Assert.False(bouncer.IsPlaying);
        var height = bouncer._mainImage!.LocalPosition.Y;
        w.Run(1);
        // Exact equality is intended: after Stop the picture stays at whatever height it had and
        // does not return to rest.
        Assert.Equal(height, bouncer._mainImage.LocalPosition.Y);

        bouncer.Play();
        w.Run(1.3);
        // Called while the bounce is running, so Prepare must stop it as well as reset the picture
        // and shadow; otherwise the next second would move them again.
        bouncer.Prepare();
        w.Run(1);

        Assert.False(bouncer.IsPlaying);
        Assert.Equal(-54f, bouncer._mainImage.LocalPosition.Y);
        Assert.Equal(1f, bouncer._shadowImage!.Color.A);
        Assert.Equal(Vector3.One, bouncer._shadowImage.Transform.LocalScale);
    }

    private static LoaderAnimation Spinner(WidgetsHost w, out Transform spinner)
    {
        var loader = w.Add<LoaderAnimation>("Loader");
        Ui.Build(loader).Node("Spinner", s => s.Size(96).Fill(Color.White));
        spinner = loader.Transform.Find("Spinner")!;
        loader._spinner = spinner;
        return loader;
    }

    private static LoadingAnimator Bouncer(WidgetsHost w)
    {
        var bouncer = w.Add<LoadingAnimator>("Bouncer");
        Ui.Build(bouncer).Node("Shadow", s => s.Size(120, 24).Position(0, -100).Fill(Color.Black));
        Ui.Build(bouncer).Node("Picture", p => p.Size(120).Fill(Color.White));
        // The animator takes the shadow as a Graphic, since it changes its colour, but the picture
        // only as a Transform, since it just moves it.
        bouncer._shadowImage = bouncer.Transform.Find("Shadow")!.GameObject.GetComponent<Graphic>();
        bouncer._mainImage = bouncer.Transform.Find("Picture");
        return bouncer;
    }
}
