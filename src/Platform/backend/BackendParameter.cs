namespace Platform.Backend;

/// <summary>The kinds of value the backend suite's analytics takes.</summary>
public enum BackendParameterKind
{
    Integer,
    Floating,
    Text,
}

/// <summary>One parameter of a backend analytics event: an integer, a floating-point number or a text.</summary>
public readonly record struct BackendParameter
{
    private BackendParameter(string name, BackendParameterKind kind, long integer, double floating, string? text)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        Integer = integer;
        Floating = floating;
        Text = text;
    }

    public string Name { get; }

    public BackendParameterKind Kind { get; }

    public long Integer { get; }

    public double Floating { get; }

    public string? Text { get; }

    public static BackendParameter Of(string name, long value) => new(name, BackendParameterKind.Integer, value, 0, null);

    public static BackendParameter Of(string name, double value) => new(name, BackendParameterKind.Floating, 0, value, null);

    public static BackendParameter Of(string name, string value) =>
        new(name, BackendParameterKind.Text, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));
}
