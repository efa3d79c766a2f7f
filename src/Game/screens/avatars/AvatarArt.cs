/*
 * Draws the avatars' vector art into a sprite cache and assembles avatar objects that refer to it
 * by name. BattlesConfig.CreateDefault calls EnsureRegistered first, then uses the faces, body
 * colours and the two state look-ups to fill its presets. Build creates the node tree and wires
 * its parts into the fields that APlayerView later recolours, swaps and animates. Build does not
 * register the art itself, so the cache has to be filled separately.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vector;

namespace Client.Views;

/// <summary>The avatars' vector art: the round body, four faces and the state badge's ring and icons.</summary>
public static class AvatarArt
{
    /// <summary>
    /// Also the marker EnsureRegistered tests to tell whether the whole set is there.
    /// </summary>
    public const string Body = "avatar/body";
    public const string BadgeRing = "avatar/badge-ring";
    public const string IconCheck = "avatar/icon-check";
    public const string IconCross = "avatar/icon-cross";
    public const string IconBolt = "avatar/icon-bolt";
    public const string IconDot = "avatar/icon-dot";

    /// <summary>
    /// One number fills both axes, giving a 200 by 200 square centred on (100, 100). The body and
    /// the faces share it, so they line up when stretched over the same node.
    /// </summary>
    private static readonly Vector2 FaceSize = new(200);

    /// <summary>The faces every built-in preset has, in order.</summary>
    public static IReadOnlyList<string> Faces { get; } = ["avatar/face-smile", "avatar/face-grin", "avatar/face-wink", "avatar/face-cool"];

    /// <summary>The body colours of the built-in presets, in preset order.</summary>
    public static IReadOnlyList<Color> BodyColors { get; } = [Color.Hex("#F26A3D"), Color.Hex("#22A699"), Color.Hex("#7B5CD6")];

    /// <summary>
    /// The select state has no case of its own and gets the dot, as does none.
    /// </summary>
    public static string IconOf(APlayerView.StateBotView state) => state switch
    {
        APlayerView.StateBotView.good_answer => IconCheck,
        APlayerView.StateBotView.bad_answer => IconCross,
        APlayerView.StateBotView.faster_answer => IconBolt,
        _ => IconDot,
    };

    /// <summary>
    /// The colour for bad_answer is stored in the presets, but SetState disables the badge's
    /// background in that state and tints the icon instead.
    /// </summary>
    public static Color BadgeColorOf(APlayerView.StateBotView state) => state switch
    {
        APlayerView.StateBotView.good_answer => Theme.Color.Success,
        APlayerView.StateBotView.bad_answer => Theme.Color.Danger,
        APlayerView.StateBotView.faster_answer => Theme.Color.Warning,
        _ => Theme.Color.Accent,
    };

    /// <summary>Registers the art in <paramref name="cache"/> unless it already is.</summary>
    public static void EnsureRegistered(VectorSpriteCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        // Makes repeated calls harmless, as CreateDefault calls this each time it runs. Body
        // stands for all the art below.
        if (cache.IsRegistered(Body))
        {
            return;
        }

        var ink = Color.Hex("#3A1F33");
        // Drawn white so that the preset's body colour can tint it; radius 96 leaves a margin of 4
        // units.
        cache.Register(Body, FaceSize, c => c.Circle(100, 100, 96, VectorPaint.Fill(Color.White)));
        var stroke = VectorPaint.Stroke(ink, 9, StrokeCap.Round);
        cache.Register(Faces[0], FaceSize, c =>
        {
            Eyes(c, ink);
            c.Arc(100, 112, 40, 30, 20, 140, stroke);
        });
        cache.Register(Faces[1], FaceSize, c =>
        {
            Eyes(c, ink);
            // The dark mouth goes first, because the smaller red shape on the same centre has to
            // be painted over it.
            c.Arc(100, 108, 44, 38, 0, 180, VectorPaint.Fill(ink), pie: true);
            c.Arc(100, 108, 30, 22, 20, 140, VectorPaint.Fill(Color.Hex("#E2434B")), pie: true);
        });
        cache.Register(Faces[2], FaceSize, c =>
        {
            c.Circle(72, 84, 11, VectorPaint.Fill(ink));
            // The closed eye runs from 116 to 140, centred on 128 where Eyes puts the open one.
            c.Line(new Vector2(116, 84), new Vector2(140, 84), stroke);
            c.Arc(100, 112, 40, 30, 20, 140, stroke);
        });
        cache.Register(Faces[3], FaceSize, c =>
        {
            c.RoundRect(46, 70, 48, 30, 10, VectorPaint.Fill(ink));
            c.RoundRect(106, 70, 48, 30, 10, VectorPaint.Fill(ink));
            // Bridges the lenses: the left one ends at 46 + 48 = 94 and the right one starts at
            // 106.
            c.Line(new Vector2(94, 80), new Vector2(106, 80), VectorPaint.Stroke(ink, 6));
            c.Line(new Vector2(78, 132), new Vector2(124, 126), stroke);
        });

        // Badge art has its own 64-unit square, centred on (32, 32). The ring's outer edge is at
        // 28 + 6 / 2 = 31, just inside it.
        var size = new Vector2(64);
        cache.Register(BadgeRing, size, c => c.Circle(32, 32, 28, VectorPaint.Stroke(Color.White, 6)));
        var white = VectorPaint.Stroke(Color.White, 7, StrokeCap.Round);
        cache.Register(IconCheck, size, c =>
        {
            c.Line(new Vector2(20, 33), new Vector2(29, 42), white);
            // Starts where the first stroke ends, so the round caps merge into one corner.
            c.Line(new Vector2(29, 42), new Vector2(45, 23), white);
        });
        cache.Register(IconCross, size, c =>
        {
            c.Line(new Vector2(22, 22), new Vector2(42, 42), white);
            c.Line(new Vector2(42, 22), new Vector2(22, 42), white);
        });
        cache.Register(IconBolt, size, c => c.Path("M36 12 L20 36 L31 36 L27 52 L44 28 L33 28 Z", VectorPaint.Fill(Color.White)));
        cache.Register(IconDot, size, c => c.Circle(32, 32, 9, VectorPaint.Fill(Color.White)));
    }

    /// <summary>
    /// The eyes sit 28 units either side of the centre line at 100.
    /// </summary>
    private static void Eyes(VectorCanvas c, Color ink)
    {
        c.Circle(72, 84, 11, VectorPaint.Fill(ink));
        c.Circle(128, 84, 11, VectorPaint.Fill(ink));
    }

    /// <summary>An avatar of <paramref name="size"/>: the body, the face, and the badge at its lower right.</summary>
    public static T Build<T>(UiChildren parts, string name, float size, BattlesConfig config)
        where T : APlayerView
    {
        // Filled in by the nested callback, so the return below relies on Node running that
        // callback before it returns.
        T view = null!;
        parts.Node(name, n => n.Size(size).Children(a =>
        {
            var body = a.Vector("Body", Body).Anchor(Anchors.Stretch).Raycast(true);
            var face = a.Vector("Face", Faces[0]).Anchor(Anchors.Stretch);
            GameObject badge = null!;
            Graphic ring = null!;
            Graphic bg = null!;
            VectorImage icon = null!;
            VectorImage spare = null!;
            // Scales with the avatar: at size 200 the badge is 68 across, offset by (-8, 8) from
            // the bottom right corner.
            a.Node("Badge", b => b.Anchor(Anchors.BottomRight).Size(size * 0.34f).Position(-size * 0.04f, size * 0.04f).Children(parts2 =>
            {
                bg = parts2.Circle("Background").Anchor(Anchors.Stretch).Fill(Theme.Color.Success).Raycast(false).Get<Graphic>();
                ring = parts2.Vector("Ring", BadgeRing).Anchor(Anchors.Stretch).Get<Graphic>();
                icon = parts2.Vector("Icon", IconCheck).Anchor(Anchors.Stretch).Get<VectorImage>();
                // Comes after the icon and stays inactive until the fast answer's animation fades
                // it in over that icon.
                spare = parts2.Vector("SpareIcon", IconBolt).Anchor(Anchors.Stretch).Active(false).Get<VectorImage>();
            }).Ref(out badge));
            // Added once the children exist, so their references can be assigned straight away.
            // The name line and the hearts are not built here; their fields keep their defaults
            // unless the caller sets them.
            view = n.GameObject.AddComponent<T>();
            view._battlesConfig = config;
            view._bg = body.Get<Graphic>();
            view._morda = face.Get<VectorImage>();
            view._badge = badge;
            view._stateBg = bg;
            view._stateBorder = ring;
            view._stateIcon = icon;
            view._fakeAnimationIcon = spare;
            view._rectTransform = n.Rect;
            // Matches the view's initial State, none, until SetState shows a badge.
            badge.SetActive(false);
        }));
        return view;
    }
}
