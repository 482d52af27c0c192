using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Animation;
using Avalonia.Controls;
using Avalonia.Media;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Maps;

/// <summary>A column of the day table as shown: hour, icon and temperature.</summary>
public sealed record DayColumn(string Hour, MaterialIconKind Kind, string Temperature);

/// <summary>A row of the day table as shown.</summary>
public sealed record DayRowView(string Day, IReadOnlyList<DayColumn> Columns);

/// <summary>
/// The town's weather: the conditions and forecast cards with the twelve-hour dial on one page, the next days on
/// the other, and a settings page that slides over both.
/// </summary>
public sealed partial class Tiempo : UserControl, IHubScreen
{
    private readonly MapsContext ctx;
    private readonly WeatherSettings settings;
    private readonly LatestLoad request = new();
    private WeatherData? shown;
    private int low, high;
    private IDisposable? settingsLayer;
    private bool settingsShown;
    // The language list's choice: the stored index at the first opening, then the user's pick.
    private int languageShown;
    // Set while the stored settings are put into the switches, so that doing so stores and refreshes nothing.
    private bool filling;
    // The next city request goes out even with no city set (a language change asks so).
    private bool evenWithoutCity;

    public Tiempo()
    {
        InitializeComponent();
        ctx = null!;
        settings = null!;
        ForecastCommand = new AsyncRelayCommand<bool>(withPosition => withPosition ? Refresh() : City());
    }

    public Tiempo(MapsContext ctx) : this()
    {
        this.ctx = ctx;
        settings = new WeatherSettings(ctx.Preferences, ctx.Api.Settings.WeatherLegacyKey);
        bAtras.Click += (_, _) => { if (settingsShown) CloseSettings(); else ctx.Hub.GoHome(); };
        bPorHoras.Click += (_, _) => OnClick("bPorHoras");
        bSemana.Click += (_, _) => OnClick("bSemana");
        bAjustesTiempo.Click += (_, _) => ScrollToPrefs();
        bVolverTiempo.Click += (_, _) => CloseSettings();
        toggleTemp.IsCheckedChanged += (_, _) => OnCelsiusClicked();
        toggleGPS.IsCheckedChanged += (_, _) =>
        {
            ShowLocationService();
            AllowGPS(toggleGPS.IsChecked == true);
        };
        language.Click += (_, _) => ChooseLanguage().Forget();
        PanelOndo.PageChanged += (_, _) => ShowTabs();
        ctx.Hub.Texts.Follow(this, () =>
        {
            ShowLanguage();
            if (shown is not null) Render(shown);
        });
        SizeChanged += (_, _) => PlaceSettings(animate: false);
        PlaceSettings(animate: false);
        ShowTabs();
    }

    /// <summary>The page shown: 0 by hours, 1 the week.</summary>
    public int Page => PanelOndo.CurrentPage;

    public bool SettingsShown => settingsShown;

    public WeatherSettings Settings => settings;

    /// <summary>
    /// The forecast load: the city alone (false) or, with the location switch on, the position's conditions first
    /// (true). Whoever waits for the screen to settle awaits its <see cref="IAsyncRelayCommand.ExecutionTask"/>.
    /// </summary>
    public IAsyncRelayCommand<bool> ForecastCommand { get; }

    public weatherConditions WeatherConditions { get; private set; } = new();

    /// <summary>How long the wait panel of the first opening stays, whatever the forecast does.</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// First opening: the wait panel for <see cref="StartWait"/>, the stored settings, then the city forecast,
    /// whatever the location switch says.
    /// </summary>
    public Task Open()
    {
        ctx.Hub.WhileWaiting(StartWaitOver()).Forget();
        settings.Load(ctx.User.idioma);
        filling = true;
        toggleTemp.IsChecked = settings.Celsius;
        toggleGPS.IsChecked = settings.UseLocation;
        filling = false;
        locationText.Text = ctx.User.apiTiempoNombre;
        API_Key2.Text = settings.Key;
        languageShown = settings.Language;
        ShowLanguage();
        ShowLocationService();
        PlaceSettings(animate: false);
        return ForecastCommand.ExecuteAsync(false);
    }

    private async Task<bool> StartWaitOver()
    {
        await Task.Delay(StartWait, ctx.Time);
        return true;
    }

    /// <summary>
    /// The language changed: the city forecast is asked again, and shown in the new language. This one request
    /// goes out even with no city set, with an empty id.
    /// </summary>
    public void LanguageChanged()
    {
        evenWithoutCity = true;
        ForecastCommand.ExecuteAsync(false).Forget();
    }

