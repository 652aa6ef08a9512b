namespace Polo.Game.Profile;

/// <summary>A bought mallet's card values, stored as JSON under the card's key.</summary>
public sealed class MalletDescription
{
    public int durability;
    public int power;
    public int range;
    public bool purchased;

    public string ToJson() => JsonRecords.Write(this);

    public static MalletDescription? FromJson(string? json) => JsonRecords.Read<MalletDescription>(json);
}
