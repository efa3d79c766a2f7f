/*
 * Checks a GiftOpeningAnimator on a stepped clock. The Gift helper builds shadows, box and cover,
 * hands the animator its references and target positions, and closes it with Dispose. Each test
 * then calls Play, advances time with w.Run and reads the cover and shadow groups directly. Two
 * animations matter: the sequence Play returns, and a turn of the cover that a step of that
 * sequence starts on its own.
 */
using System.Numerics;
using Client.Scripts.UI;
using Engine.UI;

namespace Game.Tests.Shell.Widgets;

/// <summary>The gift box opening: where lid and shadows are at each step, and the closed box after Dispose.</summary>
public sealed class GiftOpeningAnimatorTests
{
    private static readonly Vector3 Pos1 = new(0, 60, 0);
    private static readonly Vector3 ShadowPos = new(0, -20, 0);
    private static readonly Vector3 Pos2 = new(80, 140, 0);
    private static readonly Vector3 Pos3 = new(120, 90, 0);
    private static readonly Vector3 Rotate1 = new(0, 0, -30);

    [Fact]
    public void The_lid_lifts_turns_rises_and_settles_while_the_shadows_swap()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var gift = Gift(w);

        var opening = gift.Play();
        // Three moves of 0.3 s each: the cover is at Pos1 after 0.3 s, at Pos2 after 0.6 s and at
        // Pos3 after 0.9 s.
        Assert.Equal(0.9f, opening.Duration(), 5);

        w.Run(0.2);
        Assert.Equal(0f, gift._shadowStart!.Alpha, 3); // the first shadow is gone before the lift ends
        w.Run(0.1);
        AssertNear(Pos1, gift._boxCover!.LocalPosition);
        AssertNear(ShadowPos, gift._shadowStart.Transform.LocalPosition);
        Assert.Equal(0f, gift._boxCover.LocalEulerAngles.Z, 3); // the turn starts only now

        w.Run(0.3);
        AssertNear(Pos2, gift._boxCover.LocalPosition);
        w.Run(0.2);
        Assert.Equal(0f, gift._shadowEnd!.Alpha, 3); // the second shadow waits 0.2 s into the last move
        w.Run(0.1);
        AssertNear(Pos3, gift._boxCover.LocalPosition);
        Assert.Equal(1f, gift._shadowEnd.Alpha, 3);
        Assert.True(opening.IsComplete);
        w.Host.RunFrame(); // the turn, started by a step of the sequence, began a frame after it
        // The angle is compared with -30 directly, so it has to read back signed and not as 330.
        Assert.Equal(Rotate1.Z, gift._boxCover.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void The_turn_runs_outside_the_returned_sequence()
    {
        using var w = new WidgetsHost();
        w.Host.FixedStep = 0.05;
        var gift = Gift(w);

        var opening = gift.Play();
        // The turn starts at 0.3 s, so at 0.45 s it is under way. Killing the sequence earlier
        // than 0.3 s would leave no turn to observe.
        w.Run(0.45);
        opening.Kill();
        var z = gift._boxCover!.LocalEulerAngles.Z;
        w.Run(0.5);

        Assert.NotEqual(z, gift._boxCover.LocalEulerAngles.Z);
        Assert.Equal(Rotate1.Z, gift._boxCover.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Dispose_closes_the_box_even_in_the_middle_of_an_opening()
    {
        using var w = new WidgetsHost();
        var gift = Gift(w);
        gift.Play();
        // At 0.5 s both the second move and the separate turn are running, so Dispose has to end
        // the two of them. The further second would reveal a leftover animation moving the closed
        // box.
        w.Run(0.5);

        gift.Dispose();
        w.Run(1);

        Assert.Equal(Vector3.Zero, gift._boxCover!.LocalPosition);
        Assert.Equal(Vector3.Zero, gift._boxCover.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, gift._shadowStart!.Transform.LocalPosition);
        Assert.Equal(1f, gift._shadowStart.Alpha);
        Assert.Equal(0f, gift._shadowEnd!.Alpha);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    private static GiftOpeningAnimator Gift(WidgetsHost w)
    {
        var gift = w.Add<GiftOpeningAnimator>("Gift");
        CanvasGroup start = null!;
        CanvasGroup end = null!;
        Ui.Build(gift).Node("ShadowStart", s => s.Size(200, 30).Fill(Engine.Color.Black).CanvasGroup().Ref(out start));
        Ui.Build(gift).Node("ShadowEnd", s => s.Size(240, 30).Fill(Engine.Color.Black).CanvasGroup(alpha: 0).Ref(out end));
        Ui.Build(gift).Node("Box", b => b.Size(180).Fill(Engine.Color.White));
        Ui.Build(gift).Node("Cover", c => c.Size(200, 50).Fill(Engine.Color.Hex("#E2434B")));
        gift._boxCover = gift.Transform.Find("Cover");
        (gift._shadowStart, gift._shadowEnd) = (start, end);
        (gift._pos1, gift._shadowPos, gift._pos2, gift._pos3, gift._rotate1) = (Pos1, ShadowPos, Pos2, Pos3, Rotate1);
        // Comes after the fields are set, because Dispose writes the closed state through them and
        // gives the tests a known start.
        gift.Dispose();
        return gift;
    }
}
