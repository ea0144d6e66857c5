/*
 * Holds the GLSL text that this code hands out as constants; nothing is compiled here. LitVertex
 * and LitInstancedVertex write the same three outputs, so either can be linked with LitFragment,
 * which does the lighting per pixel. EffectVertex and EffectFragment form a separate unlit pair
 * with their own two outputs. Vertex outputs and fragment inputs are matched by name and type, so
 * a change to one side must be made in each shader that shares it. ShaderVariants derives a second
 * fragment shader from LitFragment by searching its text, which makes the exact wording of one
 * line part of the contract.
 */
namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// GLSL 3.30 sources of our shaders. Lighting is computed per pixel in world space (the engine's left-handed
/// frame; see <see cref="LeftHandedSpace"/>): hemisphere ambient, the sun with a smoothness-driven highlight and a
/// sky reflection for wet surfaces, up to eight point or spot lights, emission, then fog. The texture coordinates
/// ride in the spare fourth components of the position and normal: three interpolated values a vertex instead of
/// four, which a software rasteriser pays for in every triangle's setup and every pixel.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// LitFragment spells this number out as the literal 8 in its three light arrays, because the
    /// raw string takes no constants. Change all four together. The shader loops up to lightCount
    /// without clamping it, so the uniform must stay within 0 to MaxLights.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// Packs u into the fourth component of the position and v into that of the normal; LitFragment
    /// reads them back from there. The uvTransform uniform scales by xy, then shifts by zw: with
    /// (2, 2, 0.5, 0), a u of 0.25 becomes 0.25 * 2 + 0.5 = 1. The normal is multiplied with a
    /// fourth component of 0, so translation cannot reach it, and its length does not matter
    /// because the fragment shader normalises it again.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec4 fragPositionU;
        out vec4 fragNormalV;
        out vec4 fragColor;
        void main()
        {
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragPositionU = vec4(vec3(matModel * vec4(vertexPosition, 1.0)), uv.x);
            fragNormalV = vec4(vec3(matNormal * vec4(vertexNormal, 0.0)), uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Takes the model matrix from a per-instance attribute instead of a uniform. Here mvp is
    /// applied to the position already in world space, so it must hold only the step from world to
    /// clip space; in LitVertex it is applied to the model-space vertex and must include the model
    /// matrix. Uniform scale lengthens the normal without turning it, and LitFragment normalises
    /// that away.
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec4 fragPositionU;
        out vec4 fragNormalV;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragPositionU = vec4(world.xyz, uv.x);
            // Instances carry rotation and uniform scale, so the model matrix itself turns normals.
            fragNormalV = vec4(mat3(instanceTransform) * vertexNormal, uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The surface uniform packs smoothness (x), an unlit switch (y), the cutout alpha (z) and a
    /// switch that turns normals towards the viewer (w). fogParams.x picks the fog: below -0.5
    /// none, about 0 linear from y to z, about 1 exponential with density w, above that squared
    /// exponential. Linear fog from 10 to 110 gives 0.5 at distance 60. Lights fade as (1 - d / r)
    /// squared, so 0.25 at half range; lightColor.w above 0.5 adds the spot cone. sunDir points
    /// towards the sun and must have unit length. Keep the discard line identical to
    /// ShaderVariants.CutoutTest.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragPositionU;
        in vec4 fragNormalV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 skyReflect;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColor[8];
        uniform vec4 lightDirCone[8];
        uniform vec4 surface;
        uniform vec3 emission;
        out vec4 finalColor;

        float fogAmount(float d)
        {
            if (fogParams.x < -0.5) return 0.0;
            if (fogParams.x < 0.5) return clamp((d - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0);
            if (fogParams.x < 1.5) return 1.0 - exp(-fogParams.w * d);
            float e = fogParams.w * d;
            return 1.0 - exp(-e * e);
        }

        void main()
        {
            vec3 fragPosition = fragPositionU.xyz;
            vec3 fragNormal = fragNormalV.xyz;
            vec4 base = colDiffuse * fragColor * texture(texture0, vec2(fragPositionU.w, fragNormalV.w));
            if (base.a < surface.z) discard;
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            vec3 v = toView / max(dist, 1e-4);
            vec3 color;
            if (surface.y > 0.5)
            {
                color = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (surface.w > 0.5 && dot(n, v) < 0.0) n = -n;
                float smoothness = surface.x;
                float shininess = exp2(10.0 * smoothness + 1.0);
                float specScale = smoothness * smoothness * (shininess + 8.0) / 25.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float ndl = max(dot(n, sunDir), 0.0);
                vec3 diffuse = ambient + sunColor * ndl;
                vec3 h = normalize(sunDir + v);
                vec3 specular = sunColor * (pow(max(dot(n, h), 0.0), shininess) * specScale * step(0.0, ndl));
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float d2 = dot(toLight, toLight);
                    float r = lightPosRange[i].w;
                    if (d2 >= r * r) continue;
                    float d = sqrt(d2);
                    vec3 l = toLight / max(d, 1e-4);
                    float fade = 1.0 - d / r;
                    fade *= fade;
                    if (lightColor[i].w > 0.5)
                    {
                        float c = dot(-l, lightDirCone[i].xyz);
                        fade *= smoothstep(lightDirCone[i].w, mix(lightDirCone[i].w, 1.0, 0.35), c);
                    }
                    // Point and spot lights: diffuse plus a cheap highlight (no second power per light).
                    float nl = max(dot(n, l), 0.0);
                    float hl = max(dot(n, normalize(l + v)), 0.0);
                    float hl2 = hl * hl;
                    float hl8 = hl2 * hl2;
                    hl8 *= hl8;
                    diffuse += lightColor[i].rgb * (nl * fade);
                    specular += lightColor[i].rgb * (hl8 * hl8 * smoothness * fade * step(0.0, nl));
                }
                float f1 = 1.0 - max(dot(n, v), 0.0);
                float f2 = f1 * f1;
                float fresnel = f2 * f2 * f1;
                color = base.rgb * diffuse + specular + skyReflect * fresnel * smoothness * smoothness;
            }
            // Vertex colours scale the glow too: each lit window of a building carries its own brightness.
            color += emission * fragColor.rgb;
            color = mix(color, fogColor, fogAmount(dist));
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Unlit sprites and strips (particles, lines, text, glows): texture times vertex colour, fog done on the CPU.</summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Pixels with alpha below 0.004 are discarded, so they write neither colour nor depth. The
    /// limit lies just above one step of an 8-bit channel: 1/255 is about 0.0039 and is dropped,
    /// 2/255 is about 0.0078 and is kept.
    /// </summary>
    public const string EffectFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;
}
