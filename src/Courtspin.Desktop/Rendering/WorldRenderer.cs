using System.Numerics;
using Courtspin.Engine;
using Raylib_cs;
using EngineCamera = Courtspin.Engine.Camera;
using Material = Courtspin.Engine.Material;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Draws the 3D world into the current target: the sky, lit meshes, soft blob shadows on the
/// ground (y = 0), trails and world particles. Everything it needs per frame lives in fields that
/// are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const float SHADOW_Y = 0.015f;

    private readonly MeshLibrary _meshes = new();
    private readonly MeshBatches _batches;
    private readonly GlApi? _gl = GlApi.Shared;
    private readonly SkyProgram _sky = new(sun: true);
    private readonly SkyProgram _skyFacingAway = new(sun: false);
    private readonly Texture2D _softDisc;
    private readonly ShadowBlobs _blobs = new();
    private readonly WorldDrawPlan _plan = new();
    private EdgeTiles? _edges;
    private readonly Shader _occluder;

    /// <summary>The sky shader with or without the sun's glow, and its uniform locations.</summary>
    private sealed class SkyProgram
    {
        public readonly Shader Shader;
        public readonly int Right, Up, Forward, Tan, Top, Horizon, Bottom, Sun, SunColor;

        public SkyProgram(bool sun)
        {
            Shader = Raylib.LoadShaderFromMemory(null, Shaders.SKY_FS.Replace("#version 330", $"#version 330\n#define SUN {(sun ? 1 : 0)}"));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile (GLSL 330 needs OpenGL 3.3).");
            Right = Loc(Shader, "camRight"); Up = Loc(Shader, "camUp");
            Forward = Loc(Shader, "camForward"); Tan = Loc(Shader, "tanHalf"); Top = Loc(Shader, "skyTop");
            Horizon = Loc(Shader, "skyHorizon"); Bottom = Loc(Shader, "skyBottom");
            Sun = Loc(Shader, "sunDir"); SunColor = Loc(Shader, "sunColor");
        }
    }

    /// <summary>
    /// Beyond this angle from the sun its glow is under a tenth of a colour step (cos⁶ × 0.08): a view
    /// whose every ray is further away draws the sky without it.
    /// </summary>
    private const float SUN_GLOW_REACH = 65 * MathEx.DEG2RAD;


    private readonly Vector4[] _pointPos = new Vector4[MeshBatches.MAX_POINT_LIGHTS];
    private readonly Vector4[] _pointColor = new Vector4[MeshBatches.MAX_POINT_LIGHTS];

    public WorldRenderer()
    {
        _batches = new MeshBatches(_meshes);

        _softDisc = RadialTexture(64, r => MathF.Pow(MathF.Max(0, 1 - r), 1.6f));
        _occluder = Raylib.LoadShaderFromMemory(Shaders.OCCLUDER_VS, Shaders.OCCLUDER_FS);
        if (!Raylib.IsShaderValid(_occluder)) throw new InvalidOperationException("The occluder shader did not compile.");
    }

    /// <summary>Meshes, triangles and GL draws of the meshes last frame (for the dev overlay and benchmarks).</summary>
    public int MeshesDrawn => _batches.MeshesDrawn;
    public int TrianglesDrawn => _batches.TrianglesDrawn;
    public int MeshDrawCalls => _batches.DrawCalls;

    /// <summary>The world's mesh programs, shared with the model views' pictures.</summary>
    internal MeshBatches Batches => _batches;

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    private static Texture2D RadialTexture(int size, Func<float, float> alpha)
    {
        var img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = alpha(MathF.Sqrt(dx * dx + dy * dy));
                Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(Math.Clamp(a, 0, 1) * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>
    /// Draws the world of <paramref name="host"/> into the current target of the given size; marks
    /// where it has edges in <paramref name="edges"/> when given. Nothing is drawn under
    /// <paramref name="occluders"/> (picture pixels that the interface covers with opaque colour).
    /// It writes every pixel's colour that is not occluded (the sky goes wherever nothing else did).
    /// </summary>
    public void Draw(GameHost host, SceneCollector scene, int width, int height, EdgeTiles? edges, ReadOnlySpan<PixelRect> occluders)
    {
        var cam = EngineCamera.Main;
        if (cam == null)
        {
            var bg = host.Render.Sky?.Horizon ?? new ColorF(0.12f, 0.13f, 0.18f);
            Raylib.ClearBackground(ToColor(bg));
            edges?.Begin(width, height, Matrix4x4.Identity, 1);
            return;
        }

        float aspect = width / (float)height;
        var camT = cam.Transform;
        var camPos = camT.Position;
        var camRot = camT.Rotation;
        var view = CameraMath.View(camPos, camRot);
        var proj = CameraMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        var viewProj = view * proj;
        var right = camT.Right; var up = camT.Up; var forward = camT.Forward;

        // Light: the first directional light of the scene, else a warm key light from the upper front.
        if (!SceneLight(scene, out var lightDir, out var lightColor))
            KeyLight(FlatForward(forward), right, out lightDir, out lightColor);

        var dummy = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(CameraMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(CameraMath.ToRaylib(view));
        float tanY = MathF.Tan(cam.FieldOfView * MathEx.DEG2RAD / 2);
        _edges = edges;
        edges?.Begin(width, height, viewProj, cam.Near);
        _plan.Prepare(scene, view, camPos, tanY, aspect, cam.Near, cam.Far, height, edges);
        FrameProfile.Mark(FrameStage.Prepare, gl: false);

        // Our own draw loop rather than raylib's DrawMesh: opaque meshes go out in instanced
        // batches, the batches and the instances within them front to back, so a software GL's
        // early depth test skips shading what is hidden (the floor under the platforms).
        Rlgl.DrawRenderBatchActive();
        DrawOccluders(occluders, width, height);
        var viewProjRaylib = CameraMath.ToRaylib(viewProj);
        _batches.Begin(FrameLighting(host, scene, camPos, lightDir, lightColor, cam.Far, viewProjRaylib));
        SetPointLights(scene);
        var plan = _batches.Plan;
        _plan.FillBatches(plan, out int opaqueFirst, out int transparentFirst);
        _batches.Upload();
        _batches.Draw(opaqueFirst, transparentFirst);
        // Rasterise the opaque meshes while the sky, shadows and trails are being submitted.
        _gl?.Flush();
        FrameProfile.Mark(FrameStage.Opaque);

        // The sky goes behind everything: drawn after the opaque meshes at the far plane, it shades
        // only the pixels nothing else covered.
        DrawSky(host, cam, camPos, right, up, forward, tanY, aspect, lightDir, lightColor,
            _plan.LowestSkyNdc(viewProj, camPos, height));
        FrameProfile.Mark(FrameStage.Sky);
        DrawShadows(scene, lightDir, viewProjRaylib, camPos);
        FrameProfile.Mark(FrameStage.Shadows);

        if (transparentFirst < plan.BatchCount)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _batches.Draw(transparentFirst, plan.BatchCount);
            Rlgl.EnableDepthMask();
        }
        FrameProfile.Mark(FrameStage.Transparent);

        DrawTrails(scene, camPos, host.Clock.Time);
        FrameProfile.Mark(FrameStage.Trails);
        DrawWorldParticles(scene, right, up);
        FrameProfile.Mark(FrameStage.Particles);

        Raylib.EndMode3D();
    }

    /// <summary>The interface's opaque rectangles into the depth buffer at the near end, colour untouched.</summary>
    private void DrawOccluders(ReadOnlySpan<PixelRect> occluders, int width, int height)
    {
        if (occluders.IsEmpty) return;
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(_occluder);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in occluders)
        {
            float x0 = r.X / width * 2 - 1, x1 = r.Right / width * 2 - 1;
            float y0 = 1 - r.Y / height * 2, y1 = 1 - r.Bottom / height * 2;
            Rlgl.Vertex2f(x0, y0); Rlgl.Vertex2f(x0, y1); Rlgl.Vertex2f(x1, y1); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The scene's first directional light, when it has one: its direction and its colour times its intensity.</summary>
    internal static bool SceneLight(SceneCollector scene, out Vector3 direction, out Vector3 color)
    {
        if (scene.DirectionalLights.Count == 0) { direction = default; color = default; return false; }
        var l = scene.DirectionalLights[0];
        direction = Vector3.Normalize(l.Transform.Forward);
        color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        return true;
    }

    /// <summary>A view's forward direction along the ground; straight up or down looks along +Z.</summary>
    internal static Vector3 FlatForward(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>The light of a scene without one: warm, from above and in front of the view, a little to the side.</summary>
    internal static void KeyLight(Vector3 flatForward, Vector3 side, out Vector3 direction, out Vector3 color)
    {
        direction = Vector3.Normalize(-Vector3.UnitY + flatForward * 0.55f + side * 0.35f);
        color = new Vector3(1.0f, 0.94f, 0.84f);
    }

    internal static MeshBatches.FrameLighting FrameLighting(GameHost host, SceneCollector scene, Vector3 camPos, Vector3 lightDir, Vector3 lightColor, float far, Matrix4x4 viewProj)
    {
        var amb = host.Render.Ambient;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var sky = host.Render.Sky;
        var groundTint = sky != null ? new Vector3(sky.Bottom.R, sky.Bottom.G, sky.Bottom.B) : new Vector3(0.6f);
        var fog = host.Render.Fog;
        return new MeshBatches.FrameLighting
        {
            ViewProj = viewProj,
            LightDir = lightDir,
            LightColor = lightColor,
            AmbientSky = ambient * 1.15f,
            AmbientGround = ambient * 0.55f + groundTint * 0.1f,
            ViewPos = camPos,
            FogColor = new Vector3(fog.R, fog.G, fog.B),
            // Distant ground melts into the fog colour before its edge shows against the sky.
            FogRange = new Vector2(MathF.Min(40f, far * 0.4f), MathF.Min(110f, far)),
            PointCount = Math.Min(scene.PointLights.Count, MeshBatches.MAX_POINT_LIGHTS),
        };
    }

    private void SetPointLights(SceneCollector scene)
    {
        int n = Math.Min(scene.PointLights.Count, MeshBatches.MAX_POINT_LIGHTS);
        for (int i = 0; i < n; i++)
        {
            var l = scene.PointLights[i];
            var p = l.Transform.Position;
            _pointPos[i] = new Vector4(p, MathF.Max(l.Range, 0.01f));
            _pointColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, 1);
        }
        _batches.SetPointLights(_pointPos, _pointColor);
    }

    private void DrawSky(GameHost host, EngineCamera cam, Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward,
        float tanY, float aspect, Vector3 lightDir, Vector3 lightColor, float lowestSkyNdc)
    {
        var sky = host.Render.Sky;
        ColorF top, horizon, bottom;
        if (sky != null) { top = sky.Top; horizon = sky.Horizon; bottom = sky.Bottom; }
        else
        {
            var b = cam.Background;
            top = new ColorF(b.R * 0.8f, b.G * 0.85f, b.B * 0.95f);
            horizon = ColorF.Lerp(b, ColorF.White, 0.35f);
            bottom = new ColorF(b.R * 0.7f, b.G * 0.7f, b.B * 0.75f);
        }
        // The widest view ray is half the picture's diagonal away from the forward one.
        float halfDiagonal = MathF.Atan(tanY * MathF.Sqrt(aspect * aspect + 1));
        float fromSun = MathF.Acos(Math.Clamp(Vector3.Dot(forward, -lightDir), -1f, 1f));
        var p = fromSun - halfDiagonal > SUN_GLOW_REACH ? _skyFacingAway : _sky;
        var sh = p.Shader;
        Raylib.SetShaderValue(sh, p.Right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Up, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Forward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Tan, new Vector2(tanY * aspect, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, p.Top, Rgb(top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Horizon, Rgb(horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Bottom, Rgb(bottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.Sun, -lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, p.SunColor, lightColor, ShaderUniformDataType.Vec3);

        // A quad just inside the far plane over the rows where sky can show (down to the ground's
        // far edge, or the whole picture); the shader works out each pixel's view ray.
        float d = cam.Far * 0.98f;
        var c = camPos + forward * d;
        const float REACH = 1.05f;
        float low = MathF.Max(lowestSkyNdc, -REACH);
        var rx = right * (d * tanY * aspect * REACH);
        var uLow = up * (d * tanY * low);
        var uy = up * (d * tanY * REACH);
        var a = c - rx + uLow; var b2 = c + rx + uLow; var e = c + rx + uy; var f = c - rx + uy;
        Rlgl.DrawRenderBatchActive();
        // At the far plane with the depth test: pixels the world covered fail it before shading.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sh);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(-REACH, low); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(REACH, low); Rlgl.Vertex3f(b2.X, b2.Y, b2.Z);
        Rlgl.TexCoord2f(REACH, REACH); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.TexCoord2f(-REACH, REACH); Rlgl.Vertex3f(f.X, f.Y, f.Z);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }




    private static readonly Vector3 BLOB_COLOR = new(18 / 255f, 22 / 255f, 40 / 255f);
    private const float BLOB_ALPHA = 120 / 255f;

    private readonly BlobCovers _covers = new();

    private void DrawShadows(SceneCollector scene, Vector3 lightDir, in Matrix4x4 viewProjRaylib, Vector3 camPos)
    {
        if (lightDir.Y > -0.1f) return; // a light from below casts nothing onto the floor
        var slide = new Vector2(lightDir.X, lightDir.Z) / -lightDir.Y;
        var list = scene.Meshes;
        _covers.Begin(SHADOW_Y, camPos);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Mesh == MeshKind.Cylinder && list[i].Material.Color.A >= 0.999f) _covers.AddCylinder(_plan.World(i), MeshLibrary.HalfExtents(MeshKind.Cylinder));
        _blobs.Begin();
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!m.CastShadows || m.Mesh is MeshKind.Plane or MeshKind.Disc) continue;
            ref readonly var w = ref _plan.World(i);
            var h = MeshLibrary.HalfExtents(m.Mesh);
            float ex = MathF.Abs(w.M11) * h.X + MathF.Abs(w.M21) * h.Y + MathF.Abs(w.M31) * h.Z;
            float ey = MathF.Abs(w.M12) * h.X + MathF.Abs(w.M22) * h.Y + MathF.Abs(w.M32) * h.Z;
            float ez = MathF.Abs(w.M13) * h.X + MathF.Abs(w.M23) * h.Y + MathF.Abs(w.M33) * h.Z;
            float bottom = w.M42 - ey;
            // Things sunk into the floor (the floor itself) and very large pieces get no blob.
            if (bottom < -0.05f || MathF.Max(ex, ez) > 6f) continue;
            float fade = Math.Clamp(1f - bottom / 5f, 0f, 1f);
            if (fade <= 0.01f) continue;
            float grow = 1f + bottom * 0.12f;
            float rx = (ex * 1.1f + 0.04f) * grow, rz = (ez * 1.1f + 0.04f) * grow;
            var centre = new Vector2(w.M41, w.M43) + slide * (w.M42 * 0.45f);
            // Off screen: a blob as large as its box around the ground point.
            if (!_plan.Visible(new Vector3(centre.X, SHADOW_Y, centre.Y), MathF.Max(rx, rz))) continue;
            if (_covers.Hides(centre, MathF.Max(rx, rz))) continue;
            _blobs.Add(centre, rx, rz, new Vector4(BLOB_COLOR, fade * fade * BLOB_ALPHA));
        }
        _blobs.Draw(viewProjRaylib, SHADOW_Y);
    }

    private void DrawTrails(SceneCollector scene, Vector3 camPos, float now)
    {
        if (scene.Trails.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int t = 0; t < scene.Trails.Count; t++)
        {
            var trail = scene.Trails[t];
            int n = trail.PointCount;
            if (n < 2) continue;
            float life = MathF.Max(trail.Time, 1e-4f);
            Rlgl.Begin(DrawMode.Quads);
            Vector3 prevL = default, prevR = default;
            Color prevC = default;
            for (int i = n - 1; i >= 0; i--)
            {
                // Newest point first: the head of the strip is StartWidth/StartColor.
                var p = trail.GetPoint(i);
                int j = i == n - 1 ? i - 1 : i + 1;
                var other = trail.GetPoint(j).Position;
                var tangent = i == n - 1 ? p.Position - other : other - p.Position;
                var toCam = camPos - p.Position;
                var side = Vector3.Cross(tangent, toCam);
                float len = side.Length();
                side = len > 1e-6f ? side / len : Vector3.UnitX;
                float u = Math.Clamp((now - p.Time) / life, 0f, 1f);
                float width = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * u;
                var c = ToColor(ColorF.Lerp(trail.StartColor, trail.EndColor, u));
                var l = p.Position - side * (width * 0.5f);
                var r = p.Position + side * (width * 0.5f);
                if (i != n - 1 && _edges != null) { _edges.MarkWorldSegment(prevL, l); _edges.MarkWorldSegment(prevR, r); }
                if (i != n - 1)
                {
                    Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                    Rlgl.Vertex3f(prevL.X, prevL.Y, prevL.Z);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.Vertex3f(l.X, l.Y, l.Z);
                    Rlgl.Vertex3f(r.X, r.Y, r.Z);
                    Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                    Rlgl.Vertex3f(prevR.X, prevR.Y, prevR.Z);
                }
                prevL = l; prevR = r; prevC = c;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawWorldParticles(SceneCollector scene, Vector3 right, Vector3 up)
    {
        if (scene.WorldParticles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_softDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < scene.WorldParticles.Count; s++)
        {
            var ps = scene.WorldParticles[s];
            for (int i = 0; i < ps.AliveCount; i++)
            {
                ref readonly var p = ref ps.GetParticle(i);
                var c = ToColor(p.Color);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                var a = p.Position - r - u; var b = p.Position + r - u; var d = p.Position + r + u; var e = p.Position - r + u;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Canvas particles, drawn over the interface: positions and sizes in canvas units, the same
    /// space as the interface's layout (origin at the screen centre, y up).
    /// </summary>
    public void DrawCanvasParticles(SceneCollector scene, float scale, int height, int logicalWidth, int logicalHeight)
    {
        if (scene.CanvasParticles.Count == 0) return;
        Rlgl.SetTexture(_softDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < scene.CanvasParticles.Count; s++)
        {
            var ps = scene.CanvasParticles[s];
            for (int i = 0; i < ps.AliveCount; i++)
            {
                ref readonly var p = ref ps.GetParticle(i);
                var c = ToColor(p.Color);
                float x = (p.Position.X + logicalWidth * 0.5f) * scale;
                float y = height - (p.Position.Y + logicalHeight * 0.5f) * scale;
                float r = p.Size * 0.5f * scale;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x - r, y - r);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x - r, y + r);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + r, y + r);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + r, y - r);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);

    internal static Color ToColor(ColorF c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255 + 0.5f));

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadTexture(_softDisc);
        _blobs.Dispose();
        Raylib.UnloadShader(_occluder);
        Raylib.UnloadShader(_sky.Shader);
        Raylib.UnloadShader(_skyFacingAway.Shader);
        _batches.Dispose();
    }
}
