using System.Collections;
using Jigsaw.Platform;
using Jigsaw.Platform.IO;

namespace Jigsaw.Shell;

/// <summary>
/// A music playlist: tracks as clips or as resource paths (loaded when played). Each fetch counts a
/// request; after <see cref="_countRepeatedBeforeNext"/> extra requests of a track the list moves on.
/// </summary>
public sealed class ListMusicConfig : IEquatable<ListMusicConfig>
{
    public AudioClip?[] _audioClips = Array.Empty<AudioClip?>();
    public string[] _audioPath = Array.Empty<string>();
    public bool _priorityAudio = true;
    public int _countRepeatedBeforeNext;

    int _repeated;
    int _current;
    AudioClip? _currLoadClip;
    bool _waitCurr, _waitNext;
    Action<AudioClip?>? _getCurrSoundCallback;

    public ListMusicConfig() { }
    public ListMusicConfig(AudioClip?[] clips) { _audioClips = clips; _priorityAudio = true; }
    public ListMusicConfig(string[] paths) { _audioPath = paths; _priorityAudio = false; }

    public int CurrentIndex => _current;
    public bool IsWaitCurr => _waitCurr;
    public bool IsWaitNext => _waitNext;
    int Count => _priorityAudio ? _audioClips.Length : _audioPath.Length;

    public IEnumerator Current(Action<AudioClip?> callback)
    {
        _getCurrSoundCallback = callback;
        _waitCurr = true;
        yield return Fetch(callback);
        _waitCurr = false;
    }

    public IEnumerator Next(Action<AudioClip?> callback)
    {
        _waitNext = true;
        yield return Fetch(callback);
        _waitNext = false;
    }

    IEnumerator Fetch(Action<AudioClip?> callback)
    {
        int count = Count;
        if (count == 0) { callback(null); yield break; }
        _repeated++;
        bool moved = false;
        if (_repeated > _countRepeatedBeforeNext)
        {
            _repeated = 0;
            _current = (_current + 1) % count;
            moved = true;
        }
        if (_priorityAudio)
        {
            callback(_audioClips[_current]);
            yield break;
        }
        if (!moved && _currLoadClip != null)
        {
            callback(_currLoadClip);
            yield break;
        }
        _currLoadClip?.Dispose();
        _currLoadClip = null;
        string? file = ResolveTrack(_audioPath[_current]);
        if (file != null)
        {
            var request = AudioClip.LoadAsync(file);
            while (!request.IsDone) yield return null;
            _currLoadClip = request.Clip;
        }
        callback(_currLoadClip);
    }

    /// <summary>A resource path of the app's sounds: the file itself, or with the .wav or .ogg ending.</summary>
    static string? ResolveTrack(string resource)
    {
        var assets = Files.PackageFolder;
        foreach (var candidate in new[] { resource, resource + ".wav", resource + ".ogg" })
            if (assets.Exists(candidate) && assets.TryGetFullPath(candidate, out var full, out _)) return full;
        Log.Error("music track not found: " + resource);
        return null;
    }

    public bool Equals(ListMusicConfig? other)
    {
        if (other == null || other._countRepeatedBeforeNext != _countRepeatedBeforeNext) return false;
        if (ReferenceEquals(this, other)) return true;
        return _priorityAudio
            ? _audioClips.All(c => other._audioClips.Contains(c))
            : _audioPath.All(p => other._audioPath.Contains(p));
    }

    /// <summary>Shuffles the tracks with the engine's random source, so a seeded run plays them in the same order.</summary>
    public void MixList()
    {
        if (_priorityAudio) _audioClips = Shuffled(_audioClips);
        else _audioPath = Shuffled(_audioPath);
    }

    /// <summary>A shuffled copy: the arrays may be the loaded configuration's own.</summary>
    static T[] Shuffled<T>(T[] items)
    {
        var copy = (T[])items.Clone();
        for (int i = copy.Length - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }
}

/// <summary>The playlists shipped with the app (asset "MusicLists"), by name.</summary>
public sealed class MusicLists
{
    public const string ResourceName = "MusicLists";

    public sealed class Entry
    {
        public string name = "";
        public string[] tracks = Array.Empty<string>();
        public int repeat;
    }

    public Entry[] lists = Array.Empty<Entry>();

    /// <summary>A fresh playlist of the named list; an empty one when it is not configured.</summary>
    public static ListMusicConfig Get(string name)
    {
        var entry = Resources.Load<MusicLists>(ResourceName)?.lists.FirstOrDefault(l => l.name == name);
        return entry == null ? new ListMusicConfig(Array.Empty<string>()) : new ListMusicConfig(entry.tracks) { _countRepeatedBeforeNext = entry.repeat };
    }
}
