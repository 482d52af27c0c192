/*
 * Sends submissions over SMTP to a demo town and checks both ends: the MailFailure that comes back
 * and the messages the town's outbox holds afterwards. A test starts its own MediaFixture, signs
 * in ane, and has MediaRules turn that user into an account and a mail for a MailSender. Fixtures
 * are not shared, so outbox counts speak for that test's sends alone. The fixture's Sender also
 * writes to MailLog, which the failure test reads.
 */
using Arkenza.DemoTown;
using Arkenza.Media;
using Arkenza.Wire;
using MimeKit;

namespace Arkenza.Tests.Media;

/// <summary>Submissions sent as real SMTP to the demo town's mail server, and the mail that arrived there.</summary>
public sealed class MailTests
{
    [Fact]
    public async Task Photos_go_first_then_videos_from_the_town_hall_with_the_message_alone()
    {
        await using var f = await MediaFixture.Start();
        var user = await f.User("ane");
        var video = f.File("txanda.mp4", 300_000);
        var photo1 = f.File("plaza.jpg");
        var photo2 = f.File("portua.jpg");
        // The video stands between the two photos, so plaza, txanda, portua must arrive as plaza,
        // portua, txanda: photos move ahead and keep their own order.
        MediaItem[] items = [new(photo1, false), new(video, true), new(photo2, false)];

        var sent = await f.Sender().Send(MediaRules.Account(user), MediaRules.Mail(user, 0, "Kaixo, hemen argazkiak", items), TestContext.Current.CancellationToken);

        Assert.Equal(MailFailure.None, sent);
        var item = Assert.Single(f.Town.Outbox.Items, i => i.Kind == "mail" && i.Raw is not null);
        var mail = MimeMessage.Load(new MemoryStream(item.Raw!), TestContext.Current.CancellationToken);
        Assert.Equal("multimedia@arkenza.eus", item.To);
        Assert.Equal("udala@arkenza.eus", Assert.Single(mail.From.Mailboxes).Address);
        Assert.Equal("Multimedia", mail.Subject);
        Assert.Equal("Kaixo, hemen argazkiak", mail.TextBody?.Trim());
        var parts = mail.Attachments.OfType<MimePart>().ToList();
        Assert.Equal(["plaza.jpg", "portua.jpg", "txanda.mp4"], parts.Select(p => p.FileName));
        Assert.All(parts, p => Assert.Equal("application/octet-stream", p.ContentType.MimeType));
        using var copy = new MemoryStream();
        // Index 2 is the video, now behind both photos. DecodeTo undoes the transfer encoding, so
        // the bytes can be compared with the file on disk.
        parts[2].Content!.DecodeTo(copy, TestContext.Current.CancellationToken);
        Assert.Equal(File.ReadAllBytes(video), copy.ToArray());
        // A mail date holds whole seconds while file times can be finer, hence the tolerance.
        Assert.Equal(File.GetLastWriteTimeUtc(video), parts[2].ContentDisposition!.ModificationDate!.Value.UtcDateTime, TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData(1, "multimedia@arkenza.eus", "arraun@arkenza.eus")]    // an agent with an address
    [InlineData(3, "multimedia@arkenza.eus", "multimedia@arkenza.eus")] // the traders have none: the town hall's media address
    [InlineData(3, "  ", "udala@arkenza.eus")]                            // and without one, the town hall's own
    [InlineData(0, "", "udala@arkenza.eus")]
    public async Task An_agent_gets_the_mail_at_its_address_or_the_town_hall_does(int choice, string media, string to)
    {
        await using var f = await MediaFixture.Start();
        var user = await f.User("ane");
        // User has already filled this field from the login answer, so the override must follow it
        // and precede MediaRules.Mail, which settles the recipient.
        user.correomultimediadestino = media;

        var sent = await f.Sender().Send(MediaRules.Account(user), MediaRules.Mail(user, choice, "Kaixo", []), TestContext.Current.CancellationToken);

        Assert.Equal(MailFailure.None, sent);
        Assert.Equal(to, Assert.Single(f.Town.Outbox.Items, i => i.Kind == "mail").To);
    }

    [Fact]
    public async Task An_untrusted_certificate_a_refused_login_a_refused_message_and_a_dead_server_send_nothing()
    {
        await using var f = await MediaFixture.Start();
        var user = await f.User("ane");
        var mail = MediaRules.Mail(user, 0, "Kaixo", []);
        var account = MediaRules.Account(user);

        // This sender has neither the town's authority nor the fixture's log, so the certificate
        // is turned down and MailLog gets no line for it.
        var untrusted = await new MailSender().Send(account, mail, TestContext.Current.CancellationToken);
        var wrongPassword = await f.Sender().Send(account with { Password = "nope" }, mail, TestContext.Current.CancellationToken);
        f.Town.Faults.Set("smtp", Fault.Fail);
        var refused = await f.Sender().Send(account, mail, TestContext.Current.CancellationToken);
        f.Town.Faults.ClearAll();
        // Port 0 lets the system pick a free port; once the listener stops, nothing listens there,
        // leaving a well-formed address that refuses connections.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var dead = await f.Sender().Send(account with { Port = port.ToString(System.Globalization.CultureInfo.InvariantCulture) }, mail, TestContext.Current.CancellationToken);
        var badPort = await f.Sender().Send(account with { Port = "25a" }, mail, TestContext.Current.CancellationToken);

        // Five sends fail but MailLog gets three lines: the first sender does not write to it, and
        // port 25a, not being a number, ends as Address without a warning.
        Assert.Equal((MailFailure.Connection, MailFailure.Refused, MailFailure.Refused, MailFailure.Connection, MailFailure.Address),
            (untrusted, wrongPassword, refused, dead, badPort));
        Assert.DoesNotContain(f.Town.Outbox.Items, i => i.Kind == "mail");
        // The refusals and the dead server are logged as warnings; the account's password never is.
        Assert.Equal(3, f.MailLog.Count);
        Assert.All(f.MailLog, l => Assert.StartsWith("Warning ", l, StringComparison.Ordinal));
        // Contains finds an empty string in any text and throws on null, so a real password must
        // exist before its absence from the log means anything.
        Assert.False(string.IsNullOrEmpty(user.contrasena));
        Assert.DoesNotContain(f.MailLog, l => l.Contains(user.contrasena, StringComparison.Ordinal) || l.Contains("nope", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_photo_that_cannot_be_opened_stops_the_whole_mail()
    {
        await using var f = await MediaFixture.Start();
        var user = await f.User("ane");
        var photo = f.File("plaza.jpg");

        var sent = await f.Sender().Send(MediaRules.Account(user),
            MediaRules.Mail(user, 0, "Kaixo", [new(photo, false), new(Path.Combine(f.Folder, "gone.jpg"), false)]), TestContext.Current.CancellationToken);

        // The first photo is readable, yet nothing arrives: one missing file fails the submission
        // instead of sending the rest.
        Assert.Equal(MailFailure.File, sent);
        Assert.DoesNotContain(f.Town.Outbox.Items, i => i.Kind == "mail");
    }
}
