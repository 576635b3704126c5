using Courtspin.Engine;

/// <summary>
/// One tab of the shop: the court parts (slots) its skins may dress, the model a skin is shown on,
/// and its skins in shop order. The first skin is the free one every player wears at the start.
/// </summary>
public sealed class SkinTab
{
    public string Name = "";
    public string[] Slots = Array.Empty<string>();
    /// <summary>The small model the shop dresses with a skin for its picture and its turning preview.</summary>
    public SceneObject? Preview;
    public SkinItem[] Items = Array.Empty<SkinItem>();
}
