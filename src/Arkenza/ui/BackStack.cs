namespace Arkenza.Ui;

/// <summary>
/// The layers open above a screen (pop-ups, sub-views, screens), innermost last. Escape and the back buttons
/// close the innermost one; a layer may give Escape (the device's Back key) a way of its own.
/// </summary>
public sealed class BackStack
{
    private readonly List<Layer> layers = [];

    public int Count => layers.Count;

    /// <summary>
    /// Opens a layer; disposing the handle removes it without running its close action. <paramref name="backKey"/>,
    /// when given, is what Escape does in place of <paramref name="close"/>, for the views whose back button and
    /// Back key part ways.
    /// </summary>
    public IDisposable Push(string name, Action close, Action? backKey = null)
    {
        var layer = new Layer(this, name, close, backKey ?? close);
        layers.Add(layer);
        return layer;
    }

    /// <summary>Closes the innermost layer as a back button does. False when nothing was open.</summary>
    public bool Pop() => Pop(key: false);

    /// <summary>Closes the innermost layer as Escape does. False when nothing was open.</summary>
    public bool PopKey() => Pop(key: true);

    private bool Pop(bool key)
    {
        if (layers.Count == 0) return false;
        var top = layers[^1];
        layers.RemoveAt(layers.Count - 1);
        (key ? top.BackKey : top.Close)();
        return true;
    }

    public string? Top => layers.Count > 0 ? layers[^1].Name : null;

    public void Clear() => layers.Clear();

    private sealed class Layer(BackStack owner, string name, Action close, Action backKey) : IDisposable
    {
        public string Name { get; } = name;

        public Action Close { get; } = close;

        public Action BackKey { get; } = backKey;

        public void Dispose() => owner.layers.Remove(this);
    }
}
