using Courtspin.Engine;

namespace UITemplate.Scripts.Shop;

/// <summary>
/// A button with two looks: <see cref="_onImgObj"/> while it is on, <see cref="_offImgObj"/> while
/// off (either may be absent). An off button also takes no presses, so a buy button that is not lit
/// cannot buy.
/// </summary>
public sealed class BtnOnOff : Component
{
    public SceneObject? _onImgObj;
    public SceneObject? _offImgObj;
    public UIButton? Btn;
    public List<UIText> BtnTextList = new();

    [NonSerialized] private bool _isActive = true;

    public bool IsActive => _isActive;

    public void SetBtnActive(bool active)
    {
        SetLook(active);
        if (Btn != null) Btn.Interactable = active;
    }

    /// <summary>Lit or not, a tab or a page dot still takes presses: only the look changes.</summary>
    public void SetLook(bool on)
    {
        _isActive = on;
        _onImgObj?.SetActive(on);
        _offImgObj?.SetActive(!on);
    }

    /// <summary>Writes <paramref name="text"/> into every label of the button.</summary>
    public void SetText(string text)
    {
        for (int i = 0; i < BtnTextList.Count; i++)
            if (BtnTextList[i] != null) BtnTextList[i].Text = text;
    }
}
