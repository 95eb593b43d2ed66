namespace Engine;

/// <summary>
/// GLSL 330 sources of the shaders materials name. "Lit": a directional light with ambient, per pixel (per
/// vertex at the fastest quality) and optional linear fog. "Unlit": colour and texture only. Both take the
/// material's colour, "_MainTex" with scale and offset, "_Blend" (0..1, mix toward "_BlendColor") and a UV
/// scroll of "_ScrollSpeed" (xy per second) times "_CurrentTime".
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        uniform vec4 _ScrollSpeed;
        uniform float _CurrentTime;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec3 vertexLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw + _ScrollSpeed.xy * _CurrentTime;
            vertexLight = ambient + lightColor * max(dot(fragNormal, -lightDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec3 vertexLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Blend;
        uniform vec4 _BlendColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int perVertex;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            albedo.rgb = mix(albedo.rgb, _BlendColor.rgb, clamp(_Blend, 0.0, 1.0));
            vec3 light = perVertex == 1 ? vertexLight : ambient + lightColor * max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 color = albedo.rgb * light;
            if (fogOn == 1)
            {
                float f = clamp((distance(fragWorld, viewPos) - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Blend;
        uniform vec4 _BlendColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            albedo.rgb = mix(albedo.rgb, _BlendColor.rgb, clamp(_Blend, 0.0, 1.0));
            finalColor = albedo;
        }
        """;
}
