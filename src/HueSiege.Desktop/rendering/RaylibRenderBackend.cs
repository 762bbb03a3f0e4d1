using System.Numerics;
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
/// <see cref="Camera.WorldToScreenPoint"/> says. Order: opaque meshes, instanced batches (one call
/// each), see-through meshes, sprites, line ribbons, billboards (one call), then the UI in list
/// order, one call per run of quads sharing a texture. Calls are counted as
/// <see cref="DrawCallCounter"/> counts them. Once warm a frame allocates nothing.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>GPU copies unused for this many frames are freed (and made again if they come back).</summary>
    public const int EVICT_AFTER_FRAMES = 600;

    private const int SWEEP_EVERY_FRAMES = 120;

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

    private readonly ShaderProgram _lit;
    private readonly int _litModel, _litNormal, _litViewProjection, _litColor, _litEmission;
    private readonly LightLocations _litLight;

    private readonly ShaderProgram _cubes;
    private readonly int _cubesViewProjection, _cubesOrigin;
    private readonly LightLocations _cubesLight;

    private readonly ShaderProgram _sprite;
    private readonly int _spriteMvp, _spriteColor, _spriteArc, _spriteTexture;

    private readonly ShaderProgram _color;
    private readonly int _colorViewProjection;

    private readonly ShaderProgram _ui;
    private readonly int _uiScreenSize, _uiTexture;

    private readonly VertexStream<QuadVertex> _quad;
    private readonly VertexStream<ColorVertex> _colorStream;
    private readonly VertexStream<UiVertex> _uiStream;
    private readonly GpuTexture _white;

    private byte[] _scratch = Array.Empty<byte>();
    private DrawList? _last;
    private int _frame;
    private bool _disposed;

    /// <param name="window">The open window to draw into.</param>
    /// <param name="shaderDirectory">Folder holding the GLSL 330 shaders (assets/shaders).</param>
    public RaylibRenderBackend(RaylibWindow window, string shaderDirectory)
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

        _lit = ShaderProgram.Load(shaderDirectory, "lit");
        _litModel = _lit.Uniform("u_model");
        _litNormal = _lit.Uniform("u_normalMatrix");
        _litViewProjection = _lit.Uniform("u_viewProjection");
        _litColor = _lit.Uniform("u_color");
        _litEmission = _lit.Uniform("u_emission");
        _litLight = new LightLocations(_lit);

        _cubes = ShaderProgram.Load(shaderDirectory, "cubes");
        _cubesViewProjection = _cubes.Uniform("u_viewProjection");
        _cubesOrigin = _cubes.Uniform("u_origin");
        _cubesLight = new LightLocations(_cubes);

        _sprite = ShaderProgram.Load(shaderDirectory, "sprite");
        _spriteMvp = _sprite.Uniform("u_modelViewProjection");
        _spriteColor = _sprite.Uniform("u_color");
        _spriteArc = _sprite.Uniform("u_arc");
        _spriteTexture = _sprite.Uniform("u_texture");

        _color = ShaderProgram.Load(shaderDirectory, "color");
        _colorViewProjection = _color.Uniform("u_viewProjection");

        _ui = ShaderProgram.Load(shaderDirectory, "ui");
        _uiScreenSize = _ui.Uniform("u_screenSize");
        _uiTexture = _ui.Uniform("u_texture");

        _quad = new VertexStream<QuadVertex>(QuadVertex.Layout, 6);
        BuildQuad();
        _colorStream = new VertexStream<ColorVertex>(ColorVertex.Layout, 4096);
        _uiStream = new VertexStream<UiVertex>(UiVertex.Layout, 6 * 512);
        _white = GpuTexture.White(this);

        window.RedrawLastFrame = RedrawLastFrame;
    }

    public int Width => _window.Width;

    public int Height => _window.Height;

    public RenderStats Stats { get; } = new();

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

            _white.Release();
            _quad.Dispose();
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

        if (list.Meshes.Count > 0)
        {
            _lit.Use();
            ShaderProgram.SetMatrix(_litViewProjection, viewProjection);
            _litLight.Set(light, LightColor, AmbientSky, AmbientGround);
            DrawMeshes(list, opaque: true);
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
        if (list.Meshes.Count > 0)
        {
            _lit.Use();
            DrawMeshes(list, opaque: false);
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

    private unsafe void DrawMeshes(DrawList list, bool opaque)
    {
        for (int i = 0; i < list.Meshes.Count; i++)
        {
            ref MeshDraw d = ref list.Meshes[i];
            if (d.Color.A >= 1f != opaque)
            {
                continue;
            }

            GpuMesh mesh = GetMesh(d.Mesh);
            // Normals go through the inverse transpose so scaled objects still shade right.
            Matrix4x4 normal = Matrix4x4.Invert(d.World, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            ShaderProgram.SetMatrix(_litModel, d.World);
            ShaderProgram.SetMatrix(_litNormal, normal);
            ShaderProgram.SetVector4(_litColor, d.Color.ToVector4());
            ShaderProgram.SetVector3(_litEmission, new Vector3(d.Emission.R, d.Emission.G, d.Emission.B) * d.Emission.A);
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.DrawVertexArrayElements(0, mesh.IndexCount, null);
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
        ShaderProgram.SetInt(_spriteTexture, 0);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < list.Sprites.Count; i++)
        {
            ref SpriteDraw d = ref list.Sprites[i];
            GpuTexture texture = d.Texture == null ? _white : GetTexture(d.Texture);
            Rlgl.EnableTexture(texture.Id);
            ShaderProgram.SetMatrix(_spriteMvp, d.World * viewProjection);
            ShaderProgram.SetVector4(_spriteColor, d.Color.ToVector4());
            ShaderProgram.SetFloat(_spriteArc, d.Arc);
            _quad.Draw(0, 6);
            Stats.DrawCalls++;
        }
    }

    private void DrawLinesAndBillboards(DrawList list, Camera camera, in Matrix4x4 viewProjection)
    {
        Vector3 eye = camera.SceneObject.Position;
        Quaternion rotation = camera.SceneObject.Rotation;
        Vector3 right = Vector3.Transform(MathUtil.Right, rotation);
        Vector3 up = Vector3.Transform(MathUtil.Up, rotation);

        _colorStream.Clear();
        for (int i = 0; i < list.Lines.Count; i++)
        {
            AddRibbon(list, ref list.Lines[i], eye);
        }

        int billboardsFirst = _colorStream.Count;
        for (int i = 0; i < list.Billboards.Count; i++)
        {
            // A round drop, full in the middle and thinner at its rim, so particles read as paint
            // and sparks rather than confetti squares: an octagon fanned from its center.
            ref BillboardDraw b = ref list.Billboards[i];
            Vector3 r = right * (b.Size * 0.5f);
            Vector3 u = up * (b.Size * 0.5f);
            Vector4 color = b.Color.ToVector4();
            Vector4 rim = color * new Vector4(1f, 1f, 1f, BILLBOARD_RIM_ALPHA);
            for (int k = 0; k < 8; k += 2)
            {
                AddQuad(b.Position, Rim(b.Position, r, u, k), Rim(b.Position, r, u, k + 1), Rim(b.Position, r, u, k + 2), color, rim);
            }
        }

        _colorStream.Upload();
        _color.Use();
        ShaderProgram.SetMatrix(_colorViewProjection, viewProjection);

        int first = 0;
        for (int i = 0; i < list.Lines.Count; i++)
        {
            int vertices = (list.Lines[i].PointCount - 1) * 6;
            if (vertices > 0)
            {
                _colorStream.Draw(first, vertices);
            }

            first += Math.Max(0, vertices);
            Stats.DrawCalls++;
        }

        if (list.Billboards.Count > 0)
        {
            _colorStream.Draw(billboardsFirst, _colorStream.Count - billboardsFirst);
            Stats.DrawCalls++;
        }
    }

    /// <summary>A flat ribbon along the polyline, turned toward the eye, its color fading by distance along it.</summary>
    private void AddRibbon(DrawList list, ref LineDraw line, Vector3 eye)
    {
        int n = line.PointCount;
        if (n < 2)
        {
            return;
        }

        float total = 0f;
        for (int j = 1; j < n; j++)
        {
            total += Vector3.Distance(list.LinePoints[line.FirstPoint + j - 1], list.LinePoints[line.FirstPoint + j]);
        }

        float half = line.Width * 0.5f;
        Vector4 start = line.StartColor.ToVector4();
        Vector4 end = line.EndColor.ToVector4();
        float along = 0f;
        Side(list, ref line, 0, eye, half, out Vector3 left0, out Vector3 right0);
        Vector4 color0 = start;
        for (int j = 1; j < n; j++)
        {
            along += Vector3.Distance(list.LinePoints[line.FirstPoint + j - 1], list.LinePoints[line.FirstPoint + j]);
            Side(list, ref line, j, eye, half, out Vector3 left1, out Vector3 right1);
            Vector4 color1 = Vector4.Lerp(start, end, total > 0f ? along / total : j / (float)(n - 1));
            AddQuad(left0, left1, right1, right0, color0, color1);
            left0 = left1;
            right0 = right1;
            color0 = color1;
        }
    }

    private static void Side(DrawList list, ref LineDraw line, int j, Vector3 eye, float half, out Vector3 left, out Vector3 right)
    {
        int last = line.PointCount - 1;
        Vector3 p = list.LinePoints[line.FirstPoint + j];
        Vector3 prev = list.LinePoints[line.FirstPoint + Math.Max(0, j - 1)];
        Vector3 next = list.LinePoints[line.FirstPoint + Math.Min(last, j + 1)];
        Vector3 tangent = next - prev;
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

    /// <summary>Two triangles a-b-c, a-c-d; a and d take the first color, b and c the second.</summary>
    private const float BILLBOARD_RIM_ALPHA = 0.65f;

    private static readonly float[] OctagonCos = [1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f, 0.70710677f, 1f];
    private static readonly float[] OctagonSin = [0f, 0.70710677f, 1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f];

    private static Vector3 Rim(Vector3 center, Vector3 right, Vector3 up, int k) => center + right * OctagonCos[k] + up * OctagonSin[k];

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 first, Vector4 second)
    {
        _colorStream.Add() = new ColorVertex { Position = a, Color = first };
        _colorStream.Add() = new ColorVertex { Position = b, Color = second };
        _colorStream.Add() = new ColorVertex { Position = c, Color = second };
        _colorStream.Add() = new ColorVertex { Position = a, Color = first };
        _colorStream.Add() = new ColorVertex { Position = c, Color = second };
        _colorStream.Add() = new ColorVertex { Position = d, Color = first };
    }

    private void DrawUi(DrawList list, int w, int h)
    {
        if (list.Ui.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _uiStream.Clear();
        for (int i = 0; i < list.Ui.Count; i++)
        {
            AddUiQuad(ref list.Ui[i]);
        }

        _uiStream.Upload();
        _ui.Use();
        ShaderProgram.SetVector2(_uiScreenSize, new Vector2(w, h));
        ShaderProgram.SetInt(_uiTexture, 0);
        Rlgl.ActiveTextureSlot(0);

        int runStart = 0;
        for (int i = 1; i <= list.Ui.Count; i++)
        {
            if (i < list.Ui.Count && list.Ui[i].Texture == list.Ui[runStart].Texture)
            {
                continue;
            }

            Texture? texture = list.Ui[runStart].Texture;
            Rlgl.EnableTexture(texture == null ? _white.Id : GetTexture(texture).Id);
            _uiStream.Draw(runStart * 6, (i - runStart) * 6);
            Stats.DrawCalls++;
            runStart = i;
        }
    }

    private void AddUiQuad(ref UiQuad q)
    {
        float rad = q.Rotation * MathUtil.DEG_TO_RAD;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 origin = -q.Pivot * q.Size;
        Vector4 color = q.Color.ToVector4();
        UiVertex tl = UiCorner(q, origin, new Vector2(0f, 0f), cos, sin, color);
        UiVertex tr = UiCorner(q, origin, new Vector2(1f, 0f), cos, sin, color);
        UiVertex br = UiCorner(q, origin, new Vector2(1f, 1f), cos, sin, color);
        UiVertex bl = UiCorner(q, origin, new Vector2(0f, 1f), cos, sin, color);
        _uiStream.Add() = tl;
        _uiStream.Add() = tr;
        _uiStream.Add() = br;
        _uiStream.Add() = tl;
        _uiStream.Add() = br;
        _uiStream.Add() = bl;
    }

    private static UiVertex UiCorner(in UiQuad q, Vector2 origin, Vector2 corner, float cos, float sin, Vector4 color)
    {
        // y grows downward on screen, so this turn is clockwise as seen.
        Vector2 local = origin + corner * q.Size;
        var turned = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        return new UiVertex
        {
            Position = q.Position + turned,
            Uv = new Vector2(q.Uv.X + (q.Uv.Z - q.Uv.X) * corner.X, q.Uv.Y + (q.Uv.W - q.Uv.Y) * corner.Y),
            Color = color,
        };
    }

    private void BuildQuad()
    {
        // Facing -Z: clockwise seen from the front, though sprites are drawn from both sides anyway.
        var tl = new QuadVertex { Position = new(-0.5f, 0.5f, 0f), Uv = new(0f, 0f) };
        var tr = new QuadVertex { Position = new(0.5f, 0.5f, 0f), Uv = new(1f, 0f) };
        var br = new QuadVertex { Position = new(0.5f, -0.5f, 0f), Uv = new(1f, 1f) };
        var bl = new QuadVertex { Position = new(-0.5f, -0.5f, 0f), Uv = new(0f, 1f) };
        _quad.Add() = tl;
        _quad.Add() = tr;
        _quad.Add() = br;
        _quad.Add() = tl;
        _quad.Add() = br;
        _quad.Add() = bl;
        _quad.Upload();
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
        if (texture.BackendHandle is not GpuTexture gpu || gpu.Backend != this || gpu.Id == 0)
        {
            gpu = GpuTexture.Upload(this, texture, ref _scratch);
            texture.BackendHandle = gpu;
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

            r.Release();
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
