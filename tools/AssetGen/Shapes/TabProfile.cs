namespace AssetGen.Shapes;

/// <summary>A point in a side's own frame: U along the side (0..1), V outward, both in body widths.</summary>
public readonly record struct ProfilePoint(double U, double V);

/// <summary>A cubic Bezier segment of the tab profile.</summary>
public readonly record struct Cubic(ProfilePoint P0, ProfilePoint C1, ProfilePoint C2, ProfilePoint P3)
{
    public ProfilePoint At(double t)
    {
        var s = 1 - t;
        var a = s * s * s;
        var b = 3 * s * s * t;
        var c = 3 * s * t * t;
        var d = t * t * t;
        return new ProfilePoint(
            (a * P0.U) + (b * C1.U) + (c * C2.U) + (d * P3.U),
            (a * P0.V) + (b * C1.V) + (c * C2.V) + (d * P3.V));
    }

    public Cubic MirroredReversed()
    {
        static ProfilePoint M(ProfilePoint p) => new(1 - p.U, p.V);
        return new Cubic(M(P3), M(C2), M(C1), M(P0));
    }
}

/// <summary>
/// The one knob shape every tab and hole uses. It is mirror-symmetric about the middle of
/// the side, so a hole (the same curve pushed inward) is the exact complement of a tab
/// whichever way either piece is turned or flipped.
/// </summary>
public static class TabProfile
{
    // Quarter-ellipse handle length.
    const double Kappa = 0.5522847498;

    const double Shoulder = 0.34;
    const double NeckU = 0.43;
    const double NeckV = 0.045;
    const double HeadU = 0.365;
    const double HeadV = 0.125;

    /// <summary>How far the knob reaches outward, in body widths.</summary>
    public const double Height = 0.24;

    /// <summary>Left half from the corner to the top of the knob; the right half is its mirror.</summary>
    static readonly Cubic[] LeftHalf =
    [
        new(new(0, 0), new(Shoulder / 3, 0), new(2 * Shoulder / 3, 0), new(Shoulder, 0)),
        new(new(Shoulder, 0), new(0.40, 0), new(NeckU, 0.012), new(NeckU, NeckV)),
        new(new(NeckU, NeckV), new(NeckU, 0.08), new(HeadU, 0.085), new(HeadU, HeadV)),
        new(new(HeadU, HeadV), new(HeadU, HeadV + ((Height - HeadV) * Kappa)),
            new(0.5 - ((0.5 - HeadU) * Kappa), Height), new(0.5, Height)),
    ];

    /// <summary>The whole profile from (0,0) to (1,0).</summary>
    public static IReadOnlyList<Cubic> Segments { get; } =
        [.. LeftHalf, .. LeftHalf.Reverse().Select(c => c.MirroredReversed())];
}
