/// <summary>Court tuning values, authored as a settings asset.</summary>
public sealed class InGameSettings
{
    /// <summary>Platform turn speed, degrees per second.</summary>
    public float ConveyorSpeed;
    /// <summary>Added to the turn speed while a speed boost runs.</summary>
    public float AddConveyorSpeed;
    /// <summary>Factor from horizontal drag to camera turn.</summary>
    public float CameraSpeed;
    /// <summary>Camera distance by number of open platforms (index = count − 1).</summary>
    public float[] CameraDistance = Array.Empty<float>();
}
