/*
 * Builds a working carousel out of engine parts, for tests to drive with pointer events and
 * frames. The constructor makes the view, the item row, optional arrows, the scrollbar and its
 * fader, connects them, tells the controller its counts and runs one frame. From then on Events
 * collects what the controller's two static events report, Position and Centre tell where things
 * stand, and Settle runs frames until motion has ended. Dispose must be called, since static
 * subscriptions would otherwise outlive the test.
 */
using System.Numerics;
using Jigsaw.Browser;
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Browser;

/// <summary>
/// A carousel as the lists build it, on a 540 × 960 screen (the canvas is 1080 wide, one canvas unit
/// half a pixel): a full-width view, a padded row of 600-wide items, the controller on the view.
/// </summary>
internal sealed class Carousel : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly UI.CustomUI.ScrollRect Scroll;
    public readonly SlotsmenuController Slots;
    public readonly RectTransform Content;
    public readonly List<RectTransform> Items = new();
    public readonly List<string> Events = new();
    /// <summary>
    /// Both stay null when the carousel is built without arrows.
    /// </summary>
    public GameObject? ArrowLeft, ArrowRight;
    public readonly Scrollbar Bar;
    public readonly Image BarHandle;
    public readonly HorizontalScrollUI.HorizontalScroll Fader;
    /// <summary>
    /// Kept in fields so that Dispose removes the very delegates the constructor added.
    /// </summary>
    readonly Action<Transform> _focused;
    readonly Action _moved;

    /// <summary>
    /// In canvas units: 600 units are 300 of the screen's 540 pixels.
    /// </summary>
    public const float ItemWidth = 600;

    public Carousel(int items, bool arrows = true, Func<int, bool>? active = null, float speed = 3)
    {
        Host = new HeadlessHost(width: 540, height: 960);
        var e = Host.Engine;
        Canvas = new GameObject("canvas", e).AddComponent<Canvas>();
        var view = UiKit.Image(Canvas.Transform, "view", new Vector2(1080, 700));
        view.Color = new Color(0, 0, 0, 0.01f);
        view.GameObject.AddComponent<RectMask>();
        // Anchor and pivot sit on the left edge, so the row grows to the right as the fitter
        // widens it to its items.
        Content = UiKit.Rect(view.Transform, "content", new Vector2(100, 600), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), pos: Vector2.Zero);
        var row = Content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.MiddleLeft;
        Content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < items; i++)
        {
            var item = UiKit.Image(Content.Transform, "item" + i, new Vector2(ItemWidth, 500));
            // An inactive item still enters Items, so an index there is the number its name ends
            // with.
            if (active != null && !active(i)) item.GameObject.SetActive(false);
            Items.Add(item.RectTransform);
        }
        GameObject? arrowParent = null;
        if (arrows)
        {
            arrowParent = UiKit.Rect(Canvas.Transform, "arrows").GameObject;
            ArrowLeft = UiKit.Rect(arrowParent.Transform, "arrowLeft").GameObject;
            ArrowRight = UiKit.Rect(arrowParent.Transform, "arrowRight").GameObject;
        }
        Scroll = view.GameObject.AddComponent(new UI.CustomUI.ScrollRect { Content = Content, Vertical = false, MovementType = MovementType.Elastic }) as UI.CustomUI.ScrollRect ?? throw new InvalidOperationException();
        Slots = (SlotsmenuController)view.GameObject.AddComponent(new SlotsmenuController { _scrollRect = Scroll, _arrawParent = arrowParent, speedScroll1 = speed });
        Slots._widthScroll = ItemWidth;
        var track = UiKit.Image(Canvas.Transform, "bar", new Vector2(800, 16), pos: new Vector2(0, -500));
        BarHandle = UiKit.Image(track.Transform, "handle", new Vector2(0, 0));
        BarHandle.RectTransform.Stretch();
        Bar = track.GameObject.AddComponent<Scrollbar>();
        Bar.HandleRect = BarHandle.RectTransform;
        Scroll.HorizontalScrollbar = Bar;
        var relay = track.GameObject.AddComponent<HorizontalScrollUI.BarController>();
        // HorizontalScrollTests counts its frames against this 0.5 s delay and 0.25 s fade; a
        // change here shifts those counts.
        Fader = (HorizontalScrollUI.HorizontalScroll)Canvas.GameObject.AddComponent(new HorizontalScrollUI.HorizontalScroll
        { _scrollRect = Scroll, _scroll = Bar, _barController = relay, _slotMenuController = Slots, _hideScrollDelaySec = 0.5f, _hideScrollAnimSec = 0.25f });
        Slots.Updatelayout();
        int activeCount = Items.Count(i => i.GameObject.ActiveSelf);
        // The total includes inactive items; the active count is passed separately, and just when
        // a filter was given.
        Slots.SetCountObj(items, allActive: active == null);
        if (active != null) Slots.SetCountActiveObj(activeCount);
        _focused = t => Events.Add("focused:" + t.GameObject.Name);
        _moved = () => Events.Add("moved");
        // Subscribing after the layout and the counts keeps events raised by the set-up out of the
        // list; those of the first frame do get in.
        SlotsmenuController.OnFocused += _focused;
        SlotsmenuController.OnChangePosition += _moved;
        Host.RunFrame();
    }

    public float Position => Scroll.HorizontalNormalizedPosition;

    /// <summary>Top-left pixel coordinates of the view's centre.</summary>
    public (float X, float Y) Centre
    {
        get
        {
            var c = Scroll.GetComponent<RectTransform>()!.WorldRect.Center;
            // World y grows upward and pointer y downward, so a centre at 700 on the 960-high
            // screen becomes 260.
            return (c.X, Host.Engine.Screen.Height - c.Y);
        }
    }

    /// <summary>Runs until the carousel has settled (or the frames run out).</summary>
    public void Settle(int max = 600) => Host.RunUntil(() => Slots.isNormalPos && !Slots.isAutoScroll && !Slots.isDraggin, max);

    public void Dispose()
    {
        SlotsmenuController.OnFocused -= _focused;
        SlotsmenuController.OnChangePosition -= _moved;
        Host.Dispose();
    }
}
