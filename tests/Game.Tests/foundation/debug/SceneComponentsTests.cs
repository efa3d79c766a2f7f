using System.Globalization;
using System.Numerics;
using Dravolt.Tools;
using DravoltModules.JSON;
using Engine;
using Engine.UI;
using Game.Tests.Foundation.ScreenMetrics;

namespace Game.Tests.Foundation.Debug;

/// <summary>The small scene components: frame rate, phone and tablet visibility, link relay, endless rotation, JSON helper.</summary>
public sealed class SceneComponentsTests
{
    [Fact]
    public void The_frame_rate_shows_from_a_second_after_start_and_is_the_rate_of_the_last_frame_alone()
    {
        using var foundation = new FoundationHost();
        var host = foundation.Host;
        var canvas = Ui.CreateCanvas("Canvas");
        var label = Ui.Create<Label>("Fps", canvas.Transform);
        var fps = label.GameObject.AddComponent<FPS>();
        fps._text = label;

        host.Advance(0.9);
        Assert.Equal("", label.Text);

        host.FixedStep = 0.02;
        host.RunUntil(() => label.Text.Length > 0, 10);
        Assert.Equal("FPS: 50.0", label.Text);
        Assert.Equal(50f, fps.Rate, 3);

        host.FixedStep = 0.03;
        host.Advance(0.9);
        Assert.Equal("FPS: 50.0", label.Text);
        host.RunUntil(() => label.Text != "FPS: 50.0", 10);
        Assert.Equal("FPS: 33.3", label.Text);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Phone_and_tablet_objects_keep_themselves_only_on_their_device(bool isTablet, bool phoneShown, bool tabletShown)
    {
        using var screen = new ScreenHost();
        screen.Metrics.IsTablet = isTablet;

        var phone = new GameObject("Phone only");
        phone.AddComponent<PhoneVisible>();
        var tablet = new GameObject("Tablet only");
        tablet.AddComponent<TabletVisible>();
        screen.Host.RunFrame();

        Assert.Equal((phoneShown, tabletShown), (phone.ActiveSelf, tablet.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_a_link_raises_its_identifier_once_and_a_click_beside_every_link_raises_nothing(bool useOverlayCanvas)
    {
        using var foundation = new FoundationHost();
        var host = foundation.Host;
        var canvas = Ui.CreateCanvas("Canvas");
        var once = new GameObject("OnceOnScene").AddComponent<OnceOnScene>();
        once.SceneCamera = canvas;
        var label = Ui.Create<Label>("Consent", canvas.Transform, new Vector2(900, 300));
        label.Text = "Read the <link=privacy>privacy policy</link> and the <link=terms>terms of use</link>.";
        var relay = label.GameObject.AddComponent<TextLinkRelay>();
        relay._useOverlayCanvas = useOverlayCanvas;
        var links = new List<string>();
        relay.OnLink += links.Add;
        host.RunFrame();

        host.ClickAt(PointOf(label, "Read"));
        host.ClickAt(PointOf(label, " and"));
        Assert.Empty(links);

        host.ClickAt(PointOf(label, "policy"));
        host.ClickAt(PointOf(label, "terms"));
        Assert.Equal(["privacy", "terms"], links);
    }

    [Fact]
    public void An_endless_rotation_turns_about_the_local_axis_and_enabling_it_again_leaves_exactly_one_running()
    {
        using var foundation = new FoundationHost();
        var host = foundation.Host;
        var spinner = new GameObject("Spinner");
        spinner.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var axis = Vector3.Transform(Vector3.UnitZ, spinner.Transform.LocalRotation);
        var rotate = spinner.AddComponent<TweenInfiniteRotate>();
        host.Advance(0.5);
        var before = spinner.Transform.LocalRotation;

        rotate.Enabled = false;
        host.Advance(1);
        var whileDisabled = Turned(before, spinner.Transform.LocalRotation);
        rotate.Enabled = true;
        rotate.Enabled = false;
        rotate.Enabled = true;
        var start = spinner.Transform.LocalRotation;
        host.Advance(2.5);

        Assert.Equal(-15f, whileDisabled, 2);
        Assert.Equal(-37.5f, Turned(start, spinner.Transform.LocalRotation), 1);
        Assert.Equal(1, host.Host.Tweens.Count);
        Assert.True(Vector3.Distance(axis, Vector3.Transform(Vector3.UnitZ, spinner.Transform.LocalRotation)) < 1e-4f);

        EngineObject.Destroy(spinner);
        host.RunFrame();
        Assert.Equal(0, host.Host.Tweens.Count);
        Assert.Null(rotate.RotateTween);
    }

    [Fact]
    public void The_json_helper_round_trips_a_value_through_the_data_contract_serializer()
    {
        var value = new Sample { Name = "Größe", Count = 3, Tags = ["a", "b"] };

        var text = MyJSON<Sample>.Serialize(value);
        var back = MyJSON<Sample>.Deserialize(text);

        Assert.Contains("\"Name\":\"Größe\"", text, StringComparison.Ordinal);
        Assert.Equal((value.Name, value.Count), (back.Name, back.Count));
        Assert.Equal(value.Tags, back.Tags);
        Assert.ThrowsAny<Exception>(() => MyJSON<Sample>.Deserialize("{ not json"));
    }

    /// <summary>The canvas point in the middle of the first character of <paramref name="text"/> in the label.</summary>
    private static Vector2 PointOf(Label label, string text)
    {
        var index = label.PlainText.IndexOf(text, StringComparison.Ordinal) + (text.StartsWith(' ') ? 2 : 1);
        Assert.True(index > 0, $"\"{text}\" is not in \"{label.PlainText}\"");
        var before = label.GetCaretRect(index - 1);
        var after = label.GetCaretRect(index);
        var local = new Vector2((before.X + after.X) / 2f, before.Y + (before.Height / 2f));
        return CanvasPoint.ToCanvas(label.RectTransform, local);
    }

    /// <summary>The turn about the local z axis from one rotation to the next, in degrees (-180 to 180).</summary>
    private static float Turned(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(Quaternion.Inverse(from) * to);
        var degrees = 2f * MathF.Atan2(delta.Z, delta.W) * 180f / MathF.PI;
        var wrapped = ((degrees + 540f) % 360f) - 180f;
        Assert.True(MathF.Abs(delta.X) < 1e-4f && MathF.Abs(delta.Y) < 1e-4f, string.Create(CultureInfo.InvariantCulture, $"not a turn about local z: {delta}"));
        return wrapped;
    }

    [System.Runtime.Serialization.DataContract]
    public sealed class Sample
    {
        [System.Runtime.Serialization.DataMember]
        public string Name { get; set; } = "";

        [System.Runtime.Serialization.DataMember]
        public int Count { get; set; }

        [System.Runtime.Serialization.DataMember]
        public List<string> Tags { get; set; } = [];
    }
}
