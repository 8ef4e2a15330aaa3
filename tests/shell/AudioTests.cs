/*
 * Checks sound effects, ambient loops, music lists and volume fades by reading the engine's sound
 * journal and the state of its audio sources. Most tests build short silent clips in memory, play
 * them through the static AudioController, run frames and look at what was started. Where the game
 * has settled in its pack list, menu music is already playing, so Played filters its tracks out.
 * The mute switches, the music source and the listener volume are shared through static members,
 * so a host has to be started before they are used.
 */
using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Jigsaw.Game.Tests.Shell;

public class AudioTests
{
    /// <summary>
    /// Builds a clip of a chosen length without a file. 100 ms at 8 samples per millisecond gives
    /// 800 samples, or 1600 bytes of data.
    /// </summary>
    static AudioClip Clip(string name, int ms = 100)
    {
        // A tiny silent WAV: 8 kHz mono 16-bit.
        int samples = 8 * ms;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // The RIFF size counts all that follows it: 36 bytes of header and the data, so 1636 for a
        // 100 ms clip.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The later fields follow from the format: 16000 bytes per second is 8000 samples of 2
        // bytes each, and 2 is the size of one mono frame.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        Assert.True(AudioClip.TryFromBytes(m.ToArray(), name, out var clip, out var error), error);
        return clip!;
    }

    /// <summary>
    /// Names of the clips started so far, oldest first, without the menu tracks. A test that
    /// expects a menu track has to read the journal itself.
    /// </summary>
    static string[] Played(HeadlessHost h) => h.Engine.Journal.OfKind("sound").Select(e => e.Text("clip")!).Where(c => !MenuTracks.Contains(c)).ToArray();

    /// <summary>The pack list plays the menu list when it opens; these tests listen to their own clips only.</summary>
    static readonly string[] MenuTracks = { "music1", "music2", "music3" };

