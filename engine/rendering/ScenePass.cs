using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws one frame with the graphics context: for each camera its opaque renderers (grouped by shader and
/// material), the static batches, transparent renderers back to front (render queue above 2500), particles,
/// world texts and debug lines; then the overlays. The left-handed world goes through the camera's mirrored
/// view matrix, so front faces (clockwise in the world) arrive counter-clockwise-mirrored: the pass culls GL's
/// front faces while it draws and restores the default for the 2D overlays. Main thread.
/// </summary>
internal sealed unsafe class ScenePass
{
    private const int TransparentQueue = 2500;
    private static readonly Vector3 defaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, -0.5f));
    private static readonly Material errorMaterial = new() { Name = "Error", Shader = "Unlit", Color = new Color(1f, 0f, 1f) };

    private readonly RenderSystem system;
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly HashSet<string> unknownShaders = new();
    private readonly Dictionary<Mesh, int> badMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> failedDrawers = new(ReferenceEqualityComparer.Instance);
    private readonly Texture particleTexture = BuiltInTextures.Make(BuiltInTextures.Prefix + "Particle");
    private static readonly Comparer<(float Depth, int Index)> farthestFirst = Comparer<(float Depth, int Index)>.Create(static (a, b) => b.Depth.CompareTo(a.Depth));
    private (float Depth, int Index)[] particleOrder = [];
    private int programGeneration = -1;
    private ShaderProgram? lit;
    private ShaderProgram? unlit;
    private ShaderProgram? boundProgram;
    private Material? boundMaterial;
    private Matrix4x4 viewProjection;
    private Vector3 cameraPosition;
    private Vector3 sunDirection;
    private Vector3 sunColor;
    private Vector3 ambient;
    private SceneLighting? lighting;
    private int drawCalls;
    private int triangles;
    private int batchedDraws;
    private int particlesDrawn;

    private readonly Comparison<Renderer> byRendererKey;

    public ScenePass(RenderSystem system)
    {
        this.system = system;
        byRendererKey = (a, b) => KeyOf(a).CompareTo(KeyOf(b));
    }

    private readonly record struct DrawItem(GpuMesh Gpu, int First, int Count, Matrix4x4 Model, Matrix4x4 Normal, Material Material, ShaderProgram Program, float Depth);

    /// <summary>The renderers in drawing order (by shader, then material), kept from frame to frame.</summary>
    private readonly List<Renderer> drawOrder = new();
    private int drawOrderVersion = -1;
    private static readonly Comparison<DrawItem> byProgramAndMaterial = static (a, b) => OrderKey(a.Program, a.Material).CompareTo(OrderKey(b.Program, b.Material));

    public RenderStats Draw(IReadOnlyList<Camera> cameras)
    {
        EnsurePrograms();
        drawCalls = triangles = batchedDraws = particlesDrawn = 0;
        SetUpLight();
        for (var i = 0; i < cameras.Count; i++)
            DrawCamera(cameras[i], i, clear: i == 0);
        DrawOverlays();
        return new RenderStats(drawCalls, triangles, batchedDraws, particlesDrawn);
    }

    private void EnsurePrograms()
    {
        if (programGeneration == GpuResources.Generation)
            return;
        programGeneration = GpuResources.Generation;
        lit = ShaderProgram.Compile("Lit", ShaderSources.Vertex, ShaderSources.LitFragment);
        unlit = ShaderProgram.Compile("Unlit", ShaderSources.Vertex, ShaderSources.UnlitFragment);
    }

    private void SetUpLight()
    {
        lighting = system.Lighting;
        if (lighting is null)
        {
            sunDirection = defaultSunDirection;
            sunColor = new Vector3(0.85f);
            ambient = new Vector3(0.4f);
            return;
        }
        sunDirection = Vector3.Normalize(lighting.Transform.Forward);
        var sun = lighting.SunColor * lighting.SunIntensity;
        sunColor = new Vector3(sun.R, sun.G, sun.B);
        ambient = new Vector3(lighting.Ambient.R, lighting.Ambient.G, lighting.Ambient.B);
    }

    private void DrawCamera(Camera camera, int cameraIndex, bool clear)
    {
        viewProjection = camera.ViewProjection;
        cameraPosition = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        if (clear)
        {
            var (r, g, b, a) = camera.ClearColor.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        Collect(cameraIndex);
        foreach (var item in opaque)
            DrawMesh(item);
        DrawBatches(cameraIndex);
        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            foreach (var item in transparent)
                DrawMesh(item);
            Rlgl.EnableDepthMask();
        }
        EndMeshes();

        Rlgl.DisableBackfaceCulling();
        DrawParticles(camera);
        DrawTexts();
        DrawDebugLines();
        Rlgl.DrawRenderBatchActive();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private static long OrderKey(ShaderProgram program, Material material) => ((long)program.Id << 32) | (uint)material.Serial;

    /// <summary>
    /// This camera's draws, from what the render phase found in view. The renderers are walked in the order
    /// of the last frame, which is sorted already unless a renderer came, went or changed its material: only
    /// then is anything sorted again.
    /// </summary>
    private void Collect(int cameraIndex)
    {
        opaque.Clear();
        transparent.Clear();
        if (drawOrderVersion != system.RenderersVersion)
        {
            drawOrder.Clear();
            drawOrder.AddRange(system.Renderers);
            drawOrderVersion = system.RenderersVersion;
        }
        var sorted = true;
        var lastKey = long.MinValue;
        var seenBit = cameraIndex < 32 ? 1u << cameraIndex : 0u;
        for (var i = 0; i < drawOrder.Count; i++)
        {
            var r = drawOrder[i];
            if (!r.IsVisible || r is MeshRenderer { Batch: not null } || !r.IsActiveAndEnabled)
                continue;
            var mesh = r.DrawnMesh;
            var bounds = r.Bounds;
            if (mesh is null || (seenBit != 0 ? (r.SeenByCameras & seenBit) == 0 : !system.SeenBy(cameraIndex, bounds)))
                continue;
            var gpu = r is SkinnedMeshRenderer skinned ? GpuFor(skinned, mesh) : GpuFor(mesh);
            if (gpu is null)
                continue;
            var (material, program) = Resolve(r.SharedMaterial);
            if (program is null)
                continue;
            var item = new DrawItem(gpu, 0, gpu.IndexCount, r.Transform.LocalToWorld, r.WorldNormalMatrix, material, program, Vector3.Distance(bounds.Center, cameraPosition));
            if (material.RenderQueue > TransparentQueue)
            {
                transparent.Add(item);
                continue;
            }
            var key = OrderKey(program, material);
            sorted &= key >= lastKey;
            lastKey = key;
            opaque.Add(item);
        }
        if (sorted)
            return;
        opaque.Sort(byProgramAndMaterial);
        drawOrder.Sort(byRendererKey);
    }

    /// <summary>A renderer's place in <see cref="drawOrder"/>, from the material it draws with now.</summary>
    private long KeyOf(Renderer r) => Resolve(r.SharedMaterial) is (var material, { } program) ? OrderKey(program, material) : long.MaxValue;

    private void DrawBatches(int cameraIndex)
    {
        foreach (var batch in system.Batches)
        {
            var model = batch.Root.LocalToWorld;
            var normal = MeshMath.NormalMatrix(model);
            foreach (var chunk in batch.Chunks)
            {
                chunk.Refresh();
                if (chunk.CompactedCount == 0 || !system.SeenBy(cameraIndex, chunk.LocalBounds.Transform(model)))
                    continue;
                if (chunk.Gpu is not { IsCurrent: true })
                {
                    chunk.Gpu?.Dispose();
                    chunk.Gpu = GpuMesh.Create(chunk.Positions, chunk.Normals, chunk.Uvs, chunk.Compacted, dynamicIndices: true);
                    chunk.UploadedRanges = -1;
                }
                if (chunk.UploadedRanges != chunk.RangesVersion)
                {
                    chunk.Gpu.UpdateIndices(chunk.Compacted.AsSpan(0, chunk.CompactedCount));
                    chunk.UploadedRanges = chunk.RangesVersion;
                }
                foreach (var range in chunk.Ranges)
                {
                    var (material, program) = Resolve(range.Material);
                    if (program is null)
                        continue;
                    DrawMesh(new DrawItem(chunk.Gpu, range.First, range.Count, model, normal, material, program, 0f));
                    batchedDraws++;
                }
            }
        }
    }

    private (Material Material, ShaderProgram? Program) Resolve(Material? material)
    {
        if (material is null)
            return (errorMaterial, unlit);
        switch (material.Shader)
        {
            case "Lit":
                return lit is null ? (errorMaterial, unlit) : (material, lit);
            case "Unlit":
                return (material, unlit);
            default:
                if (unknownShaders.Add(material.Shader))
                    Log.Error($"Material '{material.Name}' names the shader '{material.Shader}', which does not exist (Lit, Unlit); it is drawn in the error colour");
                return (errorMaterial, unlit);
        }
    }

    private void DrawMesh(in DrawItem item)
    {
        var program = item.Program;
        if (!ReferenceEquals(program, boundProgram))
        {
            Rlgl.EnableShader(program.Id);
            boundProgram = program;
            boundMaterial = null;
            ShaderProgram.SetVector(program.LightDir, sunDirection);
            ShaderProgram.SetVector(program.LightColor, sunColor);
            ShaderProgram.SetVector(program.Ambient, ambient);
            ShaderProgram.SetInt(program.PerVertex, system.QualityLevel == 0 ? 1 : 0);
            var fog = lighting is { Fog: true } && system.QualityLevel >= 2;
            ShaderProgram.SetInt(program.FogOn, fog ? 1 : 0);
            if (fog)
            {
                ShaderProgram.SetVector(program.FogColor, new Vector3(lighting!.FogColor.R, lighting.FogColor.G, lighting.FogColor.B));
                ShaderProgram.SetFloat(program.FogStart, lighting.FogStart);
                ShaderProgram.SetFloat(program.FogEnd, lighting.FogEnd);
            }
            ShaderProgram.SetVector(program.ViewPos, cameraPosition);
        }
        if (!ReferenceEquals(item.Material, boundMaterial))
        {
            boundMaterial = item.Material;
            program.SetMaterialValues(item.Material);
            var texture = item.Material.MainTexture is { } t && t.TryGetGpu(out var gpuTexture) ? gpuTexture.Id : Rlgl.GetTextureIdDefault();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            ShaderProgram.SetInt(program.Texture, 0);
        }
        ShaderProgram.SetMatrix(program.Mvp, item.Model * viewProjection);
        ShaderProgram.SetMatrix(program.Model, item.Model);
        ShaderProgram.SetMatrix(program.NormalMatrix, item.Normal);
        item.Gpu.Draw(item.First, item.Count);
        drawCalls++;
        triangles += item.Count / 3;
    }

    private void EndMeshes()
    {
        if (boundProgram is null)
            return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = null;
        boundMaterial = null;
    }

    private GpuMesh? GpuFor(Mesh mesh)
    {
        if (mesh.Gpu is { IsCurrent: true } current && current.SourceVersion == mesh.Version)
            return current;
        if (badMeshes.TryGetValue(mesh, out var badVersion) && badVersion == mesh.Version)
            return null;
        mesh.Gpu?.Dispose();
        mesh.Gpu = null;
        try
        {
            mesh.Gpu = GpuMesh.Create(mesh);
        }
        catch (Exception e) when (e is InvalidOperationException or OverflowException)
        {
            badMeshes[mesh] = mesh.Version;
            Log.Exception(e, $"Mesh '{mesh.Name}' cannot be drawn");
        }
        return mesh.Gpu;
    }

    private GpuMesh? GpuFor(SkinnedMeshRenderer r, Mesh mesh)
    {
        r.UpdateBlend();
        var gpu = r.Gpu;
        if (gpu is not { IsCurrent: true } || !ReferenceEquals(r.GpuSource.Mesh, mesh) || r.GpuSource.Version != mesh.Version)
        {
            gpu?.Dispose();
            r.Gpu = null;
            if (badMeshes.TryGetValue(mesh, out var badVersion) && badVersion == mesh.Version)
                return null;
            try
            {
                mesh.Validate();
                gpu = GpuMesh.Create(r.BlendedVertices(), r.BlendedNormals(), mesh.UV, GpuMesh.ToShorts(mesh.Triangles), dynamicVertices: true);
            }
            catch (Exception e) when (e is InvalidOperationException or OverflowException)
            {
                badMeshes[mesh] = mesh.Version;
                Log.Exception(e, $"Mesh '{mesh.Name}' cannot be drawn");
                return null;
            }
            gpu.SourceVersion = r.BlendVersion;
            r.Gpu = gpu;
            r.GpuSource = (mesh, mesh.Version);
        }
        else if (gpu.SourceVersion != r.BlendVersion)
        {
            gpu.UpdatePositions(r.BlendedVertices());
            gpu.UpdateNormals(r.BlendedNormals());
            gpu.SourceVersion = r.BlendVersion;
        }
        return gpu;
    }

    private void DrawParticles(Camera camera)
    {
        var systems = system.ParticleSystems;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var forward = camera.Transform.Forward;
        var drewAny = false;
        foreach (var ps in systems)
        {
            var particles = ps.Particles;
            if (particles.Length == 0 || !ps.SceneObject.ActiveInHierarchy)
                continue;
            if (!drewAny)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                drewAny = true;
            }
            var texture = ps.Material?.MainTexture is { } t && t.TryGetGpu(out var own) ? own.Id
                : particleTexture.TryGetGpu(out var spot) ? spot.Id : Rlgl.GetTextureIdDefault();
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            if (particleOrder.Length < particles.Length)
                particleOrder = new (float, int)[particles.Length * 2];
            for (var i = 0; i < particles.Length; i++)
                particleOrder[i] = (Vector3.Dot(ps.WorldPosition(particles[i]) - cameraPosition, forward), i);
            Array.Sort(particleOrder, 0, particles.Length, farthestFirst);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[particleOrder[k].Index];
                var center = ps.WorldPosition(p);
                var half = p.Size * 0.5f;
                var (r, g, b, a) = ps.ColorOf(p).ToBytes();
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(r, g, b, a);
                Vertex(center + (-right + up) * half, 0, 0);
                Vertex(center + (-right - up) * half, 0, 1);
                Vertex(center + (right - up) * half, 1, 1);
                Vertex(center + (right + up) * half, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            particlesDrawn += particles.Length;
        }
        if (drewAny)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawTexts()
    {
        var texts = system.Texts;
        if (texts.Count == 0)
            return;
        var font = Raylib.GetFontDefault();
        const float spacing = 1f;
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text))
                continue;
            var model = text.Transform.LocalToWorld;
            var scale = text.Size / font.BaseSize;
            var all = text.Text.AsSpan();
            var lineCount = all.Count('\n') + 1;
            var height = lineCount * text.Size;
            var (tr, tg, tb, ta) = text.Color.ToBytes();
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var line = 0;
            foreach (var range in all.Split('\n'))
            {
                var chars = all[range];
                var width = 0f;
                foreach (var rune in chars.EnumerateRunes())
                    width += Advance(font, rune.Value, spacing) * scale;
                var x = -text.Anchor.X * width;
                var top = (1f - text.Anchor.Y) * height - line * text.Size;
                line++;
                foreach (var rune in chars.EnumerateRunes())
                {
                    var index = Raylib.GetGlyphIndex(font, rune.Value);
                    var rec = font.Recs[index];
                    var glyph = font.Glyphs[index];
                    if (rune.Value != ' ')
                    {
                        var x0 = x + glyph.OffsetX * scale;
                        var x1 = x0 + rec.Width * scale;
                        var y0 = top - glyph.OffsetY * scale;
                        var y1 = y0 - rec.Height * scale;
                        float u0 = rec.X / font.Texture.Width, u1 = (rec.X + rec.Width) / font.Texture.Width;
                        float v0 = rec.Y / font.Texture.Height, v1 = (rec.Y + rec.Height) / font.Texture.Height;
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.Color4ub(tr, tg, tb, ta);
                        Vertex(Vector3.Transform(new Vector3(x0, y0, 0), model), u0, v0);
                        Vertex(Vector3.Transform(new Vector3(x0, y1, 0), model), u0, v1);
                        Vertex(Vector3.Transform(new Vector3(x1, y1, 0), model), u1, v1);
                        Vertex(Vector3.Transform(new Vector3(x1, y0, 0), model), u1, v0);
                    }
                    x += Advance(font, rune.Value, spacing) * scale;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static float Advance(Raylib_cs.Font font, int codepoint, float spacing)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        return (advance == 0 ? font.Recs[index].Width : advance) + spacing;
    }

    private void DrawDebugLines()
    {
        var lines = system.DebugLines;
        if (lines.Count == 0 || !AppInfo.IsDeveloperBuild)
            return;
        // On top of everything: collider outlines lie exactly on the faces they describe.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in lines)
        {
            var (r, g, b, a) = line.Color.ToBytes();
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
            Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DrawOverlays()
    {
        foreach (var drawer in system.SortedOverlays())
        {
            try
            {
                drawer.DrawOverlay();
            }
            catch (Exception e)
            {
                // Once per drawer: a broken canvas would otherwise fill the log sixty times a second.
                if (failedDrawers.Add(drawer))
                    Log.Exception(e, $"Overlay {drawer.GetType().Name} failed (further failures of it are not logged)");
            }
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
