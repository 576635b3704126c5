/// <summary>
/// Base of row objects made from one row of cells: the constructor hands the row to <see cref="Input"/>.
/// Like every <see cref="ZelOperator"/>, an instance tests as true and a null reference as false.
/// </summary>
public abstract class ZelBaseMasterData : ZelOperator, Zelkit.Loader.IBaseMasterData
{
    protected ZelBaseMasterData(string[] vs)
    {
        // Filling from the constructor is the point of this base: derived rows have no other set-up.
        Input(vs);
    }

    public virtual void Input(string[] vs) { }
}