    /// <summary>The game settled in its pack list, whose menu music has already started.</summary>
    static HeadlessHost AtPackList()
    {
        var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void A_sound_with_a_bad_header_is_reported_and_skipped_and_the_others_load()
    {
        using var copy = new Jigsaw.TestSupport.AssetCopy();
        var bad = File.ReadAllBytes(Path.Combine(copy.Root, "sounds", "click1.wav"));
        // The format chunk claims nearly 4 GB: the walk past it used to overflow and throw.
        BitConverter.GetBytes(0xFFFFFFF0u).CopyTo(bad, 16);
        // Written to a copy of the assets, so the shipped sound stays whole for other tests.
        copy.Write("sounds/click1.wav", bad);
        using var host = new HeadlessHost(new GameApp(), copy.Options(), boot: false);
        var errors = new List<string>();
        // Listens before the first sound is asked for, since the error is logged while click1
        // loads.
        host.Engine.LogSettings.Written += (level, m) => { if (level >= LogLevel.Error) errors.Add(m); };

        Assert.Null(AudioController.Sound("click1"));
        Assert.NotNull(AudioController.Sound("drop"));
        Assert.Contains(errors, e => e.Contains("click1"));
    }

    [Fact]
    public void Fresh_start_stores_both_switches_on()
    {
        using var host = ShellHost.Start();
        // The default of -1 tells a switch stored as on from one that was not stored at all.
        Assert.Equal(1, host.Engine.Prefs.GetInt("soundState", -1));
        Assert.Equal(1, host.Engine.Prefs.GetInt("musicState", -1));
        Assert.NotNull(GameObject.Find("AudioController"));
    }

    [Fact]
    public void Sound_off_silences_one_shots_but_not_ambient_loops()
    {
        using var host = ShellHost.Start();
        AudioController.setSoundOn(false);
        AudioController.PlaySound(Clip("click"), 1);
        AudioController.PlayAmbient(Clip("wind"), 3);
        Assert.Equal(new[] { "wind" }, Played(host));
        // The ambient call passes 3, yet the looping source stands at volume 1. Single also proves
        // that only one such source exists.
        Assert.Equal(1f, host.Engine.FindComponents<AudioSource>().Single(s => s.Loop).Volume);
    }

    [Fact]
    public void One_shot_sources_go_once_the_clip_has_played()
    {
        using var host = ShellHost.Start();
        var audio = GameObject.Find("AudioController")!;
        // Counted first because the controller object may hold sources of its own; the test looks
        // only at the one added and removed again.
        int before = audio.GetComponents<AudioSource>().Length;
        AudioController.PlaySound(Clip("drop", 100), 1.2f);
        Assert.Equal(before + 1, audio.GetComponents<AudioSource>().Length);
        // A volume above 1 reaches the journal as given, not cut down to 1.
        Assert.Equal("1.2", host.Engine.Journal.OfKind("sound").Last().Text("volume"));
        // Twelve frames outlast the 100 ms clip, after which its source must be gone.
        host.RunFrames(12);
        Assert.Equal(before, audio.GetComponents<AudioSource>().Length);
    }

    [Fact]
    public void A_one_track_list_hands_the_track_over_again_after_each_play()
    {
        using var host = AtPackList();
        var track = Clip("song", 100);
        AudioController.PlayMusic(track);
        host.RunFrames(40);
        // The clip has to be started again each time it ends, so a list of one track gives at
        // least four entries in 40 frames.
        Assert.True(Played(host).Count(n => n == "song") >= 4);
    }

    [Fact]
    public void Repeat_counts_decide_when_a_clip_list_moves_on()
    {
        using var host = ShellHost.Start();
        var a = Clip("a"); var b = Clip("b"); var c = Clip("c");
        var seen = new List<string>();
        var once = new ListMusicConfig(new AudioClip?[] { a, b, c });
        var twice = new ListMusicConfig(new AudioClip?[] { a, b, c }) { _countRepeatedBeforeNext = 1 };
        var runner = new GameObject("r").AddComponent<AudioSource>();
        // No frames run between the calls, so the expected order holds only if Next hands over a
        // ready clip before StartRoutine returns.
        for (int i = 0; i < 4; i++) runner.StartRoutine(once.Next(clip => seen.Add(clip!.Name)));
        seen.Add("|");
        for (int i = 0; i < 4; i++) runner.StartRoutine(twice.Next(clip => seen.Add(clip!.Name)));
        // Without repeats the first call already moves on from a to b, and after c the list wraps
        // round to a. With a repeat count of 1, a is handed over once more, then b twice, then c.
        Assert.Equal(new[] { "b", "c", "a", "b", "|", "a", "b", "b", "c" }, seen);
    }

    [Fact]
    public void Music_off_keeps_the_list_running_silent_and_on_restores_full_volume()
    {
        using var host = AtPackList();
        AudioController.SetMusicOn(false);
        AudioController.PlayMusic(Clip("song", 100));
        host.RunFrames(20);
        Assert.Equal(0f, AudioController.MusicSource!.Volume);
        // Tracks must keep following one another while muted, so at least two starts are in the
        // journal although the volume is 0.
        Assert.True(Played(host).Length >= 2);
        AudioController.SetMusicVolume(0.8f); // ignored while off
        AudioController.SetMusicOn(true);
        // The result is 1 and not 0.8, which shows that the volume set while music was off was
        // dropped and not kept for later.
        Assert.Equal(1f, AudioController.MusicSource.Volume);
    }

    [Fact]
    public void A_list_with_the_same_tracks_and_repeat_count_lets_the_music_go_on()
    {
        using var host = AtPackList();
        // Two seconds is far longer than the few frames run here, so no track ends by itself and
        // adds an entry to the count.
        var a = Clip("a", 2000); var b = Clip("b", 2000);
        var first = new ListMusicConfig(new AudioClip?[] { a, b });
        AudioController.PlayListMusic(first);
        host.RunFrames(2);
        int plays = Played(host).Length;
        // The same tracks in the other order count as the same list, so the first list stays
        // current and nothing is started anew.
        AudioController.PlayListMusic(new ListMusicConfig(new AudioClip?[] { b, a }));
        host.RunFrames(2);
        Assert.Same(first, AudioController.CurrentList);
        Assert.Equal(plays, Played(host).Length);
        // A different repeat count alone makes two lists unequal.
        Assert.False(first.Equals(new ListMusicConfig(new AudioClip?[] { a, b }) { _countRepeatedBeforeNext = 2 }));
    }

    [Fact]
    public void A_path_that_names_no_clip_plays_nothing_and_the_next_frame_asks_again()
    {
        using var host = AtPackList();
        var list = new ListMusicConfig(new[] { "sounds/none1", "sounds/none2" });
        AudioController.PlayListMusic(list);
        host.RunFrames(4);
        Assert.Empty(Played(host));
        Assert.False(AudioController.MusicSource!.IsPlaying);
        // Holds as long as the index is not -1, so the list still points at an entry after the
        // failed attempts.
        Assert.NotEqual(0, list.CurrentIndex + 1);
    }

    [Fact]
    public void Shipped_music_tracks_load_from_their_resource_paths()
    {
        using var host = ShellHost.Start();
        Assert.True(AudioClip.TryLoad(host.Engine.Paths.Asset("sounds/music2.wav"), out _, out var error), error);
        Assert.Equal(2, Resources.Load<MusicLists>(MusicLists.ResourceName)!.lists.Length);
        AudioController.PlayListMusic(MusicLists.Get("menu"));
        // The track loads on a worker: give it time between frames.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return AudioController.MusicSource!.IsPlaying; }, 3000));
        // Reads the journal directly, because Played would drop music2 as a menu track. It is the
        // first track heard from the menu list.
        Assert.Equal("music2", host.Engine.Journal.OfKind("sound").Last().Text("clip"));
    }

    [Fact]
    public void A_fade_from_one_to_zero_by_002_ends_silent_after_50_frames()
    {
        using var host = ShellHost.Start();
        ShellHost.SettleIn(host, "PackScene");
        var owner = new GameObject("fader").AddComponent<AudioSource>();
        owner.StartRoutine(AudioController.SoundVolume(1, 0, 0.02f));
        // Each frame takes off 0.02, so 25 frames bring the volume from 1 to about 0.5 and 50
        // bring it to 0. The range allows for a step or two more or less.
        host.RunFrames(25);
        Assert.True(owner.IsActiveAndEnabled);
        Assert.InRange(AudioListener.Volume, 0.45f, 0.55f);
        host.RunFrames(25);
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void The_playlist_shuffle_follows_the_engine_random_source_and_leaves_the_configured_order()
    {
        var tracks = Enumerable.Range(1, 12).Select(i => "sounds/t" + i).ToArray();
        using var host = new HeadlessHost();
        // Reseeding before each shuffle makes the order depend on the seed alone, so seed 7 must
        // give the same order twice.
        string[] Mixed(int seed)
        {
            host.Engine.Random.Reseed(seed);
            var list = new ListMusicConfig(tracks);
            list.MixList();
            return list._audioPath;
        }
        var first = Mixed(7);
        Assert.Equal(first, Mixed(7));
        Assert.NotEqual(first, Mixed(8));
        // Sorted, both lists are equal: the shuffle loses and repeats no track.
        Assert.Equal(tracks.Order(), first.Order());
        // The caller's array still has its first order, so the list must shuffle an array of its
        // own.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => "sounds/t" + i), tracks);
    }
}
