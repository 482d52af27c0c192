using Arkenza.Ui;

namespace Arkenza.Messaging;

/// <summary>
/// A sub-view or pop-up on the hub's Back stack. Escape, the back arrow and the screen's own closing all run the
/// same closing steps, once.
/// </summary>
internal sealed class ViewLayer : IDisposable
{
    private readonly Action close;
    private IDisposable? entry;
    private bool closed;

    private ViewLayer(Action close) => this.close = close;

    public static IDisposable Push(BackStack back, string name, Action close)
    {
        var layer = new ViewLayer(close);
        layer.entry = back.Push(name, layer.Dispose);
        return layer;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        entry?.Dispose();
        close();
    }
}
