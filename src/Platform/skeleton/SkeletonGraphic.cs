using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;

namespace Platform.Skeleton;

/// <summary>
/// Draws one skeleton on a canvas and plays its <see cref="AnimationState"/> on the engine's clock. Every slot
/// gets a child part (an <see cref="Image"/> for sprite attachments, a <see cref="VectorImage"/> for vector ones)
/// whose rect follows the slot's bone; parts are stacked in draw order. The skeleton's origin sits at this rect's
/// pivot, and one skeleton unit is <see cref="PixelsPerUnit"/> units of the rect's space.
/// </summary>
/// <remarks>
/// Each frame, after the components' updates, the state moves on by the frame's time (scaled, or unscaled with
/// <see cref="UnscaledTime"/>) and poses the skeleton, unless <see cref="Freeze"/> is set; after the tweens the
/// world transforms are computed and the parts follow, frozen or not, so a pose set by code shows. The data can
/// be given before the object wakes (then it is used when it does) or later (then it is used at once). A clone
/// starts from the data's setup pose with a state of its own.
/// </remarks>
public sealed class SkeletonGraphic : UIBehaviour
{
    /// <summary>Units of the rect's space per skeleton unit.</summary>
    public const float PixelsPerUnit = 100f;

    private const string PartsName = "Skeleton Parts";

    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private RectTransform? _partsRoot;
    private Part[] _parts = [];
    private bool _awake;
    private bool _initialized;

