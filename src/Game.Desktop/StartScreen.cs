using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Desktop;

/// <summary>
/// The screen shown while the game starts: a warm gradient, the title on a card and a loading line. It is drawn
/// from plain rectangles and the built-in font, so it needs no assets.
/// </summary>
public sealed class StartScreen
{
    public const string Title = "Pollywink Quizbox";
    public const string Subtitle = "Loading...";

    private static readonly Color Top = Color.Hex("#FFC36B");
    private static readonly Color Bottom = Color.Hex("#E0475E");
    private static readonly Color Ink = Color.Hex("#3A1F33");
    private static readonly Color Accent = Color.Hex("#F26A3D");
    private static readonly Color Card = Color.Hex("#FFF8EE");
    private static readonly Color Shadow = Color.Hex("#5A1B2B40");
    private static readonly Color Glow = Color.Hex("#FFFFFF24");

    // Confetti: x, y (canvas units), size, colour. Fixed so that every run looks the same.
    private static readonly (float X, float Y, float Size, Color Color)[] Confetti =
    [
        (120, 1710, 36, Color.Hex("#FFFFFF66")),
        (930, 1640, 28, Color.Hex("#FFE5A366")),
        (210, 1480, 18, Color.Hex("#FFFFFF55")),
        (860, 1410, 44, Color.Hex("#FFFFFF40")),
        (90, 520, 40, Color.Hex("#FFD27A55")),
        (960, 420, 26, Color.Hex("#FFFFFF55")),
        (250, 300, 22, Color.Hex("#FFFFFF44")),
        (780, 240, 34, Color.Hex("#FFC36B55")),
        (560, 1800, 20, Color.Hex("#FFFFFF55")),
        (40, 1060, 24, Color.Hex("#FFFFFF33")),
        (1000, 980, 30, Color.Hex("#FFFFFF44")),
    ];

    // The loading word with none to three dots, made once so that a frame builds no string.
    private static readonly string[] LoadingLines = [.. Enumerable.Range(0, 4).Select(dots => Subtitle[..^3] + new string('.', dots))];

    private static readonly Color BadgeInner = Color.Hex("#FF8A4C");
    private static readonly Color TrackColor = Color.Hex("#FFFFFF3A");
    private static readonly Color TaglineColor = Color.Hex("#FFFFFFB0");

    private readonly Func<string, float, Vector2> _measure;

    /// <param name="measure">The size of a line of text in canvas units (the renderer's text measure).</param>
    public StartScreen(Func<string, float, Vector2> measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        _measure = measure;
    }

    /// <summary>The colour the frame is cleared to before <see cref="Draw"/>.</summary>
    public static Color ClearColor => Bottom;

    /// <param name="frame">The frame number; it moves the loading bar and the dots.</param>
    public void Draw(IRenderer renderer, long frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var size = renderer.CanvasSize;
        var w = size.X;
        var h = size.Y;

        // A vertical gradient in bands, light at the top.
        const int bands = 64;
        for (var i = 0; i < bands; i++)
        {
            var y0 = MathF.Floor(h * i / bands);
            var y1 = MathF.Floor(h * (i + 1) / bands);
            var t = (i + 0.5f) / bands;
            renderer.FillRect(new Rect(0, y0, w, y1 - y0), Color.Lerp(Bottom, Top, t));
        }

        // A soft sun-like glow behind the card.
        for (var i = 0; i < 3; i++)
        {
            var inset = 50f + (i * 60f);
            DrawRounded(renderer, new Rect(inset, 640 + (i * 50f), w - (2 * inset), 860 - (i * 100f)), 140 - (i * 20f), Glow);
        }

        foreach (var (x, y, s, c) in Confetti)
        {
            DrawRounded(renderer, new Rect(x - (s / 2), y - (s / 2), s, s), s / 4, c);
        }

        // The title card with its shadow and the question-mark badge on top.
        var card = new Rect(90, 760, w - 180, 560);
        DrawRounded(renderer, card with { X = card.X + 14, Y = card.Y - 22 }, 56, Shadow);
        DrawRounded(renderer, card, 56, Card);

        var badge = new Rect((w / 2) - 110, card.YMax - 110, 220, 220);
        DrawRounded(renderer, badge with { X = badge.X + 10, Y = badge.Y - 14 }, 60, Shadow);
        DrawRounded(renderer, badge, 60, Accent);
        DrawRounded(renderer, new Rect(badge.X + 14, badge.Y + 14, badge.Width - 28, badge.Height - 28), 48, BadgeInner);
        DrawCentered(renderer, "?", badge.Center.X, badge.Center.Y, 170, Card);

        DrawCentered(renderer, "POLLYWINK", w / 2, card.Y + 330, 130, Ink);
        DrawCentered(renderer, "QUIZBOX", w / 2, card.Y + 175, 170, Accent);

        // Loading: the word with cycling dots and a bar with a sweeping segment.
        var dots = (int)(frame / 15 % 4);
        var labelSize = _measure(Subtitle, 64);
        var labelX = (w - labelSize.X) / 2;
        renderer.DrawText(LoadingLines[dots], new Vector2(labelX, 560), 64, Color.White);

        var track = new Rect(240, 420, w - 480, 28);
        DrawRounded(renderer, track, 14, TrackColor);
        var sweep = track.Width * 0.3f;
        var phase = frame % 90 / 90f;
        var x0 = track.X - sweep + ((track.Width + sweep) * phase);
        var segment = Rect.FromMinMax(MathF.Max(track.X, x0), track.Y, MathF.Min(track.XMax, x0 + sweep), track.YMax);
        if (!segment.IsEmpty)
        {
            DrawRounded(renderer, segment, 14, Color.White);
        }

        DrawCentered(renderer, "a trivia game", w / 2, 150, 40, TaglineColor);
    }

    private void DrawCentered(IRenderer renderer, string text, float centerX, float centerY, float size, Color color)
    {
        var measured = _measure(text, size);
        renderer.DrawText(text, new Vector2(centerX - (measured.X / 2), centerY + (measured.Y / 2)), size, color);
    }

    /// <summary>
    /// A rectangle with round corners, made of horizontal strips that do not overlap, so that translucent colours
    /// stay even.
    /// </summary>
    private static void DrawRounded(IRenderer renderer, Rect rect, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (radius < 1f)
        {
            renderer.FillRect(rect, color);
            return;
        }

        // About one strip per four canvas units keeps the curve smooth at any window size.
        var steps = Math.Clamp((int)MathF.Ceiling(radius / 4f), 3, 32);
        var strip = radius / steps;
        for (var i = 0; i < steps; i++)
        {
            // Distance from the corner's centre line to the middle of this strip.
            var dy = radius - ((i + 0.5f) * strip);
            var inset = radius - MathF.Sqrt(MathF.Max(0, (radius * radius) - (dy * dy)));
            var width = rect.Width - (2 * inset);
            renderer.FillRect(new Rect(rect.X + inset, rect.Y + (i * strip), width, strip), color);
            renderer.FillRect(new Rect(rect.X + inset, rect.YMax - ((i + 1) * strip), width, strip), color);
        }

        renderer.FillRect(new Rect(rect.X, rect.Y + radius, rect.Width, rect.Height - (2 * radius)), color);
    }
}
