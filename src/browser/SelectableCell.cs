using System.Collections;
using System.Globalization;
using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>
/// A cell of the picture list that can be the selected one: only the selected cell's picture takes
/// a tap, so a tap on a neighbour half in view never starts a game.
/// </summary>
public class SelectableCell : Component
{
    public ClickImage? _clickImage;

    sealed class State
    {
        public SelectableCell? LastFocuset;
        public Action<int>? SetCurrent;
    }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>The selected cell; none at start and after any cell is destroyed.</summary>
    public static SelectableCell? _lastFocuset => S.LastFocuset is { IsDestroyed: false } c ? c : null;

    /// <summary>The sibling index of the newly selected cell.</summary>
    public static event Action<int>? OnSetCurrent { add => S.SetCurrent += value; remove => S.SetCurrent -= value; }

    public void SetSelected()
    {
        var s = S;
        if (s.LastFocuset is { IsDestroyed: false } last && last != this && last._clickImage != null)
            last._clickImage.Enable = false;
        s.SetCurrent?.Invoke(Transform.GetSiblingIndex());
        if (_clickImage != null) _clickImage.Enable = true;
        s.LastFocuset = this;
    }

    /// <summary>The selected cell stops taking taps while the list moves; it stays remembered.</summary>
    public static void DeSelected()
    {
        if (S.LastFocuset is { IsDestroyed: false, _clickImage: { } click }) click.Enable = false;
    }

    protected override void OnDestroyed() => S.LastFocuset = null;
}

/// <summary>The progress badge of a cell: the stored percent of a begun puzzle.</summary>
public sealed class ProgressMark : Component
{
    public Label? _markText;

    /// <summary>Shows the percent; a negative one (no stored progress) hides the badge.</summary>
    public void Ini(int percent)
    {
        if (percent >= 0)
        {
            if (_markText != null) _markText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            GameObject.SetActive(true);
        }
        else GameObject.SetActive(false);
    }
}

/// <summary>Fades a cell's picture out over <see cref="_sec"/> seconds, then runs a callback.</summary>
public sealed class CellImageAnim : Component
{
    public float _sec = 0.3f;
    public Graphic? _img;
    bool _anim;

    public bool IsPlaying => _anim;

    public void Play(Action? callback)
    {
        if (_anim) return;
        StartRoutine(Fade(callback));
    }

    IEnumerator Fade(Action? callback)
    {
        _anim = true;
        float elapsed = 0;
        while (true)
        {
            float a = _sec <= 0 ? 0 : 1 - MathF.Min(1, elapsed / _sec);
            if (_img != null) _img.Color = _img.Color with { A = a };
            if (a <= 0) break;
            yield return null;
            elapsed += Engine.Time.Delta;
        }
        _anim = false;
        callback?.Invoke();
    }
}
