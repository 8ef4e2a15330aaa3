using System.Numerics;

namespace Jigsaw.Platform.Device;

/// <summary>What the review service answers with; the flow's codes mirror a store's review service.</summary>
public enum ReviewError
{
    NoError = 0,
    /// <summary>The store app is missing or too old.</summary>
    StoreNotFound = -1,
    /// <summary>The information was used already, or came from another flow.</summary>
    InvalidRequest = -2,
    Internal = -100,
}

/// <summary>The ticket a request hands out; a launch uses it once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(ReviewFlow owner) { Owner = owner; }
    internal ReviewFlow Owner { get; }
    internal bool Used { get; set; }
}

/// <summary>
/// The in-app review flow in two steps, as a store's review service has it: a request hands out the
/// information, a launch shows the star sheet. The sheet covers the app and takes its focus while it
/// shows, as the system's dialog does; the service may also decline quietly and complete without
/// showing anything. Every step is journaled, and answers come in a later frame.
/// </summary>
public sealed class ReviewFlow
{
    public const string SheetName = "ReviewSheet";
    public const string TitleText = "Enjoying the game?", HintText = "Tap a star to rate it on the store.",
        LaterText = "Not now", SubmitText = "Submit";

    readonly Engine _engine;
    GameObject? _sheet;

    ReviewFlow(Engine engine) { _engine = engine; }
    public static ReviewFlow Of(Engine engine) => engine.Services.GetOrAdd(() => new ReviewFlow(engine));

    /// <summary>The answer of the next requests; tests set failures.</summary>
    public ReviewError RequestError { get; set; }
    /// <summary>The answer of the next launches.</summary>
    public ReviewError LaunchError { get; set; }
    /// <summary>Off: the service declines quietly, and the launch completes without a sheet.</summary>
    public bool ShowsSheet { get; set; } = true;

    public bool IsSheetOpen => _sheet is { IsDestroyed: false };
    public GameObject? Sheet => IsSheetOpen ? _sheet : null;

    /// <summary>Asks for the information a launch needs; answered in the next frame (null with the error on failure).</summary>
    public void RequestReviewFlow(Action<ReviewInfo?, ReviewError> done)
    {
        var error = RequestError;
        _engine.Journal.Record("review-request", ("error", (int)error));
        var info = error == ReviewError.NoError ? new ReviewInfo(this) : null;
        _engine.MainThread.Post(() => done(info, error));
    }

    /// <summary>Shows the sheet with the information of a request; completes when the sheet closes.</summary>
    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewError> done)
    {
        var error = LaunchError;
        if (error == ReviewError.NoError && (info.Owner != this || info.Used)) error = ReviewError.InvalidRequest;
        info.Used = true;
        bool sheet = error == ReviewError.NoError && ShowsSheet;
        _engine.Journal.Record("review-launch", ("error", (int)error), ("sheet", sheet));
        if (!sheet) { _engine.MainThread.Post(() => done(error)); return; }
        _engine.MainThread.Post(() => Open(done));
    }

    /// <summary>Closes an open sheet as the player would: a star count of 1 to 5 submits, 0 is "not now".</summary>
    public void CloseSheet(int stars)
    {
        if (_sheet?.GetComponent<ReviewSheet>() is { } s) s.Close(stars);
    }

    void Open(Action<ReviewError> done)
    {
        if (IsSheetOpen) GameObject.Destroy(_sheet!);
        var canvas = DialogKit.Open(_engine, SheetName);
        _sheet = canvas.GameObject;
        var view = canvas.GameObject.AddComponent<ReviewSheet>();
        view.Build(canvas, stars =>
        {
            _sheet = null;
            _engine.Journal.Record("review-sheet", ("stars", stars));
            _engine.SetFocus(true);
            done(ReviewError.NoError);
        });
        // The sheet is the system's own window: the app behind it loses focus.
        _engine.SetFocus(false);
    }

    public bool OpenStorePage(string url)
    {
        _engine.Journal.Record("store-page", ("url", url));
        return SystemOpener.Of(_engine).Open(url);
    }
}

