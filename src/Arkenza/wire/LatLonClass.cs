namespace Arkenza.Wire;

/// <summary>
/// Hands a map position and the current event code from one screen to the next: the places detail writes
/// the position before offering the outside map, the agenda writes the tapped event before the detail opens.
/// One instance for the run, passed to the screens that share it; the last writer wins.
/// </summary>
public sealed class LatLonClass
{
    public float lat;
    public float lon;
    public string codevento = "";
}
