using Arkenza.Ui;
using Microsoft.Extensions.Logging;

namespace Arkenza.Session;

/// <summary>
/// The check before the surveys: a user the backend wants verified proves a phone first. The hub places
/// <see cref="Panel"/> above its screens and calls <see cref="Check"/> for the surveys button.
/// </summary>
public sealed class SurveyGate
{
    private readonly SessionKit kit;
    private readonly UserData user;
    private readonly IHub hub;
    private readonly Action openSurveys;
    private readonly Action registrationPrompt;
    private IDisposable? layer;

    /// <param name="openSurveys">Opens the survey list.</param>
    /// <param name="registrationPrompt">Shows the guest the invitation to register.</param>
    public SurveyGate(SessionKit kit, UserData user, IHub hub, ILogger log, Action openSurveys, Action registrationPrompt)
    {
        this.kit = kit;
        this.user = user;
        this.hub = hub;
        this.openSurveys = openSurveys;
        this.registrationPrompt = registrationPrompt;
        Panel = new PhoneVerification(kit.Api, Wait, hub.Texts, log);
        Panel.Verified += () =>
        {
            Close();
            openSurveys();
        };
        Panel.Closed += () =>
        {
            Close();
            hub.GoHome();
        };
    }

    /// <summary>The verification panel, shared with the login screen's.</summary>
    public PhoneVerification Panel { get; }

    public async Task Check()
    {
        // The guest shares one account: it is invited to register instead of verifying a phone for everyone.
        if (kit.Config.IsGuest(user))
        {
            registrationPrompt();
            return;
        }
        var answer = await hub.WhileWaiting(kit.Api.MustVerifyPhone());
        // Only a whole answer says anything: a failed request, or an empty or cut-off answer, has said nothing.
        if (!answer.Succeeded || Wire.Envelope.ReadD(answer.Value) is not { Succeeded: true } must)
        {
            // Home first: leaving for the home takes down every notice.
            hub.GoHome();
            hub.Notice(hub.Texts["avisoFallo"]);
            return;
        }
        // Exactly "1" asks for the phone; any other answer the backend gives lets the user through.
        if (SessionRules.Flat(must.Value) != "1")
        {
            openSurveys();
            return;
        }
        Panel.Open(user.telefono);
        layer = hub.Back.Push("panelVerificarTelefono", Back);
    }

    /// <summary>Takes the panel away, notice and all, without going home: the user was taken to another screen.</summary>
    public void Dismiss()
    {
        Close();
        Panel.Model.Dismiss();
    }

    private void Back()
    {
        layer = null;
        Panel.Back();
        if (Panel.IsOpen || Panel.NoticeShown) layer = hub.Back.Push("panelVerificarTelefono", Back);
    }

    private void Close()
    {
        layer?.Dispose();
        layer = null;
    }

    private Task Wait(Func<Task> work) => hub.WhileWaiting(Run(work));

    private static async Task<bool> Run(Func<Task> work)
    {
        await work();
        return true;
    }
}
