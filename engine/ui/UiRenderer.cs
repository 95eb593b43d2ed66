/*
 * Turns the collected UI draw items into raylib draw calls once per overlay pass. Draw walks the
 * items in the given order, switches the scissor rectangle when the clip changes, and hands each
 * graphic to DrawGraphic. That refills the one shared mesh, picks a shader through UiShaders and
 * sends the triangles batch by batch. The mesh holds one graphic at a time, so nothing may keep it
 * after DrawGraphic returns.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws the canvases with raylib's batch: each graphic's triangles go through its local-to-world matrix (world
/// is screen pixels, y up) and are flipped into raylib's y-down screen. Masks become scissor rectangles; a
/// material that names a UI shader is drawn with it and its named values. Main thread, with a window.
/// </summary>
internal sealed class UiRenderer
{
    // Raylib batches textured geometry reliably as quads only (a mode change resets the batch's texture),
    // so each triangle goes in as a quad whose last corner repeats.
    private const int Quads = 7;
    /// <summary>
    /// Must be a multiple of 3, or a chunk would split a triangle. A full chunk of 3000 holds 1000
    /// triangles and goes out as 4000 vertices.
    /// </summary>
    private const int ChunkVertices = 3000;

    private readonly UiMesh mesh = new();
    private readonly UiShaders shaders = new();
    /// <summary>
    /// Graphics whose Fill has thrown. They are tried again on each draw, but only the first
    /// exception is logged.
    /// </summary>
    private readonly HashSet<Graphic> failed = new();

    public void Draw(List<UiDrawItem> items)
    {
        if (items.Count == 0)
            return;
        // Flushes what was batched before, so that it is drawn with the culling and depth state it
        // was queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var height = Screen.Height;
        Rect? clip = null;
        foreach (var item in items)
        {
            if (item.Clip != clip)
            {
                if (clip is not null)
                    Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip is { } c)
                {
                    // Rounds outwards so partly covered pixels stay visible, and measures from the
                    // top. With height 1080 and a clip of y 100 to 300, top is 780 and the scissor
                    // height is 980 - 780 = 200.
                    var x = (int)MathF.Floor(c.XMin);
                    var top = (int)MathF.Floor(height - c.YMax);
                    Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(c.XMax) - x, (int)MathF.Ceiling(height - c.YMin) - top);
                }
            }
            // An empty clip hides the graphic. Its scissor mode is already open by now and is
            // closed by the next clip change or after the loop.
            if (item.Clip is { Width: <= 0f } or { Height: <= 0f })
                continue;
            DrawGraphic(item.Graphic, height);
        }
        if (clip is not null)
            Raylib.EndScissorMode();
        // Flushes the UI triangles while culling is still off, because the flip to y-down reverses
        // their winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Unload()
    {
        shaders.Unload();
        Font.UnloadAllAtlases();
    }

    private void DrawGraphic(Graphic graphic, int height)
    {
        var toWorld = graphic.Transform.LocalToWorld;
        mesh.Clear();
        // Length of the local y axis after the transform, translation left out: a graphic scaled
        // by 2 gives 2 pixels per unit.
        mesh.PixelsPerUnit = Vector3.TransformNormal(Vector3.UnitY, toWorld).Length();
        try
        {
            graphic.Fill(mesh);
        }
        catch (Exception e)
        {
            if (failed.Add(graphic))
                Log.Exception(e, $"Drawing {graphic}");
            // Drops the partly filled mesh, so one failing graphic does not stop the rest.
            return;
        }
        if (mesh.Vertices.Count == 0)
            return;
        var shader = shaders.For(graphic.Material);
        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            shaders.Apply(s, graphic.Material!);
        }
        foreach (var (texture, start, count) in mesh.Batches)
        {
            // A batch is empty when the texture was changed again before any triangle was added.
            if (count == 0 || !TextureId(texture, out var id))
                continue;
            Rlgl.SetTexture(id);
            for (var from = start; from < start + count; from += ChunkVertices)
            {
                var n = Math.Min(ChunkVertices, start + count - from);
                // Makes room before Begin, so the chunk is not broken by a full buffer. Three mesh
                // vertices become four here.
                Rlgl.CheckRenderBatchLimit(n / 3 * 4);
                Rlgl.Begin(Quads);
                for (var i = from; i < from + n; i += 3)
                {
                    Vertex(mesh.Vertices[i], toWorld, height);
                    Vertex(mesh.Vertices[i + 1], toWorld, height);
                    Vertex(mesh.Vertices[i + 2], toWorld, height);
                    Vertex(mesh.Vertices[i + 2], toWorld, height);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        // Leaving the shader flushes the batch, so these triangles are drawn before another
        // graphic sets different uniform values.
        if (shader is not null)
            Raylib.EndShaderMode();
    }

    private static void Vertex(UiVertex v, Matrix4x4 toWorld, int height)
    {
        // Colour and texture coordinates must be set before Vertex2f, which stores the current
        // ones with the vertex. World y 1000 on a 1080 screen becomes 80.
        var world = Vector2.Transform(v.Position, toWorld);
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(world.X, height - world.Y);
    }

    /// <summary>
    /// Returns false when there is nothing to bind, and the batch is then skipped. Null maps to
    /// raylib's default white texture, which leaves the vertex colour unchanged.
    /// </summary>
    private static bool TextureId(object? texture, out uint id)
    {
        switch (texture)
        {
            case null:
                id = Rlgl.GetTextureIdDefault();
                return true;
            case Texture t when t.TryGetGpu(out var gpu):
                id = gpu.Id;
                return true;
            case FontAtlas atlas:
                id = atlas.Texture.Id;
                return id != 0;
            default:
                id = 0;
                return false;
        }
    }
}
