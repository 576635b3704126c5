using Courtspin.Engine;

/// <summary>
/// The skins the shop sells, by tab (authored by tools/authoring/skins.py as
/// assets/skins/SkinCatalogue.json; prices are the shop table's). A tab's index is its shop type
/// and a skin's index in the tab, counted from 0, its item id.
/// </summary>
public sealed class SkinCatalogue
{
    public const string PATH = "skins/SkinCatalogue.json";

    public SkinTab[] Tabs = Array.Empty<SkinTab>();

    [NonSerialized] private bool _checked;

    public int TabCount => Tabs.Length;

    /// <summary>Skins of <paramref name="tab"/>; 0 for a tab the catalogue has not.</summary>
    public int ItemCount(int tab) => tab >= 0 && tab < Tabs.Length ? Tabs[tab].Items.Length : 0;

    /// <summary>The skin, or null outside the catalogue.</summary>
    public SkinItem? Item(int tab, int item) => item >= 0 && item < ItemCount(tab) ? Tabs[tab].Items[item] : null;

    /// <summary>The tab whose skins dress <paramref name="slot"/>, or −1 when none does.</summary>
    public int TabOf(string slot)
    {
        for (int t = 0; t < Tabs.Length; t++)
            if (Array.IndexOf(Tabs[t].Slots, slot) >= 0) return t;
        return -1;
    }

    /// <summary>The material skin <paramref name="item"/> of <paramref name="tab"/> gives <paramref name="slot"/>; null: the part keeps its own.</summary>
    public Material? LookOf(int tab, int item, string slot)
    {
        var skin = Item(tab, item);
        if (skin == null) return null;
        foreach (var look in skin.Looks)
            if (look.Slot == slot) return look.Material;
        return null;
    }

    /// <summary>The host's catalogue, read once and checked (<see cref="Check"/>).</summary>
    public static SkinCatalogue Of(GameHost host)
    {
        var catalogue = host.Assets.Load<SkinCatalogue>(PATH);
        if (!catalogue._checked)
        {
            catalogue.Check(PATH);
            catalogue._checked = true;
        }
        return catalogue;
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> naming <paramref name="file"/> and the entry when the
    /// catalogue cannot be sold from: no tab, a tab without skins or without a preview model, a slot
    /// two tabs claim, or a look without a material or for a slot that is not its tab's.
    /// </summary>
    public void Check(string file)
    {
        if (Tabs.Length == 0) throw new InvalidDataException($"{file}: the catalogue has no tabs.");
        for (int t = 0; t < Tabs.Length; t++)
        {
            var tab = Tabs[t];
            string where = $"{file}: tab {t} (\"{tab.Name}\")";
            if (tab.Items.Length == 0) throw new InvalidDataException($"{where} has no skins.");
            if (tab.Preview == null) throw new InvalidDataException($"{where} has no preview model.");
            foreach (var slot in tab.Slots)
            {
                int owner = TabOf(slot);
                if (owner != t) throw new InvalidDataException($"{where}: slot \"{slot}\" is tab {owner}'s already.");
            }
            for (int i = 0; i < tab.Items.Length; i++)
            {
                foreach (var look in tab.Items[i].Looks)
                {
                    if (Array.IndexOf(tab.Slots, look.Slot) < 0)
                        throw new InvalidDataException($"{where}, skin {i} (\"{tab.Items[i].Name}\"): slot \"{look.Slot}\" is not one of the tab's.");
                    if (look.Material == null)
                        throw new InvalidDataException($"{where}, skin {i} (\"{tab.Items[i].Name}\"): the look for \"{look.Slot}\" has no material.");
                }
            }
        }
    }
}
