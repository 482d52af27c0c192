using System.ComponentModel;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Notices.Alerts;

/// <summary>One target group of the group pop-up.</summary>
public sealed class GroupChoice(int code, string name, bool chosen, Action<GroupChoice> changed) : INotifyPropertyChanged
{
    private bool isChosen = chosen;

    public int Code { get; } = code;

    public string Name { get; } = name;

    public string AutomationId => "grupo-" + Code;

    public bool Chosen
    {
        get => isChosen;
        set
        {
            if (isChosen == value) return;
            isChosen = value;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Chosen)));
            changed(this);
        }
    }

    public event PropertyChangedEventHandler? PropertyChanged;
}

/// <summary>
/// The alert form: both texts, the date and time it is dated, and its target groups. It opens empty or with one
/// alert, and acts only on the alert it opened. A failed save keeps everything typed. The two texts share one place
/// on the screen: the language chips choose which is shown, and switching keeps both.
/// </summary>
public sealed partial class AlertForm : UserControl
{
    private readonly NoticesContext context = null!;
    private readonly AlertsApi api = null!;
    private readonly List<int> chosen = [];
    private List<ItemCat> groups = [];
    private string? editing;
    private DateOnly date;
    private bool sending;
    // Each opening starts a new load: the answers of an earlier one are dropped.
    private readonly LatestLoad opening = new();
    private IDisposable? popupLayer;
    // The grid reopens on the month it showed last with the day picked last marked, whatever the form's reset.
    private readonly MonthMemory dates = new();

    public AlertForm() => InitializeComponent();

    public AlertForm(NoticesContext context) : this()
    {
        this.context = context;
        api = new AlertsApi(context.Backend, context.User);
        panelProgramatuOrdua.Back = context.Hub.Back;
        panelAviso.Time = context.Time;
        // The clock's dials always start at midnight; the field itself shows the alert's time.
        panelProgramatuOrdua.OpensAt = () => TimeSpan.Zero;
        Grid.DateSelected += (_, day) => PickDate(day);
        dates.Follow(Grid, () => calendarioRes.IsVisible);
        panelHizkuntzaBotoiak.Changed += ShowLanguage;
        textoES.TextChanged += (_, _) => Unmark();
        textoEU.TextChanged += (_, _) => Unmark();
    }

    /// <summary>Saved or deleted: the board reloads and shows its list.</summary>
    public event Action? Finished;

    /// <summary>The alert could not be opened: the board shows its list again.</summary>
    public event Action? Abandoned;

    /// <summary>The code of the alert opened, or null for a new one.</summary>
    public string? Editing => editing;

    public IReadOnlyList<int> ChosenGroups => chosen;

    public bool Sending => sending;

    /// <summary>The Spanish text is shown (else the Basque one).</summary>
    public bool SpanishShown => panelHizkuntzaBotoiak.Spanish;

    /// <summary>A new alert: empty texts, today and now.</summary>
    public Task OpenNew()
    {
        var ticket = Reset();
        ShowMode(newAlert: true);
        return LoadGroups(ticket, null);
    }

    /// <summary>An existing alert. When it cannot be read the form says so and gives up.</summary>
    public async Task OpenExisting(string codigo)
    {
        var ticket = Reset();
        ShowMode(newAlert: false);
        bUpdate.IsVisible = bEzabatu.IsVisible = false;
        var read = await context.Hub.WhileWaiting(api.Alert(codigo));
        if (!ticket.IsCurrent) return;
        if (read.Failed || read.Value.d.Count == 0)
        {
            context.Hub.Notice(context.Texts["avisoNoCargado"]);
            Abandoned?.Invoke();
            return;
        }
        var alert = read.Value.d[0];
        editing = alert.codigo;
        bUpdate.IsVisible = bEzabatu.IsVisible = true;
        textoES.Text = alert.nombre1;
        textoEU.Text = alert.nombre2;
        // The alert's groups stand until the group list has loaded, so a save meanwhile keeps them.
        chosen.AddRange(AlertRules.GroupCodes(alert.idTaldeak));
        GroupNames.Text = alert.taldeak.Length > 0 ? alert.taldeak + "," : "";
        await LoadGroups(ticket, alert);
    }

    private LatestLoad.Ticket Reset()
    {
        ClosePopup();
        panelAviso.Hide();
        editing = null;
        sending = false;
        chosen.Clear();
        groups = [];
        textoES.Text = "";
        textoEU.Text = "";
        Mark(false);
        // Each opening shows the text of the app's language first.
        panelHizkuntzaBotoiak.Choose(context.User.idioma == "1");
        GroupNames.Text = "";
        date = DateOnly.FromDateTime(context.Now);
        DateText.Text = AlertRules.ShowDate(date, context.User.idioma);
        var now = context.Now.TimeOfDay;
        panelProgramatuOrdua.Time = new TimeSpan(now.Hours, now.Minutes, 0);
        panelTaldea.IsVisible = context.User.Botones.grupos;
        bTaldea.IsEnabled = false;
        gruposFallo.IsVisible = false;
        return opening.Start();
    }

    private void ShowLanguage(bool spanish)
    {
        textoES.IsVisible = spanish;
        textoEU.IsVisible = !spanish;
    }

