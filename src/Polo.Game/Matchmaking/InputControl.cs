using System.Globalization;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Matchmaking;

/// <summary>Keeps the size fields within what a room can hold, and switches widget input on and off.</summary>
public class InputControl : MonoBehaviour
{
    public const int MinTeamSize = 1;
    public const int MaxTeamSize = 6;
    public const int MinTournamentSize = 8;
    public const int MaxTournamentSize = 12;

    public void TeamSizeOnValueChaned(InputField size) => Clamp(size, MinTeamSize, MaxTeamSize);

    public void TournamentSizeOnValueChaned(InputField size) => Clamp(size, MinTournamentSize, MaxTournamentSize);

    /// <summary>Text that is not a whole number is left for the player to finish or correct.</summary>
    private static void Clamp(InputField field, int min, int max)
    {
        if (!int.TryParse(field.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return;
        if (n < min) field.text = min.ToString(CultureInfo.InvariantCulture);
        else if (n > max) field.text = max.ToString(CultureInfo.InvariantCulture);
    }

    public static void EnableInput() => SetInput(true);

    public static void DisableInput() => SetInput(false);

    // Widget input belongs to the device here rather than to a scene object.
    private static void SetInput(bool on) => Device.Current.EventSystem.enabled = on;
}
