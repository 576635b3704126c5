using Courtspin.Engine;

/// <summary>
/// Marks a renderer as a part of the court a skin may dress (<see cref="Slot"/>: "ball", "rim",
/// "court", "deck1", …). The court's parts dress themselves with the worn skins when they wake, so
/// every ball made for the pool, a platform opened later and a reloaded court all wear them;
/// <see cref="CourtSkins.Equip"/> dresses the awake ones again. A shop preview's parts are dressed
/// by the shop instead (<see cref="_followsCourt"/> false).
/// </summary>
public sealed class SkinSlot : Component
{
    public string Slot = "";
    public bool _followsCourt = true;

    [NonSerialized] private MeshRenderer? _renderer;
    [NonSerialized] private Material? _authored;
    [NonSerialized] private bool _captured;

    public bool FollowsCourt => _followsCourt;

    /// <summary>The material the part wears now.</summary>
    public Material? Worn => _renderer?.Material;

    protected override void Awake()
    {
        Capture();
        if (_followsCourt) CourtSkins.Dress(this);
    }

    /// <summary>Wears <paramref name="look"/>, or the part's own authored material when it is null.</summary>
    public void Wear(Material? look)
    {
        Capture();
        if (_renderer == null) return;
        var material = look ?? _authored;
        if (material != null) _renderer.Material = material;
    }

    // Asked for by Wear too: a platform that has never been opened has not woken yet.
    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        _renderer = GetComponent<MeshRenderer>();
        _authored = _renderer?.Material;
    }
}