    /// <summary>The skeleton to draw; a new value starts a new skeleton and state.</summary>
    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value))
            {
                return;
            }

            _data = value;
            _initialized = false;
            if (_awake)
            {
                Initialize(overwrite: true);
            }
        }
    }

    /// <summary>Mix durations for the state; a state of its own with no mixes when null.</summary>
    public AnimationStateData? StateData { get; set; }

    /// <summary>The skin worn from the start; none when empty.</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>The animation set on track 0 from the start; none when empty.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; }

    /// <summary>While set, the animation does not advance and is not applied (the parts still show the skeleton's pose).</summary>
    public bool Freeze { get; set; }

    /// <summary>Plays on real time, so the skeleton moves while the game's time scale is 0.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>
    /// Whether part colours are premultiplied by their alpha, as for textures with premultiplied alpha. The UI
    /// draws straight alpha, so translucent slots look darker while this is on.
    /// </summary>
    public bool PremultipliedVertexColors { get; set; } = true;

    /// <summary>Tints every part.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The posed skeleton; null without data.</summary>
    public Skeleton? Skeleton
    {
        get
        {
            EnsureInitialized();
            return _skeleton;
        }
    }

    /// <summary>The state that plays on <see cref="Skeleton"/>; null without data.</summary>
    public AnimationState? AnimationState
    {
        get
        {
            EnsureInitialized();
            return _state;
        }
    }

    /// <summary>Whether there is a skeleton to draw.</summary>
    public bool IsValid => Skeleton is not null;

    /// <summary>
    /// Makes the skeleton and state from the data (with the initial skin and starting animation) and the parts
    /// that draw it. Without <paramref name="overwrite"/> a graphic that is already set up keeps its skeleton.
    /// </summary>
    public void Initialize(bool overwrite = false)
    {
        if (_initialized && !overwrite)
        {
            return;
        }

        _initialized = true;
        DestroyParts();
        _skeleton = null;
        _state = null;
        if (_data is null)
        {
            return;
        }

        _skeleton = new Skeleton(_data);
        _state = new AnimationState(StateData is { } stateData && ReferenceEquals(stateData.SkeletonData, _data) ? stateData : new AnimationStateData(_data));
        if (!string.IsNullOrEmpty(InitialSkinName))
        {
            if (_data.FindSkin(InitialSkinName) is { } skin)
            {
                _skeleton.SetSkin(skin);
                _skeleton.SetSlotsToSetupPose();
            }
            else
            {
                Log.Error($"[{Name}] SkeletonGraphic: the skeleton \"{_data.Name}\" has no skin \"{InitialSkinName}\"");
            }
        }

        if (!string.IsNullOrEmpty(StartingAnimation))
        {
            if (_data.FindAnimation(StartingAnimation) is { } animation)
            {
                _state.SetAnimation(0, animation, StartingLoop);
            }
            else
            {
                Log.Error($"[{Name}] SkeletonGraphic: the skeleton \"{_data.Name}\" has no animation \"{StartingAnimation}\"");
            }
        }

        BuildParts();
        UpdateParts();
    }

    /// <summary>Moves the state on by <paramref name="deltaTime"/> and poses the skeleton; nothing while frozen.</summary>
    public void UpdateAnimation(float deltaTime)
    {
        if (Freeze || AnimationState is not { } state || _skeleton is null)
        {
            return;
        }

        state.Update(deltaTime);
        state.Apply(_skeleton);
    }

    /// <summary>Computes the skeleton's world transforms and moves, tints and fills the parts to match.</summary>
    public void UpdateParts()
    {
        if (Skeleton is not { } skeleton || _partsRoot is null)
        {
            return;
        }

        skeleton.UpdateWorldTransform();
        var pivot = RectTransform.Pivot;
        _partsRoot.AnchorMin = pivot;
        _partsRoot.AnchorMax = pivot;
        var tint = Color * skeleton.Color;
        for (var i = 0; i < _parts.Length; i++)
        {
            _parts[i].Show(skeleton.DrawOrder[i], tint, PremultipliedVertexColors);
        }
    }

    /// <summary>The rect of the part that draws the named slot, or null.</summary>
    public RectTransform? FindPart(string slotName)
    {
        EnsureInitialized();
        return Array.Find(_parts, p => string.Equals(p.Rect.Name, slotName, StringComparison.Ordinal))?.Rect;
    }

    /// <summary>The graphic that shows the named slot's attachment now, or null when it shows none.</summary>
    public Graphic? FindPartGraphic(string slotName)
    {
        EnsureInitialized();
        return Array.Find(_parts, p => string.Equals(p.Rect.Name, slotName, StringComparison.Ordinal))?.Shown;
    }

    protected override void Awake()
    {
        _awake = true;
        EnsureInitialized();
    }

    protected override void OnEnable()
    {
        if (GameHost.Current is { } host)
        {
            SkeletonGraphicSystem.For(host).Add(this);
        }
    }

    protected override void OnDisable()
    {
        if (GameHost.Current is { } host && host.Services.TryGet<SkeletonGraphicSystem>(out var system))
        {
            system.Remove(this);
        }
    }

    /// <summary>
    /// Plugs the skeleton graphics into the host's frame: animation after the updates, parts after the tweens. The
    /// composition root calls it once at start-up; an enabled graphic needs it.
    /// </summary>
    public static void InstallSystem(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        SkeletonGraphicSystem.Install(host);
    }

    private void EnsureInitialized()
    {
        if (!_initialized && _data is not null)
        {
            Initialize();
        }
    }

    private void BuildParts()
    {
        _partsRoot = new GameObject(PartsName, Transform).AddComponent<RectTransform>();
        _partsRoot.GameObject.AddComponent<SkeletonParts>();
        _partsRoot.SetAsFirstSibling();
        _partsRoot.SizeDelta = Vector2.Zero;
        var order = _skeleton!.DrawOrder;
        _parts = new Part[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            var rect = new GameObject(order[i].Data.Name, _partsRoot).AddComponent<RectTransform>();
            _parts[i] = new Part(rect);
        }
    }

    private void DestroyParts()
    {
        // Parts of this graphic, and those a clone copied from the original's tree.
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.GameObject.GetComponent<SkeletonParts>() is not null)
            {
                child.GameObject.SetActive(false);
                Destroy(child.GameObject);
            }
        }

        _partsRoot = null;
        _parts = [];
    }

    /// <summary>One slot's part: its rect, and a graphic child per kind of attachment it has shown.</summary>
    private sealed class Part(RectTransform rect)
    {
        private Image? _image;
        private VectorImage? _vector;

        public RectTransform Rect { get; } = rect;

        public Graphic? Shown { get; private set; }

        public void Show(Slot slot, Color tint, bool premultiply)
        {
            if (slot.Attachment is not RegionAttachment region)
            {
                SetShown(null);
                return;
            }

            Graphic graphic;
            switch (region)
            {
                case SpriteAttachment sprite:
                    _image ??= MakeGraphic<Image>("Sprite");
                    _image.Sprite = sprite.Sprite;
                    graphic = _image;
                    break;
                case VectorAttachment vector:
                    _vector ??= MakeGraphic<VectorImage>("Vector");
                    _vector.Sprites = vector.Sprites;
                    _vector.SpriteName = vector.SpriteName;
                    graphic = _vector;
                    break;
                default:
                    SetShown(null);
                    return;
            }

            Place(slot.Bone, region);
            var color = tint * slot.Color * region.Color;
            graphic.Color = premultiply ? new Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A) : color;
            SetShown(graphic);
        }

        /// <summary>Puts the rect where the bone carries the region: position, turn and scale (a skew is dropped).</summary>
        private void Place(Bone bone, RegionAttachment region)
        {
            var radians = region.Rotation * (MathF.PI / 180f);
            var cos = MathF.Cos(radians);
            var sin = MathF.Sin(radians);
            float ra = cos * region.ScaleX, rb = -sin * region.ScaleY, rc = sin * region.ScaleX, rd = cos * region.ScaleY;
            var a = (bone.A * ra) + (bone.B * rc);
            var b = (bone.A * rb) + (bone.B * rd);
            var c = (bone.C * ra) + (bone.D * rc);
            var d = (bone.C * rb) + (bone.D * rd);
            var scaleX = MathF.Sqrt((a * a) + (c * c));
            var scaleY = scaleX > 1e-6f ? ((a * d) - (b * c)) / scaleX : MathF.Sqrt((b * b) + (d * d));
            var degrees = scaleX > 1e-6f ? MathF.Atan2(c, a) * (180f / MathF.PI) : 0f;
            var position = bone.LocalToWorld(new Vector2(region.X, region.Y)) * PixelsPerUnit;

            Rect.Pivot = region.Pivot;
            Rect.SizeDelta = new Vector2(region.Width, region.Height) * PixelsPerUnit;
            Rect.AnchoredPosition = position;
            Rect.LocalEulerAngles = new Vector3(0, 0, degrees);
            Rect.LocalScale = new Vector3(scaleX, scaleY, 1f);
        }

        private void SetShown(Graphic? graphic)
        {
            if (ReferenceEquals(Shown, graphic) && (graphic is null || graphic.GameObject.ActiveSelf))
            {
                return;
            }

            if (_image is not null)
            {
                _image.GameObject.SetActive(ReferenceEquals(graphic, _image));
            }

            if (_vector is not null)
            {
                _vector.GameObject.SetActive(ReferenceEquals(graphic, _vector));
            }

            Shown = graphic;
        }

        private T MakeGraphic<T>(string name)
            where T : Graphic
        {
            var graphic = Ui.Create<T>(name, Rect);
            graphic.RectTransform.Stretch();
            graphic.RaycastTarget = false;
            if (graphic is VectorImage vector)
            {
                vector.PreserveAspect = false;
            }

            return graphic;
        }
    }
}

