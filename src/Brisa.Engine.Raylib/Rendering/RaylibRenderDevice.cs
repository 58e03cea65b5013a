/*
 * Draws the engine's meshes through rlgl, merging consecutive draws into raylib's current batch.
 * The outermost BeginTarget saves raylib's matrices and the matching EndTarget restores them; in
 * between, Draw picks a compiled program, applies uniforms, resolves the texture and emits
 * vertices. Batched vertices are rendered only at a flush, with the state in force at that moment,
 * which is why DrawRenderBatchActive comes before a change of target, scissor, uniforms or texture
 * contents. Version counters on materials, property sheets and textures show when work can be
 * skipped.
 */
using Raylib_cs;
using NumericsMatrix = System.Numerics.Matrix4x4;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Brisa.Engine.Raylib.Rendering;

using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Raylib = Raylib_cs.Raylib; // here "Raylib" alone would name this project's namespace

/// <summary>
/// <see cref="IRenderDevice"/> on raylib's batched immediate mode. Vertices come in clip space, so the projection
/// and model-view matrices are the identity while the engine draws and are restored for raylib's own drawing after.
/// Textures upload when first drawn and again after each change.
/// </summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    /// <summary>
    /// These go to rlgl unchanged, which takes OpenGL's own numbers for draw modes and texture
    /// parameters.
    /// </summary>
    private const int Lines = 0x0001, Triangles = 0x0004, Quads = 0x0007;
    private const int WrapS = 0x2802, WrapT = 0x2803, MagFilter = 0x2800, MinFilter = 0x2801;
    private const int Nearest = 0x2600, Linear = 0x2601, WrapRepeat = 0x2901, WrapClamp = 0x812F;
    /// <summary>
    /// 6144 divides by 2, 3 and 4, so a full chunk never cuts a line, triangle or quad in two; a
    /// new value must keep that.
    /// </summary>
    private const int MaxBatchIndices = 3 * 2048;

    /// <summary>
    /// The -1 values stand for nothing uploaded and no sampler applied yet, so the first Upload
    /// does both.
    /// </summary>
    private sealed class GpuTexture { public uint Id; public int Version = -1, Sampler = -1, Width, Height; }
    private sealed class Program { public RlShader Shader; public readonly Dictionary<int, int> Locations = []; }

    /// <summary>
    /// A null entry is the screen; an empty stack means that no engine target is open.
    /// </summary>
    private readonly Stack<RenderTexture?> _targets = new();
    private readonly Dictionary<Texture2D, GpuTexture> _textures = [];
    private readonly Dictionary<RenderTexture, (RenderTexture2D Native, int Sampler)> _renderTextures = [];
    private readonly Dictionary<(Shader, string), Program> _programs = [];
    private NumericsMatrix _savedProjection, _savedModelView;
    /// <summary>
    /// Mirrors the scissor last given to rlgl, so that SetScissor can skip a repeat without a
    /// flush.
    /// </summary>
    private PixelRect? _scissor;

    // The state the last draw left, to batch consecutive draws that share it.
    private Program? _program;
    private Material? _material;
    private int _materialVersion, _globalVersion, _blockVersion;
    private MaterialPropertyBlock? _block;
    /// <summary>
    /// uint.MaxValue stands for no known texture, so the next Draw flushes before it sets its own.
    /// </summary>
    private uint _texture = uint.MaxValue;
    // The global shader values of the engine whose frame is being drawn, looked up once per frame, not per draw.
    private PropertySheet _globals = new();

    public (int Width, int Height) TargetSize => _targets.Count > 0 && _targets.Peek() is { } rt
        ? (rt.Width, rt.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public void BeginTarget(RenderTexture? target)
    {
        // Vertices still waiting belong to the previous target and must be rendered before the
        // switch.
        Rlgl.DrawRenderBatchActive();
        if (_targets.Count == 0)
        {
            // Only the outermost call saves: in a nested one the matrices are already the
            // identity, and saving those would lose raylib's.
            _savedProjection = Rlgl.GetMatrixProjection();
            _savedModelView = Rlgl.GetMatrixModelview();
            // Quads and meshes come in either winding; nothing is culled while the engine draws.
            Rlgl.DisableBackfaceCulling();
            // Destroyed textures are freed here, after the flush above, so no waiting vertices
            // still refer to them.
            DropDestroyed();
            _globals = GlobalShaderProperties.Sheet;
        }
        _targets.Push(target);
        _texture = uint.MaxValue;
        Bind(target);
    }

    public void EndTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("EndTarget without BeginTarget");
        Rlgl.DrawRenderBatchActive();
        _targets.Pop();
        if (_targets.Count > 0)
        {
            // Returning to an outer target goes through Bind, which turns the scissor off; the one
            // set there before is not brought back.
            Bind(_targets.Peek());
            return;
        }
        SetScissor(null);
        Raylib.EndShaderMode();
        // EndShaderMode puts raylib's default shader back, so the next Draw must see a different
        // program and call BeginShaderMode again.
        _program = null;
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.EnableBackfaceCulling();
    }

    private void Bind(RenderTexture? target)
    {
        _scissor = null;
        Rlgl.DisableScissorTest();
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            // Creation comes before the bind because raylib's LoadRenderTexture leaves the default
            // framebuffer bound.
            EnsureCreated(target);
            Rlgl.EnableFramebuffer(_renderTextures[target].Native.Id);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
        }
        // rlgl reads the matrices when it flushes, so every caller flushes before it gets here.
        Rlgl.SetMatrixProjection(NumericsMatrix.Identity);
        Rlgl.SetMatrixModelView(NumericsMatrix.Identity);
    }

    public void Clear(ClearColor clear)
    {
        // Draws made before the clear are rendered first, or they would show up on top of it.
        Rlgl.DrawRenderBatchActive();
        Color32 c = clear.Value;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // OpenGL limits a clear to the active scissor rectangle.
        if (clear.Color) Rlgl.ClearScreenBuffers();
    }

    public void SetScissor(PixelRect? rect)
    {
        if (rect == _scissor) return;
        // The scissor takes effect at the flush, so waiting vertices are rendered under the old
        // one first.
        Rlgl.DrawRenderBatchActive();
        _scissor = rect;
        if (rect is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
        }
        else Rlgl.DisableScissorTest();
    }

    public void Draw(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, MeshTopology topology, Material material, Texture? texture, MaterialPropertyBlock? block)
    {
        if (indices.Length == 0) return;
        var program = ProgramFor(material);
        // The batch goes on only while the program, material, block and all three version counters
        // are unchanged. Drawing the same material twice needs no flush here; a different Version
        // in between flushes and applies the uniforms again.
        if (program != _program || material != _material || material.Version != _materialVersion || block != _block
            || _globals.Version != _globalVersion || (block?.Sheet.Version ?? 0) != _blockVersion)
        {
            // Uniforms are written to the program at once, so vertices waiting under the old
            // values are rendered before ApplyUniforms runs.
            Rlgl.DrawRenderBatchActive();
            if (program != _program) Raylib.BeginShaderMode(program.Shader);
            _program = program;
            _material = material;
            _materialVersion = material.Version;
            _block = block;
            _blockVersion = block?.Sheet.Version ?? 0;
            _globalVersion = _globals.Version;
            ApplyUniforms(program, material, block);
        }

        // The caller's texture wins, then the material's main texture, then plain white.
        uint textureId = TextureId(texture ?? material.MainTexture ?? Texture2D.WhiteTexture);
        // A new texture starts a fresh batch: raylib resets a draw's texture when its mode changes, so the
        // texture is set right after Begin, on a draw that holds no vertices yet.
        if (textureId != _texture) Rlgl.DrawRenderBatchActive();
        _texture = textureId;
        if (topology == MeshTopology.Triangles && IsQuadList(vertices.Length, indices))
        {
            EmitQuads(vertices);
            return;
        }
        int mode = topology == MeshTopology.Lines ? Lines : Triangles;
        int group = topology == MeshTopology.Lines ? 2 : 3;
        for (int start = 0; start < indices.Length; start += MaxBatchIndices)
        {
            int count = Math.Min(MaxBatchIndices, indices.Length - start);
            // A trailing incomplete primitive is dropped: 7 triangle indices give 7 - 7 % 3 = 6.
            count -= count % group;
            // This flushes now if the chunk would not fit, so that no flush falls between Begin
            // and End.
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(mode);
            Rlgl.SetTexture(_texture);
            // Immediate mode has no index buffer, so a vertex shared by two triangles is emitted
            // twice.
            for (int k = start; k < start + count; k++) Emit(vertices[indices[k]]);
            Rlgl.End();
        }
    }

    /// <summary>True when the indices are two triangles (0, 1, 2, 2, 3, 0) over each run of four vertices, as sprites and UI quads are.</summary>
    private static bool IsQuadList(int vertexCount, ReadOnlySpan<int> indices)
    {
        // Four vertices need six indices: 8 vertices pass only with 12, and the second group must
        // read 4, 5, 6, 6, 7, 4.
        if (vertexCount % 4 != 0 || indices.Length != vertexCount / 4 * 6) return false;
        for (int q = 0, i = 0; i < indices.Length; q += 4, i += 6)
        {
            if (indices[i] != q || indices[i + 1] != q + 1 || indices[i + 2] != q + 2
                || indices[i + 3] != q + 2 || indices[i + 4] != q + 3 || indices[i + 5] != q) return false;
        }
        return true;
    }

    /// <summary>Quads go to raylib as quads: four vertices each instead of six.</summary>
    private void EmitQuads(ReadOnlySpan<RenderVertex> vertices)
    {
        for (int start = 0; start < vertices.Length; start += MaxBatchIndices)
        {
            // IsQuadList has ensured a multiple of four: 10,000 vertices go out as 6144 and 3856,
            // that is 1536 and 964 quads.
            int count = Math.Min(MaxBatchIndices, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(Quads);
            Rlgl.SetTexture(_texture);
            for (int k = start; k < start + count; k++) Emit(vertices[k]);
            Rlgl.End();
        }
    }

    private static void Emit(in RenderVertex v)
    {
        // Colour and texture coordinate come first because Vertex3f stores the current ones with
        // the vertex.
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    private void ApplyUniforms(Program program, Material material, MaterialPropertyBlock? block)
    {
        var shader = material.Shader;
        foreach (var (id, type) in shader.UniformTypes)
        {
            int loc = Location(program, id);
            // A uniform the compiled program lacks, for example one the driver optimised away, has
            // location -1.
            if (loc < 0) continue;
            string name = ShaderProperties.NameOf(id)!;
            // raylib sets these two itself when it draws a batch.
            if (name is "mvp" or "texture0") continue;
            if (name.EndsWith("_ST", StringComparison.Ordinal))
            {
                // The name without its suffix is the texture's: _MainTex_ST asks for the transform
                // of _MainTex. It comes from the material only; the block and the globals are not
                // consulted.
                var st = material.TextureTransform(name[..^3]);
                SetVector(program, loc, st);
                continue;
            }
            switch (type)
            {
                case "float":
                    float f = Lookup(id, block, material, s => s.Floats, out float value) ? value : 0f;
                    Raylib.SetShaderValue(program.Shader, loc, &f, ShaderUniformDataType.Float);
                    break;
                case "int":
                    // Integers are kept among the floats and truncated toward zero, so 2.9 gives
                    // 2; a missing value gives 0.
                    int n = Lookup(id, block, material, s => s.Floats, out float iv) ? (int)iv : 0;
                    Raylib.SetShaderValue(program.Shader, loc, &n, ShaderUniformDataType.Int);
                    break;
                case "vec2" or "vec3" or "vec4":
                    SetVector(program, loc, Lookup(id, block, material, s => s.Vectors, out Vector4 vec) ? vec : Vector4.Zero, type);
                    break;
                case "sampler2D":
                    var tex = Lookup(id, block, material, s => s.Textures, out Texture? t) ? t : null;
                    uint texId = TextureId(tex ?? Texture2D.WhiteTexture);
                    // raylib uses only the id here; the other fields just complete the struct.
                    Raylib.SetShaderValueTexture(program.Shader, loc, new RlTexture { Id = texId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                    break;
            }
        }
    }

    private static void SetVector(Program program, int loc, Vector4 v, string type = "vec4")
    {
        // All four floats are laid out whatever the type, and kind tells raylib how many to read:
        // vec2 takes only X and Y.
        var data = stackalloc float[4] { v.X, v.Y, v.Z, v.W };
        var kind = type switch { "vec2" => ShaderUniformDataType.Vec2, "vec3" => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
        Raylib.SetShaderValue(program.Shader, loc, data, kind);
    }

    private bool Lookup<T>(int id, MaterialPropertyBlock? block, Material material, Func<PropertySheet, Dictionary<int, T>> pick, out T value)
    {
        // The nearest source wins: a value in the block hides the material's, which hides the
        // global one. False means none of them has it, and the caller supplies a default.
        if (block is not null && pick(block.Sheet).TryGetValue(id, out value!)) return true;
        if (pick(material.Sheet).TryGetValue(id, out value!)) return true;
        return pick(_globals).TryGetValue(id, out value!);
    }

    private static int Location(Program program, int id)
    {
        // The -1 of a missing uniform is cached too, so the lookup by name happens once per
        // program and id.
        if (!program.Locations.TryGetValue(id, out int loc))
            program.Locations[id] = loc = Raylib.GetShaderLocation(program.Shader, ShaderProperties.NameOf(id)!);
        return loc;
    }

    private Program ProgramFor(Material material)
    {
        // Keywords are part of the key because they select which variant of the shader is
        // compiled.
        string keywords = string.Join(' ', material.ShaderKeywords);
        var key = (material.Shader, keywords);
        if (_programs.TryGetValue(key, out var program)) return program;
        var (vs, fs) = material.Shader.Variant(material.ShaderKeywords);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // A failed compile or link leaves raylib's default program in place and still reads as valid.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"shader '{material.Shader.Name}' [{keywords}] did not compile or link; drawing with the default shader");
            // A broken shader borrows the default one's program. If the default without keywords
            // is what failed, null sources make raylib return its built-in shader, which keeps
            // this from recursing into itself.
            program = key.Item1.Name == BuiltInShaders.Default && keywords.Length == 0
                ? new Program { Shader = Raylib.LoadShaderFromMemory((string?)null!, (string?)null!) }
                : ProgramFor(new Material(Shader.Find(BuiltInShaders.Default)));
        }
        else program = new Program { Shader = shader };
        // A substitute is stored under the failed key too, so the compile is tried and the error
        // logged once, not on each draw.
        return _programs[key] = program;
    }

    private uint TextureId(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                // Sampling a render texture that has not been a target yet creates it here.
                EnsureCreated(rt);
                var entry = _renderTextures[rt];
                if (entry.Sampler != rt.SamplerVersion)
                {
                    ApplySampler(entry.Native.Texture.Id, rt);
                    _renderTextures[rt] = entry with { Sampler = rt.SamplerVersion };
                }
                return entry.Native.Texture.Id;
            case Texture2D t2:
                return Upload(t2);
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    private uint Upload(Texture2D texture)
    {
        // An empty texture has nothing to upload, so raylib's default texture stands in and no
        // cache entry is made.
        if (texture.Width == 0 || texture.Height == 0) return Rlgl.GetTextureIdDefault();
        if (!_textures.TryGetValue(texture, out var gpu)) _textures[texture] = gpu = new GpuTexture();
        if (gpu.Version != texture.Version)
        {
            // Waiting vertices may use the old pixels, so they are rendered before those are
            // overwritten or the texture is unloaded.
            Rlgl.DrawRenderBatchActive();
            fixed (Color32* pixels = texture.Pixels)
            {
                if (gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height)
                    Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                else
                {
                    if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
                    gpu.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    gpu.Width = texture.Width;
                    gpu.Height = texture.Height;
                    // A newly created GPU texture has default sampling, so the sampler must be
                    // applied again even if its version did not change.
                    gpu.Sampler = -1;
                }
            }
            gpu.Version = texture.Version;
        }
        if (gpu.Sampler != texture.SamplerVersion)
        {
            ApplySampler(gpu.Id, texture);
            gpu.Sampler = texture.SamplerVersion;
        }
        return gpu.Id;
    }

    private static void ApplySampler(uint id, Texture texture)
    {
        // Modes other than Repeat clamp, and filters other than Point are linear. The minifying
        // filter needs no mipmap variant because Upload loads a single level.
        int wrap = texture.WrapMode == TextureWrapMode.Repeat ? WrapRepeat : WrapClamp;
        int filter = texture.FilterMode == FilterMode.Point ? Nearest : Linear;
        Rlgl.TextureParameters(id, WrapS, wrap);
        Rlgl.TextureParameters(id, WrapT, wrap);
        Rlgl.TextureParameters(id, MagFilter, filter);
        Rlgl.TextureParameters(id, MinFilter, filter);
    }

    /// <summary>
    /// x and y count from the bottom-left corner, and the result lists its bottom row first.
    /// </summary>
    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "the block must have positive sides");
        Rlgl.DrawRenderBatchActive();
        int fullW, fullH;
        byte* data;
        bool topDown;
        if (source is null)
        {
            (fullW, fullH) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Rlgl.DisableFramebuffer();
            data = Rlgl.ReadScreenPixels(fullW, fullH);
            // Reading the screen unbound the current target; Bind brings it back and turns the
            // scissor off.
            if (_targets.Count > 0) Bind(_targets.Peek());
            topDown = true;
        }
        else
        {
            EnsureCreated(source);
            (fullW, fullH) = (source.Width, source.Height);
            data = (byte*)Rlgl.ReadTexturePixels(_renderTextures[source].Native.Texture.Id, fullW, fullH, PixelFormat.UncompressedR8G8B8A8);
            topDown = false;
        }
        if (x < 0 || y < 0 || x + width > fullW || y + height > fullH)
        {
            // The buffer is native memory that the garbage collector does not reclaim, so it is
            // freed before the throw.
            Raylib.MemFree(data);
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}, {width}, {height}) is outside the {fullW}x{fullH} target");
        }
        var result = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            // Screen pixels arrive top row first, texture pixels bottom row first. With fullH =
            // 100 and y = 10, row 0 comes from 100 - 1 - 10 = 89 on the screen and from 10 in a
            // texture.
            int srcRow = topDown ? fullH - 1 - (y + row) : y + row;
            var src = (Color32*)(data + ((long)srcRow * fullW + x) * 4);
            new ReadOnlySpan<Color32>(src, width).CopyTo(result.AsSpan(row * width, width));
        }
        Raylib.MemFree(data);
        return result;
    }

    public bool IsCreated(RenderTexture texture) => _renderTextures.ContainsKey(texture);

    public void EnsureCreated(RenderTexture texture)
    {
        if (_renderTextures.ContainsKey(texture)) return;
        var native = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        if (native.Id == 0) throw new InvalidOperationException($"the GPU refused a {texture.Width}x{texture.Height} render texture");
        // Sampler -1 makes TextureId apply wrap and filter on first use.
        _renderTextures[texture] = (native, -1);
    }

    public void Release(RenderTexture texture)
    {
        // A texture with no GPU copy is ignored. After a release, the next use creates it again
        // without its old contents.
        if (!_renderTextures.Remove(texture, out var entry)) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(entry.Native);
    }

    private void DropDestroyed()
    {
        // Destroyed textures keep their GPU memory until the next outermost BeginTarget gets here.
        foreach (var t in _textures.Keys.Where(t => t.IsDestroyed).ToList())
        {
            Rlgl.UnloadTexture(_textures[t].Id);
            _textures.Remove(t);
        }
        foreach (var rt in _renderTextures.Keys.Where(t => t.IsDestroyed).ToList()) Release(rt);
    }
}
