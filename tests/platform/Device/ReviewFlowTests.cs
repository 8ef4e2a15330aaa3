/*
 * Walks through the two steps of asking for a rating: a request that yields a ReviewInfo, then a
 * launch that uses it up. Both answer through callbacks, so the tests run frames between a call
 * and its check. The main test presses the sheet's own buttons by screen position and watches the
 * engine's focus and the journal. The others cover failed requests, a second use of the same
 * information and a launch that shows no sheet.
 */
using System.Numerics;
using Jigsaw.Platform.Device;

namespace Jigsaw.Platform.Tests.Device;

public class ReviewFlowTests
{
    /// <summary>
    /// Records focus changes in order, so a doubled or missing change fails the comparison.
    /// </summary>
    sealed class FocusProbe : Component
    {
        public readonly List<bool> Seen = new();
        protected override void OnFocus(bool focused) => Seen.Add(focused);
    }

    static void Press(HeadlessHost host, GameObject go)
    {
        // The rectangle's centre is local to the button and LocalToWorld takes it to canvas pixels
        // counted from the bottom. Click counts from the top, hence the subtraction from the
        // screen height.
        var rt = go.GetComponent<RectTransform>()!;
        var world = Vector2.Transform(rt.Rect.Center, rt.Transform.LocalToWorld);
        host.Click(world.X, host.Engine.Screen.Height - world.Y);
    }

    [Theory]
    [InlineData(ReviewError.StoreNotFound)]
    [InlineData(ReviewError.Internal)]
    public void A_failed_request_answers_in_the_next_frame_without_information(ReviewError error)
    {
        using var host = new HeadlessHost();
        var flow = ReviewFlow.Of(host.Engine);
        flow.RequestError = error;
        (ReviewInfo? Info, ReviewError Error)? got = null;
        flow.RequestReviewFlow((info, e) => got = (info, e));
        // The answer must not arrive inside the call, even for an error that is known at once.
        Assert.Null(got);
        host.RunFrame();
        Assert.Equal((null, error), got);
    }

    [Fact]
    public void The_sheet_takes_the_focus_while_it_shows_and_the_launch_completes_when_a_star_is_submitted()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe", host.Engine).AddComponent<FocusProbe>();
        var flow = ReviewFlow.Of(host.Engine);
        ReviewInfo? info = null;
        flow.RequestReviewFlow((i, _) => info = i);
        // The information arrives in this frame; launching earlier would pass null.
        host.RunFrame();
        ReviewError? done = null;
        flow.LaunchReviewFlow(info!, e => done = e);
        host.RunFrames(2);
        Assert.True(flow.IsSheetOpen);
        Assert.False(host.Engine.HasFocus);
        Assert.Null(done);

        var sheet = flow.Sheet!;
        Press(host, sheet.Transform.Find("Panel/Star4")!.GameObject);
        // Choosing a star only marks the rating, and the launch stays open until Submit is
        // pressed.
        Assert.Null(done);
        Press(host, sheet.Transform.Find("Panel/Submit")!.GameObject);
        host.RunFrame();
        Assert.Equal(ReviewError.NoError, done);
        Assert.False(flow.IsSheetOpen);
        Assert.True(host.Engine.HasFocus);
        // One loss and one return of focus, seen by a component in the scene.
        Assert.Equal(new[] { false, true }, probe.Seen);
        Assert.Equal("4", host.Engine.Journal.OfKind("review-sheet").Single().Text("stars"));
    }

    [Fact]
    public void Information_serves_one_launch_and_a_quiet_decline_completes_without_a_sheet()
    {
        using var host = new HeadlessHost();
        var flow = ReviewFlow.Of(host.Engine);
        flow.ShowsSheet = false;
        ReviewInfo? info = null;
        flow.RequestReviewFlow((i, _) => info = i);
        host.RunFrame();
        var answers = new List<ReviewError>();
        flow.LaunchReviewFlow(info!, answers.Add);
        // The same information is passed again on purpose. The first launch uses it up, so the
        // second answers InvalidRequest, also through its callback and in calling order.
        flow.LaunchReviewFlow(info!, answers.Add);
        host.RunFrames(2);
        Assert.Equal(new[] { ReviewError.NoError, ReviewError.InvalidRequest }, answers);
        Assert.False(flow.IsSheetOpen);
        Assert.True(host.Engine.HasFocus);
    }
}
