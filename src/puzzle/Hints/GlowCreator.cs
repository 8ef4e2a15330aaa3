/*
 * Builds the hint's visuals for one pair of matching sides and animates them until told to stop.
 * CreateAllGlow clears any earlier hint, has Outline and Place lay the bands around the group in
 * world space, adds the bright copy and sparkles, then clones that finished tree under the big
 * piece. Sprites from both trees go into _glowParts, which the Pulse routine recolours once a
 * frame, while _topSprite fades over its own range. RemoveGlow stops the routine and destroys both
 * trees; HelpFindPart calls it through ResetHelp.
 */
using System.Collections;
using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;
using static Jigsaw.Puzzle.PuzzleController;

namespace Jigsaw.Puzzle;

/// <summary>
/// The hint's pulsing glow: bands along the outer sides of the hinted piece's group with a bright
/// copy of the piece and sparkles on it, and a copy of all of it at the place where the piece goes.
/// </summary>
public sealed class GlowCreator : Component
{
    /// <summary>By side shape: 0 flat (also any shape), 1 tab, 2 blank.</summary>
    public Sprite?[] _glow = new Sprite?[3], _border = new Sprite?[3];
    public Sprite? _angle, _angleBorder;
    public Material? _topMaterial;
    public Color _colorGlow = HintArt.GlowColor;
    public Template? _particlePref;
    /// <summary>
    /// Alpha limits of the pulse: the parts in _glowParts swing between 1 and 0.25, the top copy
    /// between 0.9 and 0.15.
    /// </summary>
    public float _minTransparent = 0.25f, _minTransparentTop = 0.15f, _maxTransparentTop = 0.9f;
    /// <summary>Seconds of one half of the pulse (must be positive).</summary>
    public float _secChangeColor = 0.6f;

    /// <summary>
    /// Roots of the two trees, each a child of its own piece, so destroying one does not remove the
    /// other.
    /// </summary>
    public GameObject? _smallGlowParent, _bigGlowParent;
    public List<SpriteView> _glowParts = new();
    public SpriteView? _topSprite;
    Routine? _glowAnim;

    public GameObject? SmallGlow => _smallGlowParent;
    public GameObject? BigGlow => _bigGlowParent;

    /// <summary>A piece's turn away from upright, whole degrees counter-clockwise in [0, 360).</summary>
    public static int Rot(PuzzlePieceInfo p) => (((int)p.setRotateon + Positive((int)p.Transform.Rotation)) % 360 + 360) % 360;

    /// <summary>
    /// C#'s % keeps the sign of its left operand, hence the second step: -90 gives -90, then 270.
    /// </summary>
    static int Positive(int a) => (a % 360 + 360) % 360;

    /// <summary>A side the group does not cover: not joined, or along the picture's edge.</summary>
    static bool Outer(SidePart s) => !s._ignore || s._sideType == Side.flat;

