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

    /// <param name="backKey">What Escape does after the closing steps, where the Back key goes further than the back arrow.</param>
    public static IDisposable Push(BackStack back, string name, Action close, Action? backKey = null)
    {
        var layer = new ViewLayer(close);
        layer.entry = back.Push(name, layer.Dispose, backKey is null ? null : () =>
        {
            layer.Dispose();
            backKey();
        });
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
