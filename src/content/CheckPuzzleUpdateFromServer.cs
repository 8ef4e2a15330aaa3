using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>The update check of the pack scenes in its smallest form: a request is only journaled.</summary>
public sealed class CheckPuzzleUpdateFromServer : Component
{
    public static CheckPuzzleUpdateFromServer? Find() => Engine.Current.FindComponent<CheckPuzzleUpdateFromServer>();

    public void Request() => Journal.Write("update-check", ("call", "Request"));
}
