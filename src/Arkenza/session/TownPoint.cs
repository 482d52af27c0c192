using Arkenza.Wire;

namespace Arkenza.Session;

/// <summary>
/// The town's default map point, item 0 of <c>cargarCoordenadas</c>: asked once as the main scene starts and held
/// in <see cref="UserData.listCoordenadasData"/> for the screens that need it. A screen that finds none held (the
/// start's read failed) has it read again.
/// </summary>
public sealed class TownPoint(Backend backend, UserData user)
{
    private Task<CoordenadasData?>? held;

    /// <summary>The request itself, for a screen that asks the point afresh at each of its loads.</summary>
    public static Task<Result<CoordenadasData>> Request(Backend backend, UserData user, CancellationToken cancel) =>
        backend.Get(user.mainPath, "cargarCoordenadas").With("oauth", user.oAuthToken).Read<CoordenadasData>(Cleaning.Unquote, cancel);

    /// <summary>Asks the point again, as each start of the main scene does; the answer replaces the one held.</summary>
    public Task<CoordenadasData?> Load() => held = Read();

    /// <summary>The point held, or the read on its way; read again when none came. Null when there is none.</summary>
    public Task<CoordenadasData?> Get() => held is null || held is { IsCompleted: true, Result: null } ? Load() : held;

    private async Task<CoordenadasData?> Read()
    {
        var answer = await Request(backend, user, CancellationToken.None);
        if (!answer.TryGet(out var data) || data.d.Count == 0) return null;
        user.listCoordenadasData = data;
        return data;
    }
}
