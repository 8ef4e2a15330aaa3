using System.Numerics;
using Jigsaw.Platform;
using static Jigsaw.Puzzle.PuzzleController;

namespace Jigsaw.Puzzle;

/// <summary>
/// One piece: its cell state, template, default turn, flips, picture window and baked sprites,
/// and its four side markers. The board creates and sets it up; the join step, the drag, the
/// baker and the tray read it.
/// </summary>
public sealed partial class PuzzlePieceInfo : Component
{
    public const string PieceShader = "Puzzle/Piece";
    public const string LitShader = "Puzzle/LitPiece";

    public SpriteView? _image;
    public VedurivState _state = new();
    /// <summary>Default turn in degrees, clockwise.</summary>
    public float setRotateon;
    public Material? material;
    public Vector2 materialScale, materialPos;
    public bool flipX, flipY;
    public int _numberPart;
    public Sprite? _mainImage, _secondImage;
    public Vector2 _scaleAtWorld;
    public PuzzleController.PuzzlePart? _puzzlePart;
    public Transform? _sizdePartParent;
    public SidePart[] _sidePart = new SidePart[4];

    /// <summary>Body size of a piece at template resolution, pixels; set by the board.</summary>
    public static Vector2 StandatrSize { get => S.StandatrSize; set => S.StandatrSize = value; }
    public static float MaxStandartWidth { get => S.MaxStandartWidth; set => S.MaxStandartWidth = value; }
    sealed class Sizes { public Vector2 StandatrSize = new(256, 256); public float MaxStandartWidth = 384; }
    static Sizes S => Engine.Current.Services.GetOrAdd(() => new Sizes());

    public int NumberPart => _numberPart;
    public SpriteView Image => _image!;
    public Sprite? MainImage => _mainImage;
    public Sprite? SecondImage => _secondImage;
    public Vector2 ScaleAtWorld => _scaleAtWorld;
    public float DeafaultRotation => setRotateon;
    public IReadOnlyList<SidePart> SideParts => _sidePart;
    public IEnumerable<SidePart> ActiveSidePart => _sidePart.Where(s => s != null && s.GameObject.ActiveSelf);

    bool Turned => setRotateon % 180 != 0;
    Vector2 SwapIfTurned(Vector2 v) => Turned ? new Vector2(v.Y, v.X) : v;

    public Vector2 ScaleHole => SwapIfTurned(new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y));
    public Vector2 ScaleHoleLossy => SwapIfTurned(new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y));
    public Vector2 SizeHoleSprite => SwapIfTurned(_image?.Sprite?.Rect.Size ?? Vector2.Zero);
    public Vector2 Size => _image is { } im ? new Vector2(im.Bounds.Size.X, im.Bounds.Size.Y) : Vector2.Zero;
    public Vector2 SizeRotated => SwapIfTurned(Size);
    /// <summary>
    /// The centre of the drawn picture minus the piece's position. The sprites' pivot is the body's centre, so with
    /// tabs on one side only the picture's centre lies off the image's position; the tray lays pictures out by it.
    /// </summary>
    public Vector2 ImageOffsetGlobal
    {
        get { var a = _image!.Bounds.Center; var b = Transform.Position; return new Vector2(a.X - b.X, a.Y - b.Y); }
    }

    /// <summary>Shows the template, turned clockwise by the state's direction and flipped, scaled to its cell.</summary>
    public void Fill(VedurivState state, PuzzleController.PuzzlePart part, float scaleX, float scaleY)
    {
        _state = state;
        _puzzlePart = part;
        _image!.Sprite = part._sprite;
        flipX = state.flipX; flipY = state.flipY;
        setRotateon = (int)state._direction * 90;
        if (setRotateon % 180 != 0)
        {
            (flipX, flipY) = (state.flipY, state.flipX);
            (scaleX, scaleY) = (scaleY, scaleX);
        }
        _scaleAtWorld = new Vector2(scaleX, scaleY);
        Transform.LocalRotation -= setRotateon;
        // Markers stay in board orientation: their parent undoes the piece's turn.
        float angle = (float)SidePart.Wrap360(Transform.LocalRotation);
        _sizdePartParent!.LocalRotation -= angle;
        _image.FlipX = flipX; _image.FlipY = flipY;
        Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
    }

    public void iniPart(Direction d, int neighbour, float neighbourRotateon, SidePart neighbourMarker) =>
        _sidePart[(int)d].ini(this, neighbour, neighbourRotateon, _state.GetChangedSide[((int)d + 1) % 4], neighbourMarker);

    /// <summary>Depth of the tab on that side in template pixels, 0 without a tab.</summary>
    public float SizeConvex(Direction d, bool log = false)
    {
        var sides = _state.GetChangedSide;
        int si = ((int)d + 1) % 4;
        if (sides[si] != Side.convex) return 0;
        bool both = sides[(si + 2) % 4] == Side.convex;
        bool alongX = d is Direction.right or Direction.left;
        float extra = alongX ? SizeHoleSprite.X - StandatrSize.X : SizeHoleSprite.Y - StandatrSize.Y;
        return both ? extra / 2 : extra;
    }

    /// <summary>The window of the picture this piece shows, for the piece in row i, column j of R × C.</summary>
    public void SetImage(int i, int j, int rows, int columns, Texture2D picture)
    {
        var std = StandatrSize;
        var pos = new Vector2(j / (float)columns - SizeConvex(Direction.left) / std.X / columns,
                              i / (float)rows - SizeConvex(Direction.down) / std.Y / rows);
        var hole = SizeHoleSprite;
        var scale = new Vector2(hole.X / std.X / columns, hole.Y / std.Y / rows);
        SetMaterialSize(picture, pos, scale);
    }

    public void SetMaterialSize(Texture2D texture, Vector2 pos, Vector2 scale)
    {
        // The image's own piece-shader instance (reading Material would copy the default sprite shader).
        if (_image!.SharedMaterial is not { ShaderName: PieceShader } own || own != material)
            _image.SharedMaterial = new Material(PieceShader) { Name = "piece " + _numberPart };
        material = _image.SharedMaterial;
        materialPos = pos; materialScale = scale;
        material.SetTexture("_FillTex", texture);
        UpdateShader();
    }

    public void UpdateShader()
    {
        if (material == null) return;
        material.SetVector("_scale", new Vector4(materialScale.X, materialScale.Y, 1, 1));
        material.SetVector("_offset", new Vector4(materialPos.X, materialPos.Y, 1, 1));
        material.SetFloat("_ScaleX", flipX ? 1 : 0);
        material.SetFloat("_ScaleY", flipY ? 1 : 0);
        material.SetFloat("_TexRatation", setRotateon);
    }

    public void Settexture(Texture2D texture) => material?.SetTexture("_FillTex", texture);
    public void SetMaterial(Material m) => _image!.Material = m;

    public void SetMainTexture(bool main)
    {
        if (main && _mainImage != null) _image!.Sprite = _mainImage;
        else if (!main && _secondImage != null) _image!.Sprite = _secondImage;
    }

    public void ActivateSideParts(bool active) => _sizdePartParent?.GameObject.SetActive(active);

    public void Reset() { foreach (var s in _sidePart) s?.Reset(); }

    protected override void OnDestroyed()
    {
        // The baked sprites share the atlas, which the baker owns; only the sprite records go.
        _mainImage = null; _secondImage = null;
    }
}
