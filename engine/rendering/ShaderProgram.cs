using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>A compiled shader with the locations of the uniforms the renderer sets. Main thread, current context only.</summary>
internal sealed unsafe class ShaderProgram : IGpuResource
{
    /// <summary>Material values every shader takes; unset ones are given these defaults so no value leaks from the previous draw.</summary>
    private static readonly (string Name, Vector4 Default, int Size)[] materialValues =
    [
        ("_Blend", Vector4.Zero, 1),
        ("_BlendColor", Vector4.Zero, 4),
        ("_CurrentTime", Vector4.Zero, 1),
        ("_ScrollSpeed", Vector4.Zero, 4),
    ];

    private readonly Shader shader;
    private readonly int generation;
    private readonly int[] valueLocations;

    private ShaderProgram(string name, Shader shader)
    {
        Name = name;
        this.shader = shader;
        generation = GpuResources.Generation;
        Mvp = Location("mvp");
        Model = Location("matModel");
        NormalMatrix = Location("matNormal");
        Texture = Location("texture0");
        Color = Location("colDiffuse");
        MainTexST = Location("_MainTex_ST");
        LightDir = Location("lightDir");
        LightColor = Location("lightColor");
        Ambient = Location("ambient");
        PerVertex = Location("perVertex");
        FogOn = Location("fogOn");
        FogColor = Location("fogColor");
        FogStart = Location("fogStart");
        FogEnd = Location("fogEnd");
        ViewPos = Location("viewPos");
        valueLocations = materialValues.Select(v => Location(v.Name)).ToArray();
    }

    public string Name { get; }

    public uint Id => shader.Id;

    public bool IsCurrent => generation == GpuResources.Generation;

    public int Mvp { get; }
    public int Model { get; }
    public int NormalMatrix { get; }
    public int Texture { get; }
    public int Color { get; }
    public int MainTexST { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int PerVertex { get; }
    public int FogOn { get; }
    public int FogColor { get; }
    public int FogStart { get; }
    public int FogEnd { get; }
    public int ViewPos { get; }

    /// <summary>Compiles; a shader that fails is logged and null is returned (raylib writes the compiler's message to its log).</summary>
    public static ShaderProgram? Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The '{name}' shader did not compile; its materials are drawn in the error colour");
            return null;
        }
        var program = new ShaderProgram(name, shader);
        GpuResources.Track(program);
        return program;
    }

    /// <summary>Sets the material's own values: colour, main texture placement and the named values.</summary>
    public void SetMaterialValues(Material material)
    {
        SetVector(Color, material.Color.ToVector4());
        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        SetVector(MainTexST, st);
        for (var i = 0; i < materialValues.Length; i++)
        {
            var (name, fallback, size) = materialValues[i];
            var location = valueLocations[i];
            if (location < 0)
                continue;
            if (size == 1)
                SetFloat(location, material.HasFloat(name) ? material.GetFloat(name) : fallback.X);
            else
                SetVector(location, material.TryGetVector4(name, out var v) ? v : fallback);
        }
    }

    public static void SetFloat(int location, float value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetInt(int location, int value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetVector(int location, Vector3 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetVector(int location, Vector4 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>A row-vector matrix, handed to GL in its column-vector form.</summary>
    public static void SetMatrix(int location, Matrix4x4 rowVectorMatrix)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void Release() => Rlgl.UnloadShaderProgram(shader.Id);

    private int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);
}
