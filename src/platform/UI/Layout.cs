/*
 * Sizes and positions UI rectangles each frame in one walk from the root down. At each active
 * rectangle LayoutPass.Run re-reads the parent, lets a ContentSizeFitter set the size, lets a
 * layout group place the children, and only then visits those children. Sizes also flow upward:
 * LayoutPass.PreferredSize asks a group for Preferred, which asks the same of its own children, so
 * nested groups are measured before they are placed. Row, column and grid groups share the child
 * filter and the placement helper of LayoutGroup, and keep reusable lists that are overwritten on
 * the next use.
 */
using System.Numerics;

namespace Jigsaw.Platform;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
}

/// <summary>Overrides a child's preferred size for layout groups, or takes it out of their layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// When true, LayoutGroup.Children skips the object, so it adds neither size nor spacing and
    /// keeps its own anchors and position.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>Negative means unset.</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>
    /// Tested separately from the width, so one axis can be overridden alone. Zero counts as set.
    /// </summary>
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>Places the active children of its rectangle; runs in the canvas's layout pass, top-down.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>
    /// Runs after self has been fitted, so self.Rect is the space to fill.
    /// </summary>
    internal abstract void Arrange(RectTransform self);
    /// <summary>
    /// Measures without moving anything. The result includes the padding, because fitters and
    /// parent groups use it as the full outer size.
    /// </summary>
    internal abstract Vector2 Preferred(RectTransform self);

    // Reused by every layout pass: the pass runs each frame and must not allocate. A group's own
    // list is never walked re-entrantly (nested sizing asks the child groups, not this one).
    readonly List<RectTransform> _kids = new();

    /// <summary>
    /// Returns the shared buffer, valid only until the next call on this group; callers must not
    /// keep it.
    /// </summary>
    internal List<RectTransform> Children(RectTransform self)
    {
        var list = _kids;
        list.Clear();
        foreach (var t in self.Transform.Children)
        {
            if (!t.GameObject.ActiveSelf) continue;
            if (t.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            if (t.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Puts a child's rectangle at (x, y) from the parent's top-left corner with the given size.</summary>
    internal static void Place(RectTransform self, RectTransform child, float x, float yFromTop, Vector2 size)
    {
        // With both anchors on one point the anchored span is zero, so SizeDelta is the whole
        // size.
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.SizeDelta = size;
        // Y grows upward, hence the minus sign. With pivot (0.5, 0.5), size 100 by 40, x 10 and
        // yFromTop 20, the pivot lands at (60, -40).
        var p = child.Pivot;
        // Anchors at the parent's top-left: positions are from that corner.
        child.AnchoredPosition = new Vector2(x + p.X * size.X, -(yFromTop + (1 - p.Y) * size.Y));
    }

    /// <summary>
    /// Relies on TextAlign being numbered row by row, three to a row: value 5 is column 2, row 1,
    /// giving 1 here and 0.5 in AlignY.
    /// </summary>
    internal static float AlignX(TextAlign a) => (int)a % 3 * 0.5f;
    internal static float AlignY(TextAlign a) => (int)a / 3 * 0.5f;
}

/// <summary>A row (or column) of children with spacing; optionally sizes them to their preferred size or stretches them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>The group sets the children's width / height (to their preferred size, or the free space when forced to expand).</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    /// <summary>
    /// Along the row, this widens the children if their width is controlled, otherwise the gaps. In
    /// a column it acts only together with ControlChildWidth.
    /// </summary>
    public bool ForceExpandWidth { get; set; }
    public bool ForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }
    readonly List<Vector2> _sizes = new();

    /// <summary>
    /// Adds the sizes along the main axis and takes the largest across it. Three 100 by 30 children
    /// in a column with spacing 10 give 100 by 110 before padding.
    /// </summary>
    internal override Vector2 Preferred(RectTransform self)
    {
        var kids = Children(self);
        float along = 0, across = 0;
        int a = IsVertical ? 1 : 0;
        foreach (var c in kids)
        {
            var s = ChildSize(c, a, self);
            along += Get(s, a);
            across = MathF.Max(across, Get(s, 1 - a));
        }
        // The floor of zero stops an empty group from subtracting one spacing.
        along += Math.Max(0, kids.Count - 1) * Spacing;
        var pad = new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        return (IsVertical ? new Vector2(across, along) : new Vector2(along, across)) + pad;
    }

    Vector2 ChildSize(RectTransform c, int axis, RectTransform self)
    {
        // Recurses into a child that is itself a group; that child fills its own list, so the one
        // being walked here stays intact.
        var pref = LayoutPass.PreferredSize(c);
        var cur = c.Rect.Size;
        return new Vector2(ControlChildWidth ? pref.X : cur.X, ControlChildHeight ? pref.Y : cur.Y);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = Children(self);
        if (kids.Count == 0) return;
        int a = IsVertical ? 1 : 0;
        var r = self.Rect;
        var inner = new Vector2(r.Width - Padding.Left - Padding.Right, r.Height - Padding.Top - Padding.Bottom);
        // Runs parallel to kids: index i in both is the same child.
        var sizes = _sizes;
        sizes.Clear();
        float total = (kids.Count - 1) * Spacing;
        foreach (var c in kids)
        {
            var cs = ChildSize(c, a, self);
            sizes.Add(cs);
            total += Get(cs, a);
        }
        bool controlAlong = a == 0 ? ControlChildWidth : ControlChildHeight;
        bool expandAlong = a == 0 ? ForceExpandWidth : ForceExpandHeight;
        bool controlAcross = a == 0 ? ControlChildHeight : ControlChildWidth;
        bool expandAcross = a == 0 ? ForceExpandHeight : ForceExpandWidth;
        float free = Get(inner, a) - total;
        // Shares the free space equally: three controlled children of 50 in 300 without spacing
        // grow by 50 each.
        if (free > 0 && expandAlong && controlAlong)
        {
            for (int i = 0; i < sizes.Count; i++) sizes[i] = Set(sizes[i], a, Get(sizes[i], a) + free / kids.Count);
            free = 0;
        }
        // Uncontrolled children keep their size and the gaps grow instead: three of 50 in 300 with
        // spacing 10 leave 130 free, so each gap becomes 75.
        float gap = Spacing + (free > 0 && expandAlong && !controlAlong ? free / Math.Max(1, kids.Count - 1) : 0);
        // The gaps have used up the space, so alignment must not shift the row too. A single child
        // has no gap and is still aligned.
        if (expandAlong && !controlAlong && kids.Count > 1 && free > 0) free = 0;
        // Overflowing children start at the padding edge and run past the far side.
        float start = MathF.Max(0, free) * (a == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment));
        float pos = start;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            float acrossSpace = Get(inner, 1 - a);
            if (controlAcross && expandAcross) s = Set(s, 1 - a, acrossSpace);
            // May be negative: a centred child of 140 in a space of 100 starts at -20 and sticks
            // out equally on both sides.
            float acrossFree = acrossSpace - Get(s, 1 - a);
            float acrossPos = acrossFree * (a == 0 ? AlignY(ChildAlignment) : AlignX(ChildAlignment));
            float x = a == 0 ? Padding.Left + pos : Padding.Left + acrossPos;
            float y = a == 0 ? Padding.Top + acrossPos : Padding.Top + pos;
            Place(self, kids[i], x, y, s);
            pos += Get(s, a) + gap;
        }
    }

    static float Get(Vector2 v, int a) => a == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int a, float x) => a == 0 ? v with { X = x } : v with { Y = x };
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => true; }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    /// <summary>
    /// Ignored when Constraint is Flexible; values below 1 act as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    (int Cols, int Rows) Shape(RectTransform self, int n)
    {
        // Without children the cap on cols below would make it zero, and the row division would
        // fail.
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            // Rounds up: 7 children in 3 rows need 3 columns.
            case GridConstraint.FixedRowCount: cols = (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount); break;
            default:
                float w = self.Rect.Width - Padding.Left - Padding.Right;
                // N columns need only N - 1 spacings, so one is added before dividing: width 320,
                // cell 100 and spacing 10 give 330 / 110 = 3. The small addend keeps an exact fit
                // from rounding down.
                cols = Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        // Leaves out unused columns, so Arrange aligns the block that is really filled.
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }

    /// <summary>
    /// In Flexible mode the column count comes from the current width, so the preferred size
    /// depends on it as well.
    /// </summary>
    internal override Vector2 Preferred(RectTransform self)
    {
        var (cols, rows) = Shape(self, Children(self).Count);
        return new Vector2(Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                           Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = Children(self);
        var (cols, rows) = Shape(self, kids.Count);
        if (cols == 0) return;
        var r = self.Rect;
        float usedW = cols * CellSize.X + (cols - 1) * Spacing.X, usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // Aligns the grid as one block; a short last row still starts at the left column.
        float x0 = Padding.Left + MathF.Max(0, r.Width - Padding.Left - Padding.Right - usedW) * AlignX(ChildAlignment);
        float y0 = Padding.Top + MathF.Max(0, r.Height - Padding.Top - Padding.Bottom - usedH) * AlignY(ChildAlignment);
        for (int i = 0; i < kids.Count; i++)
        {
            // With 3 columns, child 5 goes to column 2, row 1.
            int cx = i % cols, cy = i / cols;
            Place(self, kids[i], x0 + cx * (CellSize.X + Spacing.X), y0 + cy * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to its preferred size (its layout group's, or its text's) on each axis asked.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform self)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        // Measured once, before either axis is written, so the height does not reflect a width set
        // just below.
        var pref = LayoutPass.PreferredSize(self);
        // The tolerance avoids rewriting the size, and re-applying the children, over rounding
        // differences.
        if (HorizontalFit == FitMode.PreferredSize && MathF.Abs(self.Rect.Width - pref.X) > 1e-3f) self.SetSizeWithCurrentAnchors(RectAxis.Horizontal, pref.X);
        if (VerticalFit == FitMode.PreferredSize && MathF.Abs(self.Rect.Height - pref.Y) > 1e-3f) self.SetSizeWithCurrentAnchors(RectAxis.Vertical, pref.Y);
    }
}

/// <summary>The canvas's layout pass: each rectangle re-reads its parent, fits its size, then places its children.</summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Visit(root);

        static void Visit(RectTransform rt)
        {
            // Skips the whole subtree, which keeps its last layout.
            if (!rt.GameObject.ActiveInHierarchy) return;
            // The order matters: the fitter needs the rectangle current with its parent, Arrange
            // needs the fitted size, and the children need the places Arrange gave them.
            rt.Apply();
            if (rt.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fit) fit.Fit(rt);
            if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange(rt);
            foreach (var t in rt.Transform.Children)
                if (t.GameObject.GetComponent<RectTransform>() is { } child) Visit(child);
        }
    }

    /// <summary>A rectangle's preferred size: its layout element, else its layout group, else its graphic, else its current size.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var size = rt.Rect.Size;
        var go = rt.GameObject;
        // An active group wins over a graphic on the same object. A graphic that reports no
        // preferred size leaves the current one.
        if (go.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) size = g.Preferred(rt);
        else if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } gr && gr.PreferredSize is { } p) size = p;
        // Applied last and per axis: a width of 200 with the height unset turns 80 by 20 into 200
        // by 20.
        if (go.GetComponent<LayoutElement>() is { } le)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }
}
