/*
 * Registers one toggle on the button beside it, which rewrites all listed labels from a shared 0/1
 * state.
 */
using Courtspin.Engine;

/// <summary>A button whose press swaps its labels between two texts (on / off, show / hide).</summary>
public sealed class ReplaceTextButton : Component
{
    [Serializable]
    public sealed class ReplaceTextBtnContent
    {
        public UIText? target;
        public string textDefault = "";
        public string textReplace = "";
    }

    public List<ReplaceTextBtnContent> ReplaceTextBtnContents = new();
    /// <summary>
    /// 0 stands for textDefault showing; no label is written before the first toggle, which writes
    /// textReplace.
    /// </summary>
    [NonSerialized] private int _nowTextState;

    public int NowTextState => _nowTextState;

    protected override void Awake() => GetComponent<UIButton>()?.AddListener(Toggle);

    public void Toggle()
    {
        for (int i = 0; i < ReplaceTextBtnContents.Count; i++)
        {
            var entry = ReplaceTextBtnContents[i];
            if (entry.target != null) entry.target.Text = _nowTextState == 0 ? entry.textReplace : entry.textDefault;
        }
        // Flipped only after the loop, so every label in one press is chosen by the same state.
        _nowTextState = _nowTextState == 0 ? 1 : 0;
    }
}
