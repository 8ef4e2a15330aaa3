namespace Jigsaw.Puzzle;

/// <summary>The last-picture memory of the picture list, in its smallest form: only its switch.</summary>
public static class SaveLastImg
{
    sealed class State { public bool CanGetSave = true; }

    /// <summary>False for a start that resumes the picture list, so it does not jump to the last picture.</summary>
    public static bool CanGetSave
    {
        get => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<State>().CanGetSave;
        set => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<State>().CanGetSave = value;
    }
}
