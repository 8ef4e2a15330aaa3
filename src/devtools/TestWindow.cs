using System.Numerics;
using Jigsaw.Platform;
using Jigsaw.Platform.Net;

namespace Orvessa.DebugTools;

/// <summary>Log kinds as the console tells them apart.</summary>
public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>
/// The in-app log console: errors, plain lines and exceptions in colour, warnings left out. It hears
/// every log entry before the log filter, so lines the exceptions-only filter drops still reach it.
/// At most one exists; it lives across scene loads and starts hidden.
/// </summary>
public sealed class TestWindow : Component
{
    public const string ObjectName = "TestWindow";
    public const int _max = 200;

    sealed class State
    {
        public TestWindow? _instance;
        public bool _isHide = true;
        public int _currCount;
    }

    static State? S => Engine.CurrentOrNull?.Services.GetOrAdd<State>();

    // Editor values.
    public Label? _main;
    public Button? _clear, _hide, _preintBtn;
    public Label? _hideLabel;
    public ScrollRect? _scroll;
    public InputField? _input;

    Action<LogLevel, string>? _receiver;

    public static TestWindow? Instance => S?._instance is { IsDestroyed: false } w ? w : null;
    public static int CurrCount => S?._currCount ?? 0;
    public static bool IsHide => S?._isHide ?? true;
    public string Text => _main?.Text ?? "";
    public string FieldText => _input?.Text ?? "";

    protected override void OnCreate()
    {
        GameObject.KeepAcrossLoads(GameObject);
        var s = S!;
        if (s._instance is { IsDestroyed: false } other && other != this) GameObject.Destroy(other.GameObject);
        s._instance = this;
        Hide(true);
        _clear?.Click.AddListener(() => { if (_main != null) _main.Text = ""; });
        _hide?.Click.AddListener(() => Hide(!S!._isHide));
        _preintBtn?.Click.AddListener(Get);
        // Lines logged on a worker reach the console on the main thread.
        var engine = Engine;
        _receiver = (level, message) =>
        {
            if (engine.MainThread.IsMainThread) Receive(level, message);
            else engine.MainThread.Post(() => Receive(level, message));
        };
        engine.LogSettings.Received += _receiver;
    }

    protected override void OnDestroyed()
    {
        if (_receiver != null) Engine.LogSettings.Received -= _receiver;
        if (S is { } s && s._instance == this) s._instance = null;
    }

    void Receive(LogLevel level, string message)
    {
        if (IsDestroyed) return;
        var type = level switch
        {
            LogLevel.Warning => LogType.Warning,
            LogLevel.Error => LogType.Error,
            LogLevel.Exception => LogType.Exception,
            _ => LogType.Log,
        };
        // An exception's stack comes inside its message, after the first line.
        string condition = message, stack = "";
        if (type == LogType.Exception && message.IndexOf('\n') is var cut and > 0)
        {
            condition = message[..cut];
            stack = message[(cut + 1)..];
        }
        Func(condition, stack, type);
    }

    public void Hide(bool val)
    {
        S!._isHide = val;
        _main?.GameObject.SetActive(!val);
        _clear?.GameObject.SetActive(!val);
        _scroll?.GameObject.SetActive(!val);
        if (_hideLabel != null) _hideLabel.Text = val ? "hide" : "show";
    }

    public static void AddLine(string str, LogType type) => Append("\n" + ChangeColor(str, type));

    public static void Add(string str, LogType type) => Append(ChangeColor(str, type));

    public static void Add(string str) => Append(str);

    static void Append(string line)
    {
        var s = S;
        if (s?._instance is not { IsDestroyed: false } w || w._main == null) return;
        s._currCount++;
        if (s._currCount > _max)
        {
            w._main.Text = "";
            s._currCount = 0;
        }
        w._main.Text += line;
    }