    /// <summary>
    /// Both sides must have _thisObj set, and the small piece must carry a ConnectItem, since the
    /// outline covers that piece's whole group.
    /// </summary>
    public void CreateAllGlow(SidePart small, SidePart big)
    {
        RemoveGlow();
        var sp = small._thisObj!;
        var bp = big._thisObj!;
        var image = sp.Image;
        string layer = image.SortingLayerName;
        int order = image.SortingOrder;
        int maxOrder = sp.GetComponent<OrderIndex>()?.MaxIndex ?? order;

        var parent = new GameObject("smallGlowParent", Engine);
        parent.Transform.Position = sp.Transform.Position;
        _smallGlowParent = parent;
        _glowParts = new List<SpriteView>();
        var members = ConnectItem.GetConnectedParts(sp.GetComponent<ConnectItem>()!);
        foreach (var m in members) Outline(m.PuzzlePieceInfo, parent.Transform, layer, order, maxOrder);

        var pg = parent.AddComponent<ParentGlow>();
        pg.Ini(layer, order);
        // Attached only now, keeping its world placement: Place writes world-sized scales as local
        // ones, which is right only while the parent is unturned and at unit scale.
        parent.Transform.SetParent(sp.Transform, true);

        // The bright copy of the piece itself.
        var topGo = new GameObject("top", Engine, image.Transform.Parent);
        topGo.Transform.Position = image.Transform.Position;
        topGo.Transform.Rotation = image.Transform.Rotation;
        // The local scale can be copied as it stands because the new object starts under the
        // image's own parent; the later SetParent keeps that world size.
        topGo.Transform.LocalScale = image.Transform.LocalScale;
        var top = topGo.AddComponent<SpriteView>();
        top.Sprite = image.Sprite;
        top.FlipX = image.FlipX; top.FlipY = image.FlipY;
        top.SortingLayerName = layer;
        top.SortingOrder = order + 1;
        topGo.Transform.SetParent(parent.Transform, true);
        if (_topMaterial != null)
        {
            // A separate material for each hint, because SetSprite writes this piece's sprite into
            // it and would otherwise change the shared _topMaterial.
            top.SharedMaterial = new Material(_topMaterial) { Name = "hint top" };
            if (image.Sprite != null) GlowShader.SetSprite(top.SharedMaterial, image.Sprite);
        }
        top.Color = _colorGlow;
        pg.AddImg(top);
        _topSprite = top;
        if (_particlePref != null)
        {
            var stars = _particlePref.Instantiate(parent.Transform);
            stars.Transform.Position = sp.Transform.Position;
            if (stars.GetComponent<ScaleParticleStars>() is { } sc) sc.Ini(sp.Transform);
            if (stars.GetComponent<ParticleSystem>() is { } ps) { ps.SortingLayerName = layer; ps.SortingOrder = order + 1; }
        }
        pg._follow = image;

        // The same glow at the place the piece goes, turned as the big piece stands.
        var copy = GameObject.Instantiate(parent, bp.Transform, worldPositionStays: false);
        // Of these local values only the scale and the depth last; the turn and the x and y are
        // replaced below.
        copy.Transform.LocalPosition = parent.Transform.LocalPosition;
        copy.Transform.LocalRotation = parent.Transform.LocalRotation;
        copy.Transform.LocalScale = parent.Transform.LocalScale;
        copy.Name = "bigGlowParent";
        _bigGlowParent = copy;
        int smallRot = Rot(sp), bigRot = Rot(bp);
        // Takes out the small piece's turn and puts in the big one's: with the parent at 0, a
        // small piece at 90 and a big one at 180 the copy stands at 90.
        copy.Transform.Rotation = Positive((int)parent.Transform.Rotation) - smallRot + bigRot;
        // Direction of the big side as seen: 0 is +x, 1 is -y, 2 is -x, 3 is +y. Side 0 on a piece
        // turned by 90 gives (0 - 1) mod 4 = 3, so it faces +y.
        int f = ((Array.IndexOf(bp._sidePart, big) - bigRot / 90) % 4 + 4) % 4;
        var hole = bp.ScaleHoleLossy;
        float w = PuzzlePieceInfo.StandatrSize.X / 100 * hole.X, h = PuzzlePieceInfo.StandatrSize.Y / 100 * hole.Y;
        // At 90 or 270 degrees the piece's width lies along y, so one step to the neighbouring
        // place must use the swapped sizes.
        if (bigRot / 90 % 2 == 1) (w, h) = (h, w);
        var offset = f switch { 0 => new Vector2(w, 0), 1 => new Vector2(0, -h), 2 => new Vector2(-w, 0), _ => new Vector2(0, h) };
        var at = bp.Transform.Position;
        copy.Transform.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, copy.Transform.Position.Z);
        var bigPg = copy.GetComponent<ParentGlow>()!;
        var bigImage = bp.Image;
        bigPg.Ini(_glowParts.Count > 0 ? _glowParts[0].SortingLayerName : layer, bigImage.SortingOrder);
        bigPg.ChangeLayer(bigImage.SortingLayerName, bigImage.SortingOrder);
        bigPg._follow = bigImage;
        // Takes in all sprites of the copy, its borders and top included, so these pulse over the
        // bands' range, unlike the small tree's borders, which keep a steady colour.
        foreach (var v in copy.GetComponentsInChildren<SpriteView>(true)) _glowParts.Add(v);

