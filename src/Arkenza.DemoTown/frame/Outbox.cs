/*
 * Keeps each outgoing message in memory first, then passes a line to the console callback if there
 * is one, and lastly writes it to the folder when one was given, adding an .eml file if raw bytes
 * came along.
 */
using System.Collections.Concurrent;

namespace Arkenza.DemoTown;

/// <summary>Messages the town "sent" (SMS codes, mails): on its console, in its outbox folder and here for tests.</summary>
public sealed class Outbox(string? folder, Action<string>? console)
{
    private readonly ConcurrentQueue<OutboxItem> items = new();

    public IReadOnlyList<OutboxItem> Items => items.ToArray();

    public void Add(string kind, string to, string text, byte[]? raw = null)
    {
        var item = new OutboxItem(kind, to, text, DateTimeOffset.UtcNow, raw);
        items.Enqueue(item);
        console?.Invoke($"demo town {kind} to {to}: {text}");
        if (folder is null) return;
        Directory.CreateDirectory(folder);
        // The stamp takes 19 characters, so a three-letter kind leaves 16 GUID digits within the
        // 40, which keep apart names made in the same millisecond.
        var name = $"{item.At:yyyyMMdd-HHmmss-fff}-{kind}-{Guid.NewGuid():N}"[..40];
        File.WriteAllText(Path.Combine(folder, name + ".txt"), $"To: {to}\n\n{text}\n");
        if (raw is not null) File.WriteAllBytes(Path.Combine(folder, name + ".eml"), raw);
    }
}

public sealed record OutboxItem(string Kind, string To, string Text, DateTimeOffset At, byte[]? Raw);
