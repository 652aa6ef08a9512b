namespace Polo.Game.Ads;

/// <summary>One network drawn first, the other as the fall-back: the rule every ad show follows.</summary>
internal static class FirstChoice
{
    /// <summary>The draw that puts network B first; 0 puts A first.</summary>
    public const int NetworkBFirst = 1;

    public const int Choices = 2;

    /// <summary>Shows from the first network that has an ad; false when neither had one.</summary>
    public static bool Show(int draw, bool aReady, Action showA, bool bReady, Action showB)
    {
        var (firstReady, first, secondReady, second) = draw == NetworkBFirst
            ? (bReady, showB, aReady, showA)
            : (aReady, showA, bReady, showB);
        if (firstReady) first();
        else if (secondReady) second();
        else return false;
        return true;
    }
}
