using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// The developer menu: F1 opens a panel of buttons that start every flow by hand (coins, the
/// welcome-back screen, win and lose, the result screen, the dialogs, game speed), so a person or
/// a play test reaches any screen without hours of play. It is an extension point: any screen
/// adds its own entries with <see cref="AddAction"/> (before or after the menu was built), grouped
/// by section in the order they were added.
/// </summary>
public sealed class DevMenu : Component, Courtspin.IClosableWindow
{
    bool Courtspin.IClosableWindow.IsWindowOpen => IsOpen;
    bool Courtspin.IClosableWindow.TryCloseWindow()
    {
        Close();
        return true;
    }

    public const Key TOGGLE_KEY = Key.F1;
    public const int COLUMNS = 3;

    /// <summary>The menu of the running main scene (the next scene's menu replaces it).</summary>
    public static DevMenu? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    public SceneObject? _panel;
    public UIButton? _closeButton;
    /// <summary>Parent of the generated rows.</summary>
    public Transform? _content;
    /// <summary>A button to copy for each entry (its label is the first text under it).</summary>
    public UIButton? _buttonTemplate;
    /// <summary>A section caption to copy.</summary>
    public UIText? _sectionTemplate;
    public float _buttonWidth = 300f;
    public float _buttonHeight = 92f;
    public float _gap = 18f;
    public float _sectionHeight = 64f;

    private sealed class Entry
    {
        public string Section = "";
        public Func<string> Label = () => "";
        public Action Run = () => { };
        public bool KeepOpen;
        public UIButton? Button;
        public UIText? Text;
    }

    [NonSerialized] private readonly List<Entry> _entries = new();
    [NonSerialized] private readonly List<SceneObject> _built = new();
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private bool _closeWired;

    public bool IsOpen => _panel != null && _panel.ActiveSelf;
    public int EntryCount => _entries.Count;

    /// <summary>Registers this menu as the scene's and hides its panel. Called first by the composition root.</summary>
    public void Initialize()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
        if (!_closeWired && _closeButton != null)
        {
            _closeButton.AddListener(Close);
            _closeWired = true;
        }
        _buttonTemplate?.SceneObject.SetActive(false);
        _sectionTemplate?.SceneObject.SetActive(false);
        _panel?.SetActive(false);
    }

    /// <summary>Adds a button under <paramref name="section"/>; the menu closes after it runs unless <paramref name="keepOpen"/>.</summary>
    public void AddAction(string section, string label, Action action, bool keepOpen = false)
        => AddAction(section, () => label, action, keepOpen);

    /// <summary>As <see cref="AddAction(string,string,Action,bool)"/> with a label read again after every press (a switch showing its state).</summary>
    public void AddAction(string section, Func<string> label, Action action, bool keepOpen = false)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(action);
        _entries.Add(new Entry { Section = section, Label = label, Run = action, KeepOpen = keepOpen });
        _dirty = true;
    }

    /// <summary>The labels, in menu order ("section/label").</summary>
    public IEnumerable<string> Labels()
    {
        foreach (var e in _entries) yield return e.Section + "/" + e.Label();
    }

    /// <summary>The button of the entry with this label (the menu is built when needed), or null.</summary>
    public UIButton? FindButton(string label)
    {
        Build();
        foreach (var e in _entries)
            if (e.Label() == label) return e.Button;
        return null;
    }

    protected override void Update()
    {
        if (Inputs.GetKeyDown(TOGGLE_KEY))
        {
            if (IsOpen) Close();
            else Open();
        }
    }

    public void Open()
    {
        if (_panel == null) return;
        Build();
        RefreshLabels();
        _panel.SetActive(true);
    }

    public void Close() => _panel?.SetActive(false);

    private void RefreshLabels()
    {
        foreach (var e in _entries)
            e.Text?.SetText(e.Label());
    }

    /// <summary>Lays the entries out: a caption per section, then its buttons in rows of <see cref="COLUMNS"/>.</summary>
    private void Build()
    {
        if (!_dirty || _content == null || _buttonTemplate == null) return;
        _dirty = false;
        foreach (var o in _built) if (o.Exists()) SceneObject.Destroy(o);
        _built.Clear();
        float y = 0f;
        string? section = null;
        int column = 0;
        float rowWidth = COLUMNS * _buttonWidth + (COLUMNS - 1) * _gap;
        foreach (var group in SectionsInOrder())
        {
            foreach (var e in _entries)
            {
                if (e.Section != group) continue;
                if (section != e.Section)
                {
                    if (column != 0) y -= _buttonHeight + _gap;
                    column = 0;
                    section = e.Section;
                    if (_sectionTemplate != null)
                    {
                        var caption = SceneObject.Instantiate(_sectionTemplate.SceneObject, _content);
                        caption.SetActive(true);
                        caption.Transform.LocalPosition = new Vector3(0f, y - _sectionHeight / 2f, 0f);
                        var text = caption.GetComponent<UIText>();
                        if (text != null) text.Text = e.Section;
                        _built.Add(caption);
                    }
                    y -= _sectionHeight;
                }
                var copy = SceneObject.Instantiate(_buttonTemplate.SceneObject, _content);
                copy.SetActive(true);
                float x = -rowWidth / 2f + _buttonWidth / 2f + column * (_buttonWidth + _gap);
                copy.Transform.LocalPosition = new Vector3(x, y - _buttonHeight / 2f, 0f);
                var button = copy.GetComponent<UIButton>()!;
                var entry = e;
                button.AddListener(() => Press(entry));
                entry.Button = button;
                entry.Text = copy.GetComponentInChildren<UIText>(includeInactive: true);
                entry.Text?.SetText(entry.Label());
                _built.Add(copy);
                if (++column == COLUMNS)
                {
                    column = 0;
                    y -= _buttonHeight + _gap;
                }
            }
        }
    }

    private List<string> SectionsInOrder()
    {
        var sections = new List<string>();
        foreach (var e in _entries)
            if (!sections.Contains(e.Section)) sections.Add(e.Section);
        return sections;
    }

    private void Press(Entry entry)
    {
        if (!entry.KeepOpen) Close();
        try
        {
            entry.Run();
        }
        finally
        {
            RefreshLabels();
        }
    }
}
