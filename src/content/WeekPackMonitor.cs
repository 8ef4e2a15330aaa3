/*
 * Settles which pack is the current week's and gets its preview fetched. Request subscribes to the
 * events and runs Check, which either keeps the known pack or asks the server; the answer passes
 * through OnWeekAnswer to Apply, which records week and id and starts the preview download.
 * Offline, the state stays at InternetNotFound until a Waiter test, a connectivity event or
 * regained focus leads through OnInternet to another Check. The arrival of the preview Apply waits
 * for ends the subscriptions. A mark kept in Prefs by ReRequestWeekPack makes Check ask even when
 * the pack is known.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Analytics;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Services;
using Jigsaw.Shell;
using Type = Jigsaw.Browser.CellPack.TypePack;

namespace Jigsaw.Content;

/// <summary>
/// The pack of the week: asked once a calendar week (or when the cross-promotion marks a
/// re-request), added to the catalogue, made current and its preview fetched. Without a network it
/// waits 10, 20, 40 s… and checks again as soon as a connection is found or the app regains focus.
/// </summary>
public sealed class WeekPackMonitor : OrderRequest.OrderRequest
{
    public enum StateMonitor { none = 0, waitPlist = 1, waitImage = 2, downloadingImg = 3, existImg = 4, InternetNotFound = 5, Error = 6 }

    // The server writes names with bare ampersands; only those that begin no character reference are mended,
    // and none inside CDATA sections, where an ampersand is already plain text.
    static readonly Regex BareAmpersand = new("&(?!#?[a-z0-9]+;)", RegexOptions.CultureInvariant);
    static readonly Regex CData = new(@"<!\[CDATA\[.*?\]\]>", RegexOptions.CultureInvariant | RegexOptions.Singleline);

    /// <summary>
    /// Copies CDATA sections unchanged and mends only the text around them: a &amp; b &amp;lt; c
    /// becomes a &amp;amp; b &amp;lt; c. Without a section, the whole text goes through the last
    /// Replace.
    /// </summary>
    public static string MendAmpersands(string text)
    {
        var mended = new System.Text.StringBuilder(text.Length + 16);
        int at = 0;
        foreach (Match m in CData.Matches(text))
        {
            mended.Append(BareAmpersand.Replace(text[at..m.Index], "&amp;")).Append(m.Value);
            at = m.Index + m.Length;
        }
        return mended.Append(BareAmpersand.Replace(text[at..], "&amp;")).ToString();
    }

    public int weekIndex;
    public Requests? _request;
    public float _waitIternetSec = 10;
    public Waiter? waiter;
    /// <summary>
    /// Id of the pack whose preview ends the subscriptions; 0 until Apply has accepted an answer.
    /// </summary>
    public int _waitPreviewWeekPack;
    StateMonitor _state;
    bool _subscribed;

    /// <summary>Every state write: old, new.</summary>
    public event Action<StateMonitor, StateMonitor>? OnChangeState;

    /// <summary>
    /// The field changes before the event, so a handler reading State sees the new value; writing
    /// the same value raises it too.
    /// </summary>
    public StateMonitor State
    {
        get => _state;
        private set
        {
            var old = _state;
            _state = value;
            OnChangeState?.Invoke(old, value);
        }
    }

    static VedurivStore Catalogue => GameController.Instance?.VeduriVtore ?? throw new InvalidOperationException("no catalogue");
    static GameState Play => GameController.Instance?.GameState ?? throw new InvalidOperationException("no state of play");
    Requests Service => _request ??= Catalogue.Requests;

    protected override void OnStart()
    {
        if (GameController.Instance == null) return;
        if (Catalogue.NeedGenerateWeekPack(out weekIndex)) Play.IdWeekPack = 0;
    }

    public override void Request()
    {
        // Subscribed before Check, which can start a preview download; connectivity is subscribed
        // after it, so the connection tests inside this first Check do not reach OnInternet.
        Catalogue.AddOnPreviewDownloaded(OnPreviewDownloaded);
        Check();
        InternetConnection.AddOnInternetExist(OnInternet);
        _subscribed = true;
    }

    void Check()
    {
        // Leaves InternetNotFound first: IsExist below can raise the connectivity event, and
        // OnInternet would otherwise start a second Check inside this one.
        State = StateMonitor.none;
        bool newWeek = Catalogue.NeedGenerateWeekPack(out weekIndex);
        Log.Info("!!week index:" + weekIndex.ToString(CultureInfo.InvariantCulture) + "need download:" + (newWeek ? "True" : "False"));
        if (!newWeek && Catalogue.GetByTitle(Play.IdWeekPack) is { } known)
        {
            if (!known.IsPackFromServer || known.PreviewDownloaded)
            {
                Log.Info("!! existImg:");
                State = StateMonitor.existImg;
            }
            else
            {
                Play.IdWeekPack = known.IdPack;
                if (InternetConnection.IsExist())
                {
                    State = StateMonitor.waitImage;
                    Catalogue.DownloadViewPackFromServerIfNeed(new[] { known.IdPack });
                }
                else
                {
                    Log.Info("!! InternetNotFound:");
                    State = StateMonitor.InternetNotFound;
                    StartWaitInternet();
                }
            }
            // With the mark set, a known pack does not end the request: the code goes on to ask
            // the server and keeps the id meanwhile. Offline, StartWaitInternet can then be
            // reached twice, and the running wait is kept.
            if (!ReRequestWeekPack.NeedReRequest) { InvokeEndRequest(); return; }
        }
        else
        {
            Play.IdWeekPack = 0;
        }
        Log.Info("GameController.Instance.GameState.IdWeekPack==0");
        if (InternetConnection.IsExist())
        {
            State = StateMonitor.waitPlist;
            Service.GetCurrrentWeekPackInfo(OnWeekAnswer);
        }
        else
        {
            State = StateMonitor.InternetNotFound;
            StartWaitInternet();
        }
    }

    /// <summary>
    /// A running wait is left alone, so a repeated call does not set the doubled time back to 10.
    /// The callback is empty because the recheck comes through OnInternet.
    /// </summary>
    void StartWaitInternet()
    {
        Log.Info("InternetNotFoun. Start wwait for week");
        waiter ??= new Waiter(this);
        // Each test the wait makes raises the connectivity event when it finds a connection.
        if (!waiter.IsWait) waiter.Start(_waitIternetSec, 2, () => !InternetConnection.IsExist(), () => { });
    }

    /// <summary>
    /// Checks again only from InternetNotFound, so further connectivity events while an answer or
    /// image is awaited send no second request.
    /// </summary>
    void OnInternet()
    {
        if (waiter is { IsWait: true }) waiter.Stop();
        if (State == StateMonitor.InternetNotFound) Check();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused && _subscribed && InternetConnection.IsExist()) OnInternet();
    }

    /// <summary>
    /// Whether Apply returns early or throws, the request is still reported as ended.
    /// </summary>
    void OnWeekAnswer(string text, string error)
    {
        try { Apply(text, error); }
        catch (Exception ex) { Log.Exception(ex, "week answer"); }
        InvokeEndRequest();
    }

    void Apply(string text, string error)
    {
        if (string.IsNullOrEmpty(text))
        {
            State = StateMonitor.Error;
            Log.Error("Error on get CurrentWeekPack: " + error);
            return;
        }
        if (!Plist.TryParseDict(MendAmpersands(text), out var root, out _))
        {
            LogEvent.Create("Server").Param("DownloadDataProblem", "OnGetWeekPack").Send();
            GameAnalytics.NewErrorEvent(GameAnalytics.ErrorSeverity.Warning, "Server", ("DownloadDataProblem", "OnGetWeekPack"));
            Log.Exception(new FormatException("Err on pars week plist", new FormatException(text)));
            return;
        }
        // An answer needs the Error key even on success, when its text is empty; without the key
        // it is dropped.
        if (!root!.ContainsKey("Error")) return;
        string problem = root.GetString("Error");
        if (problem.Length > 0)
        {
            State = StateMonitor.Error;
            Log.Error("OnLoad weekInfo error :" + problem);
            return;
        }
        var data = root.GetDict("Data");
        // An id of 0 or below names no pack: it would collide with the photos and the empty week slot.
        if (!data.ContainsKey("Topic") || data.GetInt32("Topic") <= 0)
        {
            // The server did answer, so the mark is cleared; the error returns above keep it, and
            // a later Check asks again.
            ReRequestWeekPack.NeedReRequest = false;
            return;
        }
        var named = PackAnswer.Read(data, week: true, groupId: 0);
        int id = named.IdPack;
        Log.Info("Download pack:" + id.ToString(CultureInfo.InvariantCulture));
        var catalogue = Catalogue;
        // Saved only after a usable id, so error and empty answers leave the stored week as it
        // was.
        catalogue.SaveWeekPack(weekIndex);
        Play.IdWeekPack = id;
        _waitPreviewWeekPack = id;
        if (catalogue.GetByTitle(id) is { } held)
        {
            held.isWeek = true;
            // A built-in pack has no server folder and its preview ships with the app.
            if (held.TypePack == Type.defaultPack)
            {
                ReRequestWeekPack.NeedReRequest = false;
                if (held.PreviewDownloaded) { State = StateMonitor.existImg; return; }
            }
            else
            {
                held.PackFolderAtServer = named.PackFolderAtServer;
            }
        }
        else
        {
            catalogue.AddToVeduriVtore(new[] { named });
        }
        State = StateMonitor.waitImage;
        catalogue.DownloadViewPackFromServerIfNeed(new[] { id });
        ReRequestWeekPack.NeedReRequest = false;
    }

    void OnPreviewDownloaded(PuzzlePack pack)
    {
        Log.Info("week OnPreviewDownloaded");
        if (pack.IdPack != _waitPreviewWeekPack) return;
        Leave();
        if (waiter is { IsWait: true }) waiter.Stop();
        waiter = null;
    }

    /// <summary>
    /// Runs when the awaited preview arrives and again on destruction, when GameController may be
    /// gone; hence the null test instead of Catalogue, which would throw.
    /// </summary>
    void Leave()
    {
        InternetConnection.RemoveOnInternetExist(OnInternet);
        GameController.Instance?.VeduriVtore.RemoveOnPreviewDownloaded(OnPreviewDownloaded);
        _subscribed = false;
    }

    protected override void OnDestroyed() => Leave();
}

/// <summary>
/// The week re-request mark of the cross-promotion answer: a newer mark than the last accepted one
/// makes the next start ask for the pack of the week again.
/// </summary>
public static class ReRequestWeekPack
{
    public const string lastCheckMark = "ReR.UpdateWeekPack";
    public const string NeedKey = "ReR.NeedWeekPack";
    static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The key's presence is the flag; the stored 1 is not read.
    /// </summary>
    public static bool NeedReRequest
    {
        get => Prefs.HasKey(NeedKey);
        set
        {
            if (value) Prefs.SetInt(NeedKey, 1);
            else Prefs.DeleteKey(NeedKey);
        }
    }

    /// <summary>
    /// Accepts a mark if none is stored or if it sorts after the stored one as en-US text, whatever
    /// the device language: after 9, the mark 10 is refused, since 1 sorts before 9. An equal mark
    /// changes nothing.
    /// </summary>
    public static void SetIfNeed(string mark)
    {
        if (Prefs.HasKey(lastCheckMark) && string.Compare(mark, Prefs.GetString(lastCheckMark), EnUs, CompareOptions.None) <= 0) return;
        Prefs.SetString(lastCheckMark, mark);
        NeedReRequest = true;
    }
}
