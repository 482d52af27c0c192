/*
 * Stands in for the hub when a test hosts a screen without the rest of the app. Notices, links,
 * clicks, prompts and trips home are only recorded, and questions are answered at once with yes or
 * option 0, so no dialog holds a test up.
 */
using Arkenza.Ui;

namespace Arkenza.Tests.Agenda;

/// <summary>A hub that records what screens ask of it.</summary>
public sealed class TestHub(Texts texts) : IHub
{
    public BackStack Back { get; } = new();

    public Texts Texts { get; } = texts;

    public List<string> Notices { get; } = [];

    public List<string> Links { get; } = [];

    public List<string> Clicks { get; } = [];

    public int HomeCount { get; private set; }

    public int Waiting { get; private set; }

    public async Task<T> WhileWaiting<T>(Task<T> work, bool small = false)
    {
        // Raised before the await and lowered in the finally block, so a failing task still gives
        // its count back, and overlapping waits add up.
        Waiting++;
        try { return await work; }
        finally { Waiting--; }
    }

    public void Notice(string text) => Notices.Add(text);

    public Task<bool> Confirm(string text) => Task.FromResult(true);

    public Task<int?> Choose(string title, IReadOnlyList<string> options) => Task.FromResult<int?>(0);

    public bool OpenLink(string address)
    {
        // A refused address leaves Links untouched; an accepted one is recorded as TryNormalise
        // returns it.
        if (!LinkRules.TryNormalise(address, out var link)) return false;
        Links.Add(link);
        return true;
    }

    public void OnClick(string buttonName, string argument = "") => Clicks.Add(buttonName);

    public bool IsGuest { get; init; }

    public int Prompts { get; private set; }

    public void ShowRegistrationPrompt() => Prompts++;

    public AgentFilter Filter { get; } = new();

    public Task LoadFilter(IEnumerable<string> codes)
    {
        Filter.Reset(codes);
        return Task.CompletedTask;
    }

    public Task ShowFilter() => Task.CompletedTask;

    public void GoHome()
    {
        HomeCount++;
        Back.Clear();
    }
}
