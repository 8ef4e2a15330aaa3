/*
 * Checks the pack list's play button on a bare canvas, without booting the game. The view is built
 * by hand with two known pack types, then taken through ChangeView, a press with the pointer and
 * Hide. The press comes after the last ChangeView, and the frames in between let the scale settle.
 */
using System.Numerics;
using BtnView;
using Jigsaw.Browser;
using Jigsaw.Platform;

namespace Jigsaw.Game.Tests.Browser;

public class PlayBtnViewTests
{
    [Fact]
    public void The_button_shows_the_kind_of_pack_hides_its_picture_while_downloading_runs_its_action_and_sinks_under_the_pointer()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var canvas = new GameObject("canvas", host.Engine).AddComponent<Canvas>();
        var rt = UiKit.Rect(canvas.Transform, "PlayBtn", new Vector2(300, 300));
        rt.GameObject.AddComponent<Image>();
        var picture = UiKit.Image(rt.Transform, "picture", null, Color.White);
        // Keeps the picture from catching the pointer, which has to reach the button beneath it.
        picture.RaycastTarget = false;
        rt.GameObject.AddComponent<Button>();
        var plate = UiKit.Rect(rt.Transform, "plate").GameObject;
        // The two sprites differ in size, so the check for 90 × 90 shows that the picture's
        // rectangle follows its sprite.
        var play = new Sprite(new Texture2D(120, 80), new Rect(0, 0, 120, 80), new Vector2(0.5f, 0.5f));
        var download = new Sprite(new Texture2D(90, 90), new Rect(0, 0, 90, 90), new Vector2(0.5f, 0.5f));
        var view = (PlayBtnView)rt.GameObject.AddComponent(new PlayBtnView
        {
            _image = picture,
            _plate = plate,
            _views =
            {
                new PlayBtnView.View { _typePack = CellPack.TypePack.downloaded, _image = play },
                new PlayBtnView.View { _typePack = CellPack.TypePack.notDownloadedFree, _image = download },
            },
        });
        int clicks = 0;
        view.SetOnClick(() => clicks++);

        view.ChangeView(CellPack.TypePack.notDownloadedFree, false);
        Assert.Same(download, picture.Sprite);
        Assert.Equal(new Vector2(90, 90), picture.RectTransform.Rect.Size);
        // The second argument means downloading: it hides picture and plate, but the sprite is
        // still set.
        view.ChangeView(CellPack.TypePack.downloaded, true);
        Assert.Same(play, picture.Sprite);
        Assert.False(picture.GameObject.ActiveSelf);
        Assert.False(plate.ActiveSelf);
        // No view is listed for this type, so the sprite becomes null while picture and plate come
        // back.
        view.ChangeView(CellPack.TypePack.reservePlace, false);
        Assert.Null(picture.Sprite);
        Assert.True(picture.GameObject.ActiveSelf);
        Assert.True(plate.ActiveSelf);

        // (270, 480) is the middle of the 540 × 960 screen. After two frames the scale must be
        // under way, neither still 1 nor already 0.92.
        host.PointerDown(270, 480); host.RunFrames(2);
        float first = rt.Transform.LocalScale.X;
        host.RunFrames(20);
        Assert.InRange(first, 0.921f, 0.999f);          // eases in
        Assert.Equal(0.92f, rt.Transform.LocalScale.X, 3);
        host.PointerUp(270, 480); host.RunFrame();
        host.RunFrames(20);
        Assert.Equal(1, rt.Transform.LocalScale.X, 3);
        Assert.Equal(1, clicks);

        view.Hide(true);
        Assert.False(rt.GameObject.ActiveSelf);
        view.Hide(false);
        Assert.True(rt.GameObject.ActiveSelf);
    }
}
