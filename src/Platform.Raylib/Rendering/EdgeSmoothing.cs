/*
 * Supplies the GLSL source of a full-image fragment shader as a constant string. Whoever draws
 * with it must bind the rendered image as texture0 and set texel to one texel's size in UV units,
 * since the blend direction is worked out in texels and then multiplied by it. The output alpha is
 * fixed at 1.
 */
namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// A cheap screen-space edge smoothing pass for windows drawn without multisampling: where the brightness changes
/// sharply across a pixel, the pixel is blended with its neighbours along the edge. Five texture reads a pixel.
/// </summary>
internal static class EdgeSmoothing
{
    /// <summary>
    /// With both upper samples at luma 1, both lower at 0 and the centre at 1, dir is (-2, 0),
    /// reduce 0.0625 and scale 16, so dir clamps to -2 texels across and the taps land a third of a
    /// texel either side. Contrast 1 passes the 0.15 threshold, giving 25% centre and 75% tap
    /// average. The floor in reduce prevents division by zero in black areas.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // The centre and its four diagonal neighbours are whole texels: read them unfiltered, which a software
            // rasteriser does at a fraction of the cost of a filtered read. Only the two taps along the edge filter.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            ivec2 last = size - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lsw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lse = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-2.0), vec2(2.0)) * texel;
            vec3 a = texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb;
            vec3 b = texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb;
            // Flat areas keep their own colour; the blend is chosen, not branched, since a rasteriser that shades
            // several pixels at once runs both sides of a branch anyway.
            float edge = step(max(0.06, hi * 0.15), hi - lo);
            finalColor = vec4(mix(m, (a + b) * 0.5, 0.75 * edge), 1.0);
        }
        """;
}
