using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>The date of the last pack-list update, sent and written by the update check.</summary>
public static class LastPackUpdate
{
    const string Key = "LastUpdatePacks";
    // The web service's own form of 9 March 2023, 10:00:00: older than any pack it serves.
    const string Default = "23.03.09.10.00.00";

    public static string Date
    {
        get => Prefs.HasKey(Key) ? Prefs.GetString(Key, Default) : Default;
        set => Prefs.SetString(Key, value);
    }
}
