using System.Numerics;
using Courtspin.Engine;

namespace UITemplate.Scripts.Shop;

/// <summary>
/// The page indicator: one dot per page, the current page's lit. A tap on a dot asks for its page
/// through <see cref="PageChangeFunc"/>. Dots are made again only when the number of pages changes.
/// </summary>
public sealed class PagingToggle : Component
{
    /// <summary>The dot every dot is copied from (kept hidden).</summary>
    public BtnOnOff? _template;
    /// <summary>Where the dots go, centred on it.</summary>
    public Transform? ToggleStage;
    /// <summary>Canvas units from one dot's centre to the next.</summary>
    public float _dotSpacing = 56f;

    [NonSerialized] private readonly List<BtnOnOff> _dispToggleList = new();
    [NonSerialized] private int _prevPageNum;
    [NonSerialized] public Action<int>? PageChangeFunc;

    /// <summary>The dots shown, in page order.</summary>
    public IReadOnlyList<BtnOnOff> Dots => _dispToggleList;

    /// <summary>
    /// Shows <paramref name="pageMax"/> dots with the dot of <paramref name="page"/> lit (a negative
    /// page counts back from the last). No pages shows no dots.
    /// </summary>
    public void UpdatePaging(int pageMax, int page)
    {
        if (pageMax < 0) pageMax = 0;
        if (pageMax != _prevPageNum)
        {
            for (int i = 0; i < _dispToggleList.Count; i++) SceneObject.Destroy(_dispToggleList[i].SceneObject);
            _dispToggleList.Clear();
            for (int i = 0; i < pageMax; i++) _dispToggleList.Add(MakeDot(i, pageMax));
            _prevPageNum = pageMax;
        }
        if (pageMax == 0) return;
        page = UIShop.WrapPage(page, pageMax);
        for (int i = 0; i < _dispToggleList.Count; i++) _dispToggleList[i].SetLook(i == page);
    }

    private BtnOnOff MakeDot(int index, int count)
    {
        var dot = SceneObject.Instantiate(_template!, ToggleStage ?? Transform);
        dot.SceneObject.SetActive(true);
        dot.Transform.LocalPosition = new Vector3((index - (count - 1) * 0.5f) * _dotSpacing, 0f, 0f);
        int page = index;
        dot.Btn?.AddListener(() =>
        {
            AudioManager.PlaySE(AudioManager.SE.BtnPush);
            PageChangeFunc?.Invoke(page);
        });
        return dot;
    }
}
