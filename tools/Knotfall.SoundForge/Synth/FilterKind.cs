/*
 * Picks which coefficient formulas Filter.Tune uses.
 */
namespace Knotfall.SoundForge.Synth;

public enum FilterKind
{
    LowPass,
    HighPass,
    /// <summary>
    /// Tune's default case; unhandled new kinds would also filter this way.
    /// </summary>
    BandPass,
}
