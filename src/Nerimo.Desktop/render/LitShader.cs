/*
 * Holds the shader text that RaylibRenderer compiles into two programs: both vertex stages feed
 * the same fragment stage, so one set of scene uniforms serves each. The renderer finds uniforms
 * by name, so a rename must be made on both sides.
 */
namespace Nerimo.Desktop;

/// <summary>GLSL 330 sources of the scene shader: Lambert lighting, ambient, emission and linear fog.</summary>
public static class LitShader
{
    /// <summary>
    /// Must equal the literal array sizes in Fragment, because the renderer uploads this many
    /// elements to each light array.
    /// </summary>
    public const int MaxLights = 4;

    public const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// The vertex stage for drawing many copies of one mesh in one call: each copy's model matrix comes
    /// in as a per-instance attribute, and the view-projection as <c>mvp</c>.
    /// </summary>
    public const string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragPosition;
out vec3 fragNormal;
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    // The cofactor matrix is the inverse transpose times the determinant (positive here: mirrored copies
    // are drawn one by one), three cross products instead of an inverse per vertex.
    vec3 a = instanceTransform[0].xyz, b = instanceTransform[1].xyz, c = instanceTransform[2].xyz;
    fragNormal = normalize(mat3(cross(b, c), cross(c, a), cross(a, b)) * vertexNormal);
    gl_Position = mvp * world;
}
";

    /// <summary>
    /// Light directions run along the light's travel, hence the minus in the dot product. At
    /// emission 1 the lighting drops out, though fog still applies. With fogRange (10, 30) a point
    /// 20 away is half fog; an end not beyond the start turns fog off and avoids a division by
    /// zero.
    /// </summary>
    public const string Fragment = @"#version 330
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec4 colDiffuse;
uniform vec3 lightDirs[4];
uniform vec3 lightColors[4];
uniform int lightCount;
uniform vec3 ambient;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPos;
uniform float emission;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    vec3 light = ambient;
    for (int i = 0; i < lightCount; i++)
        light += lightColors[i] * max(dot(n, -lightDirs[i]), 0.0);
    vec3 base = colDiffuse.rgb;
    vec3 c = mix(base * light, base, clamp(emission, 0.0, 1.0));
    if (fogRange.y > fogRange.x)
    {
        float f = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        c = mix(c, fogColor, f);
    }
    finalColor = vec4(c, colDiffuse.a);
}
";
}
