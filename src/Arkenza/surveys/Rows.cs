using System.ComponentModel;
using System.Runtime.CompilerServices;
using Avalonia.Controls;
using Avalonia.Media;
using Avalonia.Media.Immutable;

namespace Arkenza.Surveys;

/// <summary>A row whose look follows the answers; views bind to it.</summary>
public abstract class Bindable : INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;

    protected void Set<T>(ref T field, T value, [CallerMemberName] string name = "", params string[] also)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
        foreach (var other in also) PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(other));
    }
}

/// <summary>Colours of the survey screen: a survey's own colour, the theme's grey when it cannot be read.</summary>
public static class Swatches
{
    public static Color Unreadable => Theme("DisabledColor");

    public static Color Of(string hex) => SurveyRules.Colour(hex) ?? Unreadable;

    public static IBrush Brush(string hex) => new ImmutableSolidColorBrush(Of(hex));

    /// <summary>A colour of the app's theme by its key.</summary>
    public static Color Theme(string key) =>
        Avalonia.Application.Current?.TryFindResource(key, out var value) == true && value is Color colour ? colour : default;
}

/// <summary>A survey as its list row shows it.</summary>
public sealed class SurveyRowData(ItemEncuesta survey, int answer, int index) : Bindable
{
    private string agentLabel = "";
    private string endText = "";

    public ItemEncuesta Survey { get; } = survey;

    /// <summary>The source the survey came from (its page in per-agent mode).</summary>
    public int Answer { get; } = answer;

    /// <summary>The survey's place in its source's answer, shown or not.</summary>
    public int Index { get; } = index;

    /// <summary>"bEncuesta-" index "-" answer "-1-" agent code (with "/" for "-"), or "-0-" for the town hall.</summary>
    public string Name => $"bEncuesta-{Index}-{Answer}-" + (Survey.codagente.Length > 0 ? "1-" + Survey.codagente.Replace('-', '/') : "0-");

    public string Title => Survey.nombre;

    /// <summary>The agent's name, or the town hall's, in unified mode; empty otherwise.</summary>
    public string AgentLabel { get => agentLabel; set => Set(ref agentLabel, value, nameof(AgentLabel), nameof(ShowAgent)); }

    public bool ShowAgent => AgentLabel.Length > 0;

    public string EndText { get => endText; set => Set(ref endText, value); }

    public IBrush Accent => Swatches.Brush(Survey.color);

    /// <summary>Shows and opens just what <paramref name="other"/> does: the same survey from the same place of the same source.</summary>
    public bool SameAs(SurveyRowData other) =>
        Answer == other.Answer && Index == other.Index && AgentLabel == other.AgentLabel && EndText == other.EndText
        && Ui.KeptRows.SameFields(Survey, other.Survey);
}

/// <summary>An option of kinds 1, 4 and 5.</summary>
public sealed class OptionRowData(int index, string name, string text, string colour) : Bindable
{
    private bool chosen;
    private string name = name;

    public int Index { get; } = index;

    public string Name { get => name; set => Set(ref name, value); }

    public string Text { get; } = text;

    public IBrush Swatch { get; } = Swatches.Brush(colour);

    public bool Chosen { get => chosen; set => Set(ref chosen, value); }
}

/// <summary>One star button of a strip.</summary>
public sealed class StarData(string name, int number) : Bindable
{
    private bool lit;
    private string tip = "";

    public string Name { get; } = name;

    public int Number { get; } = number;

    /// <summary>The number and the caption, as the tooltip and the accessible name say it.</summary>
    public string Tip { get => tip; set => Set(ref tip, value); }

    public bool Lit { get => lit; set => Set(ref lit, value); }
}

/// <summary>An item of kind 2 and its strip of stars.</summary>
public sealed class StarRowData(int index, string text, IReadOnlyList<StarData> stars)
{
    public int Index { get; } = index;

    public string Text { get; } = text;

    public IReadOnlyList<StarData> Stars { get; } = stars;

    public void Show(int rating)
    {
        foreach (var star in Stars) star.Lit = star.Number <= rating;
    }
}

/// <summary>A question of kind 3 with its three answers.</summary>
public sealed class YesNoRowData(int index, string text, int answer, int survey) : Bindable
{
    private string value = "";

    public int Index { get; } = index;

    public string Text { get; } = text;

    public string YesName => $"bSi-{Index}-{answer}-{survey}";

    public string NoName => $"bNo-{Index}-{answer}-{survey}";

    public string BlankName => $"bBlanco-{Index}-{answer}-{survey}";

    public string Value { get => value; set => Set(ref this.value, value, nameof(Value), nameof(IsYes), nameof(IsNo), nameof(IsBlank)); }

    public bool IsYes => Value == YesNoSurvey.Yes;

    public bool IsNo => Value == YesNoSurvey.No;

    public bool IsBlank => Value == YesNoSurvey.Blank;
}

/// <summary>A legend row of the charts: the option and its colour (the charts show the points and shares).</summary>
public sealed record LegendRowData(string Text, IBrush Swatch);

/// <summary>An item's average rating: the text and, per star, how much of it is filled (0 to 1).</summary>
public sealed record StarResultRowData(string Text, string Average, IReadOnlyList<double> Fills);

public sealed record YesNoResultRowData(string Text, string Yes, string No, string Blank);

/// <summary>A proposal with its points, as a bare number.</summary>
public sealed record ProposalResultRowData(string Text, string Points);