    /// <summary>
    /// Every opening. Leaving by another way than Back (a notification, the side menu) drops the hub's layers;
    /// a settings page left open stays where it was and gets its layer again, so Back still closes it.
    /// </summary>
    public void Opened(Opening opening)
    {
        settingsLayer?.Dispose();
        settingsLayer = settingsShown ? SettingsLayer() : null;
    }

    /// <summary>The tab buttons: only the part of the name before the first "-" counts.</summary>
    public void OnClick(string name)
    {
        switch (name.Split('-')[0])
        {
            case "bPorHoras":
                PanelOndo.SetPage(0);
                break;
            case "bSemana":
                PanelOndo.SetPage(1);
                break;
        }
        ShowTabs();
    }

    /// <summary>
    /// Slides the settings page in; its back arrow slides it out, saving and refreshing. The
    /// Back key leaves for the home at once, saving and asking nothing; the page stays where it was.
    /// </summary>
    public void ScrollToPrefs()
    {
        if (settingsShown) return;
        settingsShown = true;
        settingsLayer = SettingsLayer();
        PlaceSettings(animate: true);
    }

    private IDisposable SettingsLayer() => ctx.Hub.Back.Push("maps-weather-settings", ScrollToMain, () =>
    {
        settingsLayer = null;
        ctx.Hub.GoHome();
    });

    /// <summary>The settings page's own way out, whatever layers the hub holds by now.</summary>
    private void CloseSettings()
    {
        settingsLayer?.Dispose();
        ScrollToMain();
    }

    private void ScrollToMain()
    {
        settingsLayer = null;
        settingsShown = false;
        settings.Key = API_Key2.Text ?? "";
        if (!settings.Save(ctx.User.idioma)) ctx.Hub.Notice(ctx.Text("lblAjustesNoGuardados"));
        PlaceSettings(animate: true);
        ForecastCommand.ExecuteAsync(true).Forget();
    }

    /// <summary>
    /// The older service's language list, by name in the app's language. What is picked stays shown, also after
    /// the page is left: leaving stores the app's own language whatever the list shows, and only the next start
    /// sets the list from what is stored.
    /// </summary>
    private async Task ChooseLanguage()
    {
        var order = WeatherSettings.Ordered(ctx.Text, ctx.Hub.Texts.Language);
        var chosen = await ctx.Hub.Choose(ctx.Text("lblIdiomaTiempo"), [.. order.Select(i => WeatherSettings.Option(i, ctx.Text))]);
        if (chosen is not { } at) return;
        languageShown = order[at];
        ShowLanguage();
    }

    private void ShowLanguage() => language.Text = WeatherSettings.Option(languageShown, ctx.Text);

    /// <summary>The key and the language of the location's service show only while the location switch is on.</summary>
    private void ShowLocationService() => panelServicioUbicacion.IsVisible = toggleGPS.IsChecked == true;

    /// <summary>The temperature switch is stored at each press; the forecast stays metric whatever it says.</summary>
    private void OnCelsiusClicked()
    {
        if (filling) return;
        settings.Celsius = toggleTemp.IsChecked == true;
        if (!settings.StoreTemperature()) ctx.Hub.Notice(ctx.Text("lblAjustesNoGuardados"));
    }

    /// <summary>The location switch is stored at each press and the forecast asked again the way it now says.</summary>
    private void AllowGPS(bool allow)
    {
        if (filling) return;
        settings.UseLocation = allow;
        if (!settings.StoreLocation()) ctx.Hub.Notice(ctx.Text("lblAjustesNoGuardados"));
        ForecastCommand.ExecuteAsync(true).Forget();
    }

    /// <summary>
    /// A refresh the way the location switch says: on, the older service is asked at the device's position, in the
    /// app's language whatever the list shows (its answer shows nothing, and the screen keeps what it has); off,
    /// the city forecast.
    /// </summary>
    private async Task Refresh()
    {
        if (!settings.UseLocation)
        {
            await City();
            return;
        }
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var position = await ctx.Position.Current(wait.Token);
        if (position is { } p && (p.Latitude != 0 || p.Longitude != 0))
            await ctx.Api.LegacyConditions(settings.Key, WeatherSettings.Code(WeatherSettings.LanguageFor(ctx.User.idioma)), p.Latitude, p.Longitude, wait.Token);
    }

