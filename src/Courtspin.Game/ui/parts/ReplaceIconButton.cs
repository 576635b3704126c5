using Courtspin.Engine;

/// <summary>A button whose press swaps an icon for another and back.</summary>
public sealed class ReplaceIconButton : Component
{
    public string SpriteReplaceIcon = "";
    public UIImage? ReplaceIconTarget;
    [NonSerialized] private int _nowIconState;
    [NonSerialized] private string _defaultSprite = "";

    public int NowIconState => _nowIconState;

    protected override void Awake()
    {
        if (ReplaceIconTarget != null) _defaultSprite = ReplaceIconTarget.Sprite;
        GetComponent<UIButton>()?.AddListener(Toggle);
    }

    public void Toggle()
    {
        if (ReplaceIconTarget == null) return;
        // The replacing icon lies over the authored one; clearing it shows the authored one again.
        if (_nowIconState == 0)
        {
            ReplaceIconTarget.Sprite = SpriteReplaceIcon;
            _nowIconState = 1;
        }
        else
        {
            ReplaceIconTarget.Sprite = _defaultSprite;
            _nowIconState = 0;
        }
    }
}
