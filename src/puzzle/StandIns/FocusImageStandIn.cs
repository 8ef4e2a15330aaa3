using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>The picture list's move-on mark, in its smallest form until the picture list lands.</summary>
public static class FocusImage
{
    sealed class State { public bool NeedMoveNext; }

    static State S => Engine.Current.Services.GetOrAdd<State>();

    public static bool _needMoveNext => S.NeedMoveNext;

    public static void MoveNext() => S.NeedMoveNext = true;
}
