namespace Courtspin.Engine;

/// <summary>
/// Settings for a whole interface subtree: an enabled group on an object applies to it and every
/// object under it (groups above a canvas apply to the canvas too). Groups nest by multiplying
/// alphas and and-ing the flags.
/// </summary>
public sealed class UIGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic under it. At 0 the subtree neither draws nor takes hits.</summary>
    public float Alpha = 1f;
    /// <summary>When false, buttons under it neither press nor click (they still block hits).</summary>
    public bool Interactable = true;
    /// <summary>When false, graphics under it take no hits: touches pass through to what is below.</summary>
    public bool BlocksRaycasts = true;
}
