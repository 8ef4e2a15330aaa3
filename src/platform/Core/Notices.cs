using System.Globalization;

namespace Jigsaw.Platform;

/// <summary>How long a notice stays on screen.</summary>
public enum NoticeKind
{
    /// <summary>Shown for a moment (a toast): something went wrong once.</summary>
    Passing,
    /// <summary>Stays until withdrawn (a banner): a condition that lasts, such as "progress will not be saved".</summary>
    Lasting,
}

/// <summary>
/// One message for the player. <see cref="Term"/> is a localisation term ("Notices/…"); its text may
/// hold {0}, {1}… filled from <see cref="Args"/>. A term the localisation does not know is shown as it is.
/// </summary>
public sealed record Notice(string Key, string Term, NoticeKind Kind, IReadOnlyList<string> Args)
{
    /// <summary>The text to show: the term's translation (or the term itself) with the arguments filled in.</summary>
    public string Text(Func<string, string?> translate)
    {
        string format = translate(Term) is { Length: > 0 } t ? t : Term;
        if (Args.Count == 0) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, Args.ToArray<object>()); }
        catch (FormatException) { return format + " " + string.Join(" ", Args); }
    }
}

/// <summary>
/// Player-facing notices of one engine. Any layer posts one with <see cref="Post"/> from any thread;
/// the same key is shown once per run. The shell shows passing ones as toasts and lasting ones as a
/// banner. Notices are also journaled ("notice") so tests and the log see them.
/// </summary>
public sealed class Notices
{
    readonly object _gate = new();
    readonly List<Notice> _all = new();
    readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    readonly HashSet<string> _withdrawn = new(StringComparer.Ordinal);
    readonly Engine? _engine;

    internal Notices(Engine? engine) { _engine = engine; }

    public static Notices Of(Engine engine) => engine.Notices;
    public static Notices Current => Engine.Current.Notices;

    /// <summary>Raised on the main loop (at the start of the next frame) for each new notice.</summary>
    public event Action<Notice>? Posted;
    /// <summary>Raised on the main loop when a lasting notice is withdrawn (its key).</summary>
    public event Action<string>? Withdrawn;

    /// <summary>Every notice posted so far, in order, withdrawn ones included.</summary>
    public IReadOnlyList<Notice> All { get { lock (_gate) return _all.ToArray(); } }

    /// <summary>The lasting notices still standing.</summary>
    public IReadOnlyList<Notice> Standing
    {
        get { lock (_gate) return _all.Where(n => n.Kind == NoticeKind.Lasting && !_withdrawn.Contains(n.Key)).ToArray(); }
    }

    public bool IsStanding(string key) { lock (_gate) return _keys.Contains(key) && !_withdrawn.Contains(key); }

    /// <summary>Posts a notice unless one with this key was posted before; true when it is new.</summary>
    public bool Post(string key, string term, NoticeKind kind = NoticeKind.Passing, params string[] args)
    {
        var notice = new Notice(key, term, kind, args);
        lock (_gate)
        {
            if (!_keys.Add(key)) return false;
            _all.Add(notice);
        }
        _engine?.Journal.Record("notice", ("key", key), ("term", term), ("lasts", kind == NoticeKind.Lasting ? "lasting" : "passing"));
        Raise(() => Posted?.Invoke(notice));
        return true;
    }

    /// <summary>Ends a lasting notice (the condition is over); it is not posted again in this run.</summary>
    public void Withdraw(string key)
    {
        lock (_gate)
        {
            if (!_keys.Contains(key) || !_withdrawn.Add(key)) return;
        }
        Raise(() => Withdrawn?.Invoke(key));
    }

    void Raise(Action a)
    {
        if (_engine != null) _engine.MainThread.Post(a);
        else a();
    }
}
