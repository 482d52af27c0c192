using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Pharmacies;

public sealed class PharmaciesApi(Backend backend, UserData user)
{
    private static readonly Cleaning PharmacyCleaning = new("pharmacies", CleaningSteps.Replace("&ordf;", "ª"));

    /// <summary>The pharmacies of a day; the numbers go as given (unpadded on opening, padded from the calendar).</summary>
    public Task<Result<FarmaciaDiaInfoTData>> Day(string dia, string mes, string anno, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "get_guardias_New")
            .With("dia", dia).With("mes", mes).With("anno", anno).With("oauth", user.oAuthToken)
            .Read<FarmaciaDiaInfoTData>(PharmacyCleaning, cancel);
}
