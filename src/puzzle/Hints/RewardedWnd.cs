using Analytics;
using Jigsaw.Platform;
using Jigsaw.Services;
using Jigsaw.Shell;
using Orvessa.Ads;

namespace Jigsaw.Puzzle;

/// <summary>
/// The hint window: a rewarded video pays for the hint, or the mini game opens. From the watch click
/// until the window is gone an ad veto stands, so the window's own close cannot bring an interstitial.
/// </summary>
public sealed class RewardedWnd : CloseWindow, IOverBanner
{
    public const string _path = "Prefabs/Windows/RewardedWnd";
    public const string NoRewardTerm = "Others/RewardNotExist", NoInternetTerm = "Others/internetNotFound";

    public RectTransform? _bg;
    public Button? _closeBtn, _watchAdsBtn;
    public ViewBtn? _viewBtn;
    public Action? _onRewardComplete;
    public Action<string>? _saveStateFunc;
    readonly Func<bool> _veto = static () => false;
    bool _vetoAdded, _subscribed;

    public static RewardedWnd Create(Action onRewardComplete, Action<string> saveState)
    {
        var w = Orvessa.LoadFromResource.Create<RewardedWnd>(_path);
        w._onRewardComplete = onRewardComplete;
        w._saveStateFunc = saveState;
        return w;
    }

    protected override void OnCreate()
    {
        WindowController.Registrate(this, WindowController.typeWindow.GetTipWnd);
        _closeBtn?.Click.AddListener(Close);
        _watchAdsBtn?.Click.AddListener(WatchClick);
        AdsController.OnRewardLoaded += ShowLook;
        _subscribed = true;
        ShowLook();
    }

    void ShowLook()
    {
        if (_viewBtn == null) return;
        if (AdsController.IsRewardExist) _viewBtn.Highligted(); else _viewBtn.Pressed();
    }

    void Close()
    {
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    void WatchClick()
    {
        if (!InternetConnection.IsExist())
        {
            var m = WindowsStore.Instance?.CreateMessage() ?? MessageWindow.Create();
            m.Ini(Extension.Localize(NoInternetTerm), true, false);
            return;
        }
        if (!AdsController.IsRewardExist)
        {
            Orvessa.Toast.ToastMessage.Create().Show(Extension.Localize(NoRewardTerm), 63, 1, shortMessage: false);
            return;
        }
        LogEvent.Create("RewardTip").Param("State", "StartReward").Send();
        GameAnalytics.NewDesignEvent("RewardTip:State_StartReward");
        AdsController.AddCheckShowAds(_veto);
        _vetoAdded = true;
        var engine = Engine;
        var reward = _onRewardComplete;
        Close();
        // The reward comes on the ad network's thread: everything it starts runs on the main thread.
        AdsController.ShowReward(() => engine.MainThread.Post(() => Rewarded(reward)));
    }

    static void Rewarded(Action? reward)
    {
        reward?.Invoke();
        LogEvent.Create("UseHelp_reward_true").Send();
        GameAnalytics.NewDesignEvent("UseHelp_reward_true");
        LogEvent.Create("RewardTip").Param("State", "OkFinish").Send();
        GameAnalytics.NewDesignEvent("RewardTip:State_OkFinish");
    }

    /// <summary>The mini-game button: the board is saved first.</summary>
    public void OpenMiniGame()
    {
        _saveStateFunc?.Invoke("miniGame");
        GameAnalytics.NewDesignEvent("MiniGame:OpenFrom:RewardWnd");
        AppSettings.LoadScene(AppSettings.Scenes.MiniGame, true, true);
    }

    protected override void DestroyStep()
    {
        // The close is reported while the veto still stands, so it cannot bring an interstitial.
        base.DestroyStep();
        if (_vetoAdded) AdsController.DelCheckShowAds(_veto);
        _vetoAdded = false;
        if (_subscribed) AdsController.OnRewardLoaded -= ShowLook;
        _subscribed = false;
    }

    public Rect GetSize() => _bg?.WorldRect ?? default;
}
