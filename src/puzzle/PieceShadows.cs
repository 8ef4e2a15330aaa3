using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Soft shadows under the baked pieces, so a stack of loose pieces separates and a held piece
/// lifts: a short, dense shadow while a piece lies on the table, a longer and softer one while
/// its group is held, eased between the two. Sizes follow the board's cell, so they zoom with it.
/// </summary>
public sealed class PieceShadows : Component
{
    public PuzzleController? _board;
    public CreateMeshes? _baker;

    /// <summary>Offset (down and to the right, as the light comes from the top left), blur and opacity; lengths in cells.</summary>
    public static readonly Vector3 Resting = new(0.035f, 0.05f, 0.5f), Held = new(0.11f, 0.1f, 0.36f);
    /// <summary>Seconds for a lift or a drop to get most of the way.</summary>
    public const float Ease = 0.06f;

    public const string ShadowShader = "Puzzle/PieceShadow", CasterShader = "Puzzle/LitPieceCaster";
    Material? _material, _caster;

    float[] _lift = Array.Empty<float>();
    bool[] _held = Array.Empty<bool>();

    protected override void OnCreate()
    {
        DragAndDrop.OnPointerDownObj += OnPress;
        DragAndDrop.OnPointerUpObj += OnRelease;
    }

    protected override void OnDestroyed()
    {
        DragAndDrop.OnPointerDownObj -= OnPress;
        DragAndDrop.OnPointerUpObj -= OnRelease;
    }

    /// <summary>How far the piece is lifted, 0 (lying) to 1 (held).</summary>
    public float LiftOf(PuzzlePieceInfo piece) => piece.NumberPart < _lift.Length ? _lift[piece.NumberPart] : 0;

    void OnPress(DragAndDrop d)
    {
        if (d.GetComponent<ConnectItem>() is not { } ci || !Fit()) return;
        foreach (var m in ConnectItem.GetConnectedParts(ci))
            if (m.PuzzlePieceInfo is { } p && p.NumberPart < _held.Length) _held[p.NumberPart] = true;
    }

    void OnRelease(DragAndDrop d) => Array.Clear(_held);

    bool Fit()
    {
        if (_board == null || _board.Parts.Length == 0) return false;
        int n = _board.Parts.Length;
        if (_lift.Length != n) { _lift = new float[n]; _held = new bool[n]; _maps = new Matrix3x2[n]; _mapped = new Sprite?[n]; }
        return true;
    }

    PieceShadowMasks? _masks;
    Matrix3x2[] _maps = Array.Empty<Matrix3x2>();
    Sprite?[] _mapped = Array.Empty<Sprite?>();

    /// <summary>The lit material's casting variant, kept on the lit material's relief atlas; false when a shader is missing.</summary>
    bool Materials(Material? lit)
    {
        if (lit == null || _board == null) return false;
        var shaders = ShaderLibrary.Of(Engine);
        // Without its shaders a shadow would draw as a dark box: none at all instead.
        if (shaders.Resolve(ShadowShader).Name != ShadowShader || shaders.Resolve(CasterShader).Name != CasterShader) return false;
        if (_material == null)
        {
            float body = PuzzlePieceInfo.StandatrSize.X;
            _masks = PieceShadowMasks.Build(_board._dictionaryParts, Resting.Y * body, Held.Y * body);
            _material = new Material(ShadowShader) { Name = "piece shadow" };
            _caster = new Material(CasterShader) { Name = "piece lit, casting a shadow" };
        }
        var relief = lit.GetTexture("_BumpMap");
        if (!ReferenceEquals(_caster!.GetTexture("_BumpMap"), relief)) _caster.SetTexture("_BumpMap", relief);
        return true;
    }

    protected override void OnLateUpdate()
    {
        if (!Fit()) return;
        var parts = _board!.Parts;
        var size = _board.TargetSize;
        float cell = MathF.Min(size.X / _board.Columns, size.Y / _board.Rows);
        float k = 1f - MathF.Exp(-Engine.Time.UnscaledDelta / Ease);
        var lit = _baker?._normalMapMaterial;
        bool drawn = Materials(lit);
        foreach (var p in parts)
        {
            if (p == null) continue;
            var image = p.Image;
            // Only baked pieces: the bake draws the others through the template shader, which has no shadow.
            if (!drawn || !ReferenceEquals(image.SharedMaterial, lit)) { image.Shadow = default; continue; }
            int i = p.NumberPart;
            if (i >= _lift.Length) continue;
            if (!ReferenceEquals(_mapped[i], image.Sprite))
            {
                // Once per bake: where the piece's template lies in its baked sprite.
                if (!_masks!.TryMap(p, out _maps[i])) { image.Shadow = default; continue; }
                _mapped[i] = image.Sprite;
            }
            ref float lift = ref _lift[i];
            lift += ((_held[i] ? 1f : 0f) - lift) * k;
            var s = Vector3.Lerp(Resting, Held, lift) * new Vector3(cell, cell, 1);
            // The quad reaches one blur beyond the outline, where the mask's bell has faded to about 2 %.
            image.Shadow = new SpriteShadow(new Vector2(s.X, -s.X * 1.2f), s.Y, s.Z, lift, _masks!.Atlas, _maps[i], _material, _caster);
        }
    }
}
