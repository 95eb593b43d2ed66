/*
 * Loads, caches and feeds the custom shaders of UI materials. For turns a material's shader name
 * into a compiled shader, or null for the plain one, and Apply then sends the material's values to
 * it. The cache owns the shaders until Unload, so callers must not unload what For returns.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Shaders that UI materials name: "ui/HoleMask" is content/shaders/ui/HoleMask.fs (and .vs when present).
/// The material's named floats, colours and vectors are set as uniforms of the same names before drawing;
/// the graphic's texture is texture0. "Lit", "Unlit" and "UI/Default" draw with the plain UI shader.
/// </summary>
internal sealed unsafe class UiShaders
{
    /// <summary>
    /// A null value marks a name that was tried and could not be used.
    /// </summary>
    private readonly Dictionary<string, Shader?> cache = new();

    public Shader? For(Material? material)
    {
        if (material is null || material.Shader is "" or "Lit" or "Unlit" or "UI" or "UI/Default")
            return null;
        var name = material.Shader;
        if (cache.TryGetValue(name, out var known))
            return known;
        // Recorded as failed before any work, so a missing file, a read exception or a compile
        // error is not repeated on each draw. Success overwrites it below.
        cache[name] = null;
        var fragment = Resources.FullPath($"shaders/{name}.fs");
        if (fragment is null)
        {
            Log.Error($"UI shader '{name}' not found: expected content/shaders/{name}.fs; drawing with the plain shader");
            return null;
        }
        var vertex = Resources.FullPath($"shaders/{name}.vs");
        // A zero pointer makes raylib use its default vertex shader, so a fragment file alone is
        // enough.
        var vs = vertex is null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(File.ReadAllText(vertex));
        var fs = Marshal.StringToCoTaskMemUTF8(File.ReadAllText(fragment));
        try
        {
            var shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
            // Raylib can hand back its default shader when compiling fails, and that one passes
            // the validity check, so the id is compared too.
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"UI shader '{name}' did not compile; drawing with the plain shader");
                return null;
            }
            cache[name] = shader;
            return shader;
        }
        finally
        {
            // Raylib needs the source text only during the load call. Freeing a zero pointer does
            // nothing.
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    public void Apply(Shader shader, Material material)
    {
        foreach (var (name, value) in material.Floats)
            Set(shader, name, value);
        foreach (var (name, value) in material.Colors)
            Set(shader, name, value.ToVector4());
        foreach (var (name, value) in material.Vectors)
            Set(shader, name, value);
        // Set last, so the material's main colour wins over a "_Color" entry in the named colours
        // or vectors.
        Set(shader, "_Color", material.Color.ToVector4());
    }

    public void Unload()
    {
        // Shaders can be released only while the graphics context exists; without it the entries
        // are just forgotten.
        foreach (var shader in cache.Values)
            if (shader is { } s && Screen.HasGraphics)
                Raylib.UnloadShader(s);
        // Also forgets failures, so a later For tries those names again.
        cache.Clear();
    }

    private static void Set(Shader shader, string name, float value)
    {
        // The location is -1 when the shader has no active uniform of that name, so a material may
        // carry values its shader does not use.
        var location = Raylib.GetShaderLocation(shader, name);
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    }

    private static void Set(Shader shader, string name, System.Numerics.Vector4 value)
    {
        var location = Raylib.GetShaderLocation(shader, name);
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
    }
}
