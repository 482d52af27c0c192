/*
 * Builds the accounts and organisations a town begins with. Town.Start hands People to
 * State.Section as the factory for the "people" section, so it runs only when the state file
 * yields no such section. Once that section has been saved, edits here do not reach a town that
 * keeps its data folder. Accounts form one list for both towns, while organisations are grouped
 * under the site key that OrganisationsOf looks up, and subscriptions point to organisations by
 * code.
 */
namespace Arkenza.DemoTown;

/// <summary>The people and organisations both towns start with.</summary>
public static class Seed
{
    /// <summary>
    /// Serves both as an organisation code in the two towns and as the Id of the agent account,
    /// whose agent code is its Id; the uses must stay equal. Saved state holds the value itself, so
    /// changing it here leaves old data with the former code.
    /// </summary>
    public const string Rowing = "3f2b9c4e-1a7d-4c6e-8b2f-9d0e1f2a3b4c";
    public const string Choir = "7a1c5e9b-2d4f-4a8c-b6e0-1f3a5c7e9b2d";
    public const string Traders = "c4e6a8b0-3d5f-4b7a-9c1e-2f4a6b8c0d1e";
    /// <summary>
    /// Listed only under "beriain", and no seeded account subscribes to it.
    /// </summary>
    public const string Hikers = "9e8d7c6b-5a4f-4e3d-8c2b-1a0f9e8d7c6b";

    /// <summary>
    /// Each call builds new objects, so changes to one result do not show in another. The guest
    /// constants are written with DemoTown.People because plain People in an expression here means
    /// this method. Seeded accounts carry a plain Password and leave PasswordHash empty. The rowing
    /// club appears under both site keys as two separate objects, so changing its switches in one
    /// town leaves the other as it was.
    /// </summary>
    public static People People() => new()
    {
        Accounts =
        [
            new Person { Id = DemoTown.People.GuestId, Login = DemoTown.People.GuestLogin, Password = DemoTown.People.GuestPassword, Name = "Gonbidatua", Guest = true, Language = "2", Code = "0" },
            new Person { Id = "a1b2c3d4-0001-4000-8000-000000000001", Login = "ane", Password = "ane2026", Name = "Ane Etxeberria", Language = "2", Code = "1001", Email = "ane@arkenza.eus", Phone = "600111222", Document = "12345678Z", Census = true, Age = 34, Subscriptions = [Rowing, Choir, Traders] },
            new Person { Id = "a1b2c3d4-0002-4000-8000-000000000002", Login = "jon", Password = "jon2026", Name = "Jon Zubiri", Language = "1", Code = "1002", Email = "jon@arkenza.eus", Phone = "600333444", Document = "PAB123456", Census = false, Age = 17, Subscriptions = [Rowing] },
            new Person { Id = "a1b2c3d4-0003-4000-8000-000000000003", Login = "miren", Password = "miren2026", Name = "Miren Agirre", Language = "2", Code = "1003", Email = "miren@arkenza.eus", Phone = "600555666", Census = true, Age = 52, PhoneVerified = false, Subscriptions = [Choir] },
            new Person { Id = "a1b2c3d4-0004-4000-8000-000000000004", Login = "maite", Password = "maite2026", Name = "Maite Urrutia", Language = "1", Code = "1004", Email = "maite@arkenza.eus", Phone = "600777888", Census = true, Age = 41, Worker = true, Departments = [1, 3], Subscriptions = [Rowing, Choir] },
            new Person { Id = "a1b2c3d4-0005-4000-8000-000000000005", Login = "iker", Password = "iker2026", Name = "Iker Lasa", Language = "2", Code = "1005", Email = "iker@arkenza.eus", Phone = "600999000", Census = true, Age = 47, Admin = true, Departments = [1, 2, 3, 4], Subscriptions = [Rowing, Choir, Traders] },
            new Person { Id = Rowing, Login = "arraun", Password = "arraun2026", Name = "Club de remo", Language = "2", Code = "2001", Email = "arraun@arkenza.eus", Phone = "943000111", Census = false, Age = 30, Agent = true, Subscriptions = [Rowing, Choir] },
            new Person { Id = "a1b2c3d4-0007-4000-8000-000000000007", Login = "nerea", Password = "nerea2026", Name = "Nerea Gil", Language = "1", Code = "1007", Email = "nerea@arkenza.eus", Status = "sinconfirmar" },
            new Person { Id = "a1b2c3d4-0008-4000-8000-000000000008", Login = "unai", Password = "unai2026", Name = "Unai Mendia", Language = "2", Code = "1008", Email = "unai@arkenza.eus", Status = "sinactivar" },
        ],
        Organisations = new()
        {
            ["arkenza"] =
            [
                new Organisation { Code = Rowing, Name = "Club de remo", NameEu = "Arraun taldea", Email = "arraun@arkenza.eus", Image = "arraun.png", Facebook = true, Twitter = true, Instagram = true },
                new Organisation { Code = Choir, Name = "Coro Itsasoa", NameEu = "Itsasoa abesbatza", Email = "abesbatza@arkenza.eus", Image = "" , Instagram = true },
                new Organisation { Code = Traders, Name = "Asociación de comerciantes", NameEu = "Merkatari elkartea", Email = "", Image = "merkatari.png", Agenda = false, Surveys = false, Board = false, Alerts = false, VoteForum = false },
            ],
            ["beriain"] =
            [
                new Organisation { Code = Hikers, Name = "Grupo de montaña", NameEu = "Mendi taldea", Email = "mendi@beriain.eus", Image = "mendi.png" },
                new Organisation { Code = Rowing, Name = "Club de remo", NameEu = "Arraun taldea", Email = "arraun@arkenza.eus", Image = "arraun.png" },
            ],
        },
    };
}
