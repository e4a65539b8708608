namespace Ringway.Desktop.Rendering;

/// <summary>The GLSL of the lit surface shader and the sky (OpenGL 3.3, raylib's attribute and uniform names).</summary>
static class Shaders
{
    // The light is worked out per vertex: the meshes are low-poly with a normal per face, so it is the same
    // light the pixels would get, for a fraction of the software rasteriser's work. One warm sun with a little
    // wrap-around so shaded sides keep their shape, a sky-tinted ambient that is brighter on faces turned up,
    // optional self-light, and the vertex's own tint (white unless the mesh has colours) fold into one factor on
    // the surface's colour. The patterned variant keeps the tint apart, as the stripes take the tinted colour's
    // place, and hands each pixel its place in the piece: every value handed on is interpolated for every pixel,
    // so the plain variant, which most surfaces use, hands on only two.
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float emissive;
        out vec3 fragWorld;
        out vec3 fragLight;
        #ifdef PATTERNED
        in vec4 vertexTangent;
        uniform vec3 objectScale;
        out vec3 fragPlace;
        out vec3 fragTint;
        #endif
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max((dot(n, -lightDir) + 0.15) / 1.15, 0.0);
            vec3 light = ambientColor * (0.8 + 0.2 * n.y) + lightColor * diffuse;
            fragLight = mix(light, vec3(1.15), clamp(emissive, 0.0, 1.0));
        #ifdef PATTERNED
            // A merged mesh brings each vertex's place in its own piece (w = 1); a lone piece's is its own position, scaled.
            fragPlace = vertexTangent.w > 0.5 ? vertexTangent.xyz : vertexPosition * objectScale;
            fragTint = vertexColor.rgb;
        #else
            fragLight *= vertexColor.rgb;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The surface's colour, with procedural checker or warning stripes in the piece's own metres in the patterned
    // variant, lit, and distance fog into the horizon colour.
    const string LitFragmentBody = """
        in vec3 fragWorld;
        in vec3 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        #ifdef PATTERNED
        in vec3 fragPlace;
        in vec3 fragTint;
        uniform int pattern;
        uniform vec4 patternColor;
        uniform float patternScale;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse;
        #ifdef PATTERNED
            base.rgb *= fragTint;
            vec3 p = fragPlace / patternScale + 0.001;
            float m = pattern == 1
                ? mod(floor(p.x) + floor(p.y) + floor(p.z), 2.0)
                : step(0.5, fract((p.x + p.y + p.z) * 0.5));
            base = mix(base, patternColor, m);
        #endif
            vec3 lit = base.rgb * fragLight;
            float d = length(fragWorld - viewPos);
            float fog = smoothstep(fogRange.x, fogRange.y, d);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    public static string LitVertex(bool patterned) => Variant(LitVertexBody, patterned);

    public static string LitFragment(bool patterned) => Variant(LitFragmentBody, patterned);

    static string Variant(string body, bool patterned) => "#version 330\n" + (patterned ? "#define PATTERNED\n" : "") + body;

    // The sky's screen-sized rectangle (given in pixels) at the far plane, whatever the matrices: drawn after the
    // opaque surfaces with the depth test on, it shades only the pixels they left open.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        void main()
        {
            gl_Position = vec4(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0, 0.99999, 1.0);
        }
        """;

    // The sky from each pixel's view ray: horizon colour fading up to the zenith colour, ground colour just
    // below the horizon, and a soft sun.
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 lens;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 ray = normalize(camForward + camRight * uv.x * lens.x + camUp * uv.y * lens.y);
            float h = ray.y;
            vec3 col = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(smoothstep(0.0, 0.6, h), 0.7))
                : mix(skyHorizon, ground, smoothstep(0.0, 0.05, -h));
            float sun = max(dot(ray, sunDir), 0.0);
            col += sunColor * (pow(sun, 600.0) * 0.8 + pow(sun, 24.0) * 0.12);
            finalColor = vec4(col, 1.0);
        }
        """;

    // The camera's radial blur over the drawn scene: each pixel averages samples taken along the line to the
    // centre, over `intensity` of the way there (raylib's default vertex shader supplies fragTexCoord).
    public const string RadialBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 center;
        uniform float intensity;
        uniform int samples;
        out vec4 finalColor;
        void main()
        {
            vec2 toCenter = center - fragTexCoord;
            vec3 sum = vec3(0.0);
            for (int i = 0; i < samples; i++)
                sum += texture(texture0, fragTexCoord + toCenter * (intensity * float(i) / float(samples - 1))).rgb;
            finalColor = vec4(sum / float(samples), 1.0);
        }
        """;

    // A text's dark rim in one pass: eight copies of the glyph's coverage pushed out round a circle, laid one
    // over another in one colour, the same pixels as eight passes of the text. Each rim quad's normal points
    // away (z < 0), its x and y over −z saying how far the rim reaches in texture units. Only rims are drawn with
    // it: the software rasteriser would run its eight lookups for every pixel of every widget.

    // The vertex of a screen quad whose pixels work something out for themselves (a text's rim, a speed line):
    // its texture place, colour and normal are handed on as they are, the normal carrying the quad's own values.
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string RimFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec2 around[8] = vec2[](vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
            vec2(0.71, 0.71), vec2(-0.71, 0.71), vec2(0.71, -0.71), vec2(-0.71, -0.71));
        void main()
        {
            vec2 reach = fragNormal.xy / -fragNormal.z;
            float clear = 1.0;
            for (int i = 0; i < 8; i++)
                clear *= 1.0 - fragColor.a * texture(texture0, fragTexCoord - around[i] * reach).a;
            finalColor = vec4(fragColor.rgb, 1.0 - clear);
        }
        """;
}
