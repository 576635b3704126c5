using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A round platform. Its seats (<see cref="MobPos"/>) are child transforms laid out on a circle when
/// the stage is authored; a seat is free when nothing is parented to it. A platform is open when
/// its object is active.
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

    /// <summary>
    /// The authoring rule for seats: seat <paramref name="index"/> of <paramref name="count"/> sits on the
    /// circle of <paramref name="radius"/> around the world origin, facing the centre; platform number 2
    /// runs the other way round. Returns the world position (at <paramref name="height"/>) and yaw in degrees.
    /// </summary>
    public static (Vector3 position, float yawDegrees) SeatLayout(int count, int index, int num, float radius, float height)
    {
        float s = num == 2 ? -1f : 1f;
        float theta = (360f / count * index * s + 90f) * MathEx.DEG2RAD;
        var pos = new Vector3(radius * MathF.Cos(theta), height, radius * MathF.Sin(theta));
        float yaw = -s * (360f / count * index + 180f);
        return (pos, yaw);
    }

    /// <summary>Applies <see cref="SeatLayout"/> to the seats (used when authoring stages, never during play).</summary>
    public void LayoutSeats()
    {
        for (int i = 0; i < MobPos.Count; i++)
        {
            var seat = MobPos[i];
            var (pos, yaw) = SeatLayout(MobPos.Count, i, _num, _radius, seat.Position.Y);
            seat.Position = pos;
            seat.Rotation = MathEx.FromEuler(0, yaw, 0);
        }
    }
}