/// <summary>The star sheet at the bottom of the screen: five stars, "Not now" and "Submit".</summary>
internal sealed class ReviewSheet : Component
{
    static readonly Color Gold = new(0.98f, 0.72f, 0.16f), Dim = new(0.8f, 0.81f, 0.84f);
    readonly List<Image> _stars = new();
    readonly List<Texture2D> _owned = new();
    Action<int>? _closed;
    Button? _submit;
    int _chosen;

    public void Build(Canvas canvas, Action<int> closed)
    {
        _closed = closed;
        var rounded = DialogKit.Rounded(out var roundTex);
        _owned.Add(roundTex);
        var starSprite = StarSprite(96, out var starTex);
        _owned.Add(starTex);

        var panel = UiKit.Rect(canvas.Transform, "Panel", new Vector2(1000, 560), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40));
        DialogKit.RoundedImage(panel, rounded, DialogKit.Panel);
        var title = UiKit.Rect(panel.Transform, "Title", new Vector2(-80, 80), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40));
        title.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        DialogKit.Text(title.Transform, "Text", ReviewFlow.TitleText, 54, DialogKit.Ink, TextAlign.MiddleCenter, bold: true);
        var hint = UiKit.Rect(panel.Transform, "Hint", new Vector2(-80, 60), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -125));
        hint.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        DialogKit.Text(hint.Transform, "Text", ReviewFlow.HintText, 38, DialogKit.Muted, TextAlign.MiddleCenter);

        for (int i = 0; i < 5; i++)
        {
            int n = i + 1;
            var rt = UiKit.Rect(panel.Transform, "Star" + n, new Vector2(130, 130), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150, -280));
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = starSprite; img.Color = Dim;
            rt.GameObject.AddComponent<Button>().Click.AddListener(() => Choose(n));
            _stars.Add(img);
        }
        DialogKit.Button(panel.Transform, "Later", ReviewFlow.LaterText, rounded, new Vector2(420, 110), new Vector2(0.5f, 0), new Vector2(-225, 40), primary: false)
            .Click.AddListener(() => Close(0));
        _submit = DialogKit.Button(panel.Transform, "Submit", ReviewFlow.SubmitText, rounded, new Vector2(420, 110), new Vector2(0.5f, 0), new Vector2(225, 40), primary: true);
        _submit.Interactable = false;
        _submit.Click.AddListener(() => Close(_chosen));
    }

    void Choose(int n)
    {
        _chosen = n;
        for (int i = 0; i < _stars.Count; i++) _stars[i].Color = i < n ? Gold : Dim;
        if (_submit != null) _submit.Interactable = true;
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed) Close(0);
    }

    public void Close(int stars)
    {
        if (GameObject.IsDestroyed) return;
        _chosen = Math.Clamp(stars, 0, 5);
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        var closed = _closed;
        _closed = null;
        closed?.Invoke(_chosen);
    }

    // A white five-pointed star with a soft edge, tinted by the image.
    static Sprite StarSprite(int size, out Texture2D texture)
    {
        texture = new Texture2D(size, size) { Name = "review star" };
        var pts = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI / 2 + k * MathF.PI / 5;
            float r = (k % 2 == 0 ? 0.48f : 0.2f) * size;
            pts[k] = new Vector2(size / 2f + r * MathF.Cos(a), size / 2f + r * MathF.Sin(a));
        }
        const int sub = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < sub; sy++)
                    for (int sx = 0; sx < sub; sx++)
                        if (Inside(pts, new Vector2(x + (sx + 0.5f) / sub, y + (sy + 0.5f) / sub))) inside++;
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * inside / (sub * sub))));
            }
        texture.Apply();
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f)) { Name = "star" };
    }

    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
