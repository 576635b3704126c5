namespace Zelkit.Loader;

/// <summary>An object filled from one row of a master table.</summary>
public interface IBaseMasterData
{
    void Input(string[] vs);
}
