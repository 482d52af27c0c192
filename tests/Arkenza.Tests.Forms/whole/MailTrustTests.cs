using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Arkenza.Tests.Media;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Whole;

/// <summary>
/// The media form sends by mail to a server whose certificate the app does not trust: the send fails, the user
/// is told, nothing reaches the server's outbox and the form keeps what was chosen and typed.
/// </summary>
public sealed class MailTrustTests : IDisposable
{
    private readonly string photo = Path.Combine(Path.GetTempPath(), "arkenza-trust-" + Guid.NewGuid().ToString("N")[..12] + ".jpg");

    public MailTrustTests() => File.WriteAllBytes(photo, Arkenza.DemoTown.Pictures.Landscape("plaza.jpg", 640, 400));

    public void Dispose() => File.Delete(photo);

    /// <summary>
    /// The trust the app has instead of the town's authority: the machine's roots alone, or an authority of its
    /// own that signed nothing of the server's.
    /// </summary>
    public static TheoryData<string, string> Trusts()
    {
        var cases = new TheoryData<string, string>();
        foreach (var (trust, language) in Shards.Of(typeof(MailTrustTests).Assembly, [("the machine's roots only", "1"), ("another authority", "2")]))
            cases.Add(trust, language);
        return cases;
    }

    [AvaloniaTheory]
    [MemberData(nameof(Trusts))]
    public async Task A_mail_server_with_an_untrusted_certificate_sends_nothing_says_so_and_keeps_the_form(string trust, string language)
    {
        var files = new ChosenFiles();
        files.Images.Enqueue(photo);
        using var other = trust == "another authority" ? Authority() : null;
        using var watch = new Watch();
        await using var run = await Shell.ShellRun.Start("ane", language, realTable: true,
            prepare: s => s with { Pickers = files, Mail = new MailSender(other) });
        run.Menu.Overlay.Time = Clocks.Stopped();
        await run.Tap("bSubir");
        var form = MediaRun.Screen(run)!.Form;
        await run.Tap("bSeleccionarFoto");
        await run.Until(() => form.Items.Count == 1);
        await run.Driver.Type("inputMensaje", AwkwardTextTests.First);
        await run.Tap("bPopUpReceptor");
        await run.Tap("Opcion0");

        await run.Tap("bEnviarEmail");
        await run.Until(() => form.Sending.IsCompleted, seconds: 30);
        watch.NothingThrown(trust);
        Assert.DoesNotContain(run.Town.Outbox.Items, i => i.Kind == "mail");
        Assert.Equal(run.Services.Texts["lblEnvioFallido"], run.Menu.NoticeShown);
        Assert.False(WholeRun.Waiting(run));
        Assert.True(run.Shown("subirMultimedia"));
        Assert.Single(form.Items);
        Assert.Equal(AwkwardTextTests.First, run.Driver.Find<TextBox>("inputMensaje").Text);
        Assert.Equal("0", form.receptorSeleccionado);
    }

    /// <summary>A certificate authority made for this test alone.</summary>
    private static X509Certificate2 Authority()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=Some other authority", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        return X509CertificateLoader.LoadCertificate(made.RawData);
    }
}
