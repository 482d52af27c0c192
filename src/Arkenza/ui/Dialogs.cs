using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Ui;

/// <summary>A yes/no question: its text, the caption keys of both answers, and the answer once given.</summary>
public sealed partial class ConfirmModel(string text, string yesKey, string noKey) : ObservableObject
{
    private readonly TaskCompletionSource<bool> answer = new();

    public string Text { get; } = text;

    public string YesKey { get; } = yesKey;

    public string NoKey { get; } = noKey;

    /// <summary>True only when "yes" was pressed; false for "no", Escape, a tap beside it or the dialog taken away.</summary>
    public Task<bool> Answer => answer.Task;

    /// <summary>Runs when an answer button closes the dialog.</summary>
    public Action? Close { get; set; }

    [RelayCommand]
    private void Yes() => Give(true);

    [RelayCommand]
    private void No() => Give(false);

    public void Give(bool yes)
    {
        Close?.Invoke();
        answer.TrySetResult(yes);
    }

    public void Dismiss() => answer.TrySetResult(false);
}

/// <summary>A choice among captions: the title, one option per caption, and the index chosen (null when dismissed).</summary>
public sealed partial class ChooseModel : ObservableObject
{
    private readonly TaskCompletionSource<int?> answer = new();

    public ChooseModel(string title, IReadOnlyList<string> options)
    {
        Title = title;
        Options = [.. options.Select((text, i) => new ChoiceOption(this, i, text))];
    }

    public string Title { get; }

    public IReadOnlyList<ChoiceOption> Options { get; }

    public Task<int?> Answer => answer.Task;

    public Action? Close { get; set; }

    [RelayCommand]
    private void Cancel() => Give(null);

    public void Give(int? index)
    {
        Close?.Invoke();
        answer.TrySetResult(index);
    }

    public void Dismiss() => answer.TrySetResult(null);
}

/// <summary>One option of a choice; its name lets the keyboard and the tests find it.</summary>
public sealed partial class ChoiceOption(ChooseModel owner, int index, string text)
{
    public int Index { get; } = index;

    public string Text { get; } = text;

    public string Name => $"Opcion{Index}";

    [RelayCommand]
    private void Pick() => owner.Give(Index);
}
