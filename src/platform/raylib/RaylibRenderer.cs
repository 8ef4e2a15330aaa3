/*
 * Draws the frame that FrameBuilder makes from the engine, pass by pass, to the window or into
 * render textures. RunPass sends quads through rlgl's batch, but hands a pass with shadows to
 * RunLayeredPass, which fills its own vertex buffer and uses depth. GPU objects come from
 * ShaderFor, TextureId and Target, which make them on first use and keep them for reuse until they
 * are freed. rlgl queues vertices, so state such as scissor or uniforms may change only after a
 * flush. The GL context must be current on the calling thread, from construction to Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Texture2D = Jigsaw.Platform.Texture2D;

namespace Jigsaw.Platform.Raylib;

/// <summary>
/// Runs the shared frame builder's passes with rlgl: one GL draw per batch of quads that share a
/// texture, a material and a clip. Also the graphics device (read-back, limits) and the owner of
/// every GPU texture, render target and shader it made, all freed on Dispose.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IWindowBackend, IGraphicsDevice
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006, GlMaxTextureSize = 0x0D33;
    /// <summary>
    /// CheckRenderBatchLimit can flush rlgl's buffer but not enlarge it, so a chunk (here 4,096
    /// vertices) has to fit in an empty one.
    /// </summary>
    const int ChunkQuads = 1024;

    [DllImport("libGL.so.1")] static extern void glGetIntegerv(int pname, out int value);

    readonly FrameBuilder _builder = new();
    /// <summary>
    /// Each path gets a copy of the same image at the end of the next full Render, which then
    /// empties the list.
    /// </summary>
    readonly List<string> _captures = new();
    readonly HashSet<GpuTexture> _textures = new();
    readonly HashSet<GpuTarget> _targets = new();
    readonly Dictionary<string, GpuShader> _shaders = new(StringComparer.Ordinal);
    readonly Engine _engine;
    bool _disposed;

    public RaylibRenderer(Engine engine)
    {
        _engine = engine;
        MaxTextureSize = QueryMaxTextureSize();
    }

    /// <summary>The GL limit of the context current on this thread.</summary>
    internal static int QueryMaxTextureSize()
    {
        // A limit of zero or less, or a system without this library or entry point, gives 4096
        // instead, so callers get a positive size to scale against.
        try { glGetIntegerv(GlMaxTextureSize, out int max); return max > 0 ? max : 4096; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return 4096; }
    }

    public const string DeviceName = "raylib";
    public string Name => DeviceName;
    public int MaxTextureSize { get; internal set; }
    /// <summary>The last frame drawn, for tests and the benchmark.</summary>
    public FrameCommands? LastFrame { get; private set; }
    internal int LiveGpuTextures => _textures.Count;

    public void CaptureNextFrame(string path) => _captures.Add(path);

    public void Render(Engine engine)
    {
        var frame = _builder.Build(engine);
        LastFrame = frame;
        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling(); // mirrored sprites reverse their winding
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is { } rt)
            {
                // Target may have to create the render texture, and clearing a new one enters and
                // leaves texture mode itself, so this must come before BeginTextureMode.
                var target = Target(rt);
                Raylib_cs.Raylib.BeginTextureMode(target.Rt);
                RunPass(pass);
                Raylib_cs.Raylib.EndTextureMode();
            }
            else RunPass(pass);
        }
        // The passes leave custom blending set and culling off; both are put back for whatever
        // raylib draws next.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        // Must run before EndDrawing, which swaps the buffers, after which the back buffer no
        // longer reliably holds this frame.
        if (_captures.Count > 0) WriteCaptures(engine);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>Draws a render-texture pass now, between frames or inside one.</summary>
    public void Render(Engine engine, FramePass pass)
    {
        // A pass without a target draws to the window, which needs the BeginDrawing and EndDrawing
        // pair that this overload does not make.
        if (pass.Target is not { } rt) throw new ArgumentException("only a pass into a render texture can be drawn on its own", nameof(pass));
        var target = Target(rt);
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginTextureMode(target.Rt);
        RunPass(pass);
        Raylib_cs.Raylib.EndTextureMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    void WriteCaptures(Engine engine)
    {
        // Quads still queued in rlgl would be missing from the picture, so they are drawn before
        // the screen is read.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        foreach (var path in _captures)
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // A failed export is logged and the loop goes on with the next path; the failed one is
            // not kept for a later frame.
            if (!Raylib_cs.Raylib.ExportImage(img, full)) Log.Error("screenshot not written: " + full);
            else engine.Journal.Record("screenshot", ("path", full));
        }
        Raylib_cs.Raylib.UnloadImage(img);
        _captures.Clear();
    }

    /// <summary>
    /// Half-transparent white over a clear target gives colour 0.5 and alpha 0.5; a second layer
    /// gives 0.75 for both. The factors are set before the mode because SetBlendMode is what
    /// applies them.
    /// </summary>
    static void ApplyBlend()
    {
        // Colour blends as usual; alpha accumulates coverage, so a transparent target ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    void RunPass(FramePass pass)
    {
        if (pass.Clear)
        {
            var c = pass.ClearColor;
            // The clear colour is multiplied by its alpha to match the premultiplied content that
            // blending builds up: (1, 0.5, 0, 0.5) clears to (0.5, 0.25, 0, 0.5).
            Raylib_cs.Raylib.ClearBackground(ToRay(new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A)));
        }
        // Comes after the clear, so a pass with no batches still wipes its target.
        if (pass.Batches.Count == 0) return;
        ApplyBlend();
        if (pass.List.HasShadows) { RunLayeredPass(pass); return; }
        var quads = pass.List.Quads;
        float h = pass.Height;
        Material? material = null;
        GpuShader? shader = null;
        // A null material is valid and equals the starting value of material, so this flag forces
        // the shader to be set up for the first batch.
        bool first = true;
        int clip = -1;
        foreach (var b in pass.Batches)
        {
            if (first || !ReferenceEquals(b.Material, material))
            {
                // Two materials can share one shader, and BeginShaderMode does not flush when the
                // shader stays the same. Without this, queued quads would be drawn with the next
                // material's uniforms.
                Rlgl.DrawRenderBatchActive();
                material = b.Material;
                shader = ShaderFor(material);
                Raylib_cs.Raylib.BeginShaderMode(shader.Shader);
                SetUniforms(shader, material);
                first = false;
            }
            if (b.Clip != clip)
            {
                // Scissor acts when the batch is drawn, not when vertices are queued, so quads of
                // the previous clip are drawn first.
                Rlgl.DrawRenderBatchActive();
                clip = b.Clip;
                Scissor(pass, clip);
            }
            uint tex = TextureId(b.Texture);
            bool extraTextures = material != null && HasTextures(material);
            for (int start = b.Start, end = b.Start + b.Count; start < end; start += ChunkQuads)
            {
                // 2,500 quads go out as chunks of 1,024, 1,024 and 452.
                int n = Math.Min(ChunkQuads, end - start);
                if (extraTextures && start != b.Start)
                {
                    // A flush forgets extra samplers: bind them again for this chunk.
                    Rlgl.DrawRenderBatchActive();
                    SetUniforms(shader!, material);
                }
                // Flushes now if the chunk's vertices would not fit, so that rlgl does not run out
                // of room between Begin and End.
                Rlgl.CheckRenderBatchLimit(n * 4);
                Rlgl.SetTexture(tex);
                Rlgl.Begin((int)DrawMode.Quads);
                for (int i = start; i < start + n; i++)
                {
                    var q = quads[i];
                    var c = q.Color;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    // Quad positions have y growing upwards while raylib's 2D projection has it
                    // growing downwards, hence h - y: at height 600, y = 100 becomes 500.
                    Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, h - q.P0.Y);
                    Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.P1.X, h - q.P1.Y);
                    Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, h - q.P2.Y);
                    Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y); Rlgl.Vertex2f(q.P3.X, h - q.P3.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        // Clears obey the scissor, so one left on would confine the next pass's clear to this
        // pass's last clip.
        Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndShaderMode();
    }

    // ---- passes with drop shadows ----

    // One vertex of our own buffer: rlgl's immediate mode has no room for a shadow's softness.
    [StructLayout(LayoutKind.Sequential)]
    struct LayeredVertex
    {
        /// <summary>
        /// Field order and sizes must match the attribute offsets in EnsureLayeredBuffers: position
        /// at byte 0, texture coordinates at 12, colour at 20 and softness at 24, 28 bytes in all.
        /// </summary>
        public float X, Y, Z, U, V;
        public uint Color;
        public float Softness;
    }

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlDepthBufferBit = 0x100;
    // The location rlgl binds to vertexTexCoord2 in every shader it links.
    const uint SoftnessAttribute = 5;
    // Indices are 16-bit: at most 65,536 vertices per draw.
    const int LayeredChunk = 16384;
    [DllImport("libGL.so.1")] static extern void glClear(int mask);

    /// <summary>
    /// Zero in _vao means the buffers do not exist; EnsureLayeredBuffers and Dispose both go by
    /// that.
    /// </summary>
    uint _vao, _vbo, _ebo;
    /// <summary>
    /// Scratch space refilled for each chunk, so drawing does not allocate an array per batch.
    /// </summary>
    LayeredVertex[] _vertices = Array.Empty<LayeredVertex>();

    /// <summary>
    /// Draws a pass with shadows from our own vertex buffer with depth by level: casters write their
    /// level where they are not clear, and the shadows drawn after them lie a hair below their own
    /// level, so they darken only what lies below (never a group's own seams) and never test or
    /// write depth in the shader, which keeps the depth test ahead of their shading.
    /// </summary>
    void RunLayeredPass(FramePass pass)
    {
        // This path bypasses rlgl's queue, so anything waiting there is drawn first to keep its
        // place in the order.
        Rlgl.DrawRenderBatchActive();
        EnsureLayeredBuffers();
        var quads = pass.List.Quads;
        int levels = 1;
        for (int i = 0; i < quads.Count; i++) levels = Math.Max(levels, quads[i].Level);
        // The two extra steps keep every depth strictly between -1 and 0, shadows at level 0
        // included. With a highest level of 2 the step is 0.25, so levels 0, 1 and 2 sit at -0.75,
        // -0.5 and -0.25.
        float step = 1f / (levels + 2);
        float h = pass.Height;
        // A pass's clear clears depth too (raylib clears both).
        if (!pass.Clear) glClear(GlDepthBufferBit);
        // Read here, inside the pass, because the matrices depend on the target being drawn to.
        // rlgl's batch would supply this product itself; our own draw has to pass it to the
        // shader.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        int clip = -1;
        foreach (var b in pass.Batches)
        {
            if (b.Clip != clip) { clip = b.Clip; Scissor(pass, clip); }
            // Sprites that cast nothing are drawn in order without depth.
            if (b.Depth == QuadDepth.None) Rlgl.DisableDepthTest(); else Rlgl.EnableDepthTest();
            // Shadows are tested but not written, so one shadow cannot hide another or block a
            // sprite drawn later.
            if (b.Depth == QuadDepth.Shadow) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            // Later levels nearer the viewer: depth runs 1 (far) to 0; a shadow half a level below its caster.
            float below = b.Depth == QuadDepth.Shadow ? step / 2 : 0;
            var shader = ShaderFor(b.Material);
            int slots = BindLayeredShader(shader, b.Material, TextureId(b.Texture), mvp);
            Rlgl.EnableVertexArray(_vao);
            // 20,000 quads take two draws, of 16,384 and 3,616; each reuses the same vertex array
            // and indices from the start.
            for (int start = b.Start, end = b.Start + b.Count; start < end; start += LayeredChunk)
            {
                int n = Math.Min(LayeredChunk, end - start);
                for (int i = 0; i < n; i++)
                {
                    var q = quads[start + i];
                    // With a step of 0.25, a caster at level 2 gets -0.25 and its shadow -0.375,
                    // which is behind the caster but in front of level 1 at -0.5.
                    float z = -1f + (q.Level + 1) * step - below;
                    // Packs red into the lowest byte so that, on a little-endian machine, memory
                    // holds R, G, B, A in the order the colour attribute reads them. Red 255,
                    // green 128, blue 0, alpha 255 gives 0xFF0080FF.
                    uint c = (uint)(q.Color.R | q.Color.G << 8 | q.Color.B << 16 | q.Color.A << 24);
                    float soft = q.ShadowSoftness;
                    int k = i * 4;
                    _vertices[k] = new LayeredVertex { X = q.P0.X, Y = h - q.P0.Y, Z = z, U = q.Uv0.X, V = q.Uv0.Y, Color = c, Softness = soft };
                    _vertices[k + 1] = new LayeredVertex { X = q.P1.X, Y = h - q.P1.Y, Z = z, U = q.Uv1.X, V = q.Uv1.Y, Color = c, Softness = soft };
                    _vertices[k + 2] = new LayeredVertex { X = q.P2.X, Y = h - q.P2.Y, Z = z, U = q.Uv2.X, V = q.Uv2.Y, Color = c, Softness = soft };
                    _vertices[k + 3] = new LayeredVertex { X = q.P3.X, Y = h - q.P3.Y, Z = z, U = q.Uv3.X, V = q.Uv3.Y, Color = c, Softness = soft };
                }
                // Only the n quads just filled are uploaded; what lies behind them in the array is
                // left from earlier chunks and is not drawn.
                fixed (LayeredVertex* v = _vertices)
                    Rlgl.UpdateVertexBuffer(_vbo, v, n * 4 * sizeof(LayeredVertex), 0);
                Rlgl.DrawVertexArrayElements(0, n * 6, null);
            }
            Rlgl.DisableVertexArray();
            // Unbinds the extra textures from the highest slot down and ends with slot 0 active,
            // which is where rlgl's own drawing expects to bind its texture.
            for (int i = slots; i >= 1; i--) { Rlgl.ActiveTextureSlot(i); Rlgl.DisableTexture(); }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        // Clearing depth obeys the depth mask. If a shadow batch came last and the mask stayed
        // off, the next clear would leave old depth behind.
        Rlgl.EnableDepthMask();
    }

    /// <summary>Binds a shader with its matrix, main texture and material values; returns how many extra texture slots it took.</summary>
    int BindLayeredShader(GpuShader s, Material? m, uint texture, in Matrix4x4 mvp)
    {
        // Sets by hand what rlgl's batch would otherwise fill in: the matrix, the white tint and
        // the main sampler. The order matters, as uniforms go to the shader that is enabled.
        uint id = s.Shader.Id;
        Rlgl.EnableShader(id);
        int* locs = s.Shader.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        if (locs[(int)ShaderLocationIndex.MapAlbedo] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        if (m == null) return 0;
        foreach (var (key, value) in m.PropertyPairs)
        {
            // A property that the shader does not declare, or that its compiler dropped, has no
            // location; it is skipped and takes no texture slot.
            int loc = s.Loc(key);
            if (loc < 0) continue;
            switch (value)
            {
                case float f: Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1); break;
                case Vector4 v: Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); break;
                case Texture2D t:
                    // Counted up before use because slot 0 belongs to the main texture. Two
                    // material textures take slots 1 and 2, and the method returns 2 so that the
                    // caller can unbind both.
                    slot++;
                    Rlgl.ActiveTextureSlot(slot);
                    Rlgl.EnableTexture(TextureId(t));
                    Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        return slot;
    }

    void EnsureLayeredBuffers()
    {
        // The buffers are made on the first pass with shadows and then kept, so frames without
        // shadows never pay for them.
        if (_vao != 0) return;
        _vertices = new LayeredVertex[LayeredChunk * 4];
        var indices = new ushort[LayeredChunk * 6];
        for (int q = 0; q < LayeredChunk; q++)
        {
            // The last quad starts at 16,383 * 4 = 65,532, so its fourth vertex is 65,535, the
            // highest a ushort can hold. A larger LayeredChunk would wrap around.
            ushort v = (ushort)(q * 4);
            int k = q * 6;
            // Two triangles that share the diagonal from corner 0 to corner 2: quad 1 gives 4, 5,
            // 6 and 4, 6, 7.
            indices[k] = v; indices[k + 1] = (ushort)(v + 1); indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = v; indices[k + 4] = (ushort)(v + 2); indices[k + 5] = (ushort)(v + 3);
        }
        int stride = sizeof(LayeredVertex);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (LayeredVertex* v = _vertices) _vbo = Rlgl.LoadVertexBuffer(v, _vertices.Length * stride, true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        // Normalised, so the shader gets colour bytes 0 to 255 as 0 to 1. Locations 0, 1 and 3 are
        // those rlgl gives to position, texture coordinates and colour.
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(SoftnessAttribute, 1, GlFloat, false, stride, 24);
        Rlgl.EnableVertexAttribute(SoftnessAttribute);
        // Loaded while the vertex array is still bound, because the array records the index
        // buffer; draws then need only _vao enabled.
        fixed (ushort* i = indices) _ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    static void Scissor(FramePass pass, int clip)
    {
        // A negative index means no clip. That is also the value both pass loops start from, so an
        // unclipped first batch makes no call here.
        if (clip < 0) { Rlgl.DisableScissorTest(); return; }
        var r = pass.List.Clips[clip];
        Rlgl.EnableScissorTest();
        // Cover every pixel the rectangle touches: round the edges, not the size.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        // Edges at 10.4 and 20.2 give x0 = 10 and width 21 - 10 = 11; rounding the 9.8 width up
        // would lose the last pixel. An inverted rectangle becomes empty, since GL rejects
        // negative sizes. Here y is not flipped, because GL's scissor also counts from the bottom.
        Rlgl.Scissor(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y0));
    }

    static bool HasTextures(Material m)
    {
        foreach (var (_, v) in m.PropertyPairs) if (v is Texture2D) return true;
        return false;
    }

    static RColor ToRay(Color c) { var b = (Color32)c; return new RColor(b.R, b.G, b.B, b.A); }

    // ---- shaders ----

    sealed class GpuShader
    {
        public Shader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public int Loc(string name)
        {
            // A miss is cached too, as -1, so a name the shader lacks is looked up in GL just
            // once.
            if (!Locations.TryGetValue(name, out int loc)) Locations[name] = loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    GpuShader ShaderFor(Material? m)
    {
        var lib = ShaderLibrary.Of(_engine);
        string name = m?.ShaderName ?? Shaders.DefaultName;
        // The cached program is used only while the library does not report the name as broken;
        // otherwise Resolve gets to choose again.
        if (_shaders.TryGetValue(name, out var cached) && !lib.IsBroken(name)) return cached;
        var src = lib.Resolve(name);
        if (src.Name != name) return ShaderFor(null); // missing: the library logged it
        // Reached for a cached name reported as broken that still resolves to itself, as the
        // default shader can. Returning the entry avoids compiling it again on each batch.
        if (_shaders.TryGetValue(name, out cached)) return cached;
        Shader shader;
        try { shader = Raylib_cs.Raylib.LoadShaderFromMemory(lib.ReadSource(src.VertexPath), lib.ReadSource(src.FragmentPath)); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            lib.MarkBroken(name, ex.Message);
            // Other names fall back to the default shader. The default cannot fall back to itself
            // without endless recursion, so it takes rlgl's built-in program.
            if (name != Shaders.DefaultName) return ShaderFor(null);
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        // raylib hands back its built-in shader when compiling or linking fails, so that id counts
        // as a failure just as 0 does.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            lib.MarkBroken(name, "GLSL did not compile or link; the GL log above has the reason");
            if (name != Shaders.DefaultName) return ShaderFor(null);
            shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        var g = new GpuShader { Shader = shader };
        _shaders[name] = g;
        return g;
    }

    void SetUniforms(GpuShader s, Material? m)
    {
        if (m == null) return;
        foreach (var (key, value) in m.PropertyPairs)
        {
            int loc = s.Loc(key);
            if (loc < 0) continue;
            // Floats, vectors and textures are passed on; a value of another type is ignored.
            switch (value)
            {
                case float f: Raylib_cs.Raylib.SetShaderValue(s.Shader, loc, f, ShaderUniformDataType.Float); break;
                case Vector4 v: Raylib_cs.Raylib.SetShaderValue(s.Shader, loc, v, ShaderUniformDataType.Vec4); break;
                case Texture2D t:
                    var id = TextureId(t);
                    Raylib_cs.Raylib.SetShaderValueTexture(s.Shader, loc, new RTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                    break;
            }
        }
    }

    // ---- textures ----

    sealed class GpuTexture : IDisposable
    {
        public RaylibRenderer Owner = null!;
        public uint Id;
        /// <summary>
        /// The size actually uploaded, which is smaller than the texture's own when it was scaled
        /// down to the GPU limit.
        /// </summary>
        public int Width, Height, Version;
        public FilterMode Filter;
        public WrapMode Wrap;
        public bool Mips, Downscaled;
        public void Dispose() => Owner.Free(this);
    }

    void Free(GpuTexture g)
    {
        // Id 0 marks a freed texture, so disposing twice is harmless, and after the renderer is
        // disposed a late call makes no GL call.
        if (_disposed || g.Id == 0) return;
        Rlgl.UnloadTexture(g.Id);
        g.Id = 0;
        _textures.Remove(g);
    }

    /// <summary>The GPU id of a texture, uploading it first when new or changed; the white texture for null.</summary>
    internal uint TextureId(Texture2D? t)
    {
        if (t == null || t.IsReleased) return Rlgl.GetTextureIdDefault();
        if (t.Target is { } drawn) return TargetTextureId(t, drawn);
        var g = t.Gpu as GpuTexture;
        // The upload is reused only if content version, filter, wrap and mipmap setting all still
        // match; a change in one of them leads to Upload.
        if (g != null && g.Id != 0 && g.Version == t.Version && g.Filter == t.Filter && g.Wrap == t.Wrap && g.Mips == t.MipMaps) return g.Id;
        // One bad texture must not stop the frame, so it is logged and drawn white. Its version is
        // not recorded on failure, so the next use tries again.
        try { return Upload(t, g); }
        catch (Exception ex) { Log.Exception(ex, $"uploading texture '{t.Name}'"); return Rlgl.GetTextureIdDefault(); }
    }

    unsafe uint Upload(Texture2D t, GpuTexture? g)
    {
        Texture2D src = t;
        Texture2D? scaled = null;
        int max = MaxTextureSize;
        if (t.Width > max || t.Height > max)
        {
            // With a limit of 4,096, an 8,192 x 2,048 texture gets k = 0.5 and becomes 4,096 x
            // 1,024. The floor of 1 matters for thin images: a height of 1 would otherwise
            // truncate to 0.
            float k = max / (float)Math.Max(t.Width, t.Height);
            int w = Math.Max(1, (int)(t.Width * k)), h = Math.Max(1, (int)(t.Height * k));
            // Logged when the upload first becomes downscaled, not again each time the content
            // changes.
            if (g == null || !g.Downscaled)
                Log.Error($"texture '{t.Name}' is {t.Width}x{t.Height}, above the GPU limit of {max}: drawing a {w}x{h} copy");
            scaled = t.Scaled(w, h);
            src = scaled;
        }
        try
        {
            // Same size and mipmap setting means the pixels can be overwritten in place and the id
            // stays valid; otherwise the GL texture is freed and made anew in the same GpuTexture.
            bool sameSize = g != null && g.Id != 0 && g.Width == src.Width && g.Height == src.Height && g.Mips == t.MipMaps;
            fixed (Color32* p = src.RawPixels)
            {
                if (sameSize) Rlgl.UpdateTexture(g!.Id, 0, 0, src.Width, src.Height, PixelFormat.UncompressedR8G8B8A8, p);
                else
                {
                    if (g != null && g.Id != 0) Free(g);
                    g ??= new GpuTexture { Owner = this };
                    g.Id = Rlgl.LoadTexture(p, src.Width, src.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    if (g.Id == 0) throw new InvalidOperationException("the GPU refused the texture");
                    _textures.Add(g);
                }
            }
            var rt = new RTexture { Id = g!.Id, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Must come before the filter is set: it updates rt.Mipmaps, which SetTextureFilter
            // reads to choose between mipmapped and plain filtering. It also rebuilds the smaller
            // levels after an in-place update.
            if (t.MipMaps) Raylib_cs.Raylib.GenTextureMipmaps(ref rt);
            Raylib_cs.Raylib.SetTextureFilter(rt, t.Filter switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear when t.MipMaps => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            Raylib_cs.Raylib.SetTextureWrap(rt, t.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            // Recorded only once the upload has succeeded; these are the values TextureId compares
            // on the next use.
            g.Width = src.Width; g.Height = src.Height; g.Version = t.Version;
            g.Filter = t.Filter; g.Wrap = t.Wrap; g.Mips = t.MipMaps; g.Downscaled = scaled != null;
            t.Gpu = g;
            return g.Id;
        }
        finally { scaled?.Dispose(); }
    }

    // ---- render targets ----

    sealed class GpuTarget : IDisposable
    {
        public RaylibRenderer Owner = null!;
        public RenderTexture2D Rt;
        public bool Live = true, Depth;
        // How its colour texture was last set up to be drawn from, when a texture shows it.
        public FilterMode? Filter;
        public WrapMode Wrap;
        public void Dispose() => Owner.Free(this);
    }

    /// <summary>The colour texture of a render texture that a texture shows, set to that texture's filter and wrap.</summary>
    uint TargetTextureId(Texture2D t, RenderTexture drawn)
    {
        GpuTarget g;
        try { g = Target(drawn); }
        catch (InvalidOperationException ex) { Log.Exception(ex, $"drawing texture '{t.Name}'"); return Rlgl.GetTextureIdDefault(); }
        // Filter is null on a new target, so the first texture to show it always sets the state.
        // Textures with different settings can share a target, each setting it again when it is
        // drawn.
        if (g.Filter != t.Filter || g.Wrap != t.Wrap)
        {
            // Trilinear becomes bilinear here, since a target's colour texture has a single mip
            // level.
            Raylib_cs.Raylib.SetTextureFilter(g.Rt.Texture, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(g.Rt.Texture, t.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            g.Filter = t.Filter; g.Wrap = t.Wrap;
        }
        return g.Rt.Texture.Id;
    }

    /// <summary>GPU bytes behind a texture: its upload, or the render texture it shows (depth buffer included).</summary>
    internal long GpuBytes(Texture2D t)
    {
        // Four bytes a pixel for colour and four more with a depth buffer: 1,024 x 1,024 with
        // depth is 8,388,608. The cast comes first so that the product is computed as a long.
        if (t.Target is { } drawn)
            return drawn.Gpu is GpuTarget g && g.Live ? (long)drawn.Width * drawn.Height * (g.Depth ? 8 : 4) : 0;
        return t.Gpu is GpuTexture up && up.Id != 0 ? (long)up.Width * up.Height * 4 : 0;
    }

    void Free(GpuTarget g)
    {
        if (_disposed || !g.Live) return;
        g.Live = false;
        Raylib_cs.Raylib.UnloadRenderTexture(g.Rt);
        _targets.Remove(g);
    }

    GpuTarget Target(RenderTexture rt)
    {
        // A target that was freed is no longer live, so the next use makes a new, transparent one.
        if (rt.Gpu is GpuTarget g && g.Live) return g;
        bool depth = rt.DepthBits > 0;
        var made = depth ? Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height) : ColourOnly(rt.Width, rt.Height);
        // Both ways of making a target report failure with id 0. TargetTextureId catches this
        // exception and draws white; Render and ReadPixels let it through.
        if (made.Id == 0) throw new InvalidOperationException($"render texture {rt.Width}x{rt.Height} could not be made");
        Raylib_cs.Raylib.SetTextureFilter(made.Texture, rt.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        g = new GpuTarget { Owner = this, Rt = made, Depth = depth };
        _targets.Add(g);
        rt.Attach(g);
        // A new target starts transparent.
        Raylib_cs.Raylib.BeginTextureMode(made);
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        return g;
    }

    /// <summary>A framebuffer with a colour texture and no depth buffer (2D drawing never tests depth).</summary>
    static RenderTexture2D ColourOnly(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // On failure whatever was made is released, and the default result, with id 0, tells
        // Target that it did not work.
        if (tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new RTexture { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public unsafe Color32[] ReadPixels(RenderTexture source)
    {
        var g = Target(source);
        // Quads still queued for this target have to be drawn before its texture is read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib_cs.Raylib.LoadImageFromTexture(g.Rt.Texture);
        try
        {
            int n = source.Width * source.Height;
            var result = new Color32[n];
            // GL rows come bottom first, which is our order: no flip.
            new ReadOnlySpan<Color32>(img.Data, n).CopyTo(result);
            for (int i = 0; i < n; i++)
            {
                var c = result[i];
                // Opaque pixels need no division, and alpha 0 would divide by zero. A fully clear
                // pixel is set to all zeros, dropping any colour left in it.
                if (c.A == 0 || c.A == 255) { if (c.A == 0) result[i] = default; continue; }
                result[i] = new Color32(Unpremul(c.R, c.A), Unpremul(c.G, c.A), Unpremul(c.B, c.A), c.A);
            }
            return result;
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Undoes premultiplied colour, with a / 2 added to round to nearest: v = 64 and a = 128 gives
    /// (16,320 + 64) / 128 = 128. The cap handles colour above its alpha, such as 200 at alpha 100,
    /// which works out at 510.
    /// </summary>
    static byte Unpremul(byte v, byte a) => (byte)Math.Min(255, (v * 255 + a / 2) / a);

    public void Dispose()
    {
        if (_disposed) return;
        // Iterates over copies because Free removes from the sets. _disposed is set at the very
        // end, as Free does nothing once it is true.
        foreach (var g in _textures.ToArray()) Free(g);
        foreach (var g in _targets.ToArray()) Free(g);
        if (_vao != 0) { Rlgl.UnloadVertexArray(_vao); Rlgl.UnloadVertexBuffer(_vbo); Rlgl.UnloadVertexBuffer(_ebo); _vao = 0; }
        // rlgl owns its built-in shader, which may stand in the cache as the fallback for the
        // default name, so that one is not unloaded here.
        foreach (var s in _shaders.Values)
            if (s.Shader.Id != 0 && s.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(s.Shader);
        _shaders.Clear();
        _disposed = true;
    }
}
