using System.Numerics;
using Client.UI;
using Dravolt.Tools;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Client.Views;

/// <summary>
/// A slot-machine drum: five pooled views over five laps of its entries. A spin runs the strip from the fifth lap
/// back to the wanted entry of the first, recycling views as they leave the viewport; drums with higher ids stop later.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class MGSlotDrum : Component
{
#pragma warning disable CA1707, IDE1006 // The drum's constants as the widget names them.
    public const int POOL_SIZE = 5;
    public const float ELEMENT_SIZE = 192f;
    public const int MAX_ROLL = 5;
#pragma warning restore CA1707, IDE1006

    public Template? _prefab;
    public RectTransform? _viewport;
    public RectTransform? _content;

    private int _drumId;
    private List<string> _drumInfo = [];
    private DynamicList<MGSlotElement>? _dynamicList;
    private readonly List<MGSlotElement> _elements = [];
    private Tween? _spinTween;
    private float _startAnchored;
    private int _startIndex;
    private float _top;
    private float _bot;
    private int _spinResultIndex = -1;
    private Func<string, Texture2D?>? _getSpriteById;

    public int SpinResultIndex => _spinResultIndex;

    public bool IsSpinning => _spinTween is { IsActive: true };

    /// <summary>The strip's position.</summary>
    public float ContentY => _content?.AnchoredPosition.Y ?? 0f;

    /// <summary>Lays the entries of <paramref name="drumInfo"/> out on the drum; <paramref name="getSpriteById"/> gives each entry's picture.</summary>
    public void Init(int drumId, List<string> drumInfo, Func<string, Texture2D?> getSpriteById)
    {
        ArgumentNullException.ThrowIfNull(drumInfo);
        _drumInfo = drumInfo;
        _drumId = drumId;
        _getSpriteById = getSpriteById;
        var n = Math.Max(1, drumInfo.Count);
        if (_elements.Count == 0 && _content is not null)
        {
            for (var i = 0; i < POOL_SIZE; i++)
            {
                MGSlotElement element;
                if (_prefab is null)
                {
                    var view = new GameObject("Element " + i, _content);
                    view.AddComponent<RectTransform>();
                    element = view.AddComponent<MGSlotElement>();
                }
                else
                {
                    element = Instantiate(_prefab, _content).GetComponent<MGSlotElement>()!;
                }

                element.OnChangeView += index => OnChangeView(element, index);
                _elements.Add(element);
            }
        }

        Reset(n);
    }

    /// <summary>Spins to <paramref name="wantResult"/> (a random entry when negative) over 2 s plus the drum id; returns the entry.</summary>
    public int Spin(Action? endCallback, int wantResult = -1)
    {
        _spinTween?.Kill();
        var n = Math.Max(1, _drumInfo.Count);
        Reset(n);
        if (wantResult < 0)
        {
            wantResult = RandomSource.Range(0, n);
        }

        _spinResultIndex = wantResult;
        if (_content is not null)
        {
            var content = _content;
            _spinTween = Tween.To(() => content.AnchoredPosition.Y, y => content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y),
                    wantResult * ELEMENT_SIZE, _drumId + 2f)
                .SetEase(Ease.OutCubic).SetTarget(this).OnUpdate(OnScroll).OnComplete(endCallback);
        }

        return wantResult;
    }

    /// <summary>Ends the running spin at once; its end callback runs.</summary>
    public void Complete() => _spinTween?.Complete();

    public void OnAppPause() => _spinTween?.Pause();

    public void OnAppUnpause() => _spinTween?.Play();

    public void UpdateView() => _dynamicList?.UpdateViews();

    /// <summary>The view showing entry <paramref name="index"/> of the strip, or none.</summary>
    public MGSlotElement? GetElement(int index) => _elements.FirstOrDefault(e => e.CurrentIndex == index);

    /// <summary>Recycles views that left the viewport as the strip moves.</summary>
    public void OnScroll()
    {
        if (_dynamicList is null || _content is null)
        {
            return;
        }

        while (_content.AnchoredPosition.Y > _top && _dynamicList.FromStartToEnd())
        {
            _top += ELEMENT_SIZE;
            _bot += ELEMENT_SIZE;
        }

        while (_content.AnchoredPosition.Y < _bot && _dynamicList.FromEndToStart())
        {
            _top -= ELEMENT_SIZE;
            _bot -= ELEMENT_SIZE;
        }
    }

    private void Reset(int n)
    {
        _startIndex = (MAX_ROLL - 1) * n;
        _startAnchored = _startIndex * ELEMENT_SIZE;
        if (_content is not null)
        {
            _content.SizeDelta = new Vector2(_content.SizeDelta.X, n * ELEMENT_SIZE * MAX_ROLL);
            _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, _startAnchored);
        }

        _dynamicList ??= new DynamicList<MGSlotElement>(_elements, MAX_ROLL * n, useRoutine: false);
        _dynamicList.Initialize(_startIndex, MAX_ROLL * n);
        var viewport = _viewport?.Rect.Height ?? 0f;
        _bot = _startAnchored + ELEMENT_SIZE;
        _top = _startAnchored + ((POOL_SIZE * ELEMENT_SIZE) - viewport - ELEMENT_SIZE);
    }

    private void OnChangeView(MGSlotElement element, int index)
    {
        if (_drumInfo.Count == 0)
        {
            return;
        }

        element.Init(_getSpriteById?.Invoke(_drumInfo[index % _drumInfo.Count]));
        var rect = element.RectTransform;
        if (rect is not null)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -ELEMENT_SIZE * index);
        }
    }
}

/// <summary>One view of a slot drum: the picture of the entry it shows.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class MGSlotElement : Component, IDynamicItem
{
    public RawImage? _icon;

    private int _currentIndex = -1;
    private RectTransform? _rectTransform;

    /// <summary>Raised with the strip index the view now shows.</summary>
    public event Action<int>? OnChangeView;

    public RawImage? Icon => _icon;

    public int CurrentIndex => _currentIndex;

    public RectTransform? RectTransform => _rectTransform ??= GetComponent<RectTransform>();

    /// <summary>Shows <paramref name="texture"/> and activates the view.</summary>
    public void Init(Texture2D? texture)
    {
        if (_icon is not null)
        {
            _icon.Texture = texture;
        }

        GameObject.SetActive(true);
    }

    public void OnSetView(int index)
    {
        _currentIndex = index;
        OnChangeView?.Invoke(index);
    }

    public void Deactivate()
    {
    }
}

/// <summary>A category button that carries a slot drum.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class CategoryDrumButton : ACategoryButton
{
    public MGSlotDrum? _drum;

    public MGSlotDrum? Drum => _drum;
}
