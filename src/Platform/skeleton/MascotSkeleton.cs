/*
 * Builds a complete SkeletonData in code, together with the vector art it shows. Create adds bones
 * first, then slots on those bones, events, skins and last the animations, because each step takes
 * the objects returned by earlier ones and AddAnimation checks its timelines against the data.
 * RegisterArt puts drawings into the sprite cache under path-like names, and the skins'
 * attachments refer to them by the same names. A Look holds what differs between the skins, so
 * both share one rig and one set of animations. Lengths on the rig are written in canvas units and
 * multiplied by Unit.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Engine.Vector;

namespace Platform.Skeleton;

/// <summary>
/// A small mascot made in code to try the runtime with: a round buddy with a body, a head, eyes that blink and
/// arms that wave, standing on two feet. Animations: "idle" (breathing, looped), "wave", "jump" and "blink" (meant
/// for a track of its own, looped); events "hello" (the wave's peak) and "land" (the jump's landing). Skins "sunny"
/// and "minty" dress it in yellow with a bow or in green with a sprout. About 3.6 skeleton units wide and 3.3 tall
/// (4.4 at the top of its jump), its origin on the ground between the feet.
/// </summary>
public static class MascotSkeleton
{
    public const string Name = "mascot";

    public const string Idle = "idle";
    public const string Wave = "wave";
    public const string Jump = "jump";
    public const string Blink = "blink";

    public const string SunnySkin = "sunny";
    public const string MintySkin = "minty";

    public const string HelloEvent = "hello";
    public const string LandEvent = "land";

    /// <summary>Authored in canvas units; the data is in skeleton units.</summary>
    private const float Unit = 1f / SkeletonGraphic.PixelsPerUnit;

    /// <summary>
    /// Used for the eyes and mouths, which do not vary by look, so one copy of those sprites serves
    /// both skins.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#3B2A4A");

    /// <summary>
    /// Makes the data, with its art registered in <paramref name="sprites"/> (the current UI's shared cache when
    /// null, which needs a current host).
    /// </summary>
    public static SkeletonData Create(VectorSpriteCache? sprites = null)
    {
        sprites ??= UiSystem.Current.VectorSprites;
        var data = new SkeletonData(Name);

        // The root must come first: AddBone accepts a null parent only while there are no bones.
        // Ground and hip are siblings so that a jump can lift the hip, and all that hangs from it,
        // while the shadow stays down.
        var root = data.AddBone("root", null);
        var ground = data.AddBone("ground", root);
        var hip = data.AddBone("hip", root);
        // The feet hang from the hip, not the body, so squashing the body leaves them unscaled.
        var footL = data.AddBone("footL", hip, -32 * Unit, 14 * Unit);
        var footR = data.AddBone("footR", hip, 32 * Unit, 14 * Unit);
        var body = data.AddBone("body", hip, 0, 20 * Unit, length: 120 * Unit);
        var head = data.AddBone("head", body, 0, 118 * Unit, length: 150 * Unit);
        var eyeL = data.AddBone("eyeL", head, -34 * Unit, 78 * Unit);
        var eyeR = data.AddBone("eyeR", head, 34 * Unit, 78 * Unit);
        // The angles mirror each other about the vertical: -55 points down and right, and -180 +
        // 55 = -125 points down and left.
        var armL = data.AddBone("armL", body, -66 * Unit, 78 * Unit, rotation: -125, length: 70 * Unit);
        var armR = data.AddBone("armR", body, 66 * Unit, 78 * Unit, rotation: -55, length: 70 * Unit);

        // Slots are drawn in the order they are added, from the shadow at the back to the arms in
        // front. The last argument is only a name to look up in a skin. Nothing is put in the
        // default skin, so a skeleton shows no parts until it wears a skin; the slots remember
        // their names, and SetSkin then finds the attachments.
        var shadow = data.AddSlot("shadow", ground, "shadow");
        var slotFootL = data.AddSlot("footL", footL, "foot");
        var slotFootR = data.AddSlot("footR", footR, "foot");
        var slotBody = data.AddSlot("body", body, "body");
        var slotHead = data.AddSlot("head", head, "head");
        var slotEyeL = data.AddSlot("eyeL", eyeL, "eye");
        var slotEyeR = data.AddSlot("eyeR", eyeR, "eye");
        var mouth = data.AddSlot("mouth", head, "smile");
        var accessory = data.AddSlot("accessory", head, "accessory");
        var slotArmL = data.AddSlot("armL", armL, "arm");
        var slotArmR = data.AddSlot("armR", armR, "arm");

        var hello = data.AddEvent(HelloEvent);
        var land = data.AddEvent(LandEvent);

        // Both skins must offer the same attachment names for each slot, since a skin switch looks
        // up the name now shown and leaves the slot unchanged when it finds none.
        foreach (var look in new[] { Look.Sunny, Look.Minty })
        {
            RegisterArt(sprites, look);
            var skin = data.AddSkin(look.Skin);
            skin.SetAttachment(shadow, Vector("shadow", "mascot/shadow", 170, 26, sprites));
            // Both feet can use one name because attachments are looked up by slot index and name
            // together.
            skin.SetAttachment(slotFootL, Vector("foot", Art(look, "foot"), 60, 34, sprites));
            skin.SetAttachment(slotFootR, Vector("foot", Art(look, "foot"), 60, 34, sprites));
            skin.SetAttachment(slotBody, Vector("body", Art(look, "body"), 150, 128, sprites, y: 60));
            skin.SetAttachment(slotHead, Vector("head", Art(look, "head"), 184, 168, sprites, y: 72));
            skin.SetAttachment(slotEyeL, Vector("eye", "mascot/eye", 34, 44, sprites));
            skin.SetAttachment(slotEyeR, Vector("eye", "mascot/eye", 34, 44, sprites));
            skin.SetAttachment(mouth, Vector("smile", "mascot/smile", 58, 28, sprites, y: 38));
            // The mouth has two attachments. The setup pose shows "smile", and the wave and jump
            // swap in "open" for a while.
            skin.SetAttachment(mouth, Vector("open", "mascot/open", 52, 38, sprites, y: 36));
            skin.SetAttachment(accessory, Vector("accessory", Art(look, "accessory"), 70, 56, sprites, y: 160));
            skin.SetAttachment(slotArmL, Vector("arm", Art(look, "arm"), 70, 30, sprites, x: 30));
            skin.SetAttachment(slotArmR, Vector("arm", Art(look, "arm"), 70, 30, sprites, x: 30));
        }

        var sine = Curve.Eased(Ease.InOutSine);
        // First and last keys are equal in each timeline, so the loop closes without a jump. The
        // last key sets the length, here 2 seconds.
        data.AddAnimation(Idle, [
            new ScaleTimeline(body).Key(0, 1, 1, sine).Key(1, 0.97f, 1.045f, sine).Key(2, 1, 1),
            new RotateTimeline(head).Key(0, -3, sine).Key(1, 3, sine).Key(2, -3),
            new RotateTimeline(armL).Key(0, 0, sine).Key(1, -8, sine).Key(2, 0),
            new RotateTimeline(armR).Key(0, 0, sine).Key(1, 8, sine).Key(2, 0),
        ]);

        // The hello event shares its time, 0.35, with the arm's first high point; move both
        // together. The head and left arm hold their tilt until 1.35, when the right arm starts
        // down too.
        data.AddAnimation(Wave, [
            new RotateTimeline(armR).Key(0, 0, Curve.Eased(Ease.OutBack)).Key(0.35f, 150, sine).Key(0.6f, 115, sine)
                .Key(0.85f, 155, sine).Key(1.1f, 115, sine).Key(1.35f, 150, sine).Key(1.7f, 0),
            new RotateTimeline(head).Key(0, 0, sine).Key(0.4f, 8, sine).Key(1.35f, 8, sine).Key(1.7f, 0),
            new RotateTimeline(armL).Key(0, 0, sine).Key(0.4f, 10, sine).Key(1.35f, 10, sine).Key(1.7f, 0),
            new AttachmentTimeline(mouth).Key(0.2f, "open").Key(1.4f, "smile"),
            new EventTimeline().Add(0.35f, hello),
        ]);

        // Slowing on the way up and speeding up on the way down makes the hip move as if under
        // gravity.
        var outQuad = Curve.Eased(Ease.OutQuad);
        var inQuad = Curve.Eased(Ease.InQuad);
        // The body squats until 0.2 with the hip still, the hip peaks at 0.5 and is down at 0.8,
        // and the squash at 0.85 absorbs the landing. The ground's scale uses the hip's key times
        // and curves, so the shadow is smallest at the peak. The land event must stay at the hip's
        // last key. The body's final key makes the whole last 1 second.
        data.AddAnimation(Jump, [
            new ScaleTimeline(body).Key(0, 1, 1, sine).Key(0.2f, 1.12f, 0.82f, outQuad).Key(0.35f, 0.94f, 1.1f, sine)
                .Key(0.75f, 1, 1, outQuad).Key(0.85f, 1.14f, 0.84f, sine).Key(1, 1, 1),
            new TranslateTimeline(hip).Key(0, 0, 0).Key(0.2f, 0, 0, outQuad).Key(0.5f, 0, 110 * Unit, inQuad).Key(0.8f, 0, 0),
            new ScaleTimeline(ground).Key(0, 1, 1).Key(0.2f, 1, 1, outQuad).Key(0.5f, 0.6f, 0.6f, inQuad).Key(0.8f, 1, 1),
            new RotateTimeline(armL).Key(0, 0, outQuad).Key(0.35f, -95, sine).Key(0.8f, 0),
            new RotateTimeline(armR).Key(0, 0, outQuad).Key(0.35f, 95, sine).Key(0.8f, 0),
            new AttachmentTimeline(mouth).Key(0.2f, "open").Key(0.9f, "smile"),
            new EventTimeline().Add(0.8f, land),
        ]);

        // Only the eyes' scale is keyed, which no other animation here touches, so this can play
        // alongside them. The eyes stay open for 2.8 seconds, then shut to a tenth of their height
        // and reopen within 0.2.
        data.AddAnimation(Blink, [
            new ScaleTimeline(eyeL).Key(0, 1, 1).Key(2.8f, 1, 1, outQuad).Key(2.9f, 1, 0.1f, inQuad).Key(3f, 1, 1),
            new ScaleTimeline(eyeR).Key(0, 1, 1).Key(2.8f, 1, 1, outQuad).Key(2.9f, 1, 0.1f, inQuad).Key(3f, 1, 1),
        ]);

        return data;
    }

    /// <summary>
    /// Gives names such as "mascot/sunny/body". Shared sprites have no skin segment.
    /// </summary>
    private static string Art(Look look, string part) => $"mascot/{look.Skin}/{part}";

    /// <summary>
    /// The name is what a slot looks up; the sprite is the drawing's name in the cache. A 150 by
    /// 128 body becomes 1.5 by 1.28 units, and SkeletonGraphic multiplies by 100 again when it
    /// places the part. Width and height should match the size given in RegisterArt, as the drawing
    /// is stretched to fill the rect.
    /// </summary>
    private static VectorAttachment Vector(string name, string sprite, float width, float height, VectorSpriteCache sprites, float x = 0, float y = 0) =>
        new(name, sprite, width * Unit, height * Unit) { X = x * Unit, Y = y * Unit, Sprites = sprites };

    private static void RegisterArt(VectorSpriteCache sprites, Look look)
    {
        // The eye stands for all four shared sprites, so the second look skips this block. A new
        // shared sprite belongs inside it.
        if (!sprites.IsRegistered("mascot/eye"))
        {
            sprites.Register("mascot/shadow", new Vector2(170, 26), c => c.Ellipse(85, 13, 85, 13, VectorPaint.Fill(new Color(0.1f, 0.05f, 0.2f, 0.22f))));
            // Art coordinates have y growing downwards, unlike the skeleton's, and later shapes
            // cover earlier ones. The pupil sits 2 right of and 3 below the centre; both eyes use
            // this drawing unmirrored, so they look the same way.
            sprites.Register("mascot/eye", new Vector2(34, 44), c =>
            {
                c.Ellipse(17, 22, 16, 21, VectorPaint.Fill(Color.White));
                c.Ellipse(17, 22, 16, 21, VectorPaint.Stroke(Ink, 2.5f));
                c.Ellipse(19, 25, 9, 11, VectorPaint.Fill(Ink));
                c.Circle(22, 20, 3.5f, VectorPaint.Fill(Color.White));
            });
            // The curve goes only halfway to its control point: its lowest point is (6 + 2 * 34 +
            // 6) / 4 = 20, which leaves room for the thick stroke within 28.
            sprites.Register("mascot/smile", new Vector2(58, 28), c =>
                c.Path("M6 6 Q29 34 52 6", VectorPaint.Stroke(Ink, 6, StrokeCap.Round)));
            sprites.Register("mascot/open", new Vector2(52, 38), c =>
            {
                c.Path("M4 4 H48 Q48 34 26 34 Q4 34 4 4 Z", VectorPaint.Fill(Ink));
                c.Path("M14 26 Q26 18 38 26 Q34 32 26 32 Q18 32 14 26 Z", VectorPaint.Fill(Color.Hex("#FF7A8A")));
            });
        }

        sprites.Register(Art(look, "body"), new Vector2(150, 128), c =>
        {
            c.Path("M75 4 C124 4 146 44 146 82 C146 112 118 124 75 124 C32 124 4 112 4 82 C4 44 26 4 75 4 Z",
                VectorPaint.Fill(new LinearGradient(new Vector2(0, 4), new Vector2(0, 124), look.Light, look.Dark)));
            c.Ellipse(75, 80, 44, 32, VectorPaint.Fill(look.Belly));
        });
        sprites.Register(Art(look, "head"), new Vector2(184, 168), c =>
        {
            // The gradient's centre lies up and left of the head's centre at (92, 86), on the same
            // side as the pale highlight drawn last.
            c.Ellipse(92, 86, 88, 80, VectorPaint.Fill(new RadialGradient(new Vector2(72, 56), 120, look.Light, look.Dark)));
            c.Ellipse(92, 86, 88, 80, VectorPaint.Stroke(look.Line, 3));
            c.Ellipse(34, 120, 15, 9, VectorPaint.Fill(look.Cheek));
            c.Ellipse(150, 120, 15, 9, VectorPaint.Fill(look.Cheek));
            c.Ellipse(60, 36, 18, 10, VectorPaint.Fill(new Color(1, 1, 1, 0.45f)));
        });
        // Drawn lying along x with the hand at the right end, so that the arm bone's rotation
        // swings the hand.
        sprites.Register(Art(look, "arm"), new Vector2(70, 30), c =>
        {
            c.RoundRect(2, 7, 54, 16, 8, VectorPaint.Fill(look.Dark));
            c.Circle(55, 15, 13, VectorPaint.Fill(look.Light));
            c.Circle(55, 15, 13, VectorPaint.Stroke(look.Line, 2.5f));
        });
        sprites.Register(Art(look, "foot"), new Vector2(60, 34), c =>
        {
            c.Ellipse(30, 18, 28, 15, VectorPaint.Fill(look.Dark));
            c.Ellipse(30, 18, 28, 15, VectorPaint.Stroke(look.Line, 2.5f));
        });
        sprites.Register(Art(look, "accessory"), new Vector2(70, 56), look.DrawAccessory);
    }

    /// <summary>
    /// Skin serves both as the skin's name and as a segment of its sprite names. A further look
    /// also has to be listed in Create's loop.
    /// </summary>
    private sealed record Look(string Skin, Color Light, Color Dark, Color Belly, Color Line, Color Cheek, Action<VectorCanvas> DrawAccessory)
    {
        public static readonly Look Sunny = new(
            SunnySkin, Color.Hex("#FFE066"), Color.Hex("#FFA62B"), Color.Hex("#FFF3C4"), Color.Hex("#D9822B"), Color.Hex("#FF8FA3"),
            c =>
            {
                var bow = VectorPaint.Fill(Color.Hex("#FF4F79"));
                // The two wings mirror each other about x = 35, and the knot comes last to cover
                // the point where they meet.
                c.Path("M35 34 L8 16 Q2 34 8 52 Z", bow);
                c.Path("M35 34 L62 16 Q68 34 62 52 Z", bow);
                c.Circle(35, 34, 8, VectorPaint.Fill(Color.Hex("#E0355F")));
            });

        public static readonly Look Minty = new(
            MintySkin, Color.Hex("#A8F0D1"), Color.Hex("#3FBF9A"), Color.Hex("#E3FFF3"), Color.Hex("#2A9577"), Color.Hex("#FFB3C1"),
            c =>
            {
                // The stem rises from near the bottom edge, and both leaves start close to its
                // tip, around (36, 22).
                c.Path("M35 54 Q33 36 36 22", VectorPaint.Stroke(Color.Hex("#2E8B57"), 5, StrokeCap.Round));
                c.Path("M36 24 Q16 4 4 14 Q14 34 36 24 Z", VectorPaint.Fill(Color.Hex("#4CC96B")));
                c.Path("M36 22 Q56 0 66 10 Q58 32 36 22 Z", VectorPaint.Fill(Color.Hex("#6FE08A")));
            });
    }
}
