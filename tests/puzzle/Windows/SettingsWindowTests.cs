/*
 * Drives the settings window with simulated presses on a headless host and checks what they leave
 * behind. A test starts the host with AtPackList, creates the window with Open, finds a button
 * with Part and hands it to Press; AtPackList and Press come from PreGameWindowTests through the
 * static using. Outcomes are read from the preferences, the sprites, the music volume and the
 * engine's journal, which records opened addresses, shares and analytics events. The theory on
 * Mail.AppName needs no host.
 */
using Jigsaw.Game.Tests.Shell;
using Jigsaw.Platform;
using Jigsaw.Puzzle;
using Jigsaw.Services;
using Jigsaw.Shell;
using static Jigsaw.Game.Tests.Puzzle.Windows.PreGameWindowTests;

namespace Jigsaw.Game.Tests.Puzzle.Windows;

/// <summary>The settings window driven by presses: the switches, the mail, the store page and the share.</summary>
public class SettingsWindowTests
{
    static SettingsWindow Open(HeadlessHost host)
    {
        var w = SettingsWindow.Create();
        host.RunFrames(30);
        return w;
    }

    static GameObject Part(SettingsWindow w, string name) => w.Transform.Find("Window/" + name)!.GameObject;

    [Theory]
    [InlineData("Music", "musicState")]
    [InlineData("Sound", "soundState")]
    public void A_switch_writes_its_preference_and_shows_the_state(string button, string key)
    {
        using var host = AtPackList();
        var w = Open(host);
        Assert.Equal(1, WindowController.CountOpenWindow(WindowController.typeWindow.neverMind));
        var face = Part(w, button + "/Face").GetComponent<Image>()!;
        var onLook = face.Sprite;
        Press(host, Part(w, button));
        // The fallback of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, host.Engine.Prefs.GetInt(key, -1));
        Assert.NotSame(onLook, face.Sprite);
        // Both rows read the music volume: it must be 0 after the Music press and still 1 after
        // the Sound press, so the sound switch may not mute the music.
        Assert.Equal(key == "musicState" ? 0f : 1f, AudioController.MusicSource!.Volume);
        Press(host, Part(w, button));
        Assert.Equal(1, host.Engine.Prefs.GetInt(key, -1));
        Assert.Equal(onLook!.Name, face.Sprite!.Name);
    }

    [Fact]
    public void The_window_opens_with_the_stored_switches()
    {
        // The zeros are stored in the start callback, before Open creates the window, so the off
        // sprites must come from the preferences and not from a press.
        using var host = AtPackList(e => { e.Prefs.SetInt("musicState", 0); e.Prefs.SetInt("soundState", 0); });
        var w = Open(host);
        Assert.Equal(w._bgSoundOff, Part(w, "Sound/Face").GetComponent<Image>()!.Sprite);
        Assert.Equal(w._soundView!._group[0].pressed, Part(w, "Music/Face").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Support_opens_a_mail_to_the_support_address_with_the_app_details()
    {
        using var host = AtPackList();
        var w = Open(host);
        Press(host, Part(w, "Support"));
        var url = Assert.Single(host.Engine.Journal.OfKind("open-url")).Text("url")!;
        Assert.StartsWith("mailto:support@jigsaw-packs.example?subject=About jigsawpacks&body=", url);
        Assert.Contains("BV:1  Model:", url);
        Assert.False(w.IsDestroyed);
    }

    /// <summary>
    /// A cut at the last dot is not enough: "a.b.Game.huawei" has to keep "Game.huawei", while an
    /// identifier without dots comes back whole.
    /// </summary>
    [Theory]
    [InlineData("a.b.Game", "Game")]
    [InlineData("a.b.Game.huawei", "Game.huawei")]
    [InlineData("plain", "plain")]
    public void The_mail_names_the_app_by_the_end_of_its_identifier(string identifier, string name) =>
        Assert.Equal(name, Mail.Mail.AppName(identifier));

    [Fact]
    public void Rating_opens_the_store_page_and_switches_the_prompt_off_for_good()
    {
        using var host = AtPackList();
        var w = Open(host);
        // Checked before the press, so the true read afterwards is known to come from it.
        Assert.False(Rate.IsSetNotShow());
        Press(host, Part(w, "Rate"));
        Assert.Equal("https://jigsaw-packs.example/app", Assert.Single(host.Engine.Journal.OfKind("open-url")).Text("url"));
        Assert.True(Rate.IsSetNotShow());
        Assert.Equal(1, host.Engine.Prefs.GetInt(Rate.NotShowKey, 0));
        Assert.Contains(host.Engine.Journal.OfKind("analytics-design"), e => e.Text("name") == "ClickRateSetting");
    }

    [Fact]
    public void Sharing_sends_the_promotional_image_with_the_share_text_and_the_store_page()
    {
        using var host = AtPackList();
        var w = Open(host);
        Press(host, Part(w, "Share"));
        host.RunFrames(3);
        var share = Assert.Single(host.Engine.Journal.OfKind("share"));
        Assert.Equal(Extension.Localize("Others/shareText") + "\nhttps://jigsaw-packs.example/app", share.Text("text"));
        Assert.Equal("share/Image.png", share.Text("image"));
        // Decoding the file behind the journalled path proves that it exists and is a readable
        // image.
        using var image = Texture2D.Decode(File.ReadAllBytes(host.Engine.Paths.Data("share/Image.png")));
        Assert.True(image.Width > 0 && image.Height > 0);
    }

    [Theory]
    [InlineData("Close")]
    [InlineData(null)]
    public void The_close_button_and_the_background_close_it(string? button)
    {
        using var host = AtPackList();
        var w = Open(host);
        // A null button stands for the background: (3, 3) is a point near the screen corner,
        // pressed by position instead of through a named part.
        if (button == null) host.Click(3, 3); else Press(host, Part(w, button));
        host.RunFrames(1);
        Assert.True(w.IsDestroyed);
        Assert.True(WindowController.CanOpenWindow());
    }
}
