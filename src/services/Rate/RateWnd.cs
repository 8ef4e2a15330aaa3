/*
 * Counts and shows the rating prompt and turns the player's click into a stored answer in Rate.
 * OnCreate raises the stored count, hides the object and blocks interstitials; Show makes it
 * visible, and OnStart reports it and connects the buttons. Closing ends in Rate.SetLate or, with
 * the box ticked, Rate.SetNotShow; rating ends in Rate.SetNotShow plus the store review. Both
 * paths destroy the object, and DestroyStep lifts the ad block.
 */
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Shell;
using Orvessa.Ads;

namespace Jigsaw.Services;

/// <summary>
/// The rating window. The puzzle scene creates it hidden together with the finish, which shows it
/// between the picture and the cup and waits for it to close. While it exists no interstitial shows.
/// </summary>
public sealed class RateWnd : CloseWindow, IOverBanner, IIntermediateWindow
{
    public const string _path = "Prefabs/Windows/RateWnd";
    public const string _showCountName = "ShowRateCount";

    // Editor values.
    public Button? _closeBtn, _ratebtn, notShowbtn;
    public Image? _checkBox;
    public Sprite? _checkImg, _notCheckImg;
    public RectTransform? _size;

    bool _notShowNow;
    int _showCount;
    Action<object>? _onClose;
    /// <summary>
    /// Held in a field so that DestroyStep removes the same delegate that OnCreate added.
    /// </summary>
    readonly Func<bool> _veto = static () => false;

    public int ShowCount => _showCount;
    public bool NotShowNow => _notShowNow;

    /// <summary>
    /// Holds one callback: setting it replaces the previous one. The hook made in OnCreate reads
    /// the field at closing time, so a callback set after creation is still called.
    /// </summary>
    Action<object>? IIntermediateWindow.OnClose { get => _onClose; set => _onClose = value; }

    protected override void OnCreate()
    {
        // Counted on creation rather than in Show, so a window that is never shown also uses up a
        // number. The first gets 1.
        _showCount = Prefs.GetInt(_showCountName, 0) + 1;
        Prefs.SetInt(_showCountName, _showCount);
        GameObject.SetActive(false);
        base.OnClose += w => _onClose?.Invoke(w);
        AdsController.AddCheckShowAds(_veto);
    }

    public void Show() => GameObject.SetActive(true);

    protected override void OnStart()
    {
        LogEvent.Create("RateWnd").Param("RateEvent", "Show").Param("RateShowCount", _showCount).Send();
        GameAnalytics.NewDesignEvent("RateWnd:RateEvent_Show:RateShowCount", _showCount);
        WindowController.Registrate(this, WindowController.typeWindow.neverMind);
        if (_checkBox != null) _checkBox.Sprite = _notCheckImg;
        notShowbtn?.Click.AddListener(ClickCheck);
        _closeBtn?.Click.AddListener(ClickClose);
        _ratebtn?.Click.AddListener(ClickRate);
    }

    void ClickCheck()
    {
        // Flips a flag in memory; nothing is stored until ClickClose reads it.
        _notShowNow = !_notShowNow;
        if (_checkBox != null) _checkBox.Sprite = _notShowNow ? _checkImg : _notCheckImg;
    }

    void ClickClose()
    {
        // A further click on a window already destroyed must not record another answer.
        if (IsDestroyed) return;
        if (_notShowNow)
        {
            LogEvent.Create("RateWnd").Param("RateEvent", "CloseNotShowAgain").Param("ClickNoShowAtNumber", _showCount).Send();
            GameAnalytics.NewDesignEvent("RateWnd:RateEvent_CloseNotShowAgain:ClickRateAtNumber", _showCount);
            Rate.SetNotShow();
        }
        else
        {
            LogEvent.Create("RateWnd").Param("RateEvent", "CloseLate").Send();
            GameAnalytics.NewDesignEvent("RateWnd:RateEvent_CloseLate");
            Rate.SetLate();
        }
        GameObject.Destroy(GameObject);
    }

    void ClickRate()
    {
        if (IsDestroyed) return;
        // Stored before the review is tried, so the prompt stays off even when the review call
        // throws.
        Rate.SetNotShow();
        try
        {
            GooglePlayRate.ShowWnd(ReviewDone);
        }
        catch (Exception ex)
        {
            LogEvent.Create("GoogleRateWnd").Param("state", "crash").Send();
            GameAnalytics.NewErrorEvent(GameAnalytics.ErrorSeverity.Warning, "GoogleRateWnd crash");
            Log.Error("GoogleRateWnd error: " + ex.Message);
            // The store page replaces the review when the call throws; ReviewDone does the same
            // when it is told false.
            GooglePlayRate.OpenStorePage();
        }
        LogEvent.Create("RateWnd").Param("RateEvent", "ClickRate").Param("ClickRateAtNumber", _showCount).Send();
        GameAnalytics.NewDesignEvent("RateWnd:RateEvent_ClickRate:ClickRateAtNumber", _showCount);
        LogEvent.Create("ClickRateWnd").Send();
        GameObject.Destroy(GameObject);
    }

    // Runs after the window is gone: it touches nothing of the window.
    static void ReviewDone(bool shown)
    {
        LogEvent.Create("GoogleRateWnd").Param("GoogleRateWndState", shown).Send();
        GameAnalytics.NewDesignEvent("GoogleRateWnd:GoogleRateWndState_" + (shown ? "true" : "false"));
        if (!shown) GooglePlayRate.OpenStorePage();
    }

    protected override void DestroyStep()
    {
        base.DestroyStep();
        AdsController.DelCheckShowAds(_veto);
    }

    public Rect GetSize() => _size?.WorldRect ?? default;
}
