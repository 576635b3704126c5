using Courtspin.Engine;
using Zelkit.Behaviour;

/// <summary>
/// Places short messages as copies of an authored template under a parent; each copy removes
/// itself when its animation ends (<see cref="ZelSystemMessage.OnAnimationEnd"/>). Nothing in the
/// game shows such messages today; the toast the game uses is <see cref="Zelkit.Utils.SystemMessage"/>.
/// </summary>
public sealed class ZelSystemMessageManager : Component
{
    private static ZelSystemMessageManager? _inst;

    public bool Initialized { get; private set; }

    /// <summary>Template of one message: an object holding a text label (and usually an animation).</summary>
    public SceneObject? _messageTemplate;
    /// <summary>Where copies are placed.</summary>
    public Transform? _parent;

    /// <summary>The registered manager, else the one of the loaded scenes; fails with "ZelSystemMessageManager is not exists!!".</summary>
    public static ZelSystemMessageManager Inst
    {
        get
        {
            if (SingletonLiveness.IsLive(_inst)) return _inst!;
            var found = SceneSearch.FindFirst<ZelSystemMessageManager>() ?? throw SingletonLiveness.Missing(nameof(ZelSystemMessageManager));
            found.Register();
            return found;
        }
    }

    protected override void Awake()
    {
        if (!SingletonLiveness.IsLive(_inst)) Register();
        Initialized = true;
    }

    internal static void ResetProcessState() => _inst = null;

    private void Register()
    {
        _inst = this;
        Host.WhenDisposed(static host => { if (_inst?.BelongsTo(host) == true) _inst = null; });
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    /// <summary>Shows <paramref name="message"/> in a new copy of the template; returns the copy.</summary>
    public SceneObject Show(string message)
    {
        if (_messageTemplate == null) throw new InvalidOperationException("ZelSystemMessageManager has no message template.");
        var copy = SceneObject.Instantiate(_messageTemplate, _parent ?? Transform);
        var label = copy.GetComponentInChildren<UIText>(includeInactive: true);
        if (label != null) label.Text = message;
        if (copy.GetComponent<ZelSystemMessage>() == null) copy.AddComponent<ZelSystemMessage>();
        return copy;
    }
}
