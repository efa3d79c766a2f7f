using Engine;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// The scene's access point to the pool of flying items (through <see cref="Instance"/>) and a registry of named
/// target rectangles.
/// </summary>
public class AdditionalViewController : Component
{
    public const string GameplayCenterName = "gameplay_center";
    public const string TutorialGameplayCenterName = "tutorial_gameplay_center";

    private static AdditionalViewController? _instance;

    [Cloned]
    private MovableAdditionalItemController? _movableAdditionalItemController;

    private readonly List<AdditionalAnimationPos> _additionalAnimationPosList = [];

    static AdditionalViewController() => HostState.Register(typeof(AdditionalViewController), ResetForTests);

    /// <summary>The scene's controller: the first one created while no other lives.</summary>
    public static AdditionalViewController? Instance => _instance.IsAlive() ? _instance : null;

    [NotCloned]
    public MovableAdditionalItemController? MovableAdditionalItemController
    {
        get => _movableAdditionalItemController;
        set => _movableAdditionalItemController = value;
    }

    public IReadOnlyList<AdditionalAnimationPos> AdditionalAnimationPosList => _additionalAnimationPosList;

    /// <summary>Adds a "gameplay_center" entry holding <paramref name="centerView"/>.</summary>
    public void InitializeByField(RectTransform centerView) => Add(GameplayCenterName, centerView);

    /// <summary>Adds a "tutorial_gameplay_center" entry holding <paramref name="centerView"/>.</summary>
    public void InitializeByTutorialField(RectTransform centerView) => Add(TutorialGameplayCenterName, centerView);

    /// <summary>Removes the first "gameplay_center" entry, if any.</summary>
    public void DisposeField() => RemoveFirst(GameplayCenterName);

    /// <summary>Removes the first "tutorial_gameplay_center" entry, if any.</summary>
    public void DisposeTutorialField() => RemoveFirst(TutorialGameplayCenterName);

    internal static void ResetForTests() => _instance = null;

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
        }

        _movableAdditionalItemController ??= GetComponentInChildren<MovableAdditionalItemController>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Add(string name, RectTransform centerView)
    {
        ArgumentNullException.ThrowIfNull(centerView);
        _additionalAnimationPosList.Add(new AdditionalAnimationPos(name, [centerView]));
    }

    private void RemoveFirst(string name)
    {
        var index = _additionalAnimationPosList.FindIndex(p => p.AddAnimPosName == name);
        if (index >= 0)
        {
            _additionalAnimationPosList.RemoveAt(index);
        }
    }
}
