/*
 * Builds the node trees of the mascot's scenes and wires their parts to the animation components.
 * Each scene method goes through Make, which registers the art, adds the component, runs the
 * scene's layout callback and only then sets the rest pose. Art places one picture, Group an
 * almost sizeless carrier for several, and Face and Brainy assemble heads and figures from these.
 * Positions count from the parent's centre with y up, and siblings added later are drawn over
 * earlier ones. The numbers here repeat rest values from the animation classes, so both sides must
 * change together.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The templates of the brain mascot's scenes, each at "Mascot/{class}": a 400 × 400 area whose parts are vector
/// art; the scene's component holds the parts it moves and starts in its rest pose.
/// </summary>
public static class BrainTemplates
{
    public const float AreaSize = 400f;

    /// <summary>
    /// The shoulder in the arm picture: x 6 of 96 and half the height. Arms turn about it instead
    /// of their middle.
    /// </summary>
    private static readonly Vector2 ArmPivot = new(6f / 96f, 0.5f);
    /// <summary>
    /// The hip in the leg picture, at (20, 4) in a box of 52 by 72. Pivots count from the bottom
    /// while drawings count from the top, hence the subtraction: about (0.385, 0.944).
    /// </summary>
    private static readonly Vector2 LegPivot = new(20f / 52f, 1f - (4f / 72f));

    /// <summary>Every mascot template with its path.</summary>
    public static IReadOnlyList<(string Path, Func<Template> Build)> All { get; } =
    [
        (Path<GoGoGoBrainAnimation>(), GoGoGo),
        (Path<FlyBrainAnimation>(), Fly),
        (Path<LoseBrainAnimation>(), Lose),
        (Path<ShtangaBrainAnimation>(), Shtanga),
        (Path<StarBrainAnimation>(), Star),
        (Path<WeighBrainAnimation>(), Weigh),
        (Path<HighFiveBrainAnimation>(), HighFive),
    ];

    /// <summary>
    /// The class name is part of the path, so renaming an animation class changes the path of its
    /// template as well.
    /// </summary>
    public static string Path<T>()
        where T : ABrainAnimation => ABrainAnimation.TemplateFolder + typeof(T).Name;

    public static Template GoGoGo() => Make<GoGoGoBrainAnimation>((root, c, a) =>
    {
        // The flag's pivot lies near the foot of its pole, so the tilt of -8 degrees leans it from
        // there. The group's y of 60 is the rest height that the march returns to.
        a._gogoObject = Group(c, "GoGoGo", 0, 60, g => Art(g, "Flag", BrainArt.Flag, BrainArt.FlagSize, 118, 20, 0.1f, 0.05f).Rotate(-8));
        // Sits outside the brain's group, so the shadow stays on the ground while the body bobs.
        Art(c, "Shadow", BrainArt.Shadow, BrainArt.ShadowSize, 0, -178);
        a._brain = Group(c, "Brain", 0, 0, b =>
        {
            a._leftLeg = Art(b, "LeftLeg", BrainArt.Leg, BrainArt.LegSize, -34, -108, LegPivot.X, LegPivot.Y).Rect;
            a._rightLeg = Art(b, "RightLeg", BrainArt.Leg, BrainArt.LegSize, 34, -108, LegPivot.X, LegPivot.Y).Rect;
            var face = Face(b, 0, -10, 1f, plain: false);
            a._eyes = face.Eyes;
            a._mouth = face.Mouth;
            a._leftArm = Art(b, "LeftArm", BrainArt.Arm, BrainArt.ArmSize, -100, -30, ArmPivot.X, ArmPivot.Y).Rect;
            a._rightArm = Art(b, "RightArm", BrainArt.Arm, BrainArt.ArmSize, 100, -30, ArmPivot.X, ArmPivot.Y).Rect;
            a._blik = Art(b, "Blik", BrainArt.Blik, BrainArt.BlikSize, -52, 66).Get<VectorImage>();
        });
    });

    public static Template Fly() => Make<FlyBrainAnimation>((root, c, a) =>
    {
        c.Node("Sky", s => s.Anchor(Anchors.Stretch).Margin(24, 56, 24, 8).Rounded(48).Fill(Color.Hex("#CFE7FF")).Raycast(false).Children(sky =>
        {
            sky.Node("Clip", clip => clip.Anchor(Anchors.Stretch).Mask().Children(inner =>
            {
                // Only this inner group moves. The masked node around it stands still and cuts the
                // clouds at the edge of the sky.
                a._clouds = Group(inner, "Clouds", 0, 0, g =>
                {
                    (float X, float Y, float Scale)[] clouds = [(-260, 120, 0.9f), (40, -120, 1.1f), (260, 40, 0.7f)];
                    // Repeats the three clouds at intervals of 710, the distance the animation
                    // travels. The cloud at x 40 also stands at 750, so a shift of -710 brings
                    // that copy back to 40 and the start of the next pass looks the same.
                    for (var copy = 0; copy < 3; copy++)
                    {
                        foreach (var (x, y, scale) in clouds)
                        {
                            Art(g, $"Cloud {copy}", BrainArt.Cloud, BrainArt.CloudSize, x + (copy * 710), y).Scale(scale);
                        }
                    }
                });
            }));
        }));
        a._brain = Group(c, "Brain", 0, 38, b =>
        {
            // The mirrored wing takes the opposite angle of the right one, because the rotation
            // acts on the already flipped picture.
            Art(b, "LeftWing", BrainArt.Wing, BrainArt.WingSize, -70, 10, 0f, 0.4f).Rotate(-20).With<RectTransform>(r => r.LocalScale = new Vector3(-1, 1, 1));
            Art(b, "RightWing", BrainArt.Wing, BrainArt.WingSize, 70, 10, 0f, 0.4f).Rotate(20);
            Art(b, "LeftLeg", BrainArt.Leg, BrainArt.LegSize, -26, -78, LegPivot.X, LegPivot.Y).Rotate(-20).Scale(0.8f);
            Art(b, "RightLeg", BrainArt.Leg, BrainArt.LegSize, 26, -78, LegPivot.X, LegPivot.Y).Rotate(10).Scale(0.8f);
            var face = Face(b, 0, -10, 0.8f, plain: false);
            // Set here because the flying scene's component holds no mouth, so nothing in it would
            // adjust the scale later.
            face.Mouth.LocalScale = new Vector3(1, 0.8f, 1);
            Art(b, "LeftArm", BrainArt.Arm, BrainArt.ArmSize, -80, -30, ArmPivot.X, ArmPivot.Y).Rotate(200).Scale(0.8f);
            Art(b, "RightArm", BrainArt.Arm, BrainArt.ArmSize, 80, -30, ArmPivot.X, ArmPivot.Y).Rotate(-20).Scale(0.8f);
        });
    });

    public static Template Lose() => Make<LoseBrainAnimation>((root, c, a) =>
    {
        a._shadow = Art(c, "Shadow", BrainArt.Shadow, BrainArt.ShadowSize, 0, -176).Rect;
        // This leg is a sibling of the turning part, not a child, so it keeps its place on the
        // ground while the body tips over.
        a._leg = Art(c, "Leg", BrainArt.Leg, BrainArt.LegSize, 25.5f, -80, LegPivot.X, LegPivot.Y).Rect;
        ((RectTransform)a._leg).LocalScale = new Vector3(1.3f, 1.3f, 1);
        // The pivot is the standing leg's hip written as a fraction of the area: 225.5 / 400 =
        // 0.56375 and 120 / 400 = 0.3. With the position at that same point the node still covers
        // the whole area, so its children can use area coordinates while the body turns about the
        // hip.
        a._rotationPart = c.Node("Rotation", r => r.Size(AreaSize, AreaSize).Pivot((200 + 25.5f) / AreaSize, (200 - 80f) / AreaSize).Position(25.5f, -80)
            .Children(part =>
            {
                a._bottomLeg = Art(part, "BottomLeg", BrainArt.Leg, BrainArt.LegSize, -30, -80, LegPivot.X, LegPivot.Y).Scale(1.3f).Rect;
                var face = Face(part, 0, 20, 0.9f, plain: false, mouth: BrainArt.MouthO);
                a._eyes = face.Eyes;
                a._mouth = face.Mouth;
                Art(part, "LeftArm", BrainArt.Arm, BrainArt.ArmSize, -96, -10, ArmPivot.X, ArmPivot.Y).Rotate(150).Scale(0.9f);
                Art(part, "RightArm", BrainArt.Arm, BrainArt.ArmSize, 96, -10, ArmPivot.X, ArmPivot.Y).Rotate(30).Scale(0.9f);
            })).Rect;
    });

    public static Template Shtanga() => Make<ShtangaBrainAnimation>((root, c, a) =>
    {
        a._shadow = Art(c, "Shadow", BrainArt.Shadow, BrainArt.ShadowSize, 0, -176).Rect;
        a._brainObject = Group(c, "Brain", 0, 0, b =>
        {
            Art(b, "LeftLeg", BrainArt.Leg, BrainArt.LegSize, -34, -110, LegPivot.X, LegPivot.Y).With<RectTransform>(r => r.LocalScale = new Vector3(-1, 1, 1));
            Art(b, "RightLeg", BrainArt.Leg, BrainArt.LegSize, 34, -110, LegPivot.X, LegPivot.Y);
            var face = Face(b, 0, -30, 0.85f, plain: false);
            a._eyes = face.Eyes;
            face.Mouth.LocalScale = new Vector3(0.9f, 0.45f, 1);
        });
        // The animation squeezes the height of the groups, not of the pictures. The picture inside
        // is already rotated, so the arm shortens vertically instead of along its own slanted
        // length. The angles 100 and 80 add up to 180, which makes the two arms mirror images.
        a._arms =
        [
            Group(c, "LeftArm", -82, -40, g => Art(g, "Arm", BrainArt.Arm, BrainArt.ArmSize, 0, 0, ArmPivot.X, ArmPivot.Y).Rotate(100).Scale(1.3f)),
            Group(c, "RightArm", 82, -40, g => Art(g, "Arm", BrainArt.Arm, BrainArt.ArmSize, 0, 0, ArmPivot.X, ArmPivot.Y).Rotate(80).Scale(1.3f)),
        ];
        a._shatangaObject = Art(c, "Barbell", BrainArt.Barbell, BrainArt.BarbellSize, 0, 73).Rect;
    });

    public static Template Star() => Make<StarBrainAnimation>((root, c, a) =>
    {
        (float X, float Y, float Scale)[] stars = [(-130, 110, 1f), (130, 120, 0.9f), (-150, -20, 0.8f), (150, 10, 1f), (0, 140, 0.8f)];
        foreach (var (x, y, scale) in stars)
        {
            // The relative size goes into the node's dimensions (0.9 gives 54 by 54) because the
            // animation sets the local scale to 0 and grows it to 2, which would wipe out a scale
            // set here. The order of the array is the order in which the stars burst.
            var star = Art(c, $"Star {a._stars.Count + 1}", BrainArt.Star, BrainArt.StarSize * scale, x, y).Get<VectorImage>();
            a._stars.Add(star);
        }

        Art(c, "Shadow", BrainArt.Shadow, BrainArt.ShadowSize, 0, -176);
        Art(c, "LeftLeg", BrainArt.Leg, BrainArt.LegSize, -34, -110, LegPivot.X, LegPivot.Y).With<RectTransform>(r => r.LocalScale = new Vector3(-1, 1, 1));
        Art(c, "RightLeg", BrainArt.Leg, BrainArt.LegSize, 34, -110, LegPivot.X, LegPivot.Y);
        var face = Face(c, 0, -30, 0.85f, plain: false);
        a._eyes = face.Eyes;
        a._mouth = face.Mouth;
        Art(c, "LeftArm", BrainArt.Arm, BrainArt.ArmSize, -90, -50, ArmPivot.X, ArmPivot.Y).Rotate(235);
        // The picture keeps its 55 degrees and the group around it is what waves. The two angles
        // add up, so the rest angle of 5 shows the arm at 60 degrees and a swing to -8 shows it at
        // 47.
        a._arm = Group(c, "WaveArm", 90, -40, g => Art(g, "Arm", BrainArt.Arm, BrainArt.ArmSize, 0, 0, ArmPivot.X, ArmPivot.Y).Rotate(55));
    });

    public static Template Weigh() => Make<WeighBrainAnimation>((root, c, a) =>
    {
        Art(c, "Shadow", BrainArt.Shadow, BrainArt.ShadowSize, 0, -176);
        Art(c, "LeftLeg", BrainArt.Leg, BrainArt.LegSize, -34, -110, LegPivot.X, LegPivot.Y).With<RectTransform>(r => r.LocalScale = new Vector3(-1, 1, 1));
        a._bottomLeg = Art(c, "BottomLeg", BrainArt.Leg, BrainArt.LegSize, 34, -110, LegPivot.X, LegPivot.Y).Rect;
        var face = Face(c, 0, -40, 0.85f, plain: false);
        // Index 1 is the right eye in the array that Face returns, so the wink depends on that
        // order.
        a._eye = face.Eyes[1].Transform;
        // Both arms and the dumbbell hang on one node, so a single rotation tips them together
        // about (0, -30) and the hands stay on the bar.
        a._weigh = c.Node("Weigh", w => w.Size(1, 1).Position(0, -30).Children(g =>
        {
            Art(g, "LeftArm", BrainArt.Arm, BrainArt.ArmSize, -86, -10, ArmPivot.X, ArmPivot.Y).Rotate(112).Scale(1.45f);
            Art(g, "RightArm", BrainArt.Arm, BrainArt.ArmSize, 86, -10, ArmPivot.X, ArmPivot.Y).Rotate(68).Scale(1.45f);
            Art(g, "Dumbbell", BrainArt.Dumbbell, BrainArt.DumbbellSize * 1.5f, 0, 132);
        })).Rect;
    });

    public static Template HighFive() => Make<HighFiveBrainAnimation>((root, c, a) =>
    {
        a._splash = c.Node("Splash", s => s.Size(BrainArt.SplashSize.X, BrainArt.SplashSize.Y).Position(0, 70).CanvasGroup(0f)
            .Children(g => Art(g, "Burst", BrainArt.Splash, BrainArt.SplashSize, 0, 0))).Get<CanvasGroup>();
        // The values are taken apart by position and all have the type Transform, so the compiler
        // would not notice a swap. The order has to match the tuple that Brainy returns.
        var left = Brainy(c, "LeftBrainy", -108, 1f);
        var right = Brainy(c, "RightBrainy", 108, -1f);
        (a._leftBrainyBoby, a._leftBrainyArm1, a._leftBrainyArm2, a._leftBrainyEye1Main, a._leftBrainyEye2Main, a._leftBrainyEye2Fg) = left;
        (a._rightBrainyBoby, a._rightBrainyArm1, a._rightBrainyArm2, a._rightBrainyEye1Main, a._rightBrainyEye2Main, a._rightBrainyEye2Fg) = right;
        // The burst was added before the brains; moving it to the end of the child list draws it
        // over their hands.
        a._splash.Transform.SetAsLastSibling();
    });

    /// <summary>One of the two high-fiving brains; the right one is the left one mirrored.</summary>
    private static (Transform Boby, Transform Arm1, Transform Arm2, Transform Eye1, Transform Eye2, Transform Eye2Fg) Brainy(UiChildren c, string name, float x, float mirror)
    {
        // The callbacks below fill these variables, so the return at the end relies on Node having
        // run its children by then.
        Transform boby = null!, arm1 = null!, arm2 = null!, eye1 = null!, eye2 = null!, eye2Fg = null!;
        c.Node(name, n => n.Size(1, 1).Position(x, -20).With<RectTransform>(r => r.LocalScale = new Vector3(0.62f * mirror, 0.62f, 1)).Children(b =>
        {
            Art(b, "Shadow", BrainArt.Shadow, BrainArt.ShadowSize, 0, -230);
            Art(b, "LeftLeg", BrainArt.Leg, BrainArt.LegSize, -40, -110, LegPivot.X, LegPivot.Y).With<RectTransform>(r => r.LocalScale = new Vector3(-1.2f, 1.2f, 1));
            Art(b, "RightLeg", BrainArt.Leg, BrainArt.LegSize, 40, -110, LegPivot.X, LegPivot.Y).Scale(1.2f);
            // Added before the body and therefore drawn behind it, while Arm2 is added afterwards
            // and lies in front.
            arm1 = Group(b, "Arm1", -100, -30, g => Art(g, "Arm", BrainArt.Arm, BrainArt.ArmSize, 0, 0, ArmPivot.X, ArmPivot.Y).Rotate(215).Scale(1.2f));
            boby = b.Node("Boby", body => body.Size(1, 1).Position(0, -40).Children(parts =>
            {
                Art(parts, "Body", BrainArt.BodyPlain, BrainArt.BodySize, 19, 0);
                eye1 = Art(parts, "Eye1Main", BrainArt.Eye, BrainArt.EyeSize * 1.1f, -51, 31).Rect;
                // The second eye has two nodes so that two movements stay apart: the outer one
                // shifts when the brain looks aside, and the inner one is squeezed for the wink.
                eye2 = parts.Node("Eye2Main", e => e.Size(1, 1).Position(13, 11)
                    .Children(fg => eye2Fg = Art(fg, "Eye2Fg", BrainArt.Eye, BrainArt.EyeSize * 1.1f, 0, 0).Rect)).Rect;
                Art(parts, "Mouth", BrainArt.Mouth, BrainArt.MouthSize, -14, -40).Scale(0.8f);
            })).Rect;
            arm2 = Group(b, "Arm2", 96, 10, g => Art(g, "Arm", BrainArt.Arm, BrainArt.ArmSize, 0, 0, ArmPivot.X, ArmPivot.Y).Rotate(48).Scale(1.35f));
        }));
        return (boby, arm1, arm2, eye1, eye2, eye2Fg);
    }

    /// <summary>The body with its open eyes and mouth; the eyes are hidden or shown as the scene blinks.</summary>
    private static (GameObject[] Eyes, Transform Mouth) Face(UiChildren c, float x, float y, float scale, bool plain, string mouth = BrainArt.Mouth)
    {
        // Filled by the callback while the node is being built and returned afterwards, as in
        // Brainy.
        GameObject[] eyes = null!;
        Transform mouthPart = null!;
        c.Node("Face", f => f.Size(1, 1).Position(x, y).Scale(scale).Children(parts =>
        {
            Art(parts, "Body", plain ? BrainArt.BodyPlain : BrainArt.Body, BrainArt.BodySize, 0, 0);
            // The eyes come after the body so that they cover its drawn lids. The order is left,
            // then right, and callers may pick one by index.
            eyes =
            [
                Art(parts, "LeftEye", BrainArt.Eye, BrainArt.EyeSize, -BrainArt.EyeOffset.X, BrainArt.EyeOffset.Y).GameObject,
                Art(parts, "RightEye", BrainArt.Eye, BrainArt.EyeSize, BrainArt.EyeOffset.X, BrainArt.EyeOffset.Y).GameObject,
            ];
            // The round mouth has a picture size of its own, and any other key gets the size of
            // the smile. A further mouth picture needs its own case here.
            var size = mouth == BrainArt.MouthO ? BrainArt.MouthOSize : BrainArt.MouthSize;
            mouthPart = Art(parts, "Mouth", mouth, size, BrainArt.MouthOffset.X, BrainArt.MouthOffset.Y).Rect;
        }));
        return (eyes, mouthPart);
    }

    private static Template Make<T>(Action<UiNode, UiChildren, T> build)
        where T : ABrainAnimation =>
        Ui.Template(typeof(T).Name, root =>
        {
            // Has to come before the layout, whose nodes refer to the art by key.
            BrainArt.EnsureRegistered(UiSystem.Current.VectorSprites);
            root.Size(AreaSize, AreaSize);
            // The component is added before the children so that the layout callback can store
            // each part in its fields as it creates it.
            var animation = root.GameObject.AddComponent<T>();
            root.Children(c => build(root, c, animation));
            // Comes last because it reads the part fields, which are null until the layout
            // callback has assigned them.
            animation.PrepareAnimation();
        });

    /// <summary>
    /// The pivot defaults to the centre; limbs pass their joint instead, and the position then says
    /// where that joint goes. Pictures take no part in raycasts.
    /// </summary>
    private static UiNode Art(UiChildren c, string name, string art, Vector2 size, float x, float y, float pivotX = 0.5f, float pivotY = 0.5f) =>
        c.Node(name).Size(size.X, size.Y).Pivot(pivotX, pivotY).Position(x, y).Vector(art).Raycast(false);

    /// <summary>
    /// With a size of 1 by 1 the group acts as a point: its children are placed around it, and
    /// turning or scaling it acts about that point.
    /// </summary>
    private static RectTransform Group(UiChildren c, string name, float x, float y, Action<UiChildren> children) =>
        c.Node(name, n => n.Size(1, 1).Position(x, y).Children(children)).Rect;
}
