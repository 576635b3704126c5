namespace Courtspin.AdNetwork;

/// <summary>Why a load or a show did not happen, as the network reports it.</summary>
public sealed class AdError
{
    public AdError(int code, string description)
    {
        Code = code;
        Description = description;
    }

    public int Code { get; }
    public string Description { get; }

    public override string ToString() => Code + ": " + Description;
}
