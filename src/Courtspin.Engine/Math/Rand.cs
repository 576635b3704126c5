/*
 * Draws from the current host's GameRandom, so its callers share one seeded sequence and call
 * order affects results.
 */
namespace Courtspin.Engine;

/// <summary>Game-facing random numbers of the running host.</summary>
public static class Rand
{
    /// <summary>
    /// An empty or reversed range returns minInclusive without advancing the sequence.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) => GameHost.Current!.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => GameHost.Current!.Random.Range(min, max);
    public static float Value => GameHost.Current!.Random.Value;
}
