using Arkenza.Ui;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>
/// The phone check's state: the number, the code, which step shows and the notice on top. The owner decides what a
/// verified phone leads to.
/// </summary>
public sealed partial class PhoneVerificationModel : ObservableObject
{
    private readonly SessionApi api;
    private readonly Func<Func<Task>, Task> whileWaiting;
    private readonly Texts texts;
    private readonly ILogger log;
    private bool busy;

    /// <param name="whileWaiting">Runs the work with the owner's full-screen wait panel up.</param>
    public PhoneVerificationModel(SessionApi api, Func<Func<Task>, Task> whileWaiting, Texts texts, ILogger log)
    {
        this.api = api;
        this.whileWaiting = whileWaiting;
        this.texts = texts;
        this.log = log;
    }

    /// <summary>The code was right: the phone is verified.</summary>
    public event Action? Verified;

    /// <summary>The user left the panel.</summary>
    public event Action? Closed;

    /// <summary>The SMS went out: the code is to be typed next.</summary>
    public event Action? CodeAsked;

    [ObservableProperty] public partial string Prefix { get; set; } = "34";

    [ObservableProperty] public partial string Number { get; set; } = "";

    [ObservableProperty] public partial string Code { get; set; } = "";

    /// <summary>Whether the panel is open (a notice may stay after it closes).</summary>
    [ObservableProperty] public partial bool IsOpen { get; private set; }

    /// <summary>The SMS was sent: the code field and its button replace the send button.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(SendShown))]
    public partial bool CodeShown { get; private set; }

    public bool SendShown => !CodeShown;

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(NoticeShown), nameof(NoticeText))]
    public partial string? NoticeKey { get; private set; }

    public bool NoticeShown => NoticeKey is not null;

    public string NoticeText => NoticeKey is null ? "" : texts[NoticeKey];

    /// <summary>Shows the panel at number entry, with <paramref name="number"/> in the number field. The prefix stays.</summary>
    public void Open(string number)
    {
        Number = number;
        Code = "";
        CodeShown = false;
        NoticeKey = null;
        IsOpen = true;
    }

    /// <summary>One step back: an open notice closes first, then the panel itself.</summary>
    [RelayCommand]
    public void Back()
    {
        if (CloseNotice()) return;
        IsOpen = false;
        Closed?.Invoke();
    }

    /// <summary>Closes the panel and its notice without telling the owner, who took the user elsewhere.</summary>
    public void Dismiss()
    {
        NoticeKey = null;
        IsOpen = false;
    }

    public bool CloseNotice()
    {
        if (NoticeKey is null) return false;
        NoticeKey = null;
        return true;
    }

    [RelayCommand]
    private void DismissNotice() => CloseNotice();

    public void FollowLanguage() => OnPropertyChanged(nameof(NoticeText));

    [RelayCommand]
    private async Task Send()
    {
        if (busy) return;
        busy = true;
        try
        {
            await whileWaiting(async () =>
            {
                var answer = await api.SendSms(Prefix, Number);
                if (answer.Failed)
                {
                    NoticeKey = "avisoFallo";
                    return;
                }
                switch (SessionRules.ReadSmsSent(SessionRules.SmsClean(answer.Value)))
                {
                    case SmsSent.Sent:
                        CodeShown = true;
                        NoticeKey = "avisoEnviado";
                        CodeAsked?.Invoke();
                        break;
                    case SmsSent.AlreadyVerified or SmsSent.InUse:
                        NoticeKey = "avisoEnUso";
                        break;
                    default:
                        // An answer the backend never gives: say so, and let the user ask again.
                        NoticeKey = "avisoFallo";
                        break;
                }
            });
        }
        finally
        {
            busy = false;
        }
    }

    [RelayCommand]
    private async Task Verify()
    {
        if (busy) return;
        busy = true;
        try
        {
            await whileWaiting(async () =>
            {
                var answer = await api.VerifySms(Prefix, Number, Code);
                if (answer.Failed)
                {
                    log.LogWarning("The code check failed: {Detail}", answer.Detail);
                    NoticeKey = "avisoFallo";
                    return;
                }
                if (!SessionRules.SmsClean(answer.Value).Contains("zuzena", StringComparison.Ordinal))
                {
                    NoticeKey = "avisoCodigoMal";
                    return;
                }
                IsOpen = false;
                NoticeKey = "avisoVerificado";
                Verified?.Invoke();
            });
        }
        finally
        {
            busy = false;
        }
    }
}
