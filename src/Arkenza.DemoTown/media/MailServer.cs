using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.RegularExpressions;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Arkenza.DemoTown.Media;

/// <summary>
/// The town's outgoing mail server on loopback: STARTTLS with a certificate made at each start and signed by
/// an authority of its own, whose PEM file the app is pointed at; a login with the mail account of the login
/// answer. Every mail it takes lands in the town's outbox, raw message included.
/// </summary>
public sealed partial class MailServer
{
    private readonly Town town;
    private readonly CancellationTokenSource stop = new();
    private SmtpServer.SmtpServer? server;
    private Task running = Task.CompletedTask;

    private MailServer(Town town) => this.town = town;

    /// <summary>The port it listens on, at 127.0.0.1.</summary>
    public int Port { get; private set; }

    /// <summary>The authority's certificate as a PEM file; the app trusts it for this server by its setting mailTrust.</summary>
    public string AuthorityFile { get; private set; } = "";

    /// <summary>The server's own certificate, for tests that check what the app was shown.</summary>
    public X509Certificate2 Certificate { get; private set; } = null!;

    public static async Task<MailServer> Start(Town town)
    {
        var mail = new MailServer(town);
        await mail.Listen().ConfigureAwait(false);
        return mail;
    }

    private async Task Listen()
    {
        var (authority, leaf) = Certificates();
        Certificate = leaf;
        var folder = town.Options.DataFolder ?? Path.Combine(Path.GetTempPath(), "arkenza-demo-town-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        AuthorityFile = Path.Combine(folder, "mail-authority.pem");
        await File.WriteAllTextAsync(AuthorityFile, authority.ExportCertificatePem()).ConfigureAwait(false);

        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(e => e.Endpoint(new IPEndPoint(IPAddress.Loopback, 0)).Certificate(leaf).AllowUnsecureAuthentication(false).AuthenticationRequired(true))
            .Build();
        var listeners = new EndpointListenerFactory();
        var started = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        listeners.EndpointStarted += (_, e) => started.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);
        var services = new ServiceProvider();
        services.Add(listeners);
        services.Add(new Login(town));
        services.Add(new Store(town));
        server = new SmtpServer.SmtpServer(options, services);
        running = server.StartAsync(stop.Token);
        Port = await started.Task.WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        town.AtStop(async () =>
        {
            await stop.CancelAsync().ConfigureAwait(false);
            try { await running.ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            if (town.Options.DataFolder is null) Directory.Delete(folder, recursive: true);
        });
    }

    // An authority of the demo town, and the server's certificate for 127.0.0.1 and localhost signed by it.
    private static (X509Certificate2 Authority, X509Certificate2 Leaf) Certificates()
    {
        var now = DateTimeOffset.UtcNow;
        using var authorityKey = RSA.Create(2048);
        var authorityRequest = new CertificateRequest("CN=Arkenza demo town authority", authorityKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        authorityRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        authorityRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        authorityRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(authorityRequest.PublicKey, false));
        using var authority = authorityRequest.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(2));

        using var leafKey = RSA.Create(2048);
        var leafRequest = new CertificateRequest("CN=localhost", leafKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        leafRequest.CertificateExtensions.Add(names.Build());
        leafRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        leafRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        leafRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var serial = RandomNumberGenerator.GetBytes(12);
        using var signed = leafRequest.Create(authority, now.AddMinutes(-5), now.AddYears(1), serial);
        using var withKey = signed.CopyWithPrivateKey(leafKey);
        // A key made in memory is read back from PKCS#12 so that the TLS stack can use it on every platform.
        var leaf = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
        return (X509CertificateLoader.LoadCertificate(authority.RawData), leaf);
    }

    /// <summary>The mail account of either town: "app@{site}.eus" and the session's mail password.</summary>
    private sealed class Login(Town town) : IUserAuthenticator
    {
        public Task<bool> AuthenticateAsync(ISessionContext context, string user, string password, CancellationToken cancellationToken)
        {
            if (town.Faults.For("smtp") == Fault.Refuse) return Task.FromResult(false);
            var ok = town.Sites.Any(site =>
            {
                var session = SessionTown.Of(town, site);
                return user == session.MailUser + "@" + site.Key + ".eus" && password == session.MailPassword;
            });
            return Task.FromResult(ok);
        }
    }

    private sealed partial class Store(Town town) : MessageStore
    {
        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            if (town.Faults.For("smtp") == Fault.Fail) return Task.FromResult(SmtpResponse.TransactionFailed);
            var raw = buffer.ToArray();
            var to = string.Join(", ", transaction.To.Select(m => m.User + "@" + m.Host));
            town.Outbox.Add("mail", to, Summary(raw), raw);
            return Task.FromResult(SmtpResponse.Ok);
        }

        // The subject and the attachments' names, read from the raw message for the console and the outbox.
        private static string Summary(byte[] raw)
        {
            var head = Encoding.Latin1.GetString(raw, 0, Math.Min(raw.Length, 1 << 16));
            var subject = SubjectLine().Match(head) is { Success: true } s ? s.Groups[1].Value.Trim() : "";
            var files = new List<string>();
            ReadOnlySpan<byte> key = "filename="u8;
            var rest = raw.AsSpan();
            for (var at = rest.IndexOf(key); at >= 0; at = rest.IndexOf(key))
            {
                rest = rest[(at + key.Length)..];
                var end = rest.IndexOfAny("\r\n;"u8);
                var name = Encoding.Latin1.GetString(end < 0 ? rest : rest[..end]).Trim('"', ' ');
                if (!files.Contains(name)) files.Add(name);
            }
            return $"{subject} [{string.Join(", ", files)}] ({raw.Length} bytes)";
        }

        [GeneratedRegex(@"^Subject:(.*)$", RegexOptions.Multiline)]
        private static partial Regex SubjectLine();
    }
}
