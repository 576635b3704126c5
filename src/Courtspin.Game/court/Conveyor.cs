using Courtspin.Engine;

/// <summary>
/// A round platform. Its seats (<see cref="MobPos"/>) are child transforms laid out on a circle when
/// the stage is authored (tools/authoring/make_assets.py); a seat is free when nothing is parented to
/// it. A platform is open when its object is active.
/// </summary>
public sealed class Conveyor : Component
{
    public int _num;
    public float _radius;
    public List<Mob> MobList = new();
    public List<Transform> MobPos = new();

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>First seat with no child, or null.</summary>
    public Transform? FirstFreeSeat()
    {
        for (int i = 0; i < MobPos.Count; i++)
            if (MobPos[i].ChildCount == 0) return MobPos[i];
        return null;
    }
}
