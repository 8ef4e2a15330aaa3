/*
 * Pins down how a turn and the two mirrors reorder a piece's four sides, listed as top, right,
 * bottom, left.
 */
using AssetGen.Shapes;

namespace AssetGen.Tests;

public class SideArrayTests
{
    // Letters stand for distinct sides so every move is visible.
    public static TheoryData<int, bool, bool, string> Cases => new()
    {
        { 0, false, false, "TRBL" },
        { 1, false, false, "LTRB" }, // the top moves to the right
        { 2, false, false, "BLTR" },
        { 3, false, false, "RBLT" },
        { -1, false, false, "RBLT" },
        { 0, true, false, "TLBR" },
        { 0, false, true, "BRTL" },
        { 1, true, false, "LBRT" }, // turn first, then mirror
        { 1, false, true, "RTLB" },
        { 3, true, true, "LTRB" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Apply_turns_then_flips(int direction, bool flipX, bool flipY, string expected)
    {
        // For a turn of 1 with FlipX, TRBL becomes LTRB, then right and left swap to LBRT.
        // Mirroring first would give RTLB, so the case fixes the order.
        var result = SideArray.Apply("TRBL".ToCharArray(), new Orientation(direction, flipX, flipY));
        Assert.Equal(expected, new string(result));
    }

    [Fact]
    public void Transforms_leave_their_input_alone()
    {
        // This orientation moves all four letters, so a transform working in place would show.
        var input = "TRBL".ToCharArray();
        SideArray.Apply(input, new Orientation(1, true, true));
        Assert.Equal("TRBL", new string(input));
    }
}
