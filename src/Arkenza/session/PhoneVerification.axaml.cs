using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>
/// Proves a phone by a code the backend sends by SMS. The same panel serves the login screen (after a registration)
/// and the main scene (before the surveys); each owner decides what a verified phone leads to.
/// </summary>
public sealed partial class PhoneVerification : UserControl
{
    private readonly SessionApi api = null!;
    private readonly Func<Func<Task>, Task> whileWaiting = null!;
    private readonly ILogger log = null!;
    private bool busy;

    public PhoneVerification()
    {
        InitializeComponent();
    }

    /// <param name="whileWaiting">Runs the work with the owner's full-screen wait panel up.</param>
    public PhoneVerification(SessionApi api, Func<Func<Task>, Task> whileWaiting, ILogger log) : this()
    {
        this.api = api;
        this.whileWaiting = whileWaiting;
        this.log = log;
        bEnviarSMS.Click += (_, _) => Send().Forget();
        bVerificar.Click += (_, _) => Verify().Forget();
        bCerrarAviso.Click += (_, _) => CloseNotice();
        bAtrasVerificar.Click += (_, _) => Back();
        inputCodigo.KeyDown += (_, e) =>
        {
            if (e.Key == Avalonia.Input.Key.Enter) Verify().Forget();
        };
    }

    /// <summary>The code was right: the phone is verified.</summary>
    public event Action? Verified;

    /// <summary>The user left the panel.</summary>
    public event Action? Closed;

    public bool NoticeShown => panelAvisoVerificar.IsVisible;

    /// <summary>Whether the panel is open (a notice may stay after it closes).</summary>
    public bool IsOpen => contenidoVerificar.IsVisible;

    /// <summary>Shows the panel at number entry, with <paramref name="number"/> in the number field. The prefix stays.</summary>
    public void Open(string number)
    {
        inputNumero.Text = number;
        inputCodigo.Text = "";
        envioSMS.IsVisible = true;
        grupoCodigo.IsVisible = false;
        controlVerificar.IsVisible = false;
        panelAvisoVerificar.IsVisible = false;
        contenidoVerificar.IsVisible = true;
    }

    /// <summary>One step back: an open notice closes first, then the panel itself.</summary>
    public void Back()
    {
        if (CloseNotice()) return;
        contenidoVerificar.IsVisible = false;
        Closed?.Invoke();
    }

    public bool CloseNotice()
    {
        if (!panelAvisoVerificar.IsVisible) return false;
        panelAvisoVerificar.IsVisible = false;
        return true;
    }

    private async Task Send()
    {
        if (busy) return;
        busy = true;
        try
        {
            await whileWaiting(async () =>
            {
                var answer = await api.SendSms(inputPrefijo.Text ?? "", inputNumero.Text ?? "");
                if (answer.Failed)
                {
                    Notice("avisoFallo");
                    return;
                }
                switch (SessionRules.ReadSmsSent(SessionRules.SmsClean(answer.Value)))
                {
                    case SmsSent.Sent:
                        envioSMS.IsVisible = false;
                        grupoCodigo.IsVisible = true;
                        controlVerificar.IsVisible = true;
                        Notice("avisoEnviado");
                        inputCodigo.Focus();
                        break;
                    case SmsSent.AlreadyVerified or SmsSent.InUse:
                        Notice("avisoEnUso");
                        break;
                    default:
                        // An answer the backend never gives: say so, and let the user ask again.
                        Notice("avisoFallo");
                        break;
                }
            });
        }
        finally
        {
            busy = false;
        }
    }

    private async Task Verify()
    {
        if (busy) return;
        busy = true;
        try
        {
            await whileWaiting(async () =>
            {
                var answer = await api.VerifySms(inputPrefijo.Text ?? "", inputNumero.Text ?? "", inputCodigo.Text ?? "");
                if (answer.Failed)
                {
                    log.LogWarning("The code check failed: {Detail}", answer.Detail);
                    Notice("avisoFallo");
                    return;
                }
                if (!SessionRules.SmsClean(answer.Value).Contains("zuzena", StringComparison.Ordinal))
                {
                    Notice("avisoCodigoMal");
                    return;
                }
                contenidoVerificar.IsVisible = false;
                Notice("avisoVerificado");
                Verified?.Invoke();
            });
        }
        finally
        {
            busy = false;
        }
    }

    private void Notice(string key)
    {
        textoAviso.Bind(TextBlock.TextProperty, textoAviso.GetResourceObservable(key));
        panelAvisoVerificar.IsVisible = true;
    }
}
