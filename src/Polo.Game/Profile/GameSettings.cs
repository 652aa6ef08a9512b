using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Net;

namespace Polo.Game.Profile;

/// <summary>The home screen's settings, stored as JSON under "GameSettings".</summary>
public sealed class GameSettings
{
    public string playerName = "";
    public string teamSize = "";
    public string maxWait = "";
    public bool allowJoin;
    public bool startWhen;
    public bool dontPlayMusic;

    public string ToJson() => JsonRecords.Write(this);

    /// <summary>The record, or null for no text; broken text gives null and an error line on the log.</summary>
    public static GameSettings? FromJson(string? json, Log? log = null) => Tidy(JsonRecords.Read<GameSettings>(json, log));

    /// <summary>As <see cref="FromJson"/>, handing the reason for a malformed text back instead of logging it.</summary>
    public static GameSettings? TryFromJson(string? json, out string? problem) => Tidy(JsonRecords.TryRead<GameSettings>(json, out problem));

    private static GameSettings? Tidy(GameSettings? record)
    {
        if (record is null) return null;
        // A stored null would otherwise surface as a null text in the labels.
        record.playerName ??= "";
        record.teamSize ??= "";
        record.maxWait ??= "";
        return record;
    }

    /// <summary>The stored settings, freshly parsed on every read; null before the first save.</summary>
    public static GameSettings? Load(IPreferenceStore prefs, Log? log) => FromJson(prefs.GetString(PrefKeys.GameSettings), log);

    /// <summary>Same texts (case-sensitive) and the same three switches.</summary>
    public bool Equals(GameSettings? settings) =>
        settings is not null
        && string.Equals(playerName, settings.playerName, StringComparison.Ordinal)
        && string.Equals(teamSize, settings.teamSize, StringComparison.Ordinal)
        && string.Equals(maxWait, settings.maxWait, StringComparison.Ordinal)
        && allowJoin == settings.allowJoin
        && startWhen == settings.startWhen
        && dontPlayMusic == settings.dontPlayMusic;

    public override bool Equals(object? obj) => Equals(obj as GameSettings);

    public override int GetHashCode() => HashCode.Combine(playerName, teamSize, maxWait, allowJoin, startWhen, dontPlayMusic);

    /// <summary>The form used in log lines; the two join switches are left out.</summary>
    public override string ToString() =>
        "PlayerName: " + NetText.Shown(playerName) + " | TeamSize: " + NetText.Shown(teamSize) + " | MaxWait: " + NetText.Shown(maxWait) + " | DontPlayMusic: " + BoolText.Of(dontPlayMusic);
}
