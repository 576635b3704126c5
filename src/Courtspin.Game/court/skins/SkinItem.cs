/// <summary>One skin of a tab: its name in the shop and the parts of the court it dresses (the others keep their own look).</summary>
public sealed class SkinItem
{
    public string Name = "";
    public SkinLook[] Looks = Array.Empty<SkinLook>();
}
