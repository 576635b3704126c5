using Courtspin.Engine;

/// <summary>The tag record a trigger handler reads from the other collider's object.</summary>
public sealed class ColliderInfo : Component
{
    public string Type = "";
    public int InnerID;
    public int ObjectID;
    public float HP;
    public int level;
    public int value;
    public int additionalValue;
    public SceneObject? RootObj;
}
