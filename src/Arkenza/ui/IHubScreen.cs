namespace Arkenza.Ui;

/// <summary>Why the hub shows a screen: the button pressed, its argument, and an item to open (0 for none).</summary>
public sealed record Opening(string Button, string Argument = "", int ItemId = 0)
{
    /// <summary>True on the screen's first opening, right after it was made.</summary>
    public bool First { get; init; }
}

/// <summary>A feature screen that the hub opens by button name; it loads what the opening asks for.</summary>
public interface IHubScreen
{
    /// <summary>Called each time the hub shows the screen, the first time right after creating it.</summary>
    void Opened(Opening opening);

    /// <summary>Called when the hub hides the screen; it may let go of what it rebuilds cheaply, keeping its state.</summary>
    void Hidden()
    {
    }
}
