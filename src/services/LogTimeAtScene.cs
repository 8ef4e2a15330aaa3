using System.Globalization;
using Analytics;
using Jigsaw.Platform;

namespace Jigsaw.Services;

/// <summary>
/// Whole minutes spent in a scene, counted per stretch between pauses, reported when the scene
/// is left ("AtScene").
/// </summary>
public sealed class LogTimeAtScene : Component
{
    public string _nameScene = "";
    int _min;
    DateTime _datetimeLast;

    /// <summary>Start-up hook: the pack list, the picture list and the puzzle each get one with their name.</summary>
    public static void Ini()
    {
        var engine = Engine.Current;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex is < 1 or > 3) return;
            var go = new GameObject("LogTimeAtScene", scene.Engine);
            go.AddComponent(new LogTimeAtScene { _nameScene = scene.Name });
        };
    }

    static DateTime Now => ServiceClock.UtcNow.ToLocalTime();

    protected override void OnCreate()
    {
        _min = 0;
        _datetimeLast = Now;
    }

    void AddStretch()
    {
        var now = Now;
        _min += (int)(now - _datetimeLast).TotalMinutes;
        _datetimeLast = now;
    }

    protected override void OnPause(bool paused)
    {
        if (paused) AddStretch();
        else _datetimeLast = Now;
    }

    protected override void OnDestroyed()
    {
        AddStretch();
        LogEvent.Create("AtScene").Param("Scene", _nameScene).Param("MinAtScene", _min).Send();
        GameAnalytics.NewDesignEvent("AtScene:Scene_" + _nameScene + ":MinAtScene", _min);
    }
}
