using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Desktop.Periphery;

/// <summary>One tile of the periphery scene's grid: a category-like record with its place in the list.</summary>
public sealed record CategoryTile(string Key, int Number, string Category, int Questions, int Palette) : iInfoForDynamicLibrary
{
    private static readonly string[] Categories =
    [
        "History", "Science", "Geography", "Art", "Sport", "Music", "Cinema", "Nature", "Space", "Food", "Books", "Tech",
    ];

    /// <summary>The tiles' colours, light top first.</summary>
    public static IReadOnlyList<Color> Colours =>
    [
        Theme.Color.Primary, Theme.Color.Accent, Theme.Color.Warning, Theme.Color.Success, Theme.Color.Danger,
        Theme.Color.PrimaryDark, Color.Hex("#6C5CE7"), Color.Hex("#2D9CDB"),
    ];

    /// <summary>The list number as shown, "#042".</summary>
    public string Label => string.Create(CultureInfo.InvariantCulture, $"#{Number:D3}");

    /// <summary><paramref name="count"/> tiles cycling through the categories; their questions vary by number.</summary>
    public static List<CategoryTile> Many(int count) =>
    [
        .. Enumerable.Range(1, count).Select(n =>
            new CategoryTile($"tile-{n}", n, Categories[(n - 1) % Categories.Length], 12 + ((n * 37) % 48), (n - 1) % 8)),
    ];
}

/// <summary>A tile view: a coloured card with the list number, the category, its question count and a "New" mark.</summary>
public sealed class CategoryTileView : BaseInfoView<CategoryTile>
{
    public Gradient? _background;
    public Label? _number;
    public Label? _name;
    public Label? _questions;
    public GameObject? _newMark;
    public Button? _button;

    public override void SetNewIndicator(bool value) => _newMark?.SetActive(value);

    public override void Activate(int tickDelay)
    {
        GameObject.SetActive(true);
        if (Info is not { } info)
        {
            return;
        }

        var colour = CategoryTile.Colours[info.Palette % CategoryTile.Colours.Count];
        if (_background is not null)
        {
            _background.StartColor = Color.Lerp(colour, Color.White, 0.28f);
            _background.EndColor = colour;
        }

        SetText(_number, info.Label);
        SetText(_name, info.Category);
        SetText(_questions, string.Create(CultureInfo.InvariantCulture, $"{info.Questions} questions"));
    }

    public override void AddDynamicScrollSwapper(AScrollSwapper swapper)
    {
    }

    protected override void Awake() => _button?.OnClick.AddListener(RaiseClick);

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}

/// <summary>The periphery scene's two-column grid of tiles.</summary>
public sealed class CategoryGrid : BaseDynamicLibrary<CategoryTile, CategoryTileView>;
