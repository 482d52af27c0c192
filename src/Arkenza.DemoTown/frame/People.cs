using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Arkenza.DemoTown;

/// <summary>An account of the demo town.</summary>
public sealed class Person
{
    public string Id = "";
    public string Login = "";
    public string Password = "";
    /// <summary>For accounts registered through the app, which only ever sends the hash; empty for seeded ones.</summary>
    public string PasswordHash = "";
    public string Name = "";
    public string Language = "1";
    public string Code = "";
    public string Email = "";
    public string Phone = "";
    /// <summary>National id or passport number, upper-case without dashes.</summary>
    public string Document = "";
    public bool Census;
    public int Age;
    public bool Admin;
    public bool Worker;
    /// <summary>An organisation that publishes through the town; its agent code is <see cref="Id"/>.</summary>
    public bool Agent;
    public bool Guest;
    public bool PhoneVerified = true;
    /// <summary>"" normal, "sinconfirmar" e-mail not confirmed, "sinactivar" not activated.</summary>
    public string Status = "";
    public bool Notifications = true;
    /// <summary>Agent codes the person is subscribed to, in display order.</summary>
    public List<string> Subscriptions = [];
    /// <summary>Department codes the person belongs to (staff).</summary>
    public List<int> Departments = [];

    public bool Staff => Admin || Worker;
}

/// <summary>An organisation (agent) of a town and what it publishes.</summary>
public sealed class Organisation
{
    public string Code = "";
    public string Name = "";
    public string NameEu = "";
    public string Email = "";
    public string Image = "";
    public bool News = true, Agenda = true, Surveys = true, Forum = true, Board = true, Alerts = true;
    public bool VoteForum = true, Facebook, Twitter, Instagram, Messaging = true;
}

/// <summary>The accounts, organisations and session tokens of the demo.</summary>
public sealed class People
{
    /// <summary>The guest account's fixed id, shared by both towns; the app has it as the setting guestId.</summary>
    public const string GuestId = "0f8c2a1e-4b7d-4e2a-9c3f-5a6b7c8d9e01";
    public const string GuestLogin = "invitado";
    public const string GuestPassword = "482913";
    /// <summary>The backend's password salt; the app has it as the setting passwordSalt.</summary>
    public const int Salt = 1953720175;

    private readonly ConcurrentDictionary<string, (string Person, string Site)> tokens = new(StringComparer.Ordinal);

    public List<Person> Accounts { get; init; } = [];

    public Dictionary<string, List<Organisation>> Organisations { get; init; } = [];

    public Person? ById(string id) => Accounts.FirstOrDefault(p => p.Id == id);

    public Person? ByLogin(string login) => Accounts.FirstOrDefault(p => string.Equals(p.Login, login, StringComparison.OrdinalIgnoreCase));

    public IReadOnlyList<Organisation> OrganisationsOf(Site site) => Organisations.TryGetValue(site.Key, out var list) ? list : [];

    /// <summary>A fresh session token for <paramref name="person"/> at <paramref name="site"/>.</summary>
    public string Issue(Person person, Site site)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        tokens[token] = (person.Id, site.Key);
        return token;
    }

    /// <summary>
    /// The person a token belongs to at <paramref name="site"/>. A token works only at the town that issued it,
    /// except the guest's, which every town accepts.
    /// </summary>
    public Person? ByToken(string token, Site site)
    {
        if (token.Length == 0 || !tokens.TryGetValue(token, out var owner)) return null;
        var person = ById(owner.Person);
        if (person is null) return null;
        return owner.Site == site.Key || person.Guest ? person : null;
    }

    public void Revoke(string token) => tokens.TryRemove(token, out _);
}
