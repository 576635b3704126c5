using Courtspin.Engine;

/// <summary>What one skin does to one part of the court: the material the renderers of <see cref="Slot"/> wear.</summary>
public sealed class SkinLook
{
    public string Slot = "";
    public Material? Material;
}
