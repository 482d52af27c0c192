using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Logging;
using MimeKit;

namespace Arkenza.Wire;

/// <summary>The outgoing mail account the backend hands over at login. The password is never logged or shown.</summary>
public sealed record MailAccount(string Host, string Port, string User, string Password)
{
    public override string ToString() => $"MailAccount {{ Host = {Host}, Port = {Port} }}";
}

/// <summary>One plain-text mail with file attachments, each read from its file while it is sent.</summary>
public sealed record OutgoingMail(string From, string To, string Subject, string Body, IReadOnlyList<string> Files);

/// <summary>Why a mail did not go.</summary>
public enum MailFailure
{
    None,
    /// <summary>An address or the port is not usable.</summary>
    Address,
    /// <summary>An attachment could not be opened.</summary>
    File,
    /// <summary>The server could not be reached, its certificate failed, or it went silent.</summary>
    Connection,
    /// <summary>The server refused the login or the message.</summary>
    Refused,
    Cancelled,
}

/// <summary>
/// Sends mail over SMTP with STARTTLS and a login, off the caller's thread. Attachments are streamed from their
/// files, so a large video is never held in memory. The server's certificate is validated: a chain to the
/// platform's roots, or to the one extra authority of the settings, and always the host name.
/// </summary>
public sealed class MailSender(X509Certificate2? extraAuthority = null, ILogger<MailSender>? log = null)
{
    /// <summary>A server silent for this long has failed.</summary>
    public static readonly TimeSpan Silence = TimeSpan.FromSeconds(60);

    /// <summary>The extra authority from a PEM file; null when the file is empty or unreadable.</summary>
    public static X509Certificate2? Authority(string pemFile)
    {
        if (pemFile.Length == 0) return null;
        try
        {
            return X509Certificate2.CreateFromPem(File.ReadAllText(pemFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            return null;
        }
    }

    public Task<MailFailure> Send(MailAccount account, OutgoingMail mail, CancellationToken cancel = default) =>
        Task.Run(() => SendNow(account, mail, cancel), CancellationToken.None);

    private async Task<MailFailure> SendNow(MailAccount account, OutgoingMail mail, CancellationToken cancel)
    {
        if (!int.TryParse(account.Port, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
            || port is <= 0 or > 65535 || account.Host.Trim().Length == 0
            || !MailboxAddress.TryParse(mail.From, out var from) || !MailboxAddress.TryParse(mail.To, out var to))
            return MailFailure.Address;

        var opened = new List<Stream>();
        try
        {
            var body = new Multipart("mixed") { new TextPart("plain") { Text = mail.Body } };
            foreach (var path in mail.Files)
            {
                FileStream stream;
                FileInfo info;
                try
                {
                    info = new FileInfo(path);
                    stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return MailFailure.File;
                }
                opened.Add(stream);
                body.Add(new MimePart("application", "octet-stream")
                {
                    Content = new MimeContent(stream),
                    ContentDisposition = new ContentDisposition(ContentDisposition.Attachment)
                    {
                        FileName = info.Name,
                        CreationDate = info.CreationTimeUtc,
                        ModificationDate = info.LastWriteTimeUtc,
                        ReadDate = info.LastAccessTimeUtc,
                    },
                    ContentTransferEncoding = ContentEncoding.Base64,
                });
            }
            var message = new MimeMessage([from], [to], mail.Subject, body);

            using var client = new SmtpClient { Timeout = (int)Silence.TotalMilliseconds, ServerCertificateValidationCallback = Validate };
            try
            {
                await client.ConnectAsync(account.Host.Trim(), port, SecureSocketOptions.StartTls, cancel).ConfigureAwait(false);
                await client.AuthenticateAsync(account.User, account.Password, cancel).ConfigureAwait(false);
                await client.SendAsync(message, cancel).ConfigureAwait(false);
                await client.DisconnectAsync(true, CancellationToken.None).ConfigureAwait(false);
                return MailFailure.None;
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return MailFailure.Cancelled;
            }
            catch (Exception e) when (e is AuthenticationException or SmtpCommandException)
            {
                log?.LogWarning("The mail server refused the mail: {Error}", e.GetType().Name);
                return MailFailure.Refused;
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or SslHandshakeException or SmtpProtocolException
                                          or ServiceNotConnectedException or TimeoutException or OperationCanceledException or NotSupportedException)
            {
                log?.LogWarning("The mail server could not be reached: {Error}: {Message}", e.GetType().Name, e.Message);
                return MailFailure.Connection;
            }
        }
        finally
        {
            foreach (var stream in opened) await stream.DisposeAsync().ConfigureAwait(false);
        }
    }

    private bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        // Only an unknown chain may be saved by the extra authority; a wrong host name never is.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || extraAuthority is null || certificate is null) return false;
        using var own = new X509Chain();
        own.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        own.ChainPolicy.CustomTrustStore.Add(extraAuthority);
        own.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
            foreach (var element in chain.ChainElements.Skip(1)) own.ChainPolicy.ExtraStore.Add(element.Certificate);
        using var leaf = new X509Certificate2(certificate);
        return own.Build(leaf);
    }
}
