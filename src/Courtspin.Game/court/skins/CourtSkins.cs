using System.Globalization;
using Courtspin.Engine;

/// <summary>
/// The skins the court wears: one per shop tab, saved in <see cref="User.Data.EquippedSkins"/>
/// (entry = tab, value = the skin's index in the tab; a missing entry is the tab's free first skin).
/// A skin is worn only once it is owned: the first of each tab always is, the others once bought
/// (<see cref="User.ShopUnlockData"/>).
/// <para>
/// Cost: dressing walks the catalogue's few tabs and skins; it happens when a part wakes (a ball made
/// for the pool, a scene load) and on a change of skin, never per frame. A change dresses every
/// part of the loaded scenes again and may allocate.
/// </para>
/// </summary>
public static class CourtSkins
{
    /// <summary>The skin worn from <paramref name="tab"/>.</summary>
    public static int Equipped(int tab)
    {
        var list = User.Data.EquippedSkins;
        return tab >= 0 && tab < list.Count ? list[tab] : 0;
    }

    /// <summary>Whether the player may wear skin <paramref name="item"/> of <paramref name="tab"/>: the first of a tab, or one bought.</summary>
    public static bool IsOwned(int tab, int item) => item == 0 || User.ShopUnlockData.IsUnlock(tab, item);

    /// <summary>
    /// Wears an owned skin at once and saves the choice (one save). False, with nothing changed, for a
    /// skin outside the catalogue or not owned. Wearing the skin already worn saves nothing.
    /// </summary>
    public static bool Equip(GameHost host, int tab, int item)
    {
        ArgumentNullException.ThrowIfNull(host);
        var catalogue = SkinCatalogue.Of(host);
        if (catalogue.Item(tab, item) == null || !IsOwned(tab, item)) return false;
        if (Equipped(tab) == item) return true;
        SetEquipped(tab, item);
        User.Data.StaticSave("");
        DressCourt(host);
        return true;
    }

    /// <summary>Writes the choice into the record without saving (the shop's purchase saves it with the coins and the unlock).</summary>
    internal static void SetEquipped(int tab, int item)
    {
        var list = User.Data.EquippedSkins;
        while (list.Count <= tab) list.Add(0);
        list[tab] = item;
    }

    /// <summary>The material the worn skins give <paramref name="slot"/>; null: the part keeps its own.</summary>
    public static Material? LookFor(SkinCatalogue catalogue, string slot)
    {
        int tab = catalogue.TabOf(slot);
        return tab < 0 ? null : catalogue.LookOf(tab, Equipped(tab), slot);
    }

    /// <summary>Dresses one court part with the worn skins.</summary>
    public static void Dress(SkinSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        slot.Wear(LookFor(SkinCatalogue.Of(slot.SceneObject.Host), slot.Slot));
    }

    /// <summary>Dresses every court part of the host's loaded scenes, asleep ones (pooled balls, closed platforms) included.</summary>
    public static void DressCourt(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var catalogue = SkinCatalogue.Of(host);
        var slots = new List<SkinSlot>();
        var scenes = host.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                slots.Clear();
                roots[r].GetComponentsInChildren(slots, includeInactive: true);
                foreach (var slot in slots)
                    if (slot.FollowsCourt) slot.Wear(LookFor(catalogue, slot.Slot));
            }
        }
    }

    /// <summary>
    /// Reads what the shop saved and holds it to what the catalogue and the table can play with,
    /// before the court is made: the shop table (once per process), the unlock list, and the worn
    /// skins. Every repair is logged and returned; nothing is saved here (the next save writes the
    /// repaired record).
    /// </summary>
    public static IReadOnlyList<string> LoadSaved(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var catalogue = SkinCatalogue.Of(host);
        MasterShopData.LoadData();
        User.ShopUnlockData.StaticLoad("");
        var repairs = new List<string>();
        RepairUnlocks(catalogue, repairs);
        RepairEquipped(catalogue, repairs);
        foreach (var line in repairs) DebugLog.LogRecovered("save data repaired: " + line);
        return repairs;
    }

    /// <summary>Unlock entries are pairs of whole numbers naming a skin of the catalogue; anything else is dropped.</summary>
    internal static void RepairUnlocks(SkinCatalogue catalogue, List<string> repairs)
    {
        var types = User.ShopUnlockData.Type ??= new();
        var ids = User.ShopUnlockData.Id ??= new();
        if (types.Count != ids.Count)
        {
            int n = Math.Min(types.Count, ids.Count);
            repairs.Add($"ShopUnlockData held {Text(types.Count)} types and {Text(ids.Count)} ids; the first {Text(n)} pairs kept");
            types.RemoveRange(n, types.Count - n);
            ids.RemoveRange(n, ids.Count - n);
        }
        for (int i = types.Count - 1; i >= 0; i--)
        {
            float t = types[i], id = ids[i];
            bool whole = float.IsFinite(t) && float.IsFinite(id) && t == MathF.Truncate(t) && id == MathF.Truncate(id);
            if (whole && catalogue.Item((int)t, (int)id) != null) continue;
            repairs.Add($"ShopUnlockData entry {Text(i)} ({t.ToString(CultureInfo.InvariantCulture)}, {id.ToString(CultureInfo.InvariantCulture)}) dropped: no such skin");
            types.RemoveAt(i);
            ids.RemoveAt(i);
        }
    }

    /// <summary>One worn skin per tab, each owned; a skin that is not goes back to the tab's free one.</summary>
    internal static void RepairEquipped(SkinCatalogue catalogue, List<string> repairs)
    {
        var list = User.Data.EquippedSkins ??= new();
        if (list.Count > catalogue.TabCount)
        {
            repairs.Add($"EquippedSkins held {Text(list.Count)} entries, one per tab ({Text(catalogue.TabCount)}) kept");
            list.RemoveRange(catalogue.TabCount, list.Count - catalogue.TabCount);
        }
        for (int tab = 0; tab < list.Count; tab++)
        {
            int item = list[tab];
            if (catalogue.Item(tab, item) != null && IsOwned(tab, item)) continue;
            repairs.Add($"EquippedSkins[{Text(tab)}] {Text(item)} -> 0: not an owned skin");
            list[tab] = 0;
        }
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
