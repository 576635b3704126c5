using Courtspin.Engine;

namespace UITemplate.Scripts.Shop;

/// <summary>
/// One item button of a shop page: the skin's picture (its model, drawn once), the locked marks,
/// the price label and the selection frame. The picture's model is made on first use and dressed
/// again when the button comes to show another skin.
/// </summary>
public sealed class ListBtn : Component
{
    public UIButton? Btn;
    public UIModelView? Img;
    public List<SceneObject> LockUIList = new();
    /// <summary>Price labels; the first is used, and its parent is shown only while a price is.</summary>
    public List<UIText> TextList = new();
    public List<SceneObject> SelectingFrameList = new();

    [NonSerialized] private SceneObject? _model;
    [NonSerialized] private readonly List<SkinSlot> _slots = new();
    [NonSerialized] private int _shownTab = -1;
    [NonSerialized] private int _shownId = -1;

    /// <summary>The skin the picture shows (−1, −1 before any).</summary>
    public (int Tab, int Id) Shown => (_shownTab, _shownId);

    /// <summary>The picture's model, once made.</summary>
    public SceneObject? Model => _model;

    /// <summary>Shows skin <paramref name="id"/> of <paramref name="tab"/> on the tab's preview model; the same skin again changes nothing.</summary>
    public void ShowSkin(SkinCatalogue catalogue, int tab, int id)
    {
        if (Img == null || (_shownTab == tab && _shownId == id && _model != null)) return;
        var template = tab >= 0 && tab < catalogue.TabCount ? catalogue.Tabs[tab].Preview : null;
        if (template == null) return;
        if (_model == null || _shownTab != tab)
        {
            if (_model != null) SceneObject.Destroy(_model);
            _model = SceneObject.Instantiate(template, Img.Transform);
            _slots.Clear();
            _model.GetComponentsInChildren(_slots, includeInactive: true);
        }
        UIShop.DressPreview(_slots, catalogue, tab, id);
        _shownTab = tab;
        _shownId = id;
        // A new look: the kept picture is stale.
        Img.SetModel(_model);
    }

    public void SetLocked(bool locked)
    {
        for (int i = 0; i < LockUIList.Count; i++) LockUIList[i]?.SetActive(locked);
    }

    /// <summary>Shows <paramref name="price"/> on the first price label, or hides the label when it is null.</summary>
    public void SetPrice(string? price)
    {
        if (TextList.Count == 0 || TextList[0] == null) return;
        var label = TextList[0];
        var holder = label.Transform.Parent?.SceneObject ?? label.SceneObject;
        holder.SetActive(price != null);
        if (price != null) label.Text = price;
    }

    public void SetSelecting(bool selecting)
    {
        for (int i = 0; i < SelectingFrameList.Count; i++) SelectingFrameList[i]?.SetActive(selecting);
    }
}
