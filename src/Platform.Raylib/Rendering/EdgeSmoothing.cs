namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// A cheap screen-space edge smoothing pass for windows drawn without multisampling: where the brightness changes
/// sharply across a pixel, the pixel is blended with its neighbours along the edge. Five texture reads a pixel.
/// </summary>
internal static class EdgeSmoothing
{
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
            vec3 m = texture(texture0, fragTexCoord).rgb;
            float lnw = luma(texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb);
            float lne = luma(texture(texture0, fragTexCoord + vec2(texel.x, -texel.y)).rgb);
            float lsw = luma(texture(texture0, fragTexCoord + vec2(-texel.x, texel.y)).rgb);
            float lse = luma(texture(texture0, fragTexCoord + vec2(texel.x, texel.y)).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.06, hi * 0.15))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-2.0), vec2(2.0)) * texel;
            vec3 a = texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb;
            vec3 b = texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb;
            finalColor = vec4(mix(m, (a + b) * 0.5, 0.75), 1.0);
        }
        """;
}
