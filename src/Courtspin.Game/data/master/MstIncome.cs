/// <summary>One row of the income price table: raising the income line from <see cref="level"/> costs <see cref="price"/> coins.</summary>
public sealed class MstIncome
{
    public int level;
    public int price;

    public MstIncome(int lv, int pr) { level = lv; price = pr; }
}
