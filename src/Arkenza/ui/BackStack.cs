namespace Arkenza.Ui;

/// <summary>
/// The layers open above a screen (pop-ups, sub-views, screens), innermost last. Escape and the back buttons
/// close the innermost one.
/// </summary>
public sealed class BackStack
{
    private readonly List<Layer> layers = [];

    public int Count => layers.Count;

    /// <summary>Opens a layer; disposing the handle removes it without running its close action.</summary>
    public IDisposable Push(string name, Action close)
    {
        var layer = new Layer(this, name, close);
        layers.Add(layer);
        return layer;
    }

    /// <summary>Closes the innermost layer. False when nothing was open.</summary>
    public bool Pop()
    {
        if (layers.Count == 0) return false;
        var top = layers[^1];
        layers.RemoveAt(layers.Count - 1);
        top.Close();
        return true;
    }

    public string? Top => layers.Count > 0 ? layers[^1].Name : null;

    public void Clear() => layers.Clear();

    private sealed class Layer(BackStack owner, string name, Action close) : IDisposable
    {
        public string Name { get; } = name;

        public void Close() => close();

        public void Dispose() => owner.layers.Remove(this);
    }
}
