using System.Numerics;
using System.Runtime.CompilerServices;
using HueSiege.Desktop.Window;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Rendering;
using Raylib_cs;
using Color = HueSiege.Platform.Color;
using Mesh = HueSiege.Platform.Rendering.Mesh;
using Texture = HueSiege.Platform.Rendering.Texture;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// Draws the frame's draw list into the raylib window with our own GLSL 330 shaders. The world is
/// seen through the draw list camera's own view and projection, so a pixel lands exactly where
/// <see cref="Camera.WorldToScreenPoint"/> says. Order: opaque meshes (one instanced call per mesh),
/// instanced batches (one call each), see-through meshes (one call per run of a mesh), sprites, then
/// trails, lines and billboards in one strip, then the UI in list order; sprites and UI go in calls
/// of up to <see cref="TextureSlots.CAPACITY"/> textures. Calls are counted as
/// <see cref="DrawCallCounter"/> counts them. Once warm a frame allocates nothing.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>GPU copies unused for this many frames are freed (and made again if they come back).</summary>
    public const int EVICT_AFTER_FRAMES = 600;

    private const int SWEEP_EVERY_FRAMES = 120;

    /// <summary>Samples per pixel when multisampling is on.</summary>
    public const int SAMPLES = 4;

    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    // Our projection maps depth to 0..1; GL clips -1..1. z' = 2z - w keeps x, y and w, so the
    // picture is untouched and the depth buffer gets its full range.
    private static readonly Matrix4x4 DepthToGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    private readonly RaylibWindow _window;
    private readonly List<GpuResource> _resources = new();
    private readonly Dictionary<object, GpuInstances> _instances = new(ReferenceEqualityComparer.Instance);

    private readonly GlFunctions _gl;

    private readonly ShaderProgram _lit;
    private readonly int _litViewProjection;
    private readonly LightLocations _litLight;

    private readonly ShaderProgram _cubes;
    private readonly int _cubesViewProjection, _cubesOrigin;
    private readonly LightLocations _cubesLight;

    private readonly ShaderProgram _sprite;
    private readonly int _spriteViewProjection, _spriteTextures;

    private readonly ShaderProgram _color;
    private readonly int _colorViewProjection;

    private readonly ShaderProgram _ui;
    private readonly int _uiScreenSize, _uiTextures;

    private readonly VertexStream<MeshInstance> _meshInstances;
    private readonly VertexStream<SpriteVertex> _spriteStream;
    private readonly VertexStream<ColorVertex> _colorStream;
    private readonly VertexStream<UiVertex> _uiStream;
    private readonly TextureSlots _slots = new();
    private readonly GpuTexture _white;

    private MultisampleTarget? _multisample;
    private byte[] _scratch = Array.Empty<byte>();
    private DrawList? _last;
    private int _frame;
    private bool _disposed;

    /// <param name="window">The open window to draw into.</param>
    /// <param name="shaderDirectory">Folder holding the GLSL 330 shaders (assets/shaders).</param>
    /// <param name="multisampling">Whether frames are multisampled; <see cref="Multisampling.Auto"/> asks the renderer.</param>
    public RaylibRenderBackend(RaylibWindow window, string shaderDirectory, Multisampling multisampling = Multisampling.Auto)
    {
        if (!window.IsOpen)
        {
            throw new InvalidOperationException("the render backend needs an open window");
        }

        if (!Directory.Exists(shaderDirectory))
        {
            throw new DirectoryNotFoundException($"shader folder '{shaderDirectory}' does not exist");
        }

        _window = window;

        _gl = new GlFunctions();
        Renderer = _gl.Renderer();
        bool software = IsSoftwareRenderer(Renderer);
        bool wanted = multisampling == Multisampling.On || (multisampling == Multisampling.Auto && !software);
        if (wanted && _gl.HasFramebuffers)
        {
            _multisample = new MultisampleTarget(_gl, SAMPLES);
        }

        MultisamplingChoice = (_multisample != null, multisampling) switch
        {
            (true, _) => $"multisampling on ({_multisample!.Samples} samples, renderer '{Renderer}')",
            (false, Multisampling.Off) => $"multisampling off (asked for; renderer '{Renderer}')",
            (false, Multisampling.Auto) when software => $"multisampling off (software renderer '{Renderer}')",
            _ => $"multisampling off (the driver has no multisampled frames; renderer '{Renderer}')",
        };

        _lit = ShaderProgram.Load(shaderDirectory, "lit");
        _litViewProjection = _lit.Uniform("u_viewProjection");
        _litLight = new LightLocations(_lit);

        _cubes = ShaderProgram.Load(shaderDirectory, "cubes");
        _cubesViewProjection = _cubes.Uniform("u_viewProjection");
        _cubesOrigin = _cubes.Uniform("u_origin");
        _cubesLight = new LightLocations(_cubes);

        _sprite = ShaderProgram.Load(shaderDirectory, "sprite");
        _spriteViewProjection = _sprite.Uniform("u_viewProjection");
        _spriteTextures = _sprite.Uniform("u_textures");

        _color = ShaderProgram.Load(shaderDirectory, "color");
        _colorViewProjection = _color.Uniform("u_viewProjection");

        _ui = ShaderProgram.Load(shaderDirectory, "ui");
        _uiScreenSize = _ui.Uniform("u_screenSize");
        _uiTextures = _ui.Uniform("u_textures");

        _meshInstances = new VertexStream<MeshInstance>(Array.Empty<VertexAttribute>(), 256);
        _spriteStream = new VertexStream<SpriteVertex>(SpriteVertex.Layout, 6 * 64);
        _colorStream = new VertexStream<ColorVertex>(ColorVertex.Layout, 4096);
        _uiStream = new VertexStream<UiVertex>(UiVertex.Layout, 6 * 512);
        _white = GpuTexture.White(this);

        window.RedrawLastFrame = RedrawLastFrame;
    }

    public int Width => _window.Width;

    public int Height => _window.Height;

    public RenderStats Stats { get; } = new();

    /// <summary>The GL driver's name for the renderer, as it reports it.</summary>
    public string Renderer { get; }

    /// <summary>True while frames are drawn multisampled.</summary>
    public bool Multisampled => _multisample != null;

    /// <summary>What was chosen for multisampling and why, for the log.</summary>
    public string MultisamplingChoice { get; private set; }

    /// <summary>True for the renderers that draw on the processor (Mesa's llvmpipe, softpipe, swrast).</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Direction the sunlight travels (normalized when used).</summary>
    public Vector3 LightDirection { get; set; } = new(-0.35f, -1f, 0.45f);

    public Color LightColor { get; set; } = new(0.72f, 0.70f, 0.66f);

    /// <summary>Ambient light on faces turned up, blended toward <see cref="AmbientGround"/> on faces turned down.</summary>
    public Color AmbientSky { get; set; } = new(0.40f, 0.42f, 0.48f);

    public Color AmbientGround { get; set; } = new(0.22f, 0.20f, 0.21f);

    /// <summary>GPU buffers held for instanced batches right now (one per batch owner).</summary>
    public int InstanceBufferCount => _instances.Count;

    public void Render(DrawList drawList)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _window.BeginFrame();
        DrawFrame(drawList);
        _window.EndFrame();
        _last = drawList;
        if (++_frame % SWEEP_EVERY_FRAMES == 0)
        {
            Sweep();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_window.IsOpen)
        {
            _window.RedrawLastFrame = null;
            for (int i = 0; i < _resources.Count; i++)
            {
                _resources[i].Release();
            }

            _multisample?.Dispose();
            _white.Release();
            _meshInstances.Dispose();
            _spriteStream.Dispose();
            _colorStream.Dispose();
            _uiStream.Dispose();
            _lit.Dispose();
            _cubes.Dispose();
            _sprite.Dispose();
            _color.Dispose();
            _ui.Dispose();
        }

        _resources.Clear();
        _instances.Clear();
    }

    /// <summary>Draws the last frame again into the back buffer, unshown: the window reads screenshots from there.</summary>
    private void RedrawLastFrame()
    {
        if (_last != null && !_disposed)
        {
            DrawFrame(_last);
            Rlgl.DrawRenderBatchActive();
        }
    }

    private void DrawFrame(DrawList list)
    {
        Stats.Reset();
        int w = Width, h = Height;

        // Whatever raylib had queued goes first, so our state changes cannot reach it.
        Rlgl.DrawRenderBatchActive();
        if (_multisample != null && !_multisample.Begin(w, h))
        {
            _multisample.Dispose();
            _multisample = null;
            MultisamplingChoice = $"multisampling off (the driver refused a multisampled frame; renderer '{Renderer}')";
        }

        Rlgl.Viewport(0, 0, w, h);
        Color c = list.ClearColor;
        Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);

        if (list.Camera != null)
        {
            DrawWorld(list, list.Camera, w, h);
        }

        DrawUi(list, w, h);
        _multisample?.End();

        // Hand raylib back the state it expects for its own 2D drawing.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawWorld(DrawList list, Camera camera, int w, int h)
    {
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(w / (float)h) * DepthToGl;
        Vector3 light = LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(LightDirection) : -Vector3.UnitY;

        // Our meshes wind clockwise seen from the front; the projection keeps that on screen, and
        // GL calls counter-clockwise "front", so it is GL's front faces that are culled.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FRONT);

        MeshBatches batches = list.MeshBatches;
        batches.Build(list);
        if (batches.Count > 0)
        {
            UploadMeshInstances(list);
            _lit.Use();
            ShaderProgram.SetMatrix(_litViewProjection, viewProjection);
            _litLight.Set(light, LightColor, AmbientSky, AmbientGround);
            DrawMeshes(batches, opaque: true);
        }

        if (list.Instanced.Count > 0)
        {
            _cubes.Use();
            ShaderProgram.SetMatrix(_cubesViewProjection, viewProjection);
            _cubesLight.Set(light, LightColor, AmbientSky, AmbientGround);
            for (int i = 0; i < list.Instanced.Count; i++)
            {
                DrawInstanced(ref list.Instanced[i]);
            }
        }

        // See-through things test depth but leave it alone, and show both sides.
        Rlgl.DisableDepthMask();
        if (batches.Count > 0)
        {
            _lit.Use();
            DrawMeshes(batches, opaque: false);
        }

        Rlgl.DisableBackfaceCulling();
        if (list.Sprites.Count > 0)
        {
            DrawSprites(list, viewProjection);
        }

        if (list.Lines.Count > 0 || list.Billboards.Count > 0)
        {
            DrawLinesAndBillboards(list, camera, viewProjection);
        }

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>One record per mesh draw, batch after batch, uploaded at once: each call then reads its own span.</summary>
    private void UploadMeshInstances(DrawList list)
    {
        ReadOnlySpan<int> order = list.MeshBatches.Order;
        _meshInstances.Clear();
        for (int i = 0; i < order.Length; i++)
        {
            ref MeshDraw d = ref list.Meshes[order[i]];
            _meshInstances.Add().Set(d.World, d.Color, d.Emission);
        }

        _meshInstances.Upload();
    }

    private unsafe void DrawMeshes(MeshBatches batches, bool opaque)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            MeshBatch batch = batches[i];
            if (batch.Opaque != opaque)
            {
                continue;
            }

            GpuMesh mesh = GetMesh(batch.Mesh);
            Rlgl.EnableVertexArray(mesh.Vao);
            GpuMesh.PointInstances(_meshInstances.Vbo, batch.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, batch.Count);
            Stats.DrawCalls++;
        }
    }

    private unsafe void DrawInstanced(ref InstancedDraw d)
    {
        if (d.Count <= 0)
        {
            return;
        }

        int count = Math.Min(d.Count, d.Records.Length);
        GpuMesh mesh = GetMesh(d.Mesh);
        GpuInstances gpu = GetInstances(d.Owner);
        gpu.Prepare(mesh, count);
        gpu.Upload(d.Records, count);
        ShaderProgram.SetVector3(_cubesOrigin, d.Origin);
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
        Stats.DrawCalls++;
        Stats.Instances += d.Count;
    }

    private void DrawSprites(DrawList list, in Matrix4x4 viewProjection)
    {
        _sprite.Use();
        ShaderProgram.SetMatrix(_spriteViewProjection, viewProjection);
        SetSlotSamplers(_spriteTextures);
        _spriteStream.Clear();
        _slots.Clear();
        int batchStart = 0;
        for (int i = 0; i < list.Sprites.Count; i++)
        {
            ref SpriteDraw d = ref list.Sprites[i];
            if (!_slots.TryGetSlot(d.Texture, out int slot))
            {
                DrawTexturedBatch(_spriteStream, batchStart);
                batchStart = _spriteStream.Count;
                _slots.TryGetSlot(d.Texture, out slot);
            }

            AddSprite(ref d, slot);
        }

        DrawTexturedBatch(_spriteStream, batchStart);
        UnbindSlots();
    }

    private void AddSprite(ref SpriteDraw d, int slot)
    {
        // The unit quad (-0.5..0.5 on XY, facing -Z) placed by the sprite's world matrix.
        Vector4 color = d.Color.ToVector4();
        SpriteVertex tl = SpriteCorner(d.World, -0.5f, 0.5f, 0f, 0f, color, d.Arc, slot);
        SpriteVertex tr = SpriteCorner(d.World, 0.5f, 0.5f, 1f, 0f, color, d.Arc, slot);
        SpriteVertex br = SpriteCorner(d.World, 0.5f, -0.5f, 1f, 1f, color, d.Arc, slot);
        SpriteVertex bl = SpriteCorner(d.World, -0.5f, -0.5f, 0f, 1f, color, d.Arc, slot);
        _spriteStream.Add() = tl;
        _spriteStream.Add() = tr;
        _spriteStream.Add() = br;
        _spriteStream.Add() = tl;
        _spriteStream.Add() = br;
        _spriteStream.Add() = bl;
    }

    private static SpriteVertex SpriteCorner(in Matrix4x4 world, float x, float y, float u, float v, Vector4 color, float arc, int slot) =>
        new()
        {
            Position = Vector3.Transform(new Vector3(x, y, 0f), world),
            Uv = new Vector2(u, v),
            Color = color,
            Arc = arc,
            Slot = slot,
        };

    /// <summary>Draws the vertices of <paramref name="stream"/> from <paramref name="first"/> on with the slots' textures, then empties the slots.</summary>
    private void DrawTexturedBatch<T>(VertexStream<T> stream, int first) where T : unmanaged
    {
        int count = stream.Count - first;
        if (count <= 0)
        {
            return;
        }

        stream.Upload(first, count);
        BindSlots();
        stream.Draw(first, count);
        Stats.DrawCalls++;
        _slots.Clear();
    }

    /// <summary>Points the shader's texture array at the first units, once per program use.</summary>
    private static unsafe void SetSlotSamplers(int location)
    {
        if (location < 0)
        {
            return;
        }

        int* units = stackalloc int[TextureSlots.CAPACITY];
        for (int i = 0; i < TextureSlots.CAPACITY; i++)
        {
            units[i] = i;
        }

        Rlgl.SetUniform(location, units, (int)ShaderUniformDataType.Int, TextureSlots.CAPACITY);
    }

    /// <summary>Binds the batch's textures to their units; units it does not use get the white texel.</summary>
    private void BindSlots()
    {
        for (int i = 0; i < TextureSlots.CAPACITY; i++)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(i < _slots.Count ? GetTexture(_slots[i]).Id : _white.Id);
        }
    }

    private static void UnbindSlots()
    {
        for (int i = TextureSlots.CAPACITY - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
    }

    private void DrawLinesAndBillboards(DrawList list, Camera camera, in Matrix4x4 viewProjection)
    {
        Vector3 eye = camera.SceneObject.Position;
        Quaternion rotation = camera.SceneObject.Rotation;
        Vector3 right = Vector3.Transform(MathUtil.Right, rotation);
        Vector3 up = Vector3.Transform(MathUtil.Up, rotation);

        // One strip for everything: each ribbon or billboard starts with its first vertex twice and
        // ends with its last twice, and the triangles between two of them have no area.
        _colorStream.Clear();
        for (int i = 0; i < list.Lines.Count; i++)
        {
            AddRibbon(list, ref list.Lines[i], eye);
        }

        for (int i = 0; i < list.Billboards.Count; i++)
        {
            // A round drop, full in the middle and thinner at its rim, so particles read as paint
            // and sparks rather than confetti squares: an octagon fanned from its center.
            ref BillboardDraw b = ref list.Billboards[i];
            Vector3 r = right * (b.Size * 0.5f);
            Vector3 u = up * (b.Size * 0.5f);
            uint color = ColorVertex.Pack(b.Color.ToVector4());
            uint rim = ColorVertex.Pack(b.Color.ToVector4() * new Vector4(1f, 1f, 1f, BILLBOARD_RIM_ALPHA));

            // Four pairs of fan triangles; the second of each pair takes the full color at its
            // last rim corner, which the next pair's first takes thinned. As a strip: rim, center,
            // rim, that corner in full, then the same corner thinned (the two triangles between
            // have no area), and on round.
            Vector3 start = Rim(b.Position, r, u, 0);
            StripVertex(start, rim);
            for (int k = 0; k < 8; k += 2)
            {
                Vector3 corner = Rim(b.Position, r, u, k + 2);
                StripVertex(Rim(b.Position, r, u, k), rim);
                StripVertex(b.Position, color);
                StripVertex(Rim(b.Position, r, u, k + 1), rim);
                StripVertex(corner, color);
            }

            StripVertex(start, color);
        }

        if (_colorStream.Count == 0)
        {
            return;
        }

        _colorStream.Upload();
        _color.Use();
        ShaderProgram.SetMatrix(_colorViewProjection, viewProjection);
        _colorStream.Bind();
        _gl.DrawStrip(0, _colorStream.Count);
        Stats.DrawCalls++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StripVertex(Vector3 position, uint color) => _colorStream.Add() = new ColorVertex { Position = position, Rgba = color };

    /// <summary>A flat ribbon along the polyline, turned toward the eye, its color fading by distance along it.</summary>
    private void AddRibbon(DrawList list, ref LineDraw line, Vector3 eye)
    {
        int n = line.PointCount;
        if (n < 2)
        {
            return;
        }

        LinePath points = list.PointsOf(line);
        float total = 0f;
        for (int j = 1; j < n; j++)
        {
            total += Vector3.Distance(points[j - 1], points[j]);
        }

        float half = line.Width * 0.5f;
        Vector4 start = line.StartColor.ToVector4();
        Vector4 end = line.EndColor.ToVector4();
        float along = 0f;
        uint color = ColorVertex.Pack(start);
        Side(points, 0, eye, half, out Vector3 left, out Vector3 right);
        StripVertex(left, color);
        StripVertex(left, color);
        StripVertex(right, color);
        for (int j = 1; j < n; j++)
        {
            along += Vector3.Distance(points[j - 1], points[j]);
            Side(points, j, eye, half, out left, out right);
            color = ColorVertex.Pack(Vector4.Lerp(start, end, total > 0f ? along / total : j / (float)(n - 1)));
            StripVertex(left, color);
            StripVertex(right, color);
        }

        StripVertex(right, color);
    }

    private static void Side(in LinePath points, int j, Vector3 eye, float half, out Vector3 left, out Vector3 right)
    {
        int last = points.Count - 1;
        Vector3 p = points[j];
        Vector3 tangent = points[Math.Min(last, j + 1)] - points[Math.Max(0, j - 1)];
        Vector3 side = Vector3.Cross(tangent, eye - p);
        if (side.LengthSquared() < 1e-12f)
        {
            side = Vector3.Cross(tangent, Vector3.UnitY);
        }

        if (side.LengthSquared() < 1e-12f)
        {
            side = Vector3.UnitX;
        }

        side = Vector3.Normalize(side) * half;
        left = p - side;
        right = p + side;
    }

    private const float BILLBOARD_RIM_ALPHA = 0.65f;

    private static readonly float[] OctagonCos = [1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f, 0.70710677f, 1f];
    private static readonly float[] OctagonSin = [0f, 0.70710677f, 1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f];

    private static Vector3 Rim(Vector3 center, Vector3 right, Vector3 up, int k) => center + right * OctagonCos[k] + up * OctagonSin[k];

    private void DrawUi(DrawList list, int w, int h)
    {
        if (list.Ui.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _ui.Use();
        ShaderProgram.SetVector2(_uiScreenSize, new Vector2(w, h));
        SetSlotSamplers(_uiTextures);
        _uiStream.Clear();
        _slots.Clear();
        int batchStart = 0;
        for (int i = 0; i < list.Ui.Count; i++)
        {
            ref UiQuad q = ref list.Ui[i];
            if (!_slots.TryGetSlot(q.Texture, out int slot))
            {
                DrawTexturedBatch(_uiStream, batchStart);
                batchStart = _uiStream.Count;
                _slots.TryGetSlot(q.Texture, out slot);
            }

            AddUiQuad(ref q, slot);
        }

        DrawTexturedBatch(_uiStream, batchStart);
        UnbindSlots();
    }

    private void AddUiQuad(ref UiQuad q, int slot)
    {
        float rad = q.Rotation * MathUtil.DEG_TO_RAD;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 origin = -q.Pivot * q.Size;
        Vector4 color = q.Color.ToVector4();
        UiVertex tl = UiCorner(q, origin, new Vector2(0f, 0f), cos, sin, color, slot);
        UiVertex tr = UiCorner(q, origin, new Vector2(1f, 0f), cos, sin, color, slot);
        UiVertex br = UiCorner(q, origin, new Vector2(1f, 1f), cos, sin, color, slot);
        UiVertex bl = UiCorner(q, origin, new Vector2(0f, 1f), cos, sin, color, slot);
        _uiStream.Add() = tl;
        _uiStream.Add() = tr;
        _uiStream.Add() = br;
        _uiStream.Add() = tl;
        _uiStream.Add() = br;
        _uiStream.Add() = bl;
    }

    private static UiVertex UiCorner(in UiQuad q, Vector2 origin, Vector2 corner, float cos, float sin, Vector4 color, int slot)
    {
        // y grows downward on screen, so this turn is clockwise as seen.
        Vector2 local = origin + corner * q.Size;
        var turned = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        return new UiVertex
        {
            Position = q.Position + turned,
            Uv = new Vector2(q.Uv.X + (q.Uv.Z - q.Uv.X) * corner.X, q.Uv.Y + (q.Uv.W - q.Uv.Y) * corner.Y),
            Color = color,
            Slot = slot,
        };
    }

    private GpuMesh GetMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh gpu || gpu.Backend != this || gpu.Vao == 0)
        {
            gpu = GpuMesh.Upload(this, mesh);
            mesh.BackendHandle = gpu;
            _resources.Add(gpu);
        }

        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    private GpuTexture GetTexture(Texture texture)
    {
        if (texture.BackendHandle is not GpuTexture gpu || gpu.Backend != this)
        {
            gpu = GpuTexture.Upload(this, texture, ref _scratch);
            texture.BackendHandle = gpu;
            _resources.Add(gpu);
        }
        else if (gpu.Id == 0)
        {
            // Swept while it went unseen: drawn again, it goes back up in the object it had.
            gpu.Reload(ref _scratch);
            _resources.Add(gpu);
        }
        else if (gpu.Version != texture.Version)
        {
            gpu.Refresh(ref _scratch);
        }

        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    private GpuInstances GetInstances(object owner)
    {
        if (!_instances.TryGetValue(owner, out GpuInstances? gpu))
        {
            gpu = new GpuInstances(this, owner);
            _instances.Add(owner, gpu);
            _resources.Add(gpu);
        }

        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>Frees what has not been drawn for a while: batches of unloaded levels, textures of closed maps.</summary>
    private void Sweep()
    {
        for (int i = _resources.Count - 1; i >= 0; i--)
        {
            GpuResource r = _resources[i];
            if (_frame - r.LastUsedFrame <= EVICT_AFTER_FRAMES)
            {
                continue;
            }

            if (r is GpuTexture texture)
            {
                // The texture keeps its handle, so showing it again makes nothing new in that frame.
                texture.Unload();
            }
            else
            {
                r.Release();
            }

            if (r is GpuInstances instances)
            {
                _instances.Remove(instances.Owner);
            }

            _resources[i] = _resources[^1];
            _resources.RemoveAt(_resources.Count - 1);
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>The light uniforms two of the shaders share.</summary>
    private readonly struct LightLocations
    {
        private readonly int _direction, _color, _sky, _ground;

        public LightLocations(ShaderProgram program)
        {
            _direction = program.Uniform("u_lightDirection");
            _color = program.Uniform("u_lightColor");
            _sky = program.Uniform("u_ambientSky");
            _ground = program.Uniform("u_ambientGround");
        }

        public void Set(Vector3 direction, Color color, Color sky, Color ground)
        {
            ShaderProgram.SetVector3(_direction, direction);
            ShaderProgram.SetVector3(_color, new Vector3(color.R, color.G, color.B));
            ShaderProgram.SetVector3(_sky, new Vector3(sky.R, sky.G, sky.B));
            ShaderProgram.SetVector3(_ground, new Vector3(ground.R, ground.G, ground.B));
        }
    }
}
