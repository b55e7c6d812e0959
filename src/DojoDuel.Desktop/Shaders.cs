/*
 * Holds three pairs of shader sources as strings for the driver to compile at run time: a plain
 * lit surface, a sky with mountains, and a lit surface with two pictures. The vertex stages place
 * a vertex with mvp alone, so mvp must already contain the model transform; matModel only feeds
 * the light, fog and glow sums. The stages of a pair meet by the names of their outputs and
 * inputs, and the C# side finds uniforms and attributes by name too, so a rename has to be made
 * everywhere at once. SceneryThread compiles the lit pair for its own context and fixes its four
 * attributes at places 0, 2, 3 and 4.
 */
namespace DojoDuel.Desktop;

/// <summary>
/// GLSL 330 sources. Software GL has to run these over every pixel, so the work is done per vertex and the
/// fragment stages are a handful of instructions (even the fog is worked out per vertex).
/// </summary>
static class Shaders
{
    /// <summary>
    /// lightDir must be of unit length, since it is used in the dot products as it comes. The light
    /// wraps round: facing it gives wrap 1, side-on 0.5 (0.25 once squared), and only straight away
    /// from it 0. Glossiness g from 0 to 1 raises the highlight's exponent from 4 to 64 and also
    /// scales it, so 0 shows none; the clamp fades it out by ndl -0.075. Emission is added after
    /// the unlit mix, so unlit 1 with emission 0.5 gives 1.5 times the base colour. Fog comes last
    /// and covers glowing parts as well; density 0 turns it off. Alpha is left unfogged.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;      // per-vertex surface: x glossiness, y emission, z unlit
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;      // towards the light
        uniform vec3 lightColor;    // colour * intensity
        uniform vec3 ambientTop;    // hemisphere ambient, sky side
        uniform vec3 ambientBottom; // hemisphere ambient, ground side
        uniform vec3 rimColor;
        uniform vec3 viewPos;
        uniform vec4 fog;           // rgb colour, a density
        out vec4 fragColor;
        void main()
        {
            vec3 wp = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 surface = vertexTangent.xyz;
            vec4 base = vertexColor * colDiffuse;
            vec3 v = viewPos - wp;
            // Fog per vertex: the meshes are small next to the fog distance, so it interpolates cleanly and
            // software GL is spared a per-pixel square root.
            float f = 1.0 - exp(-fog.a * length(v));
            v = normalize(v);
            float ndl = dot(n, lightDir);
            float wrap = ndl * 0.5 + 0.5;
            vec3 ambient = mix(ambientBottom, ambientTop, n.y * 0.5 + 0.5);
            float g = surface.x;
            float specular = pow(max(dot(n, normalize(lightDir + v)), 0.0), 4.0 + g * g * 60.0) * g * 0.7 * clamp(ndl * 4.0 + 0.3, 0.0, 1.0);
            float rim = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * (wrap * wrap)) + lightColor * specular + rimColor * (rim * rim * rim * 0.3 * wrap);
            lit = mix(lit, base.rgb, surface.z) + base.rgb * surface.y;
            fragColor = vec4(mix(lit, fog.rgb, f), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light, highlight and fog are already in fragColor, which is only interpolated across the
    /// triangle, so a highlight smaller than a triangle can fall between its vertices and vanish.
    /// The input has to keep the name and type of LitVertex's output: otherwise linking fails,
    /// SceneryThread.BuildProgram returns false and the game's thread draws the scenery itself.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The sky dome and the mountain ring, coloured per vertex. The dome's vertex position (before its model
    /// rotation) is the direction in sky space, where the clouds live; the world direction gives the sun glow.
    /// Mountain vertices carry (layer, top) in their colour.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 skyParams;     // x mode (0 dome, 1 mountains), y time, z cloud amount
        out vec4 fragColor;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            vec3 wd = normalize(mat3(matModel) * vertexPosition);
            float y = d.y;
            vec3 col;
            if (skyParams.x < 0.5)
            {
                col = mix(skyHorizon, skyTop, sqrt(clamp(y, 0.0, 1.0)));
                float sd = max(dot(wd, sunDir), 0.0);
                float glow = pow(sd, 6.0);
                col += sunColor * (glow * 0.3 + pow(sd, 90.0) * 0.5);
                float az = atan(d.z, d.x);
                float t = skyParams.y;
                float band = smoothstep(0.03, 0.12, y) * (1.0 - smoothstep(0.3, 0.6, y));
                float w = sin(az * 5.0 + 1.7 * sin(az * 2.0 + t * 0.013) + y * 18.0 + t * 0.02)
                        + 0.6 * sin(az * 13.0 - t * 0.035 + y * 41.0);
                float cloud = smoothstep(0.3, 1.3, w) * band * skyParams.z;
                vec3 cloudCol = mix(skyHorizon * 1.06 + vec3(0.07), sunColor, glow * 0.6);
                col = mix(col, cloudCol, cloud * 0.8);
                col = mix(col, fogColor * 0.94, smoothstep(0.0, -0.06, y));
            }
            else
            {
                float layer = vertexColor.r;    // 0 far, 1 near
                float top = vertexColor.g;      // 0 foot, 1 ridge
                vec3 farCol = mix(fogColor, skyTop, 0.35) * 0.9;
                vec3 nearCol = mix(fogColor, skyTop * 0.6, 0.5) * 0.76;
                col = mix(farCol, nearCol, layer);
                col = mix(fogColor * 0.94, col, mix(0.2, 1.0, top));
                float sd = max(dot(wd, sunDir), 0.0);
                col += sunColor * pow(sd, 6.0) * 0.12 * top;
            }
            fragColor = vec4(col, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Both sky modes arrive here finished and with alpha 1, so the sky covers what it is drawn
    /// over even with blending on. As glow and clouds are worked out at the vertices, the dome's
    /// mesh limits their detail: the tight sun term, a cosine to the power 90, is down to about
    /// half at 7 degrees from the sun and a quarter at 10, so a dome with wider gaps between
    /// vertices would blur or miss it.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The lit shading with pictures: light and fog worked out per vertex as in the plain shader, the main texture and
    /// an optional second one (each with its own offset, so they can flow) multiplied in per pixel.
    /// </summary>
    public const string TexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientTop;
        uniform vec3 ambientBottom;
        uniform vec3 viewPos;
        uniform vec4 fog;
        uniform vec3 surface;       // x glossiness, y emission, z unlit
        uniform vec4 uvOffsets;     // main texture offset, second texture offset
        uniform vec2 uvScale2;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec2 fragUv2;
        out float fragFog;
        void main()
        {
            vec3 wp = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 base = vertexColor * colDiffuse;
            vec3 v = viewPos - wp;
            fragFog = 1.0 - exp(-fog.a * length(v));
            float ndl = dot(n, lightDir);
            // Cloth and water are seen from both sides: light the side that faces the light.
            float wrap = abs(ndl) * 0.5 + 0.5;
            vec3 ambient = mix(ambientBottom, ambientTop, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * (wrap * wrap));
            lit = mix(lit, base.rgb, surface.z) + base.rgb * surface.y;
            fragColor = vec4(lit, base.a);
            fragUv = vertexTexCoord + uvOffsets.xy;
            fragUv2 = vertexTexCoord * uvScale2 + uvOffsets.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The two pictures multiply, so a draw with only one needs plain white in texture1; black
    /// there would blacken the surface. Fog is mixed in here and not in the vertex stage because it
    /// must come after the pictures, or they would tint it: at fragFog 1 the colour is exactly
    /// fog.rgb, and at 0.25 a red of 0.8 in fog of 0.4 becomes 0.7. Alpha skips the fog, so
    /// see-through cloth stays see-through far away. Both stages declare fog, and after linking it
    /// is one uniform, so the types must agree.
    /// </summary>
    public const string TexturedFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragUv;
        in vec2 fragUv2;
        in float fragFog;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * texture(texture1, fragUv2) * fragColor;
            finalColor = vec4(mix(c.rgb, fog.rgb, fragFog), c.a);
        }
        """;
}
