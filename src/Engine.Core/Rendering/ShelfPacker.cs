namespace Engine.Rendering;

/// <summary>A rectangle of whole texels (x, y from the bottom left).</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Area => IsEmpty ? 0 : Width * Height;

    /// <summary>The smallest rectangle holding both (an empty one holds nothing).</summary>
    public TexelRect Union(TexelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new TexelRect(x, y, Math.Max(XMax, other.XMax) - x, Math.Max(YMax, other.YMax) - y);
    }

    public bool Overlaps(TexelRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    public bool Contains(TexelRect other) =>
        other.X >= X && other.Y >= Y && other.XMax <= XMax && other.YMax <= YMax;
}

/// <summary>
/// Packs rectangles into a fixed area in shelves (rows of one height, stacked bottom to top), and takes them back:
/// a freed rectangle returns its span to its shelf, and a shelf left empty can take any height up to its own (the
/// top shelf gives its rows back). Sizes are rounded up to <see cref="Granule"/> texels so that shelves of nearly the
/// same height are shared and a slightly larger rectangle fits a freed slot.
/// </summary>
public sealed class ShelfPacker
{
    /// <summary>Sizes are rounded up to a multiple of this.</summary>
    public const int Granule = 4;

    /// <summary>A shelf takes rectangles up to this much shorter than itself (taller shelves waste rows).</summary>
    private const float ShelfWaste = 1.5f;

    private readonly List<Shelf> _shelves = [];
    private int _top;

    public ShelfPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Texels taken by the rectangles allocated now (rounded sizes).</summary>
    public int UsedArea { get; private set; }

    /// <summary>Rectangles allocated now.</summary>
    public int Count { get; private set; }

    /// <summary>The size a rectangle of <paramref name="size"/> texels takes.</summary>
    public static int Round(int size) => (size + Granule - 1) / Granule * Granule;

    /// <summary>Finds room for a rectangle; false when there is none (the area may still be free but in pieces).</summary>
    public bool TryAllocate(int width, int height, out TexelRect rect)
    {
        rect = default;
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        int w = Round(width), h = Round(height);
        if (w > Width || h > Height)
        {
            return false;
        }

        Shelf? best = null;
        var bestSpan = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            var fits = shelf.IsEmpty ? shelf.Height >= h : shelf.Height >= h && shelf.Height <= h * ShelfWaste;
            if (!fits || (best is not null && shelf.Height >= best.Height))
            {
                continue;
            }

            var span = shelf.FindSpan(w);
            if (span >= 0)
            {
                best = shelf;
                bestSpan = span;
            }
        }

        if (best is null)
        {
            if (_top + h > Height)
            {
                return false;
            }

            best = new Shelf(_top, h, Width);
            _shelves.Add(best);
            _top += h;
            bestSpan = 0;
        }
        else if (best.IsEmpty && best.Height > h * ShelfWaste && SplitEmpty(best, h) is { } lower)
        {
            best = lower;
            bestSpan = 0;
        }

        var x = best.Take(bestSpan, w);
        rect = new TexelRect(x, best.Y, w, h);
        UsedArea += w * h;
        Count++;
        return true;
    }

    /// <summary>Gives back a rectangle that <see cref="TryAllocate"/> returned.</summary>
    public void Free(TexelRect rect)
    {
        var index = -1;
        for (var i = 0; i < _shelves.Count && index < 0; i++)
        {
            index = _shelves[i].Y == rect.Y ? i : -1;
        }

        if (index < 0 || !_shelves[index].Give(rect.X, rect.Width))
        {
            throw new ArgumentException($"{rect} was not allocated here.", nameof(rect));
        }

        UsedArea -= rect.Area;
        Count--;
        MergeEmpty();
    }

    /// <summary>Splits an empty shelf into one of <paramref name="height"/> and an empty one above it.</summary>
    private Shelf? SplitEmpty(Shelf shelf, int height)
    {
        var index = _shelves.IndexOf(shelf);
        var lower = new Shelf(shelf.Y, height, Width);
        var upper = new Shelf(shelf.Y + height, shelf.Height - height, Width);
        _shelves[index] = lower;
        _shelves.Insert(index + 1, upper);
        return lower;
    }

    /// <summary>Joins neighbouring empty shelves and gives the rows of an empty top shelf back (shelves stay in order of y).</summary>
    private void MergeEmpty()
    {
        for (var i = _shelves.Count - 2; i >= 0; i--)
        {
            if (_shelves[i].IsEmpty && _shelves[i + 1].IsEmpty)
            {
                _shelves[i] = new Shelf(_shelves[i].Y, _shelves[i].Height + _shelves[i + 1].Height, Width);
                _shelves.RemoveAt(i + 1);
            }
        }

        if (_shelves.Count > 0 && _shelves[^1].IsEmpty)
        {
            _top = _shelves[^1].Y;
            _shelves.RemoveAt(_shelves.Count - 1);
        }
    }

    /// <summary>One row: free spans (x, width) in order of x.</summary>
    private sealed class Shelf(int y, int height, int width)
    {
        private readonly List<(int X, int Width)> _free = [(0, width)];
        private readonly int _width = width;

        public int Y { get; } = y;

        public int Height { get; } = height;

        public bool IsEmpty => _free.Count == 1 && _free[0].Width == _width;

        /// <summary>The index of the narrowest free span that holds <paramref name="width"/>; -1 when none does.</summary>
        public int FindSpan(int width)
        {
            var best = -1;
            for (var i = 0; i < _free.Count; i++)
            {
                if (_free[i].Width >= width && (best < 0 || _free[i].Width < _free[best].Width))
                {
                    best = i;
                }
            }

            return best;
        }

        public int Take(int span, int width)
        {
            var (x, w) = _free[span];
            if (w == width)
            {
                _free.RemoveAt(span);
            }
            else
            {
                _free[span] = (x + width, w - width);
            }

            return x;
        }

        public bool Give(int x, int width)
        {
            var i = 0;
            while (i < _free.Count && _free[i].X < x)
            {
                i++;
            }

            if ((i > 0 && _free[i - 1].X + _free[i - 1].Width > x) || (i < _free.Count && x + width > _free[i].X) || x + width > _width)
            {
                return false;
            }

            _free.Insert(i, (x, width));
            if (i + 1 < _free.Count && x + width == _free[i + 1].X)
            {
                _free[i] = (x, width + _free[i + 1].Width);
                _free.RemoveAt(i + 1);
            }

            if (i > 0 && _free[i - 1].X + _free[i - 1].Width == x)
            {
                _free[i - 1] = (_free[i - 1].X, _free[i - 1].Width + _free[i].Width);
                _free.RemoveAt(i);
            }

            return true;
        }
    }
}
