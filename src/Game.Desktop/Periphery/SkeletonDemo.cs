using System.Numerics;
using Dravolt.SkeletonAnimation;
using Engine;
using Engine.UI;
using Platform.Skeleton;

namespace Game.Desktop.Periphery;

/// <summary>
/// The skeletal animation panel: the test mascot playing idle twice, a wave and a jump on track 0 and blinking on
/// track 1 through the shell's animator helpers; after each jump it changes skin and starts over.
/// </summary>
public static class SkeletonDemo
{
    /// <summary>The room the mascot needs in canvas units, its jump included (it is scaled to fit the panel).</summary>
    private static readonly Vector2 MascotSize = new(420, 460);

    /// <summary>The share of the panel's height below the ground line.</summary>
    private const float GroundMargin = 0.08f;

    public static void Build(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var data = MascotSkeleton.Create();

        var stage = Ui.CreateRect("Skeleton Demo", parent);
        stage.Stretch();

        var holder = new GameObject("Mascot", stage);
        holder.SetActive(false);
        var graphic = holder.AddComponent<SkeletonGraphic>();
        graphic.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        graphic.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        graphic.RectTransform.Pivot = new Vector2(0.5f, 0f);
        graphic.RectTransform.SizeDelta = MascotSize;
        graphic.SkeletonData = data;

        var animator = holder.AddComponent<SkeletonAnimator>();
        animator.SkeletonObject = graphic;
        animator.PrepareSkeletonObjectInfo();

        var container = holder.AddComponent<SkeletonAnimatorContainer>();
        container.SkeletonAnimatorTracksInfos.Add(new SkeletonAnimatorTracksInfo
        {
            SkeletonAnimator = animator,
            ListTracks =
            [
                Track(0, data, MascotSkeleton.Idle, MascotSkeleton.Idle, MascotSkeleton.Wave, MascotSkeleton.Jump),
                Track(1, data, MascotSkeleton.Blink),
            ],
        });
        container.SkeletonAnimatorTracksInfos[0].ListTracks[1].ListAnimations[0].SkeletonAnimationLoop = true;

        var cycle = holder.AddComponent<SkeletonDemoCycle>();
        cycle.Stage = stage;
        cycle.Graphic = graphic;
        cycle.Animator = animator;
        cycle.Container = container;
        holder.SetActive(true);
    }

    private static SkeletonAnimatorTrackInfo Track(int index, SkeletonData data, params string[] names) => new()
    {
        TrackIndex = index,
        ListAnimations = [.. names.Select(n => new SkeletonAnimatorAnimationInfo { SkeletonAnimation = new AnimationReferenceAsset(data, n) })],
    };

    /// <summary>Keeps the mascot fitted to the panel and starts the choreography over in the other skin after each jump.</summary>
    private sealed class SkeletonDemoCycle : Component
    {
        public RectTransform? Stage { get; set; }

        public SkeletonGraphic? Graphic { get; set; }

        public SkeletonAnimator? Animator { get; set; }

        public SkeletonAnimatorContainer? Container { get; set; }

        protected override void Start()
        {
            if (Graphic?.AnimationState is { } state)
            {
                state.Complete += OnComplete;
            }

            Container?.DefaultStartContainerAnimation();
        }

        protected override void LateUpdate()
        {
            if (Stage is null || Graphic is null)
            {
                return;
            }

            // The ground line sits a little above the panel's bottom, so the shadow and the landing stay inside.
            var size = Stage.Size;
            var margin = size.Y * GroundMargin;
            var scale = MathF.Max(0.05f, MathF.Min(size.X / MascotSize.X, (size.Y - margin) / MascotSize.Y));
            Graphic.RectTransform.LocalScale = new Vector3(scale, scale, 1f);
            Graphic.RectTransform.AnchoredPosition = new Vector2(0, margin);
        }

        protected override void OnDestroy()
        {
            if (Graphic?.AnimationState is { } state)
            {
                state.Complete -= OnComplete;
            }
        }

        private void OnComplete(TrackEntry entry)
        {
            if (entry.TrackIndex != 0 || entry.Animation.Name != MascotSkeleton.Jump || Animator is null || Container is null)
            {
                return;
            }

            var skin = Graphic?.Skeleton?.Skin?.Name == MascotSkeleton.SunnySkin ? MascotSkeleton.MintySkin : MascotSkeleton.SunnySkin;
            Animator.SetSkin(skin);
            Container.DefaultStartContainerAnimation();
        }
    }
}
