using Polo.Engine;

namespace Polo.Game.Profile;

/// <summary>A bought mallet's card values, stored as JSON under the card's key.</summary>
public sealed class MalletDescription
{
    public int durability;
    public int power;
    public int range;
    public bool purchased;

    public string ToJson() => JsonRecords.Write(this);

    /// <summary>The record, or null for no text; broken text gives null and an error line on the log.</summary>
    public static MalletDescription? FromJson(string? json, Log? log = null) => JsonRecords.Read<MalletDescription>(json, log);
}