    // Both texts empty: both boxes are marked, since either one will do; the mark goes as soon as one holds a text.
    private void Mark(bool missing)
    {
        textoES.Classes.Set("invalid", missing);
        textoEU.Classes.Set("invalid", missing);
    }

    private void Unmark()
    {
        if ((textoES.Text ?? "").Length > 0 || (textoEU.Text ?? "").Length > 0) Mark(false);
    }

    private void ShowMode(bool newAlert)
    {
        FormTitle.Caption(TextBlock.TextProperty, newAlert ? "avisoNuevo" : "avisoEditar");
        bSortu.IsVisible = newAlert;
        bUpdate.IsVisible = bEzabatu.IsVisible = !newAlert;
    }

    private async Task LoadGroups(LatestLoad.Ticket ticket, ItemAviso? alert)
    {
        var read = await api.Groups(ticket.Token);
        if (!ticket.IsCurrent) return;
        if (read.Failed)
        {
            // The alert's groups stay as they were; the user learns why the groups cannot be chosen.
            gruposFallo.IsVisible = true;
            Tell("gruposNoCargados");
            return;
        }
        groups = read.Value.d;
        if (groups.Count == 0)
        {
            chosen.Clear();
            GroupNames.Text = context.User.idioma == "1" ? "No hay grupos" : "Ez dago talderik";
            return;
        }
        var preselected = alert is null ? [] : AlertRules.GroupCodes(alert.idTaldeak);
        chosen.Clear();
        chosen.AddRange(groups.Select(g => g.codigo).Where(preselected.Contains));
        bTaldea.IsEnabled = true;
        ShowGroupNames();
    }

    private void ShowGroupNames() => GroupNames.Text = AlertRules.GroupNames(chosen, groups);

    private void OnGroups(object? sender, RoutedEventArgs e)
    {
        containerTaldea.ItemsSource = groups.Select(g => new GroupChoice(g.codigo, g.nombre, chosen.Contains(g.codigo), Toggle)).ToList();
        OpenPopup(popUpTaldea, "alert-groups");
    }

    private void Toggle(GroupChoice group)
    {
        chosen.Remove(group.Code);
        if (group.Chosen) chosen.Add(group.Code);
        ShowGroupNames();
    }

    private void OnGroupsClose(object? sender, RoutedEventArgs e) => ClosePopup();

    private void OnDate(object? sender, RoutedEventArgs e)
    {
        Grid.Today = DateOnly.FromDateTime(context.Now);
        dates.Recall(Grid, Grid.Today.Value);
        OpenPopup(calendarioRes, "alert-date");
    }

    private void PickDate(DateOnly day)
    {
        date = day;
        DateText.Text = AlertRules.ShowDate(day, context.User.idioma);
        ClosePopup();
    }

    private void OpenPopup(Border popup, string name)
    {
        ClosePopup();
        popup.IsVisible = true;
        popupLayer = context.Hub.Back.Push(name, ClosePopup);
    }

    private void ClosePopup()
    {
        popupLayer?.Dispose();
        popupLayer = null;
        popUpTaldea.IsVisible = false;
        calendarioRes.IsVisible = false;
    }

    private AlertDraft Draft()
    {
        var time = panelProgramatuOrdua.Time ?? TimeSpan.Zero;
        return new AlertDraft(textoES.Text ?? "", textoEU.Text ?? "", AlertRules.Fecha(date, time), [.. chosen]);
    }

    // While the form is open its notices stand in its own row, above the save bar, for the notice's time.
    private void Tell(string key) => panelAviso.Show(context.Texts[key]).Forget();

    private void OnSave(object? sender, RoutedEventArgs e)
    {
        if (SaveCommand.CanExecute(null)) SaveCommand.Execute(null);
    }

    /// <summary>Creates or updates the alert; a second press while it is sent does nothing.</summary>
    [RelayCommand]
    public async Task Save()
    {
        if (sending) return;
        // The rights come first: without them the texts are not even looked at.
        if (!AlertRules.MayCreate(context.User))
        {
            Tell("avisoError");
            return;
        }
        var draft = Draft();
        if (draft.Spanish.Length == 0 && draft.Basque.Length == 0)
        {
            Mark(true);
            Tell("avisoFaltaTexto");
            return;
        }
        sending = true;
        try
        {
            var code = editing;
            var result = await context.Hub.WhileWaiting(code is null ? api.Insert(draft) : api.Update(code, draft), small: true);
            if (result.Failed) Tell("avisoError");
            else Finished?.Invoke();
        }
        finally
        {
            sending = false;
        }
    }

    private void OnDelete(object? sender, RoutedEventArgs e)
    {
        if (DeleteCommand.CanExecute(null)) DeleteCommand.Execute(null);
    }

    /// <summary>Deletes the alert opened, after the user confirms.</summary>
    [RelayCommand]
    public async Task Delete()
    {
        if (sending || editing is not { } code) return;
        sending = true;
        try
        {
            if (!await context.Hub.Confirm(context.Texts["avisoEzabatuGaldera"])) return;
            var result = await context.Hub.WhileWaiting(api.Delete(code, [.. chosen]), small: true);
            if (result.Failed) Tell("avisoError");
            else Finished?.Invoke();
        }
        finally
        {
            sending = false;
        }
    }
}
