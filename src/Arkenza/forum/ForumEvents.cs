using Avalonia.Interactivity;

namespace Arkenza.Forum;

/// <summary>A tap inside a row or item, bubbling up to the forum screen, which acts on it.</summary>
public sealed class ForumTapEventArgs(RoutedEvent routedEvent, object item) : RoutedEventArgs(routedEvent)
{
    /// <summary>The row's or item's model.</summary>
    public object Item { get; } = item;
}

/// <summary>The taps the forum's rows and items report to the screen.</summary>
public static class ForumEvents
{
    /// <summary>A topic row, a category row or a reply button was tapped.</summary>
    public static readonly RoutedEvent<ForumTapEventArgs> Open =
        RoutedEvent.Register<ForumTapEventArgs>("ForumOpen", RoutingStrategies.Bubble, typeof(ForumEvents));
}