    private async Task City()
    {
        var anyway = evenWithoutCity;
        evenWithoutCity = false;
        var noCity = ctx.User.apiTiempoPueblo.Length == 0;
        if (noCity) Status("lblSinCiudad");
        if (noCity && !anyway) return;
        var mine = request.Start();
        // No wait panel: only the first opening shows one, for its own time.
        var answer = await ctx.Api.Forecast(mine.Token);
        if (!mine.IsCurrent || answer.Failure == Failure.Cancelled) return;
        // Without a city the screen already says why it has no forecast.
        if (answer.Failed && noCity) return;
        if (answer.Failed)
        {
            if (shown is null) Status("lblSinTiempo");
            ctx.Hub.Notice(ctx.Text("lblSinTiempo"));
            return;
        }
        Render(answer.Value);
    }

    /// <summary>Fills every display from one answer, in the language of the moment; rows are replaced, never stacked.</summary>
    private void Render(WeatherData data)
    {
        shown = data;
        StatusText.IsVisible = false;
        PanelOndo.IsVisible = true;
        var days = WeatherRules.Days(data.list, low, high);
        (low, high) = (days.Low, days.High);
        var c = WeatherConditions = WeatherRules.Conditions(data, ctx.User.apiTiempoNombre, days, ctx.Hub.Texts.Language);
        Location.Text = c.location;
        Temperature.Text = c.temp_c;
        TempUnit.Text = "°C";
        FeelsLike.Text = c.feelsLike_c + "°C";
        Condition.Text = c.condition;
        HighTemp.Text = c.tempHigh_c;
        LowTemp.Text = c.tempLow_c;
        ForecastLocation.Text = c.location;
        observation_time.Text = c.observation_time;
        Icon.Kind = Kind(WeatherRules.CardIcon(c.icon));
        ForecastTemperature.Text = c.temp_c;
        ForecastTempUnit.Text = "°C";
        forecastScrollContent.ItemsSource = days.Rows
            .Select(r => new DayRowView(r.Day, r.Icons.Select((icon, k) => new DayColumn(r.Hours[k], Kind(icon), r.Temperatures[k])).ToList()))
            .ToList();
        foreach (var position in new[] { Icon_0, Icon_3, Icon_6, Icon_9 }) position.Children.Clear();
        foreach (var slot in WeatherRules.Dial(data.list))
        {
            var target = slot.Position switch { 0 => Icon_0, 3 => Icon_3, 6 => Icon_6, _ => Icon_9 };
            target.Children.Clear();
            // A late answer may land while the screen is off the window, where no theme resource resolves yet:
            // the icon follows the theme's brush once it is shown.
            var dial = new MaterialIcon { Kind = Kind(slot.Icon), Width = 32, Height = 32 };
            dial.Bind(MaterialIcon.ForegroundProperty, dial.GetResourceObservable("Primary"));
            target.Children.Add(dial);
            target.Children.Add(new TextBlock { Text = slot.Time, FontSize = 13, HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Center });
        }
    }

    /// <summary>The picture names of the forecast, drawn with the app's icon set.</summary>
    public static MaterialIconKind Kind(string picture) => picture switch
    {
        "weather/nt_sunny" => MaterialIconKind.WeatherSunny,
        "weather/mostlysunny" => MaterialIconKind.WeatherPartlyCloudy,
        "weather/cloudy" => MaterialIconKind.WeatherCloudy,
        "weather/fog" => MaterialIconKind.WeatherFog,
        "weather/nt_rain" => MaterialIconKind.WeatherPouring,
        "weather/nt_chancerain" => MaterialIconKind.WeatherRainy,
        "weather/tstorms" => MaterialIconKind.WeatherLightningRainy,
        "weather/snow" => MaterialIconKind.WeatherSnowy,
        // "na": the service named a sky the app has no picture for.
        _ => MaterialIconKind.CloudQuestion,
    };

    private void ShowTabs()
    {
        bPorHoras.IsChecked = PanelOndo.CurrentPage == 0;
        bSemana.IsChecked = PanelOndo.CurrentPage == 1;
    }

    /// <summary>The settings page lies at one of two fixed places: over the screen, or just below it.</summary>
    private void PlaceSettings(bool animate)
    {
        if (Ajustes.RenderTransform is not TranslateTransform move) return;
        move.Transitions = animate ? [new DoubleTransition { Property = TranslateTransform.YProperty, Duration = TimeSpan.FromSeconds(0.4) }] : null;
        move.Y = settingsShown ? 0 : Math.Max(Bounds.Height, 2000);
        Ajustes.IsHitTestVisible = settingsShown;
    }

    private void Status(string text)
    {
        StatusText.Bind(TextBlock.TextProperty, StatusText.GetResourceObservable(text));
        StatusText.IsVisible = true;
        PanelOndo.IsVisible = false;
    }
}
