/*
 * Compares the cost of different ways to reach the same objects, with a button for each test.
 * OnCreate hooks the buttons and fills the prepared lists from _go, so both must be assigned
 * before it runs. The tests repeat their loop _count times and hand the result to Report, which
 * logs it and keeps it in LastLine for a status text to poll.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jigsaw.Platform;

namespace Orvessa.DebugTools;

/// <summary>
/// Timing tests: reading every image's width through component look-ups or a prepared list, and
/// moving every object through a prepared transform list or a fresh look-up each time.
/// </summary>
public sealed class TestFpsForTest : Component
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Editor values.
    public Button? _btn1, _btn2, _btn3, _btn4;
    public List<GameObject> _go = new();
    public int _count = 100;

    readonly List<Transform> _transforms = new();
    readonly List<Image> _goImages = new();
    int[] _va = Array.Empty<int>();
    public string LastLine { get; private set; } = "";

    protected override void OnCreate()
    {
        _btn1?.Click.AddListener(Begin);
        _btn2?.Click.AddListener(Begin2);
        _btn3?.Click.AddListener(linq);
        _btn4?.Click.AddListener(Othertest);
        foreach (var go in _go)
        {
            _transforms.Add(go.Transform);
            // Objects without an image are skipped, so Begin2 can cover fewer of them than Begin.
            if (go.GetComponent<Image>() is { } img) _goImages.Add(img);
        }
        _va = new int[_go.Count];
        for (int i = 0; i < _va.Length; i++) _va[i] = _va.Length - i;
        for (int i = 0; i < 5; i++) Log.Info("i:" + i.ToString(Inv));
    }

    void Report(string line)
    {
        LastLine = line;
        Log.Info(line);
    }

    public void Begin()
    {
        var sw = Stopwatch.StartNew();
        float sum = 0;
        for (int n = 0; n < _count; n++)
            foreach (var go in _go)
                if (go.GetComponent<RectTransform>() is { } rt) sum += rt.Rect.Width;
        // The sum lets the two width tests be checked against each other: 200 items 40 wide, read
        // 100 times, give 800000.
        Report("time:" + sw.Elapsed.TotalMilliseconds.ToString("0.###", Inv) + " (" + sum.ToString(Inv) + ")");
    }

    public void Begin2()
    {
        var sw = Stopwatch.StartNew();
        float sum = 0;
        for (int n = 0; n < _count; n++)
            foreach (var img in _goImages) sum += img.RectTransform.Rect.Width;
        Report("time:" + sw.Elapsed.TotalMilliseconds.ToString("0.###", Inv) + " (" + sum.ToString(Inv) + ")");
    }

    public void linq()
    {
        var sw = Stopwatch.StartNew();
        for (int n = 0; n < _count; n++)
            foreach (var t in _transforms) t.LocalPosition += new Vector3(1, 0, 0);
        // Stopwatch ticks, whose length depends on the machine's timer, not the milliseconds of
        // the width tests. Positions are not put back, so each press moves the objects on by
        // _count units.
        Report("time:" + sw.ElapsedTicks.ToString(Inv));
    }

    public void Othertest()
    {
        var sw = Stopwatch.StartNew();
        for (int n = 0; n < _count; n++)
            foreach (var go in _go) go.Transform.LocalPosition += new Vector3(1, 0, 0);
        Report("time:" + sw.ElapsedTicks.ToString(Inv));
    }
}
