using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// The first-steps funnel in its smallest form: the lock and the record key are real stored
/// preferences; the steps are only journaled since analytics never becomes ready here.
/// </summary>
public static class FirstProgressAnalytics
{
    public enum Step { OpenApp, DownloadPack, OpenPack, StartGame, FinishGame }

    const string RecordKey = "ANALYTICS_FIRST";
    const string LockedKey = "ANALYTICS_FIRST_LOCKED";

    public static bool IsLocked => Prefs.HasKey(LockedKey);
    public static bool IsFirstRun => !IsLocked && Jigsaw.Shell.FirstRunData.IsFirstSession;
    public static bool IsExistFirstProgressSaves => Prefs.HasKey(RecordKey);

    public static void SetLocked() => Prefs.SetInt(LockedKey, 1);

    public static void SetState(Step step)
    {
        if (IsLocked) return;
        Journal.Write("funnel", ("step", step.ToString()));
    }
}
