using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The app's one audio service: a persistent object with the music source, one-shot sounds,
/// music playlists track after track, the stored sound and music switches, listener fades and the
/// music muted while a full-screen ad shows.
/// </summary>
public sealed class AudioController : Component
{
    sealed class State { public bool Muted; }

    public static void Init() { }

    public static void MuteMusic(bool val) => RunState.Of<State>().Muted = val;
}
