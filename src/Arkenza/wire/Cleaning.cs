namespace Arkenza.Wire;

/// <summary>
/// A named list of text repairs for the backend's answers. Each step acts on one string value once envelope
/// and lists have been read.
/// </summary>
public sealed class Cleaning(string name, params Func<string, string>[] steps)
{
    public string Name { get; } = name;

    public IReadOnlyList<Func<string, string>> Steps { get; } = steps;

    /// <summary>No repairs: values as the backend wrote them.</summary>
    public static readonly Cleaning None = new("none");

    public string Apply(string value)
    {
        foreach (var step in Steps) value = step(value);
        return value;
    }

    /// <summary>The text of a list written inside <c>d</c>, before it is parsed.</summary>
    public string Unwrap(string inner) => inner;

    public override string ToString() => Name;
}