    public static string ChangeColor(string str, LogType type) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color={0}>{1}</color>",
            type switch { LogType.Error => "#008080ff", LogType.Exception => "#ff0000ff", _ => "#000000ff" }, str);

    /// <summary>Shaped as an engine log receiver.</summary>
    public static void Func(string condition, string stce, LogType type)
    {
        string text = condition + "\n";
        if (type == LogType.Exception) text += "-----\n" + stce + "\n------\n";
        if (type != LogType.Warning) AddLine(text, type);
    }

    /// <summary>When a console exists, its input field shows the text.</summary>
    public static void AddToField(string str)
    {
        if (Instance?._input is { } input) input.Text = str;
    }

    public static void Get() => AddLine(Prefs.GetString("val", Prefs.HasKey("val") ? Prefs.GetInt("val").ToString(System.Globalization.CultureInfo.InvariantCulture) : ""), LogType.Log);

    /// <summary>A web GET; the answer goes to <paramref name="callback"/>, a failure to the log.</summary>
    public static void Request(string url, Action<string> callback) =>
        WebRequests.Of(Engine.Current).Get(url, r =>
        {
            if (r.Ok) callback(r.Text);
            else Log.Error("Error: " + r.Error + "\n URL:" + url);
        });

    protected override void OnLateUpdate()
    {
        // The text's block grows with its lines; the view follows the newest one.
        if (_main == null || _scroll?.Content is not { } content || !_scroll.GameObject.ActiveSelf) return;
        float h = _main.PreferredHeight + 20;
        if (MathF.Abs(content.SizeDelta.Y - h) > 0.5f)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, h);
            _scroll.VerticalNormalizedPosition = 0;
        }
    }

    /// <summary>The console's view: the show/hide and clear buttons, the scrolling text and the input field.</summary>
    public static TestWindow Create(Engine e)
    {
        var go = new GameObject(ObjectName, e);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = 20000;

        var panel = UiKit.Image(canvas.Transform, "Panel", new Vector2(1040, 1180), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -120));
        panel.Color = new Color(1, 1, 1, 0.94f);
        var view = UiKit.Rect(panel.Transform, "View", Vector2.Zero);
        view.Stretch(20, 130, 20, 20);
        view.GameObject.AddComponent<RectMask>();
        var content = UiKit.Rect(view.Transform, "Content", new Vector2(0, 100), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.SizeDelta = new Vector2(0, 100);
        var text = UiKit.Text(content.Transform, "Text", "", 30, Color.Black, TextAlign.UpperLeft);
        text.RectTransform.Stretch(10, 10, 10, 0);
        text.Wrap = true;
        text.RaycastTarget = false;
        // The scroll view is the whole panel, so hiding it hides the input field too.
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view; scroll.Content = content; scroll.Horizontal = false;
        var input = DevKit.Field(panel.Transform, "Input", "", 1000);
        input.TextView!.Wrap = false;
        var irt = input.GetComponent<RectTransform>()!;
        irt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        irt.Pivot = new Vector2(0.5f, 0);
        irt.AnchoredPosition = new Vector2(0, 20);

        // At the bottom, clear of the tools' own titles.
        var bar = UiKit.Rect(canvas.Transform, "Bar", new Vector2(1040, 100), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20));
        var hide = DevKit.Button(bar.Transform, "Hide", "hide", static () => { }, 240, 90);
        Corner(hide, new Vector2(1, 0.5f), new Vector2(0, 0));
        var clear = DevKit.Button(bar.Transform, "Clear", "Clear", static () => { }, 240, 90);
        Corner(clear, new Vector2(1, 0.5f), new Vector2(-260, 0));
        var print = DevKit.Button(bar.Transform, "Val", "val", static () => { }, 200, 90);
        Corner(print, new Vector2(1, 0.5f), new Vector2(-520, 0));

        var w = new TestWindow
        {
            _main = text, _clear = clear, _hide = hide, _preintBtn = print, _scroll = scroll, _input = input,
            _hideLabel = hide.Transform.Find("Label")?.GameObject.GetComponent<Label>(),
        };
        go.AddComponent(w);
        go.SetActive(true);
        return w;
    }

    static void Corner(Button b, Vector2 anchor, Vector2 pos)
    {
        var rt = b.GetComponent<RectTransform>()!;
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.AnchoredPosition = pos;
    }
}
