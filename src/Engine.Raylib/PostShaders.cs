namespace Engine.Raylib;

/// <summary>
/// GLSL sources of the full-screen passes after the scene: bloom's bright pass and blur (at a quarter of the
/// resolution), and the final pass that adds the bloom, grades the colours and scales the picture to the window.
/// They run through the native layer's textured-rectangle drawing, so they take its vertex program.
/// </summary>
internal static class PostShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 v_Uv;
        void main()
        {
            v_Uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Four bilinear taps (sixteen texels) averaged, keeping what is brighter than the threshold.</summary>
    public const string BrightFragment = """
        #version 330
        in vec2 v_Uv;
        uniform sampler2D texture0;
        uniform vec2 u_Texel;      // one texel of the source
        uniform float u_Threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = 0.25 * (texture(texture0, v_Uv + u_Texel * vec2(-1.0, -1.0)).rgb
                + texture(texture0, v_Uv + u_Texel * vec2(1.0, -1.0)).rgb
                + texture(texture0, v_Uv + u_Texel * vec2(-1.0, 1.0)).rgb
                + texture(texture0, v_Uv + u_Texel * vec2(1.0, 1.0)).rgb);
            float bright = max(c.r, max(c.g, c.b));
            float keep = max(bright - u_Threshold, 0.0) / max(bright, 1e-4);
            finalColor = vec4(c * keep, 1.0);
        }
        """;

    /// <summary>One direction of a Gaussian blur in five bilinear taps (nine texels).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 v_Uv;
        uniform sampler2D texture0;
        uniform vec2 u_Step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, v_Uv).rgb * 0.2270270270;
            c += texture(texture0, v_Uv + u_Step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, v_Uv - u_Step * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, v_Uv + u_Step * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, v_Uv - u_Step * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string FinalFragment = """
        #version 330
        in vec2 v_Uv;
        uniform sampler2D texture0;
        uniform sampler2D u_Bloom;
        uniform vec4 u_BloomTint;     // rgb × intensity; a: 1 when bloom is drawn
        uniform vec4 u_Adjust;        // x: 1 when on, y: exposure multiplier, z: contrast factor, w: saturation factor
        uniform vec3 u_Filter;
        uniform vec4 u_Lift;          // rgb lift, a: 1 when lift/gamma/gain is on
        uniform vec3 u_InvGamma;
        uniform vec3 u_Gain;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, v_Uv).rgb;
            if (u_BloomTint.a > 0.5) c += texture(u_Bloom, v_Uv).rgb * u_BloomTint.rgb;
            if (u_Adjust.x > 0.5)
            {
                c *= u_Adjust.y;
                c = (c - 0.5) * u_Adjust.z + 0.5;
                c = max(c, 0.0) * u_Filter;
                float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(grey), c, u_Adjust.w);
            }
            if (u_Lift.a > 0.5)
            {
                c = clamp(c, 0.0, 1.0);
                c = c * u_Gain + u_Lift.rgb * (1.0 - c);
                // The power is the costly part of the pass; neutral gamma skips it.
                if (u_InvGamma != vec3(1.0)) c = pow(max(c, 0.0), u_InvGamma);
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
