using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Input;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>
/// Proves a phone by a code the backend sends by SMS. The same panel serves the login screen (after a registration)
/// and the main scene (before the surveys); each owner decides what a verified phone leads to.
/// </summary>
public sealed partial class PhoneVerification : UserControl
{
    public PhoneVerification()
    {
        InitializeComponent();
        Model = null!;
    }

    /// <param name="whileWaiting">Runs the work with the owner's full-screen wait panel up.</param>
    public PhoneVerification(SessionApi api, Func<Func<Task>, Task> whileWaiting, Texts texts, ILogger log)
        : this(new PhoneVerificationModel(api, whileWaiting, texts, log), texts)
    {
    }

    public PhoneVerification(PhoneVerificationModel model, Texts texts)
    {
        InitializeComponent();
        Model = model;
        DataContext = model;
        model.CodeAsked += () => inputCodigo.Focus();
        inputCodigo.KeyDown += (_, e) =>
        {
            if (e.Key == Key.Enter) model.VerifyCommand.Execute(null);
        };
        texts.Follow(this, model.FollowLanguage);
    }

    public PhoneVerificationModel Model { get; }

    /// <summary>The code was right: the phone is verified.</summary>
    public event Action? Verified
    {
        add => Model.Verified += value;
        remove => Model.Verified -= value;
    }

    /// <summary>The user left the panel.</summary>
    public event Action? Closed
    {
        add => Model.Closed += value;
        remove => Model.Closed -= value;
    }

    public bool NoticeShown => Model.NoticeShown;

    /// <summary>Whether the panel is open (a notice may stay after it closes).</summary>
    public bool IsOpen => Model.IsOpen;

    /// <inheritdoc cref="PhoneVerificationModel.Open"/>
    public void Open(string number) => Model.Open(number);

    /// <inheritdoc cref="PhoneVerificationModel.Back"/>
    public void Back() => Model.Back();

    public bool CloseNotice() => Model.CloseNotice();
}