        _glowAnim ??= StartRoutine(Pulse());
    }

    // Glow and border sprites along every outer side of one piece, and at every corner between two.
    void Outline(PuzzlePieceInfo info, Transform parent, string layer, int order, int maxOrder)
    {
        int rot = Rot(info);
        var hole = info.ScaleHoleLossy;
        var sides = info._sidePart;
        for (int i = 0; i < 4; i++)
        {
            var side = sides[i];
            if (side == null || !Outer(side)) continue;
            var next = sides[(i + 1) % 4];
            var p = side.Transform.Position;
            if (next != null && Outer(next))
            {
                var n = next.Transform.Position;
                // Of the two sides meeting at the corner, the one facing left or right supplies x
                // and the other y. Unturned, side 0 faces +x and gives x; after a quarter turn it
                // faces +y and gives y instead.
                bool odd = (rot / 90 + i) % 4 % 2 == 1;
                var corner = new Vector3(odd ? n.X : p.X, odd ? p.Y : n.Y, info.Transform.Position.Z);
                int quarter = (i + 2) % 4 * 90;
                var scale = ((int)info.setRotateon + quarter) % 180 == 0 ? hole : new Vector2(hole.Y, hole.X);
                Place(parent, _angle, corner, quarter - rot, scale, layer, order - 1, true);
                Place(parent, _angleBorder, corner, quarter - rot, scale, layer, maxOrder, false);
            }
            // Picks the sprite and its clockwise turn for an upright piece. For side 0, facing +x,
            // the flat band drawn for a top side turns 90, a tab's knob drawn towards -x turns 180
            // to point outwards, and a blank's stays at 0, pointing into the piece.
            var (index, q) = side._sideType switch
            {
                Side.recess => (2, i * 90 % 360),
                Side.flat => (0, (i + 1) * 90 % 360),
                Side.convex => (1, (i + 2) * 90 % 360),
                _ => (0, 0),
            };
            var s = q % 180 == 0 ? hole : new Vector2(hole.Y, hole.X);
            var at = new Vector3(p.X, p.Y, info.Transform.Position.Z);
            // Place negates the angle, so subtracting rot adds the piece's counter-clockwise turn:
            // the flat side 0 with q 90 on a piece at 90 gives 0, the band's own top position.
            Place(parent, _glow[index], at, q - rot, s, layer, order - 1, true);
            Place(parent, _border[index], at, q - rot, s, layer, maxOrder, false);
        }
    }

    // One sprite turned by its angle about the back axis (so clockwise as seen).
    void Place(Transform parent, Sprite? sprite, Vector3 at, float angle, Vector2 scale, string layer, int order, bool pulses)
    {
        var go = new GameObject(pulses ? "glow" : "border", Engine, parent);
        go.Transform.Position = at;
        go.Transform.Rotation = -angle;
        go.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1);
        var v = go.AddComponent<SpriteView>();
        v.Sprite = sprite;
        v.Color = _colorGlow;
        v.SortingLayerName = layer;
        v.SortingOrder = order;
        if (pulses) _glowParts.Add(v);
    }

    IEnumerator Pulse()
    {
        float from = 1, to = _minTransparent, topFrom = _maxTransparentTop, topTo = _minTransparentTop, t = 0;
        // The floor of a millisecond keeps the division below from meeting zero.
        float half = MathF.Max(1e-3f, _secChangeColor);
        while (true)
        {
            t += Engine.Time.Delta;
            if (t >= half)
            {
                // Carries the excess into the next half: at 0.6 seconds, t of 0.61 becomes 0.01
                // with the ends swapped, so the bands' alpha is about 0.26 and rising.
                t -= half;
                (from, to) = (to, from);
                (topFrom, topTo) = (topTo, topFrom);
            }
            // Only one half is taken off per frame, so after a long frame t can still exceed half;
            // the clamp then holds the colour at its end value.
            float k = Math.Clamp(t / half, 0, 1);
            var c = _colorGlow with { A = from + (to - from) * k };
            for (int i = 0; i < _glowParts.Count; i++) _glowParts[i].Color = c;
            if (_topSprite is { IsDestroyed: false } top) top.Color = _colorGlow with { A = topFrom + (topTo - topFrom) * k };
            yield return null;
        }
    }

    /// <summary>
    /// Can be called with no hint showing. Clearing _glowAnim matters as much as stopping it, since
    /// CreateAllGlow starts a routine only when that field is null.
    /// </summary>
    public void RemoveGlow()
    {
        _glowParts.Clear();
        _glowAnim?.Stop();
        _glowAnim = null;
        if (_bigGlowParent != null) GameObject.Destroy(_bigGlowParent);
        if (_smallGlowParent != null) GameObject.Destroy(_smallGlowParent);
        _bigGlowParent = _smallGlowParent = null;
        _topSprite = null;
    }
}