/// <summary>Marks the object that holds a skeleton graphic's parts.</summary>
internal sealed class SkeletonParts : Component;

/// <summary>Runs the enabled skeleton graphics of one host: animation after the updates, parts after the tweens.</summary>
internal sealed class SkeletonGraphicSystem
{
    private readonly List<SkeletonGraphic> _items = [];
    private readonly List<SkeletonGraphic> _scratch = [];

    public static SkeletonGraphicSystem For(GameHost host) =>
        host.Services.TryGet<SkeletonGraphicSystem>(out var system)
            ? system
            : throw new InvalidOperationException(
                "Skeleton graphics are not installed on this host: call SkeletonGraphic.InstallSystem(host) first (the composition root does it at start-up)");

    public static SkeletonGraphicSystem Install(GameHost host)
    {
        if (host.Services.TryGet<SkeletonGraphicSystem>(out var system))
        {
            return system;
        }

        system = new SkeletonGraphicSystem();
        host.Services.Add(system);
        host.AddSystem(FrameStage.Update, system.Animate);
        host.AddSystem(FrameStage.Animation, system.Place);
        return system;
    }

    public void Add(SkeletonGraphic graphic)
    {
        if (!_items.Contains(graphic))
        {
            _items.Add(graphic);
        }
    }

    public void Remove(SkeletonGraphic graphic) => _items.Remove(graphic);

    // The handlers are static and take the frame's times as state, so a frame makes no closure.
    private void Animate(FrameContext frame) =>
        Each(static (g, t) => g.UpdateAnimation(g.UnscaledTime ? t.Unscaled : t.Scaled), (Scaled: frame.Time.DeltaTime, Unscaled: frame.Time.UnscaledDeltaTime));

    private void Place(FrameContext frame) => Each(static (g, _) => g.UpdateParts(), 0);

    private void Each<TState>(Action<SkeletonGraphic, TState> run, TState state)
    {
        // Handlers may enable, disable or destroy graphics: walk a copy and skip those switched off meanwhile.
        _scratch.Clear();
        _scratch.AddRange(_items);
        foreach (var graphic in _scratch)
        {
            if (!graphic.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                run(graphic, state);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{graphic.Name}] SkeletonGraphic failed: {e.Message}");
            }
        }

        _scratch.Clear();
    }
}
