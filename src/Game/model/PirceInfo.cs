namespace Pondrel.Game.Model;

/// <summary>One store product's price: the table's default until the store reports the local one.</summary>
public sealed class PirceInfo
{
    public PirceInfo(int id, string realPrice, float defPrice)
    {
        ID = id;
        RealPrice = realPrice;
        DefPrice = defPrice;
    }

    /// <summary>The product's row number in the shop table.</summary>
    public int ID;
    /// <summary>The price text shown to the player.</summary>
    public string RealPrice;
    public float DefPrice;
}
