using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Browser;

/// <summary>
/// Moves the next picture list one picture on after a finished puzzle: the finish asks for it with
/// <see cref="MoveNext"/>, and the list created next steps right once its curtain has opened.
/// </summary>
public sealed class FocusImage : Component
{
    public SlotsmenuController? _slotsMenuController;

    sealed class State { public bool NeedMoveNext; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    /// <summary>Whether the next picture list still has to move on.</summary>
    public static bool _needMoveNext => S.NeedMoveNext;

    bool _waiting;

    /// <summary>The next picture list moves one picture to the right when its curtain has gone.</summary>
    public static void MoveNext() => S.NeedMoveNext = true;

    protected override void OnCreate()
    {
        if (!S.NeedMoveNext) return;
        LoadPane.OnEndAnim += MoveOn;
        _waiting = true;
    }

    void MoveOn()
    {
        LoadPane.OnEndAnim -= MoveOn;
        _waiting = false;
        S.NeedMoveNext = false;
        _slotsMenuController?.GoToRightSlot(true);
    }

    protected override void OnDestroyed()
    {
        if (_waiting) LoadPane.OnEndAnim -= MoveOn;
    }
}
